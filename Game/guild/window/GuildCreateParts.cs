using Platform.Engine;
using Platform.UI.TextInput;
using Platform.UI.Widgets;

namespace Game.guild.window;

/// <summary>The founding panel: its three task lines, the name's field and the create and close buttons.</summary>
public sealed record GuildCreateParts(SceneObject Panel, IReadOnlyList<Text> Quests, InputField Name, Button Create, Button Close);
