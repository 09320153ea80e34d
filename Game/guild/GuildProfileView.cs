using System.Collections;
using System.Globalization;
using Game.shell.audio;
using Game.shell.language;
using Game.shell.signin;
using Game.shell.ui;
using Platform.Core;
using Platform.Engine;

namespace Game.guild;

/// <summary>
/// A guild's profile as the rankings open it: the guild's name and level from its realm's ranking, and how many
/// members it has. It opens over the window it was opened from, which stays open beneath it and counts as open
/// again once this one closes.
/// </summary>
public class GuildProfileView : WindowsBase
{
    public const string LoadFailedText = "This guild could not be loaded.";

    public static GuildProfileView? instance;

    public SceneObject? window;
    public GuildProfileViewParts? parts;

    /// <summary>The realm and id of the guild shown.</summary>
    public string realm = "";
    public string guildId = "";

    bool openBeneath;

    protected override void OnCreate()
    {
        if (!Singleton.FirstWins(ref instance, this)) return;
        window?.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Shows the guild of that id in that realm and loads it.</summary>
    public void OpenWindow(string realmName, string id)
    {
        if (window == null || parts == null) return;
        StopAllRoutines();
        if (!window.ActiveSelf) openBeneath = isOpen;
        (realm, guildId) = (realmName, id);
        isOpen = true;
        window.SetActive(true);
        window.SetAsLastSibling();
        AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.GeneralButton, 1);
        parts.Name.Content = parts.Level.Content = parts.Members.Content = "";
        parts.Status.Content = L.T("Loading");
        StartRoutine(Load(realmName, id));
    }

    public override void CloseWindow()
    {
        StopAllRoutines();
        window?.SetActive(false);
        isOpen = openBeneath;
        AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.CloseWindow, 1);
    }

    IEnumerator Load(string realmName, string id)
    {
        var rank = GuildMembership.ReadRank(Online_LoadData.Database, realmName, id);
        var members = GuildMembership.CountMembers(Online_LoadData.Database, realmName, id);
        yield return Wait.For(Task.WhenAll(rank, members));
        if (parts == null) yield break;
        if (!rank.IsCompletedSuccessfully || !members.IsCompletedSuccessfully || rank.Result is not { } guild)
        {
            Log.Warning($"Load Data Fail: the guild {id} of {realmName} ({(rank.Exception ?? members.Exception)?.GetBaseException().Message ?? "not in the ranking"})");
            parts.Status.Content = L.T(LoadFailedText);
            yield break;
        }
        parts.Status.Content = "";
        parts.Name.Content = guild.name;
        parts.Level.Content = L.T("Level") + " : " + guild.level.ToString(CultureInfo.InvariantCulture);
        parts.Members.Content = L.T("Members") + " : " + members.Result.ToString(CultureInfo.InvariantCulture);
    }
}
