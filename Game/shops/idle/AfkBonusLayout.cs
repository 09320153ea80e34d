using Game.progression.ui;
using Game.shell.language;
using Game.shell.ui;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Layout;
using Platform.UI.Widgets;
using static Game.progression.ui.ProgressionLayout;

namespace Game.shops.idle;

/// <summary>
/// Builds the idle-bonus window on a window layer and hands its parts to the lobby's <see cref="AFK_Bonus_Window"/>:
/// the time away out of six hours, a row for the coins and one for the diamonds (icon, rate an hour, what the
/// claim pays), and the green claim button. Hidden at first.
/// </summary>
public static class AfkBonusLayout
{
    public const string ObjectName = "Idle Bonus Window";

    /// <summary>What the layout made, for the scene and its tests.</summary>
    public sealed record Parts(SceneObject Window, Button Claim, Button Close);

    public static Parts Build(WindowShade layer, AFK_Bonus_Window afk)
    {
        var (holder, window) = Window(layer.Owner, ObjectName, "Idle Bonus", UiBox.Whole.Centered(0.5f, 0.7f));
        var body = Body(window.Root, "Body").Owner;
        var (timePlace, coinPlace, diamondPlace, claimPlace) = Four(UiBox.Whole.Rows(Gap, 1, 1.6f, 1.6f, 1));
        var time = Text(body, "Time", "", timePlace, UiTheme.TitleSize, UiTheme.TextDark);
        time.Bold = true;
        var (coinDetail, coinShow) = Row(body, "Coin", ShellArt.Coin, coinPlace);
        var (diamondDetail, diamondShow) = Row(body, "Diamond", ShellArt.Diamond, diamondPlace);
        var claim = L.Translated(UiFactory.Button(body, "Claim", L.T("Claim"), ButtonStyle.Green), "Claim");
        claimPlace.Centered(0.5f, 1f).Apply(claim.RectTransform);
        afk.window = window.Root;
        (afk.timeText, afk.coin_detail, afk.coin_show, afk.diamond_detail, afk.diamond_show) = (time, coinDetail, coinShow, diamondDetail, diamondShow);
        claim.OnClick.AddListener(afk.ClaimReward);
        window.Close.OnClick.AddListener(afk.CloseWithoutClaim);
        layer.Watch(window.Root);
        return new Parts(window.Root, claim, window.Close);
    }

    /// <summary>A currency's row on a dark band: its icon, the rate an hour, and what the claim pays in gold.</summary>
    static (Text Detail, Text Show) Row(SceneObject body, string name, Sprite? icon, UiBox place)
    {
        var band = UiFactory.Panel(body, name, PanelStyle.Dark);
        place.Apply(band.RectTransform);
        var (iconPlace, detailPlace, showPlace) = Three(UiBox.Whole.Inset(8).Columns(Gap, 1, 2.4f, 1.6f));
        var image = UiFactory.Image(band.Owner, "Icon", icon);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        iconPlace.Apply(image.RectTransform);
        var detail = Text(band.Owner, "Detail", "", detailPlace, UiTheme.SmallSize, UiTheme.TextLight);
        var show = Text(band.Owner, "Amount", "", showPlace, UiTheme.TitleSize, UiTheme.Gold);
        show.Bold = true;
        return (detail, show);
    }

    static (UiBox, UiBox, UiBox, UiBox) Four(UiBox[] b) => (b[0], b[1], b[2], b[3]);
}
