namespace Platform.World2D;

/// <summary>A force acts over the next fixed step (scaled by it); an impulse changes the velocity at once.</summary>
public enum ForceMode2D { Force, Impulse }
