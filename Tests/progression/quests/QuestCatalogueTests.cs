/*
 * Tests the two ways quest data enters the game: the catalogue, which QuestCatalogueLoader reads
 * from JSON into the lobby's lists, and the player's claimed levels, which RecordReaders restores
 * from the database. The shipped catalogue must load without a single log line. Bad records and
 * bad stored levels must be dropped one at a time with a reason in the log, while the rest still
 * loads.
 */
using Game.progression.quests;
using Game.shell.data;
using Game.shell.language;
using Game.shell.signin;
using Platform.Engine;
using Tests.Database;
using Tests.Services;
using Tests.shell.signin;

namespace Tests.progression.quests;

public sealed class QuestCatalogueTests : QuestFixture
{
    QuestManagerInLobby Lobby() => new SceneObject("Definitions").AddBehaviour<QuestManagerInLobby>();

    /// <summary>
    /// Passes the item and icon lookups in, so that the loader resolves codes through the fixture's
    /// items.
    /// </summary>
    bool Fill(QuestManagerInLobby lobby, string json) => QuestCatalogueLoader.Fill(lobby, json, Item, QuestManagerInLobby.FindIcon);

    /// <summary>
    /// Hides the fixture's Item because the loader needs an answer for unknown codes: null here
    /// makes it drop the reward. The added "|1|" puts the code in the form in which items are
    /// stored.
    /// </summary>
    new Game.items.ItemData? Item(string code) => Items.GetItemByString(code + "|1|");

    [Fact]
    public void The_games_quests_load_whole_with_their_texts_in_the_nine_languages()
    {
        var lobby = Lobby();
        // Cleared so that the empty log below speaks for this load alone.
        LogLines.Clear();
        Assert.True(Fill(lobby, File.ReadAllText(TestDatabase.FindInRepository("Content/item/QuestData.json"))));
        Assert.Empty(LogLines);
        Assert.All(lobby.fenlo_Quest_List, q => Assert.Equal(QuestType.Fenlo, q.questType));
        Assert.All(lobby.weekly_Quest_List, q => Assert.Equal(QuestType.Week, q.questType));
        Assert.All(lobby.adventure_Quest_List, q => Assert.Equal(QuestType.Adventure, q.questType));
        Assert.NotNull(lobby.fenlo_quest_combo);
        Assert.NotNull(lobby.weekly_quest_combo);

        // The battle pass's 30 levels (one free reward, two premium), the ten VIP tiers in rising order, seven login days.
        Assert.Equal(Enumerable.Range(1, 30), lobby.battle_pass_free!.goalList.Select(g => g.GOAL));
        Assert.Equal(Enumerable.Range(1, 30), lobby.battle_pass_paid!.goalList.Select(g => g.GOAL));
        Assert.All(lobby.battle_pass_free.goalList, g => Assert.Single(g.rewards));
        Assert.All(lobby.battle_pass_paid.goalList, g => Assert.Equal(2, g.rewards.Count));
        var tiers = lobby.VIP!.goalList.Select(g => g.GOAL).ToList();
        Assert.Equal(10, tiers.Count);
        // Sorting must change nothing, so the tiers have to stand in rising order in the catalogue
        // itself.
        Assert.Equal(tiers.Order(), tiers);
        Assert.Equal("diamond_purchase", QuestProperties.option[lobby.VIP.questPropertiesIndex]);
        Assert.Equal(7, lobby.bonusLogin!.goalList.Count);
        Assert.All(Enumerable.Range(1, 4), w => Assert.NotEmpty(lobby.BattlePassWeek(w)));

        // A quest's detail text is its key here. ToDictionary throws on a repeated key, so a text
        // defined twice fails the test as well.
        var texts = LanguageDatabase.BuiltIn.SelectMany(t => t.languageList).ToDictionary(e => e.key, e => e.language);
        // The reward tracks (battle pass, VIP and login bonus) are not among these, so their texts
        // are not checked.
        var all = lobby.fenlo_Quest_List.Concat(lobby.weekly_Quest_List).Concat(lobby.adventure_Quest_List).Append(lobby.fenlo_quest_combo!).Append(lobby.weekly_quest_combo!)
            .Concat(Enumerable.Range(1, 4).SelectMany(lobby.BattlePassWeek));
        foreach (var quest in all)
        {
            Assert.True(texts.TryGetValue(quest.questDetail, out var nine), $"No texts for \"{quest.questDetail}\".");
            Assert.All(nine, t => Assert.False(string.IsNullOrEmpty(t)));
            // The "[]" marker must be in all translations of a text or in none.
            Assert.All(nine, t => Assert.Equal(quest.questDetail.Contains("[]"), t.Contains("[]")));
            Assert.NotNull(quest.questIcon);
        }
    }

    [Fact]
    public void A_record_that_cannot_be_played_is_left_out_with_a_log_line_and_the_rest_loads()
    {
        // The defaults make a valid record, so a call spoils just the field it names.
        static string Quest(string counter = "kill_mon", string reset = "day", string goals = "[{\"goal\": 5}]") =>
            $"{{\"questName\": \"q\", \"questPropertiesIndex\": \"{counter}\", \"resetType\": \"{reset}\", \"goalList\": {goals}}}";
        // One more than the 30 quests a list may hold.
        var many = string.Join(",", Enumerable.Repeat(Quest(), 31));
        // Within this literal only double braces insert values; single ones are plain JSON. Of the
        // six fenlo records, the second to fourth are dropped whole (unknown counter, unknown
        // reset, no levels), while the fifth and sixth lose only their bad parts.
        var json = $$"""
        {
          "fenlo_Quest_List": [
            {{Quest()}}, {{Quest(counter: "kills")}}, {{Quest(reset: "yearly")}}, {{Quest(goals: "[]")}},
            {{Quest(goals: "[{\"goal\": -1}, {\"goal\": 3, \"rewards\": [{\"optionIndex\": \"Item\", \"itemData\": \"NOPE\"}, {\"optionIndex\": \"Gems\"}, {\"optionIndex\": \"Gold\", \"amount\": 0}]}]")}},
            {{Quest(goals: "[{\"goal\": 1, \"rewards\": [" + string.Join(",", Enumerable.Repeat("{\"optionIndex\": \"Item\", \"itemData\": \"IRON\"}", 4)) + "]}]")}}
          ],
          "weekly_Quest_List": [{{many}}],
          "fenlo_quest_combo": {{Quest(goals: "[" + string.Join(",", Enumerable.Range(1, 12).Select(g => $"{{\"goal\": {g}}}")) + "]")}}
        }
        """;
        var lobby = Lobby();
        Assert.True(Fill(lobby, json));

        Assert.Equal(3, lobby.fenlo_Quest_List.Count);
        // The fifth record has moved up to index 1, since three before it were dropped.
        var pruned = lobby.fenlo_Quest_List[1];
        Assert.Equal(3, Assert.Single(pruned.goalList).goal);
        // The level survives without rewards: an unknown item, an unknown kind and an amount of 0
        // are each left out.
        Assert.Empty(pruned.goalList[0].rewards);
        // Four item lines were given and three are kept, as many as a card has places for.
        Assert.Equal(3, lobby.fenlo_Quest_List[2].goalList[0].rewards.Count);
        Assert.Equal(QuestCatalogueLoader.MaxQuests, lobby.weekly_Quest_List.Count);
        Assert.Equal(QuestCatalogueLoader.MaxComboGoals, lobby.fenlo_quest_combo!.goalList.Count);
        foreach (var why in new[] { "\"kills\"", "\"yearly\"", "no level", "goal must be", "\"NOPE\"", "\"Gems\"", "amount of 1", "more than 3 item", "at most 30", "more than 10 goals" })
            Assert.Contains(LogLines, l => l.Contains(why));
        // Text that is not JSON fails the whole load, unlike bad records, which still return true.
        Assert.False(Fill(Lobby(), "not json"));
    }

    [Fact]
    public void A_stored_level_beyond_the_arrays_or_under_another_key_is_left_out_and_the_rest_restored()
    {
        using var w = new SignInWorld(new ScriptedSignIn(null));
        // Each list tests another limit: "45" lies past the array and "x" is no number, "9" is the
        // last combo index and "10" the first beyond it, and forty entries are more than the list
        // holds.
        SignInWorld.Wait(w.Operator.Reference("record/quest").SetValue(new Dictionary<string, object?>
        {
            ["lv_Fenlo"] = new Dictionary<string, object?> { ["3"] = 2, ["45"] = 7, ["x"] = 1 },
            ["lv_Combo_Week"] = new Dictionary<string, object?> { ["9"] = 1, ["10"] = 1 },
            ["lv_Adventure"] = Enumerable.Repeat(1, 40).ToList(),
        }));
        // Returns true although entries are skipped, so a damaged entry does not cost the player
        // the other levels.
        Assert.True(RecordReaders.ReadQuest(w.Read("record/quest"), Levels));
        Assert.Equal(2, Levels.lv_Fenlo[3]);
        // A total of 2 shows that neither the 7 nor the entry under "x" ended up at some other
        // index.
        Assert.Equal(2, Levels.lv_Fenlo.Sum());
        Assert.Equal((QuestManager.ListSize, 30), (Levels.lv_Adventure.Length, Levels.lv_Adventure.Sum()));
        Assert.Equal((QuestManager.ComboSize, 1), (Levels.lv_Combo_Week.Length, Levels.lv_Combo_Week.Sum()));
        Assert.Contains(w.LogLines, l => l.Contains("lv_Fenlo/45"));
    }
}
