using Platform.Engine;

namespace Game.battle_modes.dungeons;

/// <summary>
/// A tap stage's pause switch: each frame the engine's time scale is 0 while paused and <see cref="scale"/>
/// otherwise. Leaving the stage (its object gone) gives the next scene the normal time scale back, paused or not.
/// </summary>
public class Stone_TimeScale : Behaviour
{
    public float scale = 1;
    public bool isPause;

    protected override void OnUpdate() => Clock.TimeScale = isPause ? 0 : scale;

    public void Pause() => isPause = true;

    public void Resume() => isPause = false;

    protected override void OnDestroyed() => Clock.TimeScale = 1;
}
