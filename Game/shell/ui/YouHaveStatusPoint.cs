using System.Collections;
using Game.player;
using Game.shell.signin;
using Platform.Cloud.Storage;
using Platform.Core;
using Platform.Data;
using Platform.Engine;
using Platform.Rendering;
using Platform.Services;
using Platform.UI.Widgets;

namespace Game.shell.ui;

/// <summary>
/// The player's corner of the HUD, refreshed twice a second: the EXP bar, the badge of unspent status points
/// (in the lobby and the guild room) and the avatar, a built-in icon or the player's uploaded picture.
/// </summary>
public class YouHaveStatusPoint : Behaviour
{
    public const float RefreshSeconds = 0.5f;

    static readonly string[] BadgeScenes = ["4_Lobby", "11_Guild room"];

    public SceneObject? NewPoint_Icon;
    public static YouHaveStatusPoint? instance;
    public int lastAvatarIndex = -1;
    public Image? avatarIcon;

    /// <summary>The storage path of the player's uploaded picture, once asked for.</summary>
    public string? riversRef;

    /// <summary>The uploaded picture has been asked for; the profile clears it after a new upload.</summary>
    public bool isLoaded;

    public Image? sliderExp;
    public float time;

    protected override void OnStart()
    {
        instance = this;
        isLoaded = false;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void OnUpdate()
    {
        time += Clock.UnscaledDeltaTime;
        if (time < RefreshSeconds) return;
        if (PlayerStatus.instance is { } player) Refresh(player);
        time = 0;
    }

    void Refresh(PlayerStatus player)
    {
        if (sliderExp != null)
        {
            var next = player.GetNextLevelEXP();
            sliderExp.FillAmount = next > 0 ? (float)player.GetEXP() / next : 1f;
        }
        if (NewPoint_Icon != null && BadgeScenes.Contains(Scenes.ActiveSceneName)) NewPoint_Icon.SetActive(player.POINT > 0);
        if (avatarIcon == null) return;
        var a = player.avatar;
        if (a != lastAvatarIndex)
        {
            avatarIcon.Sprite = ResourceLibrary.Load<Sprite>("AvatarIcon/" + a);
            lastAvatarIndex = a;
        }
        else if (a == -1 && !isLoaded && ServiceRegistry.SignIn.Uid is { } uid && int.TryParse(Online_Login.server, out var server))
        {
            isLoaded = true;
            riversRef = StoragePaths.ProfilePicture(server, uid);
            StartRoutine(DownloadImage(ServiceRegistry.Storage.GetDownloadUrlAsync(riversRef)));
        }
    }

    /// <summary>Asks for the picture's address, then fetches the picture; the tasks are polled here on the
    /// main thread, so their answers never touch the image from a worker thread.</summary>
    IEnumerator DownloadImage(Task<Uri> address)
    {
        while (!address.IsCompleted) yield return null;
        if (!address.IsCompletedSuccessfully) yield break;
        var download = ServiceRegistry.Http.GetPictureAsync(address.Result.ToString());
        while (!download.IsCompleted) yield return null;
        if (!download.IsCompletedSuccessfully || download.Result is not { Succeeded: true, Value: { } picture })
        {
            Log.Warning(download.IsCompletedSuccessfully ? download.Result.Error : download.Exception?.GetBaseException().Message ?? "The picture download failed.");
            yield break;
        }
        if (avatarIcon != null)
            avatarIcon.Sprite = Sprite.Whole(new Texture(picture.Width, picture.Height, picture.Rgba, riversRef ?? ""), "avatar");
    }
}
