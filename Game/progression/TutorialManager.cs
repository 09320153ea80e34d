using Platform.Engine;

namespace Game.progression;

/// <summary>
/// The new-player tutorial's step driver, as the features that finish its steps see it: they set the done
/// flag of the step on screen and call <see cref="CompleteTutorial"/>, or, when closing a window finishes
/// the step, hide it at once with <see cref="HideTutorialWithOutNext"/> and complete it after a short wait.
/// The tutorial feature itself (loading the flags, showing the step objects, saving) fills these in; until
/// it is in the lobby no step shows, so nothing here runs in play.
/// </summary>
public class TutorialManager : Behaviour
{
    public static TutorialManager? instance;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Ends the current step: the caller has set its flag.</summary>
    public virtual void CompleteTutorial() => T_Static.isShowing = false;

    /// <summary>Hides step object <paramref name="ii"/>; nothing else changes.</summary>
    public virtual void HideTutorialWithOutNext(int ii) { }

    /// <summary>Marks the step on screen done and ends it (the finishing action of a feature).</summary>
    public static void Finish(int step)
    {
        if (step >= 0 && step < T_Static.tutorialList.Count) T_Static.tutorialList[step] = true;
        instance?.CompleteTutorial();
    }
}
