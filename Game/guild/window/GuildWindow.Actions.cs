/*
 * Sends the player's guild requests to the server from coroutines and redraws the page afterwards.
 * A button handler first tests what the window already holds, such as busy or myGuildData, then
 * starts a routine that yields on Ask; its local answer stays null unless Ask hands one over, so
 * the effects of success sit behind a null test. Kicks and position changes take two steps:
 * opening the panel stores the member in saveKickMember and the confirming handler reads it back,
 * so both panels share that one field. The check-in patches myGuildData in place, while the other
 * requests end in UpdateWindow.
 */
using System.Collections;
using Game.combat.world;
using Game.guild.actions;
using Game.guild.positions;
using Game.guild.records;
using Game.guild.server;
using Game.player;
using Game.shell.audio;
using Game.shell.language;
using Game.shell.signin;
using Game.shell.startup;
using Game.shell.time;
using Game.shell.ui;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.guild.window;

/// <summary>
/// The actions behind the my-guild page's buttons and the member cards: the day's check-in, the upgrade,
/// kicks, positions, leaving (with its lock of a day from joining), the master's hand-over, and the way into
/// the guild room. The server decides each and writes it; the window shows its answer and reads the guild again.
/// </summary>
public partial class GuildWindow
{
    // ---- the check-in ----

    public void CI_Guild()
    {
        if (busy) return;
        StartRoutine(CheckInAwait());
    }

    /// <summary>
    /// Redraws the open tab from the loaded guild instead of reading it again, so the reward has to
    /// be added to the local copy here; without an answer nothing is added and the tab is redrawn
    /// with its old numbers.
    /// </summary>
    IEnumerator CheckInAwait()
    {
        Loading_Window.OpenWindow(L.T("Saveing Data"));
        GuildAnswer? answer = null;
        yield return Ask("the check-in", GuildCalls.CheckInAsync(Online_LoadData.Database, Online_Login.server), a => answer = a);
        if (answer != null)
        {
            if (GameCounter.instance is { } counter) counter.g_check = true;
            // An answer without a coin value leaves the player's coin as it was; otherwise both
            // coin fields take the server's total, so they stay equal.
            if (Player is { } player && answer.GuildCoin is { } coin) player.guildCoin = player.guildCoin_p = coin;
            var reward = GuildCheckInOperation.Reward;
            myGuildData.COIN += reward;
            myGuildData.coin += reward;
            myGuildData.reputation += reward;
            // The same reward counts toward the player's own entry, in both the total and the
            // week; if the list holds no entry under OwnKey, this step is skipped.
            if (myGuildData.memberList.Find(m => m.userId == OwnKey) is { } me)
            {
                me.reputation_total += reward;
                me.reputation_week += reward;
            }
        }
        UpdateMyGuildWindow(pageTab);
    }

    // ---- the upgrade ----

    public void UpdateGuild()
    {
        // A level that can't be upgraded ends silently, while too little guild coin gets a
        // message. Both tests use the loaded copy; the server still decides.
        if (busy || !GuildLevels.CanUpgrade(myGuildData.level)) return;
        if (myGuildData.COIN < GuildLevels.UpgradeCost(myGuildData.level))
        {
            Tell(GuildTexts.NotEnoughGuildCoin);
            return;
        }
        StartRoutine(UpdateGuildAwait());
    }

    public IEnumerator UpdateGuildAwait()
    {
        Loading_Window.OpenWindow(L.T("Checking Guild Data.."));
        parts?.Loading.SetActive(true);
        GuildAnswer? answer = null;
        yield return Ask("the upgrade", GuildCalls.UpgradeAsync(Online_LoadData.Database, Online_Login.server), a => answer = a);
        if (answer != null && parts != null)
        {
            // Switching the effect off first makes the next line a real activation, even if it is
            // still active from an earlier upgrade.
            parts.UpgradeEffect.SetActive(false);
            parts.UpgradeEffect.SetActive(true);
            AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.levelup, 1);
        }
        UpdateWindow();
    }

    // ---- kicks ----

    public void MasterKickMember(GuildMember member)
    {
        // The quota comes from the loaded guild, so at 0 the panel doesn't open and no request is
        // sent.
        if (myGuildData.kickQuota <= 0)
        {
            Tell(GuildTexts.KickQuotaUsed);
            return;
        }
        saveKickMember = member;
        AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.GeneralButton, 1);
        if (parts != null)
        {
            parts.Kick.Text.Content = L.T("Kick this member out of the guild?") + "\n" + Platform.Text.RichTextParser.Literal(member.userName);
            parts.Kick.Panel.SetActive(true);
        }
    }

    /// <summary>
    /// The request already starts while RemovalAwait's arguments are evaluated, before that routine
    /// opens its overlay, so the busy test must come first.
    /// </summary>
    public void MasterConfirmKick()
    {
        if (busy || saveKickMember is not { } member) return;
        parts?.Kick.Panel.SetActive(false);
        StartRoutine(RemovalAwait("the kick", GuildCalls.KickAsync(Online_LoadData.Database, Online_Login.server, member.userId), "Checking Data", leaves: false));
    }

    // ---- positions ----

    public void SelectJob(GuildMember member, int myGuildMemberType)
    {
        if (parts == null) return;
        var job = parts.Job;
        job.Panel.SetActive(true);
        job.Dropdown.ClearOptions();
        job.Name.Content = member.userName;
        saveKickMember = member;
        AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.GeneralButton, 1);
        // Each option carries its position number in its data, so the confirming handler needs
        // neither the translated text nor the list index.
        job.Dropdown.AddOptions(GuildRights.OfferedPositions(myGuildData.memberList.Select(m => m.memberType), myGuildMemberType)
            .Select(p => new DropdownOption(L.T(GuildRights.OptionText(p)), null, new CustomOptionData(p, null))));
        job.Dropdown.SetValueWithoutNotify(0);
    }

    public void OnConfirmSetPosition()
    {
        // With no option selected, the pattern fails and nothing is sent.
        if (parts == null || busy || saveKickMember is not { } member || parts.Job.Dropdown.SelectedOption?.Data is not CustomOptionData option) return;
        AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.GeneralButton, 1);
        parts.Job.Panel.SetActive(false);
        StartRoutine(PositionAwait(member.userId, option.memberType));
    }

    /// <summary>
    /// The answer is discarded because the position isn't patched locally; UpdateWindow runs
    /// whether or not one came.
    /// </summary>
    IEnumerator PositionAwait(string memberKey, int position)
    {
        Loading_Window.OpenWindow(L.T("Checking Data"));
        yield return Ask("the position", GuildCalls.SetPositionAsync(Online_LoadData.Database, Online_Login.server, memberKey, position), _ => { });
        UpdateWindow();
    }

    // ---- leaving ----

    /// <summary>The plain leave's confirmation (the deputy's leave button, every other member's tab, the master alone).</summary>
    public void ShowMemberLeave() => parts?.LeaveMember.Panel.SetActive(true);

    public void MemberLeaveGuild()
    {
        if (busy) return;
        parts?.LeaveMember.Panel.SetActive(false);
        Loading_Window.OpenWindow(L.T("Checking Guild Data"));
        // A non-null result is the refusal text itself. The overlay is already up by then, so this
        // branch must close it before returning.
        var locked = GuildLeaveLock.Refusal(Online_Time.GetDummyTime(), GameCounter.instance?.g_timeCheck ?? 0);
        if (locked != null)
        {
            Loading_Window.CloseWindow();
            Warning_Window.ShowWarning(locked, WarningAction.None, null, L.T("Close"));
            return;
        }
        StartRoutine(RemovalAwait("leaving", GuildCalls.LeaveAsync(Online_LoadData.Database, Online_Login.server), null, leaves: true));
    }

    /// <summary>
    /// With one member or none loaded there is nobody to hand over to, so the plain leave panel
    /// opens; with two or more, a successor must be picked.
    /// </summary>
    public void GuildMasterWantToLeave()
    {
        if (parts == null) return;
        if (myGuildData.memberList.Count <= 1)
        {
            ShowMemberLeave();
            return;
        }
        var master = parts.LeaveMaster;
        master.Panel.SetActive(true);
        master.Dropdown.ClearOptions();
        // The member object travels with the option, so two members with the same name still lead
        // to the right userId.
        master.Dropdown.AddOptions(myGuildData.memberList.Where(m => m.memberType != GuildMember.GUILD_MASTER)
            .Select(m => new DropdownOption(m.userName, null, new CustomOptionData(GuildMember.GUILD_MASTER, m))));
        master.Dropdown.SetValueWithoutNotify(0);
    }

    public void ConfirmGuildMasterLeave()
    {
        if (parts == null || busy || parts.LeaveMaster.Dropdown.SelectedOption?.Data is not CustomOptionData { member: { } successor }) return;
        saveKickMember = successor;
        AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.GeneralButton, 1);
        parts.LeaveMaster.Panel.SetActive(false);
        StartRoutine(RemovalAwait("the hand-over", GuildCalls.HandOverAsync(Online_LoadData.Database, Online_Login.server, successor.userId), "Checking Guild Data", leaves: true));
    }

    /// <summary>
    /// A removal the server makes (a kick, a leave, the hand-over): the overlay stays up until its answer, the
    /// window reads the guild again, and outside the lobby the lobby loads.
    /// </summary>
    IEnumerator RemovalAwait(string what, Task<GuildAnswer> call, string? overlay, bool leaves)
    {
        // A null overlay means the caller has already opened one, as MemberLeaveGuild does before
        // its lock test.
        if (overlay != null) Loading_Window.OpenWindow(L.T(overlay));
        parts?.Loading.SetActive(true);
        GuildAnswer? answer = null;
        yield return Ask(what, call, a => answer = a);
        // Only a leave or hand-over changes the player's own guild id; after a kick it stays. It
        // is set before UpdateWindow so that the refresh starts from the new id.
        if (answer != null && leaves && Player != null) Player.guildID = answer.GuildId;
        UpdateWindow();
        // Depends on the active scene alone, so it also applies after a kick or when no answer
        // came.
        if (Scenes.ActiveSceneName != LobbyScene) AdventureTransition.LoadScene(LobbyScene, BiomeType.Adventure);
    }

    // ---- the guild room ----

    public void GotoGuildRoom() => AdventureTransition.LoadScene(GuildRoomScene, BiomeType.Adventure);
}
