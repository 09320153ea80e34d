using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.guild.window;

/// <summary>
/// What the guild window's layout made for it: the two sides (the join list and the my-guild page with its
/// loading sign), the join list's recycling list and the founding panel, the tab bar and the four tabs, the
/// confirmation panels, the way into the guild room and the upgrade's effect.
/// </summary>
public sealed record GuildWindowParts(
    SceneObject JoinPage,
    SceneObject MyGuildPage,
    SceneObject Loading,
    RecyclingList Scroller,
    Button OpenCreate,
    GuildCreateParts Create,
    GuildTabParts Tabs,
    GuildInfoParts Info,
    GuildMembersParts Members,
    GuildManageParts Manage,
    GuildLogsParts Logs,
    GuildConfirmParts Kick,
    GuildJobParts Job,
    GuildConfirmParts LeaveMember,
    GuildLeaveMasterParts LeaveMaster,
    Button EnterGuild,
    SceneObject UpgradeEffect);
