using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Widgets;

namespace Game.lobby;

/// <summary>
/// A text that stands over a figure in the world (a player's name): an interface label on the world-labels
/// canvas, under the HUD, kept at the screen position of its object raised by <see cref="offset"/> and shown
/// while its object is. Its text is always shown as it stands: a name is another player's to choose, so no
/// markup in it is ever read.
/// </summary>
public class HeadLabel : Behaviour
{
    public const string CanvasName = "World Labels";

    public string text = "";
    public Vector2 offset = new(0, 2.3f);
    public Color color = UiTheme.TextLight;

    Text? label;
    SceneObject? tag;

    /// <summary>The label as it shows (null until the object lives in a scene).</summary>
    public Text? Label => label;

    protected override void OnCreate()
    {
        var canvas = SceneObject.FindByPath(CanvasName) ?? UiFactory.Canvas(CanvasName, -1).Owner;
        var rt = UiFactory.Element(Owner.Name + " Label", canvas);
        rt.SetAnchors(Vector2.Zero, Vector2.Zero);
        rt.SizeDelta = new Vector2(260, 34);
        tag = rt.Owner;
        tag.AddBehaviour<LobbyNameTag>(t =>
        {
            t.target = Owner;
            t.offset = offset;
        });
        label = UiFactory.Label(tag, "Text", text, UiTheme.SmallSize, color);
        label.Bold = true;
        label.RichText = false;
    }

    protected override void OnLateUpdate()
    {
        if (label == null || tag == null) return;
        if (label.Content != text) label.Content = text;
        if (tag.ActiveSelf != Owner.ActiveInHierarchy) tag.SetActive(Owner.ActiveInHierarchy);
    }

    protected override void OnDisabled() => tag?.SetActive(false);

    protected override void OnDestroyed()
    {
        if (tag is { IsAlive: true }) SceneObject.Destroy(tag);
    }
}
