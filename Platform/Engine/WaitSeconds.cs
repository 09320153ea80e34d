namespace Platform.Engine;

/// <summary>A wait of game or real seconds; made by <see cref="Wait.Seconds"/> and <see cref="Wait.RealSeconds"/>.</summary>
public sealed class WaitSeconds
{
    internal WaitSeconds(float seconds, bool real)
    {
        Seconds = seconds;
        Real = real;
    }

    public float Seconds { get; }

    public bool Real { get; }
}
