/*
 * Looks up the button on the parent object and the label beside it once at start, then picks
 * between two stored colours every frame.
 */
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Widgets;

namespace Game.shell.ui;

/// <summary>Fades a button's label to half while the button cannot be pressed.</summary>
public class TextAlphaWithButtonParent : Behaviour
{
    public Button? parentButton;
    public Text? text;
    public Color normal;
    public Color alpha;

    protected override void OnStart()
    {
        parentButton = Owner.Parent?.GetBehaviour<Button>();
        text = GetBehaviour<Text>();
        // Sampled only here, so with a button present, a label colour set later is overwritten at
        // the next update.
        normal = text?.Color ?? Color.White;
        alpha = normal.WithAlpha(0.5f);
    }

    protected override void OnUpdate()
    {
        if (text != null && parentButton != null) text.Color = parentButton.IsInteractable ? normal : alpha;
    }
}
