using Platform.Engine;
using Platform.World2D;

namespace Game.shell.behaviours;

/// <summary>Holds an animator on one pose of its "run" state: frame <see cref="time"/> of 30.</summary>
public class PreviewFrame : Behaviour
{
    public Animator? animator;
    public string clip = "";
    public int time;
    public bool animationMode = true;

    protected override void OnUpdate()
    {
        if (animator != null && clip.Length > 0 && animationMode) animator.Play("run", time / 30f);
    }
}
