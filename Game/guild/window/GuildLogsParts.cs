using Platform.Engine;

namespace Game.guild.window;

/// <summary>The logs tab: the list's content and the line template.</summary>
public sealed record GuildLogsParts(SceneObject Page, SceneObject Root, SceneObject Card);
