using System.Numerics;
using Platform.Rendering;

namespace Game.combat.content;

/// <summary>A spawned effect: a picture that may grow and fade, a burst of particles, a sound, and how long
/// it stays.</summary>
public sealed class EffectRecord
{
    public string name = "";
    public string sprite = "";
    public float scale = 1;
    public float endScale = 1;
    public float life = 0.4f;
    public Color tint = Color.White;
    public int order;
    public int particles;
    public Vector2 particleSpeed = new(2, 5);
    public Vector2 particleSize = new(0.08f, 0.2f);
    public Color particleColor = Color.White;
    public Color particleEndColor = Color.White.WithAlpha(0);
    public float gravity;
    public float rise;
    public string sfx = "";
}
