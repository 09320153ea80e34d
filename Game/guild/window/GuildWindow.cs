using System.Collections;
using System.Globalization;
using Game.combat.map;
using Game.combat.world;
using Game.guild.founding;
using Game.guild.records;
using Game.guild.server;
using Game.player;
using Game.progression.tutorial;
using Game.shell.audio;
using Game.shell.data;
using Game.shell.language;
using Game.shell.signin;
using Game.shell.startup;
using Game.shell.ui;
using Platform.Cloud.Database;
using Platform.Core;
using Platform.Engine;
using Platform.Rendering;

namespace Game.guild.window;

/// <summary>
/// The lobby's guild window, the player's door to guilds. A player without a guild sees the realm's join
/// list (the 50 guilds with the most free places), each guild's profile, joining, and founding for 1000
/// diamonds once the three tasks are done; a player with a guild sees the my-guild page with its info,
/// members, manage and log tabs (the other files of this class). Every action goes to the database server,
/// which decides it, and the window then reads the guild afresh. Its parts come from
/// <see cref="GuildWindowLayout"/>.
/// </summary>
public partial class GuildWindow : WindowsBase
{
    /// <summary>What the log says once the window shows what it read: the join list, or the player's guild.</summary>
    public const string ShownLine = "Guild: the window shows what it read.";

    public const string LobbyScene = "4_Lobby";
    public const string GuildRoomScene = "11_Guild room";
    public const int JoinListSize = 50;

    public static GuildWindow? instance;

    public SceneObject? window;
    public GuildWindowParts? parts;

    /// <summary>The join list's guilds, best first.</summary>
    public readonly List<GuildRankData> guildList = [];

    /// <summary>The player's guild as last loaded (a fresh record at each load).</summary>
    public GuildData myGuildData = new();

    /// <summary>The tab shown last: 0 info, 1 members, 2 manage, 3 logs.</summary>
    public int pageTab;

    /// <summary>The member chosen on a card for a kick or a position change.</summary>
    public GuildMember? saveKickMember;

    /// <summary>A routine of the window is waiting for the server (a second tap meanwhile does nothing).</summary>
    bool busy;

    static string Realm => GuildMembership.Realm(Online_Login.ServerIndex);

    static PlayerStatus? Player => PlayerStatus.instance;

    protected override void OnCreate()
    {
        instance = this;
        window?.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    // ---- opening and closing ----

    public void OpenWindow()
    {
        if (window == null || T_Static.isShowing) return;
        if (isOpen)
        {
            UpdateWindow();
            return;
        }
        RegisterOpen(window);
        currentWindow = this;
        AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.GeneralButton, 1);
        Currency_Hud.instance?.Hide_HUD();
        UpdateWindow();
    }

    public void CLoseWindow()
    {
        Currency_Hud.instance?.Show_HUD();
        window?.SetActive(false);
        CloseWindowObjects();
        if (CameraFollow.instance is { } camera && Player?.combat?.Owner is { } hero) camera.focus_target = hero;
    }

    public override void CloseWindow() => CLoseWindow();

    /// <summary>Shows the side the player's guild id asks for and reads the id again.</summary>
    public override void UpdateWindow()
    {
        if (parts == null) return;
        parts.EnterGuild.Owner.SetActive(false);
        var inGuild = (Player?.guildID ?? "").Length > 0;
        parts.JoinPage.SetActive(!inGuild);
        parts.MyGuildPage.SetActive(inGuild);
        parts.Info.Notice.Content = "";
        parts.Info.NoticeInput.Text = "";
        StartRoutine(CheckGuildID());
    }

    // ---- the guild id ----

    enum Stage { Done, Failed }

    /// <summary>The player's stored guild id, read once; a read that fails gives null.</summary>
    static IEnumerator ReadGuildId(Action<string?> done)
    {
        if (Online_LoadData.statusRef is not { } status)
        {
            done(null);
            yield break;
        }
        var read = status.Child(StatusKeys.GuildID).GetValueAsync();
        yield return Wait.For(read);
        done(read.IsCompletedSuccessfully ? read.Result.AsString() ?? "" : null);
    }

    public IEnumerator CheckGuildID()
    {
        var stage = Stage.Done;
        if ((Player?.guildID ?? "").Length > 0)
        {
            Loading_Window.OpenWindow(L.T("Checking GuildID"));
            yield return ReadGuildId(id =>
            {
                if (id == null) stage = Stage.Failed;
                else if (Player != null) Player.guildID = id;
            });
        }
        Loading_Window.CloseWindow();
        if (stage == Stage.Failed)
        {
            Tell(GuildTexts.CannotLoad);
            yield break;
        }
        if ((Player?.guildID ?? "").Length == 0) StartRoutine(LoadGuildRankList());
        else StartRoutine(LoadGuildData());
    }

    /// <summary>Reads the guild id again without the overlay: a player who has lost the guild meanwhile gets the join list, or the lobby from the guild room.</summary>
    public IEnumerator CheckGuildID_AndKick()
    {
        string? id = null;
        yield return ReadGuildId(read => id = read);
        if (id == null)
        {
            Tell(GuildTexts.CannotLoad);
            yield break;
        }
        if (Player != null) Player.guildID = id;
        if (id.Length > 0) yield break;
        Log.Info("Guild: the player is no longer in the guild.");
        if (Scenes.ActiveSceneName == LobbyScene) StartRoutine(LoadGuildRankList());
        else AdventureTransition.LoadScene(LobbyScene, BiomeType.Adventure);
    }

    // ---- the join list ----

    public IEnumerator LoadGuildRankList()
    {
        if (parts == null) yield break;
        parts.JoinPage.SetActive(true);
        parts.MyGuildPage.SetActive(false);
        guildList.Clear();
        var query = Online_LoadData.Database.Reference(DatabasePaths.GuildRanks(Realm)).OrderByChild(GuildKeys.NeedMember).LimitToLast(JoinListSize).GetValueAsync();
        yield return Wait.For(query);
        if (!query.IsCompletedSuccessfully)
        {
            Log.Warning("Fail To Load: " + (query.Exception?.GetBaseException().Message ?? "no answer"));
            Warning_Window.ShowWarning(L.T(GuildTexts.NoConnection), WarningAction.Retry, () => StartRoutine(LoadGuildRankList()), L.T("Retry"));
        }
        else if (!query.Result.HasChildren) Log.Info("Empty Data");
        else
            foreach (var child in query.Result.Children)
                if (GuildRecordReader.RankEntry(child) is { } entry) guildList.Add(entry);
        guildList.Sort((a, b) => b.GetPower().CompareTo(a.GetPower()));
        parts.Scroller.ReloadData();
        Log.Info(ShownLine);
    }

    /// <summary>Fills a join-list card from the entry at <paramref name="index"/>.</summary>
    public void UpdateRankingCard(SceneObject t, int index) => UpdateRankingCard(t, index, true);

    public void UpdateRankingCard(SceneObject t, int index, bool updateIcon)
    {
        if (index >= 0 && index < guildList.Count) UpdateRankingCard(t, guildList[index], index, false, updateIcon);
    }

    public void UpdateRankingCard(SceneObject t, GuildRankData URD, int index, bool changeBG, bool updateIcon)
    {
        if (t.GetParts<GuildCardParts>() is not { } card) return;
        var limit = GuildLevels.MemberLimit(URD.level);
        card.Name.Content = URD.name;
        card.Level.Content = L.T("Level : ") + N(URD.level);
        card.Member.Content = L.T("Member : ( ") + N(URD.memberCount) + " / " + N(limit) + " )";
        card.Profile.OnClick.RemoveAllListeners();
        var id = URD.id;
        card.Profile.OnClick.AddListener(() => Game.guild.profile.GuildProfileView.instance?.OpenWindow(Realm, id));
        card.RequestLevel.Content = ": " + N(Math.Max(20, URD.req_level));
        card.Join.guildWindow = this;
        card.Join.guildId = id;
        // Each copy of the card binds its own button (a copy keeps the listeners its template was given).
        card.JoinButton.OnClick.RemoveAllListeners();
        card.JoinButton.OnClick.AddListener(card.Join.ClickJointGuild);
    }

    // ---- founding ----

    public void OpenCreateGuildWindow()
    {
        if (parts == null) return;
        var create = parts.Create;
        create.Panel.SetActive(true);
        var kills = GameCounter.instance?.kill_mon[GuildFounding.AllTimeSlot] ?? 0;
        var fishing = GameCounter.instance?.fishing[GuildFounding.AllTimeSlot] ?? 0;
        var biome = Player?.index_current_Biome ?? 0;
        Requirement(create.Quests[0], kills >= GuildFounding.KillsNeeded,
            kills < GuildFounding.KillsNeeded ? L.T("Kill Monster (") + N(kills) + " / 2000)" : L.T("Kill Monster (Complete)"));
        Requirement(create.Quests[1], fishing >= GuildFounding.FishingNeeded,
            fishing < GuildFounding.FishingNeeded ? L.T("Fishing (") + N(fishing) + " / 50)" : L.T("Fishing (Complete)"));
        Requirement(create.Quests[2], biome != 0,
            biome != 0 ? L.T("Complete Chapter (Complete)") : L.T("Complete Chapter (") + N(Player?.index_current_Chapter ?? 0) + " / 32)");
        create.Create.Interactable = GuildFounding.TasksDone(kills, fishing, biome);
    }

    static void Requirement(Platform.UI.Widgets.Text line, bool met, string text)
    {
        line.Content = text;
        line.Color = met ? new Color(0, 1, 0) : Color.White;
    }

    public void CloseCreateGuildWindow()
    {
        if (parts == null) return;
        parts.Create.Panel.SetActive(false);
        parts.Create.Name.Text = "";
    }

    public void CreateGuild()
    {
        if (parts == null || busy) return;
        var name = parts.Create.Name.Text;
        if (name.Length < GuildFounding.NameMin)
        {
            Tell(GuildTexts.NameLength);
            return;
        }
        if ((Player?.DIAMOND ?? 0) < GuildFounding.Price)
        {
            Tell(GuildTexts.NotEnoughDiamonds);
            return;
        }
        StartRoutine(CreateGuildAwait());
    }

    /// <summary>The server claims the name, writes the guild and takes the diamonds in one change; nothing is taken when it refuses.</summary>
    public IEnumerator CreateGuildAwait()
    {
        if (parts == null) yield break;
        var name = parts.Create.Name.Text;
        Loading_Window.OpenWindow(L.T("Creating Guild.."));
        GuildAnswer? answer = null;
        yield return Ask("founding", GuildCalls.CreateAsync(Online_LoadData.Database, Online_Login.server, name), a => answer = a);
        if (answer == null) yield break;
        Player?.AdoptCurrencies(null, answer.Diamond);
        if (Player != null) Player.guildID = answer.GuildId;
        parts.Create.Panel.SetActive(false);
        parts.Create.Name.Text = "";
        UpdateWindow();
    }

    /// <summary><paramref name="stringLength"/> characters, each drawn with equal chance from "a" to "z" and "0" to "9".</summary>
    public static string CreateRandomString(int stringLength) => GuildFounding.CreateRandomString(stringLength);

    // ---- joining ----

    public void JoinGuild(string guildId)
    {
        if (busy) return;
        StartRoutine(JoinGuildAwait(guildId));
    }

    /// <summary>The server checks the guild's place and terms and makes the player a member in one change.</summary>
    public IEnumerator JoinGuildAwait(string guildId)
    {
        Loading_Window.OpenWindow(L.T("Checking Guild Data.."));
        GuildAnswer? answer = null;
        yield return Ask("joining", GuildCalls.JoinAsync(Online_LoadData.Database, Online_Login.server, guildId), a => answer = a);
        if (answer == null) yield break;
        if (Player != null) Player.guildID = answer.GuildId;
        if (GameCounter.instance is { } counter && answer.JoinedAt is { } joined) counter.g_timeCheck = joined;
        UpdateWindow();
    }

    // ---- the server's answers ----

    /// <summary>
    /// Waits for a call with the overlay up (the caller opened it), then closes it: the answer goes to
    /// <paramref name="done"/>; a refusal is shown as the server gave it, no answer as a lost connection.
    /// </summary>
    IEnumerator Ask(string what, Task<GuildAnswer> call, Action<GuildAnswer> done)
    {
        busy = true;
        yield return Wait.For(call);
        busy = false;
        Loading_Window.CloseWindow();
        if (call.IsCompletedSuccessfully)
        {
            Log.Info("Guild: " + what + " done.");
            done(call.Result);
            yield break;
        }
        var error = call.Exception?.GetBaseException();
        if (error is DatabaseException { IsServerAnswer: true }) Tell(error.Message);
        else
        {
            Log.Warning("A guild request got no answer: " + (error?.Message ?? "cancelled"));
            Tell(GuildTexts.NoConnection);
        }
    }

    static void Tell(string text) => Warning_Window.ShowWarning(L.T(text), WarningAction.None, null, L.T("Close"));

    static string N(long n) => n.ToString(CultureInfo.InvariantCulture);
}
