using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.social.mail;

/// <summary>
/// The mailbox's detail panel: the text-only view (title and message) of a news mail without a reward, and
/// the reward view (title, message and the reward slots) of every other mail.
/// </summary>
public sealed record MailPanelParts(SceneObject Root, SceneObject TextView, Text TextTitle, Text TextMessage,
    SceneObject RewardView, Text RewardTitle, Text RewardMessage, IReadOnlyList<RewardSlotParts> Slots);
