using Game.chat.guildchat;
using Game.chat.privatechat;
using Game.chat.publicchat;
using Game.chat.rows;
using Platform.Engine;
using Platform.UI.TextInput;
using Platform.UI.Widgets;

namespace Game.chat.window;

/// <summary>
/// What the chat window's layout made: the three tab toggles (public, private, guild) with their pages, the
/// two message lists, the region list and dropdown, the senders with their inputs and buttons, and the private
/// tab's own parts (the conversation list, the open room and the direct messages).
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
    Button Close,
    PrivateTabParts Private);
