/*
 * Starts a real server process twice, through ServerProcess.Start, and looks in its printed lines
 * for the advice about the workstation collector. With null the launcher's own setting stands;
 * with "0" the extra environment entry is written after ServerCollector.Apply and so replaces it.
 */
using Platform.Cloud.Database;

namespace Tests.Database;

/// <summary>The garbage collector a database server process runs, as its launchers start it.</summary>
public class ServerCollectorTests
{
    [Theory]
    [InlineData(null, false)]
    [InlineData("0", true)]
    public async Task A_server_started_by_its_launcher_runs_the_server_collector_and_one_started_without_says_so(string? gcServer, bool advised)
    {
        var folder = Path.Combine(Path.GetTempPath(), "collector-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using var server = await ServerProcess.Start(folder,
                environment: gcServer == null ? null : new Dictionary<string, string> { ["DOTNET_gcServer"] = gcServer });
            // Lines is a snapshot taken as soon as the server listens.
            Assert.Equal(advised, server.Lines.Any(l => l.Contains("workstation garbage collector", StringComparison.Ordinal)));
        }
        finally
        {
            try { Directory.Delete(folder, true); }
            catch (IOException) { }
        }
    }
}
