using System.Collections;
using Game.combat.map;
using Game.guild.records;
using Game.guild.server;
using Game.guild.window;
using Game.player;
using Game.shell.audio;
using Game.shell.language;
using Game.shell.signin;
using Game.shell.ui;
using Platform.Cloud.Database;
using Platform.Core;
using Platform.Engine;
using Platform.Text;

namespace Game.guild.profile;

/// <summary>
/// A guild's profile, read-only: name, id, level, master, members against the level's limit, reputation,
/// guild coin, boss raids, whether joining is open, and the notice. It opens over the window that calls it
/// (the join list's card, the rankings' guild page) with the realm and the guild id, reads the guild afresh at
/// each opening, and on closing leaves the window beneath it as it was. A read that fails says so and offers
/// to read again.
/// </summary>
public class GuildProfileView : WindowsBase
{
    public static GuildProfileView? instance;

    public SceneObject? window;
    public GuildProfileParts? parts;

    public string GUILD_SERVER = "";
    public string GUILD_ID = "";

    /// <summary>The guild as last read (a fresh record at each reading).</summary>
    public GuildData myGuildData = new();

    /// <summary>A window stood open beneath when this one opened: closing leaves it open.</summary>
    bool over;

    Routine? reading;

    protected override void OnCreate()
    {
        instance = this;
        window?.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void OpenWindow(string server, string guildID)
    {
        GUILD_SERVER = server;
        GUILD_ID = guildID;
        OpenWindow();
    }

    public void OpenWindow()
    {
        if (window == null) return;
        if (!window.ActiveSelf) over = isOpen;
        isOpen = true;
        window.SetActive(true);
        AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.GeneralButton, 1);
        UpdateWindow();
    }

    public override void UpdateWindow()
    {
        if (reading != null) StopRoutine(reading);
        reading = StartRoutine(LoadGuildDataCheck());
    }

    public override void CloseWindow()
    {
        if (reading != null) StopRoutine(reading);
        reading = null;
        window?.SetActive(false);
        if (over) return;
        isOpen = false;
        openWindowObjectList.Clear();
        if (CameraFollow.instance is { } camera && PlayerStatus.instance?.combat?.Owner is { } hero) camera.focus_target = hero;
    }

    IEnumerator LoadGuildDataCheck()
    {
        if (parts == null) yield break;
        parts.Notice.Content = "";
        if (!Online_LoadData.isLoadData) yield break;
        parts.Loading.SetActive(true);
        var read = DataPath.IsValidKey(GUILD_ID) && DataPath.IsValidKey(GUILD_SERVER)
            ? GuildRecordReader.Read(Online_LoadData.Database, GUILD_SERVER, GUILD_ID)
            : Task.FromException<GuildRead>(new ArgumentException("The guild is named by no key."));
        yield return Wait.For(read);
        reading = null;
        if (!read.IsCompletedSuccessfully)
        {
            Log.Warning("Load Data Fail: " + (read.Exception?.GetBaseException().Message ?? "DATABASE ERROR!!!"));
            parts.Loading.SetActive(false);
            Warning_Window.ShowWarning(L.T(GuildTexts.NoConnection), WarningAction.Retry, UpdateWindow, L.T("Retry"));
            yield break;
        }
        myGuildData = read.Result.Guild;
        var g = myGuildData;
        parts.GuildId.Content = g.id;
        parts.Loading.SetActive(false);
        parts.Name.Content = g.name;
        parts.Level.Content = L.T("Guild Level : ") + g.level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        parts.Master.Content = L.T("Guild Master : ") + "<color=#FFFF00>" + RichTextParser.Literal(g.Master?.userName ?? "-") + "</color>";
        GuildWindow.ShowStatus(parts.Status, g);
        parts.Notice.Content = g.info;
    }
}
