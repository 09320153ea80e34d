using Game.items;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.chat.pickers;

/// <summary>
/// The item and emoji pickers of one chat sender, as their layout made them: the item picker's panel with its
/// slot views (one a bag place, marked as chat item views, so a tap shares the item), and the emoji picker's
/// panel with its 25 buttons, button i standing for emoji i.
/// </summary>
public sealed record ChatPickers(SceneObject ItemPanel, IReadOnlyList<SlotObject> ItemViews, SceneObject EmojiPanel, IReadOnlyList<Button> EmojiButtons);
