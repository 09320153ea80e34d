using Platform.Core;
using Platform.Data;

namespace Game.progression.tutorial;

/// <summary>
/// The tutorial's step objects as data (Content/item/TutorialSteps.json, in the "item" bundle):
/// <code>
/// { "steps": [ { "step": 12, "text": a text key, "targets": [object paths], "arrow": "down" | "up" | "swipe" | "none",
///                "block": true, "focus": a lobby object to turn the camera to, "button": a text key,
///                "keepClear": [object paths the text must not cover] } ],
///   "gift": [ [item codes], [item codes], [item codes] ] }
/// </code>
/// A target is a path from the scene root: an interface element ("Canvas GUI Lobby/Panel/pn right/Inventory Button"; "#n" picks
/// child n, as in ".../Content#0") or a lobby object ("NPC_Adventure"). The arrow points at the first target;
/// the dim, when the step blocks, leaves a hole over all of them. A "button" ends the step when pressed.
/// Records are checked at load: a bad one is left out with a log line.
/// </summary>
[Serializable]
public sealed class TutorialContent
{
    public static readonly string[] ArrowKinds = ["down", "up", "swipe", "none"];

    public List<TutorialStepData?> steps = [];

    public List<List<string>?> gift = [];

    /// <summary>The records of the text, checked; null when the text is not the file at all.</summary>
    public static TutorialContent? Load(string json)
    {
        if (!RecordJson.TryFromJson<TutorialContent>(json, out var content))
        {
            Log.Error("The tutorial's steps are not valid JSON; the tutorial does not show.");
            return null;
        }
        var kept = new List<TutorialStepData?>();
        foreach (var step in content.steps)
        {
            string? problem = step switch
            {
                null => "a step that is not a record",
                { step: < 0 or > T_Static.TUTORIAL_COMPLETE } => $"step {step.step}: only steps 0 to {T_Static.TUTORIAL_COMPLETE} have a step object",
                _ when kept.Any(k => k!.step == step.step) => $"step {step.step} is listed twice",
                _ when !ArrowKinds.Contains(step.arrow) => $"step {step.step}: the arrow \"{step.arrow}\" is none of {string.Join(", ", ArrowKinds)}",
                _ when step.text.Length == 0 => $"step {step.step} has no text",
                _ => null,
            };
            if (problem == null) kept.Add(step);
            else Log.Warning($"Tutorial steps: {problem}; it is left out.");
        }
        content.steps = kept;
        if (content.gift.Count != 3 || content.gift.Any(g => g is not { Count: > 0 }))
            Log.Warning("Tutorial steps: the gift needs three lists of item codes; the missing lists give nothing.");
        return content;
    }

    public TutorialStepData? Step(int id) => steps.FirstOrDefault(s => s!.step == id);
}
