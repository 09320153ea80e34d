namespace Platform.Cloud.Auth;

/// <summary>The names of the sign-in service's operations on the database server, and what the game sends.</summary>
public static class SignInCalls
{
    public const string SignUp = "auth.signUp";
    public const string SignIn = "auth.signIn";
    public const string SignInWithCredential = "auth.signInWithCredential";
    public const string Refresh = "auth.refresh";
    public const string SignOut = "auth.signOut";

    /// <summary>Gives or takes a role ("gm"); the operator only.</summary>
    public const string SetRole = "auth.setRole";

    /// <summary>A platform account stand-in's token, as the provider's own server would give it.</summary>
    public const string PlatformToken = "platform.token";
}
