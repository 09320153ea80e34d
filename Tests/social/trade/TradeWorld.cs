using Game.chat.privatechat;
using Game.shell.data;
using Game.social.trade;
using Platform.Cloud.Database;
using Tests.chat.privatechat;
using Tests.shell.time;

namespace Tests.social.trade;

/// <summary>
/// Two players of server 1 ready to trade, on the manual clock: the hero (player1, the sender in these tests)
/// and the rival (player2), each with a stored bag of 30 open slots, and the third player (player3). Moves go
/// straight to the server; <see cref="Totals"/> counts every piece of each code across both bags and the
/// pair's escrow, which no move may change.
/// </summary>
internal sealed class TradeWorld : IDisposable
{
    public const string Hero = ClockWorld.Uid;
    public const string Rival = Tests.chat.ChatWorld.Rival;

    public TradeWorld(string[] heroBag, string[] rivalBag, Action<ClockWorld>? prepare = null)
    {
        Pm = new PrivateChatWorld(w =>
        {
            ClockWorld.Wait(w.Operator.Root.UpdateChildren(new Dictionary<string, object?>
            {
                [Bag(Hero)] = Padded(heroBag),
                [Bag(Rival)] = Padded(rivalBag),
            }));
            prepare?.Invoke(w);
        });
    }

    public PrivateChatWorld Pm { get; }

    public ClockWorld World => Pm.World;

    public DatabaseClient HeroClient => Pm.Hero;

    public DatabaseClient RivalClient => Pm.Rival;

    public static string Bag(string uid) => DatabasePaths.UserRecord("1", uid, DatabasePaths.Item + "/" + ItemKeys.InventorySlot);

    public static string Record(string uid, string partner) => DatabasePaths.PrivateChatEntry("1", uid, partner);

    public static string Escrow => DatabasePaths.TradeEscrow("1", Hero, Rival);

    static string[] Padded(string[] bag) => [.. bag, .. Enumerable.Repeat("", 60 - bag.Length)];

    /// <summary>The stored bag's slots.</summary>
    public string[] BagOf(string uid) => [.. Enumerable.Range(0, 60).Select(i => World.Read(Bag(uid) + "/" + i).AsString() ?? "")];

    /// <summary>A record's stage and offers as stored.</summary>
    public (string Stage, string Msg1, string Msg2) RecordOf(string uid, string partner)
    {
        var r = World.Read(Record(uid, partner));
        return (r.Child("tradeStage").AsString() ?? "none", r.Child("tradeMsg1").AsString() ?? "", r.Child("tradeMsg2").AsString() ?? "");
    }

    /// <summary>The pieces of each item code in both bags and the escrow.</summary>
    public SortedDictionary<string, int> Totals()
    {
        var totals = new SortedDictionary<string, int>(StringComparer.Ordinal);
        void Count(string text)
        {
            if (text.Length == 0) return;
            var fields = text.Split('|');
            totals[fields[0]] = totals.GetValueOrDefault(fields[0]) + int.Parse(fields[1]);
        }
        foreach (var s in BagOf(Hero).Concat(BagOf(Rival))) Count(s);
        foreach (var held in World.Read(Escrow).Children)
            foreach (var piece in TradeOffer.Read(held.AsString())) Count(piece);
        return totals;
    }

    /// <summary>A move straight to the server: the answer, or the refusal's text.</summary>
    public static (TradeAnswer? Answer, string? Refusal) Move(DatabaseClient client, string partner, string move, params TradeOfferSlot?[] offer) =>
        Outcome(TradeCalls.MoveAsync(client, "1", partner, move, offer.Length == 0 ? null : offer));

    public static (TradeAnswer? Answer, string? Refusal) Open(DatabaseClient client, string partner) => Outcome(TradeCalls.OpenAsync(client, "1", partner));

    public static (T? Answer, string? Refusal) Outcome<T>(Task<T> call) where T : class
    {
        try
        {
            return (call.GetAwaiter().GetResult(), null);
        }
        catch (DatabaseException e)
        {
            return (null, e.Message);
        }
    }

    public void Dispose() => Pm.Dispose();
}
