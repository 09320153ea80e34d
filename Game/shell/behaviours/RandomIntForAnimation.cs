/*
 * Draws a number from 0 to 99 on each update for the animator; separately, an animation event
 * picks which way transformToFlip faces.
 */
using Platform.Data;
using Platform.Engine;
using Platform.World2D;

namespace Game.shell.behaviours;

/// <summary>Feeds an animator a fresh random integer every frame, and mirrors a transform at random from an
/// animation event.</summary>
public class RandomIntForAnimation : Behaviour, IAnimationEventReceiver
{
    public Animator? animator;
    public string intPropertiesName = "";
    public int value;
    public Transform? transformToFlip;

    protected override void OnUpdate()
    {
        value = GameRandom.Shared.Range(0, 100);
        animator?.SetInteger(intPropertiesName, value);
    }

    public void RandomScale()
    {
        if (transformToFlip == null) return;
        var r = GameRandom.Shared.Range(-1f, 1f);
        var scale = transformToFlip.LocalScale;
        // Only the sign of X is random: Abs drops any earlier mirroring, so -2 becomes 2 or -2 and
        // the size holds.
        transformToFlip.LocalScale = scale with { X = r > 0 ? MathF.Abs(scale.X) : -MathF.Abs(scale.X) };
    }

    public bool OnAnimationEvent(AnimationEventArgs e)
    {
        // The event must carry this method's exact name, so renaming RandomScale changes which
        // event triggers it.
        if (e.Name != nameof(RandomScale)) return false;
        RandomScale();
        return true;
    }
}
