/*
 * Steps arena fights frame by frame and checks what the manager does at set-up, during the
 * opening, while a unit casts, when a side falls and when a win is paid. A test puts its fighters
 * on the field, with a holder for the rival's record where the fight should start, then advances
 * time and reads the manager, the units or the result panels. A frame lasts an eighth of a second,
 * so set-up comes at frame 2 and the opening ends after frame 16. Player, window selections and
 * inventory are shared state that the tests fill or read directly.
 */
using Game.battle_modes.arena;
using Game.battle_modes.dailyboss;
using Game.battle_modes.soultower;
using Game.combat.skills;
using Game.combat.units;
using Game.items;
using Game.player;
using Game.progression.quests;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Tests.battle_modes.arena;

public class ArenaManagerTests : ArenaWorld
{
    [Fact]
    public void The_fight_is_set_up_on_copies_at_a_quarter_second_and_nobody_moves_before_two_seconds()
    {
        (Player.STR_p, Player.s_attack, Player.classPlayer) = (40, 500, WeaponClass.Archer);
        // The holder's numbers differ from the player's (STR 7 against 40), so the checks below
        // show whose record reached which fighter.
        Holder(s => (s.STR_p, s.s_maxHp, s.classPlayer) = (7, 3000, WeaponClass.Mage));
        var fighter = Fighter();
        var rival = Character("Rival", Team.Team2, 4, inactive: true);
        Arena.team2_alife.Add(rival);

        // One frame is 0.125 s, short of the quarter second; the second frame reaches it, sets the
        // fight up and switches the inactive rival on.
        Frames(1);
        Assert.False(Arena.isSetup);
        Assert.False(rival.Owner.ActiveSelf);
        Frames(1);
        Assert.True(Arena.isSetup);
        var mine = fighter.GetBehaviour<PlayerStatus>()!;
        Assert.NotSame(Player, mine);
        Assert.Equal((40, 500, false), (mine.GetSTR(), mine.s_attack, mine.isPlayer));
        // The class travels with the copied record into the animator on the fighter's first child:
        // 1 is the value for the Archer set on the player above.
        Assert.Equal(1, fighter.Owner.GetChild(0).GetBehaviour<Platform.World2D.Animator>()!.GetInteger("Class"));
        Assert.True(rival.Owner.ActiveSelf);
        var theirs = rival.GetBehaviour<PlayerStatus>()!;
        Assert.Equal(("Rival", 7, 3000), (theirs.characterName, theirs.GetSTR(), theirs.s_maxHp));
        Assert.True(fighter.GetBehaviour<AutoSkillUsePVP>()!.startAutoSkill && rival.GetBehaviour<AutoSkillUsePVP>()!.startAutoSkill);

        // Through the opening both stand at full HP, whatever happens to them.
        mine._HP = 1;
        Frames(1);
        Assert.Equal(mine.GetMaxHp(), mine._HP);

        // Three frames have run already, so this stops at frame 16, exactly two seconds in, with
        // both units still at their starting X. The next frame is the first in which they may
        // walk.
        Frames(16 - 3);
        Assert.Equal((0f, 4f), (fighter.Transform.Position.X, rival.Transform.Position.X));
        var camera = MainCamera.Transform.Position.X;
        Frames(1);
        Assert.True(fighter.Transform.Position.X > 0 && rival.Transform.Position.X < 4, "the fighters walk from the third second on");
        // A thirtieth of the way to the middle between the two fronts, and back as far as fronts five apart need.
        var (x, _) = PVPManager.CameraTarget(fighter.Transform.Position.X, rival.Transform.Position.X);
        Assert.Equal(camera + (x - camera) / 30f, MainCamera.Transform.Position.X, 4);
    }

    /// <summary>
    /// Three seconds pass both the set-up mark and the end of the opening, so a late set-up would
    /// show too. The rival stays inactive and the fighter's automatic caster is never started.
    /// </summary>
    [Fact]
    public void Without_the_holder_of_a_duel_the_fight_is_not_set_up()
    {
        var fighter = Fighter();
        var rival = Character("Rival", Team.Team2, 4, inactive: true);
        Arena.team2_alife.Add(rival);
        Seconds(3);
        Assert.False(Arena.isSetup);
        Assert.False(rival.Owner.ActiveSelf);
        Assert.False(fighter.GetBehaviour<AutoSkillUsePVP>()!.startAutoSkill);
    }

    [Theory]
    [InlineData(0, 2, -23.5)]
    [InlineData(0, 7, -25.5)]
    [InlineData(0, 30, -28.5)]
    [InlineData(3, 100, -23.5)]
    public void The_camera_heads_for_the_middle_of_the_fronts_further_back_the_further_apart(float a, float b, float z)
    {
        // The X is the midpoint, so fronts at 0 and 7 give 3.5, while the Z depends on the gap: 2
        // apart gives -23.5, 7 apart -25.5 and 30 apart -28.5.
        var (x, toZ) = PVPManager.CameraTarget(a, b);
        // Without an enemy front (b = 100) the camera heads for the player's.
        Assert.Equal(b == 100 ? a : (a + b) / 2, x);
        Assert.Equal(z, toZ);
    }

    public enum Outcome { EnemyFalls, FighterFalls, BothFall }

    /// <summary>
    /// A mutual kill counts as a loss, so its row expects the same title and line as the fighter's
    /// own fall.
    /// </summary>
    [Theory]
    [InlineData(Outcome.EnemyFalls, ArenaResult.WinText, ArenaResult.WinLine)]
    [InlineData(Outcome.FighterFalls, ArenaResult.LoseText, ArenaResult.LoseLine)]
    [InlineData(Outcome.BothFall, ArenaResult.LoseText, ArenaResult.LoseLine)]
    public void A_duel_shows_its_outcome_two_seconds_after_a_side_falls(Outcome outcome, string title, string line)
    {
        Holder();
        var fighter = Fighter();
        var rival = Character("Rival", Team.Team2, 8, inactive: true);
        Arena.team2_alife.Add(rival);
        // HP is restored to full during the opening, so a unit can only be brought down once those
        // two seconds are over.
        Seconds(2.25);
        switch (outcome)
        {
            case Outcome.EnemyFalls: rival.characterStatus!._hp_p = 0; break;
            case Outcome.FighterFalls: fighter.characterStatus!._hp_p = 0; break;
            case Outcome.BothFall: BothFall(fighter, rival); break;
        }
        Frames(1);
        Assert.True(Arena.isEndBattle);
        // The delay counts from the frame that noticed the fall: 1.75 s later the overlay is still
        // hidden, and at 2 s it shows.
        Seconds(1.75);
        Assert.False(Arena.endPvPObject!.ActiveSelf);
        Seconds(0.25);
        Assert.True(Arena.endPvPObject.ActiveSelf);
        Assert.True(Result.resultPanel!.ActiveSelf);
        Assert.Equal(title, Result.title!.Content);
        // The line under the title reads as the title does.
        Assert.Equal(line, Result.resultPanel.Find("Text")!.GetBehaviour<Platform.UI.Widgets.Text>()!.Content);
        Assert.False(Result.rewardPanel!.ActiveSelf);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void The_boss_and_the_tower_pay_for_a_win_only_and_a_mutual_kill_pays_nothing(bool tower, bool mutual)
    {
        var iron = new ItemData { itemCode = "IRON", canStack = true, count = 3 };
        var soul = new ItemData { itemCode = "RedSoul01", canStack = true };
        if (tower)
        {
            // The tower run is chosen through the window's static floor and index. Floor 1 is the
            // player's current level, so a win raises soul_tower_level from 1 to 2.
            Arena.isSoulTower = true;
            Arena.reward_r_small = soul;
            (SoulTower_Window.selectedSoulFloor, SoulTower_Window.selectedSoulIndex) = (1, 0);
        }
        else
        {
            Arena.isDairyBoss = true;
            BossDungeon_window.saveDataToFight = new BossDungeonData
            {
                bossName = "Meadow King",
                fixed_gold = 100,
                fixed_diamond = 5,
                rewards = [new Reward { optionIndex = Reward.Item, itemData = iron, amount = 3 }],
            };
        }
        Holder();
        var fighter = Fighter();
        var enemy = Monster(3);
        Seconds(2.25);
        if (mutual) BothFall(fighter, enemy);
        else enemy.characterStatus!._hp_p = 0;
        // Long enough for the frame that notices the fall, the two-second wait and the payment
        // after it.
        Seconds(3);

        var paid = !mutual;
        Assert.Equal(paid && !tower ? 100 : 0, Player.COIN);
        Assert.Equal(paid && !tower ? 5 : 0, Player.DIAMOND);
        Assert.Equal(paid && tower ? 2 : 1, Player.soul_tower_level);
        Assert.Equal(paid ? 1 : 0, CharacterInventory.inventorySlot.Count(s => s.itemData != null));
        // The two panels exclude each other: a paid win opens the reward panel, while a mutual
        // kill leaves it closed and opens the plain result instead.
        Assert.Equal(paid, Result.rewardPanel!.ActiveSelf);
        Assert.Equal(!paid, Result.resultPanel!.ActiveSelf);
        if (paid)
        {
            var slot = Result.slots[0];
            // The soul is counted as one piece and labelled "x1", whereas the boss's item shows
            // its bare amount, "3".
            Assert.Equal(tower ? "x1" : "3", slot.count.Content);
            Assert.Equal(tower ? "RedSoul01" : "IRON", CharacterInventory.inventorySlot[0].itemData!.itemCode);
            Assert.Equal(tower ? 1 : 3, CharacterInventory.inventorySlot[0].itemData!.count);
            Assert.All(Result.slots.Skip(1), s => Assert.False(s.root.ActiveSelf));
        }
    }

    [Fact]
    public void While_a_unit_casts_everyone_else_slows_toward_a_twentieth_and_all_run_again_once_it_ends()
    {
        Holder();
        var fighter = Fighter();
        var monster = Monster(9, s => s.moveSpeed = 0);
        Seconds(2.25);
        monster.currentSkill = new AbilityActionData { animationName = "cast" };
        (monster.CastingSpell, monster.waitAnimation) = (true, 10);
        Frames(1);
        // Each frame closes 3 × 0.125 = 0.375 of the remaining gap to 0.05. From 1 the fighter
        // drops to 0.64375, then to about 0.4211, while the casting monster keeps its full speed
        // of 1.
        var share = 3 * 0.125f;
        Assert.Equal(1 + (0.05f - 1) * share, fighter.localTimeScale, 5);
        Assert.Equal(1f, monster.localTimeScale);
        Frames(1);
        Assert.Equal(1 + (0.05f - 1) * share + (0.05f - (1 + (0.05f - 1) * share)) * share, fighter.localTimeScale, 5);
        // The return is not eased: a single frame after the cast ends puts the fighter back to
        // exactly 1.
        monster.CastingSpell = false;
        Frames(1);
        Assert.Equal((1f, 1f), (fighter.localTimeScale, monster.localTimeScale));
    }

    [Fact]
    public void The_hp_bars_show_the_fighters_hp_within_its_maximum_and_the_last_maximum_of_a_fallen_boss()
    {
        Arena.isDairyBoss = true;
        var canvas = UiFactory.Canvas("Boss bar");
        Arena.boss_HP_Bar = UiFactory.Image(canvas.Owner, "Fill");
        Arena.boss_Hp_Text = UiFactory.Label(canvas.Owner, "Text", "");
        Holder();
        var fighter = Fighter();
        var boss = Monster(9, s => (s.maxHp, s.moveSpeed) = (40_000, 0));
        Frames(1);
        var mine = fighter.GetBehaviour<PlayerStatus>()!;
        // HP is set out of range and the HUD refreshed by a direct call, with no frame between
        // that could refill it. Above the maximum, the text shows the maximum and the slider 1; at
        // -5 the text shows 0.
        mine._HP = mine.GetMaxHp() + 50;
        Arena.Set_HUD_Player_Hp();
        Assert.Equal(mine.GetMaxHp().ToString(System.Globalization.CultureInfo.InvariantCulture), Arena.Text_Hp!.Content);
        Assert.Equal(1f, Arena.Slider_Hp!.Value);
        boss.characterStatus!._hp_p = 10_000;
        mine._HP = -5;
        Arena.Set_HUD_Player_Hp();
        Assert.Equal("0", Arena.Text_Hp.Content);
        Assert.Equal(("10000 / 40000", 0.25f), (Arena.boss_Hp_Text.Content, Arena.boss_HP_Bar.FillAmount));

        Seconds(2);
        boss.characterStatus._hp_p = 0;
        Frames(2);
        // The fallen boss has left the living list, yet the bar still shows 40000 as its maximum,
        // so that number has to outlast the unit's place in the list.
        Assert.Empty(Arena.team2_alife);
        Assert.Equal(("0 / 40000", 0f), (Arena.boss_Hp_Text.Content, Arena.boss_HP_Bar.FillAmount));
    }
}
