using System.Globalization;
using System.Text;

namespace Game.progression;

/// <summary>The tutorial state that many windows consult: the current step, the done flag of every step and
/// whether a step is on screen.</summary>
public static class T_Static
{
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

    public const int StepCount = 35;

    /// <summary>A tutorial step is on screen.</summary>
    public static bool isShowing;

    /// <summary>The current step.</summary>
    public static int index;

    /// <summary>The done flag of every step, by step id.</summary>
    public static List<bool> tutorialList = [.. new bool[StepCount]];

    /// <summary>True while step <paramref name="step"/> is the one on screen.</summary>
    public static bool IsAt(int step) => isShowing && index == step;

    /// <summary>The stored form of the flags: {"tutorialList" : {"0" : false, "1" : true, ...}}.</summary>
    public static string GetJson()
    {
        var json = new StringBuilder("{\"tutorialList\" : {");
        for (var i = 0; i < StepCount; i++)
        {
            if (i > 0) json.Append(", ");
            var done = i < tutorialList.Count && tutorialList[i];
            json.Append('"').Append(i.ToString(CultureInfo.InvariantCulture)).Append("\" : ").Append(done ? "true" : "false");
        }
        return json.Append("}}").ToString();
    }
}
