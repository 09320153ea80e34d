namespace Platform.World2D;

/// <summary>Dynamic bodies feel gravity and forces; kinematic ones move only by the velocity they are given.</summary>
public enum RigidbodyType2D { Dynamic, Kinematic }
