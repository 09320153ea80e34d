using Game.battle_modes.worldboss;
using Game.character.profile;
using Game.character.rewardcodes;
using Game.chat.sending;
using Game.gm.server;
using Game.guild.server;
using Game.shell.data;
using Game.shell.signin;
using Game.shell.time;
using Game.shops.ads;
using Game.shops.coinshop;
using Game.shops.packs;
using Game.shops.promotions.combo;
using Game.shops.purchases;
using Game.social.friends;
using Game.social.mail;
using Platform.Cloud.Server;

namespace Game.shell.server;

/// <summary>
/// The game's trusted operations: the few things the database server decides because no player may choose
/// them (purchases granted for verified receipts, reward codes claimed once, the shared counts, the world
/// boss's damage, every chat message, stamped with its sender, the shops' limited stock, mail claims,
/// friendships and friends' gifts, guilds' founding, members, funds and ranks, the promotions' sale packs and combo
/// goals, the free-diamond videos, and the GM tool's writes with their audit). <see cref="Install"/> adds them to
/// every database host as it opens, so the
/// embedded game and `--db-server` run the same ones; call it before the first host opens.
/// </summary>
public static class TrustedOperations
{
    static int installed;

    public static void Install()
    {
        if (Interlocked.Exchange(ref installed, 1) == 1) return;
        DatabaseHost.Opened += Register;
    }

    /// <summary>The server's clock in whole seconds (log times, time limits, the month's distance).</summary>
    public static long NowSeconds(DatabaseHost host) => host.Engine.NowMs / 1000;

    /// <summary>Today's start as every client takes it from the server's clock (in the game's rounded server seconds).</summary>
    public static long Today(DatabaseHost host) => Online_Time.DayStart(Online_Time.ServerSeconds(host.Engine.NowMs));

    static void Register(DatabaseHost host)
    {
        // The store issues no receipt to a player the ban list holds.
        host.BeforeReceipt = TrustedPlayer.RequireSignedIn;
        SharedCountOperation.Register(host);
        StorePurchaseOperation.Register(host);
        RewardCodeOperation.Register(host);
        WorldBossFightOperation.Register(host);
        WorldBossDamageOperation.Register(host);
        WorldBossNewDay.Register(host);
        CharacterNameClaimOperation.Register(host);
        FailedPurchaseLogOperation.Register(host);
        ChatSendOperation.Register(host);
        Game.chat.privatechat.PrivateChatOpenOperation.Register(host);
        Game.chat.privatechat.PrivateChatRemoveOperation.Register(host);
        LimitedPackOperation.Register(host);
        CoinShopOperation.Register(host);
        MailOperations.Register(host);
        Game.social.trade.TradeOperations.Register(host);
        FriendOperations.Register(host);
        GuildOperations.Register(host);
        GmOperations.Register(host);
        ComboOperations.Register(host);
        VideoRewardOperation.Register(host);
        PlayerReportOperation.Register(host);
    }
}
