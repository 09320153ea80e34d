/*
 * Plays the key dungeons headless, from the gate in the lobby through a stage to its reward
 * window, and checks what bag, coins, EXP, mail and counters hold afterwards. The tests that enter
 * a dungeon seed a BattleModesWorld through Player, tap the gate, then call the window and the
 * stage directly and step frames until a state is reached. PlayThrough is the path shared by the
 * runs that last the whole minute. The game keeps its state in static instances, so each test
 * builds its own world and disposes it at the end. The closing theories check table choice and pay
 * without a world.
 */
using System.Numerics;
using Game.battle_modes;
using Game.battle_modes.dungeons;
using Game.items;
using Game.lobby;
using Game.player;
using Game.shell.startup;
using Game.shell.ui;
using Platform.Engine;
using Platform.Services;
using Platform.Services.Ads;
using Tests.progression;
using static Tests.battle_modes.BattleModesWorld;

namespace Tests.battle_modes.dungeons;

public class KeyDungeonTests
{
    /// <summary>
    /// Read afresh on each use, because a new lobby brings a new window; a reference kept from
    /// before a stage would point at the old one.
    /// </summary>
    static KeyDungeon_window Window => KeyDungeon_window.instance!;

    /// <summary>
    /// Adds up the counts over all slots holding the code, so split stacks are summed. An empty
    /// slot has null itemData, which matches no code, and a bag without the item gives 0.
    /// </summary>
    static int Units(string code) => CharacterInventory.inventorySlot.Where(s => s.itemData?.itemCode == code).Sum(s => s.itemData!.count);

    /// <summary>A player of the level whose bag holds these item strings (the first thirty slots are open).</summary>
    static Action<LobbyWorld> Player(int level, params string[] items) => w =>
    {
        w.Seed("status/level", level);
        // An item string starts with code and count: "KEYDUN001|1|" is one key, which the gate's
        // window then shows as "1".
        w.Seed("item/inventorySlot", items.Cast<object>().ToList());
    };

    /// <summary>
    /// Covers the key's whole round: spent on entry, counted once, gone from the stored bag, and
    /// refused on the second try after the return to the lobby.
    /// </summary>
    [Fact]
    public void A_key_opens_the_chosen_dungeon_once_and_without_a_key_the_window_says_so()
    {
        using var world = new BattleModesWorld(Player(15, "KEYDUN001|1|"));
        world.Tap(BattleModesLobby.DungeonNpc);
        Assert.True(Window.window!.ActiveSelf && WindowsBase.isOpen);
        Assert.Equal("1", Window.key_text!.Content);
        Window.SelectDungeon(1);
        // The panels stand in the order of the dungeons, so choosing index 1 shows only the middle
        // one.
        Assert.Equal([false, true, false], Window.right_content.Select(d => d!.ActiveSelf));

        Window.ClickFight();
        Assert.False(WindowsBase.isOpen);
        Assert.Equal(0, Units("KEYDUN001"));
        // One entry raises the first four counters by one each. They are compared again at the
        // end, where the refused try must have left them at 1.
        Assert.Equal([1, 1, 1, 1], GameCounter.instance!.dungeon.Take(4));
        // The scene's name alone is not enough: the stage must exist and the transition must be
        // over, since one still loading would refuse the way back below.
        world.W.StepUntil(() => world.W.Scene == "Dungeon_EXP" && SceneObject.FindBehaviour<EXP_Tab>() != null && AdventureTransition.instance is { isLoading: false }, "the EXP stage");
        // Checks the stored record as well as the bag in memory, so a key spent only locally would
        // fail here.
        world.Lobby.Landed("item/inventorySlot", v => !v.Children.Any(c => c.AsString()?.StartsWith("KEYDUN001", StringComparison.Ordinal) == true));

        AdventureTransition.LoadScene(LobbyScene.SceneName, BiomeType.Adventure);
        // IsAlive matters because the static instance may still be the first lobby's window,
        // destroyed with its scene.
        world.W.StepUntil(() => world.W.Scene == LobbyScene.SceneName && KeyDungeon_window.instance is { IsAlive: true } && AdventureTransition.instance is { isLoading: false }, "the lobby");
        // Back from a dungeon the character stands before the dungeon gate.
        Assert.Equal(SceneObject.FindByPath("Position/KeyDun")!.Transform.Position, SceneObject.FindByPath("Character")!.Transform.Position);
        world.Tap(BattleModesLobby.DungeonNpc);
        // The last choice stays chosen while the lobby lives; a new lobby starts at the gold dungeon.
        Window.ClickFight();
        Assert.Equal(KeyDungeon_window.NoKeyText, world.W.MessageText);
        Assert.False(WindowsBase.isOpen);
        // Lets the lobby run on, so that a stage load started by the refused click would show in
        // the scene's name.
        world.Lobby.Play(1);
        Assert.Equal(LobbyScene.SceneName, world.W.Scene);
        Assert.Equal([1, 1, 1, 1], GameCounter.instance!.dungeon.Take(4));
    }

    [Fact]
    public void A_way_in_that_does_not_start_keeps_the_key_and_counts_nothing()
    {
        using var world = new BattleModesWorld(Player(15, "KEYDUN001|1|"));
        world.Tap(BattleModesLobby.DungeonNpc);
        // A transition already under way takes no other.
        AdventureTransition.instance!.isLoading = true;
        // With isLoading set by hand the click finds a transition in progress and its own load is
        // turned down. The key must be spent only once a load is accepted.
        Window.ClickFight();
        AdventureTransition.instance.isLoading = false;
        // The flag is cleared first, so a load merely put off until now would have the time to
        // start and be caught.
        world.Lobby.Play(10);
        Assert.Equal(LobbyScene.SceneName, world.W.Scene);
        Assert.Equal(1, Units("KEYDUN001"));
        Assert.Equal(0, GameCounter.instance!.dungeon[0]);
    }

    [Fact]
    public void A_tap_on_each_button_of_the_stages_reward_window_reaches_that_button()
    {
        // The minute a stage lasts is too long for a real window's test: the window is shown at once here.
        using var lobby = new Tests.lobby.HeadlessLobby(prepare: () => PlayerStatus.instance!.level_p = 50);
        // Each video is watched to its end.
        ((LocalAdService)ServiceRegistry.Ads).Videos.Script = v => v.Tick(AdCountdown.Seconds + 1);
        foreach (var stage in KeyDungeon_window.Scenes)
        {
            lobby.Open(stage);
            var reward = SceneObject.FindByPath(DungeonScenes.RewardName)!.GetChild(0);
            // "Video" comes first because "Back" leaves the stage and the reward window with it.
            foreach (var button in new[] { "Video", "Back" })
            {
                reward.SetActive(true);
                // A watched video hides its button, so it is shown again; "Back" is thus also
                // tested with its neighbour in place.
                reward.Find("Video")!.SetActive(true);
                lobby.Frames(3);
                var control = reward.Find(button)!;
                var reached = lobby.Click(Tests.lobby.HeadlessLobby.Centre(control));
                // Compares the object itself, so a tap caught by a child or by something lying
                // over the button fails.
                Assert.True(reached == control, $"A tap on the {button} button of {stage} reached {reached?.Name ?? "nothing"}.");
                // The video ends and the window shows again; the way back leaves it.
                if (button == "Video") lobby.StepUntil(() => reward.ActiveSelf, "the window again once the video has ended");
                else for (var i = 0; i < 100 && !reward.ActiveSelf; i++) lobby.Frames(10);
            }
        }
    }

    [Fact]
    public void Below_level_15_the_gate_opens_nothing()
    {
        // Level 14 is the last one shut out; the tests above enter at 15. The key in the bag shows
        // that the level alone keeps the gate closed.
        using var world = new BattleModesWorld(Player(14, "KEYDUN001|1|"));
        world.Tap(BattleModesLobby.DungeonNpc);
        Assert.False(Window.window!.ActiveSelf);
        Assert.False(WindowsBase.isOpen);
    }

    /// <summary>Enters a dungeon from a full bag (the key's slot taken again at once), taps the stone every five
    /// frames for the whole minute and waits for the reward window.</summary>
    static T PlayThrough<T>(BattleModesWorld world, int dungeon) where T : TapStage
    {
        world.Tap(BattleModesLobby.DungeonNpc);
        Window.SelectDungeon(dungeon);
        Window.ClickFight();
        world.W.StepUntil(() => world.W.Scene == KeyDungeon_window.Scenes[dungeon] && SceneObject.FindBehaviour<T>() is { IsAlive: true }, "the stage");
        // Entering used up the key and freed its slot. Filling every open slot again leaves no
        // room for what the stage drops, which the stone stage's test relies on.
        foreach (var slot in CharacterInventory.inventorySlot.Where(s => !s.isLock && s.IsEmpty)) slot.itemData = ItemPoolManager.instance!.GetItemByString("SM0001|1|");
        Assert.Equal(0, CharacterInventory.CheckFreeSlot());
        var stage = SceneObject.FindBehaviour<T>()!;
        // Frames of 1/20 second take the minute in 1,200 steps instead of 3,600, and a tap every
        // fifth frame makes four taps a second.
        world.W.Runtime.ManualFrameTime = 1f / 20;
        try
        {
            var frames = 0;
            world.W.StepUntil(() =>
            {
                if (frames++ % 5 == 0) stage.Tap(stage.Transform.Position + new Vector3(0, 1, 0));
                // The gold and stone stages share Stone_Tab and must also have no piece left
                // falling, or the totals could still change. The EXP stage has no pieces and waits
                // for the window alone.
                return stage.rewardWindow!.ActiveSelf && (stage is not Stone_Tab s || s.stoneSmallList.Count == 0);
            }, "the reward window");
        }
        finally
        {
            // Restored even when the wait fails, so later steps run at the usual frame length.
            world.W.Runtime.ManualFrameTime = 1f / 60;
        }
        Assert.False(stage.canTap);
        Assert.True(stage.stoneLevel > 3, "the minute broke several stones");
        return stage;
    }

    /// <summary>
    /// 29 filler stacks and the key take exactly the thirty open slots.
    /// </summary>
    static readonly string[] FullBag = [.. Enumerable.Repeat("SM0001|1|", 29), "KEYDUN001|1|"];

    [Fact]
    public void The_exp_stage_gives_each_breaks_exp_at_once_and_the_video_gives_it_again()
    {
        using var world = new BattleModesWorld(Player(50, FullBag));
        var player = PlayerStatus.instance!;
        var (level, exp) = (player.LEVEL, player.EXP);
        var stage = PlayThrough<EXP_Tab>(world, 1);
        Assert.True(stage.expEarn >= EXP_Tab.BreakExp(50, 1) + EXP_Tab.BreakExp(50, 2));
        // Either sign is enough, because gaining a level can leave the EXP figure lower than
        // before.
        Assert.True(player.LEVEL > level || player.EXP > exp, "the breaks gave EXP");
        world.Lobby.Play(2);
        Assert.Equal("EXP : " + stage.expEarn, BattleModesWorld.TextOf(stage.rewardWindow!.GetChild(2).GetChild(3)));
        Assert.True(stage.viewADS_BTN!.ActiveSelf);

        // Copied before the video, which adds to expEarn itself: the total must end at twice this
        // number.
        var earned = stage.expEarn;
        ((LocalAdService)ServiceRegistry.Ads).Videos.Script = v => v.Tick(AdCountdown.Seconds + 1);
        stage.ViewADS();
        world.W.StepUntil(() => stage.rewardWindow!.ActiveSelf, "the window after the video");
        Assert.Equal(2 * earned, stage.expEarn);
        Assert.False(stage.viewADS_BTN.ActiveSelf);
    }

    [Fact]
    public void The_gold_stage_pays_every_piece_that_lands_and_the_video_pays_the_coins_again()
    {
        using var world = new BattleModesWorld(Player(50, FullBag));
        var player = PlayerStatus.instance!;
        var coins = player.COIN;
        var stage = PlayThrough<Stone_Tab>(world, 0);
        Assert.False(stage.isStone);
        // The floor is four pieces from the first stone: at level 50 that is 4 * 2,021 = 8,084
        // coins.
        Assert.True(stage.coin_count >= 4 * Stone_Tab.CoinValue(50, 1));
        // Coins are paid as pieces land, so the player already has them before any button of the
        // window is pressed.
        Assert.Equal(coins + stage.coin_count, player.COIN);
        world.Lobby.Play(3);
        Assert.Equal(stage.coin_count.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), BattleModesWorld.TextOf(Child(stage.rewardWindow!, 2, 0, 1)));

        // A failed load still pays, after its message.
        ((LocalAdService)ServiceRegistry.Ads).ScriptedFailure = "no fill";
        var before = stage.coin_count;
        stage.ViewADS();
        world.W.StepUntil(() => stage.rewardWindow!.ActiveSelf, "the window after the video");
        Assert.Equal(TapStage.VideoFailText, world.W.MessageText);
        // The stage's coins count twice, once from the landed pieces and once for the video, on
        // top of what the player had at the start.
        Assert.Equal(coins + 2L * before, player.COIN);
        ((LocalAdService)ServiceRegistry.Ads).ScriptedFailure = null;
    }

    [Fact]
    public void The_gold_window_waits_for_the_pieces_of_a_break_in_the_last_moment_and_counts_them()
    {
        using var world = new BattleModesWorld(Player(50, "KEYDUN001|1|"));
        var player = PlayerStatus.instance!;
        var coins = player.COIN;
        world.Tap(BattleModesLobby.DungeonNpc);
        Window.SelectDungeon(0);
        Window.ClickFight();
        world.W.StepUntil(() => world.W.Scene == KeyDungeon_window.Scenes[0] && SceneObject.FindBehaviour<Stone_Tab>() is { IsAlive: true }, "the stage");
        var stage = SceneObject.FindBehaviour<Stone_Tab>()!;
        // A tap that breaks the stone in the minute's last second; its pieces are still falling when the
        // window's delay is over.
        stage.tap_count = stage.tap_targethp;
        stage.Tap(stage.Transform.Position + new Vector3(0, 1, 0));
        stage.timeout = 1;
        Assert.Equal(Stone_Tab.PiecesPerBreak, stage.stoneSmallList.Count);
        // Each piece lands one second after the window would otherwise be due, so the window has
        // to wait for them.
        foreach (var piece in stage.stoneSmallList) piece.dropTimeout = stage.timeout + stage.rewardWindowDeray + 1;
        world.W.StepUntil(() =>
        {
            // Checked inside the wait, at every step; a check after it would miss a window that
            // showed too early.
            Assert.False(stage.rewardWindow!.ActiveSelf && stage.stoneSmallList.Count > 0, "the window showed before the last pieces landed");
            return stage.rewardWindow.ActiveSelf;
        }, "the reward window");
        Assert.True(stage.coin_count > 0);
        Assert.Equal(coins + stage.coin_count, player.COIN);
        Assert.Equal(stage.coin_count.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), BattleModesWorld.TextOf(Child(stage.rewardWindow!, 2, 0, 1)));
    }

    [Fact]
    public void The_stone_stage_mails_the_items_a_full_bag_cannot_take_and_shows_what_was_paid()
    {
        using var world = new BattleModesWorld(Player(50, FullBag));
        var stage = PlayThrough<Stone_Tab>(world, 2);
        Assert.True(stage.isStone);
        var shown = stage.RewardShowItem.Sum(i => i.COUNT);
        Assert.True(shown >= stage.stoneLevel - 1, "a piece for every break at least");
        Assert.Equal(0, Units("IRON") + Units("IRON2"));
        // The mail must hold exactly as many items as the window shows, none lost and none sent
        // twice.
        world.Lobby.Landed("mail", v => Tests.progression.LobbyWorld.LostItems(v) == shown);
        world.Lobby.Play(1);
        Assert.Equal(stage.RewardShowItem[0].COUNT.ToString(System.Globalization.CultureInfo.InvariantCulture), BattleModesWorld.TextOf(Child(stage.rewardWindow!, 2, 0, 1)));
    }

    /// <summary>
    /// The pairs 19/20, 149/150 and 179/180 sit on both sides of a change of table. Table numbers
    /// do not rise steadily with level: 180 draws from 26, but 190 from 19.
    /// </summary>
    [Theory]
    [InlineData(19, 1)]
    [InlineData(20, 2)]
    [InlineData(149, 17)]
    [InlineData(150, 18)]
    [InlineData(179, 18)]
    [InlineData(180, 26)]
    [InlineData(190, 19)]
    [InlineData(300, 25)]
    public void The_stone_stage_draws_from_the_table_of_the_players_level(int level, int table)
    {
        // Reads the game's own content file, with bare items in place of the item pool, so no
        // world is needed.
        var content = KeyDungeonContent.Read(File.ReadAllText(Tests.Database.TestDatabase.FindInRepository("Content/item/KeyDungeon.json")), code => new ItemData { itemCode = code });
        Assert.Equal(table, content.TableFor(level));
        Assert.All(Enumerable.Range(1, KeyDungeonContent.Tables), t => Assert.NotEmpty(content.randomData[t].randomList));
    }

    /// <summary>
    /// At level 1 the second stone pays 30 against 25 for the first, so both arguments count.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 25)]
    [InlineData(1, 2, 30)]
    [InlineData(50, 1, 39_005)]
    public void A_break_of_the_exp_stage_pays_by_level_and_stone(int level, int stone, int exp) => Assert.Equal(exp, EXP_Tab.BreakExp(level, stone));

    [Theory]
    [InlineData(50, 1, 2_021)]
    [InlineData(50, 2, 2_147)]
    public void A_gold_piece_pays_by_level_and_stone(int level, int stone, int coins) => Assert.Equal(coins, Stone_Tab.CoinValue(level, stone));
}
