namespace Game.shell.audio;

/// <summary>Which volume a slider sets.</summary>
public enum AudioType
{
    music = 0,
    sfx = 1,
}
