using System.Numerics;
using Platform.Engine;
using Platform.Services.Rooms;
using Platform.World2D;

namespace Game.lobby.village;

/// <summary>
/// A character's walking in the online village. On the local player's own copy a drag pushes it as in the
/// lobby (without the lobby's cap on one frame's movement) and each push goes to every copy of the room as
/// the call "Move"; the owner takes its push at once, the other copies take it when the call comes. A push
/// counts only from the character's owner and is never stronger than a drag across the whole screen in one
/// frame, so no player can shove another's character or fling their own. Every copy animates and turns,
/// keeps to the speed cap and stays frozen for its first second.
/// </summary>
public class CharacterDragMove_Realtime : Behaviour
{
    public const string MoveCall = "Move";

    /// <summary>The strongest push: a drag across the whole screen in one frame.</summary>
    public static float MaxForce => MathF.Abs(CharacterDragMove.ForcePerScreen);

    public Rigidbody2D? rig;
    public Animator? animate;
    public NetworkView? view;
    public float saveXPos;
    public bool isDrag;
    public float maxSpeed = 12f;
    public float timeToPhysics;

    protected override void OnCreate()
    {
        rig = GetBehaviour<Rigidbody2D>();
        view = GetBehaviour<NetworkView>();
        view?.RegisterCall(MoveCall, c => Move(c.Arguments.Count > 0 && c.Arguments[0] is Vector2 f ? f : Vector2.Zero));
    }

    protected override void OnUpdate()
    {
        if (view is { IsMine: true } && CharacterDragMove.Drag(ref isDrag, ref saveXPos, clamp: false) is { } push)
        {
            var force = Limit(push);
            rig?.AddForce(force);
            view.Call(MoveCall, RoomCallTarget.All, force);
        }
        CharacterDragMove.FollowVelocity(Owner, rig, animate);
    }

    protected override void OnLateUpdate() => CharacterDragMove.LimitBody(Owner, rig, maxSpeed, ref timeToPhysics);

    /// <summary>The remote call: a push of the owner, taken by every copy but the owner's own (which took it already).</summary>
    public void Move(Vector2 fource)
    {
        if (view is { IsMine: true }) return;
        rig?.AddForce(Limit(fource));
    }

    /// <summary>Horizontal only, and no stronger than <see cref="MaxForce"/>.</summary>
    public static Vector2 Limit(Vector2 force) =>
        float.IsFinite(force.X) ? new Vector2(Math.Clamp(force.X, -MaxForce, MaxForce), 0) : Vector2.Zero;
}
