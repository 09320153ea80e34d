/*
 * Checks what the game is told about the device: platform, system version, language, device id,
 * and how web addresses are opened. DeviceInfo is static and takes its answers from Settings, the
 * system culture and the current data folder, so the tests steer it by changing those. Each test
 * that touches the data folder or the log works inside a TempDataFolder, and the launcher is
 * swapped for a recorder and put back.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using Platform.Core;
using Platform.Data;

namespace Tests.Data;

public class DeviceInfoTests
{
    [Fact]
    public void FactsComeFromSettingsWithPhoneLikeDefaults()
    {
        using var folder = new TempDataFolder();
        foreach (var key in new[] { "device.platform", "device.language", "device.os", "app.version" }) Settings.Set(key, "");

        Assert.Equal("Android", DeviceInfo.Platform);
        Assert.Equal("Android OS (desktop " + RuntimeInformation.OSDescription + ")", DeviceInfo.OperatingSystem);
        Assert.Equal("1.0.0", DeviceInfo.AppVersion);
        // The default follows the machine's own culture, so it is compared with LanguageOf and not
        // with a fixed name.
        Assert.Equal(DeviceInfo.LanguageOf(CultureInfo.CurrentUICulture), DeviceInfo.SystemLanguage);
        Assert.False(DeviceInfo.IsEditor);
        Assert.InRange(DeviceInfo.BatteryLevel, 0f, 1f);

        Settings.Set("device.platform", "iOS");
        Settings.Set("device.language", "Thai");
        Settings.Set("device.os", "iPhone OS 17");
        Settings.Set("app.version", "1.2.3");
        // The values set just above show at once, although the defaults had already been read: a
        // first read does not fix the answer.
        Assert.Equal(("iOS", "Thai", "iPhone OS 17", "1.2.3"), (DeviceInfo.Platform, DeviceInfo.SystemLanguage, DeviceInfo.OperatingSystem, DeviceInfo.AppVersion));
    }

    /// <summary>
    /// The region is mostly ignored, so en-GB is plain English. Chinese is the exception: Taiwan or
    /// the Hant script gives the traditional name. A language outside the known names gives Unknown
    /// instead of failing.
    /// </summary>
    [Theory]
    [InlineData("th-TH", "Thai")]
    [InlineData("id-ID", "Indonesian")]
    [InlineData("en-GB", "English")]
    [InlineData("et-EE", "Estonian")]
    [InlineData("vi-VN", "Vietnamese")]
    [InlineData("zh-CN", "Chinese")]
    [InlineData("zh-TW", "ChineseTraditional")]
    [InlineData("zh-Hant", "ChineseTraditional")]
    [InlineData("nb-NO", "Norwegian")]
    [InlineData("sw-KE", "Unknown")]
    [InlineData("", "Unknown")]
    public void TheSystemCultureIsNamedAsTheGameExpects(string culture, string language)
    {
        Assert.Equal(language, DeviceInfo.LanguageOf(CultureInfo.GetCultureInfo(culture)));
    }

    [Fact]
    public void TheDeviceIdIsMadeOnceAndKeptInTheDataFolder()
    {
        string id;
        string firstFolder;
        using (var folder = new TempDataFolder())
        {
            // The first read makes the id and writes it to device.id in the data folder; the next
            // read must give the same one.
            id = DeviceInfo.DeviceId;
            Assert.Matches("^[0-9a-f]{32}$", id);
            Assert.Equal(id, DeviceInfo.DeviceId);
            firstFolder = folder.Path;
            Assert.Equal(id, File.ReadAllText(Path.Combine(folder.Path, "device.id")));

            // A second folder has no id file yet, so a new id is made there. Pointing back at the
            // first folder brings the first id back, so the id belongs to the folder and not to
            // the process.
            using var other = new TempDataFolder();
            Assert.NotEqual(id, DeviceInfo.DeviceId);
            DataPaths.UseFolder(firstFolder);
            Assert.Equal(id, DeviceInfo.DeviceId);
            // A configured id wins over the one stored in the file.
            Settings.Set("device.id", "configured-id");
            Assert.Equal("configured-id", DeviceInfo.DeviceId);
        }
    }

    [Theory]
    [InlineData("https://realm.example/fanpage?token=secret123", true)]
    [InlineData("http://127.0.0.1:7401/page", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://realm.example/", false)]
    [InlineData("not an address", false)]
    [InlineData("", false)]
    public void OnlyWebAddressesAreOpenedAndTheirQueryStaysOutOfTheLog(string url, bool opened)
    {
        using var folder = new TempDataFolder();
        var launched = new List<string>();
        // The launcher is shared static state. The recorder keeps the test from opening a real
        // browser, and the finally block restores the old one even when an assertion fails.
        var before = DeviceInfo.Launcher;
        DeviceInfo.Launcher = launched.Add;
        try
        {
            Assert.Equal(opened, DeviceInfo.OpenUrl(url));
            DeviceInfo.OpenStorePage("com.realm.online");
        }
        finally
        {
            DeviceInfo.Launcher = before;
        }

        // Checked after both calls, so it also shows that OpenStorePage launches nothing here; the
        // package name only reaches the log.
        Assert.Equal(opened ? [url] : [], launched);
        // The query can carry a token, so no logged message may hold it.
        Assert.DoesNotContain(folder.Messages, l => l.Contains("secret123"));
        Assert.Contains(folder.Messages, l => l.Contains("com.realm.online"));
    }
}
