using System.Collections;
using Game.battle_modes.pvp;
using Game.lobby;
using Game.lobby.figures;
using Game.player;
using Game.shell.language;
using Game.shell.ui;
using Platform.Cloud.Database;
using Platform.Core;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.character.profile;

/// <summary>
/// Another player's profile, as the lobby's figures open it: that player's name, level and class and their
/// figure dressed as they are, read from the public part of their record (nothing private of it: no
/// currencies, points, codes or picture), with the duel button. The player's own, full profile is
/// <see cref="PlayerProfile"/>. It opens at once with a busy line and fills in when the record arrives; a
/// record that cannot be read says so in the window.
/// </summary>
public class ProfileWindow : WindowsBase
{
    public const string LoadFailedText = "This player's profile could not be loaded.";

    public static ProfileWindow? instance;

    public SceneObject? window;
    public Text? nameText;
    public Text? levelText;
    public Text? classText;
    public Text? statusText;
    public Button? duelButton;

    /// <summary>The shown player's figure (off screen, drawn in the window), and the status its looks sit on.</summary>
    public CostumeManater? preview;
    public PlayerStatus? targetStatus;

    /// <summary>The shown player and the game server their record is on.</summary>
    public string userID = "";
    public int server;

    Routine? loading;

    protected override void OnCreate()
    {
        if (!Singleton.FirstWins(ref instance, this)) return;
        window?.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Shows the profile of the player with this uid on that game server.</summary>
    public void OpenWindow(string id, int serverNumber)
    {
        if (window == null || !OpenWindowObjects(window, refuseWhileOpen: false)) return;
        currentWindow = this;
        userID = id;
        server = serverNumber;
        Show(null);
        if (statusText != null) statusText.Content = L.T("Loading");
        if (loading != null) StopRoutine(loading);
        loading = StartRoutine(Load(id, serverNumber.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    public override void CloseWindow()
    {
        if (loading != null) StopRoutine(loading);
        loading = null;
        window?.SetActive(false);
        CloseWindowObjects();
    }

    IEnumerator Load(string id, string serverKey)
    {
        Task<PublicLook> read;
        try { read = PublicLook.ReadAsync(DatabaseClient.Default, serverKey, id); }
        catch (ArgumentException e)
        {
            read = Task.FromException<PublicLook>(e);
        }
        yield return Wait.For(read);
        loading = null;
        if (!read.IsCompletedSuccessfully)
        {
            Log.Warning($"The profile of {id} on server {serverKey} could not be read: {read.Exception?.GetBaseException().Message}");
            if (statusText != null) statusText.Content = L.T(LoadFailedText);
            yield break;
        }
        Show(read.Result);
    }

    /// <summary>Fills the window from a look; null empties it.</summary>
    void Show(PublicLook? look)
    {
        if (nameText != null) nameText.Content = look?.characterName ?? "";
        if (levelText != null) levelText.Content = look == null ? "" : L.T("Level") + " " + look.level;
        if (classText != null) classText.Content = look == null ? "" : L.T(look.classPlayer.ToString());
        if (statusText != null) statusText.Content = "";
        if (preview == null) return;
        // The figure lies under its status's object, which holds it out of the world until there is a look to show.
        (targetStatus?.Owner ?? preview.Owner).SetActive(look != null);
        preview.Owner.SetActive(look != null);
        if (look == null || targetStatus == null) return;
        look.CopyLookTo(targetStatus);
        WornLook.Dress(preview, look.Outfit(withShown: true));
    }

    /// <summary>
    /// The duel button: a duel against a stored copy of the shown player, read from the public part of their
    /// record; the profile closes once the copy is made and the duel opens. Nothing reaches the other player.
    /// </summary>
    public void GotoPvP()
    {
        if (userID.Length == 0) return;
        PVPStatic.GotoPvP(server.ToString(System.Globalization.CultureInfo.InvariantCulture), userID, CloseWindow);
    }
}
