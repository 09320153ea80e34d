using System.Globalization;
using System.Text;

namespace Game.progression.tutorial;

/// <summary>
/// The tutorial's state for the whole run: the current step, a done-flag per step and whether a step is on
/// screen. While a step shows, windows and lobby taps refuse to act unless they are what that step asks
/// for; the action a step asks for sets the step's flag and ends it through the tutorial manager.
/// </summary>
public static class T_Static
{
    /// <summary>Flags kept per player, one per step id 0-34.</summary>
    public const int StepCount = 35;

    public const int TUTORIAL_MOVE = 0;
    public const int TUTORIAL_OPEN_ADVENTURE = 1;
    public const int TUTORIAL_CLICK_SHAPTER = 2;
    public const int TUTORIAL_OPEN_CRAFT = 3;
    public const int TUTORIAL_CRAFT_ITEM_1 = 4;
    public const int TUTORIAL_CRAFT_ITEM_2 = 5;
    public const int TUTORIAL_CRAFT_ITEM_3 = 6;
    public const int TUTORIAL_CRAFT_ITEM_4 = 7;
    public const int TUTORIAL_OPEN_PROFILE = 8;
    public const int TUTORIAL_STAT_UP = 9;
    public const int TUTORIAL_STAT_UP_CONFIRM = 10;
    public const int TUTORIAL_CLOSE_PROFILE = 11;
    public const int TUTORIAL_OPEN_INVENTORY = 12;
    public const int TUTORIAL_DRAG_ITEM_USED = 13;
    public const int TUTORIAL_CLOSE_INVENTORY = 14;
    public const int TUTORIAL_COMPLETE = 15;
    public const int TUTORIAL_STONE_CRAFT = 16;
    public const int TUTORIAL_SKILL_DRAG = 18;
    public const int TUTORIAL_OPENSHOP_WEAPON = 22;
    public const int TUTORIAL_OPENSHOP_SUIT = 23;
    public const int TUTORIAL_OPENSHOP_ASSET = 24;

    /// <summary>The current step.</summary>
    public static int index;

    /// <summary>The done-flag of each step id.</summary>
    public static List<bool> tutorialList = NewFlags();

    public static object? instance;

    /// <summary>A step is in progress on screen.</summary>
    public static bool isShowing;

    static List<bool> NewFlags() => [.. new bool[StepCount]];

    /// <summary>A new player's state: at the first step, nothing done, nothing on screen.</summary>
    public static void Reset()
    {
        index = 0;
        tutorialList = NewFlags();
        isShowing = false;
    }

    /// <summary>True while a step shows that is none of <paramref name="steps"/>: what the lock refuses.</summary>
    public static bool LocksOut(params int[] steps) => isShowing && Array.IndexOf(steps, index) < 0;

    /// <summary>True while exactly this step shows.</summary>
    public static bool Shows(int step) => isShowing && index == step;

    /// <summary>The done-flag of a step id; false for an id outside the list.</summary>
    public static bool IsDone(int step) => step >= 0 && step < tutorialList.Count && tutorialList[step];

    /// <summary>Sets the done-flag of a step id (ids outside the list are ignored).</summary>
    public static void MarkDone(int step)
    {
        if (step >= 0 && step < tutorialList.Count) tutorialList[step] = true;
    }

    /// <summary>The stored form: <c>{"tutorialList" : {"0" : true, "1" : false, ...}}</c>, every flag in id order.</summary>
    public static string GetJson()
    {
        var json = new StringBuilder("{\"tutorialList\" : {");
        for (var i = 0; i < tutorialList.Count; i++)
        {
            if (i > 0) json.Append(", ");
            json.Append('"').Append(i.ToString(CultureInfo.InvariantCulture)).Append("\" : ").Append(tutorialList[i] ? "true" : "false");
        }
        return json.Append("}}").ToString();
    }
}
