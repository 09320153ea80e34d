using Game.lobby.art;
using Game.player;
using Game.shell;
using Platform.Core;
using Platform.Engine;
using Platform.UI;

namespace Game.items;

/// <summary>
/// A developer scene, off the player's road: the inventory window open over a fresh store that holds a few
/// items of the real catalogue (a worn sword, stacks, an upgraded piece, fashion), with the tooltip of one
/// item shown, to check the window's look.
/// </summary>
public static class InventoryDevScene
{
    public const string SceneName = "Dev_Inventory";

    /// <summary>The developer plays against a database of its own in memory (the game's rules, a developer uid),
    /// so that the single-device check and every save run as in play and no real record is touched.</summary>
    public static void UseSandboxDatabase()
    {
        var engine = Platform.Cloud.Database.DatabaseEngine.InMemory(Platform.Cloud.Database.AccessRules.LoadFromSettings());
        var client = Platform.Cloud.Database.DatabaseClient.ForEngine(engine);
        client.RunAs(DeveloperUid);
        Platform.Cloud.Database.DatabaseClient.Default = client;
        Online_Login.server = "0";
        Online_LoadData.BuildReferences("0", DeveloperUid, "0");
        Online_LoadData.isLoaded = true;
        if (Online_Login.RANDOMCODE.Length == 0) Online_Login.RANDOMCODE = Online_Login.CreateRandomString(10);
        Online_LoadData.counterRef!.Child("last_random_code").SetValue(Online_Login.RANDOMCODE);
    }

    static readonly string[] bag =
    [
        "SM0012|1|", "BM0006|1|", "AD0017|1|", "RG0009|1|", "NK0014|1|", "ER0003|1|", "IRON|87|", "IRON2|12|",
        "CYSTAL03|5|", "UPSTONE5|3|", "ENERGY002|4|", "HAT_PIRATE|1|", "BOX_STARTER|2|", "RUNE_POW2|1|",
    ];

    public const string DeveloperUid = "developer";

    public static void Build(Scene scene)
    {
        ShellScreens.EnsureShell();
        UseSandboxDatabase();
        new SceneObject("Player").AddBehaviour<PlayerStatus>(p =>
        {
            p.isPlayer = true;
            p.characterName = "Developer";
            // Strong enough to wear everything in the bag.
            p.level_p = 200;
            p.STR_p = p.AGI_p = p.INT_p = 200;
        });
        new SceneObject("Counter").AddBehaviour<GameCounter>(c => c.isPlayer = true);
        var catalogue = new SceneObject("ItemPoolManager").AddBehaviour<ItemPoolManager>();
        var path = Path.Combine(AppContext.BaseDirectory, "Content", "item", "ItemPool.json");
        if (File.Exists(path)) catalogue.itemPoolData = ItemPoolLoader.Load(File.ReadAllText(path), ItemIcons.Find, Game.lobby.CharacterLooks.Find);
        else Log.Warning("The developer inventory found no item catalogue next to the program.");
        new SceneObject("Inventory").AddBehaviour<CharacterInventory>();
        for (var i = 0; i < bag.Length; i++)
            CharacterInventory.inventorySlot[i].itemData = catalogue.GetItemByString(bag[i]);
        CharacterInventory.itemSlot[3].itemData = catalogue.GetItemByString("SM0004|1|");
        CharacterInventory.itemSlot[4].itemData = catalogue.GetItemByString("AD0005|1|");

        // The player's figure, which the inventory dresses and the window's character view mirrors.
        Game.lobby.CharacterLooks.RegisterResources();
        Game.lobby.CharacterLooks.BuildFigure(null, isPlayerCostume: true);

        var canvas = UiFactory.Canvas("Canvas");
        UiFactory.Image(canvas.Owner, "Background", null, UiTheme.Background).RectTransform.Stretch();
        var window = InventoryWindowLayout.Build(canvas);
        Storage_WindowLayout.Build(canvas);
        new SceneObject("Opener").AddBehaviour<InventoryDevOpener>(o => o.window = window);
    }
}
