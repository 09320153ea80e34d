using System.Collections;
using System.Numerics;
using Game.battle_modes.pvp;
using Game.lobby;
using Game.lobby.figures;
using Game.player;
using Game.shell.language;
using Game.shell.ui;
using Platform.Cloud.Database;
using Platform.Core;
using Platform.Engine;
using Platform.UI.Layout;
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

    /// <summary>
    /// Builds the window on a window canvas: the figure on the left, name, level and class on the right, the
    /// duel button under them; the figure itself stands far below the village, where no camera looks.
    /// </summary>
    public static ProfileWindow Build(SceneObject canvas)
    {
        var parts = UiFactory.Window(canvas, "Profile Window", L.T("Profile"), UiBox.Whole.Centered(0.56f, 0.7f));
        L.Translated(parts.Title, "Profile");
        var content = parts.Content.Owner;
        var (left, right) = Two(UiBox.Whole.Columns(Gap, 1, 1));

        var stage = UiFactory.Image(content, "Character View", UiTheme.PanelSprite(PanelStyle.Dark));
        stage.Type = Platform.UI.Widgets.ImageType.Sliced;
        left.Apply(stage.RectTransform);

        var figureRoot = new SceneObject("Profile Figure");
        figureRoot.Transform.Position = new Vector3(0, -500, 0);
        var status = figureRoot.AddBehaviour<PlayerStatus>(p => p.isPlayer = false);
        var dresser = CharacterLooks.BuildFigure(figureRoot, isPlayerCostume: false);
        figureRoot.SetActive(false);
        UiFactory.FigureView(stage.Owner, () => dresser.Owner, 110f, new UiPadding(10, 10, 30, 40), 40, 180, mirror: true);

        var rows = right.Rows(Gap, 1.2f, 1, 1, 1, 1.3f);
        var name = UiFactory.Label(content, "Name", "", UiTheme.TitleSize, UiTheme.TextDark, Alignment.Left);
        name.Bold = true;
        name.RichText = false;
        rows[0].Apply(name.RectTransform);
        var level = UiFactory.Label(content, "Level", "", UiTheme.BodySize, UiTheme.TextDark, Alignment.Left);
        rows[1].Apply(level.RectTransform);
        var cls = UiFactory.Label(content, "Class", "", UiTheme.BodySize, UiTheme.TextDark, Alignment.Left);
        rows[2].Apply(cls.RectTransform);
        var statusLine = UiFactory.Label(content, "Status", "", UiTheme.SmallSize, UiTheme.TextDark, Alignment.Left);
        rows[3].Apply(statusLine.RectTransform);
        var duel = L.Translated(UiFactory.Button(content, "Button Duel", L.T("Duel"), ButtonStyle.Red), "Duel");
        rows[4].Columns(Gap, 2, 1)[0].Apply(duel.RectTransform);

        var profile = parts.Root.AddBehaviour<ProfileWindow>(w =>
        {
            w.window = parts.Root;
            w.nameText = name;
            w.levelText = level;
            w.classText = cls;
            w.statusText = statusLine;
            w.duelButton = duel;
            w.preview = dresser;
            w.targetStatus = status;
        });
        parts.Close.OnClick.AddListener(profile.CloseWindow);
        duel.OnClick.AddListener(profile.GotoPvP);
        return profile;
    }

    const float Gap = 12;

    static (UiBox, UiBox) Two(UiBox[] b) => (b[0], b[1]);
}
