using Platform.Engine;
using Platform.Input;
using Platform.UI.Drawing;
using Platform.UI.Events;

namespace Platform.UI.Widgets;

/// <summary>An on/off control (a tap flips it). In a <see cref="ToggleGroup"/> at most one is on; when the
/// group does not allow switching off, the one that is on stays on until another is chosen.
/// <see cref="Checkmark"/> is shown while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    bool isOn;
    ToggleGroup? group;

    public Graphic? Checkmark { get; set; }

    /// <summary>The label beside the box ("Label"), when it was made with one.</summary>
    public Text? Label { get; set; }

    public UiValueEvent<bool> OnValueChanged { get; private set; } = new();

    public bool IsOn { get => isOn; set => Set(value, true); }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            group?.Unregister(this);
            group = value;
            if (group == null || !IsActiveAndEnabled) return;
            group.Register(this);
            if (isOn) group.TurnOthersOff(this, true);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public void OnPointerClick(PointerEventData pointer)
    {
        if (pointer.Button == PointerButton.Left && IsActiveAndEnabled && IsInteractable) IsOn = !isOn;
    }

    void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        if (!value && group is { AllowSwitchOff: false, IsActiveAndEnabled: true } g && g.IsOnlyOneOn(this)) return;
        isOn = value;
        ShowCheckmark();
        if (value) group?.TurnOthersOff(this, notify);
        if (notify) OnValueChanged.Invoke(isOn);
    }

    void ShowCheckmark()
    {
        if (Checkmark != null) Checkmark.Enabled = isOn;
    }

    protected override void OnEnabled()
    {
        group?.Register(this);
        ShowCheckmark();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        group?.Unregister(this);
    }

    protected override void OnCloned(Behaviour original)
    {
        base.OnCloned(original);
        OnValueChanged = new UiValueEvent<bool>();
    }
}
