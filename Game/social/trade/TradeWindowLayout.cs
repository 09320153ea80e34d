using Game.items;
using Game.shell.language;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.social.trade;

/// <summary>
/// Builds the trade window over the chat window: a root whose ten children are its panels in order (the main
/// panel; the loading panel, the busy overlay and the message panel; the pop-ups confirming a withdrawal and a
/// rejection; the refusal panel; the pop-ups confirming the counter-offer's withdrawal, a decline and a
/// confirmation). The main panel holds the offer box (the own row "C1" over the partner's row "C2", each with
/// its "Waiting" overlay, and a mark between them), the bag ("Inventory_Slot", one view per bag slot, with its
/// cover) and the button panel "BTN_Panal" with a group per stage. The three blocks the stages move take the
/// places of <see cref="TradeStageLayout"/>, the rest rows and columns inside them. The window's behaviour sits on a holder that stays
/// active, so its listener runs while the window is closed.
/// </summary>
public static class TradeWindowLayout
{
    public const string ObjectName = "Trade";

    const float Gap = 12;
    const float Cell = 64;

    public static Trade_Window Build(SceneObject parent)
    {
        var holder = UiFactory.Element(ObjectName, parent);
        holder.Stretch();
        var window = holder.Owner.AddBehaviour<Trade_Window>();
        var root = UiFactory.Element("Trade_Window", holder.Owner);
        root.Stretch();
        window.window = root.Owner;

        // 0: the main panel.
        var main = UiFactory.Window(root.Owner, "Main", L.T("Trade"), UiBox.Whole.Centered(0.94f, 0.92f));
        L.Translated(main.Title, "Trade");
        main.Close.OnClick.AddListener(window.CloseWindow);
        var body = main.Content.Owner;

        var box = UiFactory.Element("OfferBox", body);
        TradeStageLayout.BoxAlone.Apply(box);
        var (ownPlace, markPlace, partnerPlace) = Three(UiBox.Whole.Rows(Gap, 5, 1, 5));
        var c1 = Row(box.Owner, "C1", ownPlace, "Your Offer", out var ownSlots, out var ownWaiting, out var ownLabel, out _, out _, out _, out _);
        var mark = UiFactory.Image(box.Owner, "Swap", UiTheme.RoundButtonSprite(ButtonStyle.Gold));
        mark.RaycastTarget = false;
        markPlace.Apply(mark.RectTransform);
        var c2 = Row(box.Owner, "C2", partnerPlace, "", out var partnerSlots, out var partnerWaiting, out _, out var partnerLabelHolder, out var partnerLabel, out var cancelled, out var partnerName);

        var bag = UiFactory.Element("Inventory_Slot", body);
        TradeStageLayout.BagBeside.Apply(bag);
        var bagViews = InventoryWindowLayout.BagGrid(bag.Owner, CharacterInventory.BagSize, SlotWindowType.None, Cell);
        var cover = Overlay(bag.Owner, "Waiting", 0.45f);

        var buttons = UiFactory.Element("BTN_Panal", body);
        TradeStageLayout.ButtonsUnderOne.Apply(buttons);
        var send = Action(buttons.Owner, "Send", ButtonStyle.Green, window.SendOffer);
        var counter = Action(buttons.Owner, "Counter Offer", ButtonStyle.Green, window.Stage3Accept);
        SceneObject[] groups =
        [
            Group(buttons.Owner, "none", send),
            Group(buttons.Owner, "waitAccept", Action(buttons.Owner, "Cancel Offer", ButtonStyle.Red, window.Stage2CancelWindowOpen)),
            Group(buttons.Owner, "offer", counter, Action(buttons.Owner, "Reject", ButtonStyle.Red, window.Stage3CancelWindowOpen)),
            Group(buttons.Owner, "waitComfirm", Action(buttons.Owner, "Cancel Offer", ButtonStyle.Red, window.Stage4CancelWindowOpen)),
            Group(buttons.Owner, "accept", Action(buttons.Owner, "Confirm", ButtonStyle.Green, window.Stage5AcceptlWindowOpen), Action(buttons.Owner, "Decline", ButtonStyle.Red, window.Stage5CancelWindowOpen)),
            Group(buttons.Owner, "complete", Action(buttons.Owner, "Collect", ButtonStyle.Gold, window.Stage6Accept)),
            Group(buttons.Owner, "cancle", Action(buttons.Owner, "Take Back", ButtonStyle.Gold, window.GetItemBackAndGotoNoneStage)),
        ];

        // 1 to 9: the panels over it.
        var loading = Dialog(root.Owner, "Loading", "Loading...", out _);
        Footer(loading, Action(loading.Dialog, "Close", ButtonStyle.Red, window.CloseWindow));
        var busy = Overlay(root.Owner, "Busy", 0.35f);
        var busyText = L.Translated(UiFactory.Label(busy, "Text", "", UiTheme.TitleSize, UiTheme.TextLight, Alignment.Center), "Please wait...");
        busyText.RectTransform.Stretch();
        var message = Dialog(root.Owner, "Message", "", out var messageText);
        Footer(message, Action(message.Dialog, "OK", ButtonStyle.Green, window.isCancleLoad));
        var withdraw = PopUp(root.Owner, "Stage2Cancel", "Withdraw your offer?", window.Stage2Cancel, window.Stage2CancelWindowClose);
        var reject = PopUp(root.Owner, "Stage3Cancel", "Reject this offer?", window.Stage3Cancel, window.Stage3CancelWindowClose);
        var refusal = Dialog(root.Owner, "Refusal", "", out var refusalText);
        Footer(refusal, Action(refusal.Dialog, "Close", ButtonStyle.Red, window.CloseWindow));
        var withdrawCounter = PopUp(root.Owner, "Stage4Cancel", "Withdraw your offer?", window.Stage4Cancel, window.Stage4CancelWindowClose);
        var decline = PopUp(root.Owner, "Stage5Cancel", "Decline this offer?", window.Stage5Cancel, window.Stage5CancelWindowClose);
        var confirm = PopUp(root.Owner, "Stage5Accept", "Confirm the exchange?", window.Stage5Accept, window.Stage5AcceptWindowClose);

        window.C1_Object = c1;
        window.C2_Object = c2;
        window.Inventory_Object = bag.Owner;
        window.BTN_Panal = buttons.Owner;
        window.slotObjectC1 = [.. ownSlots];
        window.slotObjectC2 = [.. partnerSlots];
        window.slotObjectInventory = [.. bagViews];
        for (var i = 0; i < TradeOffer.Places; i++)
        {
            window.slotObjectC1[i].slot = new Slot(i, SlotType.TradeC1) { slotObject = window.slotObjectC1[i] };
            window.slotObjectC2[i].slot = new Slot(i, SlotType.TradeC1) { slotObject = window.slotObjectC2[i] };
            window.slotObjectC2[i].canDrag = false;
        }
        window.parts = new TradeWindowParts(
            [main.Root, loading.Root, busy, message.Root, withdraw, reject, refusal.Root, withdrawCounter, decline, confirm],
            box, mark.Owner, bag, cover, buttons, groups, ownWaiting, ownLabel, partnerWaiting, partnerLabelHolder, partnerLabel, cancelled,
            partnerName, messageText, refusalText, send, counter, main.Close);
        root.Owner.SetActive(false);
        return window;
    }

    /// <summary>One offer row: its header, eight slot views in "Slots", and its "Waiting" overlay. The own overlay
    /// carries its text itself; the partner's holds a label whose first child is the text, then the cancelled mark.</summary>
    static SceneObject Row(SceneObject box, string name, UiBox place, string title, out List<SlotObject> slots, out SceneObject waiting,
        out Text ownLabel, out SceneObject partnerLabel, out Text partnerText, out SceneObject cancelled, out Text headerText)
    {
        var row = UiFactory.Panel(box, name, PanelStyle.Dark);
        place.Apply(row.RectTransform);
        var (headerPlace, slotsPlace) = Two(UiBox.Whole.Inset(Gap).Rows(Gap, 1, 2));
        var header = UiFactory.Element("Header", row.Owner);
        headerPlace.Apply(header);
        headerText = UiFactory.Label(header.Owner, "Text", "", UiTheme.BodySize, UiTheme.Gold, Alignment.Left);
        if (title.Length > 0) L.Translated(headerText, title);
        headerText.RectTransform.Stretch();
        headerText.RichText = false;
        var container = UiFactory.Element("Slots", row.Owner);
        slotsPlace.Apply(container);
        slots = [.. Enumerable.Range(0, TradeOffer.Places).Select(_ => SlotCellLayout.Build(container.Owner, SlotWindowType.None, Cell, withLock: false))];
        // Each cell keeps its square size in its column.
        var columns = UiBox.Whole.Columns(Gap, [.. Enumerable.Repeat(1f, TradeOffer.Places)]);
        for (var i = 0; i < slots.Count; i++) columns[i].Center((RectTransform)slots[i].Owner.Transform);

        waiting = Overlay(row.Owner, "Waiting", 0.55f);
        if (name == "C1")
        {
            ownLabel = UiFactory.Label(waiting, "Text", "", UiTheme.TitleSize, UiTheme.TextLight, Alignment.Center);
            ownLabel.RectTransform.Stretch();
            partnerLabel = ownLabel.Owner;
            partnerText = ownLabel;
            cancelled = ownLabel.Owner;
        }
        else
        {
            var labelHolder = UiFactory.Element("Label", waiting);
            labelHolder.Stretch();
            partnerText = UiFactory.Label(labelHolder.Owner, "Text", "", UiTheme.TitleSize, UiTheme.TextLight, Alignment.Center);
            partnerText.RectTransform.Stretch();
            partnerLabel = labelHolder.Owner;
            var cross = UiFactory.Image(waiting, "Cancelled", UiTheme.CrossSprite, UiTheme.Red);
            cross.RaycastTarget = false;
            UiBox.Whole.Centered(0.2f, 0.6f).Apply(cross.RectTransform);
            cancelled = cross.Owner;
            ownLabel = partnerText;
        }
        waiting.SetActive(false);
        return row.Owner;
    }

    /// <summary>A dimming cover over its parent that catches the clicks under it.</summary>
    static SceneObject Overlay(SceneObject parent, string name, float alpha)
    {
        var cover = UiFactory.Image(parent, name, null, new Color(0, 0, 0, alpha));
        cover.RectTransform.Stretch();
        cover.Owner.SetActive(false);
        return cover.Owner;
    }

    sealed record DialogParts(SceneObject Root, SceneObject Dialog, SceneObject Footer);

    /// <summary>A cover with a small dialog: its text ("Text") over a footer of buttons.</summary>
    static DialogParts Dialog(SceneObject parent, string name, string text, out Text label)
    {
        var root = Overlay(parent, name, 0.5f);
        var dialog = UiFactory.Panel(root, "Dialog", PanelStyle.Parchment);
        UiBox.Whole.Centered(0.42f, 0.34f).Apply(dialog.RectTransform);
        var (textPlace, footerPlace) = Two(UiBox.Whole.Inset(UiTheme.SafeMargin).Rows(Gap, 3, 1));
        label = UiFactory.Label(dialog.Owner, "Text", text.Length > 0 ? L.T(text) : "", UiTheme.BodySize, UiTheme.TextDark, Alignment.Center);
        if (text.Length > 0) L.Translated(label, text);
        textPlace.Apply(label.RectTransform);
        var footer = UiFactory.Element("Footer", dialog.Owner);
        footerPlace.Apply(footer);
        return new DialogParts(root, dialog.Owner, footer.Owner);
    }

    static void Footer(DialogParts dialog, params Button[] buttons)
    {
        foreach (var b in buttons) b.Owner.SetParent(dialog.Footer, false);
        UiBox.Whole.PlaceRow(Gap, [.. buttons.Select(b => b.RectTransform)]);
    }

    /// <summary>A confirmation pop-up: its question, the confirm button running the move and the close button.</summary>
    static SceneObject PopUp(SceneObject parent, string name, string question, Action confirm, Action close)
    {
        var dialog = Dialog(parent, name, question, out _);
        Footer(dialog, Action(dialog.Dialog, "Yes", ButtonStyle.Green, confirm), Action(dialog.Dialog, "No", ButtonStyle.Red, close));
        return dialog.Root;
    }

    static Button Action(SceneObject parent, string label, ButtonStyle style, Action onClick)
    {
        var button = L.Translated(UiFactory.Button(parent, label, L.T(label), style), label);
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A stage's group of the button panel, its buttons side by side.</summary>
    static SceneObject Group(SceneObject panel, string stage, params Button[] buttons)
    {
        var group = UiFactory.Element(stage, panel);
        group.Stretch();
        foreach (var b in buttons) b.Owner.SetParent(group.Owner, false);
        UiBox.Whole.Centered(buttons.Length == 1 ? 0.4f : 0.8f, 1).PlaceRow(2 * Gap, [.. buttons.Select(b => b.RectTransform)]);
        group.Owner.SetActive(false);
        return group.Owner;
    }

    static (UiBox, UiBox) Two(UiBox[] boxes) => (boxes[0], boxes[1]);

    static (UiBox, UiBox, UiBox) Three(UiBox[] boxes) => (boxes[0], boxes[1], boxes[2]);
}
