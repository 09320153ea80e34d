namespace Game.items.server;

/// <summary>
/// What placing items in a stored bag came to: the slots it wrote, each with its new item string, or why
/// nothing was placed (then no slot changed).
/// </summary>
public sealed record StoredBagPlacement(IReadOnlyDictionary<int, string> Slots, string? Refusal)
{
    public bool Placed => Refusal == null;

    public static StoredBagPlacement Refused(string why) => new(new Dictionary<int, string>(), why);
}
