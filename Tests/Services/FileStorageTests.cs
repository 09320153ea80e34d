/*
 * Checks the local file storage from upload to download. A signed-in user uploads a picture to a
 * path holding their own id, gets a download address with a token, and the HTTP service fetches
 * and decodes the picture through it. Uploads that break a rule on path, content, size or sign-in
 * must fail with a StorageException and leave no file behind.
 */
using System.Security.Cryptography;
using Platform.Cloud.Storage;
using Platform.Services.Http;
using SkiaSharp;

namespace Tests.Services;

public class FileStorageTests
{
    const string Uid = "OwnerUid0000000000000000000A";

    [Fact]
    public void OwnPictureUploadsAndDownloadsOnlyWithItsToken()
    {
        using var scope = new ServiceTestScope();
        using var storage = new LocalFileStorage(new ScriptedSignIn(Uid));
        using var http = new HttpService();
        var png = Png(3, 2);
        var path = StoragePaths.ProfilePicture(1, Uid);

        var metadata = ServiceTestScope.Value(storage.UploadAsync(path, png));
        // The path ends in .jpg but the bytes are PNG, so the content type has to come from the
        // bytes.
        Assert.Equal(("images/profile/1/" + Uid + ".jpg", "image/png", png.Length), (metadata.Path, metadata.ContentType, (int)metadata.Size));
        Assert.Equal(Convert.ToBase64String(MD5.HashData(png)), metadata.Md5Hash);

        var url = ServiceTestScope.Value(storage.GetDownloadUrlAsync(path));
        var picture = ServiceTestScope.Value(http.GetPictureAsync(url.AbsoluteUri)).Value!;
        Assert.Equal((3, 2), (picture.Width, picture.Height));
        Assert.Equal([255, 0, 0, 255], picture.Rgba[..4]);

        var withoutToken = url.GetLeftPart(UriPartial.Path);
        Assert.Equal(403, ServiceTestScope.Value(http.GetPictureAsync(withoutToken)).StatusCode);
        Assert.Equal(403, ServiceTestScope.Value(http.GetPictureAsync(withoutToken + "?token=0")).StatusCode);
        // Skips the seven characters of "?token=" and searches the log for the bare token, which
        // must not be written there.
        Assert.DoesNotContain(scope.LogLines, l => l.Contains(url.Query[7..]));
    }

    /// <summary>
    /// An id followed by "x" is someone else's name, so a matching prefix is not enough. A "_2"
    /// suffix passes the path rule, as those rows are refused only for their content.
    /// </summary>
    [Theory]
    [InlineData("images/profile/1/SomeoneElse000000000000000A.jpg", "png", "own pictures")]
    [InlineData("images/profile/1/" + Uid + "x.jpg", "png", "own pictures")]
    [InlineData("images/profile/1/../2/" + Uid + ".jpg", "png", "not valid")]
    [InlineData("images/profile/1/" + Uid + ".exe", "png", "not valid")]
    [InlineData("images/profile/1/" + Uid + "_2.jpg", "text", "JPEG and PNG")]
    [InlineData("images/profile/1/" + Uid + "_2.jpg", "huge", "2 MB")]
    [InlineData("images/profile/1/" + Uid + ".jpg", "signed-out", "Sign in")]
    public void UploadsOutsideTheRulesAreRefused(string path, string content, string reason)
    {
        using var scope = new ServiceTestScope();
        using var storage = new LocalFileStorage(new ScriptedSignIn(content == "signed-out" ? null : Uid));
        // The huge case begins with a real PNG and goes over the limit by that picture's length,
        // so size is the reason for refusal and not the type.
        var bytes = content switch
        {
            "text" => "<?php echo 1; ?>"u8.ToArray(),
            "huge" => [.. Png(1, 1), .. new byte[LocalFileStorage.MaxUploadBytes]],
            _ => Png(1, 1),
        };
        // Pump returns the finished task without unwrapping it, so the failure can be examined
        // here.
        var task = ServiceTestScope.Pump(storage.UploadAsync(path, bytes));
        Assert.Contains(reason, Assert.IsType<StorageException>(task.Exception!.InnerException).Message);
        Assert.False(Directory.Exists(storage.ObjectFolder) && Directory.EnumerateFiles(storage.ObjectFolder, "*", SearchOption.AllDirectories).Any());
    }

    static byte[] Png(int width, int height)
    {
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(SKColors.Red);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
