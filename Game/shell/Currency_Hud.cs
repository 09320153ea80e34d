using Platform.Engine;

namespace Game.shell;

/// <summary>The strip of energy, coins and diamonds at the top of the lobby and battle screens; each change
/// shows briefly as a floating text.</summary>
public class Currency_Hud : Behaviour
{
    public static Currency_Hud? instance;

    protected override void OnCreate() => Singleton.NewestWins(ref instance, this);

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public virtual void EnergyChange(int num) { }

    public virtual void CoinChange(long num) { }

    public virtual void DiamondChange(long num) { }
}
