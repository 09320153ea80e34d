using System.Numerics;

namespace Platform.Services.Rooms;

/// <summary>The kinds of value that travel in calls and streams: plain data only.</summary>
public static class RoomValues
{
    public static object Check(object value) => value is string or bool or int or long or float or double or Vector2
        ? value
        : throw new ArgumentException("A " + value.GetType().Name + " cannot be sent to other players; send text, numbers, bools or 2D vectors.");
}
