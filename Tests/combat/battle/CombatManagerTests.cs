/*
 * Runs one battle controller through a chapter of two waves and checks its rewards, drops, wave
 * spawns, pausing, energy saver and skill switches. The constructor builds the biome and item
 * pool, but nothing is fought until a test calls Begin, which places the hero, hands the
 * controller its biome, camera and spawn point, and runs the first frames. From there a test
 * writes state by hand (map position, hit points, a scripted roll), advances frames or simulated
 * seconds and reads the controller back. Some state is static, such as the selected chapter and
 * the clock's frame rates, so it is set in the constructor or put back in Dispose.
 */
using System.Numerics;
using Game.combat.attacks;
using Game.combat.battle;
using Game.combat.content;
using Game.combat.map;
using Game.combat.skills;
using Game.combat.units;
using Game.combat.world;
using Game.items;
using Game.player;
using Game.progression.quests;
using Game.shell.rewards;
using Platform.Data;
using Platform.Engine;
using Platform.Rendering;
using Platform.World2D;

namespace Tests.combat.battle;

/// <summary>The battle controller's rules one at a time, on a biome of one chapter (a slime, then a mini-boss
/// golem) with a hero of the player's status.</summary>
public class CombatManagerTests : CombatWorld
{
    readonly BiomeData biome;
    readonly Chapter chapter;
    readonly ItemPoolManager pool;
    /// <summary>
    /// Null until Begin has run; tests that use it must call Begin first.
    /// </summary>
    CharacterCombat? hero;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the chapter can be changed
    /// freely by a test without reaching the next one.
    /// </summary>
    public CombatManagerTests()
    {
        // Distances add up from wave to wave: the slime comes at map position 3, the golem 4
        // further on, at 7.
        chapter = new Chapter
        {
            monsterStages = [new MonsterStage { unit = "Meadow Slime", distance = 3 }, new MonsterStage { unit = "Meadow Golem", distance = 4, tag = UnitFactory.MiniBossTag }],
        };
        biome = new BiomeData { biomeName = "Test", Chapters = [chapter] };
        pool = new SceneObject("ItemPoolManager").AddBehaviour<ItemPoolManager>(p => p.itemPoolData = new ItemPool
        {
            itemList = [new ItemData { itemCode = "IRON", canStack = true, itemIcon = Sprite.Whole(Texture.WhitePixel, "IRON") }],
        });
        // The selection is static, so a chapter reached in another test would otherwise be the one
        // this battle starts in.
        WorldMap.saveSelectedChapter = 0;
    }

    public override void Dispose()
    {
        // These are statics that outlive the test object. The energy saver lowers the frame rates,
        // and a test that fails while it is on never reaches its own switch back.
        AdventureChoice.Forget();
        Clock.TargetFrameRate = 60;
        Clock.RenderFrameInterval = 0;
        base.Dispose();
    }

    /// <summary>The adventure begins: the hero at 0, the biome's map from its template, the controller started.</summary>
    MapController Begin(Action<CharacterStatusBase>? heroStats = null)
    {
        // With no heroStats the hero keeps the values that Unit gives. The player flag makes the
        // status a PlayerStatus, which is why callers may cast to it.
        hero = Unit("Hero", Team.Team1, 0, s => heroStats?.Invoke(s), player: true);
        Manager.biomeCombat = biome;
        Manager.map_camera = MainCamera.Transform;
        var spawn = new SceneObject("Spawn");
        spawn.Transform.Position = new Vector3(8, 0, 0);
        Manager.spawnpoint = spawn.Transform;
        // The controller's inputs must be in place before these frames, because they start it and
        // bring up the MapController returned below.
        Frames(2);
        // With one entry in the table, a successful drop can only be iron. Its amount is 3, yet
        // the drop tests expect a count of 1 for each kill.
        chapter.itemDrop = new RandomData { randomList = [new Reward { itemData = pool.itemPoolData!.itemList[0], amount = 3, randomValue = 1 }] };
        return MapController.instance!;
    }

    /// <summary>
    /// The level factors are 1.4 at level 35, 0.5 at 350 and, at 473, 1.5 - 1.351 = 0.149, which
    /// the floor lifts to 0.15. The factor is only part of the formula: 10 EXP at 1.4 pays 23, not
    /// 14. A monster worth nothing pays nothing, even with a coin bonus of 50.
    /// </summary>
    [Theory]
    // dropExp, dropCoin, level, coin bonus -> EXP, coins: the level factor 1.5 - level / 350, never below 0.15.
    [InlineData(10, 5, 35, 20, 23, 16)]
    [InlineData(10, 5, 1, 0, 25, 14)]
    [InlineData(10, 5, 350, 0, 8, 5)]
    [InlineData(10, 5, 473, 0, 2, 1)]
    [InlineData(0, 0, 10, 50, 0, 0)]
    public void A_kill_pays_by_the_players_level_and_coin_bonus(int dropExp, int dropCoin, int level, float bonus, int exp, int coins) =>
        Assert.Equal((exp, coins), (KillReward.Exp(dropExp, level), KillReward.Coin(dropCoin, level, bonus)));

    /// <summary>
    /// The comparison includes equality, so a rate of 0 still drops on a roll of 0, and 5 drops on
    /// 5 but not on 6.
    /// </summary>
    [Theory]
    // the chapter's drop rate, the roll: a kill drops when the rate is at least the roll.
    [InlineData(0, 0, true)]
    [InlineData(0, 1, false)]
    [InlineData(5, 5, true)]
    [InlineData(5, 6, false)]
    [InlineData(99, 99, true)]
    public void A_kill_drops_when_the_chapters_rate_reaches_the_roll(float rate, int roll, bool drops)
    {
        Begin();
        chapter.dropRate = rate;
        // Scripted after Begin and right before the drop, so no frame runs in between that could
        // use up the roll.
        CombatRandom.Script(roll);
        Manager.DropItem(Vector3.Zero);
        Assert.Equal(drops ? 1 : 0, Manager.ItemEarned.Count);
        if (drops) Assert.Equal(1, Manager.ItemEarned[0].COUNT);
    }

    [Fact]
    public void In_the_energy_saver_a_drop_pays_the_same_piece_without_its_icon_and_is_still_listed()
    {
        Begin();
        // A rate of 99 against the scripted roll of 0 makes both drops certain, leaving the saver
        // mode as the only difference between them.
        chapter.dropRate = 99;
        Manager.ItemDrop_template = SceneObject.CreateTemplate("Drop Icon");
        Manager.TurnOnSaverMode();
        CombatRandom.Script(0);
        Manager.DropItem(Vector3.Zero);
        Assert.Equal(1, Manager.ItemEarned.Single().COUNT);
        // An icon would be a clone of the template, hence the name looked up here.
        Assert.Null(SceneObject.FindByPath("Drop Icon(Clone)"));
        // The same drop with the saver off must produce the icon; this shows that the null above
        // came from the mode and not from a template that never works.
        Manager.TurnOffSaverMode();
        CombatRandom.Script(0);
        Manager.DropItem(Vector3.Zero);
        Assert.NotNull(SceneObject.FindByPath("Drop Icon(Clone)"));
        // IRON can stack, but a second drop must not turn the first entry into a count of 2.
        Assert.All(Manager.ItemEarned, i => Assert.Equal(1, i.COUNT));
    }

    [Fact]
    public void A_chapter_without_a_drop_table_says_so_and_still_pays_the_kill()
    {
        Begin();
        // Begin fills the drop table, so it has to be taken away afterwards. DropItem must then
        // warn and return normally, with nothing added to the earned list.
        chapter.itemDrop = null;
        Manager.DropItem(Vector3.Zero);
        Assert.Contains(Warnings, l => l.Contains(CombatManager.MissingDropWarning + "0", StringComparison.Ordinal));
        Assert.Empty(Manager.ItemEarned);
    }

    [Fact]
    public void Waves_spawn_as_the_map_passes_their_distances_and_a_boss_wave_warns_two_units_early()
    {
        var map = Begin();
        var warning = new SceneObject("Warning Boss");
        warning.SetActive(false);
        Manager.warnning_Boss = warning;
        // The map is stopped so that the positions written below, rather than its own scrolling,
        // carry it past the thresholds.
        map.speed = 0;
        map.position = 2.9f;
        Frames(1);
        // Stage -1 means that no wave has spawned yet; the index moves to 0 with the first one.
        Assert.Equal(-1, Manager.current_stage);
        map.position = 3;
        Frames(1);
        Assert.Equal(0, Manager.current_stage);
        Assert.Equal("meadow slime", Manager.nextMonster);
        // On the frame of a spawn nextMonster still names the wave just spawned. It takes one more
        // frame for the controller to look up the following wave.
        Frames(1);
        // The golem comes 4 units after the slime's spawn point: its warning from 5, itself at 7.
        Assert.Equal(("meadow golem", 7f), (Manager.nextMonster, Manager.nextSpawnPosition));
        // The warning is due at 7 - 2 = 5, so 4.9 must leave it hidden and 5 must show it, while
        // the stage stays at 0 until the map reaches 7.
        map.position = 4.9f;
        Frames(1);
        Assert.False(warning.ActiveSelf);
        map.position = 5;
        Frames(1);
        Assert.True(warning.ActiveSelf);
        Assert.Equal(0, Manager.current_stage);
        map.position = 7;
        Frames(1);
        Assert.Equal(1, Manager.current_stage);
        // Spawned bodies join the scrolling list in the order of their waves.
        Assert.Equal(["Meadow Slime(Clone)", "Meadow Golem(Clone)"], Manager.slideWithMapObject.Select(o => o.Name));
    }

    [Fact]
    public void Killing_the_chapters_waves_wins_it_and_a_mini_boss_counts_as_a_monster()
    {
        // A hero this weak leaves the monsters alive for the test to fell by hand.
        var map = Begin(s => (s.attack, s.attackRange) = (1, 1));
        var counter = new SceneObject("Counter").AddBehaviour<GameCounter>(c => c.isPlayer = true);
        map.speed = 0;
        // Position 7 is past both thresholds, but the waves still come one after the other: a
        // frame to spawn the slime, one to look up the golem, one to spawn it.
        map.position = 7;
        Frames(3);
        // A copy, so that the loop below does not walk the controller's live list while the deaths
        // are being handled.
        var monsters = Manager.team2_alife.ToList();
        Assert.Equal(2, monsters.Count);
        foreach (var m in monsters)
        {
            // Setting the hit points alone kills nobody; CheckCharacterIsDead turns the zero into
            // a death and its rewards.
            m.characterStatus!._hp_p = 0;
            m.CheckCharacterIsDead();
        }
        // The golem carries the mini-boss tag, and it still goes to kill_mon, leaving kill_boss at
        // 0.
        Assert.Equal((2, 0), (counter.kill_mon[0], counter.kill_boss[0]));
        // The only chapter was the last: the biome ends, with no won chapter counted.
        Assert.True(Manager.IsEndOfBiome);
        Assert.Equal(0, counter.won_chapter[0]);
        Assert.Equal(1, PlayerStatus.instance!.index_current_Biome);
        Assert.True(Manager.GoldEarned > 0 && Manager.ExpEarned > 0);
        Seconds(2.1);
        Assert.True(Manager.IsEndCombat);
    }

    [Fact]
    public void The_developer_panels_clear_all_starts_the_biome_over_and_fells_every_monster_present_the_golem_too()
    {
        var map = Begin(s => (s.attack, s.attackRange) = (1, 1));
        map.speed = 0;
        map.position = 7;
        Frames(3);
        var monsters = Manager.team2_alife.ToList();
        Assert.Equal(2, monsters.Count);
        // The panel knows no controller of its own; it reaches the battle through this callback,
        // so the reset is wired up here.
        var panel = new SceneObject("Panel").AddBehaviour<Game.combat.dev.Combat_Development>(d => d.onResetChapter = Manager.ResetToFirstChapter);
        panel.ResetToChapter_1();
        Assert.All(monsters, m => Assert.True(m.isDead));
        // Stage -1 is the value from before the first wave, so the waves will spawn again from the
        // start.
        Assert.Equal((0, -1), (WorldMap.saveSelectedChapter, Manager.current_stage));
        // The kills count from the fresh start, so the felled waves do not win the chapter.
        Assert.False(Manager.IsEndOfBiome);
    }

    [Fact]
    public void While_paused_the_battle_freezes_and_after_it_the_map_eases_back_to_its_speed()
    {
        var map = Begin();
        var pause = new SceneObject("Pause").AddBehaviour<PauseCombat>();
        Frames(1);
        pause.Pause();
        // The map's own step of this frame still runs at the speed it had.
        Frames(1);
        // Recorded only after the frame above, since that frame may still move things.
        var at = hero!.Transform.Position;
        var position = map.position;
        Seconds(1);
        Assert.Equal((0f, 0f), (map.speed, hero.animator!.Speed));
        Assert.Equal(at, hero.Transform.Position);
        Assert.Equal(position, map.position);
        pause.Resume();
        // One time constant after a start from 0 gives 1.5 × (1 - 1/e), about 0.95, in the middle
        // of the range checked.
        Seconds(0.35);
        // No enemy yet: towards 1.5 with a time constant of 0.35 s.
        Assert.InRange(map.speed, 0.9f, 1.0f);
    }

    [Fact]
    public void The_scrolling_list_drops_every_destroyed_object_and_moves_the_rest_with_the_map()
    {
        var map = Begin();
        map.speed = 1;
        var objects = Enumerable.Range(0, 4).Select(i => new SceneObject("Body " + i)).ToList();
        Manager.slideWithMapObject.AddRange(objects);
        // The first and third of four are destroyed, so each has a survivor right after it. A
        // removal that skipped the element behind it would leave a survivor unmoved.
        SceneObject.Destroy(objects[0]);
        SceneObject.Destroy(objects[2]);
        Frames(1);
        var x = objects[3].Transform.Position.X;
        Frames(1);
        Assert.DoesNotContain(objects[0], Manager.slideWithMapObject);
        Assert.DoesNotContain(objects[2], Manager.slideWithMapObject);
        // Bodies move left by 2.5 units a second for each unit of map speed. The speed starts at 1
        // and eases towards 1.5, so bounds of 0.9 and 1.6 contain it; at 60 frames a second that
        // is a step of 0.0375 to 0.067.
        Assert.InRange(objects[3].Transform.Position.X - x, -2.5f * 1.6f * Clock.DeltaTime, -2.5f * 0.9f * Clock.DeltaTime);
        // Both survivors began at the same place, so equal positions show that neither was skipped
        // or moved twice.
        Assert.Equal(objects[1].Transform.Position.X, objects[3].Transform.Position.X);
    }

    [Fact]
    public void The_heros_fall_ends_the_battle_even_without_a_map()
    {
        Begin();
        SceneObject.Destroy(MapController.instance!.Owner);
        Frames(1);
        // The hero's hit points are refilled during the first second of a battle, so the zero
        // below would not last if it were set earlier.
        Seconds(1.1);
        PlayerStatus.instance!._hp_p = 0;
        hero!.CheckCharacterIsDead();
        Frames(1);
        Assert.True(Manager.isDead && Manager.IsEndCombat);
    }

    [Fact]
    public void The_energy_saver_shows_its_plain_screen_and_gives_the_battle_back()
    {
        Begin();
        var screen = Platform.UI.Widgets.UiFactory.Canvas("Saver");
        var root = Platform.UI.Widgets.UiFactory.Element("Root", screen.Owner);
        // Builds the labels that the saver screen is written to. A path such as "Battery/Text"
        // gets a "Battery" element under the root, reused if it is already there, with a label
        // "Text" inside; a plain name such as "Time" becomes a label right under the root.
        foreach (var part in new[] { "Battery/Text", "Energy/Text", "Time", "Chapter", "Status", "OutOfEnegry", "YouDead" })
        {
            var parent = part.Contains('/') ? root.Owner.Find(part[..part.IndexOf('/')]) ?? Platform.UI.Widgets.UiFactory.Element(part[..part.IndexOf('/')], root.Owner).Owner : root.Owner;
            Platform.UI.Widgets.UiFactory.Label(parent, part[(part.LastIndexOf('/') + 1)..], "");
        }
        Manager.saveModeCamera = screen;
        // Hidden beforehand, as the controller shows and hides the screen itself.
        screen.Owner.SetActive(false);
        Manager.enegrySaverEnable = true;
        Manager.TurnOnSaverMode();
        Frames(1);
        Assert.Equal((30, 30), (Clock.TargetFrameRate, Clock.RenderFrameInterval));
        Assert.False(MainCamera.Owner.ActiveSelf);
        // The map and the hero's sprites are switched off as well as the camera, so the scene
        // behind the plain screen is not drawn.
        Assert.False(MapController.instance!.Owner.ActiveSelf);
        Assert.All(hero!.spriteRenderList, r => Assert.False(r.Enabled));
        Assert.Equal("Chapter 1 - 1", Text(root.Owner, "Chapter"));
        Assert.StartsWith("Level : ", Text(root.Owner, "Status"));
        Manager.TurnOffSaverMode();
        Assert.Equal((60, 0), (Clock.TargetFrameRate, Clock.RenderFrameInterval));
        Assert.True(MainCamera.Owner.ActiveSelf);
        Assert.False(screen.Owner.ActiveSelf);
    }

    /// <summary>
    /// A path that does not exist, or an object without a Text, ends the test with a null reference
    /// instead of returning an empty string.
    /// </summary>
    static string Text(SceneObject root, string path) => root.Find(path)!.GetBehaviour<Platform.UI.Widgets.Text>()!.Content;

    [Theory]
    [InlineData(9, 5, "9:5")]
    [InlineData(23, 59, "23:59")]
    [InlineData(0, 0, "0:0")]
    public void The_saver_clock_has_no_leading_zeros(int hour, int minute, string shown) =>
        Assert.Equal(shown, CombatManager.ClockText(new DateTime(2024, 1, 1, hour, minute, 0)));

    /// <summary>
    /// The fraction is cut, not rounded: 0.456 shows 45% where rounding would give 46%, and 0.009
    /// shows 0% rather than 1%.
    /// </summary>
    [Theory]
    [InlineData(0.456f, "45%")]
    [InlineData(1f, "100%")]
    [InlineData(0.009f, "0%")]
    public void The_saver_battery_is_a_whole_percent_cut_down(float level, string shown) => Assert.Equal(shown, CombatManager.BatteryText(level));

    [Fact]
    public void The_switches_show_from_level_five_and_auto_skill_asks_for_a_vip_level()
    {
        // Level 4 is the last level without the switches; the change to 5 below is picked up by
        // the next frame.
        Begin(s => ((PlayerStatus)s).level_p = 4);
        var counter = new SceneObject("Counter").AddBehaviour<GameCounter>(c => c.isPlayer = true);
        var alert = new SceneObject("Alert");
        alert.SetActive(false);
        (Manager.autoCombatButton, Manager.enegrySaverButton, Manager.autoSkillAlert) = (new SceneObject("Auto"), new SceneObject("Saver"), alert);
        Frames(1);
        Assert.False(Manager.autoCombatButton.ActiveSelf || Manager.enegrySaverButton.ActiveSelf);
        PlayerStatus.instance!.level_p = 5;
        Frames(1);
        Assert.True(Manager.autoCombatButton.ActiveSelf && Manager.enegrySaverButton.ActiveSelf);

        // Without a VIP level the tick only raises the alert and leaves auto skill off.
        Manager.OnAutoSkillTick();
        Assert.True(alert.ActiveSelf);
        Assert.False(CombatManager.isAutoSkill);
        counter.currentVIP_level = 1;
        // The tick passes the setting on to this unit, so it must be known before the switch is
        // turned on.
        Manager.playerCombat = hero;
        Manager.OnAutoSkillTick();
        Assert.True(CombatManager.isAutoSkill && hero!.isAutoSkill);
        // The same call toggles back. It also leaves the static flag off for the tests that
        // follow.
        Manager.OnAutoSkillTick();
        Assert.False(CombatManager.isAutoSkill);
    }

    [Fact]
    public void The_battle_slots_the_heros_skills_with_their_levels_and_shows_auto_skill_only_with_one()
    {
        // Skill 2 has level 3, and slot 1 holds skill 2; a slot of -1 is empty.
        Begin(s => (((PlayerStatus)s).abilitySkillLevel_0, ((PlayerStatus)s).UseSlot_Skill_0) = ([0, 0, 3, 0, 0, 0, 0, 0, 0], [-1, 2, -1, -1]));
        // The class comes from the worn weapon; this hero wears none.
        PlayerStatus.instance!.classPlayer = WeaponClass.Sword;
        var slots = new SceneObject("Battle Skills").AddBehaviour<BattleSkills>();
        // Its start fills the slots from the player's own skills; the test deals them afterwards.
        Frames(1);
        var button = new SceneObject("Auto Skill");
        Manager.autoSkillButton = button;
        // The cooldown of 9 is there to be overwritten: slotting a skill must bring it to 0.
        var skills = Enumerable.Range(0, 4).Select(i => (SkillData?)new SkillData
        {
            abilityActionDatas = new AbilityActionData { coolDownTimer = 9, skillLevelList = [new(), new(), new()] },
        }).ToList();
        slots.SetupAbilityActionData([-1, -1, -1, -1], skills);
        Frames(1);
        Assert.False(button.ActiveSelf);
        Assert.All(slots.SetAbilityActionDatas, Assert.Null);
        slots.SetupAbilityActionData([-1, 2, -1, -1], skills);
        Frames(1);
        Assert.True(button.ActiveSelf);
        // The slot holds the skill's own data object, not a copy, with the level 3 taken from the
        // player's list.
        Assert.Same(skills[2]!.abilityActionDatas, slots.SetAbilityActionDatas[1]);
        Assert.Equal((0f, 3), (slots.SetAbilityActionDatas[1]!.coolDownTimer, slots.SetAbilityActionDatas[1]!.skillLevel));
    }

    [Fact]
    public void The_heros_bar_is_full_for_the_first_second_whatever_happened_as_the_scene_loaded()
    {
        Begin();
        var player = PlayerStatus.instance!;
        // Begin has run only a few frames, so this damage falls within the first second and the
        // next frame refills it. The same damage a second later has to stay.
        player._hp_p = 1;
        Frames(1);
        Assert.Equal(player.GetMaxHp(), player._hp_p);
        Seconds(1);
        player._hp_p = 1;
        Frames(1);
        Assert.Equal(1, player._hp_p);
    }
}
