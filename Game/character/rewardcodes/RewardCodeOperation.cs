using System.Globalization;
using Game.shell.data;
using Game.shell.server;
using Platform.Cloud.Server;

namespace Game.character.rewardcodes;

/// <summary>
/// The server's side of claiming a reward code: in one trusted transaction it reads the code's record
/// ("GlobalData/Code/" + code, which only the operators write) and the player's list of used codes, refuses
/// a code that is missing or outside the record's form, used by this player before, or past its time limit
/// (in that order, with the texts the player sees), and otherwise adds the code to the list. Two claims of one
/// code by one player, from two devices at once, run one after the other, so the second finds it used. The
/// code and its rewards never reach the log.
/// </summary>
public static class RewardCodeOperation
{
    public static void Register(DatabaseHost host) =>
        host.Operations.Register<ClaimArgs, RewardCodeAnswer>(RewardCodeRedeem.Operation, OperationAccess.SignedIn, Claim);

    static async Task<RewardCodeAnswer> Claim(OperationCall call, ClaimArgs args)
    {
        var player = await TrustedPlayer.Require(call, args.Server).ConfigureAwait(false);
        var code = args.Code;
        if (!RewardCodeRedeem.IsWellFormed(code)) throw new OperationRefusal(RewardCodeRedeem.InvalidText);
        var now = TrustedOperations.NowSeconds(call.Host);
        var used = DatabasePaths.UserRecord(player.Server, player.Uid, DatabasePaths.Counter) + "/" + ServerRaisedFields.UsedRewardCodes;
        RewardCodeAnswer? answer = null;
        await call.Host.RunTransaction([used, DatabasePaths.RewardCode(code!)], node =>
        {
            var record = node[1];
            var data = record.Child("data").AsString();
            if (!record.HasChildren || data == null || !long.TryParse(record.Child("timeout").AsString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var timeout))
                throw new OperationRefusal(RewardCodeRedeem.InvalidText);
            var list = node[0].AsString() ?? "";
            if (RewardCodeRedeem.WasUsed(list, code!)) throw new OperationRefusal(RewardCodeRedeem.UsedText);
            if (timeout != -1 && now >= timeout) throw new OperationRefusal(RewardCodeRedeem.ExpiredText);
            list += code + ",";
            node[0].Value = list;
            answer = new RewardCodeAnswer(data, list);
            return true;
        }).ConfigureAwait(false);
        return answer!;
    }

    sealed record ClaimArgs(string? Server, string? Code);
}
