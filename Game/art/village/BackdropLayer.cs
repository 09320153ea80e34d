namespace Game.art.village;

/// <summary>
/// One parallax layer of a backdrop: its sprite (pivot at the bottom left), how far it follows the
/// camera (0: fixed to the world, 1: moves with the camera, so it seems infinitely far), the height of its
/// bottom edge above the ground line in world units, and its width: copies placed that far apart join
/// without a seam.
/// </summary>
public readonly record struct BackdropLayer(string Key, float Parallax, float Bottom, float Width);
