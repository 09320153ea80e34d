using System.Numerics;
using Platform.Engine;

namespace Game.character.forge;

/// <summary>
/// The craft panel's finished state: while "isFinish" is set the result cell breathes gently, so the player
/// sees that a crafted item waits to be taken to the bag.
/// </summary>
public class FinishPulse : Behaviour
{
    /// <summary>The object that breathes (the result cell's holder).</summary>
    public SceneObject? target;

    bool finished;
    float time;

    public bool IsFinished => finished;

    public void SetBool(string name, bool value)
    {
        if (name != CraftWindow.FinishFlag) return;
        finished = value;
        time = 0;
        if (!value && target != null) target.Transform.LocalScale = Vector3.One;
    }

    protected override void OnUpdate()
    {
        if (!finished || target == null) return;
        time += Clock.UnscaledDeltaTime;
        var s = 1f + 0.05f * MathF.Sin(time * 4f);
        target.Transform.LocalScale = new Vector3(s, s, 1);
    }
}
