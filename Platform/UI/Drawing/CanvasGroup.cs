using Platform.Engine;
using Platform.UI.Events;

namespace Platform.UI.Drawing;

/// <summary>Fades, locks or lets clicks through a whole branch of UI at once: the alphas multiply down the
/// tree, and any group below which <see cref="Interactable"/> or <see cref="BlocksRaycasts"/> is off turns
/// that off for everything under it.</summary>
public sealed class CanvasGroup : Behaviour
{
    float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set
        {
            var clamped = Math.Clamp(value, 0f, 1f);
            if (clamped == alpha) return;
            alpha = clamped;
            Canvas.LookChanged(Owner);
        }
    }

    /// <summary>Controls under the group take input only while this is on.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When off, the graphics under the group are not hit: clicks go to what lies beneath.</summary>
    public bool BlocksRaycasts
    {
        get => blocksRaycasts;
        set
        {
            if (blocksRaycasts == value) return;
            blocksRaycasts = value;
            UiRaycaster.Changed();
            // The drawing walk notes what can be hit.
            Canvas.LookChanged(Owner);
        }
    }

    bool blocksRaycasts = true;

    /// <summary>Whether every live group from this object upwards lets controls take input.</summary>
    internal static bool AllowInteraction(SceneObject start)
    {
        for (var o = start; o != null; o = o.Parent)
            foreach (var b in o.Behaviours)
                if (b is CanvasGroup g && g.IsActiveAndEnabled && !g.Interactable) return false;
        return true;
    }
}
