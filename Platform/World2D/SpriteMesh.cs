using Platform.Rendering;

namespace Platform.World2D;

/// <summary>
/// A piece of art made to bend with a rig's bones. The engine draws it unbent, as its sprite, so a look made of
/// meshes still shows; its name says which piece it is in the log.
/// </summary>
public sealed record SpriteMesh(string Name, Sprite Sprite);
