using Game.chat.guildchat;
using Game.chat.publicchat;
using Game.chat.rows;
using Platform.Engine;
using Platform.UI.TextInput;
using Platform.UI.Widgets;

namespace Game.chat.window;

/// <summary>
/// What the chat window's layout made: the three tab toggles (public, private, guild) with their pages, the
/// two message lists, the region list and dropdown, and the senders with their inputs and buttons.
/// </summary>
public sealed record ChatWindowParts(
    IReadOnlyList<Toggle> Tabs,
    IReadOnlyList<SceneObject> Pages,
    ChatMessageList PublicList,
    ChatMessageList GuildList,
    IReadOnlyList<Button> Regions,
    Dropdown RegionDropdown,
    Chat_PublicManager PublicSender,
    Chat_GuildManager GuildSender,
    ChatInputParts PublicInput,
    ChatInputParts GuildInput,
    Button Close);
