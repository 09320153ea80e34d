/*
 * Turns short argument lists into the tracks, keys and events of an AnimationClip, and into the
 * parameters, conditions and transitions of a controller. Turn, Move, Stretch, Fade and Tint go
 * through Track, so calls with the same path fill different channels of one track. Nothing is kept
 * here: the clip passed in is changed in place, while the controller helpers return new objects
 * for the caller to attach.
 */
using System.Numerics;
using Platform.World2D;

namespace Game.art.painting;

/// <summary>Small builders for clips and controllers written in code: keys as (time, value) lists, positions
/// as offsets from a bone's rest position (tracks set absolute local positions).</summary>
internal static class ClipMaker
{
    /// <summary>
    /// Finds the track by exact path, or appends an empty one, so a misspelt path yields a separate
    /// track and no error.
    /// </summary>
    public static BoneTrack Track(AnimationClip clip, string path)
    {
        var track = clip.Tracks.FirstOrDefault(t => t.Path == path);
        if (track == null) clip.Tracks.Add(track = new BoneTrack { Path = path });
        return track;
    }

    /// <summary>
    /// Keys are appended in the order given, neither sorted nor replaced, so a second call for the
    /// same path adds to the first; the other key helpers do the same.
    /// </summary>
    public static void Turn(AnimationClip clip, string path, params (float Time, float Degrees)[] keys) =>
        Track(clip, path).Rotation.AddRange(keys.Select(k => new FloatKey(k.Time, k.Degrees)));

    /// <summary>
    /// Offsets are added to rest: with rest.Y 0.5, an offset of 0.1 stores 0.6, and 0 stores the
    /// rest position itself.
    /// </summary>
    public static void Move(AnimationClip clip, string path, Vector2 rest, params (float Time, float X, float Y)[] offsets) =>
        Track(clip, path).Position.AddRange(offsets.Select(k => new VectorKey(k.Time, rest.X + k.X, rest.Y + k.Y)));

    /// <summary>
    /// Factors multiply rest, so 1 keeps the rest scale and a mirrored bone stays mirrored: rest.X
    /// -1 with factor 1.2 stores -1.2.
    /// </summary>
    public static void Stretch(AnimationClip clip, string path, Vector2 rest, params (float Time, float X, float Y)[] factors) =>
        Track(clip, path).Scale.AddRange(factors.Select(k => new VectorKey(k.Time, rest.X * k.X, rest.Y * k.Y)));

    public static void Fade(AnimationClip clip, string path, params (float Time, float Alpha)[] keys) =>
        Track(clip, path).Alpha.AddRange(keys.Select(k => new FloatKey(k.Time, k.Alpha)));

    public static void Tint(AnimationClip clip, string path, params (float Time, string Color)[] keys) =>
        Track(clip, path).Color.AddRange(keys.Select(k => new ColorKey(k.Time, k.Color)));

    public static void Event(AnimationClip clip, float time, string name, string text = "", int number = 0) =>
        clip.Events.Add(new AnimationEvent { Time = time, Name = name, Text = text, Int = number });

    public static AnimationParameter Parameter(string name, AnimationParameterType type, float value = 0) =>
        new() { Name = name, Type = type, Default = value };

    public static AnimationCondition When(string parameter, AnimationConditionMode mode, float threshold = 0) =>
        new() { Parameter = parameter, Mode = mode, Threshold = threshold };

    /// <summary>
    /// Leaves the exit-time settings untouched, unlike AtEnd; the conditions are copied into the
    /// transition's own collection.
    /// </summary>
    public static AnimationTransition To(string state, float fade, params AnimationCondition[] conditions) =>
        new() { To = state, Duration = fade, Conditions = [.. conditions] };

    /// <summary>A transition taken when the state's clip has played to its end.</summary>
    public static AnimationTransition AtEnd(string state, float fade) => new() { To = state, Duration = fade, HasExitTime = true, ExitTime = 1f };
}
