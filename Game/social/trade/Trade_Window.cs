using System.Collections;
using System.Globalization;
using System.Text.RegularExpressions;
using Game.chat.privatechat;
using Game.items;
using Game.items.server;
using Game.player;
using Game.shell.audio;
using Game.shell.data;
using Game.shell.language;
using Game.shell.signin;
using Platform.Cloud.Database;
using Platform.Core;
using Platform.Engine;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.social.trade;

/// <summary>
/// The trade window over the chat window: the player's offer row, the partner's offer row and a working copy
/// of the bag to drag items from, with the controls of the trade's stage. Drags change only the working copy
/// and the offer row; every move is the database server's (<see cref="TradeOperations"/>), which takes the
/// offered pieces out of the stored bag or puts pieces into it and answers with the bag slots it wrote, which
/// the game takes over while its own bag writes wait. The own record of the trade is watched, so the
/// partner's moves show as notices and redraws. A move refused because the stages moved on waits a moment
/// and says "Have Some Error!!"; the redraw then shows the real stage.
/// </summary>
public sealed partial class Trade_Window : Behaviour
{
    public const string HaveSomeError = TradeOperations.HaveSomeErrorText;
    public const string CanceledText = "The offer was canceled";
    public const string RejectedText = "The offer was rejected";
    /// <summary>The partner's name followed by " offer to exchange", "{0}" standing for the name in every language.</summary>
    public const string OfferNotice = "{0} offer to exchange";
    /// <summary>The partner's name followed by " was cancel offer".</summary>
    public const string CancelNotice = "{0} was cancel offer";
    /// <summary>"Need ", the count and " Free Slots", the count at "{0}".</summary>
    public const string NeedSlotsKey = "Need {0} Free Slots";
    public const string WaitingText = "Waiting";
    public const string WaitingForConfirmText = "Waiting For Confirm";
    public const string CompleteText = "Complete";
    public const string NoAnswerText = "The server did not answer. Please try again.";
    public const string DataNotLoadedText = "Your data has not loaded yet.";

    /// <summary>The log line of every redraw, followed by the stage drawn.</summary>
    public const string DrawnLine = "Trade window drawn at stage ";

    /// <summary>The log line of the refusal panel, followed by why.</summary>
    public const string RefusedLine = "Trade window refused: ";

    /// <summary>The log line of every text the message panel shows, followed by the text.</summary>
    public const string SaysLine = "Trade window says: ";

    /// <summary>Seconds a refused move waits before it says so, as the stages' re-read always did.</summary>
    public const float ErrorWait = 3;

    public const int PanelMain = 0, PanelLoading = 1, PanelBusy = 2, PanelMessage = 3, PanelRefusal = 6;

    public static Trade_Window? instance;

    // ---- the protocol ----
    public bool isOpening;
    public string userID = "";
    public DatabaseReference? targetUserRef;
    public DatabaseReference? tradeDataRef;
    public PrivateChatData? pmChatData;
    public Routine? tradeCoroutine;

    // ---- the view, as the layout made it ----
    public SceneObject? window;
    public SceneObject? C1_Object;
    public SceneObject? C2_Object;
    public SceneObject? Inventory_Object;
    public SceneObject? BTN_Panal;
    public SlotObject[] slotObjectC1 = [];
    public SlotObject[] slotObjectC2 = [];
    public SlotObject[] slotObjectInventory = [];
    public Slot[] slotInventory = [];
    public TradeWindowParts? parts;

    /// <summary>A move has been sent and its answer has not come: a second press is refused.</summary>
    public bool IsMoving { get; private set; }

    /// <summary>How a trade reaches the server; tests put a connection that loses answers in its place.</summary>
    internal static Func<DatabaseClient, string, string, string, IReadOnlyList<TradeOfferSlot?>?, Task<TradeAnswer>> Call = TradeCalls.MoveAsync;

    protected override void OnStart()
    {
        if (instance != null && instance != this) SceneObject.Destroy(instance);
        instance = this;
        PrivateTrade.OpenWindow = OpenWindow;
    }

    protected override void OnDestroyed()
    {
        Detach();
        StopAllRoutines();
        if (instance == this) instance = null;
        if (PrivateTrade.OpenWindow == OpenWindow) PrivateTrade.OpenWindow = null;
    }

    // ---- opening ----

    /// <summary>Opens the trade with the partner of uid <paramref name="id"/>, on the player's own server.</summary>
    public void OpenWindow(string id)
    {
        if (window == null || parts == null) return;
        window.SetActive(true);
        AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.GeneralButton, 1);
        StopAllRoutines();
        IsMoving = false;
        // The previous partner's record must not make a notice for this one.
        pmChatData = null;
        targetUserRef = Online_LoadData.Database.Reference(DatabasePaths.User(Online_Login.server, id));
        ShowAlone(PanelLoading);
        isOpening = true;
        tradeCoroutine = StartRoutine(OpenCheck(id));
    }

    IEnumerator OpenCheck(string id)
    {
        if (!Online_LoadData.isLoadData)
        {
            Refuse(DataNotLoadedText);
            yield break;
        }
        var call = TradeCalls.OpenAsync(Online_LoadData.Database, Online_Login.server, id);
        var until = Clock.UnscaledTime + AnswerWait;
        yield return Wait.Until(() => call.IsCompleted || Clock.UnscaledTime >= until);
        if (!call.IsCompleted)
        {
            Log.Warning("DATABASE ERROR!!!");
            Refuse(NoAnswerText);
            yield break;
        }
        if (!call.IsCompletedSuccessfully)
        {
            Log.Warning("Load Data Fail");
            Refuse(Refusal(call));
            yield break;
        }
        userID = id;
        Detach();
        tradeDataRef = Online_LoadData.userRef?.Child(DatabasePaths.PrivateChats).ChildKey(id);
        if (tradeDataRef != null) tradeDataRef.ValueChanged += HandleTradeChange;
        pmChatData = Record(call.Result);
        ShowAlone(PanelMain);
        UpdateWindow();
    }

    /// <summary>The refusal panel with why.</summary>
    void Refuse(string why)
    {
        ShowAlone(PanelRefusal);
        parts!.RefusalText.Content = Said(why);
        Log.Info(RefusedLine + Log.Escape(why));
    }

    // ---- the moves ----

    public void SendOffer() => StartMove(TradeMoves.Send, PrivateChatData.none, hides: false, Offer(), endSound: Sound.Confirm, close: false);

    public void Stage2Cancel() => StartMove(TradeMoves.Withdraw, PrivateChatData.waitForAccept, hides: false, null, Sound.Button, close: false, popUp: 4);

    public void Stage3Cancel() => StartMove(TradeMoves.Reject, PrivateChatData.haveOffer, hides: false, null, Sound.Button, close: true, popUp: 5);

    public void Stage3Accept() => StartMove(TradeMoves.Counter, PrivateChatData.haveOffer, hides: false, Offer(), Sound.Confirm, close: false);

    public void Stage4Cancel() => StartMove(TradeMoves.WithdrawCounter, PrivateChatData.waitForComfirm, hides: true, null, Sound.Button, close: true);

    public void Stage5Cancel() => StartMove(TradeMoves.Decline, PrivateChatData.isAccept, hides: true, null, Sound.Button, close: true);

    public void Stage5Accept() => StartMove(TradeMoves.Confirm, PrivateChatData.isAccept, hides: true, null, Sound.Button, close: true);

    public void Stage6Accept() => StartMove(TradeMoves.Collect, PrivateChatData.isComplete, hides: true, null, Sound.Button, close: true);

    /// <summary>The pieces the partner's backing out left in flight come home; the server makes it happen once.</summary>
    public void GetItemBackAndGotoNoneStage() => StartMove(TradeMoves.TakeBack, PrivateChatData.isCancle, hides: true, null, Sound.Button, close: false);

    /// <summary>Dismisses the message (or the busy overlay of a move that does not end): the window shows the record again.</summary>
    public void isCancleLoad()
    {
        if (tradeCoroutine != null && !IsMoving) StopRoutine(tradeCoroutine);
        tradeCoroutine = null;
        for (var i = 1; i < parts!.Panels.Count; i++) parts.Panels[i].SetActive(false);
        UpdateWindow();
    }

    enum Sound { Button, Confirm }

    void StartMove(string move, string needs, bool hides, IReadOnlyList<TradeOfferSlot?>? offer, Sound endSound, bool close, int popUp = -1)
    {
        if (parts == null || IsMoving) return;
        if (popUp >= 0) parts.Panels[popUp].SetActive(false);
        if (hides) HidePopUps();
        parts.Panels[PanelBusy].SetActive(true);
        tradeCoroutine = StartRoutine(MoveRoutine(move, needs, hides, offer, endSound, close));
    }

    IEnumerator MoveRoutine(string move, string needs, bool hides, IReadOnlyList<TradeOfferSlot?>? offer, Sound endSound, bool close)
    {
        // The game's own bag writes end first, and wait while the server changes the stored bag.
        yield return Wait.Until(() => !RecordChange.IsPending);
        if (pmChatData?.tradeStage != needs)
        {
            yield return Wait.Seconds(ErrorWait);
            Message(HaveSomeError, hides);
            yield break;
        }
        if (offer is { Count: 0 })
        {
            Message(TradeOperations.EmptyOfferText, hides);
            yield break;
        }
        IsMoving = true;
        var hold = RecordChange.Hold();
        Task<TradeAnswer> call;
        try
        {
            call = Call(Online_LoadData.Database, Online_Login.server, userID, move, offer);
            var until = Clock.UnscaledTime + AnswerWait;
            while (!call.IsCompleted && Clock.UnscaledTime < until) yield return null;
            if (call.IsCompletedSuccessfully) StoredBagAnswer.Adopt(call.Result.Slots);
        }
        finally
        {
            hold.Dispose();
            IsMoving = false;
        }
        if (!call.IsCompleted)
        {
            Log.Warning("DATABASE ERROR!!!");
            Message(NoAnswerText, hides);
            yield break;
        }
        if (!call.IsCompletedSuccessfully)
        {
            var why = Refusal(call);
            if (why == HaveSomeError) yield return Wait.Seconds(ErrorWait);
            Message(why, hides);
            if (NeedSlots().IsMatch(why)) AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.NotGoldEnough, 1);
            yield break;
        }
        InventoryWindow.inventoryWindow?.UpdateSlot();
        pmChatData = Record(call.Result, pmChatData);
        parts!.Panels[PanelBusy].SetActive(false);
        AudioManager.PlaySFX(endSound == Sound.Confirm ? AudioManager.instance?.auditoClipUI.Comfirm : AudioManager.instance?.auditoClipUI.GeneralButton, 1);
        if (close) CloseWindow();
        else UpdateWindow();
    }

    /// <summary>The message panel with a text; the busy overlay goes, and the pop-ups too when the move hides them.</summary>
    void Message(string text, bool hides)
    {
        parts!.Panels[PanelBusy].SetActive(false);
        if (hides) HidePopUps();
        parts.Panels[PanelMessage].SetActive(true);
        parts.MessageText.Content = Said(text);
        Log.Info(SaysLine + Log.Escape(text));
    }

    void HidePopUps()
    {
        for (var i = 4; i <= 9; i++) parts!.Panels[i].SetActive(false);
    }

    /// <summary>
    /// The offer as the server takes it: each filled place of the own row with the bag slot its pieces came
    /// from (a working-copy slot that now holds fewer of that item, or none), the count and the item string the
    /// game sees there. Places whose source cannot be told apart are left out, and the server checks the rest.
    /// </summary>
    public List<TradeOfferSlot?> Offer()
    {
        var taken = new Dictionary<int, int>();
        var offer = new List<TradeOfferSlot?>();
        for (var p = 0; p < slotObjectC1.Length && p < TradeOffer.Places; p++)
        {
            if (slotObjectC1[p].slot?.itemData is not { } piece)
            {
                offer.Add(null);
                continue;
            }
            TradeOfferSlot? place = null;
            var bag = CharacterInventory.inventorySlot;
            for (var i = 0; i < bag.Count && i < slotInventory.Length && place == null; i++)
            {
                if (bag[i].itemData is not { } held || !SameItem(held, piece) || taken.ContainsKey(i)) continue;
                var left = slotInventory[i].itemData is { } copy && SameItem(copy, piece) ? copy.count : 0;
                if (held.count - left < piece.count) continue;
                taken[i] = piece.count;
                place = new TradeOfferSlot(i, piece.count, held.ItemToString());
            }
            if (place == null) Log.Warning($"Trade: the offered {piece.itemCode} comes from no bag slot that holds it; it stays out of the offer.");
            offer.Add(place);
        }
        while (offer.Count > 0 && offer[^1] == null) offer.RemoveAt(offer.Count - 1);
        return offer;
    }

    static bool SameItem(ItemData a, ItemData b) =>
        CharacterInventory.PlacedCopy(a, 1).ItemToString() == CharacterInventory.PlacedCopy(b, 1).ItemToString();

    // ---- the record ----

    /// <summary>The own record changed: the partner's back-out and offer come as a notice, every other change redraws.</summary>
    public void HandleTradeChange(object? sender, DatabaseEventArgs args)
    {
        if (window == null || parts == null) return;
        if (args.Error != null)
        {
            Log.Error(args.Error.Message);
            return;
        }
        var fresh = PrivateChatData.Read(userID, args.Snapshot?.GetRawJson() ?? "{}") ?? new PrivateChatData();
        var old = pmChatData ?? fresh;
        // A record the partner's first move makes may come before its name does: the name stays the one known.
        if (fresh.userName.Length == 0) fresh.userName = old.userName;
        var notice = Notice(old, fresh);
        pmChatData = fresh;
        if (notice != null)
        {
            parts.Panels[PanelMessage].SetActive(true);
            parts.MessageText.Content = notice;
            Log.Info(SaysLine + Log.Escape(notice));
        }
        else if (!IsMoving) UpdateWindow();
    }

    /// <summary>The notice a change of stage gives, or none.</summary>
    public static string? Notice(PrivateChatData old, PrivateChatData fresh) => (old.tradeStage, fresh.tradeStage) switch
    {
        var (o, n) when o == PrivateChatData.haveOffer && n == PrivateChatData.none => L.T(CanceledText),
        var (o, n) when o == PrivateChatData.none && n == PrivateChatData.haveOffer => Named(OfferNotice, old.userName),
        var (o, n) when o == PrivateChatData.waitForAccept && n == PrivateChatData.isCancle => Named(CancelNotice, old.userName),
        var (o, n) when o == PrivateChatData.waitForComfirm && n == PrivateChatData.isCancle => L.T(RejectedText),
        var (o, n) when o == PrivateChatData.isAccept && n == PrivateChatData.isCancle => Named(CancelNotice, old.userName),
        _ => null,
    };

    static string Named(string key, string name) => string.Format(CultureInfo.InvariantCulture, L.T(key), name);

    /// <summary>A message or refusal in the player's language; the free-slot count keeps its number.</summary>
    public static string Said(string text)
    {
        var need = NeedSlots().Match(text);
        return need.Success ? string.Format(CultureInfo.InvariantCulture, L.T(NeedSlotsKey), need.Groups[1].Value) : L.T(text);
    }

    [GeneratedRegex(@"^Need (\d+) Free Slots$")]
    private static partial Regex NeedSlots();

    static PrivateChatData Record(TradeAnswer answer, PrivateChatData? basis = null)
    {
        var record = basis ?? new PrivateChatData();
        record.tradeStage = answer.Stage;
        record.tradeMsg1 = answer.TradeMsg1;
        record.tradeMsg2 = answer.TradeMsg2;
        record.userName = answer.UserName;
        return record;
    }

    void Detach()
    {
        if (tradeDataRef != null) tradeDataRef.ValueChanged -= HandleTradeChange;
        tradeDataRef = null;
    }

    // ---- the view ----

    /// <summary>Redraws everything from the record: the partner's name, the stage's layout and both rows over the bag's copy.</summary>
    public void UpdateWindow()
    {
        if (window == null || parts == null || pmChatData == null) return;
        parts.PartnerName.Content = pmChatData.userName;
        if (TradeStageLayout.For(pmChatData.tradeStage) is { } layout) layout.Apply(this, parts);
        SetupItemSlot();
        Log.Info(DrawnLine + Log.Escape(pmChatData.tradeStage) + ".");
    }

    /// <summary>Rebuilds the working copy of the bag and both offer rows from the record.</summary>
    public void SetupItemSlot()
    {
        var bag = CharacterInventory.inventorySlot;
        slotInventory = new Slot[bag.Count];
        for (var i = 0; i < bag.Count; i++)
        {
            var copy = bag[i].CopySlot();
            copy.slotType = SlotType.TradeInventory;
            copy.isLock = bag[i].isLock;
            slotInventory[i] = copy;
            if (i < slotObjectInventory.Length)
            {
                copy.slotObject = slotObjectInventory[i];
                slotObjectInventory[i].slot = copy;
                slotObjectInventory[i].UpdateSlotObject();
            }
            else copy.slotObject = null;
        }
        Fill(slotObjectC1, pmChatData?.tradeMsg1, SlotType.TradeC1);
        Fill(slotObjectC2, pmChatData?.tradeMsg2, SlotType.TradeC1);
        var stage = pmChatData?.tradeStage;
        if (stage == PrivateChatData.none) parts!.Send.Interactable = false;
        if (stage == PrivateChatData.haveOffer) parts!.Counter.Interactable = false;
    }

    static void Fill(SlotObject[] row, string? text, string slotType)
    {
        var places = TradeOffer.Read(text);
        for (var i = 0; i < row.Length; i++)
        {
            var slot = row[i].slot ??= new Slot(i, slotType) { slotObject = row[i] };
            slot.itemData = i < places.Length && places[i].Length > 0 ? ItemPoolManager.instance?.GetItemByString(places[i]) : null;
            row[i].UpdateSlotObject();
        }
    }

    /// <summary>After a drop: redraws the copy and the rows, and lets the send or counter-offer button go when the own row holds an item.</summary>
    public void UpdateItemSlot()
    {
        foreach (var view in slotObjectInventory) view.UpdateSlotObject();
        var has = false;
        for (var i = 0; i < slotObjectC1.Length; i++)
        {
            slotObjectC1[i].UpdateSlotObject();
            if (i < slotObjectC2.Length) slotObjectC2[i].UpdateSlotObject();
            has |= slotObjectC1[i].slot?.itemData != null;
        }
        var stage = pmChatData?.tradeStage;
        if (stage == PrivateChatData.none) parts!.Send.Interactable = has;
        if (stage == PrivateChatData.haveOffer) parts!.Counter.Interactable = has;
    }

    /// <summary>Closes the window; what was dragged and not sent never reached the bag. A move already sent still lands.</summary>
    public void CloseWindow()
    {
        AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.CloseWindow, 1);
        window?.SetActive(false);
        if (!IsMoving) StopAllRoutines();
        isOpening = false;
        // The listener stays on the record: a partner's move still updates what the window will show.
    }

    public void Stage2CancelWindowOpen() => parts?.Panels[4].SetActive(true);
    public void Stage2CancelWindowClose() => parts?.Panels[4].SetActive(false);
    public void Stage3CancelWindowOpen() => parts?.Panels[5].SetActive(true);
    public void Stage3CancelWindowClose() => parts?.Panels[5].SetActive(false);
    public void Stage4CancelWindowOpen() => parts?.Panels[7].SetActive(true);
    public void Stage4CancelWindowClose() => parts?.Panels[7].SetActive(false);
    public void Stage5CancelWindowOpen() => parts?.Panels[8].SetActive(true);
    public void Stage5CancelWindowClose() => parts?.Panels[8].SetActive(false);
    public void Stage5AcceptlWindowOpen() => parts?.Panels[9].SetActive(true);
    public void Stage5AcceptWindowClose() => parts?.Panels[9].SetActive(false);

    void ShowAlone(int panel)
    {
        for (var i = 0; i < parts!.Panels.Count; i++) parts.Panels[i].SetActive(i == panel);
    }

    static float AnswerWait => Math.Max(1, Settings.GetInt("trade.answer_wait_seconds", 20));

    static string Refusal(Task task) =>
        task.Exception?.GetBaseException() is DatabaseException { IsServerAnswer: true } refused ? refused.Message : NoAnswerText;
}
