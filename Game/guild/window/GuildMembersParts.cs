using Platform.Engine;

namespace Game.guild.window;

/// <summary>The members tab: the list's content and the two card templates (plain, and the leader's with the kick and position buttons).</summary>
public sealed record GuildMembersParts(SceneObject Page, SceneObject Root, SceneObject MemberCard, SceneObject LeaderCard);
