namespace Platform.Cloud.Auth;

/// <summary>
/// What the sign-in service tells the player (the login screen shows its message as it comes). A refused
/// sign-in never says whether an account uses the address; only an address that is not one is told apart.
/// </summary>
public static class SignInMessages
{
    public const string NotAnEmail = "That is not an e-mail address. Please check it and try again.";
    public const string WrongEmailOrPassword = "Wrong e-mail or password.";
    public const string PasswordLength = "A password must have 6 to 128 characters.";
    public const string EmailTaken = "This e-mail address cannot be used for a new account. Sign in with it, or register another address.";
    public const string AccountNotVerified = "The account could not be verified. Please try again.";
    public const string SessionEnded = "The sign-in has ended. Please sign in again.";
    public const string Busy = "The sign-in service is busy. Please try again in a moment.";
    public const string Unreachable = "The sign-in service cannot be reached. Please check the connection and try again.";
}
