using Game.player;
using Game.shell.signin;
using Platform.Cloud.Database;
using Tests.Services;
using Tests.shell.signin;

namespace Tests.player;

public class RecordChangeTests
{
    const string User = "GameServer/1/User/u";

    static SignInWorld SignedIn()
    {
        var w = new SignInWorld(new ScriptedSignIn("u"));
        Online_LoadData.BuildReferences("1", "u", "0");
        Online_LoadData.isLoaded = true;
        return w;
    }

    /// <summary>The writes of a change land as the same writes in turn would, in one update: a later write
    /// under an earlier one changes it, a later write over earlier ones replaces them; a second change is
    /// refused while the first is being written.</summary>
    [Fact]
    public void A_change_lands_what_its_writes_in_turn_would_in_one_update()
    {
        using var w = SignedIn();
        SignInWorld.Wait(w.Player.Reference(User + "/kept").SetValue(1));
        bool? landed = null, second = null;
        new RecordChange("a test change")
            .Set("counter/kills", new[] { 1, 2, 3 })
            .Set("counter/kills/1", 9)
            .SetJson("status", "{\"coin\": 5, \"name\": \"a\"}")
            .Set("status/coin", 7)
            .Set("quest/lv_Fenlo/3", 1)
            .Set("item/bag/0", "IRON|1|")
            .Set("item", null)
            .Commit(ok => landed = ok);
        Assert.True(RecordChange.IsPending);
        new RecordChange().Set("status/coin", 1).Commit(ok => second = ok);
        Assert.False(second);

        w.StepUntil(() => landed != null, "the change");
        Assert.True(landed);
        Assert.False(RecordChange.IsPending);
        var record = w.Read(User);
        Assert.Equal([1, 9, 3], record.Child("counter/kills").Children.Select(c => c.AsInt()));
        Assert.Equal((7, "a"), (record.Child("status/coin").AsInt(), record.Child("status/name").AsString()));
        Assert.Equal(1, record.Child("quest/lv_Fenlo/3").AsInt());
        Assert.False(record.Child("item").Exists);
        Assert.Equal(1, record.Child("kept").AsInt());
    }

    /// <summary>A change the database refuses lands nothing and leaves memory as it was; its follow-ups never run.</summary>
    [Fact]
    public void A_refused_change_lands_nothing_and_changes_nothing_in_memory()
    {
        using var w = SignedIn();
        var player = new Platform.Engine.SceneObject("Player").AddBehaviour<PlayerStatus>(p => p.isPlayer = true);
        PlayerStatus.instance = player;
        player.COIN = 100;
        var followed = false;
        bool? landed = null;
        w.Player.InjectFailure(User, DatabaseFault.Faulted);
        new RecordChange("a refused change").AddCoins(50).Set("quest/lv_Week/0", 1).Then(() => followed = true).Commit(ok => landed = ok);
        w.StepUntil(() => landed != null, "the refusal");
        Assert.False(landed);
        Assert.False(followed);
        Assert.Equal(100, player.COIN);
        Assert.False(w.Read(User + "/quest").Exists);
        Assert.Contains(w.LogLines, l => l.Contains("Writing a refused change failed", StringComparison.Ordinal));
    }
}
