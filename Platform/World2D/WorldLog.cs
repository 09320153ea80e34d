using Platform.Core;

namespace Platform.World2D;

/// <summary>Warnings about content (an unknown sorting layer, an event nobody handles) come every frame if
/// left alone; each distinct message is logged once per runtime.</summary>
internal static class WorldLog
{
    static readonly PerRuntime<HashSet<string>> given = new(() => []);

    public static void WarnOnce(string message)
    {
        if (given.Value.Add(message)) Log.Warning(message);
    }
}
