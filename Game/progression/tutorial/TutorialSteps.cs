using static Game.progression.tutorial.T_Static;

namespace Game.progression.tutorial;

/// <summary>
/// Which tutorial steps lead to a feature that is in the game. A step that is not wired is held back: the
/// tutorial passes it as done and never shows it, so no player waits on a window that is not there.
/// <para>
/// Each feature wires its steps when it lands, with the hook its finishing action calls:
/// 1 the adventure gate's tap (<c>LobbyNpc.tutorialStep</c> of "NPC_Adventure" finishes it) together with
/// 2 the chapter chosen on the world map (<see cref="TutorialManager.Finish"/> of step 2, then
/// <see cref="TutorialManager.GiveStarterWeapon"/>); 3 to 7 the forge (3 its opening, 4 the three craft slots
/// filled, 5 the craft, 6 the crafted item moved to the bag, 7 its closing through
/// <see cref="TutorialManager.FinishByClosing"/> after 1.6 s; the tap on "NPC_Craft" is already let through
/// during step 3); 8 to 11 the profile (8 its opening, 9 the main attribute raised, 10 confirmed, 11 its
/// closing after 1.5 s); 16 the forge's first opening after the tutorial; 22 to 24 the first visit of each NPC
/// shop after the tutorial (with the hint markers of <see cref="FocusTutorial"/>).
/// </para>
/// </summary>
public static class TutorialSteps
{
    /// <summary>The steps of the features in the game today: walking in the lobby, the forge, the profile, the
    /// bag, the end, and the forge's hint after the tutorial.</summary>
    static readonly int[] built =
    [
        TUTORIAL_MOVE, TUTORIAL_OPEN_CRAFT, TUTORIAL_CRAFT_ITEM_1, TUTORIAL_CRAFT_ITEM_2, TUTORIAL_CRAFT_ITEM_3, TUTORIAL_CRAFT_ITEM_4,
        TUTORIAL_OPEN_PROFILE, TUTORIAL_STAT_UP, TUTORIAL_STAT_UP_CONFIRM, TUTORIAL_CLOSE_PROFILE,
        TUTORIAL_OPEN_INVENTORY, TUTORIAL_DRAG_ITEM_USED, TUTORIAL_CLOSE_INVENTORY, TUTORIAL_COMPLETE, TUTORIAL_STONE_CRAFT,
    ];

    static readonly HashSet<int> wired = [.. built];

    public static bool IsWired(int step) => wired.Contains(step);

    /// <summary>Lets the steps of a feature show.</summary>
    public static void Wire(params int[] steps) => wired.UnionWith(steps);

    /// <summary>Holds steps back again.</summary>
    public static void Hold(params int[] steps) => wired.ExceptWith(steps);

    /// <summary>Back to the steps of the features in the game.</summary>
    public static void Reset()
    {
        wired.Clear();
        wired.UnionWith(built);
    }
}
