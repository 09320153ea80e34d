/*
 * Turns the argument array into one object of options that the entry point reads to choose what to
 * run. Parse walks the arguments once, lets each option take its own values, and then checks
 * combinations that only make sense when the whole line is known. Bad input surfaces as an
 * ArgumentException, which Main answers with the message, the usage text and exit code 2. Parsing
 * starts nothing and changes no settings; Main acts on the result afterwards. The frame rate cap
 * stands apart: it comes from the settings, so they must be loaded before it is asked for.
 */
using Platform.Core;

namespace App;

/// <summary>The game's command-line options.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// Printed to standard output for --help and to standard error after a bad command line. The
    /// closing quotes set the left margin: their indentation is cut from the lines above, so a line
    /// with text indented less than that would not compile.
    /// </summary>
    public const string Usage = """
        Usage: App [options]
          --headless            run without a window (no drawing; frames keep their real pace)
          --frames N            stop after N frames (headless default 600)
          --screenshot FILE     save the window as a PNG after --frames N (default 60), then exit
          --reference FILE      with --screenshot: also save that frame painted the plain way (every quad whole)
          --record-draws FILE   also write the drawing calls of the --screenshot frame, or else of each frame saved
                                with F12 (and to FILE.parts the calls that painted just its changed areas), for a
                                bare program to replay
          --record-frames N     with --record-draws and no --screenshot: after each frame saved with F12, also
                                write to FILE.frames the drawing calls and presents of N consecutive frames (from
                                half a second later), with pictures of a few of them, for a bare program to replay
          --replay-turns FILE   for measuring: record frame 600's drawing calls into FILE, then take turns of 10 frames
                                between the game and a plain replay of those calls, and log both frame rates
          --db-server           run the database server (address and port: settings db.listen, db.port) until stopped
          --db ADDRESS          play against a database server at host:port instead of the embedded one; several
                                servers of one world separated by commas (host:port,host:port): the game plays
                                against one of them and moves to another when its own goes away
          --db-copy FROM TO     copy a world (its tree, the server's accounts, sessions, orders and keys) into an
                                empty store, check it row for row, and exit;
                                FROM and TO are each a database file (a server's database.sqlite), "postgres"
                                (the setting db.postgres, the password in RPG_DB_POSTGRES_PASSWORD) or
                                "postgres:CONNECTION" (a connection string without a password). Stop the
                                servers of both first. Exit code 3: TO is not empty; 1: the copy failed and
                                nothing was written to TO
          --grant-gm [EMAIL]    give the account (default: setting gm.email) the game-master role, on the server
                                of --db or else in this data folder's database
          --revoke-gm [EMAIL]   take the game-master role away again
          --gm                  open the GM tool (administrators sign in there with a game-master account)
          --showcase            open the developer showcase of every widget instead of the game
          --help                this text

        Settings (settings.json; each also as an environment variable RPG_ + the key, dots as underscores):
          engine.target_fps     the most frames a second the window runs (default 60; 0 = uncapped, for
                                measuring: RPG_ENGINE_TARGET_FPS=0)
        """;

    public bool Headless { get; private set; }
    /// <summary>
    /// Null means not given, which differs from 0: the headless run then takes 600 frames and a
    /// screenshot 60, while an explicit 0 makes the headless loop run no frame at all.
    /// </summary>
    public int? Frames { get; private set; }
    public bool ShowHelp { get; private set; }
    public string? ScreenshotFile { get; private set; }
    public string? ReferenceFile { get; private set; }
    public string? RecordingFile { get; private set; }
    public int? RecordingFrames { get; private set; }
    public string? ReplayTurnsFile { get; private set; }
    public bool DatabaseServer { get; private set; }
    public bool Showcase { get; private set; }
    /// <summary>
    /// Null starts the first scene of the build list. The name is not checked during parsing; one
    /// the runtime cannot find throws when the first scene is chosen, and that also ends with exit
    /// code 2.
    /// </summary>
    public string? SceneName { get; private set; }
    /// <summary>
    /// Kept as the text typed. Main writes it over the setting db.address before a database opens,
    /// so later code reads only the setting.
    /// </summary>
    public string? DatabaseAddress { get; private set; }
    public bool ShowFrameRate { get; private set; }

    /// <summary>The store a world is copied from (<c>--db-copy FROM TO</c>), as written; null when not asked.</summary>
    public string? CopyFrom { get; private set; }

    /// <summary>The store a world is copied into, as written.</summary>
    public string? CopyTo { get; private set; }

    /// <summary>The "engine.target_fps" setting: a cap under the game's own frame rate (0: uncapped).
    /// A value that is not a whole number of at least 0 is logged and the default of 60 kept.</summary>
    public static int FrameRateCap()
    {
        const int Default = 60;
        var text = Settings.Get("engine.target_fps", "60");
        // Parsed in the invariant culture so that the machine's language does not change the
        // result. "0" passes and is returned as 0, while "-5", "59.5" and "fast" fall through to
        // the warning and give 60.
        if (int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var cap) && cap >= 0)
            return cap;
        Log.Warning($"The setting engine.target_fps is \"{text}\", not a frame rate; the window runs at {Default} frames a second.");
        return Default;
    }

    /// <summary>An account to give the game-master role to (<see cref="RoleGranted"/>) or take it from.</summary>
    public string? RoleAccount { get; private set; }

    /// <summary>
    /// Has meaning only when RoleAccount is not null; false alone does not say that a role is to be
    /// taken away.
    /// </summary>
    public bool RoleGranted { get; private set; }

    /// <summary>
    /// A repeated option overwrites its earlier value. --help does not end the parsing, so a
    /// mistake elsewhere on the line is still reported instead of the help.
    /// </summary>
    public static CommandLine Parse(string[] args)
    {
        var o = new CommandLine();
        // Cases that take values advance i themselves, so this increment always lands on the next
        // option and not on a value.
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--headless": o.Headless = true; break;
                case "--frames":
                    // The length test comes first and short-circuits, so ++i never reads past the
                    // end. Zero is accepted here, unlike for --record-frames.
                    if (i + 1 >= args.Length || !int.TryParse(args[++i], out var n) || n < 0)
                        throw new ArgumentException("--frames needs a number of frames.");
                    o.Frames = n;
                    break;
                case "--screenshot":
                    if (i + 1 >= args.Length) throw new ArgumentException("--screenshot needs a file name.");
                    o.ScreenshotFile = args[++i];
                    break;
                case "--reference":
                    if (i + 1 >= args.Length) throw new ArgumentException("--reference needs a file name.");
                    o.ReferenceFile = args[++i];
                    break;
                case "--record-draws":
                    if (i + 1 >= args.Length) throw new ArgumentException("--record-draws needs a file name.");
                    o.RecordingFile = args[++i];
                    break;
                case "--record-frames":
                    if (i + 1 >= args.Length || !int.TryParse(args[++i], out var run) || run <= 0)
                        throw new ArgumentException("--record-frames needs a number of frames.");
                    o.RecordingFrames = run;
                    break;
                case "--replay-turns":
                    if (i + 1 >= args.Length) throw new ArgumentException("--replay-turns needs a file name.");
                    o.ReplayTurnsFile = args[++i];
                    break;
                case "--db-server": o.DatabaseServer = true; break;
                case "--showcase": o.Showcase = true; break;
                // Shares SceneName with --scene, so whichever of the two comes later on the line
                // wins.
                case "--gm": o.SceneName = Game.gm.GmScene.SceneName; break;
                case "--scene":
                    if (i + 1 >= args.Length) throw new ArgumentException("--scene needs a scene name.");
                    o.SceneName = args[++i];
                    break;
                case "--db":
                    if (i + 1 >= args.Length) throw new ArgumentException("--db needs an address host:port (several separated by commas).");
                    // Called only for its exception, so that a malformed address stops the start
                    // here; the parsed list is dropped. It peeks at i + 1, and the next statement
                    // consumes the value.
                    try { Platform.Cloud.Database.ServerAddress.ParseList(args[i + 1]); }
                    catch (ArgumentException e) { throw new ArgumentException("--db needs an address host:port (several separated by commas). " + e.Message); }
                    o.DatabaseAddress = args[++i];
                    break;
                case "--db-copy":
                    // Both values are checked before either is consumed. With "--db-copy a b", i
                    // goes from 0 to 2 and the loop continues at 3; "--db-copy a --headless" is
                    // refused instead of taking the option as a store.
                    if (i + 2 >= args.Length || IsOption(args[i + 1]) || IsOption(args[i + 2]) || args[i + 1].Trim().Length == 0 || args[i + 2].Trim().Length == 0)
                        throw new ArgumentException("--db-copy needs FROM and TO: each a database file, \"postgres\" or \"postgres:CONNECTION\".");
                    o.CopyFrom = args[++i];
                    o.CopyTo = args[++i];
                    break;
                case "--grant-gm" or "--revoke-gm":
                    // Must run before the next statement, which may move i on to the e-mail
                    // address.
                    o.RoleGranted = args[i] == "--grant-gm";
                    // The address is optional. In "--grant-gm --db host:1" the next argument is an
                    // option, so it is left for the loop and the account becomes an empty string:
                    // asked for, but unnamed. SetRole then uses the setting gm.email.
                    o.RoleAccount = i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : "";
                    break;
                case "--fps": o.ShowFrameRate = true; break;
                case "--help" or "-h": o.ShowHelp = true; break;
                // Also catches stray values: in "--frames 10 20" the 20 ends up here.
                default: throw new ArgumentException($"Unknown option '{args[i]}'.");
            }
        }
        // Combinations are checked after the loop so that the order of the options does not
        // matter.
        if (o.ReferenceFile != null && o.ScreenshotFile == null)
            throw new ArgumentException("--reference goes with --screenshot.");
        if (o.RecordingFrames != null && (o.RecordingFile == null || o.ScreenshotFile != null))
            throw new ArgumentException("--record-frames goes with --record-draws, without --screenshot.");
        if (o.CopyFrom != null && (o.DatabaseServer || o.RoleAccount != null || o.DatabaseAddress != null))
            throw new ArgumentException("--db-copy goes alone: stop the servers, copy, then start them on the new store.");
        return o;
    }

    static bool IsOption(string arg) => arg.StartsWith("--", StringComparison.Ordinal);
}
