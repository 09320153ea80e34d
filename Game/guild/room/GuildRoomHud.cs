using Game.guild.room.panels;
using Game.shell.language;
using Platform.Engine;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.guild.room;

/// <summary>
/// The guild room's HUD canvas "Canvas GUI Guild Room": on the left, where the lobby keeps it, the "Guild Shop"
/// button, which opens the guild shop of the room's window layer by its scene path (<see cref="OpenWindowWithName"/>)
/// so that the guild coin earned here is spent without going back to the lobby.
/// </summary>
public static class GuildRoomHud
{
    public const string CanvasName = "Canvas GUI Guild Room";
    public const string ShopButtonName = "Guild Shop";

    const float Gap = 12;

    public sealed record Parts(SceneObject Panel, Button Shop, OpenWindowWithName ShopOpener);

    /// <param name="shopPath">The scene path of the object that holds the guild shop.</param>
    public static Parts Build(string shopPath)
    {
        var canvas = UiFactory.Canvas(CanvasName, 0);
        canvas.ShowWholeReference = true;
        var panel = UiFactory.Element("Panel", canvas.Owner);
        panel.Stretch();
        // The top band is the currency bar's; the left column is the lobby's place for the guild's button.
        var body = UiBox.Whole.Inset(UiTheme.SafeMargin).Rows(Gap, 1, 8)[1];
        var left = body.Columns(Gap, 1, 6)[0];
        var shop = L.Translated(UiFactory.Button(panel.Owner, ShopButtonName, L.T("Guild Shop"), ButtonStyle.Gold), "Guild Shop");
        left.Rows(Gap, 3, 1, 4)[1].Apply(shop.RectTransform);
        shop.Label!.FontSize = UiTheme.SmallSize;
        var opener = shop.Owner.AddBehaviour<OpenWindowWithName>(o => o.path = shopPath);
        shop.OnClick.AddListener(opener.OnOpen);
        return new Parts(panel.Owner, shop, opener);
    }
}
