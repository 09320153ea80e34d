using Platform.Rendering;

namespace Game.art.figures;

/// <summary>One piece of a look: the sprite that the body-part slot <see cref="Part"/> ("Body",
/// "Weapon1", "Hat", ...) shows while the look is worn.</summary>
public readonly record struct LookPiece(string Part, Sprite Sprite);
