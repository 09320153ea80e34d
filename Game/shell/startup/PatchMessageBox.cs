using System.Numerics;
using Platform.Engine;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.shell.startup;

/// <summary>
/// The patch scene's own message box (the patcher runs before the shell's message box is loaded): a text and
/// one button over a dimmed screen; the button closes it and runs the callback.
/// </summary>
public class PatchMessageBox : Behaviour, IPatchView
{
    public Text message = null!;
    public Text buttonLabel = null!;
    Action? callback;

    /// <summary>Builds the box, hidden, over everything else of <paramref name="canvas"/>.</summary>
    public static PatchMessageBox Build(SceneObject canvas)
    {
        var dim = UiFactory.Image(canvas, "Message", null, new Platform.Rendering.Color(0, 0, 0, 0.55f));
        dim.RectTransform.Stretch();
        var panel = UiFactory.Panel(dim.Owner, "Panel");
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 280));
        var text = UiFactory.Label(panel.Owner, "Text", "", UiTheme.BodySize);
        text.RectTransform.Stretch(new UiPadding(UiTheme.SafeMargin, UiTheme.SafeMargin, UiTheme.SafeMargin, 110));
        var close = UiFactory.Button(panel.Owner, "Button", "");
        close.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(220, 64));
        var box = dim.Owner.AddBehaviour<PatchMessageBox>(b =>
        {
            b.message = text;
            b.buttonLabel = close.Label!;
        });
        close.OnClick.AddListener(box.Press);
        dim.Owner.SetActive(false);
        return box;
    }

    public void ShowWarning(string text, string buttonText, Action? callback)
    {
        message.Content = text;
        buttonLabel.Content = buttonText;
        this.callback = callback;
        Owner.SetActive(true);
    }

    /// <summary>The button: the box closes first, so a callback that shows another message is not hidden.</summary>
    public void Press()
    {
        var pressed = callback;
        callback = null;
        Owner.SetActive(false);
        pressed?.Invoke();
    }
}
