using System.Collections;
using Game.lobby;
using Platform.Cloud.Storage;
using Platform.Core;
using Platform.Data;
using Platform.Engine;
using Platform.Rendering;
using Platform.Services;
using Platform.UI.Widgets;

namespace Game.chat.privatechat;

/// <summary>
/// Puts partners' portraits into pictures: a built-in icon ("AvatarIcon/" and its number), or the small copy
/// of a partner's uploaded picture ("&lt;server&gt;/&lt;uid&gt;_2.jpg" in the profile-picture folder), fetched once
/// per partner and kept for the run. Each picture shows the portrait last asked of it: a download that ends
/// after its picture was given to another partner leaves that picture alone, and a picture whose portrait is
/// not known yet shows none rather than whoever it showed before.
/// </summary>
public sealed class PrivatePortraits(Behaviour host)
{
    readonly Dictionary<(int Server, string Uid), Texture> pictures = [];
    readonly HashSet<(int Server, string Uid)> fetching = [];
    readonly Dictionary<RawImage, (int Server, string Uid)?> wanted = [];

    /// <summary>Shows the portrait of <paramref name="entry"/> in <paramref name="image"/>, once its number is known.</summary>
    public void Show(PrivateChatData entry, RawImage image)
    {
        if (!entry.isLoadProfileView)
        {
            Clear(image);
            return;
        }
        if (entry.profileIndex != -1)
        {
            wanted[image] = null;
            ShowIcon(image, ResourceLibrary.Load<Sprite>(CharacterLooks.AvatarIconPath(entry.profileIndex)));
            return;
        }
        DownloadProfileImage(entry.userID, entry.server, image);
    }

    /// <summary>Shows nothing in the picture (its frame stays).</summary>
    public void Clear(RawImage image)
    {
        wanted[image] = null;
        Put(image, null, new RectF(0, 0, 1, 1));
    }

    /// <summary>The uploaded picture of (<paramref name="uid"/>, <paramref name="server"/>) into the picture.</summary>
    public void DownloadProfileImage(string uid, int server, RawImage image)
    {
        var key = (server, uid);
        wanted[image] = key;
        if (pictures.TryGetValue(key, out var known))
        {
            Put(image, known, new RectF(0, 0, 1, 1));
            return;
        }
        Put(image, null, new RectF(0, 0, 1, 1));
        if (fetching.Add(key)) host.StartRoutine(DownloadImage(key));
    }

    IEnumerator DownloadImage((int Server, string Uid) key)
    {
        var address = ServiceRegistry.Storage.GetDownloadUrlAsync(StoragePaths.ProfilePicture(key.Server, key.Uid, second: true));
        yield return Wait.For(address);
        if (!address.IsCompletedSuccessfully)
        {
            fetching.Remove(key);
            yield break;
        }
        var download = ServiceRegistry.Http.GetPictureAsync(address.Result.ToString());
        yield return Wait.For(download);
        fetching.Remove(key);
        if (!download.IsCompletedSuccessfully || download.Result is not { Succeeded: true, Value: { } picture })
        {
            Log.Warning(download.IsCompletedSuccessfully ? download.Result.Error : download.Exception?.GetBaseException().Message ?? "The picture download failed.");
            yield break;
        }
        var texture = new Texture(picture.Width, picture.Height, picture.Rgba, "portrait " + key.Server + "/" + key.Uid);
        pictures[key] = texture;
        foreach (var (image, want) in wanted.ToList())
            if (want == key && image.IsAlive) Put(image, texture, new RectF(0, 0, 1, 1));
    }

    static void ShowIcon(RawImage image, Sprite? icon)
    {
        if (icon == null)
        {
            Put(image, null, new RectF(0, 0, 1, 1));
            return;
        }
        var t = icon.Texture;
        Put(image, t, new RectF(icon.Rect.X / t.Width, icon.Rect.Y / t.Height, icon.Rect.Width / t.Width, icon.Rect.Height / t.Height));
    }

    /// <summary>A picture, or none: a raw image without a texture would draw as a plain white square.</summary>
    static void Put(RawImage image, Texture? texture, RectF uv)
    {
        image.Texture = texture;
        image.UvRect = uv;
        image.Color = texture == null ? Color.Clear : Color.White;
    }

    /// <summary>Forgets the pictures of destroyed rows.</summary>
    public void Forget(RawImage image) => wanted.Remove(image);
}
