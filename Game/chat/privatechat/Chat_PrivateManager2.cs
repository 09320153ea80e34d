using System.Collections;
using Game.chat.guards;
using Game.chat.messages;
using Game.chat.rows;
using Game.chat.sending;
using Game.shell.data;
using Game.shell.language;
using Game.shell.signin;
using Game.shell.time;
using Platform.Cloud.Database;
using Platform.Core;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.chat.privatechat;

/// <summary>
/// The private tab's room view: it shows the conversation list's rows, decides which conversation is open (the
/// partner chosen from a profile or a row, else the most recent), has the server open the conversation of a
/// partner not listed yet (finding the pair's room or making it), loads the room's latest messages and follows
/// new ones, and sends text, shared items and emoji into it through the server with the chat's guards. One
/// rebuild runs at a time; a room that cannot be read is reported, never taken for an empty one.
/// </summary>
public sealed class Chat_PrivateManager2 : ChatSender, IListDataSource
{
    public const string LoadingText = "Loading..";
    public const string EmptyText = "Empty Chat";
    public const string NoConversationText = ChatSendOperation.NoRoomText;
    public const string NotLoadedText = "The conversation could not be loaded. Please try again.";
    public const string NoTimeText = "The conversations could not be loaded: there is no connection to the server.";

    /// <summary>The bottom inset of the message area while a conversation is prepared or open, and without one.</summary>
    public const float PreparingInset = 176;
    public const float EmptyInset = 98;

    /// <summary>The latest messages of a room that the view loads and keeps following.</summary>
    public const int HistoryLength = 100;

    /// <summary>Seconds the view waits for the server's time before it gives up.</summary>
    const float TimeWait = 20;

    /// <summary>Reads of a room's messages before the view reports that it cannot.</summary>
    const int ReadAttempts = 3;

    public static readonly Color NormalCard = new(1, 1, 1, 0.2f);
    public static readonly Color SelectedCard = new(0.6f, 0.45f, 0, 1);

    public static Chat_PrivateManager2? instance;

    public MainPrivateChat? mainPrivateChat;
    public SceneObject? loading;
    public SceneObject? pmUserChatContent;
    public SceneObject? pmUserPrefab;
    public long currentTime;
    public SceneObject? loadingChat;
    public SceneObject? chatHeaderAndInput;
    public RectTransform? scrollSize;

    /// <summary>The open room's latest messages while the live listener is on them.</summary>
    public DatabaseQuery? chatRef;

    /// <summary>Entries waiting for their partner's portrait number, in order of asking.</summary>
    public readonly Queue<PrivateChatData> loadProfileQ = new();
    readonly HashSet<PrivateChatData> queued = [];

    public string roomKey = "";
    public bool isCreateNewRoom;
    public Color normalCard = NormalCard;
    public Color selectedCard = SelectedCard;
    public ChatMessageList? adapter;

    /// <summary>The tab's parts, as its layout made them.</summary>
    public PrivateRoomParts? parts;

    // The rebuild's copies of what the own entry gets.
    long lastTimeChat;
    string tradeMsg1 = "", tradeMsg2 = "", tradeStage = PrivateChatData.none;

    /// <summary>The room of the messages shown, and their keys (a message the listener brings again is not shown twice).</summary>
    string shownRoom = "";
    readonly HashSet<string> shownKeys = new(StringComparer.Ordinal);
    bool historyLoaded;

    Routine? rebuild, history, portraitLoader, scroll;

    /// <summary>The history read sent as the view opens, beside the server's time, for the room the rebuild is
    /// about to open; the history load takes it when that room is the one it opens.</summary>
    (string Room, Task<DataSnapshot> Read)? earlyHistory;

    /// <summary>The portrait numbers asked for and not yet taken by the loader, by entry.</summary>
    readonly Dictionary<PrivateChatData, Task<DataSnapshot>> portraitReads = [];
    PrivatePortraits? portraits;

    PrivatePortraits Portraits => portraits ??= new PrivatePortraits(this);

    protected override int ShareOrder => 1;

    protected override string NoDestinationText => NoConversationText;

    /// <summary>The open conversation's room, once its messages are shown, with the selected partner.</summary>
    protected override (string Channel, string Target)? Destination =>
        historyLoaded && roomKey.Length > 0 && mainPrivateChat is { selectedChatUserId.Length: > 0 } list
            ? (ChatSend.Private, PrivateChatKeys.PartnerKey(list.selectedChatUserServer, list.selectedChatUserId)) : null;

    // ---- enabling ----

    protected override void OnEnabled()
    {
        instance = this;
        StartRoutine(WaitForTime());
        ReadHistoryEarly();
        chatHeaderAndInput?.SetActive(false);
        loading?.SetActive(true);
        loadingChat?.SetActive(true);
        DetachRoom();
        if (adapter is { Count: > 0 }) adapter.ResetItems();
        ForgetShown();
        HidePickers();
    }

    protected override void OnDisabled()
    {
        earlyHistory = null;
        DetachRoom();
        StopSending();
        rebuild = history = portraitLoader = scroll = null;
    }

    protected override void OnDestroyed()
    {
        DetachRoom();
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The server's time, then the rebuild in the frame the time comes; without an answer in time, the
    /// view says why and stops waiting.</summary>
    IEnumerator WaitForTime()
    {
        long? time = null;
        var gaveUp = false;
        StartRoutine(Online_Time.GetTime(t =>
        {
            if (gaveUp) return;
            time = t;
            if (t >= 0) CreatePMUserList(t);
        }, false));
        var deadline = Clock.RealtimeSinceStartup + TimeWait;
        if (time == null) yield return Wait.Until(() => time != null || Clock.RealtimeSinceStartup >= deadline);
        if (time is >= 0) yield break;
        if (time == null)
        {
            gaveUp = true;
            Log.Warning("The private conversations gave up waiting for the server's time.");
            ChatGuards.Tell(NoTimeText);
        }
        ShowEmpty();
    }

    /// <summary>Asks for the latest messages of the room the rebuild will open from the list (the chosen
    /// partner's, or without one the most recent), so that they travel beside the server's time.</summary>
    void ReadHistoryEarly()
    {
        earlyHistory = null;
        if (mainPrivateChat is not { } list || !Online_LoadData.isLoadData) return;
        var entry = list.selectedChatUserId.Length > 0 ? list.Selected : list.privateChatList.LastOrDefault();
        if (entry == null || !DataPath.IsValidKey(entry.chatID)) return;
        earlyHistory = (entry.chatID, HistoryQuery(entry.chatID).GetValueAsync());
    }

    static DatabaseQuery HistoryQuery(string room) =>
        Online_LoadData.Database.Reference(DatabasePaths.PrivateRoomMessages(room)).LimitToLast(HistoryLength);

    /// <summary>The server's time came: ages count from it, and the rebuild starts.</summary>
    public void CreatePMUserList(long time)
    {
        currentTime = time;
        CreatePMUserList();
    }

    /// <summary>A new rebuild, in place of one that is still running, while the view shows.</summary>
    public void CreatePMUserList()
    {
        if (!Owner.ActiveInHierarchy) return;
        StopRoutine(rebuild);
        StopRoutine(history);
        rebuild = StartRoutine(UpdateUserChatList());
    }

    // ---- the rebuild ----

    IEnumerator UpdateUserChatList()
    {
        if (mainPrivateChat is not { } list) yield break;
        loading?.SetActive(true);
        loadingChat?.SetActive(true);
        SetLoadingText(LoadingText);
        chatHeaderAndInput?.SetActive(false);
        SetInset(PreparingInset);
        historyLoaded = false;
        lastTimeChat = currentTime;

        Log.Info("mainPrivateChat.privateChatList.Cout : " + list.privateChatList.Count);
        list.selectedChatIndex = -1;
        for (var i = 0; i < list.privateChatList.Count; i++)
        {
            var entry = list.privateChatList[i];
            if (!list.IsSelected(entry)) continue;
            list.selectedChatIndex = i;
            list.selectedChatUserName = entry.userName;
            lastTimeChat = entry.lastTime;
        }
        list.ReloadRows();
        RestartPortraitLoader();

        // The partner this rebuild opens; a rebuild whose partner changes while it waits gives way.
        var (partner, partnerServer) = (list.selectedChatUserId, list.selectedChatUserServer);
        bool Stale() => list.selectedChatUserId != partner || list.selectedChatUserServer != partnerServer;
        roomKey = "";
        isCreateNewRoom = false;
        (tradeMsg1, tradeMsg2, tradeStage) = ("", "", PrivateChatData.none);
        var opened = false;
        if (list.selectedChatUserId.Length > 0 && (list.selectedChatIndex == -1 || !DataPath.IsValidKey(list.privateChatList[list.selectedChatIndex].chatID)))
        {
            Log.Info("ผู้เล่นที่เลือกไม่ได้อยู่ใน Chat List");
            var call = PrivateChatCalls.OpenConversation(Online_LoadData.Database, Online_Login.server, ChatSend.Private,
                PrivateChatKeys.PartnerKey(list.selectedChatUserServer, list.selectedChatUserId));
            yield return Wait.For(call);
            if (Stale()) yield break;
            if (!call.IsCompletedSuccessfully)
            {
                Log.Warning("The conversation was not opened: " + (call.Exception?.GetBaseException().Message ?? "cancelled"));
                var refusal = ChatSend.Refusal(call);
                ChatGuards.Tell(refusal == ChatSend.NotSentText ? PrivateChatOpenOperation.BusyText : refusal);
                ShowEmpty();
                yield break;
            }
            var answer = call.Result;
            if (answer.PartnerHadEntry) Log.Info("อีกฝ่ายเคยแชทกับเราไปแล้ว ใช้ ChatRoom เดิม ( " + answer.RoomKey + " )");
            else Log.Info("อีกฝ่ายยังไม่เคยแชทกับเรา");
            if (answer.Created)
            {
                Log.Info("สร้าง ChatRoom ใหม่ : " + answer.RoomKey);
                isCreateNewRoom = true;
            }
            roomKey = answer.RoomKey;
            list.selectedChatUserName = answer.PartnerName;
            lastTimeChat = currentTime;
            var listed = list.Find(list.selectedChatUserId, list.selectedChatUserServer);
            list.selectedChatIndex = listed >= 0 ? listed : list.privateChatList.Count;
            opened = true;
            yield return Wait.EndOfFrame;
        }
        else if (list.selectedChatUserId.Length > 0)
        {
            Log.Info("ผู้เล่นที่เลือกอยู่ใน Chat List แล้ว ใช้ ChatRoom เดิมได้");
            Take(list.privateChatList[list.selectedChatIndex]);
            Log.Info("tradeStage : " + tradeStage);
        }
        else
        {
            Log.Info("ไม่ได้มีการเลือกผู้เล่นที่จะแชทไว้ Auto เลือก Index ให้");
            if (list.privateChatList.Count == 0)
            {
                Log.Info("ไม่มีผู้เล่นใน Chat List เลย selectedChatIndex = -1");
                ShowEmpty();
            }
            else
            {
                list.selectedChatIndex = list.privateChatList.Count - 1;
                Take(list.privateChatList[^1]);
            }
        }
        yield return Wait.EndOfFrame;
        if (list.selectedChatIndex == -1 || (partner.Length > 0 && Stale())) yield break;

        // The third step: the open conversation's row and entry.
        if (list.Row(list.selectedChatIndex) is { } selectedRow) selectedRow.Card.Color = selectedCard;
        Log.Info("mainPrivateChat.selectedChatIndex : " + list.selectedChatIndex);
        Log.Info("สร้าง Private Chat ให้ตัวเอง");
        var index = list.Find(list.selectedChatUserId, list.selectedChatUserServer);
        if (index >= 0 && !opened) list.MarkRead(list.privateChatList[index]);
        if (index < 0)
        {
            Log.Info("ไม่อยู่ใน List สร้าง pmUserPrefab ใหม่เข้าไปใน List");
            list.privateChatList.Add(new PrivateChatData
            {
                chatID = roomKey,
                userID = list.selectedChatUserId,
                userName = list.selectedChatUserName,
                readed = true,
                show = true,
                lastTime = lastTimeChat,
                server = list.selectedChatUserServer,
                tradeMsg1 = tradeMsg1,
                tradeMsg2 = tradeMsg2,
                tradeStage = tradeStage,
            });
        }
        else if (roomKey.Length > 0) list.privateChatList[index].chatID = roomKey;
        list.selectedChatIndex = list.Find(list.selectedChatUserId, list.selectedChatUserServer);
        list.ReloadRows();
        // The open conversation's row in view (the most recent is the last).
        list.rowList?.ScrollToIndex(list.selectedChatIndex);
        RestartPortraitLoader();
        list.UpdateUnread();
        loading?.SetActive(false);
        loadingChat?.SetActive(true);
        chatHeaderAndInput?.SetActive(false);
        Log.Info(list.privateChatList.Count + " / " + list.selectedChatIndex);
        if (list.selectedChatIndex >= 0 && list.selectedChatIndex < list.privateChatList.Count)
        {
            Log.Info("Start Load Private ChatData in 2");
            RestartHistoryLoad();
        }
    }

    /// <summary>The open conversation becomes the listed entry's.</summary>
    void Take(PrivateChatData entry)
    {
        var list = mainPrivateChat!;
        roomKey = entry.chatID;
        list.Select(entry.userID, entry.userName, entry.server);
        lastTimeChat = entry.lastTime;
        (tradeMsg1, tradeMsg2, tradeStage) = (entry.tradeMsg1, entry.tradeMsg2, entry.tradeStage);
    }

    /// <summary>No conversation to open: the list says so and the message area stretches down.</summary>
    void ShowEmpty()
    {
        loading?.SetActive(true);
        SetLoadingText(EmptyText);
        loadingChat?.SetActive(false);
        chatHeaderAndInput?.SetActive(false);
        SetInset(EmptyInset);
    }

    void SetLoadingText(string text)
    {
        if (parts != null) parts.LoadingText.Content = L.T(text);
    }

    void SetInset(float bottom)
    {
        if (scrollSize != null) scrollSize.OffsetMin = scrollSize.OffsetMin with { Y = bottom };
    }

    // ---- the room's messages ----

    /// <summary>Loads the open room's latest messages again (one load at a time), then follows new ones.</summary>
    public void RestartHistoryLoad()
    {
        if (!Owner.ActiveInHierarchy) return;
        StopRoutine(history);
        history = StartRoutine(LoadChatData());
    }

    public IEnumerator LoadChatData()
    {
        chatHeaderAndInput?.SetActive(false);
        historyLoaded = false;
        DetachRoom();
        adapter?.ResetItems();
        ForgetShown();
        if (mainPrivateChat?.Selected is not { } entry || !DataPath.IsValidKey(entry.chatID)) yield break;
        Log.Info("LoadChatData : " + entry.chatID);
        var query = HistoryQuery(entry.chatID);
        Task<DataSnapshot>? read = null;
        for (var attempt = 0; attempt < ReadAttempts; attempt++)
        {
            read = attempt == 0 && earlyHistory is { } early && early.Room == entry.chatID ? early.Read : query.GetValueAsync();
            earlyHistory = null;
            // An answer already here is shown in this frame.
            if (!read.IsCompleted) yield return Wait.For(read);
            if (read.IsCompletedSuccessfully) break;
            Log.Warning("Load Chat Error!");
            yield return Wait.RealSeconds(0.5f * (attempt + 1));
        }
        if (read is not { IsCompletedSuccessfully: true })
        {
            // A room that cannot be read is not an empty one: say so, and leave the input closed.
            loadingChat?.SetActive(false);
            ChatGuards.Tell(NotLoadedText);
            yield break;
        }
        shownRoom = entry.chatID;
        var messages = new List<ChatData>();
        if (!read.Result.HasChildren) Log.Info("ยังไม่มีข้อมูลการแชท");
        foreach (var child in read.Result.Children)
            if (ChatData.Read(child.Key ?? "", child.GetRawJson()) is { } message && shownKeys.Add(message.chatKey)) messages.Add(message);
        adapter?.InsertAtEnd(messages);
        RestartScroll();
        Log.Info("Hide LoadingChat");
        loadingChat?.SetActive(false);
        chatHeaderAndInput?.SetActive(true);
        var list = mainPrivateChat!;
        if (parts != null)
        {
            parts.Name.Content = list.selectedChatUserName;
            parts.NameButton.userID = list.selectedChatUserId;
            parts.NameButton.server = list.selectedChatUserServer;
            if (entry.isLoadProfileView) Portraits.Show(entry, parts.Portrait);
            else Portraits.Clear(parts.Portrait);
        }
        historyLoaded = true;
        chatRef = query;
        chatRef.ChildAdded += HandleChildAdded;
    }

    void DetachRoom()
    {
        if (chatRef != null) chatRef.ChildAdded -= HandleChildAdded;
        chatRef = null;
    }

    void ForgetShown()
    {
        shownKeys.Clear();
        shownRoom = "";
    }

    /// <summary>A message of the open room: shown once, and a partner's marks their conversation unread.</summary>
    public void HandleChildAdded(object? sender, DatabaseEventArgs e)
    {
        if (!Owner.IsAlive || mainPrivateChat == null || !Owner.ActiveInHierarchy) return;
        if (e.Error is { } error)
        {
            Log.Error(error.Message);
            return;
        }
        if (e.Snapshot is not { } snapshot) return;
        if (ChatData.Read(snapshot.Key ?? "", snapshot.GetRawJson()) is not { } message) return;
        if (!shownKeys.Add(message.chatKey)) return;
        adapter?.InsertAtEnd([message]);
        var author = mainPrivateChat.Find(message.id, message.server);
        if (author >= 0) mainPrivateChat.privateChatList[author].readed = false;
        mainPrivateChat.UpdateUnread();
        RestartScroll();
    }

    void RestartScroll()
    {
        StopRoutine(scroll);
        scroll = StartRoutine(ScrollToBottom());
    }

    public IEnumerator ScrollToBottom()
    {
        yield return Wait.Seconds(0.1f);
        scroll = null;
        if (adapter is { IsShown: true, Count: > 0 } list) list.SmoothScrollToEnd(ChatMessageList.GlideSeconds);
        StartRoutine(ChatMessageList.SaySettled());
    }

    // ---- the rows and portraits ----

    /// <summary>Every row in view again from its entry: name, portrait, card colour, age and unread mark.</summary>
    public void UpdateLeftUserUI()
    {
        if (mainPrivateChat is not { } list || pmUserChatContent is not { ActiveInHierarchy: true }) return;
        if (list.rowList is { IsAlive: true } rows && rows.CellCount == list.privateChatList.Count) rows.RefreshActiveCells();
        else list.ReloadRows();
        RestartPortraitLoader();
    }

    /// <summary>Row <paramref name="index"/> from its entry.</summary>
    void FillRow(PrivateRowParts row, PrivateChatData entry, int index)
    {
        row.Toggle.chat_pm = this;
        row.Name.Content = entry.userName;
        ShowPortrait(entry, row.Portrait);
        row.Card.Color = index == mainPrivateChat?.selectedChatIndex ? selectedCard : normalCard;
        row.Age.Content = PrivateChatAge.Text(currentTime - entry.lastTime);
        row.Fourth.SetActive(false);
        row.Unread.SetActive(entry.IsUnread);
    }

    // ---- the rows' list ----

    readonly HashSet<Direct_Message_Toggle> boundRows = [];

    public int GetCellCount(RecyclingList list) => mainPrivateChat?.privateChatList.Count ?? 0;

    public float GetCellSize(RecyclingList list, int dataIndex) => PrivateRowLayout.Height;

    public ListCell GetCellView(RecyclingList list, int dataIndex)
    {
        var cell = list.GetCellView(pmUserPrefab!.GetBehaviour<Direct_Message_Toggle>()!);
        var row = cell.Owner.GetParts<PrivateRowParts>()!;
        // A row made from the template starts without listeners: each binds its own tap, once.
        if (boundRows.Add(cell)) row.Button.OnClick.AddListener(cell.onClickButton);
        if (mainPrivateChat is { } chats && dataIndex < chats.privateChatList.Count) FillRow(row, chats.privateChatList[dataIndex], dataIndex);
        return cell;
    }

    void ShowPortrait(PrivateChatData entry, RawImage image)
    {
        if (!entry.isLoadProfileView && queued.Add(entry)) loadProfileQ.Enqueue(entry);
        Portraits.Show(entry, image);
    }

    void RestartPortraitLoader()
    {
        StopRoutine(portraitLoader);
        portraitLoader = null;
        if (Owner.ActiveInHierarchy && loadProfileQ.Count > 0) portraitLoader = StartRoutine(LoadProfileImage());
    }

    /// <summary>Asks for every queued partner's portrait number at once, then shows each, in the order of
    /// asking, on their row (and in the header when theirs is the open conversation). The queue holds
    /// entries, so a re-sort meanwhile puts every portrait where its partner now is.</summary>
    public IEnumerator LoadProfileImage()
    {
        while (loadProfileQ.Count > 0)
        {
            // Rows that came into view meanwhile queued more.
            AskQueuedPortraits();
            var entry = loadProfileQ.Peek();
            if (!entry.isLoadProfileView)
            {
                var read = portraitReads[entry];
                if (!read.IsCompleted) yield return Wait.For(read);
                portraitReads.Remove(entry);
                entry.profileIndex = !read.IsCompletedSuccessfully ? 0 : read.Result.Exists ? read.Result.AsInt() : -1;
                entry.isLoadProfileView = true;
            }
            if (mainPrivateChat is { } list)
            {
                var at = list.privateChatList.IndexOf(entry);
                if (list.Row(at) is { } row) Portraits.Show(entry, row.Portrait);
                if (at >= 0 && at == list.selectedChatIndex && parts != null) Portraits.Show(entry, parts.Portrait);
            }
            queued.Remove(loadProfileQ.Dequeue());
        }
        portraitLoader = null;
    }

    void AskQueuedPortraits()
    {
        foreach (var waiting in loadProfileQ)
        {
            if (waiting.isLoadProfileView || portraitReads.ContainsKey(waiting)) continue;
            Log.Info("Load Image Avatar : " + waiting.userName);
            portraitReads[waiting] = Online_LoadData.Database.Reference(DatabasePaths.PublicAvatar(waiting.server.ToString(System.Globalization.CultureInfo.InvariantCulture), waiting.userID)).GetValueAsync();
        }
    }
}
