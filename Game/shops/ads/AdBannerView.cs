/*
 * Polls the ad service's banner state on each update and mirrors it onto a strip that Build
 * creates hidden, touching the strip only when that state differs from the last one applied.
 */
using Platform.Engine;
using Platform.Rendering;
using Platform.Services;
using Platform.Services.Ads;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.shops.ads;

/// <summary>Draws the ad stand-in's banner: a strip at its anchor while the service shows it.</summary>
public class AdBannerView : Behaviour
{
    public SceneObject? strip;
    /// <summary>
    /// Last state applied to the strip; null until the first one, so that one is applied even if it
    /// is hidden.
    /// </summary>
    BannerState? drawn;

    protected override void OnUpdate()
    {
        var state = ServiceRegistry.Ads.Banner;
        if (strip == null || state == drawn) return;
        drawn = state;
        strip.SetActive(state.Visible);
        if (!state.Visible || strip.Transform is not RectTransform place) return;
        var (column, top) = state.Anchor switch
        {
            BannerAnchor.TopLeft => (0, true),
            BannerAnchor.TopCenter => (1, true),
            BannerAnchor.TopRight => (2, true),
            BannerAnchor.BottomLeft => (0, false),
            BannerAnchor.BottomRight => (2, false),
            _ => (1, false),
        };
        // The middle row is never picked, which keeps the strip at an edge: BottomRight gives (2,
        // false), so row 2, column 2.
        var row = UiBox.Whole.Rows(0, 1, 8, 1)[top ? 0 : 2];
        row.Columns(0, 1, 1, 1)[column].Apply(place);
    }

    /// <summary>The strip under <paramref name="parent"/>, hidden until the banner shows.</summary>
    public static AdBannerView Build(SceneObject parent)
    {
        var strip = UiFactory.Panel(parent, "Banner", PanelStyle.Dark);
        var label = UiFactory.Label(strip.Owner, "Text", "AD", 16, new Color(0.95f, 0.76f, 0.31f, 1));
        label.RectTransform.Stretch();
        strip.Owner.SetActive(false);
        // The view sits on the parent, so deactivating the strip leaves the view's own object
        // active.
        return parent.AddBehaviour<AdBannerView>(v => v.strip = strip.Owner);
    }
}
