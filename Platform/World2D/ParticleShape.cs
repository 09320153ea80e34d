namespace Platform.World2D;

/// <summary>Where particles start: in a disc, flying outwards; or at the centre (spread over a base of twice
/// the radius), flying up the system's Y axis within the cone's half-angle.</summary>
public enum ParticleShape { Circle, Cone }
