namespace Platform.Engine;

/// <summary>The current runtime's clock, for game code.</summary>
public static class Clock
{
    static GameRuntime R => GameRuntime.Current;

    /// <summary>Scaled seconds of this frame (the fixed step inside fixed updates).</summary>
    public static float DeltaTime => R.DeltaTime;

    public static float UnscaledDeltaTime => R.UnscaledDeltaTime;

    /// <summary>Scaled seconds since start-up.</summary>
    public static double Time => R.Time;

    public static double UnscaledTime => R.UnscaledTime;

    public static double RealtimeSinceStartup => R.RealtimeSinceStartup;

    public static long FrameCount => R.FrameCount;

    /// <summary>0 pauses the game; the game uses 0, 1 and 1.5.</summary>
    public static float TimeScale
    {
        get => R.TimeScale;
        set => R.TimeScale = value;
    }

    public static float FixedDeltaTime
    {
        get => R.FixedDeltaTime;
        set => R.FixedDeltaTime = value;
    }

    public static int TargetFrameRate
    {
        get => R.TargetFrameRate;
        set => R.TargetFrameRate = value;
    }

    /// <summary>A loading screen is up: its frames that have a step for the next one do not wait for the beat
    /// (see <see cref="GameRuntime.LoadingScreen"/>); the next scene loaded clears it.</summary>
    public static bool LoadingScreen
    {
        get => R.LoadingScreen;
        set => R.LoadingScreen = value;
    }

    /// <summary>Draw only every n-th frame (0 or 1: every frame), to save power while nothing needs to be seen moving.</summary>
    public static int RenderFrameInterval
    {
        get => R.RenderFrameInterval;
        set => R.RenderFrameInterval = value;
    }
}
