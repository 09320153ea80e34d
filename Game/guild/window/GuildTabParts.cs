using Platform.UI.Widgets;

namespace Game.guild.window;

/// <summary>The my-guild page's tab bar: "BTN_Info", "BTN_Member", "BTN_Manage", "BTN_Log" and "BTN_Leave".</summary>
public sealed record GuildTabParts(Button Info, Button Member, Button Manage, Button Log, Button Leave);
