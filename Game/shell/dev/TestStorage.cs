using System.Collections;
using Game.shell.signin;
using Platform.Cloud.Storage;
using Platform.Core;
using Platform.Data;
using Platform.Engine;
using Platform.Rendering;
using Platform.Services;
using Platform.Services.Http;
using Platform.UI.Widgets;

namespace Game.shell.dev;

/// <summary>
/// A developer check of the profile-picture path: pick a picture, show it, scale and encode it, upload it,
/// log its MD5 digest, fetch it again through its download address and show that copy. Everything it finds
/// goes to the log. It lives in a developer scene that the player's road never opens.
/// </summary>
public class TestStorage : Behaviour
{
    /// <summary>The test picture in the profile pictures' folder. The store lets a player write only pictures
    /// named after their own uid, so the test picture is the player's own, not one shared object anyone
    /// overwrites.</summary>
    public StorageReference? riversRef;

    /// <summary>Shows the picked picture as its sprite and the downloaded copy as its override sprite.</summary>
    public Image image = null!;

    protected override void OnStart()
    {
        var uid = ServiceRegistry.SignIn.Uid;
        if (uid == null) Log.Warning("TestStorage: sign in first; the test picture is stored under the player's own name.");
        riversRef = Online_LoadData.storageRef.Child("images/" + uid + "_rivers.jpg");
    }

    public void PickImage()
    {
        Log.Info("PickImage");
        ServiceRegistry.Gallery.Pick("", "image/*", path =>
        {
            if (path == null) return;
            Log.Info("Load Texture");
            var picture = PictureCodec.LoadFile(path);
            if (picture == null)
            {
                Log.Warning("Couldn't load texture from " + path);
                return;
            }
            Log.Info("Show Texture");
            image.Sprite = AsSprite(picture);
            Log.Info("Upload Texture");
            Log.Info("ScaleTexture");
            var scaled = ScaleTexture(picture, 380, 380);
            Log.Info("To Byrh Array");
            var bytes = PictureCodec.EncodeJpeg(scaled, 90);
            Log.Info("Start Upload");
            Upload(bytes);
        });
    }

    /// <summary>The upload chain for a picture at an address.</summary>
    public IEnumerator UploadImage(string path) =>
        FetchPicture(path, picture => Upload(PictureCodec.EncodeJpeg(ScaleTexture(new RgbaTexture(picture.Width, picture.Height, picture.Rgba), 256, 256), 80)));

    /// <summary>Asks for the test picture's download address and, on the main thread, downloads it.</summary>
    public void LoadFileTest()
    {
        Log.Info("LoadFileTest");
        riversRef!.GetDownloadUrlAsync().ContinueWith(task => MainThread.Post(() =>
        {
            if (!task.IsCompletedSuccessfully || !IsAlive) return;
            // The address carries the object's access token in its query, which the log must not keep.
            Log.Info("Download URL: " + task.Result.GetLeftPart(UriPartial.Path));
            StartRoutine(DownloadImage(task.Result));
        }), TaskScheduler.Default);
    }

    public IEnumerator DownloadImage(Uri uri)
    {
        Log.Info("DownloadImage");
        return FetchPicture(uri.AbsoluteUri, picture => image.OverrideSprite = Sprite.Whole(new Texture(picture.Width, picture.Height, picture.Rgba, "rivers")));
    }

    /// <summary>Fetches a picture and hands it on; a failed request only logs its error.</summary>
    static IEnumerator FetchPicture(string address, Action<Picture> use)
    {
        var request = ServiceRegistry.Http.GetPictureAsync(address);
        yield return Wait.For(request);
        var response = request.Result;
        if (!response.Succeeded)
        {
            Log.Warning(response.Error);
            yield break;
        }
        use(response.Value!);
    }

    /// <summary>A new picture of the given size, each pixel the source's bilinear sample at its place.</summary>
    public static RgbaTexture ScaleTexture(RgbaTexture source, int targetWidth, int targetHeight)
    {
        Log.Info("1");
        var result = new RgbaTexture(targetWidth, targetHeight);
        Log.Info("2");
        Log.Info("3");
        for (var y = 0; y < targetHeight; y++)
            for (var x = 0; x < targetWidth; x++)
                result.SetPixel(x, y, source.SampleBilinear((float)x / targetWidth, (float)y / targetHeight));
        Log.Info("4");
        Log.Info("5");
        return result;
    }

    static Sprite AsSprite(RgbaTexture picture) => Sprite.Whole(new Texture(picture.Width, picture.Height, picture.Pixels, "picked"));

    /// <summary>Uploads; the storage's continuation runs on its worker and only logs and asks for the address.</summary>
    void Upload(byte[] bytes) =>
        riversRef!.PutBytesAsync(bytes).ContinueWith(task =>
        {
            if (!task.IsCompletedSuccessfully)
            {
                Log.Warning("Fail");
                Log.Warning(task.Exception?.GetBaseException().Message ?? "The upload was cancelled.");
                return;
            }
            Log.Info("Finished uploading...");
            Log.Info("md5 hash = " + task.Result.Md5Hash);
            LoadFileTest();
        }, TaskScheduler.Default);
}
