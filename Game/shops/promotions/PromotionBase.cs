using Platform.Engine;

namespace Game.shops.promotions;

/// <summary>
/// The base of the promotion window's panels (the pack sale, the diamond combo event): the end time the window
/// hands a panel when its entry is selected, before the panel is shown, and the set-up the window runs on
/// every panel a second after the lobby starts.
/// </summary>
public class PromotionBase : Behaviour
{
    /// <summary>The promotion's end in server seconds (-1: it never ends); 0 until the window hands it over.</summary>
    public long timeout_limit;

    public virtual void Init() { }
}
