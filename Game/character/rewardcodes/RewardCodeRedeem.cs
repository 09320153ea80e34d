using System.Collections;
using Game.player;
using Game.shell.signin;
using Platform.Cloud.Database;
using Platform.Core;
using Platform.Engine;

namespace Game.character.rewardcodes;

/// <summary>
/// The game's side of claiming a reward code, after its own checks (the code's form, and that the bag has
/// room for its items): the database server checks the code against the operators' record, and marks it used
/// by this player in the same change, once, whichever of the player's devices asks first. The game then pays
/// the rewards the answer carries and takes over the list of used codes the server wrote (saving it again
/// changes nothing). Codes are shared secrets: they are never logged.
/// </summary>
public sealed class RewardCodeRedeem(string code)
{
    public const string Operation = "code.claim";
    public const string InvalidText = "Invalid Code!";
    public const string UsedText = "This code has already been used.";
    public const string ExpiredText = "This code has expired.";
    public const string NoAnswerText = "The server cannot be reached. Try the code again later.";

    /// <summary>The claimed code's rewards; null until claimed, or when refused.</summary>
    public RewardCodeAnswer? Answer { get; private set; }

    /// <summary>Why the code gives nothing: one of the texts above, or another answer of the server as it stands.</summary>
    public string? Refusal { get; private set; }

    /// <summary>
    /// A text that can be a code: more than four characters, none that a database key cannot hold (so the
    /// text names one record and nothing else) and no "," (the list of used codes is comma-separated).
    /// </summary>
    public static bool IsWellFormed(string? text) => text is { Length: > 4 } && DataPath.IsValidKey(text) && !text.Contains(',');

    /// <summary>Whether a list of used codes (each followed by ",") holds exactly this code.</summary>
    public static bool WasUsed(string? usedCodes, string code) => (usedCodes ?? "").Split(',').Contains(code, StringComparer.Ordinal);

    /// <summary>Claims a code for the signed-in player on <paramref name="server"/>.</summary>
    public static Task<RewardCodeAnswer> Call(DatabaseClient database, string server, string code) =>
        database.CallAsync<RewardCodeAnswer>(Operation, new { server, code });

    /// <summary>The routine the code dialog waits for; afterwards <see cref="Answer"/> or <see cref="Refusal"/> says how it went.</summary>
    public IEnumerator Run()
    {
        var call = Call(Online_LoadData.Database, Online_Login.server, code);
        yield return Wait.For(call);
        if (call.IsCompletedSuccessfully)
        {
            Answer = call.Result;
            if (GameCounter.instance is { } counter) counter.rewardCodeList = Answer.RewardCodeList;
            yield break;
        }
        var error = call.Exception?.GetBaseException();
        Refusal = error is DatabaseException { IsServerAnswer: true } ? error.Message : NoAnswerText;
        if (Refusal == NoAnswerText) Log.Warning("A reward code could not be claimed: the server did not answer.");
    }
}
