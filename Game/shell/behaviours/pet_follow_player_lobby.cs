/*
 * Moves the pet along X at two rhythms that share direction and distance. OnUpdate measures the
 * gap and steps each frame, while CheckDirection, repeated from one second after start, picks the
 * direction and turns the look. Between checks the heading holds, even past the player.
 */
using System.Numerics;
using Game.player;
using Platform.Data;
using Platform.Engine;
using Platform.World2D;

namespace Game.shell.behaviours;

/// <summary>The lobby pet: walks after the player, slows down near them and idles about when close.</summary>
public class pet_follow_player_lobby : Behaviour
{
    public SceneObject? player;
    public Animator? animator;
    public CharacterStatusBase? characterStatusBase;
    public float DistanceToStopFollow = 2f;

    /// <summary>-1 left, 0 idle, 1 right.</summary>
    public int direction;

    public float TimeCheckDirection_sec = 2f;
    public float distance;
    public bool IsFlyCharacter;
    public float nearing_speed_multiplier = 1f;

    protected override void OnStart()
    {
        player = SceneObject.FindWithTag("Player");
        characterStatusBase = GetBehaviour<CharacterStatusBase>();
        InvokeRepeating(CheckDirection, 1f, TimeCheckDirection_sec);
    }

    protected override void OnUpdate()
    {
        if (player == null) return;
        distance = MathF.Abs(player.Transform.Position.X - Transform.Position.X);
        // Beyond 1 unit the pace is full; nearer, a flyer slows with the gap (0.5 gives 0.05)
        // while a walker keeps half speed.
        var multiplier = distance > 1 ? 1f : IsFlyCharacter ? distance / 10f : 0.5f;
        var speed = characterStatusBase?.GetMoveSpeed() ?? 0f;
        Transform.Translate(new Vector3(speed * multiplier * Clock.DeltaTime * direction, 0, 0));
    }

    void CheckDirection()
    {
        if (player == null) return;
        var x = Transform.Position.X;
        var px = player.Transform.Position.X;
        if (x < px) direction = 1;
        else if (x > px) direction = -1;
        // Comes after the chase choice so that, within the stop distance, a random direction
        // replaces it.
        if (distance < DistanceToStopFollow) direction = GameRandom.Shared.Range(-1, 2);
        Face();
    }

    /// <summary>The pet's look (its first child) faces the way it walks, and keeps facing while it idles.</summary>
    void Face()
    {
        if (direction == 0 || Owner.ChildCount == 0) return;
        var look = Owner.GetChild(0).Transform;
        var scale = look.LocalScale;
        // Abs drops the old sign first, so facing left twice stays left: -2 becomes 2, then -2.
        look.LocalScale = scale with { X = MathF.Abs(scale.X) * direction };
    }
}
