using System.Globalization;
using Game.guild.quests;
using Game.shell.data;
using Game.shell.server;
using Platform.Cloud.Database;
using Platform.Cloud.Server;

namespace Game.guild.server;

/// <summary>
/// The pay for a finished guild quest, for a member of the guild only, in one change. The mini-game is played
/// in the game, so the server bounds the pay: it pays only for a slot that is open by the server's clock,
/// holds that kind in the player's day and was not paid that day by the server's own note (a player who
/// clears the slot's "complete" reopens nothing). It marks the slot complete and paid and pays: the guild's
/// coin and reputation, the rank entry's reputation and the member's week and total reputation +6 for a bounty
/// hunter and +3 for any other position, and the player +3 personal guild coin and 15 diamonds.
/// </summary>
public static class GuildQuestOperation
{
    public const int Bonus = 3;
    public const int BountyBonus = 6;
    public const int GuildCoinPay = 3;
    public const int DiamondPay = 15;
    public const string NotOpen = "This guild quest is not open.";
    public const string AlreadyPaid = "This guild quest is already complete.";

    public static void Register(DatabaseHost host) => host.Operations.Register<QuestArgs, GuildQuestAnswer>(GuildCalls.CompleteQuest, OperationAccess.SignedIn, Complete);

    static async Task<GuildQuestAnswer> Complete(OperationCall call, QuestArgs args)
    {
        var actor = await GuildActor.Require(call, args.Server).ConfigureAwait(false);
        if (args.Kind is not { } kind || kind < 0 || kind >= GuildQuestSlots.Kinds) throw new OperationRefusal(NotOpen);
        var player = actor.Player;
        var (realm, id) = (actor.Realm, actor.GuildId);
        var today = TrustedOperations.Today(call.Host);
        var now = TrustedOperations.NowSeconds(call.Host);
        string User(string path) => DatabasePaths.UserRecord(player.Server, player.Uid, path);
        GuildQuestAnswer? answer = null;
        await call.Host.RunTransaction(
        [
            User(DatabasePaths.Counter + "/" + CounterKeys.GuildQuest),
            DatabasePaths.GuildQuestsPaid(player.Server, player.Uid),
            DatabasePaths.GuildValue(realm, id, GuildKeys.Coin),
            DatabasePaths.GuildValue(realm, id, GuildKeys.Reputation),
            DatabasePaths.GuildRank(realm, id) + "/" + GuildKeys.Reputation,
            DatabasePaths.GuildMemberByKey(realm, id, actor.MemberKey),
            User(DatabasePaths.Status + "/" + StatusKeys.GuildCoin),
            User(DatabasePaths.Status + "/" + StatusKeys.Diamond),
        ], node =>
        {
            var (slots, paid, coin, reputation, rankReputation, member, guildCoin, diamond) = (node[0], node[1], node[2], node[3], node[4], node[5], node[6], node[7]);
            if (!member.Child(GuildKeys.MemberType).Exists) throw new OperationRefusal(GuildTexts.NotMember);
            // A note of an earlier day counts as none.
            if (paid.Child("day").AsLong(long.MinValue) != today) paid.Value = new Dictionary<string, object?> { ["day"] = today };
            int? open = null;
            var paidBefore = false;
            for (var i = 0; i < GuildQuestSlots.Count; i++)
            {
                var key = i.ToString(CultureInfo.InvariantCulture);
                if (!GuildQuestSlots.IsOpen(i, today, now) || slots.Child(key).Child(CounterKeys.GuildQuestType).AsInt(-1) != kind) continue;
                if (paid.Child("paid").Child(key).ReadsAsTrue) paidBefore = true;
                else
                {
                    open = i;
                    break;
                }
            }
            if (open is not { } slot) throw new OperationRefusal(paidBefore ? AlreadyPaid : NotOpen);
            var slotKey = slot.ToString(CultureInfo.InvariantCulture);
            paid.Child("paid").Child(slotKey).Value = true;
            slots.Child(slotKey).Child(CounterKeys.GuildQuestComplete).Value = true;
            var bonus = GuildRecordEdit.Position(member) == GuildMember.GUILD_BOUNTY_HUNTER ? BountyBonus : Bonus;
            coin.Value = coin.AsInt() + bonus;
            var raised = reputation.AsInt() + bonus;
            reputation.Value = raised;
            rankReputation.Value = raised;
            member.Child(GuildKeys.ReputationTotal).Value = member.Child(GuildKeys.ReputationTotal).AsInt() + bonus;
            member.Child(GuildKeys.ReputationWeek).Value = member.Child(GuildKeys.ReputationWeek).AsInt() + bonus;
            var coinLeft = guildCoin.AsInt() + GuildCoinPay;
            guildCoin.Value = coinLeft;
            var diamonds = (int)Math.Min(int.MaxValue, diamond.AsLong() + DiamondPay);
            diamond.Value = diamonds;
            answer = new GuildQuestAnswer(slot, coinLeft, diamonds);
            return true;
        }).ConfigureAwait(false);
        return answer!;
    }

    sealed record QuestArgs(string? Server, int? Kind);
}
