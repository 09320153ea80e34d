namespace Platform.Text;

/// <summary>
/// An inline picture from a sprite tag. It stands in the visible text as one object-replacement character
/// at <see cref="CharIndex"/>. Either <see cref="Name"/> is set (name form) or <see cref="Index"/> is (index form).
/// </summary>
public readonly record struct InlineSprite(int CharIndex, string? Name, int Index);
