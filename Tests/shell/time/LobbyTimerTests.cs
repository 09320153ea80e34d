/*
 * Tests what the lobby does by itself as time passes or the app loses focus: uploading the ranking
 * row, asking for a rating, and scheduling notifications. Each test builds a ClockWorld, sets the
 * player's status, moves the manual clock or the focus, and then looks at the database, the rating
 * prompt or the pending notifications. Game time stands still between steps, so expected delays
 * can be compared exactly.
 */
using Platform.Services.Device;

namespace Tests.shell.time;

public class LobbyTimerTests
{
    static readonly DateTimeOffset Noon = new(2023, 11, 15, 12, 0, 0, TimeSpan.Zero);

    const string Row = "GameServer/1/Ranking/User/" + ClockWorld.Uid;

    [Theory]
    [InlineData(4, "4_Lobby", false, null)]
    [InlineData(5, "4_Lobby", false, 5f)]
    [InlineData(7, "4_Lobby", false, 7.25f)] // a quarter of the way to level 8
    [InlineData(9, "5_Combat", false, null)] // only the lobby uploads
    [InlineData(6, "4_Lobby", true, null)]   // a banned player's row is removed
    public void The_ranking_row_is_uploaded_in_the_lobby_from_level_5(int level, string scene, bool banned, float? expected)
    {
        using var world = new ClockWorld(Noon);
        ClockWorld.Wait(world.Operator.Reference(Row).SetRawJson("""{"name":"old","avatar":0,"power":1,"level":5,"chapter":0}"""));
        // Only the banned case keeps the old row, so its absence at the end proves a removal; in
        // the other cases it proves that nothing was uploaded.
        if (!banned) ClockWorld.Wait(world.Operator.Reference(Row).Remove());
        var p = world.Status;
        p.LEVEL = level;
        // The row's level carries the progress as a fraction: level 7 with a quarter of the needed
        // experience is expected as 7.25.
        if (level == 7) p.EXP = p.GetNextLevelEXP() / 4;
        // The quotes check that the name survives the upload unchanged.
        p.characterName = "Hero \"One\"";
        p.avatar = 3;
        p.index_current_Chapter = 2;
        p.index_current_Biome = 1;
        p.isBan = banned;
        // The server takes a row only as the player's stored status has it: the name, and a level of 5 or more.
        ClockWorld.Wait(world.Operator.Reference(ClockWorld.UserPath + "/status").UpdateChildren(new Dictionary<string, object?> { ["characterName"] = p.characterName, ["level"] = level }));
        // Loaded only after the status is complete, so the scene starts with the values under
        // test.
        world.Runtime.LoadSceneNow(world.Runtime.FindScene(scene)!);
        world.Runtime.ManualFrameTime = 0.25f;
        world.Runtime.RunFor(23);

        var row = world.Read(Row);
        Assert.Equal(expected != null, row.Exists);
        if (expected == null) return;
        Assert.Equal("Hero \"One\"", row.Child("name").AsString());
        Assert.Equal(3, row.Child("avatar").AsInt());
        Assert.Equal(p.GetCharacterPower(), row.Child("power").AsLong());
        Assert.Equal(expected.Value, row.Child("level").AsFloat());
        Assert.Equal(34, row.Child("chapter").AsInt());
    }

    [Theory]
    [InlineData(RatingAnswer.NotNow, false)] // asked again at a later start of the app
    [InlineData(RatingAnswer.Never, true)]
    [InlineData(RatingAnswer.Rated, true)]
    public void The_rating_prompt_shows_once_from_level_10_and_only_a_real_answer_ends_it(RatingAnswer answer, bool done)
    {
        using var world = new ClockWorld(Noon);
        var asked = new List<RatingQuestion>();
        // The script only records the question, so the prompt stays open until the test chooses an
        // answer.
        world.Rating.Questions.Script = asked.Add;
        world.Status.LEVEL = 10;
        world.Runtime.RunFor(12);
        Assert.Single(asked).Choose(answer);
        // The answer is handled in later frames; its log line shows that the handling has run, and
        // only then is the flag worth checking.
        world.StepUntil(() => world.LogLines.Any(l => l.StartsWith("Popup Closed-> ButtonPresed: " + answer)));
        // As long again as the first prompt needed, so a repeated question would show up here,
        // also after NotNow, which leaves rateGame false.
        world.Runtime.RunFor(12);
        Assert.Single(asked);
        Assert.Equal(done, world.Counter.rateGame);
        Assert.Equal(done, world.Counted("rateGame").AsBool());
    }

    [Theory]
    [InlineData(21, 30, 10, 12, 3_160.0)] // late evening: the reminder after 12 h; 10 points missing
    [InlineData(10, 0, 3, 24, null)]      // daytime: after 24 h; 3 missing is too few to tell
    public void Losing_the_focus_schedules_a_reminder_and_an_energy_notice(int hour, int minute, int missing, int reminderHours, double? energyDelay)
    {
        using var world = new ClockWorld(new DateTimeOffset(2023, 11, 15, hour, minute, 0, TimeSpan.Zero));
        // The cap is 20 without VIP. Ten missing points at 300 s each take 3,000 s, and the notice
        // is expected 160 s after that.
        world.Status.ENERGY = 20 - missing;
        world.Runtime.SetFocus(false);
        var now = world.Now;
        var pending = world.Notifications.Pending;
        Assert.Contains(pending, n => n.Title == "Let's play together" && n.Due - now == TimeSpan.FromHours(reminderHours) && n.Data == "VYR Notification");
        var energy = pending.Where(n => n.Title == "Your energy is full").ToList();
        Assert.Equal(energyDelay == null ? 0 : 1, energy.Count);
        if (energyDelay != null) Assert.Equal(TimeSpan.FromSeconds(energyDelay.Value), energy[0].Due - now);
        // Regaining the focus must withdraw both notices, since the player is back.
        world.Runtime.SetFocus(true);
        Assert.Empty(world.Notifications.Pending);
    }
}
