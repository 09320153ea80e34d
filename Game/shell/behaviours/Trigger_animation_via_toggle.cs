/*
 * Takes its animator once at start, replacing any assigned one, then forwards later toggle changes
 * to the named parameter; the toggle's initial state is not sent.
 */
using Platform.Engine;
using Platform.UI.Widgets;
using Platform.World2D;

namespace Game.shell.behaviours;

/// <summary>Mirrors a toggle into a boolean animator parameter.</summary>
public class Trigger_animation_via_toggle : Behaviour
{
    public Toggle? toggle;
    public Animator? animator;
    public string parameter_animation = "";

    protected override void OnStart()
    {
        animator = GetBehaviour<Animator>();
        toggle?.OnValueChanged.AddListener(on => animator?.SetBool(parameter_animation, on));
    }
}
