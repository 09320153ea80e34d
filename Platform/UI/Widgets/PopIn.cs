using System.Collections;
using System.Numerics;
using Platform.Engine;
using Platform.UI.Drawing;

namespace Platform.UI.Widgets;

/// <summary>Opens a window with a short scale-and-fade each time it is shown (real time, so it plays while
/// the game is paused). It fades through the window's <see cref="CanvasGroup"/> when there is one.</summary>
public sealed class PopIn : Behaviour
{
    public float Duration { get; set; } = 0.15f;

    /// <summary>The scale the window starts from.</summary>
    public float StartScale { get; set; } = 0.9f;

    /// <summary>A window starts (true) or has ended (false) its opening, or was hidden during it; for a trace
    /// of when the screen is in place.</summary>
    public static event Action<PopIn, bool>? Playing;

    bool playing;

    protected override void OnEnabled() => StartRoutine(Play());

    protected override void OnDisabled() => Stop();

    IEnumerator Play()
    {
        var group = GetBehaviour<CanvasGroup>();
        playing = true;
        Playing?.Invoke(this, true);
        for (var t = 0f; t < Duration; t += Clock.UnscaledDeltaTime)
        {
            Show(t / Duration, group);
            yield return null;
        }
        Show(1, group);
        Stop();
    }

    void Stop()
    {
        if (!playing) return;
        playing = false;
        Playing?.Invoke(this, false);
    }

    void Show(float k, CanvasGroup? group)
    {
        var eased = 1 - (1 - k) * (1 - k);
        var s = StartScale + (1 - StartScale) * eased;
        Transform.LocalScale = new Vector3(s, s, 1);
        if (group != null) group.Alpha = eased;
    }
}
