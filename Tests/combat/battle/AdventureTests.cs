/*
 * Plays the adventure headless and checks each outcome against the battle's own tally, the
 * player's state in memory and the stored records. A test seeds records or alters the world's
 * content while AdventureWorld is built, then taps the gate, picks a chapter and steps the manual
 * clock until the result panel or another awaited state. The gate comes before the chapter,
 * because chapter buttons are looked up in the chapter window that the open map shows. Memory can
 * run ahead of storage, so stored values are mostly awaited before they are compared. The player,
 * the battle, the bag and the automatic switch are reached through statics, so each test builds
 * its own world and disposes it.
 */
using Game.combat.battle;
using Game.combat.world;
using Game.items;
using Game.player;
using Game.shell.startup;
using Game.shell.ui;
using Game.social.mail;
using Platform.Cloud.Database;
using Platform.Engine;
using Platform.UI.Events;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Tests.combat.battle;

/// <summary>The adventure from the lobby's world map through a battle to its result panel, headless, with what
/// lands in the player's records (the seeded player has 20 energy and 300 coins).</summary>
public class AdventureTests
{
    /// <summary>
    /// Reads the stored counter rather than a count in memory, so a caller waits for the writes
    /// first. The cast to int lets the result sit in a tuple beside plain int literals.
    /// </summary>
    static int Day(AdventureWorld w, string counter) => (int)w.Lobby.Read("counter/" + counter + "/0").AsLong();

    /// <summary>Every chapter of the first biome drops on every kill.</summary>
    static void AlwaysDrop(List<ContinentData> world) => world[0].BiomeDatas[0].Chapters.ForEach(c => c!.dropRate = 99);

    /// <summary>The first biome's monsters fall at the first blow.</summary>
    static void Frail(List<ContinentData> world)
    {
        foreach (var chapter in world[0].BiomeDatas[0].Chapters)
        {
            // The copy changes only hp, so the chapter's other scaling stays as the content has
            // it.
            chapter!.scale = chapter.scale with { hp = 0.0001 };
            // A wave may carry a scale of its own, which is cut as well so that it cannot leave
            // its monsters sturdy. A wave without one stays null instead of gaining a scale.
            foreach (var wave in chapter.monsterStages) wave.scale = wave.scale is { } s ? s with { hp = 0.0001 } : null;
        }
    }

    [Fact]
    public void The_first_biome_runs_from_the_world_map_to_the_result_panel_and_everything_it_paid_is_stored_and_kept()
    {
        // With drops assured, the number of items must equal the number of kills, which makes the
        // ten and ten below exact.
        using var w = new AdventureWorld(world: AlwaysDrop);
        Assert.True(w.TapGate());
        Assert.True(w.Map.Owner.Find(WorldMapLayout.ChapterWindow)!.ActiveSelf);
        var battle = w.Enter(0);
        // The entry's energy goes when the battle's scene starts loading, once.
        Assert.Equal(18, PlayerStatus.instance!.ENERGY);
        battle = w.PlayToResult();
        // What the kills paid lands with its writes.
        w.Lobby.Settle();

        Assert.False(battle.isDead);
        Assert.True(battle.IsEndOfBiome);
        var player = PlayerStatus.instance;
        var items = battle.ItemEarned.Select(i => i.itemCode).ToList();
        Assert.Equal(10, battle.statistic_Combat.kill);
        Assert.Equal(10, items.Count);
        Assert.True(battle.GoldEarned > 0 && battle.ExpEarned > 0 && player.LEVEL > 1);
        // The counters the quests read, and the progress: past the first biome, at the start of the next.
        w.Lobby.Landed("counter/damageDone/0", v => v.AsLong() > 0);
        // The 9 and the 1 add up to the 10 kills, so a boss goes into its own counter and not into
        // the monsters' as well. The 2 energy spent is the step from the seeded 20 to 18.
        Assert.Equal((9, 1, 2, 2), (Day(w, "kill_mon"), Day(w, "kill_boss"), Day(w, "won_chapter"), Day(w, "energy_spend")));
        w.Lobby.Landed("status/index_current_Biome", v => v.AsLong() == 1);
        Assert.Equal(0, w.Lobby.Read("status/index_current_Chapter").AsLong());
        // Ties storage to the result: the seeded 300 coins plus the gold the battle lists must be
        // the stored sum, so gold paid twice or left unlisted fails here.
        w.Lobby.Landed("status/coin", v => v.AsLong() == 300 + battle.GoldEarned);
        Assert.Equal((player.LEVEL, player.EXP, 18L), (w.Lobby.Read("status/level").AsLong(), w.Lobby.Read("status/exp").AsLong(), w.Lobby.Read("status/energy").AsLong()));
        var bag = CharacterInventory.inventorySlot.Where(s => s.itemData != null).Select(s => s.itemData!.itemCode).ToList();
        // Codes are compared without repeats, since two drops of one code need not take two slots.
        Assert.All(items.Distinct(), code => Assert.Contains(code, bag));
        // The counters of the result panel run to the totals.
        w.W.Runtime.RunFor(3);
        Assert.True(battle.statistic_Combat.DamageDeal > 0);
        // The text is grouped by the invariant culture, so 1234 gold must read "+1,234" whatever
        // the machine's locale.
        Assert.Equal("+" + battle.GoldEarned.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), battle.ResultOnEndCombat_GUI!.Find("Window/Content/Coin/Text")!.GetBehaviour<Platform.UI.Widgets.Text>()!.Content);
        Assert.False(CombatManager.autoCombat);

        // The numbers are copied out before the restart, and the player instance is fetched again
        // after it, so the last checks compare what was loaded with what was held before.
        var (level, exp, coin) = (player.LEVEL, player.EXP, player.COIN);
        w.BackToLobby();
        w.Restart();
        player = PlayerStatus.instance!;
        Assert.Equal((level, exp, coin, 1), (player.LEVEL, player.EXP, player.COIN, player.index_current_Biome));
        bag = CharacterInventory.inventorySlot.Where(s => s.itemData != null).Select(s => s.itemData!.itemCode).ToList();
        Assert.All(items.Distinct(), code => Assert.Contains(code, bag));
    }

    [Fact]
    public void A_drop_that_finds_the_bag_full_is_mailed_and_enters_the_mailbox_once_stored()
    {
        // Every slot of the bag is seeded as taken, so no drop finds an empty one and all ten must
        // go by mail.
        using var w = new AdventureWorld(r => r.Seed("item/inventorySlot", Enumerable.Repeat((object?)"SM0001|1|", CharacterInventory.BagSize).ToList()), AlwaysDrop);
        w.TapGate();
        w.Enter(0);
        var battle = w.PlayToResult();

        // Both this list and the mails' data are sorted ordinally before they are compared, so the
        // order in which the mails were stored does not matter.
        var dropped = battle.ItemEarned.Select(i => i.ItemToString()).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(10, dropped.Count);
        w.Lobby.Landed("mail", m => Tests.progression.LobbyWorld.LostItems(m) == 10);
        var mails = w.Lobby.LostItemMails();
        Assert.All(mails, m => Assert.Equal(MailData.LOST_ITEM, (int)m.Child("mailType").AsLong()));
        Assert.Equal(dropped, mails.Select(m => m.Child("mailData").AsString()).Order(StringComparer.Ordinal));
        // The mailbox's list in memory is awaited separately from the stored mails; only then can
        // the keys of the two be matched one to one.
        w.W.StepUntil(() => MailBoxWindow.mailList.Count(m => m.mailType == MailData.LOST_ITEM) == 10, "the mailbox's list");
        Assert.Equal(mails.Select(m => m.Key).Order(), MailBoxWindow.mailList.Where(m => m.mailType == MailData.LOST_ITEM).Select(m => m.mailKey).Order());
        // Shows that no drop pushed a seeded item out; an emptied slot would give null and fail
        // too.
        Assert.All(CharacterInventory.inventorySlot, s => Assert.Equal("SM0001", s.itemData?.itemCode));
    }

    [Fact]
    public void A_kills_pay_lands_whole_or_not_at_all()
    {
        using var w = new AdventureWorld(world: AlwaysDrop);
        w.TapGate();
        var battle = w.Enter(0);
        var player = PlayerStatus.instance!;
        // A tuple of copied values, so later changes to the player do not alter it.
        var before = (player.COIN, player.EXP, player.LEVEL);
        // Counts the filled slots afresh at each call, which lets the same function give the
        // figure before and after a kill.
        static int Bagged() => CharacterInventory.inventorySlot.Count(s => s.itemData != null);
        var bagged = Bagged();
        // The first kill's write fails: neither its drop, its EXP, its coins nor its counter land anywhere,
        // and the result lists none of them, saying why in the log.
        w.W.Player.InjectFailure(Tests.progression.LobbyWorld.User, DatabaseFault.Faulted);
        w.W.StepUntil(() => w.W.LogLines.Any(l => l.Contains(CombatManager.UnpaidKillLine, StringComparison.Ordinal)), "the first kill's failed pay");
        Assert.Contains(w.W.LogLines, l => l.Contains("Writing a kill's pay failed", StringComparison.Ordinal));
        Assert.Contains(w.W.LogLines, l => l.Contains(CombatManager.UnpaidKillLine + "its drop ", StringComparison.Ordinal));
        Assert.Empty(battle.ItemEarned);
        Assert.Equal((0L, 0L, 0L), (battle.GoldEarned, battle.ExpEarned, battle.ExpEarnedBeforeBonus));
        Assert.Equal(before, (player.COIN, player.EXP, player.LEVEL));
        Assert.Equal(bagged, Bagged());
        Assert.Equal((300L, 0), (w.Lobby.Read("status/coin").AsLong(), Day(w, "kill_mon")));
        // The next kill pays whole, in memory and stored alike, and the result lists what it paid.
        w.W.StepUntil(() => battle.killCountInChapter == 2 && !RecordChange.IsPending, "the second kill's pay");
        // Two monsters are dead by now but one item is listed: the failed kill still counts
        // towards the chapter, while its pay is neither listed nor made up for later. The stored
        // kill counter is 1 for the same reason.
        Assert.Single(battle.ItemEarned);
        Assert.Equal(player.COIN - 300, battle.GoldEarned);
        w.Lobby.Landed("counter/kill_mon/0", v => v.AsLong() == 1);
        Assert.Equal(bagged + 1, Bagged());
        Assert.True(player.COIN > 300);
        // EXP and level are compared as a pair, because a kill that raises the level may be seen
        // in either number.
        Assert.NotEqual((before.EXP, before.LEVEL), (player.EXP, player.LEVEL));
        Assert.Equal((player.COIN, player.EXP, (long)player.LEVEL), (w.Lobby.Read("status/coin").AsLong(), w.Lobby.Read("status/exp").AsLong(), w.Lobby.Read("status/level").AsLong()));
    }

    [Fact]
    public void The_hero_falling_ends_the_battle_with_what_it_earned_and_moves_no_progress()
    {
        using var w = new AdventureWorld(world: c =>
        {
            // The first monster shoots from afar, outlasts the hero, and its first shot fells it.
            var first = c[0].BiomeDatas[0].Chapters[0]!;
            // The hp keeps the monster standing through the hero's blows, and the attack makes one
            // hit enough. Only the first chapter is changed, as the battle never gets past it.
            first.scale = first.scale with { hp = 100, attack = 5000 };
            first.monsterStages[0].unit = "Meadow Spirit";
        });
        w.TapGate();
        w.Enter(0);
        var battle = w.PlayToResult();

        // The battle is over but the biome is not: a fall sets the end of combat without the end
        // of the biome, and the unmoved progress below goes with that.
        Assert.True(battle.isDead && battle.IsEndCombat && !battle.IsEndOfBiome);
        Assert.True(PlayerStatus.instance!.combat!.isDead);
        // The shot took the hero below 0; the readout stops at 0, as the arenas' does.
        Assert.True(PlayerStatus.instance._hp_p < 0);
        Assert.Equal(("0", 0f), (battle.Text_Hp!.Content, battle.Slider_Hp!.Value));
        Assert.Equal(1, GameCounter.instance!.current_Biome);
        // The records below are expected to stay at 0, so there is nothing to await; a second of
        // play gives a wrong write the chance to show.
        w.W.Runtime.RunFor(1);
        Assert.Equal(0, w.Lobby.Read("status/index_current_Biome").AsLong());
        Assert.Equal(0, w.Lobby.Read("counter/won_chapter/0").AsLong());
        Assert.False(battle.backToLobbyObject!.ActiveSelf);
    }

    /// <summary>
    /// Each battle takes 2 energy. From 4 come two battles and 0 left, from 5 two battles and 1
    /// left, and from 3 a single battle, since the remaining 1 cannot pay for another.
    /// </summary>
    [Theory]
    [InlineData(4, 2, 0)]
    [InlineData(5, 2, 1)]
    [InlineData(3, 1, 1)]
    public void Auto_combat_starts_the_biome_again_taking_the_entry_once_a_battle_until_the_energy_runs_out(int energy, int battles, int left)
    {
        using var w = new AdventureWorld(r => r.Seed("status/energy", energy), Frail);
        w.TapGate();
        CombatManager.autoCombat = true;
        var battle = w.Enter(0);
        // Runs once for each restart, one fewer than the battles: once for 4 or 5 energy and not
        // at all for 3.
        for (var i = 1; i < battles; i++)
        {
            // The biome ends, and 3 s later the same biome loads again from its first chapter.
            w.W.Runtime.ManualFrameTime = 1f / 30f;
            // The old battle's end is awaited first, so that the wait after it cannot return the
            // battle that is just finishing.
            w.W.StepUntil(() => !battle.IsAlive, "the automatic restart");
            battle = w.WaitForBattle();
            Assert.Equal(0, WorldMap.saveSelectedChapter);
        }
        // Only the last battle stays on its result panel; had it restarted again, this call would
        // fail because its battle was gone.
        battle = w.PlayToResult();
        w.W.Runtime.Step();

        Assert.Equal(left, PlayerStatus.instance!.ENERGY);
        w.Lobby.Landed("status/energy", v => v.AsLong() == left);
        Assert.Equal(2 * battles, Day(w, "energy_spend"));
        // The test switched this on, so finding it off shows that running out of energy ends
        // automatic play.
        Assert.False(CombatManager.autoCombat);
    }

    [Theory]
    // (progress: biome, chapter) -> the biome shown and its chapters: C complete, N the one to play, L locked
    [InlineData(0, 0, 0, "NLL")]
    [InlineData(1, 3, 1, "CCCNLL")]
    [InlineData(12, 0, 11, "CCCCCCCCCCCC")]
    public void The_world_map_opens_on_the_biome_being_played_with_its_chapters_locked_by_progress(int biome, int chapter, int shown, string chapters)
    {
        using var w = new AdventureWorld(r =>
        {
            r.Seed("status/index_current_Biome", biome);
            r.Seed("status/index_current_Chapter", chapter);
        });
        Assert.True(w.TapGate());
        w.W.Runtime.RunFor(0.5);

        // Progress may point past the biome that is shown: with progress 12 the map opens on index
        // 11, with all its chapters complete.
        Assert.Same(WorldContent.Continents[0].BiomeDatas[shown], WorldMap.saveSelectedBiome);
        // Joining the letters runs the selection, so the check inside it is made once for each
        // chapter.
        var looks = string.Concat(Enumerable.Range(0, chapters.Length).Select(c =>
        {
            var button = w.ChapterButton(c);
            var sprite = button.GetBehaviour<Image>()!.Sprite;
            // Only the locked and complete sprites are recognised; any other sprite counts as the
            // chapter to play.
            var look = sprite == w.Map.lock_chapter ? 'L' : sprite == w.Map.complete_chapter ? 'C' : 'N';
            Assert.Equal(look != 'L', button.Interactable);
            return look;
        }));
        Assert.Equal(chapters, looks);
        // The flag marks the chapter to play, so it must be hidden when the row has no N, as in
        // the last case.
        Assert.Equal(chapters.Contains('N'), w.Map.chapterFlag!.Owner.ActiveSelf);
        // On the continent view the biomes beyond the player's progress are locked.
        var land = w.Map.worldmap_content!.Owner.Find("Continent")!;
        for (var i = 0; i < WorldContent.Continents[0].BiomeDatas.Count; i++)
        {
            // The objects are numbered from 1 and the biomes from 0. With progress 1, "biome1" and
            // "biome2" are open and "biome3" onwards are locked.
            var button = land.Find("biome" + (i + 1))!;
            Assert.Equal(i > biome, button.Find("lock_ico")!.ActiveSelf);
            Assert.Equal(i <= biome, button.GetBehaviour<Button>()!.Interactable);
        }
        w.Map.CloseWindow();
        Assert.False(WindowsBase.isOpen);
        Assert.True(Game.lobby.LobbyHud.Find("Canvas GUI Lobby/Panel")!.ActiveSelf);
    }

    [Fact]
    public void An_entry_without_the_energy_or_while_a_scene_change_runs_costs_nothing()
    {
        using var w = new AdventureWorld(r => r.Seed("status/energy", 1));
        w.TapGate();
        // The button is invoked directly, because Enter would go on to wait for a battle that must
        // not begin.
        w.ChapterButton(0).OnClick.Invoke();
        Assert.Equal("Need 2 energy to go to combat", w.W.MessageText);
        Assert.False(WindowsBase.isOpen);
        w.W.Runtime.RunFor(1);
        Assert.Equal((1, "4_Lobby"), (PlayerStatus.instance!.ENERGY, w.W.Scene));

        // Enough for three entries, so the refusal that follows cannot come from a lack of energy.
        PlayerStatus.instance.ENERGY = 6;
        Warning_Window.warning!.Owner.Find(Warning_Window.PlainPanel)!.SetActive(false);
        w.TapGate();
        w.ChapterButton(0).OnClick.Invoke();
        // Another scene change is under way when the walk-off ends: the battle cannot load, and takes nothing.
        AdventureTransition.instance!.isLoading = true;
        w.W.Runtime.RunFor(1);
        Assert.Equal((6, "4_Lobby"), (PlayerStatus.instance.ENERGY, w.W.Scene));
        Assert.Equal(0, w.Lobby.Read("counter/energy_spend/0").AsLong());
        AdventureTransition.instance.isLoading = false;
    }

    [Fact]
    public void A_paused_battle_is_left_from_its_pause_panel_whose_shade_covers_the_huds_own_way_back()
    {
        using var w = new AdventureWorld();
        w.TapGate();
        var battle = w.Enter(0);
        // The transition's panel takes every tap until it has faded out.
        w.W.Runtime.RunFor(3);
        // Clicks the middle of an element through the real pointer input and returns the object
        // the event system reports as clicked, or null when none is. What covers the element
        // therefore counts, unlike when a button's event is invoked directly.
        SceneObject? Tap(string path)
        {
            var r = ((RectTransform)SceneObject.FindByPath(path)!.Transform).ScreenRect;
            SceneObject? reached = null;
            void Take(SceneObject o) => reached = o;
            EventSystem.Clicked += Take;
            try
            {
                // One frame with the button down, one with it released, which completes the click,
                // and one more at rest before the next tap.
                foreach (var down in new[] { true, false, false })
                {
                    Platform.Input.InputState.BeginFrame();
                    Platform.Input.InputState.SetPointer(new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
                    Platform.Input.InputState.SetButton(Platform.Input.PointerButton.Left, down);
                    w.W.Runtime.Step();
                }
            }
            finally
            {
                // The event is static, so a handler left on it would outlive this tap.
                EventSystem.Clicked -= Take;
            }
            return reached;
        }
        const string hud = CombatScene.HudName + "/";
        try
        {
            Assert.Equal("Pause", Tap(hud + "Switches/Pause")?.Name);
            Assert.True(PauseCombat.instance!.pause);
            // The button is there, but the open pause panel lies over it, so the tap reports no
            // click and the scene stays the battle's.
            Assert.Null(Tap(hud + "Back To Lobby"));
            Assert.Equal(CombatManager.SceneName, w.W.Scene);
            Assert.Equal("Back To Lobby", Tap(hud + "Pause Panel/Window/Content/Back To Lobby")?.Name);
            Assert.False(PauseCombat.instance!.pause);
            w.W.StepUntil(() => w.W.Scene == "4_Lobby" && !battle.IsAlive, "the lobby");
        }
        finally
        {
            // The input state is static too; without the reset the pointer's last position would
            // carry over into later tests.
            Platform.Input.InputState.Reset();
        }
    }
}
