using Game.items;
using Game.player;
using Game.shell.audio;
using Game.shell.language;
using Game.shell.ui;
using Game.shops.npc;
using Platform.Core;
using Platform.Engine;

namespace Game.shops.hair;

/// <summary>
/// The hair shop: two lists side by side, the first tier of two NPCs' shop data whatever the player's tiers,
/// each card bought one piece a tap, at once, for coins or diamonds. The purchase is the player's own spend:
/// it makes no single-device check and has no quantity step; the piece and the price land in one change.
/// </summary>
public class HairShopWindow : ShopWindow
{
    /// <summary>The parent of the second list's cards.</summary>
    public SceneObject? content2;

    /// <summary>The NPC whose shop data supplies the second list.</summary>
    public NPCShop? targetNPC2;

    public readonly List<ShopItemCard> cards2 = [];

    protected override void PreparePrices()
    {
        foreach (var item in First(targetNPC).Concat(First(targetNPC2))) item.SetupWorkingPrices();
    }

    static List<ItemData> First(NPCShop? npc) => npc?.shopData?.listTier is { Count: > 0 } tiers ? tiers[0].listItemData : [];

    public override void UpdateWindow()
    {
        PreparePrices();
        TakeShopIndex();
        if (parts != null) parts.Title.Content = L.T(targetNPC?.shopName ?? "");
        Draw(cards, parts?.Content, First(targetNPC), BuyItem1, editorPrice: false);
        Draw(cards2, content2, First(targetNPC2), BuyItem2, editorPrice: true);
    }

    void Draw(List<ShopItemCard> list, SceneObject? parent, List<ItemData> items, Action<int> buy, bool editorPrice)
    {
        ClearCards(list);
        if (parent == null) return;
        for (var i = 0; i < items.Count; i++)
        {
            // Hair cards keep the first language's names, as the shop always showed them.
            var card = DrawCard(parent, items[i], i, localizedName: false, showClassIcon: false, requirements: false, editorPrice: editorPrice);
            var index = i;
            card.Buy.OnClick.AddListener(() => buy(index));
            list.Add(card);
        }
    }

    public void BuyItem1(int index) => Buy(First(targetNPC), index);

    public void BuyItem2(int index) => Buy(First(targetNPC2), index);

    void Buy(List<ItemData> items, int index)
    {
        if (index < 0 || index >= items.Count || PlayerStatus.instance is not { } player || RecordChange.IsPending) return;
        var item = items[index];
        long p = item.isCoin ? item.COIN_COST : item.DIAMOND_COST;
        long balance = item.isCoin ? player.COIN : player.DIAMOND;
        if (balance < p)
        {
            RefuseShort(item);
            return;
        }
        if (ShopSpend.Stage("the purchase of " + item.itemCode, [(item, 1)], item.isCoin, p, 1) is not { } change)
        {
            Warning_Window.ShowWarning(L.T("Not enough inventory slot."), WarningAction.None, null, L.T("Close"));
            return;
        }
        change.Then(() =>
        {
            AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.Coin, 1);
            Log.Info($"Shop: bought 1 x {item.itemCode} for {p} {(item.isCoin ? "coins" : "diamonds")}.");
        }).Commit();
    }
}
