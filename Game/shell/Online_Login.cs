using Platform.Data;
using Platform.Engine;

namespace Game.shell;

/// <summary>The sign-in gate's statics: the chosen game server and this run's login code.</summary>
public class Online_Login : Behaviour
{
    /// <summary>The chosen server index as decimal text; the server part of every "GameServer/" path.</summary>
    public static string server = "1";

    /// <summary>This run's login code, written to the user's "counter/last_random_code" at sign-in so that
    /// another device signing in later can be told apart.</summary>
    public static string RANDOMCODE = "";

    /// <summary>A login code: lower-case letters from the cryptographic generator, so that no device can
    /// guess the code of another.</summary>
    public static string CreateRandomString(int length) => SecureRandom.Letters(length);
}
