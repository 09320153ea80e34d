using Game.shell.ui;
using Platform.Engine;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.gm.overlay;

/// <summary>
/// Builds the game master's eyes over a scene's HUD: the round "GM" button at the left edge (hidden unless the
/// player is a game master) and the board of the four stat boxes, hidden until the button is pressed.
/// </summary>
public static class GmOverlayLayout
{
    public const string CanvasName = "GM Eyes";
    public const int SortingOrder = ShellScreens.CurrencyBarOrder + 10;

    const float Gap = 12;

    public static GM_EYES_InScene Build()
    {
        var canvas = UiFactory.Canvas(CanvasName, SortingOrder).Owner;
        var button = UiFactory.IconButton(canvas, "GM Button", null, ButtonStyle.Red, 64);
        button.Icon!.Owner.SetActive(false);
        var label = UiFactory.Label(button.Owner, "Text", "GM", UiTheme.BodySize, UiTheme.TextLight);
        label.Bold = true;
        label.RaycastTarget = false;
        var edge = button.RectTransform;
        edge.SetAnchors(new System.Numerics.Vector2(0, 0.5f), new System.Numerics.Vector2(0, 0.5f));
        edge.AnchoredPosition = new System.Numerics.Vector2(UiTheme.SafeMargin + 32, 0);

        var frame = UiFactory.Window(canvas, "GM Eyes Board", "GM", UiBox.Whole.Centered(0.8f, 0.84f));
        var places = UiBox.Whole.Columns(Gap, 1, 1, 1, 1);
        var boxes = new Text[4];
        for (var i = 0; i < boxes.Length; i++)
        {
            boxes[i] = UiFactory.Label(frame.Content.Owner, "Text" + (i + 1), "", UiTheme.SmallSize, UiTheme.TextDark, Alignment.TopLeft);
            boxes[i].RichText = false;
            places[i].Apply(boxes[i].RectTransform);
        }
        frame.Root.SetActive(false);

        var eyes = canvas.AddBehaviour<GM_EYES_InScene>(e =>
        {
            e.showBTN = button.Owner;
            (e.Text1, e.Text2, e.Text3, e.Text4) = (boxes[0], boxes[1], boxes[2], boxes[3]);
            e.board = frame.Root;
        });
        button.OnClick.AddListener(eyes.UpdateText);
        frame.Close.OnClick.AddListener(eyes.Hide);
        button.Owner.SetActive(false);
        return eyes;
    }
}
