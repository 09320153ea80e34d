namespace Game.gm.login;

/// <summary>One sign-in attempt of the GM scene. Its completion, on any thread, only fills these two fields.</summary>
public sealed class GmSignInAttempt
{
    public const int Running = 0;
    public const int Cancelled = 1;
    public const int Failed = 2;
    public const int Succeeded = 3;

    public volatile int state = Running;

    /// <summary>The message of a failed attempt's innermost cause; empty otherwise.</summary>
    public volatile string msg = "";
}
