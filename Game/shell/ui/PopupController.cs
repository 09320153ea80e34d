using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.shell.ui;

/// <summary>A text popup bound to buttons in a scene; an empty text shows the popup's text from the scene's start.</summary>
public class PopupController : Behaviour
{
    public SceneObject? DisplayObject;
    public Text? text;
    public string defaultText = "";

    protected override void OnStart() => defaultText = text?.Content ?? "";

    public void DoPopup(string textToDisplay)
    {
        DisplayObject?.SetActive(true);
        if (text != null) text.Content = textToDisplay.Length > 0 ? textToDisplay : defaultText;
    }

    public void ClosePopup() => DisplayObject?.SetActive(false);
}
