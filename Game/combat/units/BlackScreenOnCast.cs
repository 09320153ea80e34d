using Platform.Engine;
using Platform.World2D;

namespace Game.combat.units;

/// <summary>The dark overlay of a battle scene while a skill is cast: shown with its "in" animation when a
/// cast starts and its "out" animation when it ends, whose last event hides it again.</summary>
public class BlackScreenOnCast : Behaviour, IAnimationEventReceiver
{
    public const string InState = "BlackSceneOnCast_IN";
    public const string OutState = "BlackSceneOnCast_OUT";

    public static BlackScreenOnCast? instance;

    public Animator? animator;
    public SceneObject? gob;

    protected override void OnCreate() => instance = this;

    protected override void OnStart()
    {
        instance = this;
        animator = GetBehaviour<Animator>();
        gob = Owner;
        gob.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>A cast starts.</summary>
    public void ShowIn() => Show(InState);

    /// <summary>A cast ended.</summary>
    public void ShowOut() => Show(OutState);

    void Show(string state)
    {
        (gob ?? Owner).SetActive(true);
        (animator ??= GetBehaviour<Animator>())?.Play(state);
    }

    public void HideSelf() => (gob ?? Owner).SetActive(false);

    bool IAnimationEventReceiver.OnAnimationEvent(AnimationEventArgs e)
    {
        if (e.Name != nameof(HideSelf)) return false;
        HideSelf();
        return true;
    }
}
