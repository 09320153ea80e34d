/*
 * Maps a loopback request to a stored picture, checking its metadata and token before naming the
 * file.
 */
using System.Net;
using Platform.Services.Http;

namespace Platform.Cloud.Storage;

/// <summary>Serves stored objects to whoever holds the object's download token ("?token=").</summary>
public sealed class StorageDownloadServer(LocalFileStorage storage) : LoopbackFileServer("The storage download server", storage.ObjectFolder, 0)
{
    protected override Answer Resolve(IReadOnlyList<string> segments, HttpListenerRequest request)
    {
        var stored = storage.Find(string.Join('/', segments));
        // Find also gives null for a malformed path or unreadable metadata.
        if (stored == null) return new Answer(404);
        if (!SameSecret(request.QueryString["token"], stored.DownloadToken)) return new Answer(403);
        // The type comes from the uploaded bytes, so PNG data named ".jpg" goes out as image/png.
        return new Answer(200, Path.Combine([RootFolder, .. segments]), stored.Metadata.ContentType);
    }
}
