namespace Platform.Cloud.Auth;

/// <summary>An error the Apple sign-in reports, with its authorization error code.</summary>
public sealed class AppleSignInException(int code, string message) : Exception(message)
{
    public const int Unknown = 1000;
    public const int Canceled = 1001;

    public int Code { get; } = code;
}
