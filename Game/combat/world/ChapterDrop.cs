namespace Game.combat.world;

/// <summary>An entry of a chapter's drop table as the content writes it: an item string of the catalogue,
/// its weight in the draw and how many come.</summary>
public sealed record ChapterDrop(string item, int weight, int amount);
