using System.Numerics;
using Game.chat.privatechat;
using Game.shell.language;
using Platform.UI.Layout;

namespace Game.social.trade;

/// <summary>
/// How the trade window looks at each stage: whether the partner's row and the bag show, where the offer box,
/// the bag and the buttons sit (three layouts: before an offer reaches the player, with an offer to answer,
/// and the later stages without the bag), which button group shows, the overlays over both rows and the bag,
/// and whether the own row takes drags. The places are shares of the main panel's body, so the window fits any
/// screen. A stage outside the table changes none of it.
/// </summary>
public sealed record TradeStageLayout(
    bool Partner, bool Bag, bool Mark, UiBox Box, UiBox? BagAt, UiBox Buttons, int Group,
    string? OwnLabel, bool OwnOverlay, bool PartnerOverlay, string? PartnerLabel, bool PartnerLabelShown, bool Cancelled, bool Cover, bool Drag)
{
    /// <summary>Before an offer reaches the player: the own row high on the left, the buttons under it (over the
    /// hidden partner's row), the bag on the right.</summary>
    public static readonly UiBox BoxAlone = Share(0, 0.28f, 0.58f, 1), ButtonsUnderOne = Share(0.04f, 0.5f, 0.54f, 0.62f);

    /// <summary>With an offer to answer: both rows on the left, a little lower, the buttons at the foot.</summary>
    public static readonly UiBox BoxWithOffer = Share(0, 0.15f, 0.58f, 0.97f), ButtonsUnderTwo = Share(0.04f, 0, 0.54f, 0.12f);

    /// <summary>The bag's column beside the rows.</summary>
    public static readonly UiBox BagBeside = Share(0.6f, 0, 1, 1);

    /// <summary>The later stages, without the bag: both rows in the middle, the buttons under them.</summary>
    public static readonly UiBox BoxCentred = Share(0.2f, 0.15f, 0.8f, 0.97f), ButtonsCentred = Share(0.25f, 0, 0.75f, 0.12f);

    /// <summary>A place by its shares of the body: left, bottom, right, top.</summary>
    static UiBox Share(float left, float bottom, float right, float top) => new(new Vector2(left, bottom), new Vector2(right, top), Vector2.Zero, Vector2.Zero);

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
        Box.Apply(parts.OfferBox);
        if (BagAt is { } at) at.Apply(parts.Bag);
        Buttons.Apply(parts.Buttons);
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
