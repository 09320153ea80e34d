using Platform.Engine;
using Platform.Rendering;

namespace Game.shell.behaviours;

/// <summary>Moves a camera back along its depth on tall screens.</summary>
public class zoom_out_by_screen_ratio : Behaviour
{
    public float aspectRatio;

    protected override void OnStart()
    {
        aspectRatio = Screen.Height / (float)Screen.Width * -5f;
        Transform.Translate(new System.Numerics.Vector3(0, 0, aspectRatio));
    }
}
