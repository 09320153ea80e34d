/*
 * Checks that the look tables are read whole and that records with bad values are dropped with a
 * warning. Both tests start a LogCapture before reading, because the reader reports a dropped
 * record through the log and not by an exception.
 */
using Game.art.figures;
using Game.art.painting;
using Platform.Core;
using Platform.Data;
using Tests.Text;

namespace Tests.art;

public class LookTableTests
{
    /// <summary>The shipped look tables are whole: every set the painters draw, the four wigs and the twenty
    /// tiers load, and nothing in them is left out.</summary>
    [Fact]
    public void The_shipped_look_tables_load_whole()
    {
        using var log = new LogCapture();
        var fashion = Game.shell.data.BuiltInContent.Read("looks/fashion.json")!;
        var sets = RecordTable.Read<FashionSetRecord>(fashion, "sets", "fashion", r => r.Problem());
        // Compares names and order, so a set moved within the file fails too.
        Assert.Equal(FashionLooks.Sets, sets.Select(s => s.set));
        Assert.Equal(4, RecordTable.Read<WigRecord>(fashion, "wigs", "fashion", r => r.Problem()).Count);
        var tiers = RecordTable.Read<MaterialRecord>(Game.shell.data.BuiltInContent.Read("looks/materials.json")!, "tiers", "materials", r => r.Problem());
        Assert.Equal(20, tiers.Count);
        // With the count of 20, the first and last names show that the tiers are in order at both
        // ends.
        Assert.Equal(["Wooden", "Eternal"], [tiers[0].name, tiers[^1].name]);
        Assert.DoesNotContain(log.Lines, l => l.level >= LogLevel.Warning);
    }

    /// <summary>A record that names what the painters cannot draw is left out with the reason.</summary>
    [Theory]
    [InlineData("\"set\": \"ROBOT\"", "\"set\" is not one of")]
    [InlineData("\"torso\": \"Cape\"", "\"torso\" is not a cut")]
    [InlineData("\"top\": \"blue\"", "\"top\" is not a colour")]
    [InlineData("\"emblem\": \"dragon\"", "\"emblem\" names no emblem")]
    [InlineData("\"charm\": \"bell\"", "\"charm\" names no charm")]
    [InlineData("\"ornament\": 9", "outside 0-4")]
    public void A_set_the_painters_cannot_draw_is_left_out(string change, string reason)
    {
        using var log = new LogCapture();
        var good = """
            { "set": "PIRATE",
              "suit": { "torso": "Coat", "sleeve": "Long", "leg": "Pants", "top": "#A8282A", "under": "#F4F0E6", "trim": "#F2C14E",
                        "legs": "#3A3448", "boots": "#2A2030", "ornament": 2, "emblem": "" },
              "weapons": { "metal": "#C9CED6", "trim": "#F2C14E", "gem": "#E0524F", "accent": "#2B2438", "shape": 6, "charm": "skull" } }
            """;
        // The part before the colon, quotes included, such as "ornament" from "ornament": 9.
        var key = change[..(change.IndexOf(':'))];
        // Swaps that key's value, quoted or numeric, in a copy of the good record: "ornament": 2
        // becomes "ornament": 9.
        var bad = System.Text.RegularExpressions.Regex.Replace(good, key + @": (""[^""]*""|\d+)", change, System.Text.RegularExpressions.RegexOptions.None, TimeSpan.FromSeconds(1));
        // Fails if the pattern matched nothing, since the record would then still be good.
        Assert.NotEqual(good, bad);
        // The good record comes first and the bad one second, which is why the warning must name
        // sets[1].
        var sets = RecordTable.Read<FashionSetRecord>($$"""{ "sets": [ {{good}}, {{bad}} ] }""", "sets", "fashion", r => r.Problem());

        Assert.Single(sets);
        // The survivor is the good record, with its own top colour intact.
        Assert.Equal(Tone.Of("#A8282A").Base, sets[0].suit.ToOutfit().Top.Base);
        Assert.Contains(log.Lines, l => l.level == LogLevel.Warning && l.message.Contains("sets[1]") && l.message.Contains(reason));
    }
}
