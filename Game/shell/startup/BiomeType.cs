namespace Game.shell.startup;

/// <summary>The kind of a world-map biome; for a scene transition it only picks the fade panel.</summary>
public enum BiomeType { Adventure = 0, Dungeon = 1 }
