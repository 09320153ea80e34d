using System.Globalization;
using Game.shell.data;
using Game.shell.server;
using Platform.Cloud.Database;
using Platform.Cloud.Server;

namespace Game.character.rewardcodes;

/// <summary>
/// The server's side of claiming a reward code: in one trusted transaction it reads the code's record
/// ("GlobalData/Code/" + code, which only the operators write), the player's list of used codes and the codes
/// given to a device but not yet paid; it refuses a code that is missing or outside the record's form, used by
/// this player before, or past its time limit (in that order, with the texts the player sees), and otherwise
/// adds the code to the list and notes it unpaid for the claiming device. The game pays from the answer, and
/// its write of the payment takes the note away; until then a claim of the same code from the same device is
/// answered again with the same rewards, so a claim whose answer was lost (or a game that closed before it
/// saved the payment) is paid once when the player tries again. Two claims of one code by one player, from two
/// devices at once, run one after the other, so the second finds it used. The code and its rewards never
/// reach the log.
/// </summary>
public static class RewardCodeOperation
{
    /// <summary>The longest device id a claim may name.</summary>
    const int MaxDeviceLength = 64;

    public static void Register(DatabaseHost host) =>
        host.Operations.Register<ClaimArgs, RewardCodeAnswer>(RewardCodeRedeem.Operation, OperationAccess.SignedIn, Claim);

    static async Task<RewardCodeAnswer> Claim(OperationCall call, ClaimArgs args)
    {
        var player = await TrustedPlayer.Require(call, args.Server).ConfigureAwait(false);
        var code = args.Code;
        if (!RewardCodeRedeem.IsWellFormed(code)) throw new OperationRefusal(RewardCodeRedeem.InvalidText);
        // A game that names no device (or a malformed one) is answered once, as before unpaid claims were kept.
        var device = args.Device is { Length: > 0 and <= MaxDeviceLength } d && DataPath.IsValidKey(d) ? d : null;
        var now = TrustedOperations.NowSeconds(call.Host);
        var counter = DatabasePaths.UserRecord(player.Server, player.Uid, DatabasePaths.Counter);
        RewardCodeAnswer? answer = null;
        await call.Host.RunTransaction([counter + "/" + ServerRaisedFields.UsedRewardCodes, DatabasePaths.RewardCode(code!), counter + "/" + ServerRaisedFields.UnpaidRewardCodes + "/" + code], node =>
        {
            var record = node[1];
            var data = record.Child("data").AsString();
            if (!record.HasChildren || data == null || !long.TryParse(record.Child("timeout").AsString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var timeout))
                throw new OperationRefusal(RewardCodeRedeem.InvalidText);
            var list = node[0].AsString() ?? "";
            if (RewardCodeRedeem.WasUsed(list, code!))
            {
                // Given to this device and not yet paid: the same answer again, and nothing written.
                if (device == null || node[2].AsString() != device) throw new OperationRefusal(RewardCodeRedeem.UsedText);
                answer = new RewardCodeAnswer(data, list);
                return true;
            }
            if (timeout != -1 && now >= timeout) throw new OperationRefusal(RewardCodeRedeem.ExpiredText);
            list += code + ",";
            node[0].Value = list;
            if (device != null) node[2].Value = device;
            answer = new RewardCodeAnswer(data, list);
            return true;
        }).ConfigureAwait(false);
        return answer!;
    }

    sealed record ClaimArgs(string? Server, string? Code, string? Device);
}
