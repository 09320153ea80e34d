namespace Platform.Audio;

/// <summary>What a source plays: the tune, the place's background, or effects (one-shots on top of each other).</summary>
public enum AudioSourceKind { Music, Ambience, Effects }
