/*
 * Tests the soul tower at two depths. SoulTowerTests reads the tower's content and checks the
 * window, rewards, monster growth and templates without a fight. SoulTowerClimbTests plays whole
 * fights in a BattleModesWorld: tap the tower's NPC, press the window's fight button, fight to the
 * end and return to the lobby. In both, the tower level is the next floor to fight, so clearing
 * floor 3 gives 4.
 */
using Game.battle_modes;
using Game.battle_modes.arena;
using Game.battle_modes.soultower;
using Game.items;
using Game.player;
using Platform.Engine;
using Platform.UI.Widgets;
using Tests.shell;
using static Tests.battle_modes.BattleModesWorld;

namespace Tests.battle_modes.soultower;

public class SoulTowerTests : ShellFixture
{
    static readonly string[] soulCodes = ["RedSoul01", "WhiteSoul01", "YellowSoul01", "RedSoul02", "WhiteSoul02", "YellowSoul02"];

    /// <summary>
    /// Reads the repository's own content file, so a change there can fail these tests. Each call
    /// builds new items, so compare rewards by itemCode, not by reference.
    /// </summary>
    static SoulTowerContent Tower() => SoulTowerContent.Read(
        File.ReadAllText(Tests.Database.TestDatabase.FindInRepository("Content/item/SoulTower.json")),
        code => new ItemData { itemCode = code, canStack = true }, _ => true);

    /// <summary>
    /// The window is given only the tower's content, so the player's levels must be in the scene's
    /// PlayerStatus before it opens.
    /// </summary>
    SoulTower_Window Window(int level, int towerLevel)
    {
        new SceneObject("Player").AddBehaviour<PlayerStatus>(p => (p.isPlayer, p.level_p, p.soul_tower_level) = (true, level, towerLevel));
        var window = SoulTower_WindowLayout.Build(UiFactory.Canvas("Windows"), Tower());
        window.OpenWindow();
        return window;
    }

    /// <summary>
    /// The position counts from 0 within the page of seven floors shown: on the page of floors 78
    /// to 84, position 6 is floor 84.
    /// </summary>
    static SceneObject Floor(SoulTower_Window w, int position) => w.content!.GetChild(position);

    /// <summary>
    /// Floor f needs player level 100 + 3 * (f - 1): floor 8 needs 121, and floor 3 needs 106, one
    /// more than 105. Tower level 85 is past the top floor, so the window opens on floor 84,
    /// already conquered.
    /// </summary>
    [Theory]
    // player level, tower level, a place to select (-1: as opened); the selected floor, its state, fight button, claimed mark
    [InlineData(100, 1, -1, 1, SoulTower_Window.EnterText, true, false)]
    [InlineData(100, 8, -1, 8, "This floor unlock in Level 121", false, false)]
    [InlineData(105, 3, -1, 3, "This floor unlock in Level 106", false, false)]
    [InlineData(105, 3, 0, 1, SoulTower_Window.ConqueredText, false, true)]
    [InlineData(120, 3, 3, 4, SoulTower_Window.PreviousText, false, false)]
    [InlineData(350, 85, -1, 84, SoulTower_Window.ConqueredText, false, true)]
    public void The_window_opens_on_the_next_floors_page_with_its_state(int level, int towerLevel, int select, int floor, string info, bool fight, bool claimed)
    {
        var w = Window(level, towerLevel);
        if (select >= 0) w.SelectLevel(select);

        Assert.Equal(("Floor " + floor, info), (w.detail_header!.Content, w.detail_info!.Content));
        Assert.Equal((fight, claimed), (w.FightBTN!.ActiveSelf, w.rewardClaimIcon!.ActiveSelf));
        Assert.Equal((floor, (floor - 1) % 7), (SoulTower_Window.selectedSoulFloor, SoulTower_Window.selectedSoulIndex));
        // Integer division finds the page's first floor: for 84, 83 / 7 * 7 + 1 = 78.
        var first = (floor - 1) / 7 * 7 + 1;
        Assert.Equal("Floor " + first, Floor(w, 0).Find("Text")!.GetBehaviour<Platform.UI.Widgets.Text>()!.Content);
        for (var i = 0; i < 7; i++)
        {
            var f = first + i;
            var button = Floor(w, i);
            Assert.Equal(f < towerLevel, button.Find("Clear")!.ActiveSelf);
            Assert.Equal(i == (floor - 1) % 7, button.Find("Selected")!.ActiveSelf);
            // A floor must be both reached and within the player's level. Floor 4 at level 120 and
            // tower level 3 has level enough (109) but is not reached, so it still shows the lock
            // and "Lv.109".
            var open = f <= towerLevel && 100 + 3 * (f - 1) <= level;
            Assert.Equal(!open, button.Find("BG/Lock")!.ActiveSelf);
            Assert.Equal(open ? "" : "Unlock\nLv." + (100 + 3 * (f - 1)), button.Find("Unlock_Text")!.GetBehaviour<Platform.UI.Widgets.Text>()!.Content);
        }
        Assert.Equal(Tower().SoulOf((floor - 1) % 7, floor)!.itemCode, w.reward_content!.GetChild(0).GetBehaviour<ItemDetailsButton>()!.item!.itemCode);
    }

    /// <summary>
    /// Floors 1 to 4 pay small souls in turn: red, white, yellow, red. The last floor of each page
    /// of seven pays a middle soul, whose colour moves on by page: 7 red, 14 white, 21 yellow, 28
    /// red again.
    /// </summary>
    [Theory]
    [InlineData(1, "RedSoul01")]
    [InlineData(2, "WhiteSoul01")]
    [InlineData(3, "YellowSoul01")]
    [InlineData(4, "RedSoul01")]
    [InlineData(7, "RedSoul02")]
    [InlineData(14, "WhiteSoul02")]
    [InlineData(21, "YellowSoul02")]
    [InlineData(28, "RedSoul02")]
    public void Each_floor_pays_its_soul(int floor, string code) => Assert.Equal(code, Tower().SoulOf((floor - 1) % 7, floor)!.itemCode);

    /// <summary>
    /// HP grows by 5,000,000 a floor, attack and defence by 100,000, accuracy is 40 + floor and
    /// speed 100 + 2 * floor. Floor 500 has 2,500,000,000 HP, above the 32-bit limit of
    /// 2,147,483,647, so it is split over two bars.
    /// </summary>
    [Theory]
    [InlineData(1, 5_000_000, 1, 100_000, 41, 102)]
    [InlineData(10, 50_000_000, 1, 1_000_000, 50, 120)]
    [InlineData(500, 2_500_000_000, 2, 50_000_000, 540, 1100)]
    public void A_floors_monster_grows_with_the_floor_and_its_hp_never_wraps(int floor, long hp, int bars, int attack, float accuracy, int speed)
    {
        var status = new SceneObject("Monster").AddBehaviour<MonsterStatus>();
        MonsterTowerSpawn.ApplyFloor(status, floor);
        Assert.Equal(hp, status.GetMaxHp() * status.__max_HP_Multiple);
        Assert.Equal(bars, status.__max_HP_Multiple);
        Assert.Equal((attack, attack, 30f, accuracy, speed), (status.attack, status.defend, status.dodge, status.accuracy, status.attackSpeed));
    }

    [Fact]
    public void Floors_use_one_template_per_five_floors_and_the_last_one_beyond_the_list()
    {
        var tower = Tower();
        Assert.Equal(84, tower.topFloor);
        Assert.Equal(tower.monsterTemplate[0], tower.TemplateOf(1));
        Assert.Equal(tower.monsterTemplate[0], tower.TemplateOf(4));
        // Index 2 is 10 / 5; grouping floors 1 to 5 together would give (10 - 1) / 5 = 1 here.
        Assert.Equal(tower.monsterTemplate[2], tower.TemplateOf(10));
        Assert.Equal(tower.monsterTemplate[^1], tower.TemplateOf(84));
        Assert.Equal(tower.monsterTemplate[^1], tower.TemplateOf(400));
        Assert.Equal(soulCodes, new[] { tower.reward_r_small, tower.reward_w_small, tower.reward_y_small, tower.reward_r_middle, tower.reward_w_middle, tower.reward_y_middle }.Select(i => i!.itemCode));
    }
}

public class SoulTowerClimbTests
{
    /// <summary>
    /// Searched for on each use, because the tests leave the lobby for the tower scene and a kept
    /// window could belong to a scene already left.
    /// </summary>
    static SoulTower_Window Window => SceneObject.FindBehaviour<SoulTower_Window>()!;

    /// <summary>
    /// Adds up the stacks over the slots; an empty slot matches no code, and a code not held gives
    /// 0.
    /// </summary>
    static int Units(string code) => CharacterInventory.inventorySlot.Where(s => s.itemData?.itemCode == code).Sum(s => s.itemData!.count);

    [Fact]
    public void A_player_climbs_three_floors_each_paying_its_soul_and_the_highest_floor_is_kept()
    {
        using var world = new BattleModesWorld(Strong(110));
        string[] souls = ["RedSoul01", "WhiteSoul01", "YellowSoul01"];
        for (var floor = 1; floor <= 3; floor++)
        {
            world.Tap(BattleModesLobby.TowerNpc);
            Assert.Equal("Floor " + floor, Window.detail_header!.Content);
            Assert.True(Window.FightBTN!.ActiveSelf);
            Window.FightBTN.GetBehaviour<Button>()!.OnClick.Invoke();
            var result = world.FightToTheEnd(ArenaScene.TowerScene);
            Assert.True(result.rewardPanel!.ActiveSelf);
            Assert.Equal("x1", result.slots[0].count.Content);
            Assert.Equal(1, Units(souls[floor - 1]));
            // Declared inside the loop so that the lambda keeps this pass's value; the loop shares
            // one floor variable between passes.
            var reached = floor + 1;
            world.Lobby.Landed("status/soul_tower_level", v => v.AsInt() == reached);
            world.BackToLobby(result);
        }
        world.Restart();
        Assert.Equal(4, PlayerStatus.instance!.soul_tower_level);
        world.Tap(BattleModesLobby.TowerNpc);
        Assert.Equal("Floor 4", Window.detail_header!.Content);
        Assert.Equal(1, Units("WhiteSoul01"));
    }

    [Fact]
    public void A_lost_floor_pays_nothing_and_leaves_the_tower_level()
    {
        using var world = new BattleModesWorld(Weak(110));
        world.Tap(BattleModesLobby.TowerNpc);
        Window.FightBTN!.GetBehaviour<Button>()!.OnClick.Invoke();
        var result = world.FightToTheEnd(ArenaScene.TowerScene);
        Assert.Equal(ArenaResult.LoseText, result.title!.Content);
        Assert.False(result.rewardPanel!.ActiveSelf);
        // Lets the lobby run on before the checks, so that a write made after the loss would show.
        // The record must not exist at all, while the player in memory still has level 1.
        world.Lobby.Play(1);
        Assert.Equal(1, PlayerStatus.instance!.soul_tower_level);
        Assert.False(world.Read("status/soul_tower_level").Exists);
        Assert.Equal(0, Units("RedSoul01"));
    }
}
