using Game.character;
using Game.character.draws;
using Game.character.forge;
using Game.character.profile;
using Game.items;
using Game.lobby;
using Game.player;
using Game.shell.dev;
using Game.shell.language;
using Game.shell.rewards;
using Game.shell.signin;
using Game.shell.startup;
using Game.shell.ui;
using Platform.Engine;
using Tests.shell.signin;

namespace Tests.character;

/// <summary>
/// The player's own development played from the lobby on the game's road: a knight upgrades a weapon at
/// the forge and sees the attack rise in the profile, spends status points, redeems a seeded code, fishes
/// and draws a rune, and finds all of it again after the game is closed and started again.
/// </summary>
public sealed class LobbyFlowTests
{
    [Fact]
    public void From_the_lobby_a_player_forges_spends_points_redeems_fishes_draws_and_keeps_it_all_across_a_restart()
    {
        LobbyScene.Register();
        CharacterContent.AssetSource = name => File.ReadAllText(Tests.Database.TestDatabase.FindInRepository("Content/item/" + name + ".json"));
        try
        {
            Play();
        }
        finally
        {
            // Other tests reach an empty lobby, as the build list has it without the game's program.
            Tests.lobby.EmptyLobby.PutBack();
            CharacterContent.AssetSource = null;
            CharacterContent.Reset();
        }
    }

    static void Play()
    {
        using var w = new SignInWorld();
        w.NewCharacter("smith@example.com", "hammer-and-tongs", "Wayland", create => create.NextSuit());

        // What the player has earned by now: coins, diamonds, levels and points, materials in the bag.
        var user = "GameServer/" + Online_Login.server + "/User/" + w.SignIn.Uid;
        SignInWorld.Wait(w.Operator.Reference(user + "/status").UpdateChildren(new Dictionary<string, object?>
        {
            ["coin"] = 10_000,
            ["diamond"] = 300,
            ["level"] = 20,
            ["point"] = 4,
        }));
        SignInWorld.Wait(w.Operator.Reference(user + "/item/inventorySlot").UpdateChildren(new Dictionary<string, object?>
        {
            ["0"] = "KM0001|1|",
            ["1"] = "IRON|2|",
            ["2"] = "CARD25|1|",
            ["3"] = "BAIT01|2|",
            ["4"] = "RUNETICKET01|3|",
        }));
        w.Restart();
        w.Open("2_Login");
        w.StepUntil(() => w.Scene == "4_Lobby", "the lobby again");
        w.StepUntil(() => SceneObject.FindBehaviour<CraftWindow>() is { onInit: true }, "the forge bound");

        // The forge: the spare lance is upgraded to +1 for certain (the luck card) and goes back to the bag.
        Assert.True(SceneObject.FindByPath("NPC_Craft")!.GetBehaviour<LobbyNpc>()!.Tap());
        var forge = SceneObject.FindBehaviour<CraftWindow>()!;
        Assert.True(forge.window!.ActiveSelf);
        forge.SwitchTab(2);
        var drag = DragIcon.dragIcon!;
        foreach (var (from, to) in new[] { (0, 0), (1, 1), (2, 2) })
        {
            drag.dragingSlot = CharacterInventory.inventorySlot[from];
            drag.DropItem(CharacterInventory.upgradeSlot[to]);
        }
        Settle(w);
        forge.OnUpgrade();
        Settle(w);
        Assert.Equal("KM0001|1|+1", CharacterInventory.upgradeSlot[0].StoredText());
        drag.dragingSlot = CharacterInventory.upgradeSlot[0];
        drag.DropItem(CharacterInventory.inventorySlot[0]);
        forge.CloseWindow();
        Settle(w);

        // Worn in place of the first lance, it raises the attack the profile shows.
        var profile = SceneObject.FindBehaviour<PlayerProfile>()!;
        var attack = PlayerStatus.instance!.GetAttack();
        drag.dragingSlot = CharacterInventory.inventorySlot[0];
        drag.DropItem(CharacterInventory.itemSlot[3]);
        Settle(w);
        Assert.True(PlayerStatus.instance.GetAttack() > attack);
        profile.OpenWindow();
        Assert.Equal(PlayerStatus.instance.GetAttack().ToString(System.Globalization.CultureInfo.InvariantCulture),
            Label.Get(profile.window!.Find("left panel/Scroll View/Viewport/Content/State panel/left/Atk/Value")));

        // Two points on STR, saved; then a seeded code.
        profile.OnClickUpgradeStr();
        profile.OnClickUpgradeStr();
        profile.SavePreSet();
        Settle(w);
        profile.rewardCodeInput!.Text = "WELCOME2025";
        profile.CheckRewardCode();
        w.StepUntil(() => RewardManager.instance!.w2!.ActiveSelf, "the reward popup");
        RewardManager.instance!.TouchToAccept();
        profile.CloseWindow();

        // A cast at the pond and a rune draw, on rolls that land neither guarantee's grade.
        Platform.Data.GameRandom.Shared.Reseed(7);
        Assert.True(SceneObject.FindByPath(LobbyScene.FishingSpot)!.GetBehaviour<open_gashapon_window_btn>()!.Tap());
        var fishing = Fishing_Window.instance!;
        fishing.RandomOne();
        Settle(w);
        fishing.fishing_Reward!.CloseWindow();
        fishing.CloseWindow();
        var runes = RUNE_Window.instance!;
        Assert.True(runes.runeIconBTN!.ActiveSelf);
        runes.OpenWindow();
        runes.RandomOne();
        Settle(w);
        runes.fishing_Reward!.CloseWindow();
        runes.CloseWindow();
        Settle(w);

        w.Restart();
        w.Open("2_Login");
        w.StepUntil(() => w.Scene == "4_Lobby", "the lobby after the restart");
        var player = PlayerStatus.instance!;
        Assert.Equal("KM0001|1|+1", CharacterInventory.itemSlot[3].StoredText());
        Assert.Equal((3, 2), (player.GET_STR, player.POINT));
        Assert.Equal(10_000 - 300 + 5_000, player.COIN);
        Assert.Equal(300 + 100, player.DIAMOND);
        var counter = GameCounter.instance!;
        Assert.Equal("WELCOME2025,", counter.rewardCodeList);
        Assert.Equal((349, 99, 19, 149, 1), (counter.fish_ur, counter.fish_sr, counter.rune20, counter.rune150, counter.runeTotal));
        var bag = CharacterInventory.inventorySlot.Select(s => s.itemData?.itemCode).ToList();
        Assert.Contains(bag, c => c != null && c.StartsWith("RUNE_", StringComparison.Ordinal));
        Assert.Contains(bag, c => c is "BAIT01");
        Assert.DoesNotContain(bag, c => c is "RUNETICKET01");
        Assert.DoesNotContain(w.LogLines, l => l.Contains("WELCOME2025", StringComparison.Ordinal));
    }

    /// <summary>Runs frames until the writes in flight have landed and three frames in a row have started no other
    /// (a routine that resumes in the next frame may start one).</summary>
    static void Settle(SignInWorld w)
    {
        static bool Idle() => !RecordChange.IsPending && MainThreadIdle();
        for (var quiet = 0; quiet < 3; quiet = Idle() ? quiet + 1 : 0)
        {
            w.StepUntil(Idle, "the writes");
            w.Runtime.Step();
        }
    }

    static bool MainThreadIdle()
    {
        Thread.Sleep(3);
        return Platform.Core.MainThread.PendingCount == 0;
    }
}
