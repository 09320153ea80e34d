using System.Numerics;
using Game.shell.dev;
using Platform.Core;
using Platform.Engine;
using Platform.World2D;

namespace Game.lobby.village;

/// <summary>
/// Keeps every copy of a character where its owner has it. The owner's pushes reach the copies as calls, but
/// a copy made later (a player who joins after the others walked) or one that missed a push would drift: the
/// owner also sends where the character stands and how fast it moves, and a copy that is off eases back to
/// it (or is put there outright when it is far off).
/// </summary>
public class NetBodyView : Behaviour, INetworkObserved
{
    /// <summary>A copy this far from its owner's place is put there at once.</summary>
    public const float SnapDistance = 2.5f;

    /// <summary>The share of the distance made up each second.</summary>
    const float Ease = 6f;

    /// <summary>What the log says, while a trace runs, when another player's figure here has come to rest.</summary>
    public const string RestLine = "Village: another player's figure came to rest.";

    /// <summary>A frame's step and a speed under which a copy counts as standing.</summary>
    const float StillStep = 0.0005f, StillSpeed = 0.01f;

    bool moving = true;

    NetworkView? view;
    Rigidbody2D? rig;
    float? targetX;

    protected override void OnCreate()
    {
        view = GetBehaviour<NetworkView>();
        rig = GetBehaviour<Rigidbody2D>();
    }

    public void SyncViewState(NetworkStream stream)
    {
        if (stream.IsWriting)
        {
            stream.SendNext(Transform.Position.X);
            stream.SendNext(rig?.Velocity.X ?? 0f);
            return;
        }
        var x = stream.ReceiveNext(float.NaN);
        var vx = stream.ReceiveNext(float.NaN);
        if (!float.IsFinite(x) || !float.IsFinite(vx)) return;
        targetX = x;
        if (rig != null) rig.Velocity = rig.Velocity with { X = Math.Clamp(vx, -20f, 20f) };
    }

    protected override void OnLateUpdate()
    {
        if (view is not { IsMine: false } || targetX is not { } x) return;
        var p = Transform.Position;
        var off = x - p.X;
        var step = MathF.Abs(off) > SnapDistance ? off : off * Math.Min(1f, Ease * Clock.DeltaTime);
        Transform.Position = p with { X = p.X + step };
        targetX = x + (rig?.Velocity.X ?? 0) * Clock.DeltaTime;
        var nowMoving = MathF.Abs(step) > StillStep || MathF.Abs(rig?.Velocity.X ?? 0) > StillSpeed;
        if (moving && !nowMoving && InputTrace.IsOn) Log.Info(RestLine);
        moving = nowMoving;
    }
}
