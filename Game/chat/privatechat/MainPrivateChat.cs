using System.Collections;
using System.Globalization;
using Game.chat.rows;
using Game.chat.sending;
using Game.lobby;
using Game.shell.data;
using Game.shell.signin;
using Game.shell.ui;
using Platform.Cloud.Database;
using Platform.Core;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.chat.privatechat;

/// <summary>
/// The player's private conversations (their "PMChat" entries keyed by the partner's server and uid), kept
/// current by the node's listeners while the lobby runs, in order of last activity (the most recent last),
/// with two badges that count the unread conversations and the waiting trades: one in the chat window, one on
/// the lobby's chat button. The rows of the private tab show the entries (row i entry i); a tap on one selects
/// its partner, and the room view opens that conversation. A partner is always the pair (uid, server).
/// Entries whose key is a bare uid belong to the direct messages and are passed over.
/// </summary>
public sealed class MainPrivateChat : Behaviour
{
    public const string UnreadOutPath = ChatLobby.ChatButton + "/unread_msg_icon";

    public DatabaseReference? pmUserRef;
    public bool isSetup;
    public readonly List<PrivateChatData> privateChatList = [];

    /// <summary>The room view's message list.</summary>
    public ChatMessageList? chat_window;

    public SceneObject? pmUserChatContent;
    public SceneObject? pmUserPrefab;
    public int selectedChatIndex = -1;
    public string selectedChatUserId = "";
    public string selectedChatUserName = "";
    public int selectedChatUserServer = -1;
    public Chat_PrivateManager2? chat_PrivateManager;

    /// <summary>The badge inside the chat window and the one on the lobby's chat button, with their counts.</summary>
    public UnreadBadgeParts? UnreadIcon_in;
    public UnreadBadgeParts? UnreadIcon_out;

    /// <summary>The rows under <see cref="pmUserChatContent"/>, made for the rows in view only: row i shows entry i
    /// of <see cref="privateChatList"/>.</summary>
    public RecyclingList? rowList;

    Routine? removing;

    /// <summary>Takes the private tab's rows, room view and badge, as the chat window's layout made them.</summary>
    public void Bind(PrivateTabParts tab)
    {
        rowList = tab.RowList;
        pmUserChatContent = tab.Rows;
        pmUserPrefab = tab.RowTemplate;
        chat_PrivateManager = tab.Room;
        chat_window = tab.RoomParts.Messages;
        UnreadIcon_in = tab.UnreadIn;
        tab.Room.mainPrivateChat = this;
        tab.Room.pmUserChatContent = tab.Rows;
        tab.Room.pmUserPrefab = tab.RowTemplate;
        tab.RoomParts.Remove.OnClick.AddListener(RemovePrivateChat);
        tab.RoomParts.Trade.OnClick.AddListener(OpenTradeWindow);
        UpdateUnread();
    }

    protected override void OnStart() => SetupChat();

    protected override void OnDisabled()
    {
        if (Online_LoadData.isLoadData && pmUserRef != null) Detach();
        isSetup = false;
        StopAllRoutines();
        removing = null;
    }

    protected override void OnDestroyed()
    {
        if (pmUserRef != null) Detach();
    }

    // ---- set-up and the listeners ----

    /// <summary>Listens to the player's conversations and reads them once; then counts the badges.</summary>
    public void SetupChat()
    {
        if (Online_LoadData.isLoadData && !isSetup)
        {
            privateChatList.Clear();
            ReloadRows();
            if (pmUserRef != null) Detach();
            pmUserRef = null;
            if (Online_LoadData.userRef is { } user)
            {
                pmUserRef = user.Child(DatabasePaths.PrivateChats);
                pmUserRef.ChildAdded += HandlePMChatChildAdded;
                pmUserRef.ChildChanged += HandlePMUserChange;
                pmUserRef.ChildRemoved += HandlePMUserRemoved;
            }
            isSetup = true;
            if (chat_window is { IsShown: true, Count: > 0 } shown) shown.ResetItems();
            pmUserRef?.ListenOnce(ReadOnce);
        }
        UpdateUnread();
    }

    void Detach()
    {
        pmUserRef!.ChildAdded -= HandlePMChatChildAdded;
        pmUserRef.ChildChanged -= HandlePMUserChange;
        pmUserRef.ChildRemoved -= HandlePMUserRemoved;
    }

    void ReadOnce(object? sender, DatabaseEventArgs e)
    {
        if (!Owner.IsAlive) return;
        if (e.Error != null) Log.Warning("Fail To Load");
        foreach (var child in e.Snapshot?.Children ?? []) Add(child.Key ?? "", child.GetRawJson(), fromListener: false);
        UpdateUnread();
    }

    /// <summary>An entry added: listed once (whichever of the read and the listener brings it first).</summary>
    public void HandlePMChatChildAdded(object? sender, DatabaseEventArgs e)
    {
        if (!Owner.IsAlive) return;
        if (e.Error is { } error)
        {
            Log.Warning("Error : " + error.Message);
            return;
        }
        if (e.Snapshot is not { } snapshot) return;
        Add(snapshot.Key ?? "", snapshot.GetRawJson(), fromListener: true);
        if (chat_PrivateManager is { isCreateNewRoom: true } room)
        {
            Log.Info("---------------------------------------------Start Load Private ChatData in 1");
            room.RestartHistoryLoad();
        }
        SortList();
        chat_PrivateManager?.UpdateLeftUserUI();
        UpdateUnread();
    }

    void Add(string key, string? json, bool fromListener)
    {
        if (PrivateChatData.ReadListEntry(key, json) is not { } entry) return;
        if (Find(entry.userID, entry.server) >= 0)
        {
            if (fromListener) Log.Info("มีอยู่ใน List แล้ว");
            return;
        }
        if (!fromListener) Log.Info("ไม่อยู่ใน List สร้าง pmUserPrefab ใหม่เข้าไปใน List");
        privateChatList.Add(entry);
        ReloadRows();
    }

    /// <summary>An entry changed: the listed one takes the new room, time, trade and read state (its name and
    /// whether it shows stay as listed). The open conversation, while the rows show, stays read.</summary>
    public void HandlePMUserChange(object? sender, DatabaseEventArgs e)
    {
        Log.Info("HandlePMUserChange");
        if (!Owner.IsAlive || e.Error != null || e.Snapshot is not { } snapshot) return;
        if (PrivateChatData.ReadListEntry(snapshot.Key ?? "", snapshot.GetRawJson()) is { } changed && Find(changed.userID, changed.server) is var i and >= 0)
        {
            var entry = privateChatList[i];
            entry.tradeMsg1 = changed.tradeMsg1;
            entry.lastTime = changed.lastTime;
            entry.tradeMsg2 = changed.tradeMsg2;
            entry.tradeStage = changed.tradeStage;
            entry.readed = changed.readed;
            if (DataPath.IsValidKey(changed.chatID)) entry.chatID = changed.chatID;
            if (pmUserChatContent is { ActiveInHierarchy: true } && IsSelected(entry) && !entry.readed) MarkRead(entry);
        }
        SortList();
        chat_PrivateManager?.UpdateLeftUserUI();
        UpdateUnread();
    }

    /// <summary>An entry removed: its row and entry leave, and the room view opens what remains.</summary>
    public void HandlePMUserRemoved(object? sender, DatabaseEventArgs e)
    {
        Log.Info("Remove Private Chat");
        if (!Owner.IsAlive) return;
        if (e.Error is { } error)
        {
            Log.Warning("Error : " + error.Message);
            return;
        }
        if (e.Snapshot is { } snapshot && PrivateChatKeys.TrySplit(snapshot.Key, out var server, out var uid) && Find(uid, server) is var i and >= 0)
        {
            privateChatList.RemoveAt(i);
            ReloadRows();
        }
        SortList();
        chat_PrivateManager?.CreatePMUserList();
        UpdateUnread();
    }

    // ---- order, selection and badges ----

    /// <summary>Orders the entries by last activity (equal times keep their order) and finds the selected
    /// partner again; when the partner is no longer listed, nothing is selected.</summary>
    public void SortList()
    {
        var sorted = privateChatList.OrderBy(e => e.lastTime).ToList();
        privateChatList.Clear();
        privateChatList.AddRange(sorted);
        selectedChatIndex = Find(selectedChatUserId, selectedChatUserServer);
    }

    /// <summary>Counts the unread conversations and the waiting trades (one of each counts twice) into both badges.</summary>
    public void UpdateUnread()
    {
        var count = privateChatList.Count(e => !e.readed) + privateChatList.Count(e => e.HasPendingTrade);
        if (UnreadIcon_out == null && LobbyHud.Find(UnreadOutPath) is { } outside) UnreadIcon_out = outside.GetParts<UnreadBadgeParts>();
        foreach (var badge in new[] { UnreadIcon_in, UnreadIcon_out })
        {
            if (badge == null || !badge.Badge.IsAlive) continue;
            badge.Badge.SetActive(count >= 1);
            badge.Count.Content = count.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The position of the partner (uid, server) in the list, or -1.</summary>
    public int Find(string uid, int server) => uid.Length == 0 ? -1 : privateChatList.FindIndex(e => e.userID == uid && e.server == server);

    public bool IsSelected(PrivateChatData entry) => entry.userID == selectedChatUserId && entry.server == selectedChatUserServer;

    /// <summary>The selected partner's entry, or null.</summary>
    public PrivateChatData? Selected => Find(selectedChatUserId, selectedChatUserServer) is var i and >= 0 ? privateChatList[i] : null;

    /// <summary>Selects partner (uid, server), as a profile or a row does.</summary>
    public void Select(string uid, string name, int server)
    {
        selectedChatUserId = uid;
        selectedChatUserName = name;
        selectedChatUserServer = server;
        selectedChatIndex = Find(uid, server);
    }

    /// <summary>Nothing selected.</summary>
    public void ClearSelection()
    {
        selectedChatIndex = -1;
        selectedChatUserName = selectedChatUserId = "";
        selectedChatUserServer = -1;
    }

    /// <summary>Marks an entry read, here and in the player's own record (the one key of it the game writes).</summary>
    public void MarkRead(PrivateChatData entry)
    {
        entry.readed = true;
        entry.show = true;
        if (pmUserRef == null) return;
        Online_LoadData.Observe(pmUserRef.Child(PrivateChatKeys.PartnerKey(entry.server, entry.userID)).UpdateChildren(new Dictionary<string, object?>
        {
            [PrivateChatKeys.Readed] = true,
            [PrivateChatKeys.Show] = true,
        }), DatabasePaths.PrivateChats);
    }

    // ---- rows ----

    /// <summary>The rows again for the entries as they are now (their count, and those in view filled anew),
    /// while the rows show.</summary>
    public void ReloadRows()
    {
        if (rowList is { IsAlive: true } rows && pmUserChatContent is { ActiveInHierarchy: true }) rows.ReloadData();
    }

    /// <summary>The row of entry <paramref name="index"/>, while it is in view; else null.</summary>
    public PrivateRowParts? Row(int index) =>
        rowList?.ActiveCells.FirstOrDefault(c => c.DataIndex == index)?.Owner.GetParts<PrivateRowParts>();

    /// <summary>The rows in view, with the entries they show.</summary>
    public IEnumerable<(int Index, PrivateRowParts Row)> ShownRows =>
        (rowList?.ActiveCells ?? []).Where(c => c.DataIndex >= 0 && c.DataIndex < privateChatList.Count).Select(c => (c.DataIndex, c.Owner.GetParts<PrivateRowParts>()!));

    // ---- removing and the trade ----

    /// <summary>The remove button: the selected conversation goes (the server removes the room too when the
    /// partner keeps no entry about the player).</summary>
    public void RemovePrivateChat()
    {
        if (removing != null) return;
        removing = StartRoutine(RemovePrivateChatASync());
    }

    public IEnumerator RemovePrivateChatASync()
    {
        try
        {
            if (Selected is not { } entry) yield break;
            Log.Info("เช็คฝ่ายตรงข้ามก่อนว่าลบแชทเราหรือยัง");
            // The selection goes first: the entry's removal reaches the list before the server's answer, and the
            // room view, rebuilding then, must not open the removed conversation again.
            ClearSelection();
            var call = PrivateChatCalls.RemoveConversation(Online_LoadData.Database, Online_Login.server, PrivateChatKeys.PartnerKey(entry.server, entry.userID));
            yield return Wait.For(call);
            if (!call.IsCompletedSuccessfully)
            {
                var refusal = ChatSend.Refusal(call);
                Log.Warning("The conversation was not removed: " + (call.Exception?.GetBaseException().Message ?? "cancelled"));
                Game.chat.guards.ChatGuards.Tell(refusal == ChatSend.NotSentText ? PrivateChatRemoveOperation.BusyText : refusal);
                if (selectedChatUserId.Length == 0) Select(entry.userID, entry.userName, entry.server);
                yield break;
            }
            Log.Info("ลบแชทเราออก");
            if (call.Result.RoomRemoved) Log.Info("อีกฝ่ายลบแชทเราไปแล้ว (หรือยังไม่ได้เริ่มส่งข้อความ) ให้ลบ ChatRoom ด้วยเลย");
            SortList();
            chat_PrivateManager?.UpdateLeftUserUI();
        }
        finally { removing = null; }
    }

    /// <summary>The trade button: the trade window with the selected partner (their uid).</summary>
    public void OpenTradeWindow() => PrivateTrade.Open(selectedChatUserId);
}
