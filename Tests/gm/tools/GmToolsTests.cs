/*
 * Drives the game master's batch mail and record copy through a GmWorld, which holds the scene and
 * the database together. Each test writes its characters, opens the scene, signs in, fills the
 * tool's fields, starts it and steps the world until Running is false. The results are then
 * checked twice: in the tool's report and in the stored records, where the audit entries show how
 * many writes counted.
 */
using Game.gm;
using Game.gm.server;
using Game.gm.tools;
using Game.shell.data;
using Game.shell.ui;
using Platform.Engine;
using Tests.shell.signin;

namespace Tests.gm.tools;

/// <summary>
/// The data tools from the GM scene: a batch mails each listed player of its server once, one every 0.2
/// seconds after the pause, reports those that are no player and makes nothing for them, and a second run
/// sends nothing; a record copy over an existing record waits for the game master's yes.
/// </summary>
public class GmToolsTests
{
    [Fact]
    public void A_batch_mails_each_listed_player_once_and_reports_the_ones_that_are_no_player()
    {
        using var gm = new GmWorld();
        gm.Character("0", "hero", "Hero");
        gm.Character("0", "bee", "Bee");
        gm.Character("2", "cat", "Cat");
        var list = Path.Combine(gm.World.Folder, "players.txt");
        // Commas and line breaks both part the entries, spaces round them are dropped and blank
        // ones are skipped, which leaves five. "2:cat" names server 2; an entry without a prefix
        // is looked up on server 0.
        File.WriteAllText(list, " hero , bee\n2:cat,ghost, a/b ,\n");
        gm.Open();
        gm.SignInAsGm();
        var mail = gm.Mail;
        mail.parts!.Campaign.Text = "october";
        mail.parts.File.Text = list;

        var start = Clock.Time;
        mail.Loop();
        gm.World.StepUntil(() => !mail.Running, "the batch");
        // Five entries have four gaps between them, so the two that are refused take their turn in
        // the pacing too.
        Assert.True(Clock.Time - start >= GM_ToolLoop.PauseSeconds + 4 * GM_ToolLoop.PaceSeconds);
        Assert.Equal(
            [("hero", "Sent"), ("bee", "Sent"), ("cat", "Sent"), ("ghost", GmOperations.NoPlayerText), ("a/b", GmKeys.BadUidText)],
            mail.results.Select(r => (r.Entry.Uid, r.Result)));
        var key = GmOperations.MailKey("october");
        Assert.True(gm.Read(DatabasePaths.UserMail("2", "cat", key)).Exists);
        Assert.False(gm.Read(DatabasePaths.User("0", "ghost")).Exists);
        Assert.Contains("3 sent", mail.parts.Report.Content);

        // The campaign text is unchanged, so the mail key is the same and the first run's mails
        // are found.
        mail.Loop();
        gm.World.StepUntil(() => !mail.Running, "the second run");
        Assert.All(mail.results.Take(3), r => Assert.Equal("Already in the mailbox", r.Result));
        // Audit entries lie one level below the children of the audit node, hence the sum; it
        // stays at 3 after both runs.
        Assert.Equal(3, gm.Read(DatabasePaths.GmAudit).Children.Sum(d => d.ChildrenCount));

        // No list there: nothing goes out.
        mail.parts.File.Text = Path.Combine(gm.World.Folder, "missing.txt");
        mail.Loop();
        gm.World.StepUntil(() => !mail.Running, "the missing list");
        Assert.Empty(mail.results);
        Assert.EndsWith(Path.Combine("Assets", "Resources", "test.txt"), BatchMailList.Resolve(""));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_copy_over_a_record_is_written_only_after_the_game_master_says_yes(bool yes)
    {
        using var gm = new GmWorld();
        gm.Character("0", "hero", "Hero");
        gm.Character("3", "other", "Other");
        gm.Open();
        gm.SignInAsGm();
        var copy = gm.Copy;
        copy.server!.Text = "0";
        copy.userName!.IsOn = true;
        // With the name toggle on, id1 takes the character's name (its uid is "hero"), while id2
        // is still a uid.
        copy.id1!.Text = "Hero";
        copy.target_server!.Text = "3";
        copy.id2!.Text = "other";

        copy.Transfer();
        var box = Warning_Window.warning!;
        gm.World.StepUntil(() => box.isOK == "" && box.parts!.RedQuestion.Panel.ActiveSelf, "the confirmation");
        // The field holds the server's index, 3, and the question shows the players' number, 4.
        Assert.Contains("Other (other) on server 4", box.parts!.RedQuestion.Message.Content);
        // Read while the question is still open: the target must be untouched until it is
        // answered.
        Assert.Equal("Other", gm.Read(DatabasePaths.User("3", "other") + "/" + DatabasePaths.CharacterName).AsString());
        if (yes) box.OnOK();
        else box.OnCancel();
        gm.World.StepUntil(() => !copy.Running, "the copy");

        Assert.Equal(yes ? "Hero" : "Other", gm.Read(DatabasePaths.User("3", "other") + "/" + DatabasePaths.CharacterName).AsString());
        Assert.StartsWith(yes ? GM_TransFerUserData.CompleteText : GM_TransFerUserData.CancelledText, copy.parts!.Report.Content);
        Assert.Equal(yes ? 1 : 0, gm.Read(DatabasePaths.GmAudit).Children.Sum(d => d.ChildrenCount));
    }
}
