using System.Collections;
using Game.player;
using Game.shell.data;
using Game.shell.signin;
using Platform.Cloud.Database;
using Platform.Core;
using Platform.Data;
using Platform.Engine;

namespace Game.character.rewardcodes;

/// <summary>
/// The game's side of claiming a reward code, after its own checks (the code's form, and that the bag has
/// room for its items): the database server checks the code against the operators' record, and marks it used
/// by this player in the same change, once, whichever of the player's devices asks first. The game then pays
/// the rewards the answer carries and takes over the list of used codes the server wrote (saving it again
/// changes nothing). The server keeps the code as given to this device but unpaid until the payment's own
/// write takes that away (<see cref="UnpaidKey"/>), and answers this device's claim of it again meanwhile: so a
/// claim whose answer was lost, or whose payment was never saved, is paid once when the player tries again.
/// Codes are shared secrets: they are never logged.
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

    /// <summary>Claims a code for the signed-in player on <paramref name="server"/>, from a device (this one by default).</summary>
    public static Task<RewardCodeAnswer> Call(DatabaseClient database, string server, string code, string? device = null) =>
        database.CallAsync<RewardCodeAnswer>(Operation, new { server, code, device = device ?? DeviceInfo.DeviceId });

    /// <summary>
    /// Where, inside the player's "counter" record, the server notes a code given to a device and not yet paid
    /// (the device's id); the payment's write removes it, in the same change as the rewards.
    /// </summary>
    public static string UnpaidKey(string code) => ServerRaisedFields.UnpaidRewardCodes + "/" + code;

    /// <summary>
    /// Whether the server gave this device the code and its payment was never saved (the game closed first, or
    /// its writes failed): then the code is claimed again, however the list of used codes reads.
    /// </summary>
    public static async Task<bool> IsUnpaidHere(string code)
    {
        if (Online_LoadData.counterRef is not { } counter || !IsWellFormed(code)) return false;
        var note = await counter.Child(UnpaidKey(code)).GetValueAsync().ConfigureAwait(false);
        return note.AsString() == DeviceInfo.DeviceId;
    }

    /// <summary>How a claim reaches the server; tests put a connection that loses answers in its place.</summary>
    internal static Func<DatabaseClient, string, string, Task<RewardCodeAnswer>> Send = (database, server, code) => Call(database, server, code);

    /// <summary>The routine the code dialog waits for; afterwards <see cref="Answer"/> or <see cref="Refusal"/> says how it went.</summary>
    public IEnumerator Run()
    {
        var call = Send(Online_LoadData.Database, Online_Login.server, code);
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
