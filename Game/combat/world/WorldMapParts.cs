using Platform.Engine;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.combat.world;

/// <summary>What <see cref="WorldMapLayout"/> made for the world map: its three views in the window's child
/// order (the continent view, the chapter window, the entry's cost), the chapter window's title, the "you
/// here" marker, the continent's biome buttons and each biome's panel of chapter buttons (biome i's at i).</summary>
public sealed record WorldMapParts(
    IReadOnlyList<SceneObject> Views,
    Text ChapterTitle,
    RectTransform Marker,
    IReadOnlyList<BiomeButtonParts> Biomes,
    IReadOnlyList<ChapterPanelParts> ChapterPanels);
