using System.Collections;
using Platform.Cloud.Storage;
using Platform.Core;
using Platform.Engine;
using Platform.Rendering;
using Platform.Services;
using Platform.UI.Widgets;

namespace Game.character.profile;

/// <summary>
/// A player's uploaded picture ("&lt;server&gt;/&lt;uid&gt;.jpg" in the picture folder) shown on an image: the
/// image shows the loading picture meanwhile, and keeps it when the picture cannot be had (none uploaded, the
/// store refuses, the download fails), which is logged. The player's own profile, another player's profile
/// and the rankings' preview show pictures this way.
/// </summary>
public static class ProfilePicture
{
    /// <summary>The routine that fetches the picture at <paramref name="objectPath"/> onto <paramref name="image"/>;
    /// <paramref name="stillWanted"/> tells whether the image still waits for it when it arrives.</summary>
    public static IEnumerator Download(Image image, string objectPath, Sprite? loading, Func<bool>? stillWanted = null)
    {
        if (loading != null) image.Sprite = loading;
        var address = ServiceRegistry.Storage.GetDownloadUrlAsync(objectPath);
        yield return Wait.For(address);
        // No picture under that name (or the store said no): the loading picture stays.
        if (!address.IsCompletedSuccessfully) yield break;
        var download = ServiceRegistry.Http.GetPictureAsync(address.Result.ToString());
        yield return Wait.For(download);
        if (!download.IsCompletedSuccessfully || download.Result is not { Succeeded: true, Value: { } picture })
        {
            Log.Warning(download.IsCompletedSuccessfully ? download.Result.Error : "The profile picture could not be downloaded.");
            yield break;
        }
        if (stillWanted != null && !stillWanted()) yield break;
        image.Sprite = Sprite.Whole(new Texture(picture.Width, picture.Height, picture.Rgba, "avatar"), "avatar");
    }

    /// <summary>The stored name of a player's picture.</summary>
    public static string PathOf(int server, string uid) => StoragePaths.ProfilePicture(server, uid);
}
