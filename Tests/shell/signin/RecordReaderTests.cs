/*
 * Feeds RecordReaders snapshots whose values have unexpected types, sizes or keys, and checks what
 * ends up in PlayerStatus and GameCounter. The operator writes the records, and the readers fill
 * components that the test creates itself, so no scene is loaded. The return value says whether
 * the load may go on, and it treats a missing status differently from a missing counter.
 */
using Game.player;
using Game.shell.signin;
using Platform.Engine;
using Tests.Services;

namespace Tests.shell.signin;

/// <summary>How the load reads records that older clients or operators left in odd shapes.</summary>
public class RecordReaderTests
{
    [Fact]
    public void Stored_values_are_read_as_numbers_kept_within_range_and_lists_only_within_their_length()
    {
        using var w = new SignInWorld(new ScriptedSignIn(null));
        var record = new Dictionary<string, object?>
        {
            ["characterName"] = "Ywain",
            ["isBan"] = "True",
            ["s_attack"] = 5_000_000_000L,
            ["s_defend"] = "12",
            ["soul_used"] = new Dictionary<string, object?> { ["r1"] = 3, ["w3"] = "4" },
            ["passiveSkill"] = Enumerable.Repeat(1, 60).ToList(),
        };
        SignInWorld.Wait(w.Operator.Reference("record/status").SetValue(record));
        SignInWorld.Wait(w.Operator.Reference("record/counter").SetValue(new Dictionary<string, object?>
        {
            ["rune150"] = "77",
            ["coin_spend"] = new Dictionary<string, object?> { ["2"] = 9, ["65"] = 1 },
        }));
        var player = new SceneObject("Player").AddBehaviour<PlayerStatus>();
        // Sets the defaults first, because a field missing from the record has to keep one:
        // soul_tower_level is not written above and reads as 1.
        player.ResetAll();
        Assert.True(RecordReaders.ReadStatus(w.Read("record/status"), player, out var banned));
        Assert.True(banned);
        // 5,000,000,000 does not fit an int and is held at the largest one, 2,147,483,647, instead
        // of wrapping to an unrelated number.
        Assert.Equal(int.MaxValue, player.s_attack);
        Assert.Equal(12, player.s_defend);
        Assert.Equal(1, player.soul_tower_level);
        // Key "r1" lands in slot 0 and "w3" in slot 8 of nine. The keys not stored leave 0.
        Assert.Equal([3, 0, 0, 0, 0, 0, 0, 0, 4], player.soul_used);
        // The record has 60 entries, but the array keeps its 80 places and the rest read as 0, so
        // code that indexes the full length still works.
        Assert.Equal(80, player.passiveSkill.Length);
        Assert.Equal(0, player.passiveSkill[79]);
        // No status means no character, so the read reports false.
        Assert.False(RecordReaders.ReadStatus(w.Read("record/nothing"), player, out _));

        var counter = new SceneObject("Counter").AddBehaviour<GameCounter>();
        Assert.True(RecordReaders.ReadCounter(w.Read("record/counter"), counter));
        Assert.Equal(77, counter.rune150);
        Assert.Equal(9, counter.coin_spend[2]);
        // Key "65" lies outside the eight places: it is skipped and its path logged, while key "2"
        // beside it is still read.
        Assert.Equal(8, counter.coin_spend.Length);
        Assert.Contains(w.LogLines, l => l.Contains("coin_spend/65"));
        // A counter record without keys is a player whose login code never landed: defaults, and the load goes on.
        Assert.True(RecordReaders.ReadCounter(w.Read("record/none"), counter));
        Assert.Equal(0, counter.last_reset_day);
        // A null snapshot stands apart from an empty one: there was no answer to read, so the load
        // must not go on with defaults.
        Assert.False(RecordReaders.ReadCounter(null, counter));
    }
}
