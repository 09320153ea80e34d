using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Platform.Core;
using Platform.Data;
using Platform.Engine;
using Platform.Services;
using Platform.Services.Http;
using Platform.Services.Patch;
using Platform.UI.Widgets;

namespace Game.shell.startup;

/// <summary>
/// The patch scene's patcher: it reads the CDN's version index, downloads every file of every version newer
/// than the installed one into the persistent "Data" folder, records the installed version, loads the
/// "item" and "diamondshop" bundles into the registry, starts the "scene" bundle and opens "2_Login" once
/// that bundle is 40 % loaded.
/// Every download is checked against the manifest of the online version, signed by the content build
/// (setting "cdn.manifest_key" holds the public half of its key): a file whose size or SHA-256 differs is
/// retried like a download cut short and never installed. With the key set, a CDN that offers no manifest,
/// or an unsigned one, is not patched from: the message box says it cannot connect and offers Retry. Only a
/// game without the key patches from a CDN without a manifest (length checks alone) or with an unsigned one
/// (its hashes unchecked), with a warning in the log. Every failure ends in the message box with Retry.
/// The screen is a loading screen (<see cref="Clock.LoadingScreen"/>): its steps, each in the next frame, follow
/// one another without waiting for the frame rate's beat; while it waits on the network, a download's pause
/// or the player, it keeps the beat, and the login scene keeps the game's pace.
/// </summary>
public class VYR_PatchManager : Behaviour
{
    public const string LoginScene = "2_Login";
    const string CantConnect = "Can't connect to server";
    const string VersionFile = "version.txt";

    /// <summary>A download is written under this ending and takes its own name only once it is whole.</summary>
    const string PartialEnding = ".part";

    /// <summary>Tries of one file before the player is asked to retry.</summary>
    public const int MaxTries = 5;

    public string platform = "";
    public Text detail_text = null!;
    /// <summary>The progress bar; its fill amount goes from 0 to 1.</summary>
    public Image percentBar = null!;
    public Text percentText = null!;
    public Text version_text = null!;
    /// <summary>Shown when the bundle loading starts.</summary>
    public SceneObject alpha = null!;
    public int totalFile;
    public int loadComplete;
    public List<FileUpdateIndex> fileList = [];
    public List<string> storeName = [];
    public List<FileAndFolder> file_folder = [];
    public AtlasLoader atlasLoader = null!;

    /// <summary>Where the patcher's messages to the player appear.</summary>
    public IPatchView view = null!;

    Routine? running;
    int onlinePieces;

    /// <summary>What each file of the online version must be, or null when the CDN publishes no manifest.</summary>
    CdnManifest? manifest;

    protected override void OnCreate() => Clock.LoadingScreen = true;

    protected override void OnStart()
    {
        platform = "Android";
        version_text.Content = "Loading...";
        running = StartRoutine(CheckOnlineIndex());
    }

    /// <summary>Starts again from the index (the Retry button of the connection message).</summary>
    public void ReloadCheck()
    {
        Log.Info(" Reload ");
        StopRoutine(running);
        running = StartRoutine(CheckOnlineIndex());
    }

    public static string CreateRandomString(int stringLength) => GameRandom.Shared.RandomLetters(stringLength);

    /// <summary>A byte count as "3Mb", "1465Kb" or "1024B": the largest unit that gives at least 2, rounded half to even.</summary>
    public static string ToPrettySize(int value)
    {
        var gb = Math.Round(value / (double)(1 << 30), MidpointRounding.ToEven);
        var mb = Math.Round(value / (double)(1 << 20), MidpointRounding.ToEven);
        var kb = Math.Round(value / (double)(1 << 10), MidpointRounding.ToEven);
        var c = CultureInfo.InvariantCulture;
        if (gb >= 2) return gb.ToString(c) + "Gb";
        if (mb >= 2) return mb.ToString(c) + "Mb";
        if (kb >= 2) return kb.ToString(c) + "Kb";
        return value.ToString(c) + "B";
    }

    /// <summary>Makes the next patch run download every file again (after a bundle that could not be read).</summary>
    public static void ForceFullDownload()
    {
        WriteInstalledVersion(0);
        Log.Warning("The installed data will be downloaded again.");
    }

    public IEnumerator CheckOnlineIndex()
    {
        fileList.Clear();
        storeName.Clear();
        file_folder.Clear();
        var request = ServiceRegistry.Http.GetTextAsync(Address(platform + "/index.txt?r=" + CreateRandomString(10)));
        yield return Wait.For(request);
        if (!request.Result.Succeeded)
        {
            ShowRetry();
            yield break;
        }
        ReadIndex(request.Result.Value ?? "");
        yield return null;
        yield return CheckOnlineVersion();
    }

    public IEnumerator CheckOnlineVersion()
    {
        var request = ServiceRegistry.Http.GetTextAsync(Address(platform + "/version.txt?r=" + CreateRandomString(10)));
        yield return Wait.For(request);
        // The version file's failures get the same way out as the index's: a player left before a "Close"
        // button in the patch scene could only quit.
        if (!request.Result.Succeeded)
        {
            ShowRetry();
            yield break;
        }
        if (ReadVersions(request.Result.Value ?? "") is not { } online)
        {
            ShowRetry();
            yield break;
        }
        yield return null;

        if (!TryReadInstalledVersion(out var installed))
        {
            ShowRetry();
            yield break;
        }
        fileList.RemoveAll(g => int.Parse(g.folder, CultureInfo.InvariantCulture) <= installed || g.fileName.Count == 0);
        foreach (var group in fileList)
            foreach (var name in group.fileName)
                file_folder.Add(new FileAndFolder(group.folder, name));
        version_text.Content = installed == online ? "0.0.0." + installed + " Up to Date" : "0.0.0." + installed + " Update to 0.0.0." + online;
        manifest = null;
        if (file_folder.Count > 0)
        {
            var read = ReadManifest(online);
            yield return Wait.For(read);
            if (!read.Result.Ok || !PlanFitsManifest(read.Result.Manifest))
            {
                ShowRetry();
                yield break;
            }
            manifest = read.Result.Manifest;
        }
        yield return LoadFile(online);
    }

    public IEnumerator LoadFile(int newVersion)
    {
        totalFile = file_folder.Count;
        loadComplete = 0;
        var tries = 0;
        var headers = AccessHeaders();
        for (var i = 0; i < file_folder.Count;)
        {
            var (folder, name) = (file_folder[i].folder, file_folder[i].fileName);
            Log.Info("Loading : " + name);
            var url = Address(platform + "/" + folder + "/" + Uri.EscapeDataString(name));
            Log.Info("Load URL : " + url);
            var target = BackgroundLoadBundle.BundlePath(name);
            var progress = new DownloadProgress();
            var request = ServiceRegistry.Http.DownloadFileAsync(url, target + PartialEnding, headers, progress);
            StartRoutine(WatForResponse(request, progress, i));
            detail_text.Content = "Loading " + name + " ( " + loadComplete + " / " + totalFile + " )";
            yield return Wait.For(request);
            Log.Info("Load : " + name + " complete");
            if (Install(request.Result, progress, target, manifest?.Files[name]))
            {
                loadComplete++;
                detail_text.Content = "Loading " + name + " ( " + loadComplete + " / " + totalFile + " )";
                i++;
                tries = 0;
            }
            else if (++tries >= MaxTries)
            {
                Log.Error("The patch file " + name + " could not be downloaded after " + MaxTries + " tries.");
                ShowRetry();
                yield break;
            }
            yield return Wait.Seconds(0.5f);
        }
        Log.Info("Complete");
        if (!TryWriteInstalledVersion(newVersion))
        {
            ShowRetry();
            yield break;
        }

        alpha.SetActive(true);
        foreach (var (fileName, stepText, barStart) in new[] { ("item", "Load file (1 / 3)", 0.7f), ("diamondshop", "Load file (2 / 3)", 0.8f) })
        {
            var load = AssetBundle.LoadFromFileAsync(BackgroundLoadBundle.BundlePath(fileName));
            percentText.Content = stepText;
            while (!load.IsDone)
            {
                percentBar.FillAmount = barStart + 0.1f * load.Progress;
                yield return null;
            }
            // After a retry the bundle may be registered from the first pass; the fresh file replaces it.
            BackgroundLoadBundle.instance?.Unload(fileName);
            if (!BackgroundLoadBundle.Register(fileName, load))
            {
                ForceFullDownload();
                ShowRetry();
                yield break;
            }
        }
        atlasLoader.StartRoutine(atlasLoader.LoadFile());
        percentText.Content = "Load file (3 / 3)";
        while (atlasLoader.progress < 0.4f)
        {
            percentBar.FillAmount = 0.9f + 0.25f * atlasLoader.progress;
            yield return null;
        }
        Scenes.Load(LoginScene);
    }

    /// <summary>Shows a download's progress: at once, then every 0.2 s until it ends.</summary>
    public IEnumerator WatForResponse(Task<HttpResponse<long>> request, DownloadProgress progress, int i)
    {
        var name = file_folder[i].fileName;
        while (true)
        {
            var d = progress.Progress > 0 ? progress.Progress : 0.001f;
            percentBar.FillAmount = (d + loadComplete) / totalFile * 0.7f;
            detail_text.Content = "Loading " + name + " : " + ToPrettySize(ClampToInt(progress.BytesReceived)) + "/" + TotalText(progress.ContentLength)
                + " ( " + loadComplete + " / " + totalFile + " )";
            percentText.Content = MathF.Ceiling(percentBar.FillAmount * 100f).ToString(CultureInfo.InvariantCulture) + "%";
            if (request.IsCompleted) yield break;
            yield return Wait.Seconds(0.2f);
        }
    }

    /// <summary>
    /// Takes a finished download as installed only when it succeeded, brought every byte its "Content-Length"
    /// promised and, with a manifest, has the manifest's size and SHA-256; anything else leaves the installed
    /// file as it was, so a broken file is never counted and then skipped for good.
    /// </summary>
    static bool Install(HttpResponse<long> response, DownloadProgress progress, string target, CdnManifest.CdnFile? expectedFile)
    {
        var partial = target + PartialEnding;
        var name = Path.GetFileName(target);
        try
        {
            var expected = ExpectedLength(progress.ContentLength);
            string? refusal = null;
            if (!response.Succeeded) refusal = "failed: " + response.Kind + " (" + response.Error + ")";
            else if (expected is { } length && response.Value != length) refusal = "ended after " + response.Value + " of " + expected + " bytes";
            else if (expectedFile != null && MismatchWith(partial, expectedFile) is { } mismatch) refusal = "differs from the manifest: " + mismatch;
            if (refusal != null)
            {
                Log.Warning("The patch file " + name + " " + refusal + ".");
                if (File.Exists(partial)) File.Delete(partial);
                return false;
            }
            File.Move(partial, target, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("The patch file " + name + " could not be installed: " + e.Message);
            return false;
        }
    }

    /// <summary>How a downloaded file differs from its manifest entry, or null when it matches.</summary>
    static string? MismatchWith(string path, CdnManifest.CdnFile expected)
    {
        var size = new FileInfo(path).Length;
        if (size != expected.Size) return size + " bytes where it names " + expected.Size;
        using var file = File.OpenRead(path);
        var hash = Convert.ToHexStringLower(SHA256.HashData(file));
        return string.Equals(hash, expected.Sha256, StringComparison.OrdinalIgnoreCase) ? null : "another SHA-256";
    }

    /// <summary>The outcome of reading the manifest: Ok with a manifest, Ok without one (the CDN has none), or not Ok.</summary>
    readonly record struct ManifestRead(bool Ok, CdnManifest? Manifest);

    /// <summary>
    /// Reads the online version's manifest and its signature. With the manifest key set, only a manifest whose
    /// signature holds is taken: none, an unsigned one, a signature that does not hold or an unreadable
    /// manifest refuses the patch (a CDN cannot pass off its files by leaving the manifest out). Without the
    /// key, no manifest (404) falls back to the length checks and a manifest is used for its hashes, each with a
    /// warning.
    /// </summary>
    async Task<ManifestRead> ReadManifest(int online)
    {
        var folder = Address(platform + "/" + online.ToString(CultureInfo.InvariantCulture) + "/");
        var headers = AccessHeaders();
        var key = Settings.Get("cdn.manifest_key").Trim();
        // Everything the main thread owns is read before the first answer; the rest runs on a worker.
        var (manifestUrl, signatureUrl) = (folder + CdnManifest.FileName + "?r=" + CreateRandomString(10), folder + ManifestSignature.FileName + "?r=" + CreateRandomString(10));
        var text = await ServiceRegistry.Http.GetTextAsync(manifestUrl, headers).ConfigureAwait(false);
        if (text.StatusCode == 404 && key.Length > 0)
        {
            Log.Error("The CDN publishes no manifest for version " + online + "; nothing is downloaded without one.");
            return new ManifestRead(false, null);
        }
        if (text.StatusCode == 404)
        {
            Log.Warning("The CDN publishes no manifest for version " + online + "; downloads are checked by their length only.");
            return new ManifestRead(true, null);
        }
        if (!text.Succeeded) return new ManifestRead(false, null);
        var bytes = Encoding.UTF8.GetBytes(text.Value ?? "");
        var signature = await ServiceRegistry.Http.GetTextAsync(signatureUrl, headers).ConfigureAwait(false);
        if (signature.StatusCode == 404 && key.Length > 0)
        {
            Log.Error("The manifest of version " + online + " is not signed; nothing is downloaded.");
            return new ManifestRead(false, null);
        }
        if (signature.StatusCode == 404) Log.Warning("The manifest of version " + online + " is not signed; it is checked against itself only.");
        else if (!signature.Succeeded) return new ManifestRead(false, null);
        else if (key.Length == 0) Log.Warning("No manifest key is set (cdn.manifest_key); the manifest's signature is not checked.");
        else if (!ManifestSignature.IsReadablePublicKey(key))
        {
            Log.Error("The setting cdn.manifest_key is not a public key; the patch cannot be checked.");
            return new ManifestRead(false, null);
        }
        else if (!ManifestSignature.Verify(bytes, signature.Value ?? "", key))
        {
            Log.Error("The manifest of version " + online + " does not carry a valid signature; nothing is downloaded.");
            return new ManifestRead(false, null);
        }
        try
        {
            var manifest = CdnManifest.Parse(text.Value ?? "");
            if (manifest.Version == online) return new ManifestRead(true, manifest);
            Log.Error("The manifest in version folder " + online + " is the manifest of version " + manifest.Version + ".");
        }
        catch (InvalidDataException e)
        {
            Log.Error("The manifest of version " + online + " cannot be read: " + e.Message);
        }
        return new ManifestRead(false, null);
    }

    /// <summary>
    /// Drops planned files that the manifest does not hold (not part of the release) and refuses a plan that
    /// would take a file from another version folder than the one the manifest names.
    /// </summary>
    bool PlanFitsManifest(CdnManifest? signed)
    {
        if (signed == null) return true;
        foreach (var planned in file_folder.ToList())
        {
            if (!signed.Files.TryGetValue(planned.fileName, out var entry))
            {
                Log.Warning("The patch index names " + planned.fileName + ", which the manifest does not hold; it is not downloaded.");
                file_folder.Remove(planned);
            }
            else if (entry.Version.ToString(CultureInfo.InvariantCulture) != planned.folder)
            {
                Log.Error("The patch index puts " + planned.fileName + " in version " + planned.folder + ", the manifest in version " + entry.Version + ".");
                return false;
            }
        }
        return true;
    }

    /// <summary>Splits the index into groups, newest first; each name goes only to the newest group that lists it.</summary>
    void ReadIndex(string text)
    {
        var pieces = text.Split('|');
        onlinePieces = pieces.Length;
        for (var k = pieces.Length - 1; k >= 1; k--)
        {
            var parts = pieces[k].Split(',');
            var group = new FileUpdateIndex();
            foreach (var name in parts.Take(parts.Length - 1))
            {
                if (!IsPlainFileName(name))
                {
                    Log.Warning("The patch index names a file that is not a plain name; it is skipped: \"" + name + "\"");
                    continue;
                }
                if (storeName.Contains(name)) continue;
                group.fileName.Add(name);
                storeName.Add(name);
            }
            fileList.Add(group);
        }
    }

    /// <summary>Gives each group its folder; the online version, or null when the file does not fit the index.</summary>
    int? ReadVersions(string text)
    {
        var parts = text.Trim().Split(',');
        if (parts.Length != onlinePieces || !parts.All(p => int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out _)))
        {
            Log.Error("The patch version file does not fit the index: " + parts.Length + " versions for " + onlinePieces + " index pieces, or a version that is not a number.");
            return null;
        }
        for (var j = 0; j < parts.Length - 1; j++) fileList[j].folder = parts[parts.Length - 1 - j];
        return int.Parse(parts[^1], CultureInfo.InvariantCulture);
    }

    /// <summary>The installed version; a missing file is created with "0", one that is not a number counts as 0.
    /// False (logged) when the data folder cannot be read or written.</summary>
    static bool TryReadInstalledVersion(out int installed)
    {
        installed = 0;
        var path = BackgroundLoadBundle.BundlePath(VersionFile);
        try
        {
            if (!File.Exists(path)) return TryWriteInstalledVersion(0);
            var text = File.ReadAllText(path);
            if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out installed)) return true;
            Log.Warning("The installed version \"" + text + "\" is not a number; every patch file is downloaded again.");
            installed = 0;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("The installed version cannot be read: " + e.Message);
            return false;
        }
    }

    static bool TryWriteInstalledVersion(int version)
    {
        try
        {
            WriteInstalledVersion(version);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("The installed version cannot be written: " + e.Message);
            return false;
        }
    }

    /// <summary>Records the installed version; a file that already holds exactly that text is left as it is (a
    /// start with nothing new does not wait for the disk to take the same bytes again).</summary>
    static void WriteInstalledVersion(int version)
    {
        var path = BackgroundLoadBundle.BundlePath(VersionFile);
        var text = version.ToString(CultureInfo.InvariantCulture);
        if (File.Exists(path) && File.ReadAllText(path) == text) return;
        Directory.CreateDirectory(BackgroundLoadBundle.DataFolder);
        AtomicFile.WriteAllText(path, text);
    }

    /// <summary>
    /// A bare file name that stays inside "Data" and is none of the patcher's own files: no separator, no
    /// ".." and not "." (either would name a folder), no control character.
    /// </summary>
    static bool IsPlainFileName(string name) =>
        name.Length > 0 && name != "." && !name.Contains('/') && !name.Contains('\\') && !name.Contains("..")
        && !name.Any(char.IsControl) && name != VersionFile && !name.EndsWith(PartialEnding, StringComparison.Ordinal);

    void ShowRetry()
    {
        Log.Warning(CantConnect);
        view.ShowWarning(CantConnect, "Retry", ReloadCheck);
    }

    static Dictionary<string, string> AccessHeaders() => new()
    {
        ["AccessKey"] = Settings.Get("cdn.access_key"),
        ["Content-Type"] = "application/octet-stream",
    };

    static string Address(string path)
    {
        var baseAddress = Settings.Get("cdn.base");
        return (baseAddress.EndsWith('/') ? baseAddress : baseAddress + "/") + path;
    }

    static long? ExpectedLength(string? header) =>
        long.TryParse(header, NumberStyles.None, CultureInfo.InvariantCulture, out var length) ? length : null;

    static string TotalText(string? header) =>
        ExpectedLength(header) is { } length ? ToPrettySize(ClampToInt(length)) : "0";

    static int ClampToInt(long value) => (int)Math.Clamp(value, 0, int.MaxValue);
}
