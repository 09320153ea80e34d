/*
 * Checks the product table from two sides: Load must drop unsound rows of an inline JSON table,
 * and Ensure must hand the game's products to a LocalStore without disturbing what it holds.
 * Product ids tie the store's catalogue to the grants.
 */
using Game.progression.battlepass;
using Game.shops.purchases;
using Platform.Services.Store;

namespace Tests.shops.purchases;

/// <summary>The one table of store products that the store is told about and the server grants from.</summary>
public class StoreProductTableTests
{
    [Fact]
    public void Only_sound_rows_of_the_games_own_products_are_kept()
    {
        var table = StoreProductGrants.Load("""
            { "products": [
              { "product": "BattlePass", "id": "pass", "vipPoints": 1200, "total": 300, "flags": ["battlePass_paid"] },
              { "product": "Battlepass", "id": "typo", "total": 300 },
              { "product": "Diamonds140", "id": "pass", "diamonds": 140 },
              { "product": "Diamonds280", "id": "minus", "diamonds": -5 },
              { "product": "Diamonds720", "id": "rich", "flags": ["isGM"] },
              { "product": "Diamonds1200", "id": "with space" }
            ] }
            """, "test");
        // The dropped rows have, in order, a product name in the wrong case, an id already taken,
        // a negative amount, a flag not allowed and an id with a space.
        Assert.Equal(["pass"], table.Keys);
        // With a repeated id the first row wins.
        Assert.Equal("BattlePass", table["pass"].product);
    }

    /// <summary>The store stand-in learns every product with its price, and keeps the products others gave it.</summary>
    [Fact]
    public void The_store_is_told_each_product_once_with_its_price()
    {
        var store = new LocalStore();
        store.SetCatalogue([new StoreProduct("elsewhere", ProductKind.NonConsumable, "฿1.00")]);
        StoreProductGrants.Ensure(store);
        StoreProductGrants.Ensure(store);

        var pass = StoreProductGrants.IdOf(BattlePassWindow.Product)!;
        Assert.Equal("฿300.00", store.PriceText(pass));
        Assert.Equal(BattlePassWindow.Product, store.Find(pass)!.Title);
        Assert.NotNull(store.Find("elsewhere"));
        // Ensure ran twice, so equal counts show that the second run added no duplicate ids.
        Assert.Equal(store.Catalogue.Count, store.Catalogue.Select(p => p.Id).Distinct().Count());
        Assert.All(store.Catalogue.Where(p => p.Id != "elsewhere"), p => Assert.NotNull(StoreProductGrants.Find(p.Id)));
    }
}
