using Platform.Core;
using Platform.Engine;
using Platform.UI.Drawing;

namespace Game.shell.startup;

/// <summary>
/// One panel of the transition overlay and the small state machine that fades it. It answers to the same
/// triggers and state names as the panel's animation controller will: "start" leaves the idle "New State"
/// for "fadeIn", which moves on to "covered" once the screen is dark; "completed" plays "fadeOut" back to
/// "New State". <see cref="Alpha"/> goes to the panel's canvas group, which also keeps taps from reaching
/// the scene below while the panel shows. The fades run on real time so that a paused game (time scale 0)
/// still gets its screen back.
/// </summary>
public sealed class FadePanel : Behaviour
{
    public const string Idle = "New State";
    public const string FadeIn = "fadeIn";
    public const string Covered = "covered";
    public const string FadeOut = "fadeOut";

    /// <summary>What the log says as the panel starts to cover the screen, and once it has gone again (from then
    /// on taps reach the scene).</summary>
    public const string CoveringLine = "Scene transition covering the screen.";
    public const string ClearedLine = "Scene transition cleared.";

    /// <summary>Seconds of each fade.</summary>
    public float fadeSeconds = 0.35f;

    readonly HashSet<string> triggers = [];
    CanvasGroup? group;
    float stateTime;

    public string CurrentStateName { get; private set; } = Idle;

    /// <summary>0 clear .. 1 covering the screen.</summary>
    public float Alpha { get; private set; }

    public void SetTrigger(string name) => triggers.Add(name);

    public void ResetTrigger(string name) => triggers.Remove(name);

    protected override void OnUpdate()
    {
        stateTime += GameRuntime.Current.UnscaledDeltaTime;
        var progress = fadeSeconds <= 0 ? 1f : Math.Clamp(stateTime / fadeSeconds, 0f, 1f);
        switch (CurrentStateName)
        {
            case Idle when triggers.Remove("start"):
                Enter(FadeIn);
                break;
            case FadeIn:
                Alpha = progress;
                if (progress >= 1f) Enter(Covered);
                break;
            case Covered when triggers.Remove("completed"):
                Enter(FadeOut);
                break;
            case FadeOut:
                Alpha = 1f - progress;
                if (progress >= 1f) Enter(Idle);
                break;
        }
        group ??= GetBehaviour<CanvasGroup>();
        if (group == null) return;
        group.Alpha = Alpha;
        group.BlocksRaycasts = Alpha > 0f;
    }

    void Enter(string state)
    {
        if (state == FadeIn) Log.Info(CoveringLine);
        else if (state == Idle) Log.Info(ClearedLine);
        CurrentStateName = state;
        stateTime = 0f;
    }
}
