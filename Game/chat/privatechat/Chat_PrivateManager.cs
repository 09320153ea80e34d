using System.Collections;
using System.Globalization;
using Game.chat.guards;
using Game.chat.messages;
using Game.chat.rows;
using Game.chat.sending;
using Game.items;
using Game.shell.data;
using Game.shell.signin;
using Game.shell.time;
using Platform.Cloud.Database;
using Platform.Core;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.TextInput;
using Platform.UI.Widgets;

namespace Game.chat.privatechat;

/// <summary>
/// The direct messages: the player's conversations with players of the same server, keyed by the partner's
/// bare uid (the pair of entries the trade keeps its stages in), with the open conversation beside them. The
/// list builds itself a moment after its entries stop arriving, shows whether each partner is online, and
/// opens the chosen partner's conversation (the server makes a new one, with the partner's entry hidden until
/// the first message) or else the most recent. Sending refuses only an empty text; the server bounds the
/// length and floods. Texts and names show exactly as they were sent. Keys of the conversation list
/// ("server,uid") are not this window's and are passed over.
/// </summary>
public sealed class Chat_PrivateManager : Behaviour
{
    /// <summary>What the log says once a conversation's page has laid out its messages and header.</summary>
    public const string ShownLine = "Direct messages: the conversation shows.";

    public const long OnlineSeconds = 180;
    public const string OnlineFailLog = "Load Data Fail 2";

    public static readonly Color OnlineUnknown = new(0.5f, 0.5f, 0.5f, 1);
    public static readonly Color OnlineColor = new(0, 0.85f, 0.1f, 1);
    public static readonly Color OfflineColor = new(0.65f, 0.1f, 0, 1);
    public static readonly Color OpenHighlight = new(0.5f, 0.8f, 1, 0.5f);
    public static readonly Color OtherHighlight = new(1, 1, 1, 0.2f);

    /// <summary>Seconds the list waits for the server's time before it gives up.</summary>
    const float TimeWait = 20;

    public static Chat_PrivateManager? instance;

    public DatabaseReference? pmUserRef;
    public SceneObject? pmUserChatContent;
    public SceneObject? pmUserPrefab;
    public SceneObject? pmUserLoading;
    public readonly List<PrivateChatData> privateChatList = [];
    public string currentPMUserID = "";
    public string currentPMUserName = "";
    public int currentPMUserServer = -1;
    public int currentIndex = -1;
    public long currentCreateTime;

    /// <summary>The open room's latest messages while the listener is on them.</summary>
    public DatabaseQuery? pmChatRef;

    public ChatMessageList? pmChatContent;
    public ScrollRect? pmChatScrollRect;
    public SceneObject? pmChatLoading;
    public InputField? text;
    public bool isSetup;
    public SceneObject? inventoryWindow;
    public SlotObject?[] inventorySlot = new SlotObject?[ChatSender.PickerSlots];
    public Routine? sortCoroutine;
    public SceneObject? TradeIcon_InButton;
    public float t_pmUser, t2_pmUser = 3, t_pmChat, t2_pmChat = 3;
    public bool waitForRef_pmUser, waitForRef_pmChat;

    /// <summary>The window's parts, as its layout made them.</summary>
    public DirectMessagesParts? parts;

    /// <summary>The rows in their order, each with its entry.</summary>
    readonly List<(PrivateChatData Entry, DirectRowParts Row)> rows = [];

    /// <summary>The open conversation's entry, or null.</summary>
    PrivateChatData? open;

    readonly HashSet<string> shownKeys = new(StringComparer.Ordinal);
    bool sending;

    // ---- enabling and set-up ----

    protected override void OnEnabled()
    {
        instance = this;
        isSetup = false;
        HideStage(TradeIcon_InButton, parts?.TradeIcons);
        ClearMessages();
        SetupChat();
    }

    protected override void OnDisabled()
    {
        if (Online_LoadData.isLoadData) Detach();
        currentPMUserID = "";
        isSetup = false;
        sortCoroutine = null;
        sending = false;
    }

    protected override void OnDestroyed()
    {
        Detach();
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Listens to the player's direct-message entries, once the data is loaded.</summary>
    public void SetupChat()
    {
        if (!Online_LoadData.isLoadData || isSetup) return;
        t2_pmChat = 0;
        t2_pmUser = 0;
        pmUserLoading?.SetActive(true);
        pmChatLoading?.SetActive(true);
        privateChatList.Clear();
        inventoryWindow?.SetActive(false);
        parts?.Header.SetActive(false);
        Detach();
        DestroyRows();
        if (Online_LoadData.userRef is not { } user) return;
        pmUserRef = user.Child(DatabasePaths.PrivateChats);
        pmUserRef.ChildAdded += HandlePMChatChildAdded;
        pmUserRef.ChildChanged += HandlePMUserChange;
        isSetup = true;
    }

    void Detach()
    {
        if (pmUserRef != null)
        {
            pmUserRef.ChildAdded -= HandlePMChatChildAdded;
            pmUserRef.ChildChanged -= HandlePMUserChange;
        }
        DetachRoom();
    }

    void DetachRoom()
    {
        if (pmChatRef != null) pmChatRef.ChildAdded -= HandleChildAdded;
        pmChatRef = null;
    }

    /// <summary>The partner the next list build opens (their real server: a new conversation writes there).</summary>
    public void OpenPrivateChatByUserID(string userID, string userName, int server)
    {
        currentPMUserID = userID;
        currentPMUserName = userName;
        currentPMUserServer = server;
    }

    // ---- the listeners ----

    /// <summary>An entry added: listed once; the list builds again when the entries stop coming.</summary>
    public void HandlePMChatChildAdded(object? sender, DatabaseEventArgs e)
    {
        if (!Owner.IsAlive) return;
        if (e.Error is { } error)
        {
            Log.Warning(error.Message);
            return;
        }
        if (e.Snapshot is not { Key: { } key } snapshot || !PrivateChatKeys.IsBareKey(key)) return;
        if (PrivateChatData.Read(key, snapshot.GetRawJson()) is not { } entry) return;
        entry.userID = key;
        if (privateChatList.Any(x => x.userID == key)) return;
        privateChatList.Add(entry);
        StopRoutine(sortCoroutine);
        sortCoroutine = null;
        t_pmUser = 0;
        waitForRef_pmUser = true;
    }

    /// <summary>An entry changed: it hides, shows up at the bottom and opens, or moves to the bottom.</summary>
    public void HandlePMUserChange(object? sender, DatabaseEventArgs e)
    {
        if (!Owner.IsAlive) return;
        if (e.Error is { } error)
        {
            Log.Warning(error.Message);
            return;
        }
        if (e.Snapshot is not { Key: { } key } snapshot || !PrivateChatKeys.IsBareKey(key)) return;
        if (PrivateChatData.Read(key, snapshot.GetRawJson()) is not { } changed) return;
        if (privateChatList.FirstOrDefault(x => x.userID == key) is not { } stored) return;
        var wasShown = stored.show;
        (stored.chatID, stored.userName, stored.readed, stored.show, stored.lastTime, stored.server) =
            (changed.chatID, changed.userName, changed.readed, changed.show, changed.lastTime, changed.server);
        (stored.tradeStage, stored.tradeMsg1, stored.tradeMsg2) = (changed.tradeStage, changed.tradeMsg1, changed.tradeMsg2);
        var at = rows.FindIndex(r => r.Entry == stored);
        if (!stored.show)
        {
            if (at >= 0) RemoveRowAt(at);
            if (open == stored)
            {
                open = null;
                currentIndex = -1;
                SetupPrivateChat();
            }
            return;
        }
        if (!wasShown || at < 0)
        {
            open = stored;
            var row = AddRow(stored, currentCreateTime);
            StartRoutine(CheckAndUpdateOnlinetime(currentCreateTime, row, stored.userID, stored.server));
            SetupPrivateChat();
            return;
        }
        var (_, parts) = rows[at];
        parts.Unread.SetActive(!stored.readed);
        ShowStage(parts.TradeIcons, parts.Icons, stored.tradeStage);
        if (open == stored) ShowStage(TradeIcon_InButton, this.parts?.TradeIcons, stored.tradeStage);
        var bottom = rows[^1].Entry;
        rows.RemoveAt(at);
        rows.Add((stored, parts));
        parts.Root.SetAsLastSibling();
        privateChatList.Remove(stored);
        privateChatList.Add(stored);
        open ??= bottom;
        UpdateCurrentIndex();
    }

    // ---- the settle timers ----

    protected override void OnUpdate()
    {
        var dt = Clock.DeltaTime;
        if (waitForRef_pmUser)
        {
            t_pmUser += dt;
            if (t_pmUser >= 0.1f)
            {
                waitForRef_pmUser = false;
                t2_pmUser = 3;
                pmUserLoading?.SetActive(false);
                StartRoutine(BuildAtServerTime());
            }
        }
        else if (t2_pmUser < 1)
        {
            t2_pmUser += dt;
            if (t2_pmUser >= 1) waitForRef_pmUser = true;
        }
        if (waitForRef_pmChat)
        {
            t_pmChat += dt;
            if (t_pmChat >= 0.1f)
            {
                waitForRef_pmChat = false;
                t2_pmChat = 3;
                if (pmChatContent is { IsShown: true }) StartRoutine(WaitRefreshLayout());
            }
        }
        else if (t2_pmChat < 1)
        {
            t2_pmChat += dt;
            if (t2_pmChat >= 1) waitForRef_pmChat = true;
        }
    }

    /// <summary>The server's time, then the list build; without an answer in time the window says why.</summary>
    IEnumerator BuildAtServerTime()
    {
        long? time = null;
        StartRoutine(Online_Time.GetTime(t => time = t, false));
        var deadline = Clock.RealtimeSinceStartup + TimeWait;
        yield return Wait.Until(() => time != null || Clock.RealtimeSinceStartup >= deadline);
        if (time is { } t && t >= 0) CreatePMUserList(t);
        else if (time == null) ChatGuards.Tell(Chat_PrivateManager2.NoTimeText);
    }

    // ---- the list build ----

    public void CreatePMUserList(long time)
    {
        if (pmUserRef == null) return;
        currentCreateTime = time;
        SortList(time);
    }

    /// <summary>Orders the entries by last activity (equal times keep their order) and builds the rows again.</summary>
    public void SortList(long time)
    {
        var sorted = privateChatList.OrderBy(e => e.lastTime).ToList();
        privateChatList.Clear();
        privateChatList.AddRange(sorted);
        DestroyRows();
        StopRoutine(sortCoroutine);
        sortCoroutine = StartRoutine(CreateUserObject(time));
    }

    public IEnumerator CreateUserObject(long time)
    {
        foreach (var entry in privateChatList)
            if (entry.show) AddRow(entry, time);
        foreach (var (entry, row) in rows.ToList())
            if (row.Root.IsAlive) yield return CheckAndUpdateOnlinetime(time, row, entry.userID, entry.server);

        currentIndex = -1;
        open = null;
        var chosen = currentPMUserID.Length > 0 ? privateChatList.FirstOrDefault(e => e.userID == currentPMUserID) : null;
        if (chosen is { show: true })
        {
            open = chosen;
            SetupPrivateChat();
        }
        else if (chosen != null)
        {
            // Shown again: the change listener then shows and opens it.
            Write(chosen.userID, PrivateChatKeys.Show, true);
        }
        else if (currentPMUserID.Length == 0) SetupPrivateChat();
        else yield return NewConversation(time);
        sortCoroutine = null;
    }

    /// <summary>The server opens a conversation with the chosen partner: a room, the player's entry and the
    /// partner's, hidden; it then shows at the bottom and opens.</summary>
    IEnumerator NewConversation(long time)
    {
        var (uid, server) = (currentPMUserID, currentPMUserServer);
        var call = PrivateChatCalls.OpenConversation(Online_LoadData.Database, Online_Login.server, ChatSend.Direct, uid);
        yield return Wait.For(call);
        if (!call.IsCompletedSuccessfully)
        {
            Log.Warning("The direct conversation was not opened: " + (call.Exception?.GetBaseException().Message ?? "cancelled"));
            var refusal = ChatSend.Refusal(call);
            ChatGuards.Tell(refusal == ChatSend.NotSentText ? PrivateChatOpenOperation.BusyText : refusal);
            currentPMUserID = "";
            SetupPrivateChat();
            yield break;
        }
        var entry = privateChatList.FirstOrDefault(e => e.userID == uid);
        if (entry == null)
        {
            entry = new PrivateChatData
            {
                chatID = call.Result.RoomKey,
                userID = uid,
                userName = call.Result.PartnerName,
                readed = true,
                show = true,
                lastTime = time,
                server = server < 0 ? Online_Login.ServerIndex : server,
            };
            privateChatList.Add(entry);
        }
        if (!rows.Any(r => r.Entry == entry))
        {
            var row = AddRow(entry, time);
            StartRoutine(CheckAndUpdateOnlinetime(time, row, entry.userID, entry.server));
        }
        SetupPrivateChat();
    }

    DirectRowParts AddRow(PrivateChatData entry, long time)
    {
        var copy = SceneObject.Instantiate(pmUserPrefab!, pmUserChatContent);
        copy.SetActive(true);
        var row = copy.GetParts<DirectRowParts>()!;
        row.Name.Content = entry.userName;
        row.Unread.SetActive(!entry.readed);
        HideStage(row.TradeIcons, row.Icons);
        ShowStage(row.TradeIcons, row.Icons, entry.tradeStage);
        if (entry.userID == currentPMUserID) ShowStage(TradeIcon_InButton, parts?.TradeIcons, entry.tradeStage);
        row.Age.Content = PrivateChatAge.Text(time - entry.lastTime);
        row.OnlineFrame.Color = OnlineUnknown;
        rows.Add((entry, row));
        UpdateCurrentIndex();
        return row;
    }

    void RemoveRowAt(int at)
    {
        SceneObject.Destroy(rows[at].Row.Root);
        rows.RemoveAt(at);
        UpdateCurrentIndex();
    }

    void DestroyRows()
    {
        foreach (var (_, row) in rows) SceneObject.Destroy(row.Root);
        rows.Clear();
        currentIndex = -1;
    }

    void UpdateCurrentIndex() => currentIndex = open == null ? -1 : rows.FindIndex(r => r.Entry == open);

    /// <summary>Whether the partner is online: their last exit at most 180 s before the list's time. A read that
    /// fails or finds no time keeps the frame's "not yet known" colour.</summary>
    public IEnumerator CheckAndUpdateOnlinetime(long time, DirectRowParts row, string uid, int server)
    {
        // The uid is an entry's key, so it is one key of a path.
        var read = Online_LoadData.Database.Reference(DatabasePaths.PublicLastExitTime((server < 0 ? Online_Login.ServerIndex : server).ToString(CultureInfo.InvariantCulture), uid)).GetValueAsync();
        yield return Wait.For(read);
        if (!read.IsCompletedSuccessfully)
        {
            Log.Warning(OnlineFailLog);
            yield break;
        }
        if (!row.Root.IsAlive || read.Result.Value is not (long or double)) yield break;
        var distance = time - read.Result.AsLong();
        row.OnlineFrame.Color = distance <= OnlineSeconds ? OnlineColor : OfflineColor;
    }

    // ---- the open conversation ----

    /// <summary>Opens the open conversation's room (the bottom row's when none is open) and marks it read.</summary>
    public void SetupPrivateChat()
    {
        if (Online_LoadData.isLoadData)
        {
            t2_pmChat = 0;
            pmChatLoading?.SetActive(true);
            parts?.Header.SetActive(false);
            DetachRoom();
            ClearMessages();
            if (open == null && rows.Count > 0) open = rows[^1].Entry;
            if (privateChatList.Count > 0 && open != null)
            {
                currentPMUserID = open.userID;
                currentPMUserName = open.userName;
                currentPMUserServer = open.server == -1 ? Online_Login.ServerIndex : open.server;
                ShowStage(TradeIcon_InButton, parts?.TradeIcons, open.tradeStage);
                if (DataPath.IsValidKey(open.chatID))
                {
                    pmChatRef = Online_LoadData.Database.Reference(DatabasePaths.PrivateRoomMessages(open.chatID)).LimitToLast(Chat_PrivateManager2.HistoryLength);
                    pmChatRef.ChildAdded += HandleChildAdded;
                }
                Write(open.userID, PrivateChatKeys.Readed, true);
            }
        }
        UpdateCurrentIndex();
        foreach (var (entry, row) in rows) row.Highlight.Color = entry == open ? OpenHighlight : OtherHighlight;
    }

    void ClearMessages()
    {
        pmChatContent?.ResetItems();
        shownKeys.Clear();
    }

    /// <summary>A message of the open room: a text or a known item, shown exactly as sent.</summary>
    public void HandleChildAdded(object? sender, DatabaseEventArgs e)
    {
        if (!Owner.IsAlive) return;
        if (e.Error is { } error)
        {
            Log.Warning(error.Message);
            return;
        }
        if (e.Snapshot is not { } snapshot || ChatData.Read(snapshot.Key ?? "", snapshot.GetRawJson()) is not { } message) return;
        if (message.type == ChatData.Item ? ItemPoolManager.instance?.GetItemByString(message.msg) == null : message.type != ChatData.Text) return;
        if (!shownKeys.Add(message.chatKey)) return;
        pmChatContent?.InsertAtEnd([message]);
        ScrollCheck();
        t_pmChat = 0;
        waitForRef_pmChat = true;
    }

    /// <summary>To the end, when the player reads near either end of the list.</summary>
    void ScrollCheck()
    {
        if (pmChatContent is { IsShown: true } list && (list.PositionFromEnd <= 0.2f || list.PositionFromEnd >= 0.99f)) StartRoutine(ScrollToBottom());
    }

    public IEnumerator WaitRefreshLayout()
    {
        yield return Wait.Seconds(0.04f);
        yield return Wait.Seconds(0.2f);
        ScrollCheck();
        yield return Wait.Seconds(0.03f);
        if (open != null && parts != null)
        {
            parts.Header.SetActive(true);
            parts.HeaderName.Content = currentPMUserName;
            parts.HeaderButton.userID = currentPMUserID;
            parts.HeaderButton.server = currentPMUserServer;
            pmChatLoading?.SetActive(false);
        }
        pmUserLoading?.SetActive(false);
        Log.Info(ShownLine);
    }

    public IEnumerator ScrollToBottom()
    {
        yield return Wait.Seconds(0.02f);
        if (pmChatContent is { IsShown: true } list) list.PositionFromEnd = 0;
    }

    // ---- sending ----

    /// <summary>The send button: the typed text into the open conversation.</summary>
    public void SendMessage()
    {
        if (!Online_LoadData.isLoadData)
        {
            Log.Warning(ChatGuards.NotLoadedLog);
            return;
        }
        if (text == null) return;
        if (text.Text.Length == 0) return;
        if (open == null)
        {
            // Nothing is open to send to: the text stays, and the player is told why.
            ChatGuards.Tell(ChatSendOperation.NoRoomText);
            return;
        }
        Send(ChatData.Text, text.Text, clearsField: true);
    }

    /// <summary>Shares an item of the bag in the open conversation.</summary>
    public void SendItem(ItemData? item)
    {
        if (item == null) return;
        if (!Online_LoadData.isLoadData)
        {
            Log.Warning(ChatGuards.NotLoadedLog);
            return;
        }
        if (open == null)
        {
            ChatGuards.Tell(ChatSendOperation.NoRoomText);
            return;
        }
        Send(ChatData.Item, item.ItemToString(), clearsField: false);
    }

    void Send(int type, string msg, bool clearsField)
    {
        if (sending) return;
        StartRoutine(Sending(open!, type, msg, clearsField));
    }

    IEnumerator Sending(PrivateChatData to, int type, string msg, bool clearsField)
    {
        sending = true;
        var call = ChatSend.Call(Online_LoadData.Database, Online_Login.server, ChatSend.Direct, to.userID, type, msg);
        yield return Wait.For(call);
        sending = false;
        if (!call.IsCompletedSuccessfully)
        {
            var refusal = ChatSend.Refusal(call);
            if (refusal == ChatSend.NotSentText) Log.Warning($"A direct message was not sent: {call.Exception?.GetBaseException().Message}");
            ChatGuards.Tell(refusal);
            yield break;
        }
        Log.Info($"Chat: a message of kind {type} went to the {ChatSend.Direct} channel.");
        if (rows.FirstOrDefault(r => r.Entry == to).Row is { } row) row.Age.Content = PrivateChatAge.JustNow;
        if (clearsField && text != null && text.Text == msg) text.Text = "";
    }

    /// <summary>The item button: the item picker over the bag, or hidden again.</summary>
    public void OpenPickItem() => parts?.Pickers.ToggleItems(inventorySlot);

    public void SetupInventory() => parts?.Pickers.BindBag(inventorySlot);

    /// <summary>The remove button: the open conversation hides (its entry stays, hidden).</summary>
    public void RemoveChat()
    {
        if (open != null) Write(open.userID, PrivateChatKeys.Show, false);
    }

    /// <summary>The trade button: the trade window with the open conversation's partner.</summary>
    public void OpenTradeWindow() => PrivateTrade.Open(currentPMUserID);

    /// <summary>One of the two keys of its own entries that the game writes.</summary>
    void Write(string partner, string key, bool value)
    {
        if (pmUserRef == null || !DataPath.IsValidKey(partner)) return;
        Online_LoadData.Observe(pmUserRef.Child(partner + "/" + key).SetValue(value), DatabasePaths.PrivateChats);
    }

    // ---- the trade's stage icons ----

    /// <summary>A stage's icon: asked or accepted the first, offered or waiting for confirmation the second,
    /// completed the third, cancelled the fourth; none hides the group; any other stage changes nothing.</summary>
    public static void ShowStage(SceneObject? group, IReadOnlyList<SceneObject>? icons, string stage)
    {
        if (group == null || icons == null) return;
        int shown;
        if (stage == PrivateChatData.waitForAccept || stage == PrivateChatData.isAccept) shown = 0;
        else if (stage == PrivateChatData.haveOffer || stage == PrivateChatData.waitForComfirm) shown = 1;
        else if (stage == PrivateChatData.isComplete) shown = 2;
        else if (stage == PrivateChatData.isCancle) shown = 3;
        else
        {
            if (stage == PrivateChatData.none) group.SetActive(false);
            return;
        }
        group.SetActive(true);
        for (var i = 0; i < icons.Count; i++) icons[i].SetActive(i == shown);
    }

    static void HideStage(SceneObject? group, IReadOnlyList<SceneObject>? icons)
    {
        group?.SetActive(false);
        foreach (var icon in icons ?? []) icon.SetActive(false);
    }
}
