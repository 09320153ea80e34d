using Game.character.profile;
using Game.character.rewardcodes;
using Game.shell.dev;
using Game.shell.signin;
using Game.shell.startup;
using Platform.Cloud.Database;
using Platform.Cloud.Storage;
using Platform.Data;
using Platform.Engine;
using Platform.Services;
using Platform.Services.Device;
using Platform.UI.Widgets;
using Tests.Services;
using Tests.shell.startup;

namespace Tests.shell.dev;

public class DeveloperSceneTests : StartupFixture
{
    const string Uid = "DeveloperUid00000000000000A";

    /// <summary>
    /// Opens the storage test scene with a gallery that answers a pick at once with the given file.
    /// The services are replaced before the scene loads so that its behaviours meet them from the
    /// start, and RegisterAll must run before FindScene can return the scene. One frame is stepped
    /// before the behaviour is handed back.
    /// </summary>
    TestStorage OpenStorageTest(string pickedFile)
    {
        ServiceRegistry.SignIn = new ScriptedSignIn(Uid);
        var gallery = new LocalGalleryPicker();
        gallery.Choosers.Script = chooser => chooser.Choose(pickedFile);
        ServiceRegistry.Gallery = gallery;
        DeveloperScenes.RegisterAll();
        Runtime.LoadSceneNow(Runtime.FindScene(DeveloperScenes.StorageTest)!);
        Runtime.Step();
        return SceneObject.FindBehaviour<TestStorage>()!;
    }

    [Fact]
    public void APickedPictureIsUploadedAsTheSquareTestPictureAndShownAgainWithoutItsTokenInTheLog()
    {
        // The picture is 40 x 10, not square, so the picked picture and the square one made from
        // it can be told apart by size.
        var file = Path.Combine(Folder, "wide.png");
        File.WriteAllBytes(file, PictureCodec.EncodePng(new RgbaTexture(40, 10)));
        var test = OpenStorageTest(file);

        test.PickImage();
        // OverrideSprite is filled by the picture that comes back from storage, so waiting for it
        // covers the whole chain of pick, upload and download.
        RunUntil(() => test.image.OverrideSprite != null);

        // Sprite keeps the picked picture at its own 40 x 10, while OverrideSprite holds the
        // stored 380 x 380 one.
        Assert.Equal((40, 10), (test.image.Sprite!.Texture.Width, test.image.Sprite.Texture.Height));
        Assert.Equal((380, 380), (test.image.OverrideSprite!.Texture.Width, test.image.OverrideSprite.Texture.Height));
        var stored = ((LocalFileStorage)ServiceRegistry.Storage).Find(test.riversRef!.Path)!;
        Assert.Equal("images/profile/images/" + Uid + "_rivers.jpg", stored.Metadata.Path);
        Assert.Contains("md5 hash = " + stored.Metadata.Md5Hash, Messages);
        // The logged address must end at the file's path, so a query carrying the download token
        // would fail here. The next check looks for the token in every message.
        Assert.Single(Messages, m => m.StartsWith("Download URL: http://127.0.0.1:") && m.EndsWith("/images/profile/images/" + Uid + "_rivers.jpg"));
        Assert.DoesNotContain(Messages, m => m.Contains(stored.DownloadToken));
    }

    /// <summary>The chain from an address: the picture fetched, made 256 x 256, uploaded as the test picture and
    /// then downloaded again through the test picture's own address.</summary>
    [Fact]
    public async Task APictureAtAnAddressIsUploadedSquareAndThenDownloadedFromTheTestPicturesAddress()
    {
        // The file need not exist: this test never calls PickImage, so the gallery is not asked
        // for it.
        var test = OpenStorageTest("unused.png");
        var source = StoragePaths.ProfilePicture(1, Uid);
        // A 50 x 20 picture is stored first to give the chain a real address to fetch from. Its
        // path differs from the test picture's.
        var put = ServiceRegistry.Storage.UploadAsync(source, PictureCodec.EncodePng(new RgbaTexture(50, 20)));
        RunUntil(() => put.IsCompleted);
        var address = ServiceRegistry.Storage.GetDownloadUrlAsync(source);
        RunUntil(() => address.IsCompleted);

        test.StartRoutine(test.UploadImage((await address).AbsoluteUri));
        RunUntil(() => test.image.OverrideSprite != null);

        Assert.Equal((256, 256), (test.image.OverrideSprite!.Texture.Width, test.image.OverrideSprite.Texture.Height));
        var stored = ((LocalFileStorage)ServiceRegistry.Storage).Find(test.riversRef!.Path)!;
        Assert.Equal(Online_LoadData.storageRef.Path + "images/" + Uid + "_rivers.jpg", stored.Metadata.Path);
        string[] chain = ["Finished uploading...", "md5 hash = " + stored.Metadata.Md5Hash, "LoadFileTest", "DownloadImage"];
        // Filtering the log down to these four lines checks order and number together: a missing,
        // repeated or swapped step makes the lists differ.
        Assert.Equal(chain, Messages.Where(chain.Contains));
    }

    [Fact]
    public void AFileThatIsNotAPictureIsReportedAndNothingIsUploaded()
    {
        var file = Path.Combine(Folder, "notes.png");
        File.WriteAllText(file, "not a picture");
        var test = OpenStorageTest(file);

        test.PickImage();
        RunUntil(() => Messages.Any(m => m.StartsWith("Couldn't load texture from ")));

        // The failed load is the end of the chain: no sprite is set and "Start Upload" is never
        // logged.
        Assert.Contains("Couldn't load texture from " + file, Messages);
        Assert.Null(test.image.Sprite);
        Assert.DoesNotContain("Start Upload", Messages);
    }

    /// <summary>The developer scenes sign the developer in to their sandbox: the profile's ID line shows the
    /// developer's uid, and the server's operations answer the developer (a seeded reward code, once).</summary>
    [Fact]
    public async Task TheDeveloperIsSignedInSoTheProfileShowsTheIdAndTheServerClaimsACodeOnce()
    {
        // Prepare has to come first, since both the profile's ID line and the server calls below
        // depend on who is signed in.
        DeveloperPlayer.Prepare();
        Assert.Equal(DeveloperPlayer.Uid, ServiceRegistry.SignIn.Uid);
        var profile = PlayerProfileLayout.Build(UiFactory.Canvas("Canvas"));
        Runtime.Step();
        profile.UpdateWindow();
        Assert.Equal(DeveloperPlayer.Uid, profile.userID_Show_Text!.Content);

        var first = RewardCodeRedeem.Call(DatabaseClient.Default, Online_Login.server, "WELCOME2025");
        RunUntil(() => first.IsCompleted);
        Assert.True(first.IsCompletedSuccessfully, first.Exception?.GetBaseException().Message);
        Assert.Equal("WELCOME2025,", (await first).RewardCodeList);
        // The same account tries again under another device name and is still refused, so changing
        // the device does not get the code paid twice.
        var again = RewardCodeRedeem.Call(DatabaseClient.Default, Online_Login.server, "WELCOME2025", "another device");
        RunUntil(() => again.IsCompleted);
        Assert.Equal(RewardCodeRedeem.UsedText, again.Exception!.GetBaseException().Message);
    }

    [Fact]
    public void DeveloperScenesComeAfterThePlayersBuildList()
    {
        DeveloperScenes.RegisterAll();

        // Build indexes count from 0, so an index equal to the number of the players' scenes is
        // the first one after them. The players' scenes keep their own indexes.
        Assert.Equal(GameScenes.Names.Length, Runtime.FindScene(DeveloperScenes.StorageTest)!.BuildIndex);
    }

    [Theory]
    [InlineData(AppUpdateAvailability.NotAvailable, "No Update Available", false)]
    [InlineData(AppUpdateAvailability.Available, "Starting Update", true)]
    public void TheInAppUpdateStartsOnlyWhenAnUpdateIsPublished(AppUpdateAvailability published, string lastStatus, bool started)
    {
        var store = new LocalAppUpdate { Availability = published };
        ServiceRegistry.AppUpdate = store;
        var status = UiFactory.Label(new SceneObject("Status"), "Text", "");
        var check = new SceneObject("InAppUpdate").AddBehaviour<InAppUpdate>(u => u.inAppStatus = status);

        // The check runs over several frames, so a few are stepped before its last status is read.
        Runtime.RunFrames(5);

        Assert.Equal(lastStatus, check.inAppStatus.Content);
        // The store moves to InProgress when an update is started. With NotAvailable published it
        // must stay where it was, and the log line must be missing too.
        Assert.Equal(started, store.Availability == AppUpdateAvailability.InProgress);
        Assert.Equal(started, Messages.Contains("The in-app update started."));
    }
}
