using System.Numerics;
using Platform.Engine;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.shell.behaviours;

/// <summary>The motion of a floating change text: it rises and fades out, then its object goes.</summary>
public class RiseAndFade : Behaviour
{
    public float seconds = 1.2f;

    /// <summary>Canvas units risen over the whole time.</summary>
    public float rise = 48f;

    float age;

    protected override void OnUpdate()
    {
        age += Clock.DeltaTime;
        var step = Clock.DeltaTime / seconds;
        if (Transform is RectTransform rt) rt.AnchoredPosition += new Vector2(0, rise * step);
        var text = GetBehaviourInChildren<Text>();
        if (text != null) text.Color = text.Color.WithAlpha(Math.Clamp(1 - age / seconds, 0, 1));
        if (age >= seconds) SceneObject.Destroy(Owner);
    }
}
