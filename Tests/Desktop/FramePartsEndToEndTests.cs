using System.Globalization;
using System.Text.RegularExpressions;
using SkiaSharp;
using static Tests.Desktop.ScreenCheck;

namespace Tests.Desktop;

/// <summary>
/// The window's shortcuts change no pixel: a frame painted with the hidden parts of quads left out, out of
/// parts drawn over several frames and presented as parts, is the frame painted plainly (every quad whole, into
/// a fresh back buffer) pixel for pixel, and what the window shows is what its back buffer holds.
/// </summary>
[Trait("Category", "EndToEnd")]
public partial class FramePartsEndToEndTests : ProbeFixture
{
    static readonly TimeSpan wait = TimeSpan.FromSeconds(90);

    static string App => typeof(App.Program).Assembly.Location;

    [GeneratedRegex(@"The frame paints (?<painted>[0-9.]+) screens of pixels \((?<whole>[0-9.]+) with every quad whole\) in (?<areas>[^\r\n]*)\.")]
    private static partial Regex PaintsLine();

    [GeneratedRegex(@"Of its areas (?<kept>[0-9]+) were copied from kept backdrops")]
    private static partial Regex KeptLine();

    /// <summary>The busiest battle (the backdrop's layers cut behind one another, the whole window changing each
    /// frame), the lobby (its figure breathing and a speech bubble bobbing: parts of frames painted over what lies
    /// behind them, kept from frames before) and the forge over the lobby's HUD.</summary>
    [Theory]
    [InlineData("Dev_AdventureBench", 420, true, false)]
    [InlineData("Dev_Lobby", 240, false, true)]
    [InlineData("Dev_Character", 240, false, false)]
    public void A_frame_painted_with_the_shortcuts_is_the_frame_painted_plainly(string scene, int frames, bool whole, bool kept)
    {
        using var x = XvfbServer.Start();
        var (shot, reference) = (Path.Combine(Folder, "shot.png"), Path.Combine(Folder, "reference.png"));
        using var game = ProbeProcess.StartProgram(App, Folder, Display(x), "--scene", scene, "--frames", frames.ToString(CultureInfo.InvariantCulture),
            "--screenshot", shot, "--reference", reference);
        Assert.True(game.WaitForExit(wait) == 0, "The game failed. Output:\n" + game.Output);
        var paints = PaintsLine().Match(game.Output);
        Assert.True(paints.Success, "The frame's figures were not logged. Output:\n" + game.Output);
        // What the battle leaves out is checked in process (the backdrop's layers cut behind one another); here
        // it is not asserted, since now and then a battle frame is painted with nothing cut.
        if (whole) Assert.Equal("0,0 1280x720", paints.Groups["areas"].Value);
        else Assert.DoesNotContain("1280x720", paints.Groups["areas"].Value);
        if (kept) Assert.True(KeptLine().Match(game.Output) is { Success: true } k && int.Parse(k.Groups["kept"].Value, CultureInfo.InvariantCulture) > 0,
            "No area was copied from what lies behind it. Output:\n" + game.Output);
        using var a = ReadScreenshot(shot, game);
        using var b = ReadScreenshot(reference, game);
        Assert.Equal(0, Differences(a, b));
    }

    /// <summary>A second start, the start and patch screens running their steps as fast as the window draws them
    /// and painting their changes as they are: a frame on the way to the login, saved after those, is the frame
    /// painted plainly.</summary>
    [Fact]
    public void A_frame_of_the_start_screens_run_without_waiting_on_the_beat_is_the_frame_painted_plainly()
    {
        using var x = XvfbServer.Start();
        var environment = Display(x);
        environment["RPG_CDN_FOLDER"] = Cdn(Folder);
        // The data folder as a first start leaves it: every version's files installed, the newest last.
        var online = Path.Combine(environment["RPG_CDN_FOLDER"]!, "Android");
        var versions = File.ReadAllText(Path.Combine(online, "version.txt")).Split(',');
        var data = Directory.CreateDirectory(Path.Combine(Folder, "Data")).FullName;
        foreach (var version in versions.Where(v => Directory.Exists(Path.Combine(online, v))))
            foreach (var file in Directory.GetFiles(Path.Combine(online, version)).Where(f => !Path.GetFileName(f).StartsWith("manifest", StringComparison.Ordinal)))
                File.Copy(file, Path.Combine(data, Path.GetFileName(file)), overwrite: true);
        File.WriteAllText(Path.Combine(data, "version.txt"), versions[^1]);
        var (shot, reference) = (Path.Combine(Folder, "shot.png"), Path.Combine(Folder, "reference.png"));
        // Frame 10: the patch screen painted whole and then in parts, short of the login (its steps, each in the
        // frame after the one before, take at least a dozen frames from the start).
        using var game = ProbeProcess.StartProgram(App, Folder, environment, "--frames", "10", "--screenshot", shot, "--reference", reference);
        Assert.True(game.WaitForExit(wait) == 0, "The game failed. Output:\n" + game.Output);
        Assert.Contains("Scene '1_Patch' loaded.", game.Output);
        Assert.DoesNotContain("Scene '2_Login' loaded.", game.Output);
        // Nothing to download: the patch screen ran as a loading screen all the way.
        Assert.DoesNotContain("Loading : ", game.Output);
        using var a = ReadScreenshot(shot, game);
        using var b = ReadScreenshot(reference, game);
        Assert.Equal(0, Differences(a, b));
    }

    [Fact]
    public void What_the_window_shows_after_changes_presented_as_parts_is_the_whole_frame()
    {
        var import = ExternalTool.Require("import", "imagemagick");
        var xdotool = ExternalTool.Require("xdotool", "xdotool");
        using var x = XvfbServer.Start();
        var shot = Path.Combine(Folder, "held.png");
        using var probe = ProbeProcess.Start(Folder, Display(x), "hold", shot);
        try
        {
            Assert.True(probe.WaitForLine("holding", wait), "The probe did not hold its frame. Output:\n" + probe.Output);
            var window = RunTool(xdotool, x.Display, "search", "--name", "Desktop probe").Split('\n')[0];
            var shown = Path.Combine(Folder, "shown.png");
            RunTool(import, x.Display, "-window", window, shown);
            using var saved = ReadScreenshot(shot, probe);
            using var onScreen = ReadScreenshot(shown, probe);
            Assert.Equal(0, Differences(saved, onScreen));
        }
        finally { File.WriteAllText(shot + ".seen", ""); }
        Assert.True(probe.WaitForExit(wait) == 0, "The probe failed. Output:\n" + probe.Output);
    }
}
