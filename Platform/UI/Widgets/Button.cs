using Platform.Engine;
using Platform.Input;
using Platform.UI.Events;

namespace Platform.UI.Widgets;

/// <summary>A control that runs its click listeners when tapped (down and up on it, no drag) while it is
/// interactable. Pressed, it draws one shade darker and 2 units lower.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public Button() => PressedDrop = 2f;

    public UiEvent OnClick { get; private set; } = new();

    /// <summary>The label it shows ("Text"), when it was made with one.</summary>
    public Text? Label { get; set; }

    /// <summary>The icon it shows ("Icon"), when it was made with one.</summary>
    public Image? Icon { get; set; }

    public void OnPointerClick(PointerEventData pointer)
    {
        if (pointer.Button == PointerButton.Left && IsActiveAndEnabled && IsInteractable) OnClick.Invoke();
    }

    // A copy made from a template starts without the template's listeners (they would act on the template).
    protected override void OnCloned(Behaviour original)
    {
        base.OnCloned(original);
        OnClick = new UiEvent();
    }
}
