using Platform.Audio;

namespace Game.shell.audio;

/// <summary>The process's sound: the platform's mixer with its music, ambience and effect sources and every
/// game clip. It plays into the silent output until the window backend hands it a device.</summary>
public static class GameAudio
{
    static AudioSystem? system;

    public static AudioSystem System => system ??= Create();

    static AudioSystem Create()
    {
        var clips = GameSounds.CreateRegistry();
        ShellSounds.AddTo(clips);
        return new AudioSystem(clips);
    }
}
