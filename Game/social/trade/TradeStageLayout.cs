using System.Numerics;
using Game.chat.privatechat;
using Game.shell.language;

namespace Game.social.trade;

/// <summary>
/// How the trade window looks at each stage: whether the partner's row and the bag show, where the offer box,
/// the bag and the buttons sit (three layouts: before an offer reaches the player, with an offer to answer,
/// and the later stages without the bag), which button group shows, the overlays over both rows and the bag,
/// and whether the own row takes drags. A stage outside the table changes none of it.
/// </summary>
public sealed record TradeStageLayout(
    bool Partner, bool Bag, bool Mark, Vector2 Box, Vector2? BagAt, Vector2 Buttons, int Group,
    string? OwnLabel, bool OwnOverlay, bool PartnerOverlay, string? PartnerLabel, bool PartnerLabelShown, bool Cancelled, bool Cover, bool Drag)
{
    public static readonly Vector2 BoxAlone = new(-450, 180), BoxWithOffer = new(-450, 60), BoxCentred = new(0, 60);
    public static readonly Vector2 BagBeside = new(470, 0);
    public static readonly Vector2 ButtonsUnderOne = new(-450, -200), ButtonsUnderTwo = new(-450, -400), ButtonsCentred = new(0, -400);

    static readonly Dictionary<string, TradeStageLayout> stages = new()
    {
        [PrivateChatData.none] = new(false, true, false, BoxAlone, BagBeside, ButtonsUnderOne, 0, null, false, false, null, false, false, false, true),
        [PrivateChatData.waitForAccept] = new(false, true, false, BoxAlone, BagBeside, ButtonsUnderOne, 1, Trade_Window.WaitingText, true, true, Trade_Window.WaitingText, true, false, true, false),
        [PrivateChatData.haveOffer] = new(true, true, false, BoxWithOffer, BagBeside, ButtonsUnderTwo, 2, null, false, false, null, false, false, false, true),
        [PrivateChatData.waitForComfirm] = new(true, false, true, BoxCentred, null, ButtonsCentred, 3, "", true, true, Trade_Window.WaitingForConfirmText, true, false, true, false),
        [PrivateChatData.isAccept] = new(true, false, true, BoxCentred, null, ButtonsCentred, 4, null, false, false, Trade_Window.WaitingForConfirmText, true, false, true, false),
        [PrivateChatData.isComplete] = new(true, false, true, BoxCentred, null, ButtonsCentred, 5, Trade_Window.CompleteText, true, false, null, false, false, true, false),
        [PrivateChatData.isCancle] = new(true, false, true, BoxCentred, null, ButtonsCentred, 6, "", true, true, null, false, true, true, false),
    };

    /// <summary>The layout of a stage, or null for a value outside the table.</summary>
    public static TradeStageLayout? For(string? stage) => stage != null && stages.TryGetValue(stage, out var l) ? l : null;

    public void Apply(Trade_Window window, TradeWindowParts parts)
    {
        window.C2_Object?.SetActive(Partner);
        window.Inventory_Object?.SetActive(Bag);
        parts.OfferBoxMark.SetActive(Mark);
        parts.OfferBox.AnchoredPosition = Box;
        if (BagAt is { } at) parts.Bag.AnchoredPosition = at;
        parts.Buttons.AnchoredPosition = Buttons;
        for (var i = 0; i < parts.Groups.Count; i++) parts.Groups[i].SetActive(i == Group);
        parts.OwnWaiting.SetActive(OwnOverlay);
        // An empty label text hides the label, as a label the stage gives no text.
        parts.OwnWaitingText.Content = string.IsNullOrEmpty(OwnLabel) ? "" : L.T(OwnLabel);
        parts.OwnWaitingText.Owner.SetActive(!string.IsNullOrEmpty(OwnLabel));
        parts.PartnerWaiting.SetActive(PartnerOverlay);
        if (PartnerLabel != null) parts.PartnerWaitingText.Content = L.T(PartnerLabel);
        parts.PartnerWaitingLabel.SetActive(PartnerLabelShown);
        parts.PartnerCancelled.SetActive(Cancelled);
        parts.BagCover.SetActive(Cover);
        foreach (var view in window.slotObjectC1) view.canDrag = Drag;
        foreach (var view in window.slotObjectC2) view.canDrag = false;
    }
}
