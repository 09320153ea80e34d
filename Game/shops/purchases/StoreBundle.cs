using Platform.Cloud.Database;

namespace Game.shops.purchases;

/// <summary>
/// One bundle that a product sells among several (a mall bundle of its price tier, a level ticket, a card-flip
/// pack), as the database server finds it in its own tables by the name a purchase gives: which product it
/// is bought as, what it credits, the goods it leaves for the bag, and the keys of the player's record it is
/// checked against and marked in (bought flags, an offer's record). A bundle that cannot be sold now is
/// refused before the store is asked and again at the grant, in the change that would mark the receipt used.
/// </summary>
public abstract class StoreBundle
{
    /// <summary>The game's name of the product this bundle is bought as; a receipt for any other buys nothing.</summary>
    public abstract string Product { get; }

    /// <summary>Written after the store's product id in the user's purchase log ("(Daily Gold Sack)").</summary>
    public virtual string UserLogLabel => "";

    /// <summary>Written after the platform, before " : ", in the server's log line (" [5]").</summary>
    public virtual string ServerLogLabel => "";

    /// <summary>Added to the purchase counter the VIP levels count.</summary>
    public virtual int VipPoints => 0;

    /// <summary>Diamonds credited that do not count as bought.</summary>
    public virtual int Diamonds => 0;

    /// <summary>Diamonds credited that also count as bought (in the purchase counter too).</summary>
    public virtual int CountedDiamonds => 0;

    /// <summary>The keys under the player's record ("store/mall_fenlo/3") that <see cref="Refusal"/> reads and <see cref="Mark"/> writes.</summary>
    public virtual IReadOnlyList<string> Keys => [];

    /// <summary>Why the bundle cannot be sold at server second <paramref name="now"/>, from the nodes of <see cref="Keys"/>; null when it can.</summary>
    public virtual string? Refusal(IReadOnlyList<MutableData> nodes, long now) => null;

    /// <summary>Marks the sale in the nodes of <see cref="Keys"/>; gives the start of the period a bought flag was counted in (0 for none).</summary>
    public virtual long Mark(IReadOnlyList<MutableData> nodes, long now) => 0;

    /// <summary>The coins and items the game is to deliver ("coin*5000,CODE*2"), drawn here when the bundle is a draw.</summary>
    public virtual string Goods(Func<double> roll) => "";
}
