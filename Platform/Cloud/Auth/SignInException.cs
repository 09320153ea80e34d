namespace Platform.Cloud.Auth;

/// <summary>
/// A refused sign-in. Its message is the one text the player sees for every refusal, so that the answer
/// never tells whether an address has an account; the reason goes to the log only.
/// </summary>
public sealed class SignInException : Exception
{
    public const string PlayerText = "Sign-in failed. Please check your details and try again.";

    public SignInException() : base(PlayerText) { }
}
