using System.Numerics;
using Platform.Core;
using Platform.Engine;
using Platform.Rendering;

namespace Platform.World2D;

/// <summary>
/// A clip as data (JSON-able): tracks per bone path and events, over <see cref="Length"/> seconds (0 or less:
/// up to the last key or event). Numbers interpolate linearly between keys (the first and last keys hold
/// before and after them); sprites and active flags switch at their keys and are left alone before the
/// first one. A looping clip wraps; one that does not holds its last pose.
/// </summary>
public sealed class AnimationClip
{
    // A clip of no length still has to take some time, or its state would end before it began.
    const float ShortestLength = 1f / 60f;

    public string Name = "";
    public float Length;
    public bool Loop;
    public List<BoneTrack> Tracks = [];
    public List<AnimationEvent> Events = [];

    bool prepared;

    /// <summary>The length the clip plays for, in seconds.</summary>
    internal float Duration { get; private set; } = ShortestLength;

    /// <summary>Sorts keys and events by time, parses colours and settles the length; done once, when a
    /// controller that plays the clip is first used.</summary>
    internal void Prepare()
    {
        if (prepared) return;
        prepared = true;
        var last = 0f;
        foreach (var t in Tracks)
        {
            last = MathF.Max(last, SortKeys(t.Position));
            last = MathF.Max(last, SortKeys(t.Rotation));
            last = MathF.Max(last, SortKeys(t.Scale));
            last = MathF.Max(last, SortKeys(t.Color));
            last = MathF.Max(last, SortKeys(t.Alpha));
            last = MathF.Max(last, SortKeys(t.Sprite));
            last = MathF.Max(last, SortKeys(t.Active));
            foreach (var k in t.Color)
                if (!Rendering.Color.TryParseHex(k.Color, out k.Value))
                    Log.Warning($"Clip '{Name}': '{k.Color}' on '{t.Path}' is not a #RRGGBB colour; white is used.");
        }
        SortByTime(Events, e => e.Time);
        if (Events.Count > 0) last = MathF.Max(last, Events[^1].Time);
        Duration = MathF.Max(Length > 0 ? Length : last, ShortestLength);
    }

    static float SortKeys<T>(List<T> keys) where T : AnimationKey
    {
        SortByTime(keys, k => k.Time);
        return keys.Count > 0 ? keys[^1].Time : 0f;
    }

    // Stable, so that two keys at one time (an instant jump) or two events at one time keep their order.
    static void SortByTime<T>(List<T> items, Func<T, float> time)
    {
        var sorted = items.OrderBy(time).ToList();
        items.Clear();
        items.AddRange(sorted);
    }

    /// <summary>The clip's own time for a playhead that has run <paramref name="time"/> seconds.</summary>
    float LocalTime(double time)
    {
        if (!Loop) return (float)Math.Min(time, Duration);
        var t = time % Duration;
        return (float)(t < 0 ? t + Duration : t);
    }

    /// <summary>Poses the animator's bones at a playhead time. With a weight below 1 the numbers move that
    /// far from their present values towards the clip's (a cross-fade); sprites and active flags switch once
    /// the weight reaches one half.</summary>
    internal void Apply(Animator animator, double time, float weight, SpriteLibrary? sprites)
    {
        var t = LocalTime(time);
        var discrete = weight >= 0.5f;
        foreach (var track in Tracks)
        {
            var bone = animator.FindBone(track.Path);
            if (bone == null)
            {
                WorldLog.WarnOnce($"Clip '{Name}' animates '{track.Path}', which '{animator.Name}' does not have.");
                continue;
            }
            var tf = bone.Transform;
            if (SampleVector(track.Position, t) is { } position)
            {
                var p = tf.LocalPosition;
                tf.LocalPosition = new Vector3(Blend(new Vector2(p.X, p.Y), position, weight), p.Z);
            }
            if (SampleFloat(track.Rotation, t) is { } rotation)
                tf.LocalRotation = Blend(tf.LocalRotation, rotation, weight);
            if (SampleVector(track.Scale, t) is { } scale)
            {
                var s = tf.LocalScale;
                tf.LocalScale = new Vector3(Blend(new Vector2(s.X, s.Y), scale, weight), s.Z);
            }
            if (discrete && AnimationKey.Latest(track.Active, t) is { } active && bone.ActiveSelf != active.Active)
                bone.SetActive(active.Active);
            if (track.TouchesRenderer) ApplyToRenderer(track, bone, t, weight, discrete, sprites);
        }
    }

    void ApplyToRenderer(BoneTrack track, SceneObject bone, float t, float weight, bool discrete, SpriteLibrary? sprites)
    {
        if (bone.GetBehaviour<SpriteRenderer>() is not { } renderer)
        {
            WorldLog.WarnOnce($"Clip '{Name}' tints or swaps the sprite of '{track.Path}', which has no sprite renderer.");
            return;
        }
        var color = renderer.Color;
        if (AnimationKey.Find(track.Color, t, out var c0, out var c1, out var f))
        {
            var keyed = Color.Lerp(c0.Value, c1.Value, f);
            color = weight >= 1 ? keyed : Color.Lerp(color, keyed, weight);
        }
        if (SampleFloat(track.Alpha, t) is { } alpha)
            color = color.WithAlpha(Blend(color.A, alpha, weight));
        renderer.Color = color;
        if (discrete && AnimationKey.Latest(track.Sprite, t) is { } key)
        {
            if (key.Sprite.Length == 0) renderer.Sprite = null;
            else if (sprites?.Find(key.Sprite) is { } sprite) renderer.Sprite = sprite;
            else WorldLog.WarnOnce($"Clip '{Name}' shows sprite '{key.Sprite}', which the animator's sprite library does not have.");
        }
    }

    // A full weight sets the clip's value exactly, so that a pose without a fade has no rounding drift.
    static float Blend(float from, float to, float weight) => weight >= 1 ? to : from + (to - from) * weight;

    static Vector2 Blend(Vector2 from, Vector2 to, float weight) => weight >= 1 ? to : Vector2.Lerp(from, to, weight);

    static float? SampleFloat(List<FloatKey> keys, float t) =>
        AnimationKey.Find(keys, t, out var a, out var b, out var f) ? a.Value + (b.Value - a.Value) * f : null;

    static Vector2? SampleVector(List<VectorKey> keys, float t) =>
        AnimationKey.Find(keys, t, out var a, out var b, out var f) ? Vector2.Lerp(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y), f) : null;
}
