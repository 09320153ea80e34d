using Platform.Engine;

namespace Game.shell.ui;

/// <summary>Turns its object steadily, in real time, so a busy overlay shows life even while the game is paused.</summary>
public class Spinner : Behaviour
{
    /// <summary>Degrees a second, clockwise.</summary>
    public float speed = 270f;

    protected override void OnUpdate() => Transform.LocalRotation -= speed * Clock.UnscaledDeltaTime;
}
