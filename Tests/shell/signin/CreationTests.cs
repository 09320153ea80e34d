/*
 * Drives the character creation scene through a headless game world and checks what reaches the
 * in-memory database. The name tests call the checks directly, while the scene tests pick a server
 * and open creation through one helper, then press the scene's own methods and step frames until a
 * record, a message or a scene change shows. Claims by several players skip the scene: they use
 * engine clients that each run as their own user. The chosen server is a static of the login
 * class, put back when the world is disposed, so a world must be disposed before the next one is
 * made.
 */
using Game.art.figures;
using Game.lobby;
using Game.shell.signin;
using Game.shell.ui;
using Platform.Cloud.Database;
using Tests.Services;

namespace Tests.shell.signin;

/// <summary>Character creation: the name rule, the name index and the all-or-nothing first records.</summary>
public class CreationTests
{
    /// <summary>
    /// A name needs 4 to 16 visible characters: Anna has 4 and Sir_Lancelot_123 has 16, while one
    /// digit more makes 17 and fails. The refused characters are tried in names of valid length, so
    /// the SpecialChars verdict cannot be mistaken for a length error.
    /// </summary>
    [Theory]
    [InlineData("Ann", "Length")]
    [InlineData("Anna", "Complete")]
    [InlineData("Sir_Lancelot_123", "Complete")]
    [InlineData("Sir_Lancelot_1234", "Length")]
    [InlineData("สมชายใจดี", "Complete")]
    // Lengths count what the player sees as one character: three emoji and a letter are four.
    [InlineData("😀😀😀", "Length")]
    [InlineData("😀👍🏽👨‍👩‍👧A", "Complete")]
    [InlineData("ก้ก้ก้", "Length")]
    // Only the eleven characters are special; the rest of what a keyboard types is a name.
    [InlineData("Ann Lee", "SpecialChars")]
    [InlineData("Anna!", "SpecialChars")]
    [InlineData("(Anna)", "SpecialChars")]
    [InlineData("a@b#c$d%e^f&g*", "SpecialChars")]
    [InlineData("<b>Ann</b>", "Complete")]
    [InlineData("Ann.Lee", "Complete")]
    [InlineData("Ann/Lee", "Complete")]
    [InlineData("[GM]Anna", "Complete")]
    [InlineData("..", "Length")]
    [InlineData("....", "Complete")]
    // Control characters and broken text are refused still.
    [InlineData("Ann\u0007Lee", "SpecialChars")]
    [InlineData("Ann\tLee", "SpecialChars")]
    public void Name_rule(string name, string verdict) => Assert.Equal(verdict, Scene_CreateCharacter.CheckName(name));

    /// <summary>
    /// Half a surrogate pair is tried at the end and at the start, after or before four good
    /// letters, so length is not what refuses it. The strings stay in the method body because
    /// attribute arguments are stored as UTF-8, which cannot hold a lone surrogate.
    /// </summary>
    [Fact]
    public void A_broken_surrogate_is_refused() =>
        Assert.Equal(["SpecialChars", "SpecialChars"], new[] { Scene_CreateCharacter.CheckName("Anna\uD83D"), Scene_CreateCharacter.CheckName("\uDE00Anna") });

    /// <summary>
    /// A character that a database key may not hold becomes a tilde and its two-digit hex code: the
    /// dot is 2E, so Ann.Lee gives Ann~2ELee. The tilde is escaped too, as 7E; otherwise a player
    /// named ~2E would get the same key as one named with a dot.
    /// </summary>
    [Theory]
    [InlineData("Lancelot", "Lancelot")]
    [InlineData("สมชายใจดี", "สมชายใจดี")]
    [InlineData("Ann.Lee", "Ann~2ELee")]
    [InlineData("..", "~2E~2E")]
    [InlineData("a/b[c]d#e$f", "a~2Fb~5Bc~5Dd~23e~24f")]
    [InlineData("~2E", "~7E2E")]
    [InlineData("😀", "😀")]
    public void A_name_is_one_key_of_the_index(string name, string key)
    {
        Assert.Equal(key, CharacterNameIndex.Key(name));
        // Checked against the database's own key rule as well, so an expected key written wrongly
        // in the data above cannot pass.
        Assert.True(DataPath.IsValidKey(CharacterNameIndex.Key(name)));
    }

    static Scene_CreateCharacter OpenCreation(SignInWorld w, string server)
    {
        // Set before the scene opens, so that creation starts on the server the test reads from
        // afterwards.
        Online_Login.server = server;
        w.Open("3_Create Character");
        var create = w.Find<Scene_CreateCharacter>();
        // The pickers count from the first class, so a test that pressed them before index 0 is
        // reached would end on another class.
        w.StepUntil(() => create.suit_index == 0, "the first class");
        return create;
    }

    [Fact]
    public void The_pickers_wrap_around_dress_the_preview_and_the_class_comes_with_its_weapons_and_attack()
    {
        using var w = new SignInWorld(new ScriptedSignIn("lamorak"));
        var create = OpenCreation(w, "11");
        var player = Game.player.PlayerStatus.instance!;
        var figure = create.costume!;
        // The preview must be the very figure the inventory dresses; with a second one, the
        // weapons put in the slots would not show on it.
        Assert.Same(figure, Game.items.CharacterInventory.instance!.costumeManater);
        Platform.World2D.SpriteRenderer Hair(string piece) => figure.HairObject!.Find(piece)!.GetBehaviour<Platform.World2D.SpriteRenderer>()!;
        Platform.Rendering.Sprite? Face() => figure.Owner.Find(FaceManager.FacePath)!.GetBehaviour<Platform.World2D.SpriteRenderer>()!.Sprite;

        // One step back from face 0 wraps to 15, the last of sixteen. The label counts from one,
        // hence Style16.
        create.BackFace();
        w.Runtime.RunFrames(2);
        Assert.Equal((15, "Style16"), (player.face_index, create.face_txt!.Content));
        // The attack changes the expression; the face set is the chosen style's.
        Assert.StartsWith("Face/face15/", Face()!.Name);
        create.NextFace();
        w.Runtime.RunFrames(2);
        Assert.StartsWith("Face/face0/", Face()!.Name);

        create.NextHair();
        w.Runtime.RunFrames(1);
        Assert.Same(CharacterArt.Library.Find(CharacterArt.HairKey(1, front: true)), Hair("Front").Sprite);
        // With the step above, this makes 18 steps through 18 styles, which ends on index 0 again.
        for (var i = 0; i < 17; i++) create.NextHair();
        w.Runtime.RunFrames(1);
        Assert.Equal((0, "Style1"), (player.hair_index, create.hair_txt!.Content));
        Assert.Same(CharacterArt.Library.Find(CharacterArt.HairKey(0, front: true)), Hair("Front").Sprite);
        // The colour is kept in the player's status as hex text and must tint the hair in the same
        // call, since no frame runs before the check.
        create.Set_Hair_Color(2);
        Assert.Equal("#FF4B4B", player.hair_color);
        Assert.Equal(Platform.Rendering.Color.Hex("#FF4B4B"), Hair("Back").Color);

        // From class 0 a step back wraps to the last class, the Mage that three steps forward
        // reach in the test below.
        create.BackSuit();
        Assert.Equal("Mage", create.suit_txt!.Content);
        Assert.Equal("MM0001", Game.items.CharacterInventory.itemSlot[3].itemData?.itemCode);
        Assert.Equal("MS0001", Game.items.CharacterInventory.itemSlot[5].itemData?.itemCode);
        // Filling the slot is not enough: at least one look of the weapon must be among those the
        // figure wears.
        Assert.Contains(Game.items.CharacterInventory.itemSlot[3].itemData!.suitDataList, figure.suitDataList.Contains);
        // Read before any frame runs, so the attack is still the state to come and not yet the
        // current one.
        Assert.Equal("Mage_Attack_1", create.animator!.NextStateName);
        // Back to idle after the swing, then the attack shows again.
        w.StepUntil(() => create.animator.CurrentStateName == "idle_move", "the idle after the attack");
        w.StepUntil(() => create.animator.CurrentStateName == "Mage_Attack_1", "the attack again");
        // The preview swings at nothing: the blow's event of each class's attack is dropped without a word.
        w.StepUntil(() => create.animator.CurrentStateName == "idle_move", "the idle after the second attack");
        Assert.DoesNotContain(w.LogLines, l => l.Contains("has no receiver", StringComparison.Ordinal));
    }

    /// <summary>The status record holds the class chosen (other players' figures and profiles read it), before the load.</summary>
    [Theory]
    [InlineData(1, Game.items.WeaponClass.Knight)]
    [InlineData(2, Game.items.WeaponClass.Archer)]
    [InlineData(3, Game.items.WeaponClass.Mage)]
    public void Creation_stores_the_class_chosen(int steps, Game.items.WeaponClass chosen)
    {
        using var w = new SignInWorld(new ScriptedSignIn("pelleas"));
        var create = OpenCreation(w, "11");
        // Counted from class 0, so one step gives the Knight and three give the Mage.
        for (var i = 0; i < steps; i++) create.NextSuit();
        create.name_txt!.Text = "Pelleas";
        create.CreateCharacter();
        // Waits for the record and not for the next scene, so the class is read as creation wrote
        // it.
        w.StepUntil(() => w.Read("GameServer/11/User/pelleas/status").Exists, "the new records");
        Assert.Equal((int)chosen, w.Read("GameServer/11/User/pelleas/status/classPlayer").AsInt());
        Assert.DoesNotContain(w.LogLines, l => l.Contains("is not the worn weapon's", StringComparison.Ordinal));
    }

    [Fact]
    public void A_taken_name_is_refused_on_its_server_only()
    {
        using var w = new SignInWorld(new ScriptedSignIn("tristan"));
        // Written by the operator for another user, so the name is taken before the scene opens.
        SignInWorld.Wait(w.Operator.Reference("Names/11/Lancelot").SetValue("someone-else"));
        var create = OpenCreation(w, "11");
        create.name_txt!.Text = "Lancelot";
        create.CreateCharacter();
        w.StepUntil(() => w.MessageText != null, "the refusal");
        Assert.Equal(Scene_CreateCharacter.TakenText, w.MessageText);
        Assert.Equal("3_Create Character", w.Scene);
        // The refusal must come before any of the player's records are written, and the entry must
        // keep its owner.
        Assert.False(w.Read("GameServer/11/User/tristan").Exists);
        Assert.Equal("someone-else", w.Read("Names/11/Lancelot").AsString());

        Warning_Window.warning!.Close();
        w.Runtime.RunFor(1.5);
        // Changed under the open scene: the second press must use the server as it is now. The
        // name is free there because the index is kept per server.
        Online_Login.server = "3";
        create.CreateCharacter();
        w.StepUntil(() => w.Scene == "LoadData", "the load after creating on server 3");
        Assert.Equal("Lancelot", w.Read("GameServer/3/User/tristan/status/characterName").AsString());
    }

    [Fact]
    public void A_name_with_dots_slashes_and_emoji_is_created_and_claimed_under_its_key()
    {
        const string name = "../[x]😀";
        using var w = new SignInWorld(new ScriptedSignIn("dagonet"));
        // A neighbour's entry whose key is the expected one plus an x. It must not block the
        // claim, which goes by the whole key and not by its beginning.
        SignInWorld.Wait(w.Operator.Reference("Names/11/~2E~2E~2F~5Bx~5D😀x").SetValue("someone-else"));
        var create = OpenCreation(w, "11");
        create.name_txt!.Text = name;
        create.CreateCharacter();
        w.StepUntil(() => w.Scene == "LoadData", "the load after creating");
        Assert.Equal(name, w.Read("GameServer/11/User/dagonet/status/characterName").AsString());
        Assert.Equal("dagonet", w.Read("Names/11/~2E~2E~2F~5Bx~5D😀").AsString());
        // The neighbour's entry and the new one, side by side: a slash left unescaped would have
        // put the new one deeper in the tree.
        Assert.Equal(2, w.Read("Names/11").ChildrenCount);
    }

    [Fact]
    public async Task Two_players_claiming_one_name_at_once_get_it_once()
    {
        using var w = new SignInWorld(new ScriptedSignIn(null));
        var claims = Enumerable.Range(0, 6).Select(i =>
        {
            // One client per player, since the user is set on the client; a shared one would make
            // all six claims in one name.
            var client = DatabaseClient.ForEngine(w.Engine);
            client.RunAs("player" + i);
            return Task.Run(() => CharacterNameIndex.Claim(client, "11", "Galahad"));
        }).ToArray();
        // All claims are finished here, so reading their results below does not block, and a claim
        // that threw fails the test. Losing is an answer of false, not an exception.
        await Task.WhenAll(claims);
        var winner = Assert.Single(claims, c => c.Result);
        // The winner's place in the array is its player number, so the index must name the same
        // player that was told it won.
        Assert.Equal(w.Read("Names/11/Galahad").AsString(), "player" + Array.IndexOf(claims, winner));
        // Nobody may take over or free another player's name by writing it directly.
        var other = DatabaseClient.ForEngine(w.Engine);
        other.RunAs("thief");
        await Assert.ThrowsAsync<DatabaseException>(() => other.Reference("Names/11/Galahad").SetValue("thief"));
        await Assert.ThrowsAsync<DatabaseException>(() => other.Reference("Names/11/Galahad").Remove());
    }

    [Fact]
    public async Task A_player_holds_one_entry_of_the_name_index_the_name_of_its_character()
    {
        using var w = new SignInWorld(new ScriptedSignIn(null));
        var hoarder = DatabaseClient.ForEngine(w.Engine);
        hoarder.RunAs("hoarder");
        // Each claim succeeds and lets the previous name go, so after thirty only Name29 is left.
        for (var i = 0; i < 30; i++) Assert.True(await CharacterNameIndex.Claim(hoarder, "11", "Name" + i));
        Assert.Equal("hoarder", w.Read("Names/11/Name29").AsString());
        Assert.Equal(1, w.Read("Names/11").ChildrenCount);
        // Nor one on a game server that does not exist (the world has 12).
        foreach (var server in new[] { "12", "999999" })
            Assert.Equal(Game.shell.server.TrustedPlayer.NoServerText, await Tests.Database.Outcome.Of(CharacterNameIndex.Claim(hoarder, server, "Name0")));
        // A refused claim must not leave an empty server branch behind in the index.
        Assert.False(w.Read("Names/12").Exists || w.Read("Names/999999").Exists);
        // Its record bears the name last claimed, never one it let go (which another player may claim now).
        await Assert.ThrowsAsync<DatabaseException>(() => hoarder.Reference("GameServer/11/User/hoarder/status/characterName").SetValue("Name3"));
        // Once its character bears a name, that is the one it holds.
        await hoarder.Reference("GameServer/11/User/hoarder/status/characterName").SetValue("Name29");
        Assert.Equal(CharacterNameClaimOperation.NamedText, await Tests.Database.Outcome.Of(CharacterNameIndex.Claim(hoarder, "11", "Other")));
        // Claiming the name it already bears still succeeds, so a creation sent twice is not
        // refused, and it adds no second entry.
        Assert.True(await CharacterNameIndex.Claim(hoarder, "11", "Name29"));
        Assert.Equal(1, w.Read("Names/11").ChildrenCount);
    }

    [Fact]
    public void A_creation_that_does_not_land_leaves_nothing_and_can_be_tried_again()
    {
        using var w = new SignInWorld(new ScriptedSignIn("bors"));
        var create = OpenCreation(w, "11");
        create.name_txt!.Text = "Bors";
        // Set once the scene is open, so the fault meets the creation and not the loading. The
        // second press below succeeds without clearing it, so the first attempt uses it up.
        w.Player.InjectFailure("", DatabaseFault.Faulted);
        create.CreateCharacter();
        w.StepUntil(() => w.MessageText != null, "the failure box");
        Assert.Equal(Scene_CreateCharacter.NoConnectionText, w.MessageText);
        Assert.False(w.Read("GameServer/11/User/bors").Exists);
        // The count of users is part of the same all-or-nothing change; if it had risen here, the
        // second press would count the player twice.
        Assert.False(w.Read("UserCount").Exists);

        Warning_Window.warning!.Close();
        w.Runtime.RunFor(1.5);
        create.CreateCharacter();
        w.StepUntil(() => w.Scene == "LoadData", "the load after the second press");
        var user = w.Read("GameServer/11/User/bors");
        // Status, items and at least one mail must have arrived together, and the name must belong
        // to the player after the retry.
        Assert.True(user.Child("status").Exists && user.Child("item").Exists && user.Child("mail").HasChildren);
        Assert.Equal("bors", w.Read("Names/11/Bors").AsString());
    }
}
