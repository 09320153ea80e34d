/*
 * Checks the key and value store that keeps player preferences in a JSON file. Most tests write
 * through one LocalPreferences, then open a second one on the same path with Open, so that the
 * values must have come from the disk. The others cover damaged files, the delayed automatic save
 * and the shared instance that moves with the data folder. TempDataFolder gives each test an empty
 * folder and collects the logged warnings and errors.
 */
using Platform.Data;

namespace Tests.Data;

public class LocalPreferencesTests
{
    /// <summary>
    /// The endless delay turns the timed save off, so no background write can mix with the explicit
    /// Save calls.
    /// </summary>
    static LocalPreferences Open(TempDataFolder folder) =>
        new(Path.Combine(folder.Path, LocalPreferences.FileName)) { AutoSaveDelay = Timeout.InfiniteTimeSpan };

    [Fact]
    public void ValuesSurviveARestart()
    {
        using var folder = new TempDataFolder();
        using (var prefs = Open(folder))
        {
            prefs.SetInt("Server", 29);
            prefs.SetFloat("SFX", 0.35f);
            // JSON has no number for NaN, so this value checks that the stored form of a float can
            // carry it.
            prefs.SetFloat("BGM", float.NaN);
            prefs.SetString("email", "ทดสอบ😀@realm.local");
            prefs.SetString("AppleUserId", null);
            prefs.SetInt("Install", 1);
            prefs.DeleteKey("Install");
            prefs.Save();
        }

        using var restarted = Open(folder);
        Assert.Equal(29, restarted.GetInt("Server"));
        Assert.Equal(0.35f, restarted.GetFloat("SFX"));
        Assert.True(float.IsNaN(restarted.GetFloat("BGM")));
        Assert.Equal("ทดสอบ😀@realm.local", restarted.GetString("email"));
        // Setting null still creates the key, so the fallback "none" is not used.
        Assert.True(restarted.HasKey("AppleUserId"));
        Assert.Equal("", restarted.GetString("AppleUserId", "none"));
        Assert.False(restarted.HasKey("Install"));
        // Saving must leave no helper file behind in the folder.
        Assert.Equal([LocalPreferences.FileName], Directory.GetFiles(folder.Path).Select(Path.GetFileName));

        restarted.DeleteAll();
        restarted.Save();
        using var cleared = Open(folder);
        Assert.False(cleared.HasKey("Server"));
    }

    [Fact]
    public void AKeyReadAsAnotherTypeGivesTheDefault()
    {
        using var folder = new TempDataFolder();
        using var prefs = Open(folder);
        prefs.SetFloat("SFX", 0.5f);
        prefs.SetString("Language", "1");

        // Nothing is converted between types: the text "1" is not read as a number, and 0.5 is not
        // rounded to an int. The caller's default comes back, just as for a missing key.
        Assert.Equal(7, prefs.GetInt("SFX", 7));
        Assert.Equal("x", prefs.GetString("SFX", "x"));
        Assert.Equal(2, prefs.GetInt("Language", 2));
        Assert.Equal(-1f, prefs.GetFloat("Language", -1f));
        Assert.Equal(3, prefs.GetInt("missing", 3));
    }

    [Fact]
    public void UnreadableEntriesAreDroppedAndADamagedFileIsKeptAside()
    {
        using var folder = new TempDataFolder();
        var path = Path.Combine(folder.Path, LocalPreferences.FileName);
        // An int is stored as a JSON number and a float as text. Server has its int as text and
        // odd is a list, so these two are dropped with a warning each, while Q and SFX are still
        // read.
        File.WriteAllText(path, "{\"Server\":{\"int\":\"29\"},\"Q\":{\"int\":2},\"SFX\":{\"float\":\"0.5\"},\"odd\":[1]}");
        using (var prefs = Open(folder))
        {
            Assert.Equal((-1, 2, 0.5f), (prefs.GetInt("Server", -1), prefs.GetInt("Q"), prefs.GetFloat("SFX")));
            Assert.Equal(2, folder.Warnings.Count);
        }

        // Cut off in the middle, the file cannot be parsed at all. The store then starts empty,
        // logs one error and keeps the damaged text under the .bad name.
        File.WriteAllText(path, "{\"Server\":{\"int\":2");
        using var damaged = Open(folder);
        Assert.False(damaged.HasKey("Server"));
        Assert.Equal("{\"Server\":{\"int\":2", File.ReadAllText(path + ".bad"));
        Assert.Single(folder.Errors);
        // The store stays usable after the damage, and saving puts a readable file back in place.
        damaged.SetInt("Server", 30);
        damaged.Save();
        using var repaired = Open(folder);
        Assert.Equal(30, repaired.GetInt("Server"));
    }

    [Fact]
    public void ASetIsWrittenShortlyAfterWithoutAnExplicitSave()
    {
        using var folder = new TempDataFolder();
        using var prefs = new LocalPreferences(Path.Combine(folder.Path, LocalPreferences.FileName)) { AutoSaveDelay = TimeSpan.FromMilliseconds(20) };

        prefs.SetInt("InLobby", 1);

        // The write comes from the timer, so the test polls for up to five seconds. It reads the
        // file as soon as it exists, so the file has to appear with its content complete.
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (!File.Exists(prefs.FilePath) && DateTime.UtcNow < deadline) Thread.Sleep(10);
        using var other = Open(folder);
        Assert.Equal(1, other.GetInt("InLobby"));
    }

    [Fact]
    public void TheSharedPreferencesFollowTheDataFolder()
    {
        // The block disposes the first folder before the second is made. Shared must then turn to
        // the new folder's file and forget the value 5, which it held in memory.
        using (var first = new TempDataFolder())
        {
            LocalPreferences.Shared.SetInt("Server", 5);
            Assert.Equal(Path.Combine(first.Path, LocalPreferences.FileName), LocalPreferences.Shared.FilePath);
        }
        using var second = new TempDataFolder();
        Assert.False(LocalPreferences.Shared.HasKey("Server"));
    }
}
