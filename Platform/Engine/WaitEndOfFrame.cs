namespace Platform.Engine;

/// <summary>The end-of-frame wait; see <see cref="Wait.EndOfFrame"/>.</summary>
public sealed class WaitEndOfFrame
{
    internal WaitEndOfFrame() { }
}
