using Game.shell.ui;
using Platform.Cloud.Database;
using Platform.Cloud.Server;
using Platform.Core;
using Platform.Engine;

namespace Game.shell.data;

/// <summary>
/// What the embedded game does when its data file turns out damaged after start (a record read for the first
/// time, the check of the whole file, a commit, or the accounts file): the database writes nothing more to it,
/// the message box tells the player which file is damaged and what to do, and the game ends when the box is
/// closed. From then on the game ends with the exit code of a file it cannot use, however it ends.
/// </summary>
public static class LocalDataDamage
{
    public const string ClosingText = "The game closes now.";

    static int told;

    /// <summary>Watches the embedded game's own database host (damage it knows of already is told at once).</summary>
    public static void Watch(DatabaseHost host)
    {
        told = 0;
        host.Damaged += e => MainThread.Post(() => Tell(e));
        if (host.Damage is { } known) MainThread.Post(() => Tell(known));
    }

    static void Tell(DatabaseFileException damage)
    {
        if (Interlocked.Exchange(ref told, 1) == 1) return;
        var runtime = GameRuntime.Current;
        runtime.ExitCode = DatabaseFileException.ExitCode;
        if (Warning_Window.warning is not { IsAlive: true })
        {
            // No message box to show it in: say it where the game was started, and stop.
            Console.Error.WriteLine(damage.Message);
            runtime.Quit();
            return;
        }
        Warning_Window.ShowWarning(damage.Message + " " + ClosingText, WarningAction.None, () => GameRuntime.Current.Quit(), "Close");
    }
}
