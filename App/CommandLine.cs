namespace App;

/// <summary>The game's command-line options.</summary>
public sealed class CommandLine
{
    public const string Usage = """
        Usage: App [options]
          --headless            run without a window (no drawing; frames keep their real pace)
          --frames N            stop after N frames (headless default 600)
          --screenshot FILE     save the window as a PNG after --frames N (default 60), then exit
          --db-server           run the database server on 127.0.0.1 (port: setting db.port) until stopped
          --db ADDRESS          play against a database server at host:port instead of the embedded one
          --showcase            open the developer showcase of every widget instead of the game
          --scene NAME          start in that scene (developer scenes: Dev_ShellShowcase, TestStorage, Dev_Inventory,
                                Dev_Combat: a hero against waves of monsters, Dev_CombatBench: the fight benchmark)
          --help                this text
        """;

    public bool Headless { get; private set; }
    public int? Frames { get; private set; }
    public bool ShowHelp { get; private set; }
    public string? ScreenshotFile { get; private set; }
    public bool DatabaseServer { get; private set; }
    public bool Showcase { get; private set; }
    public string? SceneName { get; private set; }
    public string? DatabaseAddress { get; private set; }

    public static CommandLine Parse(string[] args)
    {
        var o = new CommandLine();
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--headless": o.Headless = true; break;
                case "--frames":
                    if (i + 1 >= args.Length || !int.TryParse(args[++i], out var n) || n < 0)
                        throw new ArgumentException("--frames needs a number of frames.");
                    o.Frames = n;
                    break;
                case "--screenshot":
                    if (i + 1 >= args.Length) throw new ArgumentException("--screenshot needs a file name.");
                    o.ScreenshotFile = args[++i];
                    break;
                case "--db-server": o.DatabaseServer = true; break;
                case "--showcase": o.Showcase = true; break;
                case "--scene":
                    if (i + 1 >= args.Length) throw new ArgumentException("--scene needs a scene name.");
                    o.SceneName = args[++i];
                    break;
                case "--db":
                    if (i + 1 >= args.Length || !args[i + 1].Contains(':')) throw new ArgumentException("--db needs an address host:port.");
                    o.DatabaseAddress = args[++i];
                    break;
                case "--help" or "-h": o.ShowHelp = true; break;
                default: throw new ArgumentException($"Unknown option '{args[i]}'.");
            }
        }
        return o;
    }
}
