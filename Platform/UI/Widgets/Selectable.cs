using System.Numerics;
using Platform.Engine;
using Platform.Input;
using Platform.Rendering;
using Platform.UI.Drawing;
using Platform.UI.Events;
using Platform.UI.Layout;

namespace Platform.UI.Widgets;

/// <summary>
/// The common part of the controls: whether they take input (their own <see cref="Interactable"/> and every
/// canvas group above), and the look of their state on <see cref="TargetGraphic"/> — a tint from
/// <see cref="Colors"/>, a sprite swap when <see cref="PressedSprite"/>/<see cref="DisabledSprite"/> are set,
/// and a drop of <see cref="PressedDrop"/> canvas units while pressed. The look is applied once a frame,
/// after the updates, so any change made during the frame shows in the same frame.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    bool pointerDown;
    bool pointerInside;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic that shows the state (the control's own image when not set).</summary>
    public Graphic? TargetGraphic { get; set; }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public Sprite? PressedSprite { get; set; }

    public Sprite? DisabledSprite { get; set; }

    /// <summary>How far the control's drawing moves down while pressed (canvas units).</summary>
    public float PressedDrop { get; set; }

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"The {GetType().Name} on '{Name}' needs a RectTransform.");

    public bool IsInteractable => Interactable && CanvasGroup.AllowInteraction(Owner);

    /// <summary>Held down with the pointer still over it.</summary>
    public bool IsPressed => pointerDown && pointerInside && IsInteractable;

    public virtual void OnPointerDown(PointerEventData pointer)
    {
        if (pointer.Button != PointerButton.Left) return;
        pointerDown = true;
        pointerInside = true;
    }

    public virtual void OnPointerUp(PointerEventData pointer) => pointerDown = false;

    public virtual void OnPointerEnter(PointerEventData pointer) => pointerInside = true;

    public virtual void OnPointerExit(PointerEventData pointer) => pointerInside = false;

    protected override void OnCreate() => TargetGraphic ??= GetBehaviour<Graphic>();

    protected override void OnLateUpdate() => ApplyLook();

    protected override void OnDisabled()
    {
        pointerDown = pointerInside = false;
        ApplyLook();
    }

    protected override void OnCloned(Behaviour original) => pointerDown = pointerInside = false;

    void ApplyLook()
    {
        var interactable = IsInteractable;
        var pressed = IsPressed;
        if (TargetGraphic != null)
        {
            TargetGraphic.Tint = !interactable ? Colors.Disabled : pressed ? Colors.Pressed : Colors.Normal;
            if (TargetGraphic is Image image && (PressedSprite != null || DisabledSprite != null))
                image.OverrideSprite = !interactable ? DisabledSprite : pressed ? PressedSprite : null;
        }
        if (Transform is RectTransform rt) rt.VisualOffset = pressed ? new Vector2(0, -PressedDrop) : Vector2.Zero;
    }
}
