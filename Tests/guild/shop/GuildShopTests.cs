using Game.guild;
using Game.guild.shop;
using Game.items;
using Game.player;
using Game.shell.data;
using Game.shell.ui;
using Tests.progression;

namespace Tests.guild.shop;

/// <summary>
/// The guild shop from the HUD's button: the guild's level opens its first tiers, by price, and the others
/// show the level that opens them; a purchase puts the item into the bag and takes the personal guild coin and
/// counts the spend, in the player's records.
/// </summary>
public class GuildShopTests
{
    static List<(string Name, string Price, bool Open, string Lock)> Cards(GuildShopWindow shop) =>
        [.. shop.cards.Select(c => (c.Data.FirstItem?.itemCode ?? "", c.Card.Price.Content, c.Open, c.Open ? "" : c.Card.Stock.Content))];

    static GuildShopWindow Open(GuildLobbyWorld g)
    {
        var button = Game.lobby.LobbyHud.Find(GuildLobby.ShopButtonPath)!;
        Assert.True(button.ActiveInHierarchy, "the guild shop's button shows to every player");
        button.GetBehaviour<Platform.UI.Widgets.Button>()!.OnClick.Invoke();
        var shop = GuildShopWindow.instance!;
        g.W.StepUntil(() => shop.window!.ActiveSelf && shop.cards.Count > 0 && !shop.parts!.Loading.ActiveSelf, "the guild shop");
        return shop;
    }

    [Fact]
    public void Without_a_guild_every_card_is_locked_with_the_level_that_opens_it()
    {
        using var g = new GuildLobbyWorld();
        var shop = Open(g);
        Assert.Equal(0, shop.guildLevel);
        Assert.All(Cards(shop), c => Assert.False(c.Open));
        Assert.Equal(["Guild Level 1", "Guild Level 2"], Cards(shop).Select(c => c.Lock).Distinct().Take(2));
        Assert.Equal(shop.itemShopList.Sum(t => t.itemList.Count), shop.cards.Count);
        shop.CloseWindow();
        Assert.False(WindowsBase.isOpen);
    }

    [Fact]
    public void A_level_2_guild_opens_two_tiers_by_price_and_the_coin_buys_until_it_runs_out()
    {
        using var g = new GuildLobbyWorld(guildCoin: 50);
        g.Window.OpenWindow();
        g.Until(() => g.Parts.JoinPage.ActiveSelf, "the join list");
        g.Parts.Create.Name.Text = "Wolf";
        g.Window.CreateGuild();
        g.Until(() => g.Parts.MyGuildPage.ActiveSelf && g.Parts.Info.Name.Content == "Wolf", "the own guild");
        g.Set(GuildLobbyWorld.Record(PlayerStatus.instance!.guildID) + "/level", 2);
        g.Window.CLoseWindow();

        var shop = Open(g);
        Assert.Equal(2, shop.guildLevel);
        var cards = Cards(shop);
        var open = cards.Where(c => c.Open).ToList();
        // Tiers 1 and 2 mixed by price (and the order index); then tiers 3 and up in order, each with its level.
        Assert.Equal(["ENERGY001", "IRON", "EXP001", "CARD5", "UPSTONE01", "KEYDUN001"], open.Select(c => c.Name));
        Assert.Equal(["20", "30", "40", "60", "80", "100"], open.Select(c => c.Price));
        Assert.Equal(cards.Take(open.Count), open);
        Assert.Equal("Guild Level 3", cards[open.Count].Lock);
        Assert.Equal("Guild Level 4", cards[^1].Lock);
        Assert.Equal("50", shop.parts!.Coin.Content);

        // 20 + 30 spends the 50 exactly; a third buy is refused with the coin kept.
        var bagBefore = CharacterInventory.CountIn(CharacterInventory.inventorySlot, "ENERGY001", s => s.itemData);
        shop.BIT(shop.cards[0].Data);
        g.L.Settle();
        g.W.StepUntil(() => shop.parts.Coin.Content == "30", "the first purchase");
        shop.BIT(shop.cards[1].Data);
        g.W.StepUntil(() => shop.parts.Coin.Content == "0" && !RecordChange.IsPending, "the second purchase");
        Assert.Equal(bagBefore + 1, CharacterInventory.CountIn(CharacterInventory.inventorySlot, "ENERGY001", s => s.itemData));
        Assert.Equal(0, g.L.Read("status/" + StatusKeys.GuildCoin).AsInt());
        Assert.Equal(50, g.L.Read("counter/" + CounterKeys.GuildCoinSpend).AsInt());
        shop.BIT(shop.cards[0].Data);
        g.W.StepUntil(() => g.Message != null, "the refusal");
        Assert.Equal(Game.shell.language.L.T(GuildShopWindow.NotEnoughGuildCoin), g.Message);
        Assert.Equal(50, g.L.Read("counter/" + CounterKeys.GuildCoinSpend).AsInt());
    }
}
