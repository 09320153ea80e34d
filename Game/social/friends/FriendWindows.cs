using System.Collections;
using System.Globalization;
using Game.character.profile;
using Game.combat.map;
using Game.items;
using Game.lobby;
using Game.player;
using Game.progression.tutorial;
using Game.shell.audio;
using Game.shell.data;
using Game.shell.language;
using Game.shell.signin;
using Game.shell.ui;
using Platform.Cloud.Database;
using Platform.Core;
using Platform.Engine;
using Platform.Services;
using Platform.UI.TextInput;
using Platform.UI.Widgets;

namespace Game.social.friends;

/// <summary>
/// The friends window of the lobby: the player's friends and the requests made to the player, each list
/// rebuilt from its node at every change, with the lobby's badge and the two tabs' badges. From it the
/// player asks another player by id, accepts or declines a request, sends each friend the day's energy point
/// and collects the ones received. What passes between the two players (a request, a friendship, its end, a
/// gift) is the server's to write; declining and collecting are the player's own writes. The profile window
/// calls <see cref="AddFriend"/> and <see cref="RemoveFriend"/> and reads <see cref="friendList"/>.
/// </summary>
public class FriendWindows : WindowsBase
{
    public const string MainAlertPath = LobbyHud.CanvasName + "/" + LobbyHud.PanelName + "/" + LobbyHud.RightGroup + "/btn friends/Alert_2";
    public const string ButtonPath = LobbyHud.CanvasName + "/" + LobbyHud.PanelName + "/" + LobbyHud.RightGroup + "/btn friends";

    public const string AlreadyFriendsText = "You are already friends";
    public const string NoUserText = "This user does not exist";
    public const string SentText = "Your request has been sent";
    public const string UnfriendQuestion = "Do you want to unfriend?.";
    public const string LostConnectionText = "Lost connection from server!";
    public const string NoAnswerText = "The server cannot be reached. Try again later.";

    public static FriendWindows? instance;

    public SceneObject? window;
    public Button? tab1;
    public Button? tab2;
    public SceneObject? objTab1;
    public SceneObject? objTab2;

    /// <summary>The templates (hidden) of a friend card and of a request card; each copy holds its own <see cref="FriendCardParts"/>.</summary>
    public SceneObject? card_1;
    public SceneObject? card_2;
    public SceneObject? content1;
    public SceneObject? content2;

    public readonly List<FriendRequest> friendRequest = [];
    public readonly List<FriendData> friendList = [];

    int selectedTab;
    DatabaseReference? q_request;
    DatabaseReference? q_friend;

    public SceneObject? main_alert;
    public SceneObject? gift_alert;
    public SceneObject? request_alert;
    public InputField? uid_input;

    /// <summary>The player's own id, for other players to type.</summary>
    public Text? ownIdText;

    readonly List<FriendCardParts> cards = [];

    protected override void OnCreate()
    {
        instance = this;
        main_alert ??= LobbyHud.Find(MainAlertPath);
        window?.SetActive(false);
        if (!Online_LoadData.isLoadData || Online_LoadData.friendList is not { } friends) return;
        friendRequest.Clear();
        q_request = friends.Child(FriendKeys.Request);
        q_request.ValueChanged += Request_ValueChangedHandler;
        friendList.Clear();
        q_friend = friends.Child(FriendKeys.List);
        q_friend.ValueChanged += Friend_ValueChangedHandler;
    }

    protected override void OnDisabled() => Detach();

    protected override void OnDestroyed()
    {
        Detach();
        if (ReferenceEquals(instance, this)) instance = null;
    }

    void Detach()
    {
        if (q_request != null) q_request.ValueChanged -= Request_ValueChangedHandler;
        if (q_friend != null) q_friend.ValueChanged -= Friend_ValueChangedHandler;
        q_request = q_friend = null;
    }

    // ---- the lists ----

    /// <summary>A list's listener ended with an error: the connection was lost, unless the player signed out, which
    /// ends every listener of theirs on the way to the login (nothing to tell then).</summary>
    void ListenerEnded()
    {
        if (ServiceRegistry.SignIn.Uid == null)
        {
            Detach();
            return;
        }
        Warning_Window.ShowWarning(L.T(LostConnectionText), WarningAction.Logout, null, L.T("Close"));
    }

    /// <summary>Rebuilds the requests from the node: each child keyed by the requester's server and uid; a key of another form is removed.</summary>
    public void Request_ValueChangedHandler(object? sender, DatabaseEventArgs args)
    {
        if (args.Snapshot is not { } node)
        {
            ListenerEnded();
            return;
        }
        friendRequest.Clear();
        foreach (var child in node.Children)
        {
            if (Split(child.Key) is not var (server, uid))
            {
                Log.Warning($"A friend request under {LogText.Quote(child.Key ?? "")} names no player; it is removed.");
                q_request?.Child(child.Key!).Remove();
                continue;
            }
            var request = friendRequest.Find(r => r.userId == uid) ?? Add(friendRequest, new FriendRequest { userId = uid });
            request.userName = child.Child(FriendKeys.UserName).AsString() ?? "";
            request.level = child.Child(FriendKeys.Level).AsInt();
            // The key says who asked; the server writes it, and a request is answered by it.
            request.server = server;
        }
        Changed(1);
    }

    /// <summary>Rebuilds the friends from the node; an entry without a name, or under a key that names no player, is passed over.</summary>
    public void Friend_ValueChangedHandler(object? sender, DatabaseEventArgs args)
    {
        if (args.Snapshot is not { } node)
        {
            ListenerEnded();
            return;
        }
        friendList.Clear();
        foreach (var child in node.Children)
        {
            if (!child.HasChild(FriendKeys.UserName)) continue;
            if (Split(child.Key) is not var (server, uid))
            {
                Log.Warning($"A friend entry under {LogText.Quote(child.Key ?? "")} names no player; it is passed over.");
                continue;
            }
            var friend = friendList.Find(f => f.userId == uid) ?? Add(friendList, new FriendData { userId = uid });
            friend.userName = child.Child(FriendKeys.UserName).AsString() ?? "";
            friend.level = child.Child(FriendKeys.Level).AsInt();
            friend.isGet = child.Child(FriendKeys.IsGet).AsBool();
            friend.isSend = child.Child(FriendKeys.IsSend).AsBool();
            friend.server = server;
        }
        Changed(0);
    }

    static T Add<T>(List<T> list, T entry)
    {
        list.Add(entry);
        return entry;
    }

    /// <summary>The server number and uid of another player's key; null for a key of another form.</summary>
    static (int Server, string Uid)? Split(string? key)
    {
        var parts = (key ?? "").Split(',');
        return parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var server) && parts[1].Length > 0
            ? (server, parts[1]) : null;
    }

    /// <summary>The badges follow the lists, and the open page is drawn again so that its cards show the lists as they stand.</summary>
    void Changed(int page)
    {
        UpdateAlert();
        if (window is { ActiveSelf: true } && selectedTab == page) UpdateWindow(page);
    }

    /// <summary>A gift waits while a friend's "isGet" is set; the lobby's badge shows while a request or a gift waits.</summary>
    public void UpdateAlert()
    {
        var gift = friendList.Exists(f => f.isGet);
        var request = friendRequest.Count > 0;
        main_alert?.SetActive(request || gift);
        gift_alert?.SetActive(gift);
        request_alert?.SetActive(request);
    }

    // ---- opening, pages ----

    public void OpenWindow()
    {
        if (window == null || T_Static.LocksOut() || isOpen) return;
        RegisterOpen(window);
        AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.GeneralButton, 1);
        if (ownIdText != null) ownIdText.Content = L.T("Your ID") + ": " + (ServiceRegistry.SignIn.Uid ?? "");
        UpdateWindow(0);
    }

    public override void CloseWindow()
    {
        CloseWindowObjects();
        AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.GeneralButton, 1);
        if (CameraFollow.instance is { } camera && PlayerStatus.instance?.combat?.Owner is { } hero) camera.focus_target = hero;
        window?.SetActive(false);
    }

    /// <summary>Draws a page: 0 the friends, 1 the requests, each list from its last entry to its first.</summary>
    public void UpdateWindow(int index)
    {
        selectedTab = index;
        if (tab1 != null) tab1.Interactable = index != 0;
        if (tab2 != null) tab2.Interactable = index != 1;
        objTab1?.SetActive(index == 0);
        objTab2?.SetActive(index == 1);
        foreach (var card in cards)
        {
            card.Root.SetActive(false);
            SceneObject.Destroy(card.Root);
        }
        cards.Clear();
        if (index == 0 && content1 != null && card_1 != null)
            for (var i = friendList.Count - 1; i >= 0; i--)
            {
                var f = friendList[i];
                var card = Card(card_1, content1, i, f.userName, f.level, 0);
                if (f.isGet)
                {
                    EnableButton(card.Second);
                    card.Second.OnClick.AddListener(() => StartRoutine(GetEnegry(card.Root)));
                }
                else DisableButton(card.Second);
                if (f.isSend) DisableButton(card.First);
                else
                {
                    EnableButton(card.First);
                    card.First.OnClick.AddListener(() => StartRoutine(SendEnegry(card.Root)));
                }
            }
        else if (index == 1 && content2 != null && card_2 != null)
            for (var i = friendRequest.Count - 1; i >= 0; i--)
            {
                var r = friendRequest[i];
                var card = Card(card_2, content2, i, r.userName, r.level, 1);
                card.First.OnClick.AddListener(() => StartRoutine(Accept(card.Root)));
                card.Second.OnClick.AddListener(() => StartRoutine(Decline(card.Root)));
            }
    }

    FriendCardParts Card(SceneObject template, SceneObject content, int index, string name, int level, int dataType)
    {
        var copy = SceneObject.Instantiate(template, content);
        copy.SetActive(true);
        var card = copy.GetParts<FriendCardParts>()!;
        card.Name.Content = name;
        card.Level.Content = "Lv." + level.ToString(CultureInfo.InvariantCulture);
        card.Index.index = index;
        card.Profile.OnClick.AddListener(() => OpenProfile(card.Root, dataType));
        cards.Add(card);
        return card;
    }

    FriendCardParts? CardOf(SceneObject t) => cards.Find(c => ReferenceEquals(c.Root, t));

    /// <summary>The card's entry: a friend (<paramref name="dataType"/> 0) or a request (1); its profile opens when its server is known.</summary>
    public void OpenProfile(SceneObject t, int dataType)
    {
        if (CardOf(t)?.Index.index is not { } i) return;
        var (id, server) = dataType == 0
            ? (i < friendList.Count ? (friendList[i].userId, friendList[i].server) : ("", -1))
            : (i < friendRequest.Count ? (friendRequest[i].userId, friendRequest[i].server) : ("", -1));
        if (server != -1 && ProfileWindow.instance is { IsAlive: true } profile) profile.OpenWindow(id, server);
    }

    public static void DisableButton(Button btn) => btn.Interactable = false;

    public static void EnableButton(Button btn) => btn.Interactable = true;

    // ---- asking ----

    /// <summary>Sends a friend request to the player of that uid on that game server (the profile's button); nothing for the player's own uid.</summary>
    public void AddFriend(string userID, int server)
    {
        if (userID.Length == 0 || userID == OwnUid) return;
        StartRoutine(Ask(server.ToString(CultureInfo.InvariantCulture), userID, clearInput: false));
    }

    /// <summary>The button beside the id field.</summary>
    public void AddFriendByID() => StartRoutine(AddFriend2());

    /// <summary>Asks the player whose uid is typed, on the player's own server.</summary>
    public IEnumerator AddFriend2()
    {
        var id = (uid_input?.Text ?? "").Trim();
        if (id.Length == 0 || id == OwnUid) yield break;
        if (friendList.Exists(f => f.userId == id))
        {
            Tell(AlreadyFriendsText);
            ClearInput();
            yield break;
        }
        // A uid is one database key: anything else names no user, and never reaches a path.
        if (!DataPath.IsValidKey(id))
        {
            Tell(NoUserText);
            ClearInput();
            yield break;
        }
        yield return Ask(Online_Login.server, id, clearInput: true);
    }

    /// <summary>The request goes to the server, which writes it with the player's name and level; the answer is shown.</summary>
    IEnumerator Ask(string server, string uid, bool clearInput)
    {
        var call = FriendCalls.RequestAsync(Online_LoadData.Database, Online_Login.server, server, uid);
        yield return Wait.For(call);
        if (call.IsCompletedSuccessfully)
        {
            Tell(SentText);
            if (clearInput) ClearInput();
            yield break;
        }
        if (Refusal(call) is { } refusal)
        {
            Tell(refusal);
            if (clearInput && refusal is FriendOperations.NoUserText or FriendOperations.AlreadyFriendsText) ClearInput();
            yield break;
        }
        // No answer: the typed id stays for another try.
        Tell(NoAnswerText);
    }

    // ---- the card buttons ----

    public IEnumerator Accept(SceneObject t)
    {
        if (CardOf(t)?.Index.index is not { } i || i >= friendRequest.Count) yield break;
        var r = friendRequest[i];
        Loading_Window.OpenWindow(L.T("Loading"));
        var call = FriendCalls.AcceptAsync(Online_LoadData.Database, Online_Login.server, Key(r.server, r.userId));
        yield return Wait.For(call);
        if (!Answered(call)) yield break;
        Loading_Window.CloseWindow();
        friendRequest.Remove(r);
        UpdateWindow(1);
        UpdateAlert();
    }

    /// <summary>Declining is the player's own write: the request made to the player is removed; the requester's node is not touched.</summary>
    public IEnumerator Decline(SceneObject t)
    {
        if (CardOf(t)?.Index.index is not { } i || i >= friendRequest.Count) yield break;
        var r = friendRequest[i];
        Loading_Window.OpenWindow(L.T("Loading"));
        if (q_request != null)
        {
            var remove = q_request.Child(Key(r.server, r.userId)).Remove();
            yield return Wait.For(remove);
            if (!remove.IsCompletedSuccessfully)
            {
                Warning_Window.ShowWarning(L.T(LostConnectionText), WarningAction.Logout, null, L.T("Close"));
                yield break;
            }
        }
        friendRequest.Remove(r);
        Loading_Window.CloseWindow();
        UpdateWindow(1);
        UpdateAlert();
    }

    /// <summary>Asks whether to unfriend the player of that uid (the profile's button), and on yes has the server end
    /// the friendship on both sides; the routine ends once the question is answered and the answer carried out.</summary>
    public Routine RemoveFriend(string userID) => StartRoutine(Unfriend(userID));

    IEnumerator Unfriend(string userID)
    {
        Warning_Window.ShowWarning(L.T(UnfriendQuestion), WarningAction.YesNo, null, L.T("Yes"));
        yield return Wait.Until(() => Warning_Window.warning is not { } box || box.isOK != "");
        if (Warning_Window.warning?.isOK != "OK") yield break;
        if (friendList.Find(f => f.userId == userID) is not { } f) yield break;
        var call = FriendCalls.RemoveAsync(Online_LoadData.Database, Online_Login.server, Key(f.server, f.userId));
        yield return Wait.For(call);
        if (!call.IsCompletedSuccessfully)
        {
            Tell(Refusal(call) ?? NoAnswerText);
            yield break;
        }
        friendList.Remove(f);
        if (window is { ActiveSelf: true } && selectedTab == 0) UpdateWindow(0);
        UpdateAlert();
    }

    /// <summary>Today's energy point for this friend, sent by the server once a day.</summary>
    public IEnumerator SendEnegry(SceneObject t)
    {
        if (CardOf(t) is not { } card || card.Index.index >= friendList.Count) yield break;
        var f = friendList[card.Index.index];
        Loading_Window.OpenWindow(L.T("Loading"));
        var call = FriendCalls.GiftAsync(Online_LoadData.Database, Online_Login.server, Key(f.server, f.userId));
        yield return Wait.For(call);
        var sentBefore = Refusal(call) == FriendOperations.AlreadySentText;
        if (!sentBefore && !Answered(call)) yield break;
        Loading_Window.CloseWindow();
        if (sentBefore) Tell(FriendOperations.AlreadySentText);
        DisableButton(card.First);
        f.isSend = true;
    }

    /// <summary>Collecting is the player's own change: the gift's flag goes down and the energy up by one, in one write; no cap applies.</summary>
    public IEnumerator GetEnegry(SceneObject t)
    {
        if (CardOf(t) is not { } card || card.Index.index >= friendList.Count) yield break;
        var f = friendList[card.Index.index];
        Loading_Window.OpenWindow(L.T("Loading"));
        Log.Info(f.userId + " : isGet = false");
        var energy = (PlayerStatus.instance?.ENERGY ?? 0) + 1;
        var landed = (bool?)null;
        yield return Wait.Until(() => !RecordChange.IsPending);
        new RecordChange("a friend's energy gift")
            .Set(DatabasePaths.Friend + "/" + FriendKeys.List + "/" + Key(f.server, f.userId) + "/" + FriendKeys.IsGet, false)
            .Status(StatusKeys.Energy, energy)
            .Then(() =>
            {
                if (PlayerStatus.instance is not { } player) return;
                Currency_Hud.instance?.EnergyChange(energy - player.energy_p);
                player.energy_p = energy;
            })
            .Commit(ok => landed = ok);
        yield return Wait.Until(() => landed != null);
        if (landed != true)
        {
            Warning_Window.ShowWarning(L.T(LostConnectionText), WarningAction.Logout, null, L.T("Close"));
            yield break;
        }
        DisableButton(card.Second);
        f.isGet = false;
        Loading_Window.CloseWindow();
        UpdateAlert();
    }

    // ---- answers ----

    /// <summary>True when the server did it; a refusal is shown (and the overlay closed), a lost answer signs the player out.</summary>
    bool Answered(Task<FriendAnswer> call)
    {
        if (call.IsCompletedSuccessfully) return true;
        if (Refusal(call) is { } refusal)
        {
            Loading_Window.CloseWindow();
            Tell(refusal);
            return false;
        }
        Warning_Window.ShowWarning(L.T(LostConnectionText), WarningAction.Logout, null, L.T("Close"));
        return false;
    }

    static string? Refusal(Task call) => call.Exception?.GetBaseException() is DatabaseException { IsServerAnswer: true } e ? e.Message : null;

    static void Tell(string text) => Warning_Window.ShowWarning(L.T(text), WarningAction.None, null, L.T("Close"));

    void ClearInput()
    {
        if (uid_input != null) uid_input.Text = "";
    }

    static string OwnUid => ServiceRegistry.SignIn.Uid ?? "";

    static string Key(int server, string uid) => server.ToString(CultureInfo.InvariantCulture) + "," + uid;
}
