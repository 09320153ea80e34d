namespace Game.lobby;

/// <summary>
/// One look that wearing an item dresses. Placeholder until the character-look code lands: items only
/// carry and copy references to looks, they never read them.
/// </summary>
public sealed class SuitData
{
}
