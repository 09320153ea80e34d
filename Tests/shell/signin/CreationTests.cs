using Game.shell.signin;
using Game.shell.ui;
using Platform.Cloud.Database;
using Tests.Services;

namespace Tests.shell.signin;

/// <summary>Character creation: the name rule, the name index and the all-or-nothing first records.</summary>
public class CreationTests
{
    [Theory]
    [InlineData("Ann", "Length")]
    [InlineData("Anna", "Complete")]
    [InlineData("Sir_Lancelot_123", "Complete")]
    [InlineData("Sir_Lancelot_1234", "Length")]
    [InlineData("สมชายใจดี", "Complete")]
    [InlineData("Ann Lee", "SpecialChars")]
    [InlineData("Anna!", "SpecialChars")]
    [InlineData("<b>Ann</b>", "SpecialChars")]
    [InlineData("Ann.Lee", "SpecialChars")]
    [InlineData("Ann/Lee", "SpecialChars")]
    [InlineData("Ann\u0007Lee", "SpecialChars")]
    public void Name_rule(string name, string verdict) => Assert.Equal(verdict, Scene_CreateCharacter.CheckName(name));

    static Scene_CreateCharacter OpenCreation(SignInWorld w, string server)
    {
        Online_Login.server = server;
        w.Open("3_Create Character");
        var create = w.Find<Scene_CreateCharacter>();
        w.StepUntil(() => create.suit_index == 0, "the first class");
        return create;
    }

    [Fact]
    public void The_pickers_wrap_around_and_the_class_comes_with_its_weapons()
    {
        using var w = new SignInWorld(new ScriptedSignIn("lamorak"));
        var create = OpenCreation(w, "11");
        var player = Game.player.PlayerStatus.instance!;
        create.BackFace();
        Assert.Equal((15, "Style16"), (player.face_index, create.face_txt!.Content));
        for (var i = 0; i < 18; i++) create.NextHair();
        Assert.Equal((0, "Style1"), (player.hair_index, create.hair_txt!.Content));
        create.Set_Hair_Color(2);
        Assert.Equal("#FF4B4B", player.hair_color);
        Assert.Equal(Platform.Rendering.Color.Hex("#FF4B4B"), create.portraitHair!.Color);
        create.BackSuit();
        Assert.Equal("Mage", create.suit_txt!.Content);
        Assert.Equal("MM0001", Game.items.CharacterInventory.itemSlot[3].itemData?.itemCode);
        Assert.Equal("MS0001", Game.items.CharacterInventory.itemSlot[5].itemData?.itemCode);
    }

    [Fact]
    public void A_taken_name_is_refused_on_its_server_only()
    {
        using var w = new SignInWorld(new ScriptedSignIn("tristan"));
        SignInWorld.Wait(w.Operator.Reference("Names/11/Lancelot").SetValue("someone-else"));
        var create = OpenCreation(w, "11");
        create.name_txt!.Text = "Lancelot";
        create.CreateCharacter();
        w.StepUntil(() => w.MessageText != null, "the refusal");
        Assert.Equal(Scene_CreateCharacter.TakenText, w.MessageText);
        Assert.Equal("3_Create Character", w.Scene);
        Assert.False(w.Read("GameServer/11/User/tristan").Exists);
        Assert.Equal("someone-else", w.Read("Names/11/Lancelot").AsString());

        Warning_Window.warning!.Close();
        w.Runtime.RunFor(1.5);
        Online_Login.server = "3";
        create.CreateCharacter();
        w.StepUntil(() => w.Scene == "LoadData", "the load after creating on server 3");
        Assert.Equal("Lancelot", w.Read("GameServer/3/User/tristan/status/characterName").AsString());
    }

    [Fact]
    public async Task Two_players_claiming_one_name_at_once_get_it_once()
    {
        using var w = new SignInWorld(new ScriptedSignIn(null));
        var claims = Enumerable.Range(0, 6).Select(i =>
        {
            var client = DatabaseClient.ForEngine(w.Engine);
            client.RunAs("player" + i);
            return Task.Run(() => CharacterNameIndex.Claim(client, "11", "Galahad", "player" + i));
        }).ToArray();
        await Task.WhenAll(claims);
        var winner = Assert.Single(claims, c => c.Result.Committed);
        Assert.Equal(w.Read("Names/11/Galahad").AsString(), "player" + Array.IndexOf(claims, winner));
        // Nobody may take over or free another player's name by writing it directly.
        var other = DatabaseClient.ForEngine(w.Engine);
        other.RunAs("thief");
        await Assert.ThrowsAsync<DatabaseException>(() => other.Reference("Names/11/Galahad").SetValue("thief"));
        await Assert.ThrowsAsync<DatabaseException>(() => other.Reference("Names/11/Galahad").Remove());
    }

    [Fact]
    public void A_creation_that_does_not_land_leaves_nothing_and_can_be_tried_again()
    {
        using var w = new SignInWorld(new ScriptedSignIn("bors"));
        var create = OpenCreation(w, "11");
        create.name_txt!.Text = "Bors";
        w.Player.InjectFailure("", DatabaseFault.Faulted);
        create.CreateCharacter();
        w.StepUntil(() => w.MessageText != null, "the failure box");
        Assert.Equal(Scene_CreateCharacter.NoConnectionText, w.MessageText);
        Assert.False(w.Read("GameServer/11/User/bors").Exists);
        Assert.False(w.Read("UserCount").Exists);

        Warning_Window.warning!.Close();
        w.Runtime.RunFor(1.5);
        create.CreateCharacter();
        w.StepUntil(() => w.Scene == "LoadData", "the load after the second press");
        var user = w.Read("GameServer/11/User/bors");
        Assert.True(user.Child("status").Exists && user.Child("item").Exists && user.Child("mail").HasChildren);
        Assert.Equal("bors", w.Read("Names/11/Bors").AsString());
    }
}
