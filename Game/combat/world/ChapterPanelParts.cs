using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.combat.world;

/// <summary>One biome's panel of the chapter window and its chapter buttons, chapter c's at c (each shows its
/// number in its label).</summary>
public sealed record ChapterPanelParts(SceneObject Panel, IReadOnlyList<Button> Chapters);
