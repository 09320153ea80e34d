using Platform.Engine;

namespace Platform.UI.Widgets;

/// <summary>Tabs and radio choices: of the live toggles that name this group, turning one on turns the others
/// off. Without <see cref="AllowSwitchOff"/> the group starts with its first toggle on when none is.</summary>
public sealed class ToggleGroup : Behaviour
{
    readonly List<Toggle> toggles = [];

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => toggles;

    public Toggle? ActiveToggle => toggles.FirstOrDefault(t => t.IsOn);

    public bool AnyTogglesOn => toggles.Any(t => t.IsOn);

    public void SetAllTogglesOff(bool notify = true)
    {
        var allow = AllowSwitchOff;
        AllowSwitchOff = true;
        foreach (var t in toggles.ToArray())
        {
            if (notify) t.IsOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
        AllowSwitchOff = allow;
    }

    internal void Register(Toggle t)
    {
        if (!toggles.Contains(t)) toggles.Add(t);
    }

    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal bool IsOnlyOneOn(Toggle t) => toggles.All(o => o == t || !o.IsOn);

    internal void TurnOthersOff(Toggle on, bool notify)
    {
        foreach (var t in toggles.ToArray())
        {
            if (t == on || !t.IsOn) continue;
            if (notify) t.IsOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
    }

    protected override void OnStart()
    {
        if (!AllowSwitchOff && !AnyTogglesOn && toggles.Count > 0) toggles[0].IsOn = true;
    }

    // The copied list names the original's toggles; the copy's own toggles register as they come alive.
    protected override void OnCloned(Behaviour original) => toggles.Clear();
}
