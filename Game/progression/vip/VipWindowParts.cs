using Platform.Engine;
using Platform.UI.Widgets;
using Platform.World2D;

namespace Game.progression.vip;

/// <summary>
/// What <see cref="VIP_windowLayout"/> made for the VIP window: the frame, the level title, the progress (the
/// level, the value and goal, the bar, the next tier), the ten tier tabs and the ten tiers' bonus panels, the
/// gift panel (the list of gift cells with its pop-in motion, the claimed stamp, the claim button) and the text
/// of the level-up banner.
/// </summary>
public sealed record VipWindowParts(
    UiWindowParts Frame,
    Text LevelTitle,
    Text Level,
    Text Value,
    Image Bar,
    Text Next,
    IReadOnlyList<VipTierParts> Tiers,
    IReadOnlyList<SceneObject> Bonuses,
    SceneObject GiftList,
    Animator GiftListMotion,
    SceneObject Stamp,
    Button Claim,
    Text LevelUpText);
