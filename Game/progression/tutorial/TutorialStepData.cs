namespace Game.progression.tutorial;

/// <summary>One step object's record.</summary>
[Serializable]
public sealed class TutorialStepData
{
    public int step = -1;
    public string text = "";
    public List<string> targets = [];
    public string arrow = "down";
    public bool block = true;
    public string focus = "";
    public string button = "";

    /// <summary>Objects the step's text must not cover (what the window shows beside the target).</summary>
    public List<string> keepClear = [];
}
