/*
 * Damages the middle of a database file, opens it with an embedded host and follows how the damage
 * is reported. LocalDataDamage.Watch links the host to the message box, and the test steps the
 * engine until the text appears there. It then checks that writes are refused, that the file's
 * bytes stay as they were, and that the quit request comes after the box is closed.
 */
using Game.shell.data;
using Game.shell.ui;
using Platform.Cloud.Database;
using Platform.Cloud.Server;
using Tests.Database;
using Tests.Engine;

namespace Tests.shell.data;

/// <summary>The embedded game finding its data file damaged after start: told in the message box, nothing more written, then it ends as failed.</summary>
public class LocalDataDamageTests : EngineFixture
{
    [Fact]
    public async Task Damage_found_after_start_is_told_with_the_file_nothing_more_is_written_and_closing_the_box_ends_the_game_as_failed()
    {
        // The field is static and outlives a test, so it is emptied before this test builds its
        // own box.
        Warning_Window.warning = null;
        var box = ShellScreens.BuildMessageBox();
        var path = Path.Combine(DataFolder, DatabaseEngine.FileName);
        var damaged = DamagedFileTests.DamageInTheMiddle(DataFolder, path);
        string shown;
        using (var host = DatabaseHost.Open(DataFolder, TestDatabase.GameRules()))
        {
            LocalDataDamage.Watch(host);
            var o = host.OperatorClient;
            Assert.Equal("plain", (await o.Reference("GameServer/1/User/u1/status/note").GetValueAsync()).AsString());
            // A record read for the first time (or the check of the whole file, whichever comes first) finds it.
            await Outcome.Of(o.Reference("GameServer/2/User/m05").GetValueAsync());
            // The message shows up while frames are stepped, so the loop steps and polls. After
            // ten seconds it gives up with an empty text, which fails the next assertion instead
            // of hanging.
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while ((shown = MessageShown(box)).Length == 0 && DateTime.UtcNow < deadline) Runtime.Step();
            Assert.StartsWith($"The database file \"{path}\" is damaged (", shown);
            Assert.EndsWith("Nothing more is written to it. Restore it from a backup, or move it away to start with an empty database. " + LocalDataDamage.ClosingText, shown);
            Assert.Equal(DatabaseFileException.ExitCode, Runtime.ExitCode);
            Assert.Contains("is damaged", await Outcome.Of(o.Reference("GameServer/1/User/u1/status/note").SetValue("changed")));
            for (var i = 0; i < 5; i++) Runtime.Step();
            Assert.False(Runtime.QuitRequested);
        }
        // Compared after the host is disposed, so a write made while closing would show as well.
        Assert.Equal(damaged, File.ReadAllBytes(path));

        box.Close();
        Runtime.Step();
        Assert.True(Runtime.QuitRequested);
        Assert.Equal(DatabaseFileException.ExitCode, Runtime.ExitCode);
    }

    static string MessageShown(Warning_Window box) =>
        box.Owner.Find(Warning_Window.PlainPanel) is { ActiveSelf: true } panel ? Label.Get(panel.Find("BG/Text")) : "";
}
