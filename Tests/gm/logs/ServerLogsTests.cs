/*
 * Drives the purchase-log browser through one long session. The log tree and two buyers' records
 * are written first, then the scene opens, a game master signs in, and clicks lead from day to
 * server to result to purchase. One browser instance keeps its stage, path and purchase box
 * between steps, so each index means a place in the list left by the click before it; adding or
 * moving a step shifts what the later ones hit. Opening a day is followed by a wait for its load,
 * while the levels below it are checked straight after the click.
 */
using Game.gm;
using Game.gm.logs;
using Game.gm.viewer;
using Game.shell.data;
using Tests.shell.signin;

namespace Tests.gm.logs;

/// <summary>
/// The purchase-log browser on a small "Logs" tree: the days newest first by date, a server shown as players
/// count it, the buyer taken from the line's key, the browser's own prices (0 for an unknown product), a failed
/// purchase's box empty, and the buyer opened once in the character viewer.
/// </summary>
public class ServerLogsTests
{
    /// <summary>
    /// Dates and times are picked so that a wrong sort shows: as text, descending, "2024-9-30"
    /// would come first, but by date 2024-10-12 does. The purchases of 2024-10-1 are likewise
    /// written out of time order. A line's key is "time : uid" and its value "product platform :
    /// order name"; the failed line has no " : " in its value.
    /// </summary>
    static void Fixture(GmWorld gm)
    {
        gm.Set(DatabasePaths.Logs, new Dictionary<string, object?>
        {
            ["2024-9-30"] = new Dictionary<string, object?> { ["3"] = new Dictionary<string, object?> { ["complete"] = new Dictionary<string, object?> { ["08:00:00 : old"] = "vyr_70_diamond Android : order-1 Old" } } },
            ["2024-10-12"] = new Dictionary<string, object?> { ["0"] = new Dictionary<string, object?> { ["complete"] = new Dictionary<string, object?> { ["08:00:00 : late"] = "vyr_70_diamond Android : order-2 Late" } } },
            ["2024-10-1"] = new Dictionary<string, object?>
            {
                ["0"] = new Dictionary<string, object?>
                {
                    ["complete"] = new Dictionary<string, object?>
                    {
                        ["14:05:09 : hero"] = "vyr_600_diamond Android : order-7 Hero",
                        ["09:30:00 : bee"] = "mystery_pack Android : order-8 Bee",
                        ["11:00:00 : dee"] = "vyr_ticket_2 Android [5] : order-9 Dee",
                    },
                    ["fail"] = new Dictionary<string, object?> { ["10:00:00 : cee"] = "Cancelled by the player Cee" },
                },
            },
        });
    }

    /// <summary>
    /// The box's texts in their layout order: 0 name, 1 uid, 2 server as players count it, 3 day, 4
    /// time, 5 order, 6 price with product. The checks below rely on these positions.
    /// </summary>
    static string[] Box(GM_ServerLogs logs) => [.. logs.parts!.ViewBox.Texts.Select(t => t.Content)];

    [Fact]
    public void The_browser_walks_a_day_down_to_its_purchases_and_opens_a_buyer_in_the_viewer_once()
    {
        using var gm = new GmWorld();
        Fixture(gm);
        // The uids match those in the log keys, on the same server "0", so the viewer has a record
        // to find when the buyer is opened.
        gm.Character("0", "hero", "Hero");
        gm.Character("0", "bee", "Bee");
        gm.Open();
        gm.SignInAsGm();
        var logs = gm.Logs;
        gm.World.StepUntil(() => !logs.Loading, "the days");

        Assert.Equal(["2024-10-12", "2024-10-1", "2024-9-30"], logs.dataList);
        Assert.Equal(3, logs.parts!.List.CellCount);
        Assert.False(logs.parts.Back.Owner.ActiveSelf);

        // Index 1 is 2024-10-1, the second newest day. Its server key "0" appears as "Server : 1",
        // one higher than stored.
        logs.Click(1);
        gm.World.StepUntil(() => !logs.Loading, "the day");
        Assert.Equal((1, "Server : 1"), (logs.stage, logs.CardText(0).First));
        Assert.Equal("> 2024-10-1", logs.parts.Path.Content);
        Assert.True(logs.parts.Back.Owner.ActiveSelf);
        logs.Back();
        Assert.Equal((0, "2024-10-12"), (logs.stage, logs.CardText(0).First));
        Assert.False(logs.parts.Back.Owner.ActiveSelf);

        logs.Click(1);
        gm.World.StepUntil(() => !logs.Loading, "the day");
        logs.Click(0);
        Assert.Equal(["complete", "fail"], Enumerable.Range(0, 2).Select(i => logs.CardText(i).First));
        Assert.Equal("> 2024-10-1 > Server 1", logs.parts.Path.Content);
        logs.Click(0);
        Assert.Equal("> 2024-10-1 > Server 1 > complete", logs.parts.Path.Content);
        // The latest minute first.
        Assert.Equal(("14 : 05 > Hero", "vyr_600_diamond Android "), logs.CardText(0));
        Assert.Equal(("11 : 00 > Dee", "vyr_ticket_2 Android [5] "), logs.CardText(1));

        // A click on a purchase fills the box and stays on the list, which is why three purchases
        // can be clicked in a row and a single Back then returns to complete and fail.
        logs.Click(0);
        Assert.Equal(["Hero", "hero", "1", "2024-10-1", "14:05:09", "order-7", "299 บาท  : vyr_600_diamond"], Box(logs));
        logs.Click(1);
        Assert.Equal("69 บาท  : vyr_ticket_2", Box(logs)[6]);
        // Bee is third because 09:30 is the earliest time, although it was written second.
        logs.Click(2);
        Assert.Equal(["Bee", "bee", "0 บาท  : mystery_pack"], [Box(logs)[0], Box(logs)[1], Box(logs)[6]]);

        // A failed purchase shows nothing of the one before, and leads to no buyer.
        logs.Back();
        logs.Click(1);
        logs.Click(0);
        Assert.All(Box(logs), t => Assert.Equal("", t));
        Assert.Equal("", logs.currentUID);
        Assert.False(logs.parts.ViewBox.Character.Interactable);

        logs.Back();
        logs.Click(0);
        logs.Click(0);
        logs.OpenCharacterView();
        var viewer = gm.Viewer;
        gm.World.StepUntil(() => viewer.ShownUid == "hero", "the buyer in the viewer");
        Assert.Equal(1, gm.ShownTab);
        // The hand-over flag is already cleared once the buyer shows; left set, it could bring the
        // browser's buyer back in a later search.
        Assert.False(GM_Tap_CharacterSearch.needToLoadOnStart);
        Assert.Equal(("0", "hero"), (viewer.server!.Text, viewer.UID_text!.Text));

        // The search button then searches what the fields say, not the browser's buyer again.
        viewer.UID_text.Text = "bee";
        viewer.SearchCharacter();
        gm.World.StepUntil(() => !viewer.Searching, "the typed search");
        Assert.Equal("bee", viewer.ShownUid);
    }
}
