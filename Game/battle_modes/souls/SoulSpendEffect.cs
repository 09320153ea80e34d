using System.Numerics;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.battle_modes.souls;

/// <summary>The burst over the soul window's picture when a soul is spent: a ring that grows and fades in half
/// a second, started again from the beginning by every spend.</summary>
public class SoulSpendEffect : Behaviour
{
    public const float Seconds = 0.5f;

    public Image? ring;
    float time = Seconds;

    /// <summary>Restarts the burst from its first frame.</summary>
    public void Play()
    {
        time = 0;
        ring?.Owner.SetActive(true);
        Show();
    }

    protected override void OnUpdate()
    {
        if (time >= Seconds) return;
        time += Clock.UnscaledDeltaTime;
        Show();
        if (time >= Seconds) ring?.Owner.SetActive(false);
    }

    void Show()
    {
        if (ring == null) return;
        var t = Math.Clamp(time / Seconds, 0, 1);
        ring.Transform.LocalScale = new Vector3(0.6f + 0.8f * t, 0.6f + 0.8f * t, 1);
        ring.Color = ring.Color with { A = 1 - t };
    }
}
