using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.items;

/// <summary>A line of the item tooltip's lists (the template and every copy): its text and its three star marks.</summary>
public sealed record TooltipLineParts(Text Text, IReadOnlyList<SceneObject> Stars);
