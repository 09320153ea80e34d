using Platform.Engine;

namespace Game.shops.mall;

/// <summary>What the mall's layout made: the five tabs and pages, the parent of the built cards on each of the
/// daily, weekly and soul pages ("Scroll View/Viewport/Content", by page), and the close button.</summary>
public sealed record MallWindowParts(IReadOnlyList<MallTabParts> Tabs, IReadOnlyList<SceneObject> Pages, IReadOnlyDictionary<int, SceneObject> CardLists,
    Platform.UI.Widgets.Button Close);
