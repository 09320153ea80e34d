namespace Game.progression;

/// <summary>The tutorial state that many windows consult.</summary>
public static class T_Static
{
    public const int TUTORIAL_CRAFT_ITEM_1 = 4;

    /// <summary>A tutorial step is on screen.</summary>
    public static bool isShowing;

    /// <summary>The current step.</summary>
    public static int index;
}
