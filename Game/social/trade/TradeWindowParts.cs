using Platform.Engine;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.social.trade;

/// <summary>
/// What the trade window's layout made: the ten panels in order (main, loading, busy, message, the pop-ups of
/// withdraw and reject, refusal, and the pop-ups of withdrawing the counter-offer, declining and confirming),
/// the parts of the main panel that the stages move, show and label, and the buttons a stage enables.
/// </summary>
public sealed record TradeWindowParts(
    IReadOnlyList<SceneObject> Panels,
    RectTransform OfferBox,
    SceneObject OfferBoxMark,
    RectTransform Bag,
    SceneObject BagCover,
    RectTransform Buttons,
    IReadOnlyList<SceneObject> Groups,
    SceneObject OwnWaiting,
    Text OwnWaitingText,
    SceneObject PartnerWaiting,
    SceneObject PartnerWaitingLabel,
    Text PartnerWaitingText,
    SceneObject PartnerCancelled,
    Text PartnerName,
    Text MessageText,
    Text RefusalText,
    Button Send,
    Button Counter,
    Button Close);
