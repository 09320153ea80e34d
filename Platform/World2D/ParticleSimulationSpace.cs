namespace Platform.World2D;

/// <summary>Local: particles move with the system's object; World: once emitted they stay where they fly.</summary>
public enum ParticleSimulationSpace { Local, World }
