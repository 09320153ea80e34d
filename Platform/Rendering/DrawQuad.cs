namespace Platform.Rendering;

/// <summary>
/// One textured quad of a frame, corners in drawing order (top-left, top-right, bottom-right, bottom-left
/// for a plain rectangle; any four points for rotated, filled or triangle shapes). <see cref="Clip"/> is the
/// index of the clip rectangle in the frame's list, or -1.
/// </summary>
public readonly record struct DrawQuad(Texture Texture, DrawVertex A, DrawVertex B, DrawVertex C, DrawVertex D, int Clip = -1);
