using Game.player;
using Game.progression.tutorial;
using static Game.progression.tutorial.T_Static;

namespace Tests.progression.tutorial;

/// <summary>Where a player who left the tutorial half-way comes back in.</summary>
public class TutorialResumeTests
{
    static IEnumerable<int> Steps(string ranges) => ranges.Length == 0 ? [] : ranges.Split(',').SelectMany(r =>
    {
        var ends = r.Split('-').Select(int.Parse).ToArray();
        return Enumerable.Range(ends[0], ends[^1] - ends[0] + 1);
    });

    /// <summary>
    /// Stored flags (and, for the lessons of features added later, those steps wired) against the step shown
    /// on the next visit: back to the opening of the lesson in progress; past a lesson whose closing was all
    /// that was left; a forge lesson without its three weapons waits for a later visit; nothing for a
    /// finished tutorial or from level 11, where the VIP gift comes at once.
    /// </summary>
    [Theory]
    [InlineData("0-12", false, 1, "", 12, "0-11")]
    [InlineData("0-13", false, 1, "", 15, "0-14")]
    [InlineData("0", false, 1, "", 1, "0")]
    [InlineData("0-34", false, 1, "", -1, "0-34")]
    [InlineData("", false, 11, "", -1, "")]
    [InlineData("0-4", true, 1, "", 3, "0-2,4")]
    [InlineData("0-6", true, 1, "", 8, "0-7")]
    [InlineData("0-2", true, 1, "SM0001,SM0001,SM0001", 3, "0-2")]
    [InlineData("0-2", true, 1, "SM0001,SM0002,SM0001", -1, "0-2")]
    public void A_player_comes_back_at_the_opening_of_the_lesson_in_progress(string stored, bool allWired, int level, string bag, int shown, string after)
    {
        if (allWired) TutorialSteps.Wire([.. Enumerable.Range(1, 11)]);
        using var w = new LobbyWorld(r =>
        {
            r.SeedTutorial(Steps(stored));
            r.Seed("status/level", level);
            if (bag.Length > 0) r.Seed("item/inventorySlot", bag.Split(',').Select(c => c + "|1|").ToList());
        }, tutorialDone: false);
        w.Play(1);

        if (shown >= 0)
        {
            Assert.True(isShowing && index == shown, $"Step {index} shows, not {shown}.");
            Assert.True(TutorialManager.instance!.t_objectList[shown]!.ActiveSelf);
        }
        else
        {
            Assert.False(isShowing);
            Assert.DoesNotContain(TutorialManager.instance?.t_objectList ?? [], o => o is { ActiveSelf: true });
        }
        Assert.Equal(Steps(after), w.StoredTutorial());
        if (shown < 0 && bag.Length == 0) w.Landed("counter/vipdailyclaim", v => v.AsBool());
        else Assert.False(GameCounter.instance!.vipdailyclaim);
        Assert.Equal(level < TutorialManager.SkipLevel, w.W.LogLines.Any(l => l.StartsWith("tutorialList Count : ", StringComparison.Ordinal)));
        Assert.Equal(bag.Length > 0 && shown < 0, w.W.LogLines.Contains("Skip Tutorial"));
        // A first-level player back from the first battle (or past it, while it is held back) gets the experience of a level.
        Assert.Equal(stored is "0-2" or "0" && shown == 3 ? 2 : level, PlayerStatus.instance!.LEVEL);
    }

    [Fact]
    public void A_stored_record_with_more_flags_than_the_steps_reads_the_steps_and_leaves_the_rest()
    {
        using var w = new LobbyWorld(r => r.Seed(TutorialManager.RecordKey, new Dictionary<string, object?>
        {
            ["tutorialList"] = Enumerable.Range(0, 40).ToDictionary(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture), i => (object?)(i != 13)),
        }), tutorialDone: false);
        w.Play(1);
        Assert.Equal(StepCount, tutorialList.Count);
        Assert.False(IsDone(TUTORIAL_DRAG_ITEM_USED));
        Assert.Contains(w.W.LogLines, l => l.Contains("holds 40 flags"));
        Assert.Equal(Enumerable.Range(0, StepCount).Where(i => i != 13), w.StoredTutorialWhen(s => s.Count() == StepCount - 1));
    }

    [Fact]
    public void The_stored_flags_are_one_object_of_the_35_flags_in_order()
    {
        Reset();
        MarkDone(TUTORIAL_MOVE);
        MarkDone(TUTORIAL_COMPLETE);
        var json = GetJson();
        Assert.StartsWith("{\"tutorialList\" : {\"0\" : true, \"1\" : false, \"2\" : false", json);
        Assert.Contains("\"15\" : true, \"16\" : false", json);
        Assert.EndsWith("\"34\" : false}}", json);
        Assert.Equal(StepCount, json.Split(" : ").Length - 2);
        Reset();
    }
}
