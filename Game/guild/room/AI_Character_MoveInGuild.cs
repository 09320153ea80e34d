using System.Globalization;
using System.Numerics;
using Game.shell.dev;
using Platform.Core;
using Platform.Engine;
using Platform.World2D;

namespace Game.guild.room;

/// <summary>
/// Another member's figure in the guild room: it walks to the place the member last reported, faster the
/// farther it is (2, 3, 6 or 8 units a second), easing toward that speed, and stands still within half a unit.
/// Speed and easing follow the frame time, so a figure walks the same at any frame rate.
/// </summary>
public class AI_Character_MoveInGuild : Behaviour
{
    public const float StandWithin = 0.5f;
    public const string StoodLine = "Guild room: a member's figure walked to x=";

    /// <summary>The share of the gap to the top speed closed per sixtieth of a second.</summary>
    const float Easing = 0.1f;

    public Animator? animate;
    public Vector2 targetPosition;
    public float maxSpeed = 3;
    public float speed;
    bool walking;

    protected override void OnStart() => animate ??= GetBehaviourInChildren<Animator>();

    protected override void OnUpdate() => Step(Clock.DeltaTime);

    /// <summary>One frame of the walk, <paramref name="dt"/> seconds long.</summary>
    public void Step(float dt)
    {
        var at = new Vector2(Transform.Position.X, Transform.Position.Y);
        var d = Vector2.Distance(at, targetPosition);
        if (d <= StandWithin)
        {
            animate?.SetFloat("MoveSpeed", 0);
            if (walking && InputTrace.IsOn) Log.Info(StoodLine + at.X.ToString("F1", CultureInfo.InvariantCulture) + ".");
            walking = false;
            return;
        }
        walking = true;
        // The figure is drawn facing left; a target to its right turns it round (mirrored).
        if (Owner.ChildCount > 0)
        {
            var figure = Owner.GetChild(0).Transform;
            var scale = figure.LocalScale;
            figure.LocalScale = scale with { X = at.X - targetPosition.X >= 0 ? MathF.Abs(scale.X) : -MathF.Abs(scale.X) };
        }
        if (d < 1) maxSpeed = 2;
        else if (d < 2) maxSpeed = 3;
        else if (d < 5) maxSpeed = 6;
        else if (d > 5) maxSpeed = 8;
        speed += (maxSpeed - speed) * (1 - MathF.Pow(1 - Easing, dt * 60));
        var step = speed * dt;
        var next = step >= d ? targetPosition : at + (targetPosition - at) / d * step;
        Transform.Position = new Vector3(next, 0);
        animate?.SetFloat("MoveSpeed", 1);
    }
}
