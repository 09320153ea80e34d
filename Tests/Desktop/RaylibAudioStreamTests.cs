namespace Tests.Desktop;

public class RaylibAudioStreamTests : ProbeFixture
{
    // A null sink under the probe's own HOME plays like a device; an empty sound configuration leaves no
    // device at all, which must stay silent, pull nothing and end cleanly.
    [Theory]
    [InlineData("null sink", true)]
    [InlineData("no device", false)]
    public void The_stream_pulls_from_the_mixer_only_when_a_device_plays(string setUp, bool device)
    {
        var environment = new Dictionary<string, string?>();
        if (device) File.WriteAllText(Path.Combine(Folder, ".asoundrc"), "pcm.!default { type null }\n");
        else
        {
            var empty = Path.Combine(Folder, "no-sound.conf");
            File.WriteAllText(empty, "");
            environment["ALSA_CONFIG_PATH"] = empty;
        }
        using var probe = ProbeProcess.Start(Folder, environment, "audio", "0.3");
        Assert.True(probe.WaitForExit(TimeSpan.FromSeconds(15)) == 0, $"{setUp}: the probe failed. Output:\n{probe.Output}");
        var report = probe.Output.Split('\n').Single(l => l.StartsWith("playing=", StringComparison.Ordinal)).Trim();
        var pulled = long.Parse(report.Split("pulled=")[1], System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(report.StartsWith($"playing={device}", StringComparison.Ordinal), $"{setUp}: {report}");
        Assert.True(device ? pulled > 0 : pulled == 0, $"{setUp}: {report}");
    }
}
