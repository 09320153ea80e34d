using System.Collections;
using System.Numerics;
using Platform.Engine;
using Platform.UI.Drawing;

namespace Game.character;

/// <summary>
/// A short burst on a window (a craft, a re-roll, an upgrade's success or failure): the object shows, grows
/// and fades out over <see cref="Duration"/> seconds of real time, then hides. Playing it again restarts it.
/// </summary>
public class BurstEffect : Behaviour
{
    public float Duration = 0.6f;

    Routine? playing;

    public bool IsPlaying => playing is { IsRunning: true };

    public void Play()
    {
        if (playing != null) StopRoutine(playing);
        Owner.SetActive(true);
        playing = StartRoutine(Run());
    }

    IEnumerator Run()
    {
        var group = GetBehaviour<CanvasGroup>();
        for (var t = 0f; t < Duration; t += Clock.UnscaledDeltaTime)
        {
            var k = t / Duration;
            var s = 0.6f + 0.8f * k;
            Transform.LocalScale = new Vector3(s, s, 1);
            if (group != null) group.Alpha = 1 - k * k;
            yield return null;
        }
        Owner.SetActive(false);
    }
}
