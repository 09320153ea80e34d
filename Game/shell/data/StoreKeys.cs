namespace Game.shell.data;

/// <summary>
/// The keys of a player's "store" record (<see cref="DatabasePaths.Store"/>) that the game reads or writes by
/// name in more than one place, with their stored spellings: the shop lists stored entry by entry.
/// </summary>
public static class StoreKeys
{
    public const string Fenlo = "fenlo";
    public const string FenloCoin = "fenlo_coin";
    public const string Weekly = "weekly";
    public const string Montly = "montly";
}
