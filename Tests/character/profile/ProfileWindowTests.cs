using Game.battle_modes.pvp;
using Game.character.profile;
using Game.chat.rows;
using Game.items;
using Game.lobby;
using Game.player;
using Game.shell.data;
using Game.shell.language;
using Game.shell.ui;
using Game.social.friends;
using Platform.Cloud.Database;
using Platform.Engine;
using Platform.UI.Widgets;
using Tests.progression;
using Tests.shell.signin;

namespace Tests.character.profile;

/// <summary>
/// Another player's profile in the lobby, headless on the embedded services under the game's rules: what a
/// record fills in, the buttons for oneself, a friend and a stranger, one load at a time, the online mark, a
/// failed read and the report.
/// </summary>
public class ProfileWindowTests
{
    const string Ann = "ann";
    const string Bob = "bob";
    static string UserOf(string uid) => "GameServer/11/User/" + uid;

    static readonly long Now = SignInWorld.Start.ToUnixTimeSeconds();

    /// <summary>Ann: a banned archer of a guild at VIP 3, last seen two hours ago, with a bow, armour, a hat she hides and
    /// Vitality at level 1; and Bob, a plain player seen just now. Both have fortunes the profile may not show.</summary>
    static void Seed(LobbyWorld w) => SignInWorld.Wait(w.W.Operator.Root.UpdateChildren(new Dictionary<string, object?>
    {
        [UserOf(Ann) + "/status"] = new Dictionary<string, object?>
        {
            ["characterName"] = "Ann",
            ["level"] = 37,
            ["STR"] = 30,
            ["AGI"] = 20,
            ["INT"] = 5,
            ["avatar"] = 2,
            ["guildID"] = "g1",
            ["guildName"] = "Knights",
            ["isBan"] = true,
            ["passiveSkill"] = new List<object> { 1 },
            ["face_index"] = 2,
            ["coin"] = 987_654,
        },
        [UserOf(Ann) + "/counter"] = new Dictionary<string, object?> { ["last_exit_time"] = Now - 7200, ["currentVIP_level"] = 3, ["last_random_code"] = "SECRET" },
        [UserOf(Ann) + "/item"] = new Dictionary<string, object?>
        {
            ["itemSlot"] = new List<object> { "", "", "", "BM0003|1|", "AD0005|1|", "", "", "", "" },
            ["fashionSlot"] = new List<object> { "HAT_PIRATE|1|" },
            ["showSkin_hair"] = false,
        },
        [UserOf(Bob) + "/status"] = new Dictionary<string, object?> { ["characterName"] = "Bob", ["level"] = 12, ["coin"] = 5 },
        [UserOf(Bob) + "/counter"] = new Dictionary<string, object?> { ["last_exit_time"] = Now },
    }));

    static ProfileWindow Open(LobbyWorld w, string uid, int server = 11)
    {
        var profile = ProfileWindow.instance!;
        profile.OpenWindow(uid, server);
        return profile;
    }

    static ProfileWindow Loaded(LobbyWorld w, string uid)
    {
        var profile = Open(w, uid);
        w.W.StepUntil(() => profile.loaded != null && profile.parts!.Content.ActiveSelf, "the profile of " + uid);
        // The passives' effect is shown again once they have taken hold, and the server's time has come.
        w.Play(1);
        return profile;
    }

    static bool Pressable(Button b) => b.Owner.ActiveInHierarchy && b.Interactable;

    [Fact]
    public void A_record_fills_every_text_slot_stat_badge_and_mark_and_nothing_private()
    {
        using var w = new LobbyWorld(Seed);
        var profile = Loaded(w, Ann);
        var p = profile.parts!;
        Assert.Equal(("Ann", "Level : 37", "Guild : Knights", Ann), (p.Name.Content, p.Level.Content, p.Guild.Content, p.Uid.Content));
        Assert.Equal(("Str: 30", "Agi: 20", "Int: 5"), (p.Str.Content, p.Agi.Content, p.Int.Content));
        Assert.Equal("Offline (2h)", p.Online.Content);
        Assert.Equal(ProfileWindow.OfflineColor, p.OnlineLamp.Color);
        Assert.True(p.Banned.ActiveSelf);
        Assert.True(p.Vip.Owner.ActiveSelf);
        Assert.Same(profile.vipImage[2], p.Vip.Sprite);
        Assert.Same(CharacterLooks.AvatarIcon(2), p.Picture.Sprite);

        // The slots hold her items, the detail buttons over them too; her hat stays off the figure.
        Assert.Equal(["", "", "", "BM0003", "AD0005", "", "", "", ""], profile.itemSlot.Select(s => s.slot?.itemData?.itemCode ?? ""));
        Assert.Equal("HAT_PIRATE", profile.fashionSlot[0].slot!.itemData!.itemCode);
        Assert.Same(profile.itemSlot[3].slot!.itemData, profile.itemDetailButton[3].item);
        Assert.All(profile.fashionShowSlot, s => Assert.Null(s.slot!.itemData));
        Assert.DoesNotContain(profile.costumeManater!.suitDataList, l => l.name.Contains("HAT_PIRATE", StringComparison.Ordinal));
        Assert.Contains(profile.costumeManater.suitDataList, l => l.name.Contains("AD0005", StringComparison.Ordinal));

        // The stat lines are the game's formulas over her status, her bow and armour and her passive counted.
        var status = profile.targetStatus!;
        Assert.Equal(WeaponClass.Archer, status.classPlayer);
        var lines = p.Stats.Select(t => t.Content).ToArray();
        Assert.Equal(10, lines.Length);
        Assert.Equal(L.T("MaxHP") + " : " + status.GetMaxHp(), lines[0]);
        Assert.Equal(L.T("Cri.Change") + " : " + status.GetCriChance().ToString("F1", System.Globalization.CultureInfo.InvariantCulture) + "%", lines[7]);
        Assert.Equal(status.GetCharacterPower().ToString(System.Globalization.CultureInfo.InvariantCulture), p.Power.Content);
        var bare = new SceneObject("Bare").AddBehaviour<PlayerStatus>(s => s.isPlayer = false);
        bare.CopyValue(status);
        bare.buffList.Clear();
        Assert.True(status.GetMaxHp() > bare.GetMaxHp(), "Her Vitality passive is not counted.");
        Assert.True(status.GetAttack() > 5, "Her bow is not counted.");
        // Nothing of her fortune or her login code reached the holders.
        Assert.NotEqual(987_654, status.coin);
        Assert.NotEqual("SECRET", profile.targetCounter!.last_random_code);
        Assert.Same(profile.targetStatus, profile.costumeManater.playerStatus);
        Assert.NotSame(PlayerStatus.instance, profile.targetStatus);
        Assert.False(status.isPlayer || profile.targetCounter.isPlayer);
    }

    [Theory]
    [InlineData(180, true, "Online")]
    [InlineData(-40, true, "Online")]
    [InlineData(181, false, "Offline (3m)")]
    [InlineData(3599, false, "Offline (59m)")]
    [InlineData(3600, false, "Offline (1h)")]
    [InlineData(86399, false, "Offline (23h)")]
    [InlineData(86400, false, "Offline (1d)")]
    public void Last_seen_so_long_ago_shows_online_or_offline(long seconds, bool online, string text) =>
        Assert.Equal((online, text), ProfileWindow.Seen(seconds));

    [Fact]
    public void Oneself_shows_none_of_the_four_buttons_a_friend_unfriend_and_a_stranger_add_friend()
    {
        using var w = new LobbyWorld(Seed);
        var profile = Loaded(w, LobbyWorld.Uid);
        var p = profile.parts!;
        Assert.All(new[] { p.Chat, p.AddFriend, p.Unfriend, p.Duel }, b => Assert.False(b.Owner.ActiveSelf));
        Assert.True(Pressable(p.Report));

        FriendWindows.instance!.friendList.Add(new FriendData { userId = Bob, userName = "Bob", server = 11 });
        profile = Loaded(w, Bob);
        Assert.Equal((true, false, true, true), (Pressable(p.Unfriend), p.AddFriend.Owner.ActiveSelf, Pressable(p.Chat), Pressable(p.Duel)));

        profile = Loaded(w, Ann);
        Assert.Equal((true, false), (Pressable(p.AddFriend), p.Unfriend.Owner.ActiveSelf));
        // A request makes the button unpressable for this profile only: the next one offers it again.
        p.AddFriend.OnClick.Invoke();
        Assert.False(p.AddFriend.Interactable);
        w.W.StepUntil(() => w.W.MessageText != null, "the request's answer");
        Warning_Window.warning!.Close();
        FriendWindows.instance.friendList.Clear();
        Loaded(w, Bob);
        Assert.True(Pressable(p.AddFriend));
    }

    [Fact]
    public void The_chat_button_opens_the_conversation_with_the_shown_player_in_place_of_the_profile()
    {
        using var w = new LobbyWorld(Seed);
        var profile = Loaded(w, Bob);
        profile.parts!.Chat.OnClick.Invoke();
        Assert.False(profile.window!.ActiveSelf);
        var chat = Game.chat.window.Chat_Window.instance!;
        var room = chat.parts!.Private.RoomParts;
        w.W.StepUntil(() => room.HeaderAndInput.ActiveSelf, "the conversation with Bob");
        Assert.True(chat.parts.Tabs[Game.chat.window.Chat_Window.PrivateTab].IsOn);
        Assert.Equal(("Bob", Bob, 11), (room.Name.Content, room.NameButton.userID, room.NameButton.server));
        // The server opened it: the player's own entry about Bob.
        w.W.StepUntil(() => w.W.Read(DatabasePaths.PrivateChatEntries("11", LobbyWorld.Uid) + "/" + DatabasePaths.PlayerKey("11", Bob)).Exists, "the conversation's entry");
    }

    [Fact]
    public void Opening_one_player_while_another_loads_shows_the_second_alone()
    {
        using var w = new LobbyWorld(Seed);
        // Ann first, in full: her banned mark, badge and guild are shown.
        var profile = Loaded(w, Ann);
        var p = profile.parts!;
        Assert.True(p.Banned.ActiveSelf && p.Vip.Owner.ActiveSelf);

        // Her record again, this time a read that never answers, and Bob's while it waits.
        w.W.Player.InjectFailure(UserOf(Ann) + "/status/characterName", DatabaseFault.NeverCompletes);
        Open(w, Ann);
        w.W.Runtime.RunFrames(3);
        Assert.False(p.Content.ActiveSelf);
        Assert.False(p.Duel.Interactable || p.Chat.Interactable || p.AddFriend.Interactable);
        Loaded(w, Bob);
        Assert.Equal(("Bob", "", Bob), (p.Name.Content, p.Guild.Content, profile.userID));
        Assert.False(p.Banned.ActiveSelf || p.Vip.Owner.ActiveSelf);
        Assert.Equal("Online", p.Online.Content);
        Assert.Null(profile.itemSlot[3].slot!.itemData);
        Assert.True(p.Duel.Interactable);

        // The duel fights a copy of Bob, not of Ann.
        p.Duel.OnClick.Invoke();
        Assert.Equal(("Bob", 12), (PVPStatic.instance!.Status!.characterName, PVPStatic.instance.Status.GetLevel()));
        Assert.False(profile.window!.ActiveSelf);
    }

    [Fact]
    public void A_read_that_fails_says_so_with_a_close_and_an_id_that_names_no_player_reads_and_writes_nothing()
    {
        using var w = new LobbyWorld(Seed);
        var profile = ProfileWindow.instance!;
        var p = profile.parts!;
        w.W.Player.InjectFailure(UserOf(Ann) + "/item", DatabaseFault.Faulted);
        Open(w, Ann);
        w.W.StepUntil(() => p.LoadingClose.Owner.ActiveInHierarchy, "the failed read");
        Assert.Equal(ProfileWindow.LoadFailedText, p.LoadingText.Content);
        Assert.False(p.Content.ActiveSelf);
        Assert.False(p.Duel.Interactable || p.Chat.Interactable || p.AddFriend.Interactable || p.Report.Interactable);
        p.LoadingClose.OnClick.Invoke();
        Assert.False(profile.window!.ActiveSelf);
        Assert.False(WindowsBase.isOpen);

        // A chat message whose author's id is a path into the victim's record: the profile opens, refuses it and
        // nothing is read or written there, whatever is pressed.
        var before = w.W.Read(UserOf(Ann)).GetRawJson();
        var name = new SceneObject("Author").AddBehaviour<Chat_Name_Click>(c => (c.userID, c.server) = (Ann + "/item", 11));
        name.ClickButton();
        Assert.True(profile.window.ActiveSelf);
        w.W.Runtime.RunFrames(5);
        Assert.Equal(ProfileWindow.LoadFailedText, p.LoadingText.Content);
        foreach (var b in new[] { p.Chat, p.AddFriend, p.Duel, p.Report }) b.OnClick.Invoke();
        profile.reportText!.Text = "spam";
        profile.ReportPlayer();
        w.Play(1);
        Assert.Equal(before, w.W.Read(UserOf(Ann)).GetRawJson());
        Assert.False(w.W.Read(DatabasePaths.Reports).Exists);
        Assert.False(ProfileWindow.CanName(Ann, -1));
        Assert.False(ProfileWindow.CanName("", 11));
    }

    [Theory]
    [InlineData("A.n/n,a-b x", "Annabx")]
    [InlineData("สมชาย.ใจดี", "สมชายใจดี")]
    [InlineData("Ice_Queen", "Ice_Queen")]
    public void A_report_lands_under_the_day_the_server_and_the_names_letters(string characterName, string key)
    {
        using var w = new LobbyWorld(l =>
        {
            Seed(l);
            SignInWorld.Wait(l.W.Operator.Reference(UserOf(Bob) + "/status/characterName").SetValue(characterName));
        });
        var profile = Loaded(w, Bob);
        profile.parts!.Report.OnClick.Invoke();
        Assert.True(profile.reportWindow!.ActiveSelf);
        profile.reportText!.Text = "   ";
        profile.parts.ReportSend.OnClick.Invoke();
        Assert.True(profile.reportWindow.ActiveSelf);
        profile.reportText.Text = "cheating in duels";
        profile.parts.ReportSend.OnClick.Invoke();
        Assert.False(profile.reportWindow.ActiveSelf);
        Assert.Equal("", profile.reportText.Text);

        var day = DateTimeOffset.FromUnixTimeSeconds(GameCounter.instance!.GetDummyTime());
        var node = DatabasePaths.Reports + "/" + DatabasePaths.LogDay(day) + "/SV11 - " + Bob + " - " + key;
        w.W.StepUntil(() => w.W.Read(node).HasChildren, "the report");
        Assert.Equal(ProfileWindow.ReportPrefix + "cheating in duels", Assert.Single(w.W.Read(node).Children).AsString());
    }
}
