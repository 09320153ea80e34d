using Platform.Engine;

namespace Game.progression.tutorial;

/// <summary>The hook of a step object's button: finishes the step the button belongs to.</summary>
public class ClickToCompleteTutorial : Behaviour
{
    /// <summary>Sets the step's flag and ends it, while that step is the one on screen.</summary>
    public void Complete(int index) => TutorialManager.Finish(index);
}
