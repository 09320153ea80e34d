using System.Collections;
using Game.chat.guards;
using Game.chat.messages;
using Game.chat.pickers;
using Game.items;
using Game.shell.language;
using Game.shell.signin;
using Game.shell.ui;
using Platform.Core;
using Platform.Engine;
using Platform.UI.TextInput;
using Platform.UI.Widgets;

namespace Game.chat.sending;

/// <summary>
/// What every chat sender does, whichever channel it sends to: the three kinds of send (the typed text, a
/// shared item, an emoji) with the guards in their order, each refusal with its text in the message box, and
/// the item and emoji pickers. The game's guards run first and keep the field as they say (a bad word or a
/// closing tag empties it, the wait keeps it); then the server checks the message again and writes it, and
/// only a message it took empties the field: one it refused, or could not be asked about, keeps the typed
/// text and says why. Each sender keeps its own spam counters, so spam in one channel blocks no other.
/// </summary>
public abstract class ChatSender : Behaviour
{
    public const int PickerSlots = 60;

    public bool isSetup;
    public InputField? text;
    public SceneObject? inventoryWindow;
    public SlotObject?[] inventorySlot = new SlotObject?[PickerSlots];
    public BanBadWord banWord = BanBadWord.Shared;
    public SceneObject? emojiiWindow;

    /// <summary>The pickers as the layout made them (their buttons and slot views).</summary>
    public ChatPickers? pickers;

    /// <summary>The spam window and the wait of this sender.</summary>
    public readonly ChatSpamGuard spam = new();

    /// <summary>A send waits for the server's answer; the next one waits for it.</summary>
    public bool IsSending { get; private set; }

    /// <summary>The sender is switched off: a send it waited for no longer holds the next one back (its routine
    /// stopped with the sender, and the server's answer goes unheard).</summary>
    protected void StopSending() => IsSending = false;

    /// <summary>The channel this sender writes to now (<see cref="ChatSend.Public"/> or <see cref="ChatSend.Guild"/>
    /// and its target), or null while it has none.</summary>
    protected abstract (string Channel, string Target)? Destination { get; }

    /// <summary>The clock of the guards: real seconds since the start, running while the game is paused.</summary>
    protected static double Now => Clock.RealtimeSinceStartup;

    // ---- sends ----

    /// <summary>The send button: the typed text, through every guard.</summary>
    public void SendMessage()
    {
        if (text == null || IsSending) return;
        var typed = text.Text;
        if (ChatGuards.ContentRefusal(typed, banWord.badWord) is { } refused)
        {
            Warn(refused);
            // A bad word or a closing tag empties the field; a text too long stays to be shortened.
            if (refused != ChatGuards.TooLongText) text.Text = "";
            return;
        }
        if (!Counted()) return;
        if (!Online_LoadData.isLoadData)
        {
            Log.Warning(ChatGuards.NotLoadedLog);
            text.Text = "";
            return;
        }
        if (typed.Length == 0)
        {
            text.Text = "";
            return;
        }
        Send(ChatData.Text, typed, clearsField: true);
    }

    /// <summary>Shares an item of the bag (a tap in the item picker); the item stays in the bag.</summary>
    public void SendItem(ItemData? item)
    {
        if (item == null || IsSending || !Counted()) return;
        if (!Online_LoadData.isLoadData)
        {
            Log.Warning(ChatGuards.NotLoadedLog);
            return;
        }
        Send(ChatData.Item, item.ItemToString(), clearsField: false);
    }

    /// <summary>Shows the emoji picker, each button sending its emoji, or hides it.</summary>
    public void OpenPickEmojii()
    {
        if (emojiiWindow == null) return;
        if (emojiiWindow.ActiveSelf)
        {
            emojiiWindow.SetActive(false);
            return;
        }
        emojiiWindow.SetActive(true);
        var buttons = pickers?.EmojiButtons ?? [];
        for (var i = 0; i < buttons.Count; i++)
        {
            var index = i;
            buttons[i].OnClick.RemoveAllListeners();
            buttons[i].OnClick.AddListener(() => SendEmojii(index));
        }
    }

    /// <summary>Sends emoji <paramref name="index"/>; a refusal of the wait or the spam window leaves the picker open.</summary>
    public void SendEmojii(int index)
    {
        if (IsSending || !Counted()) return;
        if (Online_LoadData.isLoadData) Send(ChatData.Emoji, index.ToString(System.Globalization.CultureInfo.InvariantCulture), clearsField: false);
        else Log.Warning(ChatGuards.NotLoadedLog);
        emojiiWindow?.SetActive(false);
    }

    /// <summary>The wait and the spam window: false (with the refusal shown) when this send may not go. A
    /// spam refusal also empties the field; the wait keeps it.</summary>
    bool Counted()
    {
        if (spam.Count(Now) is not { } refused) return true;
        Warn(refused);
        if (refused == ChatGuards.SpamText && text != null) text.Text = "";
        return false;
    }

    /// <summary>What the player is told when this sender has nowhere to send to now.</summary>
    protected virtual string NoDestinationText => ChatSend.NotSentText;

    void Send(int type, string msg, bool clearsField)
    {
        if (Destination is not { } to)
        {
            Warn(NoDestinationText);
            return;
        }
        StartRoutine(Sending(to.Channel, to.Target, type, msg, clearsField));
    }

    IEnumerator Sending(string channel, string target, int type, string msg, bool clearsField)
    {
        IsSending = true;
        Task<ChatSendAnswer> call;
        try { call = ChatSend.Call(Online_LoadData.Database, Online_Login.server, channel, target, type, msg); }
        catch (ArgumentException e)
        {
            call = Task.FromException<ChatSendAnswer>(e);
        }
        yield return Wait.For(call);
        IsSending = false;
        if (call.IsCompletedSuccessfully)
        {
            Log.Info($"Chat: a message of kind {type} went to the {channel} channel.");
            if (clearsField && text != null && text.Text == msg) text.Text = "";
            yield break;
        }
        var refusal = ChatSend.Refusal(call);
        if (refusal == ChatSend.NotSentText) Log.Warning($"A chat message was not sent: {call.Exception?.GetBaseException().Message}");
        Warn(refusal);
    }

    static void Warn(string refusal) => ChatGuards.Tell(refusal);

    // ---- the item picker ----

    /// <summary>Shows the item picker over the bag's items, or hides it.</summary>
    public void OpenPickItem() => pickers?.ToggleItems(inventorySlot);

    /// <summary>Binds the picker's views to the bag's slots, both ways, view k to bag place k.</summary>
    public void SetupInventory() => pickers?.BindBag(inventorySlot);

    /// <summary>Hides both pickers.</summary>
    protected void HidePickers()
    {
        inventoryWindow?.SetActive(false);
        emojiiWindow?.SetActive(false);
    }

    // ---- shared items from the picker ----

    /// <summary>
    /// A tap on an item of a chat's item picker: every chat sender that shows now shares the item and hides
    /// its item picker (public, then the private room, then guild), and so do the direct messages while they show.
    /// </summary>
    public static void ShareFromPicker(ItemData item)
    {
        // The picker hides under the finger, which then lifts on nothing: its tooltip closes here.
        ItemDetailsWindow.instance?.CloseItemDetail();
        foreach (var sender in SceneObject.FindBehaviours<ChatSender>().OrderBy(s => s.ShareOrder))
        {
            if (!sender.IsActiveAndEnabled) continue;
            sender.SendItem(item);
            sender.inventoryWindow?.SetActive(false);
        }
        if (Game.chat.privatechat.Chat_PrivateManager.instance is { IsActiveAndEnabled: true } direct)
        {
            direct.SendItem(item);
            direct.inventoryWindow?.SetActive(false);
        }
    }

    /// <summary>The order in which senders take a shared item.</summary>
    protected abstract int ShareOrder { get; }
}
