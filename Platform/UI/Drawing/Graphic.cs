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
    public Color Color { get => color; set => SetLook(ref color, value); }

    Color color = Color.White;

    public bool RaycastTarget
    {
        get => raycastTarget;
        set
        {
            if (raycastTarget == value) return;
            raycastTarget = value;
            UiRaycaster.Changed();
            // The drawing walk notes what can be hit.
            LookChanged();
        }
    }

    bool raycastTarget = true;

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"The {GetType().Name} on '{Name}' needs a RectTransform.");

    /// <summary>The state colour a control lays over its graphic (pressed, disabled), multiplied in when drawn.</summary>
    internal Color Tint { get => tint; set => SetLook(ref tint, value); }

    Color tint = Color.White;

    /// <summary>Whether what <see cref="Populate"/> draws can change with no property of the graphic set (a live
    /// figure): its canvas is then drawn afresh every frame. A graphic whose every look property marks its
    /// change (<see cref="SetLook"/>) says false.</summary>
    internal virtual bool Live => true;

    /// <summary>Sets a property that changes what the graphic draws: a new value has its canvas draw afresh.</summary>
    protected void SetLook<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        LookChanged();
    }

    /// <summary>What the graphic draws changed: its canvas draws afresh.</summary>
    protected void LookChanged() => Canvas.LookChanged(Owner);

    /// <summary>Something this graphic tells the layout (its own size) changed. Before the graphic is on an
    /// object there is nothing to mark: being added marks its object.</summary>
    protected void MarkLayoutDirty() => UiLayout.MarkDirty(this);

    /// <summary>Emits the quads of this graphic, in its local space (pivot-relative, y up).</summary>
    protected internal abstract void Populate(UiPainter painter);
}
