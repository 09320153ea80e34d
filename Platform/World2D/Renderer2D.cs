using Platform.Rendering;

namespace Platform.World2D;

/// <summary>A behaviour that draws into the world pass (sprites, particles). The pass calls
/// <see cref="Draw"/> in sorting order for every live renderer the main camera sees.</summary>
public abstract class Renderer2D : Sortable2D
{
    internal abstract void Draw(Camera camera, DrawList list);
}
