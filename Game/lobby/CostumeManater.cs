using Platform.Engine;

namespace Game.lobby;

/// <summary>
/// The dresser of a character figure: the looks to wear in order (earlier looks win per body part), its
/// face, and the redraws the inventory asks for. Only the members the inventory calls so far; the character
/// look builds the rig behind them.
/// </summary>
public class CostumeManater : Behaviour
{
    public List<SuitData> suitDataList = [];
    public FaceManager? face;

    /// <summary>Redresses every body part from <see cref="suitDataList"/>.</summary>
    public virtual void UpdateCostume() { }

    /// <summary>Replaces the hair with the player's hair style and colour.</summary>
    public virtual void UpdateHair() { }

    /// <summary>Takes the hair off, so that a worn hair piece shows alone.</summary>
    public virtual void RemoveHair() { }
}
