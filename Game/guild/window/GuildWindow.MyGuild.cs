using System.Collections;
using Game.guild.logs;
using Game.guild.positions;
using Game.guild.records;
using Game.guild.server;
using Game.player;
using Game.shell.data;
using Game.shell.language;
using Game.shell.signin;
using Game.shell.time;
using Game.shell.ui;
using Platform.Cloud.Database;
using Platform.Core;
using Platform.Engine;
using Platform.Rendering;
using Platform.Services;
using Platform.Text;

namespace Game.guild.window;

/// <summary>
/// The my-guild page: loading the player's guild (a fresh record at every load), asking the server for the
/// day's upkeep on the first load of a server day (and to take out entries that hold no name or position),
/// the player's own entry refreshed, the four tabs with the info, manage and log tabs' contents, and the
/// master's notice.
/// </summary>
public partial class GuildWindow
{
    /// <summary>The player's member key: the server number, "," and the uid.</summary>
    static string OwnKey => GuildKeys.MemberKey(Online_Login.server, ServiceRegistry.SignIn.Uid ?? "");

    /// <summary>The viewer's position in the loaded guild; a member when the list does not hold the player.</summary>
    public int MyPosition() => myGuildData.memberList.Find(m => m.userId == OwnKey)?.memberType ?? GuildMember.GUILD_MEMBER;

    public IEnumerator LoadGuildData()
    {
        if (parts == null) yield break;
        parts.Loading.SetActive(true);
        var guildId = Player?.guildID ?? "";
        GuildRead? read = null;
        yield return Read(guildId, r => read = r);
        if (read == null)
        {
            parts.Loading.SetActive(false);
            Warning_Window.ShowWarning(L.T(GuildTexts.NoConnection), WarningAction.Retry, UpdateWindow, L.T("Retry"));
            yield break;
        }
        if (read.BrokenMembers.Count > 0 || read.Guild.lastDayTime != Online_Time.Start_Day_Time)
        {
            // The day's upkeep (or the clean-up) is the server's, once for the guild; the guild is read again after it.
            var upkeep = GuildCalls.UpkeepAsync(Online_LoadData.Database, Online_Login.server);
            yield return Wait.For(upkeep);
            if (upkeep.IsCompletedSuccessfully && (upkeep.Result.Done || read.BrokenMembers.Count > 0))
            {
                Log.Info($"The guild's day started: {(upkeep.Result.Done ? "upkeep done" : "entries cleaned")}.");
                GuildRead? again = null;
                yield return Read(guildId, r => again = r);
                if (again != null) read = again;
            }
            else if (!upkeep.IsCompletedSuccessfully) Log.Warning("The guild's upkeep was not made: " + upkeep.Exception?.GetBaseException().Message);
        }
        myGuildData = read.Guild;
        parts.Loading.SetActive(false);
        UpdateMyGuildWindow(0);
        UpdateMemberStatus();
        Log.Info(ShownLine);
    }

    /// <summary>One reading of a guild with its members and log; null (logged) when it failed.</summary>
    static IEnumerator Read(string guildId, Action<GuildRead?> done)
    {
        var read = DataPath.IsValidKey(guildId)
            ? GuildRecordReader.Read(Online_LoadData.Database, Realm, guildId, members: true, logs: true)
            : Task.FromException<GuildRead>(new ArgumentException("The guild id is no key."));
        yield return Wait.For(read);
        if (!read.IsCompletedSuccessfully) Log.Warning("Load Data Fail: " + (read.Exception?.GetBaseException().Message ?? "DATABASE ERROR!!!"));
        done(read.IsCompletedSuccessfully ? read.Result : null);
    }

    /// <summary>The player's own entry takes the picture, level, name and the time of this load; the status takes the guild's name.</summary>
    public void UpdateMemberStatus()
    {
        if (Player is not { } player || myGuildData.memberList.Find(m => m.userId == OwnKey) is not { } me) return;
        var values = new Dictionary<string, object?>
        {
            [GuildKeys.Image] = player.avatar,
            [GuildKeys.UserLevel] = player.LEVEL,
            [GuildKeys.UserName] = player.characterName,
            [GuildKeys.LastLogin] = Online_Time.GetDummyTime(),
        };
        var write = Online_LoadData.Database.Reference(DatabasePaths.GuildMemberByKey(Realm, myGuildData.id, me.userId)).UpdateChildren(values);
        write.ContinueWith(t => Log.Warning("The guild entry's refresh did not land: " + t.Exception?.GetBaseException().Message), TaskContinuationOptions.OnlyOnFaulted);
        me.lastLogin = Online_Time.GetDummyTime();
        player.guildName = myGuildData.name;
        player.SaveValueToDatabase(StatusKeys.GuildName, myGuildData.name, true);
    }

    // ---- the tabs ----

    public void UpdateMyGuildWindow(int page)
    {
        if (parts == null) return;
        pageTab = page;
        parts.EnterGuild.Owner.SetActive(Scenes.ActiveSceneName == LobbyScene);
        var me = MyPosition();
        var tabs = parts.Tabs;
        var leads = me is GuildMember.GUILD_MASTER or GuildMember.GUILD_DEPUTY;
        tabs.Manage.Owner.SetActive(leads);
        tabs.Leave.Owner.SetActive(!leads);
        var buttons = new[] { tabs.Info, tabs.Member, tabs.Manage, tabs.Log };
        for (var i = 0; i < buttons.Length; i++) buttons[i].Interactable = i != page;
        var pages = new[] { parts.Info.Page, parts.Members.Page, parts.Manage.Page, parts.Logs.Page };
        for (var i = 0; i < pages.Length; i++) pages[i].SetActive(i == page);
        switch (page)
        {
            case 0:
                ShowInfo(me);
                StartRoutine(CheckGuildID_AndKick());
                break;
            case 1:
                ShowMembers(me);
                break;
            case 2:
                ShowManage(me);
                StartRoutine(CheckGuildID_AndKick());
                break;
            case 3:
                ShowLogs();
                break;
        }
    }

    void ShowInfo(int me)
    {
        if (parts == null) return;
        var info = parts.Info;
        var g = myGuildData;
        info.Name.Content = g.name;
        info.Level.Content = L.T("Guild Level : ") + N(g.level);
        info.Master.Content = L.T("Guild Master : ") + "<color=#FFFF00>" + RichTextParser.Literal(g.Master?.userName ?? "-") + "</color>";
        info.Id.Content = L.T("Guild ID : ") + "<color=#FF5555>" + RichTextParser.Literal(g.id) + "</color>";
        ShowStatus(info.Status, g);
        info.CheckIn.Interactable = !(GameCounter.instance?.g_check ?? true);
        info.Notice.Content = g.info;
        info.NoticeInput.Text = g.info;
        var master = me == GuildMember.GUILD_MASTER;
        info.NoticeInput.Owner.SetActive(master);
        info.NoticeSave.Owner.SetActive(master);
        info.Notice.Owner.SetActive(!master);
    }

    /// <summary>The five status lines the info tab and the guild profile share: members against the limit, reputation, guild coin, boss raids and joining.</summary>
    public static void ShowStatus(IReadOnlyList<Platform.UI.Widgets.Text> status, GuildData g)
    {
        status[0].Content = N(g.memberList.Count) + " / " + N(GuildLevels.MemberLimit(g.level));
        status[1].Content = N(g.reputation);
        status[2].Content = N(g.COIN);
        status[3].Content = N(g.bossRaids);
        status[4].Content = g.reg_open ? L.T("OPEN") : L.T("CLOSE");
        status[4].Color = g.reg_open ? new Color(0, 1, 0, 1) : new Color(1, 0, 0, 1);
    }

    void ShowManage(int me)
    {
        if (parts == null) return;
        var manage = parts.Manage;
        var level = myGuildData.level;
        var cost = GuildLevels.UpgradeCost(level);
        manage.Coin.Content = N(myGuildData.COIN);
        var max = !GuildLevels.CanUpgrade(level);
        manage.Level.Content = max ? L.T("Max Level") : N(level) + " > " + N(level + 1);
        manage.MaxMember.Content = max ? N(GuildLevels.MemberLimit(level)) : N(GuildLevels.MemberLimit(level)) + " > " + N(GuildLevels.MemberLimit(level + 1));
        manage.Cost.Content = N(cost);
        manage.Upgrade.Interactable = !max && myGuildData.COIN >= cost;
        manage.Leave.OnClick.RemoveAllListeners();
        if (me == GuildMember.GUILD_DEPUTY) manage.Leave.OnClick.AddListener(ShowMemberLeave);
        else if (me == GuildMember.GUILD_MASTER) manage.Leave.OnClick.AddListener(GuildMasterWantToLeave);
    }

    void ShowLogs()
    {
        if (parts == null) return;
        var logs = parts.Logs;
        foreach (var line in logs.Root.Children.ToList())
        {
            line.SetActive(false);
            SceneObject.Destroy(line);
        }
        var now = Online_Time.GetDummyTime();
        for (var i = myGuildData.guildLogs.Count - 1; i >= 0; i--)
        {
            var entry = myGuildData.guildLogs[i];
            var copy = SceneObject.Instantiate(logs.Card, logs.Root);
            copy.SetActive(true);
            var card = copy.GetParts<GuildLogCardParts>()!;
            if (GuildLogLine.For(entry.type, entry.data, entry.player) is not { } line) continue;
            card.Line.Content = line.Text;
            card.Line.FontSize = line.Size;
            card.Line.Bold = line.Bold;
            card.Age.Owner.SetActive(line.HasAge);
            if (line.HasAge) card.Age.Content = GuildLogLine.AgeOf(entry.time, now);
        }
    }

    // ---- the notice ----

    /// <summary>The master's notice goes to the server; the answer says whether it was saved.</summary>
    public void SaveInfo()
    {
        if (parts == null || busy) return;
        StartRoutine(SaveInfoAwait(parts.Info.NoticeInput.Text));
    }

    IEnumerator SaveInfoAwait(string text)
    {
        Loading_Window.OpenWindow(L.T("Saveing Data"));
        GuildAnswer? answer = null;
        yield return Ask("the notice", GuildCalls.NoticeAsync(Online_LoadData.Database, Online_Login.server, text), a => answer = a);
        if (answer == null) yield break;
        myGuildData.info = text;
        Tell(GuildTexts.SaveDataComplete);
    }
}
