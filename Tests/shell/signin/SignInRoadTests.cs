/*
 * Plays the whole way from the login scene through creation and load to the lobby, and the points
 * where a ban, an old version or another device stops it. Tests start either with a real e-mail
 * sign-up or with a ScriptedSignIn and a character from Fixtures, then open a scene and step until
 * the next one appears. Those that open LoadData directly must set the static Online_Login.server
 * themselves. Restart plays closing and reopening the game: the database keeps its records, and
 * static values such as RANDOMCODE have to be copied beforehand if a test needs the old one.
 */
using Game.items;
using Game.player;
using Game.shell.data;
using Game.shell.signin;
using Game.shell.ui;
using Platform.Cloud.Auth;
using Platform.Cloud.Database;
using Platform.Data;
using Platform.UI.Widgets;
using Tests.Services;
using Tests.shell.time;
using UiText = Platform.UI.Widgets.Text;

namespace Tests.shell.signin;

/// <summary>The road from the login scene to the lobby, end to end on the embedded services.</summary>
public class SignInRoadTests
{
    /// <summary>
    /// Mixed case is kept on purpose in the checks: the stored preference and the login field must
    /// show the address as it was typed.
    /// </summary>
    const string Email = "Knight@Example.com";
    const string Password = "sword-and-board";

    /// <summary>
    /// Takes the first child by position, not by name, so the text must stay the button's first
    /// child.
    /// </summary>
    static string Label(Button? button) => button!.Owner.GetChild(0).GetBehaviour<UiText>()!.Content;

    [Fact]
    public void A_new_player_signs_up_creates_a_knight_reaches_the_lobby_and_comes_back_to_the_same_records()
    {
        using var w = new SignInWorld();
        w.Open("2_Login");
        var login = w.Find<Online_Login>();
        w.StepUntil(() => login.login_root!.ActiveSelf, "the sign-in buttons");
        Assert.Equal("11", Online_Login.server);
        // The server index counts from zero and the label from one, so "11" is shown as 12.
        Assert.Equal("Ruin Tower : 12", Label(login.serverList));
        Assert.True(login.loginEmailBTN!.ActiveSelf);

        login.re_email!.Text = Email;
        login.re_pass!.Text = Password;
        login.RegisterMail();
        w.StepUntil(() => w.Scene == "3_Create Character", "character creation");
        var uid = w.SignIn.Uid!;
        var user = "GameServer/11/User/" + uid;
        // The login code is stored at sign-up, before any character exists, so the player's node
        // already holds a counter record when creation starts.
        Assert.Equal(Online_Login.RANDOMCODE, w.Read(user + "/counter/last_random_code").AsString());

        var create = w.Find<Scene_CreateCharacter>();
        w.StepUntil(() => create.suit_index == 0, "the first class");
        create.NextSuit();
        Assert.Equal("Knight", create.suit_txt!.Content);
        create.name_txt!.Text = "Lancelot";
        create.CreateCharacter();
        w.StepUntil(() => w.Scene == "4_Lobby", "the lobby");

        Assert.True(Online_LoadData.isLoadData);
        Assert.Equal("Lancelot", w.Read(user + "/status/characterName").AsString());
        // Slots 3 and 5 hold the weapons of the Knight chosen above, so the equipment of the
        // preview has reached the database.
        Assert.Equal("KM0001|1|", w.Read(user + "/item/itemSlot/3").AsString());
        Assert.Equal("KS0001|1|", w.Read(user + "/item/itemSlot/5").AsString());
        // The season's mail to everyone arrives beside the welcome gift; the gift is the one personal mail.
        var mail = Assert.Single(w.Read(user + "/mail").Children, m => m.Key != "WELCOME_SEASON");
        Assert.Equal(Scene_CreateCharacter.WelcomeReward, mail.Child("mailData").AsString());
        Assert.Equal(3, mail.Child("mailType").AsInt());
        Assert.False(mail.Child("readed").AsBool(true));
        Assert.Equal(uid, w.Read("Names/11/Lancelot").AsString());
        // Both counts are awaited instead of read once, because reaching the lobby does not
        // promise that they have landed.
        w.StepUntil(() => w.Read("GameServer/11/UserCount").AsInt() == 1 && w.Read("UserCount").AsInt() == 1, "both user counts");
        foreach (var stage in new[] { "Install", "InCreate", "AfterLoad" })
            w.StepUntil(() => w.Read(DatabasePaths.InstallStats(SignInWorld.Start, stage)).AsInt() == 1, "the funnel count of " + stage);
        Assert.Equal(WeaponClass.Knight, PlayerStatus.instance!.classPlayer);
        Assert.Equal(Email, LocalPreferences.Shared.GetString("email"));
        // Forces the preferences to disk, since the next line reads the file. Without it the
        // search for the password could pass on an old file.
        LocalPreferences.Shared.Save();
        Assert.DoesNotContain(Password, File.ReadAllText(LocalPreferences.Shared.FilePath));

        // Closed and started again: the kept session signs the same player in, straight to the load.
        w.Restart();
        w.Open("2_Login");
        w.StepUntil(() => w.Scene != "2_Login", "leaving the login scene");
        // The first scene after the login must be the load: an existing character may not be sent
        // through creation again.
        Assert.Equal("LoadData", w.Scene);
        w.StepUntil(() => w.Scene == "4_Lobby", "the lobby again");
        Assert.Equal("Lancelot", PlayerStatus.instance!.characterName);
        Assert.Equal("KM0001", CharacterInventory.itemSlot[3].itemData?.itemCode);
        // The count is still 1 after the second start, so the mark kept on the device outlives a
        // restart.
        Assert.Equal(1, w.Read(DatabasePaths.InstallStats(SignInWorld.Start, "Install")).AsInt());

        // Signed out, then back in by e-mail: a wrong password is refused with the service's one text.
        Online_LoadData.Logout();
        // The scene name is tested first, so the login object is looked up just when its scene is
        // there.
        w.StepUntil(() => w.Scene == "2_Login" && w.Find<Online_Login>().login_root!.ActiveSelf, "the sign-in buttons after signing out");
        // The login scene has been loaded anew, and the object found before the restart belongs to
        // a scene that is gone.
        login = w.Find<Online_Login>();
        Assert.Equal(Email, login.lo_email!.Text);
        login.lo_pass!.Text = "wrong-password";
        login.LoginEmail();
        w.StepUntil(() => w.MessageText != null, "the refusal");
        Assert.Equal(SignInMessages.WrongEmailOrPassword, w.MessageText);
        Warning_Window.warning!.Close();
        login.lo_pass.Text = Password;
        login.LoginEmail();
        w.StepUntil(() => w.Scene == "4_Lobby", "the lobby by e-mail sign-in");
        Assert.Equal(uid, w.SignIn.Uid);
    }

    /// <summary>
    /// Three ways to be kept out: a listed player is stopped in the login scene, a flag on the
    /// record is noticed in the load, and a list that cannot be read counts as a refusal and not as
    /// "not banned".
    /// </summary>
    public enum Ban { InTheList, ListUnreadable, OnTheRecord }

    [Theory]
    [InlineData(Ban.InTheList)]
    [InlineData(Ban.ListUnreadable)]
    [InlineData(Ban.OnTheRecord)]
    public void A_banned_player_does_not_get_in(Ban ban)
    {
        using var w = new SignInWorld(new ScriptedSignIn("mordred"));
        const string user = "GameServer/11/User/mordred";
        Fixtures.Character(w, "mordred", "Mordred", energy: 20, lastExit: 0, isBan: ban == Ban.OnTheRecord);
        if (ban == Ban.InTheList) SignInWorld.Wait(w.Operator.Reference("GlobalData/BanList/mordred").SetValue("cheating"));
        if (ban == Ban.ListUnreadable) w.Player.InjectFailure("GlobalData/BanList", DatabaseFault.Faulted);
        w.Open("2_Login");

        if (ban == Ban.ListUnreadable)
        {
            w.StepUntil(() => w.MessageText != null, "the error box");
            Assert.Equal(Online_Login.LoadErrorText, w.MessageText);
            Assert.Equal("2_Login", w.Scene);
            // There is no ban notice in this case, so the checks below do not apply.
            return;
        }
        w.StepUntil(() => w.BanPanel != null, "the ban notice");
        Assert.Contains("UID : mordred", w.BanPanel!.GetChild(1).GetChild(6).GetBehaviour<UiText>()!.Content);
        // Gives a wrong scene change time to happen. After 30 frames the player must still be
        // where the ban was noticed, with no data loaded.
        w.Runtime.RunFrames(30);
        Assert.Equal(ban == Ban.InTheList ? "2_Login" : "LoadData", w.Scene);
        Assert.False(Online_LoadData.isLoadData);
        // The database rules checked below go by the list, so the flag on the record ends here.
        if (ban != Ban.InTheList) return;
        // The database keeps a listed player out of the record whatever the client does; only the "status" the
        // ban notice needs stays readable.
        Assert.ThrowsAny<Exception>(() => SignInWorld.Wait(w.Player.Reference(user + "/counter/last_random_code").SetValue("cheater-code")));
        Assert.ThrowsAny<Exception>(() => SignInWorld.Wait(w.Player.Reference(user + "/counter").GetValueAsync()));
        Assert.Equal("Mordred", SignInWorld.Wait(w.Player.Reference(user + "/status/characterName").GetValueAsync()).AsString());
    }

    [Fact]
    public void An_out_of_date_client_gets_the_update_box_and_no_sign_in()
    {
        using var w = new SignInWorld(new ScriptedSignIn(null), appVersion: "0.9");
        w.Open("2_Login");
        w.StepUntil(() => w.MessageText != null, "the update box");
        Assert.Equal(Online_Login.UpdateText, w.MessageText);
        Assert.Equal("Update", w.MessageButton);
        // The box alone would not prove that sign-in is closed, so the scene runs on for 90 frames
        // and the buttons must still be hidden.
        w.Runtime.RunFrames(90);
        Assert.False(w.Find<Online_Login>().login_root!.ActiveSelf);
    }

    /// <summary>
    /// Parts are compared as numbers from the left: 0.99 is older than 1.50 although 99 is more
    /// than 50. A missing part counts as zero, so "1" is older than 1.50, and the extra part of
    /// 1.50.7 does no harm. A required version that is not a number gives null, neither old nor
    /// current.
    /// </summary>
    [Theory]
    [InlineData("1.49", "1.50", true)]
    [InlineData("1.50", "1.50", false)]
    [InlineData("1.50.7", "1.50", false)]
    [InlineData("2.0", "1.50", false)]
    [InlineData("0.99", "1.50", true)]
    [InlineData("1", "1.50", true)]
    [InlineData("1.0.0", "one", null)]
    public void Version_check(string app, string required, bool? outOfDate) => Assert.Equal(outOfDate, Online_Login.IsOutOfDate(app, required));

    [Fact]
    public void A_second_device_signing_in_writes_a_new_login_code()
    {
        using var w = new SignInWorld(new ScriptedSignIn("gawain"));
        const string code = "GameServer/11/User/gawain/counter/last_random_code";
        Fixtures.Character(w, "gawain", "Gawain", energy: 20, lastExit: 0);
        w.Open("2_Login");
        w.StepUntil(() => w.Scene == "4_Lobby", "the lobby on the first device");
        // Copied now, because the second sign-in replaces the static code.
        var first = Online_Login.RANDOMCODE;
        Assert.Equal(first, w.Read(code).AsString());

        w.Restart(new ScriptedSignIn("gawain"));
        w.Open("2_Login");
        // Stops at the load already: the new code must be in the database by then, before the
        // second device plays.
        w.StepUntil(() => w.Scene == "LoadData", "the second device's load");
        var second = Online_Login.RANDOMCODE;
        Assert.NotEqual(first, second);
        Assert.Matches("^[a-z]{10}$", second);
        Assert.Equal(second, w.Read(code).AsString());

        // What the first device's checks now read: someone else has signed in since.
        Online_Login.RANDOMCODE = first;
        // Reads the stored code and compares it with the static one, which was set back to the
        // first device's. They differ, so the first device learns that it has been replaced.
        var read = new LoginCodeRead(w.Player.Reference(code));
        var host = new Platform.Engine.SceneObject("Check").AddBehaviour<RoutineHost>();
        var routine = host.StartRoutine(read.Run());
        w.StepUntil(() => !routine.IsRunning, "the login-code read");
        Assert.True(read.IsOtherDevice);
    }

    /// <summary>A character stored before creation kept the class has the sword's; its first load stores the
    /// class of the weapon it wears, and later loads write nothing more.</summary>
    [Fact]
    public void A_stored_character_takes_the_class_of_its_worn_weapon_once()
    {
        using var w = new SignInWorld(new ScriptedSignIn("bedivere"));
        const string user = "GameServer/11/User/bedivere";
        Fixtures.Character(w, "bedivere", "Bedivere", energy: 20, lastExit: 0);
        // The fixture wears the Knight's weapons and stores no class, so writing Sword here makes
        // the mismatch that the load has to settle.
        SignInWorld.Wait(w.Operator.Reference(user + "/status/classPlayer").SetValue((int)WeaponClass.Sword));
        Online_Login.server = "11";
        for (var load = 0; load < 2; load++)
        {
            w.Open("LoadData");
            w.StepUntil(() => w.Scene == "4_Lobby", "the lobby after load " + load);
            Assert.Equal(WeaponClass.Knight, PlayerStatus.instance!.classPlayer);
            Assert.Equal((int)WeaponClass.Knight, w.Read(user + "/status/classPlayer").AsInt());
        }
        // One such line over two loads proves that the second load found the class right and
        // corrected nothing.
        Assert.Single(w.LogLines, l => l.Contains("is not the worn weapon's", StringComparison.Ordinal));
    }

    /// <summary>
    /// One energy takes 300 seconds. Away for 1000 seconds with 150 left over makes 1150, which is
    /// 3 energy and 250 seconds, so 5 becomes 8. A last exit 5000 seconds in the future counts as
    /// no time away: energy stays 5 and the remainder 150.
    /// </summary>
    [Theory]
    [InlineData(-1000, 8, 250)]
    [InlineData(5000, 5, 150)]
    public void Energy_earned_while_away_is_credited_once_and_never_taken(long awaySeconds, int energy, int remainder)
    {
        using var w = new SignInWorld(new ScriptedSignIn("percival"));
        var now = SignInWorld.Start.ToUnixTimeSeconds();
        Fixtures.Character(w, "percival", "Percival", energy: 5, lastExit: now + awaySeconds, remainder: 150);
        Online_Login.server = "11";
        const string user = "GameServer/11/User/percival";
        var loaded = new long[2];
        for (var load = 0; load < 2; load++)
        {
            w.Open("LoadData");
            w.StepUntil(() => w.Scene == "4_Lobby", "the lobby after load " + load);
            // The same figure is expected after both loads. If the first did not move the last
            // exit time forward, the second would credit the same absence again.
            Assert.Equal(energy, PlayerStatus.instance!.ENERGY);
            loaded[load] = w.Read(user + "/counter/last_exit_time").AsLong();
        }
        // The first load stores the present time even when the old one lay in the future, so a
        // wrong clock does not hold energy back later.
        Assert.Equal(now, loaded[0]);
        Assert.Equal(energy, w.Read(user + "/status/energy").AsInt());
        // The second load counts the seconds since the first as time away, to the second.
        Assert.Equal(remainder + loaded[1] - loaded[0], w.Read(user + "/counter/time_countdown_add_enegey").AsInt());
        // The time away is also added up whole, without the 150 seconds left over: 1000 in the
        // first row and 0 in the second.
        Assert.Equal(awaySeconds < 0 ? 1000 : 0, w.Read(user + "/counter/time_afk_stack").AsInt());
    }
}
