namespace Game.lobby.figures;

/// <summary>What a walking figure of the village holds, the template and each copy its own: its dresser (on
/// the rig, which carries the animator too) and the name over its head.</summary>
public sealed record FigureParts(CostumeManater Costume, HeadLabel Name);
