using System.Numerics;

namespace Platform.Services.Rooms;

/// <summary>The kinds of value that travel in calls and streams: plain data only, and only finite numbers.</summary>
public static class RoomValues
{
    public static object Check(object value) => Problem(value) is { } problem ? throw new ArgumentException(problem) : value;

    /// <summary>Why a value cannot be sent to other players; null when it can.</summary>
    public static string? Problem(object? value) => value switch
    {
        string or bool or int or long => null,
        float f => float.IsFinite(f) ? null : NotFinite,
        double d => double.IsFinite(d) ? null : NotFinite,
        Vector2 v => float.IsFinite(v.X) && float.IsFinite(v.Y) ? null : NotFinite,
        null => "Nothing (null) cannot be sent to other players.",
        _ => "A " + value.GetType().Name + " cannot be sent to other players; send text, numbers, bools or 2D vectors.",
    };

    const string NotFinite = "Only finite numbers can be sent to other players.";
}
