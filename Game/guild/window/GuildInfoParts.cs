using Platform.Engine;
using Platform.UI.TextInput;
using Platform.UI.Widgets;

namespace Game.guild.window;

/// <summary>The info tab: the guild's name, level, master and id, the five status values, the notice as text and as the master's field with its save button, and the check-in.</summary>
public sealed record GuildInfoParts(SceneObject Page, Text Name, Text Level, Text Master, Text Id, IReadOnlyList<Text> Status, Text Notice, InputField NoticeInput, Button NoticeSave, Button CheckIn);
