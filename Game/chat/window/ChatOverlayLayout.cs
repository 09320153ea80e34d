using Game.chat.publicchat;
using Game.chat.rows;
using Platform.Engine;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.chat.window;

/// <summary>
/// Builds the lobby's chat overlay, "chat_overay", in a place of the HUD that holds no button: the public
/// channel's last messages over a dark band at the place's lower left, which its enlarge button makes taller
/// (upwards, over the village) and shrinks again.
/// </summary>
public static class ChatOverlayLayout
{
    public const string ObjectName = "chat_overay";

    public static ChatMessageList Build(SceneObject hudPanel, UiBox place, MainPublicChat feed)
    {
        var group = UiFactory.Element("Chat Overlay", hudPanel);
        place.Apply(group);
        var templates = UiFactory.Element("Templates", group.Owner);
        templates.Owner.SetActive(false);
        var row = ChatRowLayout.Build(templates.Owner, UiTheme.SmallSize);

        var overlay = UiFactory.Element(ObjectName, group.Owner);
        overlay.SetAnchors(System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero);
        overlay.Pivot = System.Numerics.Vector2.Zero;
        overlay.AnchoredPosition = System.Numerics.Vector2.Zero;
        overlay.SizeDelta = MainPublicChat.OverlaySize;
        var (list, _, _) = ChatLayout.MessageList(overlay.Owner, "Messages", UiBox.Whole, row, withScrollbar: false);
        list.ScrollRect.Owner.GetBehaviour<Image>()!.Color = Platform.Rendering.Color.Clear;

        // The enlarge button sits on the band's upper right corner, outside the list: an arrow up while the
        // band can grow, down while it can shrink.
        var face = UiFactory.Image(overlay.Owner, "Max Size", UiTheme.RoundButtonSprite(ButtonStyle.Gold));
        face.RectTransform.Place(System.Numerics.Vector2.One, new System.Numerics.Vector2(20, 0), new System.Numerics.Vector2(40, 40));
        var size = face.Owner.AddBehaviour<Button>(b => b.TargetGraphic = face);
        var grow = Arrow(face.Owner, "Grow", 180);
        var shrink = Arrow(face.Owner, "Shrink", 0);
        shrink.SetActive(false);

        feed.chat_overay = list;
        feed.overayChatObject = overlay;
        feed.maxSizeIcon = face.Owner;
        feed.growIcon = grow;
        feed.shrinkIcon = shrink;
        size.OnClick.AddListener(feed.ScaleUpDown);
        return list;
    }

    static SceneObject Arrow(SceneObject button, string name, float rotation)
    {
        var arrow = UiFactory.Image(button, name, UiTheme.ArrowSprite);
        arrow.RaycastTarget = false;
        arrow.RectTransform.Stretch(new UiPadding(10, 10, 9, 11));
        arrow.RectTransform.LocalRotation = rotation;
        return arrow.Owner;
    }
}
