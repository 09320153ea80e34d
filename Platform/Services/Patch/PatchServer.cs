using System.Net;
using Platform.Core;
using Platform.Services.Http;

namespace Platform.Services.Patch;

/// <summary>
/// Serves the built content to the patcher, laid out as it expects: "&lt;platform&gt;/index.txt",
/// "&lt;platform&gt;/version.txt" and one folder per version holding that version's files. Data files need
/// the "AccessKey" header to equal the "cdn.access_key" setting (an empty setting refuses them all). The
/// index and version files are public: the patcher reads them with plain text requests that carry no
/// headers, and they name files without giving them away. Folder: "cdn.folder" (empty: the data folder's
/// "cdn"); port: "cdn.port".
/// </summary>
public sealed class PatchServer(string? folder = null, int? port = null)
    : LoopbackFileServer("The patch server", folder ?? DefaultFolder(), port ?? Settings.GetInt("cdn.port", 0))
{
    public const string AccessKeyHeader = "AccessKey";

    static readonly string[] PublicFiles = ["index.txt", "version.txt"];

    protected override Answer Resolve(IReadOnlyList<string> segments, HttpListenerRequest request)
    {
        var isPublic = segments.Count == 2 && PublicFiles.Contains(segments[1]);
        if (!isPublic && !SameSecret(request.Headers[AccessKeyHeader], Settings.Get("cdn.access_key"))) return new Answer(403);
        return new Answer(200, Path.Combine([RootFolder, .. segments]), isPublic ? "text/plain; charset=utf-8" : "application/octet-stream");
    }

    static string DefaultFolder()
    {
        var configured = Settings.Get("cdn.folder");
        return configured.Length > 0 ? configured : DataPaths.Combine("cdn");
    }
}
