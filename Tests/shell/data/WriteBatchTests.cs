using Game.shell.data;
using Game.shell.language;
using Game.shell.signin;
using Tests.Services;
using Tests.shell.signin;

namespace Tests.shell.data;

public class WriteBatchTests
{
    /// <summary>Writes collected in a batch land as the same writes in turn would, in one change: a later
    /// write under an earlier one changes it, a later write over earlier ones replaces them, and a batch begun
    /// inside another joins it.</summary>
    [Fact]
    public void A_batch_lands_what_its_writes_in_turn_would_in_one_change()
    {
        using var w = new SignInWorld(new ScriptedSignIn("u"));
        var user = w.Player.Reference("GameServer/1/User/u");
        SignInWorld.Wait(user.Child("kept").SetValue(1));
        var outer = WriteBatch.Begin("a test batch");
        var set = WriteBatch.Set(user.Child("counter/kills"), new[] { 1, 2, 3 });
        WriteBatch.Set(user.Child("counter/kills/1"), 9);
        WriteBatch.SetRawJson(user.Child("status"), "{\"coin\": 5, \"name\": \"a\"}");
        using (WriteBatch.Begin("joined"))
            WriteBatch.Update(user, [new("status/coin", 7), new("quest/lv_Fenlo/3", 1)]);
        WriteBatch.Set(user.Child("item/bag/0"), "IRON|1|");
        WriteBatch.Set(user.Child("item"), null);
        Assert.False(set.IsCompleted);
        Assert.False(w.Read("GameServer/1/User/u/status").Exists);

        outer.Dispose();
        SignInWorld.Wait(set);
        var record = w.Read("GameServer/1/User/u");
        Assert.Equal([1, 9, 3], record.Child("counter/kills").Children.Select(c => c.AsInt()));
        Assert.Equal((7, "a"), (record.Child("status/coin").AsInt(), record.Child("status/name").AsString()));
        Assert.Equal(1, record.Child("quest/lv_Fenlo/3").AsInt());
        Assert.False(record.Child("item").Exists);
        Assert.Equal(1, record.Child("kept").AsInt());
    }
}
