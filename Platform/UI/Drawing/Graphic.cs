using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Events;
using Platform.UI.Layout;

namespace Platform.UI.Drawing;

/// <summary>
/// Something a canvas draws in an element's rectangle: images, raw images, text. A graphic with
/// <see cref="RaycastTarget"/> on is what the pointer hits (even when fully transparent); the event system
/// then looks for handlers on its object and the object's ancestors.
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;

    public bool RaycastTarget
    {
        get => raycastTarget;
        set
        {
            if (raycastTarget == value) return;
            raycastTarget = value;
            UiRaycaster.Changed();
        }
    }

    bool raycastTarget = true;

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"The {GetType().Name} on '{Name}' needs a RectTransform.");

    /// <summary>The state colour a control lays over its graphic (pressed, disabled), multiplied in when drawn.</summary>
    internal Color Tint { get; set; } = Color.White;

    /// <summary>Something this graphic tells the layout (its own size) changed. Before the graphic is on an
    /// object there is nothing to mark: being added marks its object.</summary>
    protected void MarkLayoutDirty() => UiLayout.MarkDirty(this);

    /// <summary>Emits the quads of this graphic, in its local space (pivot-relative, y up).</summary>
    protected internal abstract void Populate(UiPainter painter);
}
