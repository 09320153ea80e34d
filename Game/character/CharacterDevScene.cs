using System.Collections;
using Game.character.forge;
using Game.items;
using Game.lobby.art;
using Game.player;
using Game.shell;
using Platform.Cloud.Database;
using Platform.Core;
using Platform.Engine;
using Platform.UI;

namespace Game.character;

/// <summary>
/// A developer scene, off the player's road: the character windows over a stand-in of the lobby's HUD, on a
/// database of their own in memory, with the forge open on its upgrade tab (a sword, stones, a luck card and
/// coins ready) to check the look and that every button of a window takes its taps before the HUD does.
/// </summary>
public static class CharacterDevScene
{
    public const string SceneName = "Dev_Character";
    public const string DeveloperUid = "developer";

    /// <summary>The HUD button the stand-in puts under the forge's upgrade button: it must never hear a tap.</summary>
    public const string DecoyName = "HUD Decoy";

    public static void Build(Scene scene)
    {
        ShellScreens.EnsureShell();
        var engine = DatabaseEngine.InMemory(AccessRules.LoadFromSettings());
        var client = DatabaseClient.ForEngine(engine);
        client.RunAs(DeveloperUid);
        DatabaseClient.Default = client;
        Online_Login.server = "0";
        Online_LoadData.BuildReferences("0", DeveloperUid, "0");
        Online_LoadData.isLoaded = true;
        if (Online_Login.RANDOMCODE.Length == 0) Online_Login.RANDOMCODE = Online_Login.CreateRandomString(10);
        Online_LoadData.counterRef!.Child("last_random_code").SetValue(Online_Login.RANDOMCODE);

        var player = new SceneObject("Player").AddBehaviour<PlayerStatus>(p =>
        {
            p.isPlayer = true;
            p.characterName = "Developer";
            p.level_p = 30;
            p.point_p = 5;
        });
        player.COIN = 50_000;
        player.DIAMOND = 3_000;
        new SceneObject("Counter").AddBehaviour<GameCounter>(c => c.isPlayer = true);
        var catalogue = new SceneObject("ItemPoolManager").AddBehaviour<ItemPoolManager>();
        var folder = Path.Combine(AppContext.BaseDirectory, "Content", "item");
        var pool = Path.Combine(folder, "ItemPool.json");
        if (File.Exists(pool)) catalogue.itemPoolData = ItemPoolLoader.Load(File.ReadAllText(pool), ItemIcons.Find, Game.lobby.CharacterLooks.Find);
        else Log.Warning("The character developer scene found no item catalogue next to the program.");
        CharacterContent.Reset();
        CharacterContent.AssetSource = name => Path.Combine(folder, name + ".json") is var file && File.Exists(file) ? File.ReadAllText(file) : null;
        new SceneObject("Inventory").AddBehaviour<CharacterInventory>();
        string[] bag = ["SM0009|1|ATK!2|CRC!1|", "SM0009|1|", "SM0009|1|", "CYSTAL03|4|", "BAIT01|12|", "RUNETICKET01|30|", "RESETSTATUS01|1|", "UPSTONE09|2|"];
        for (var i = 0; i < bag.Length; i++) CharacterInventory.inventorySlot[i].itemData = catalogue.GetItemByString(bag[i]);
        CharacterInventory.upgradeSlot[0].itemData = catalogue.GetItemByString("SM0005|1|ATK!1|");
        CharacterInventory.upgradeSlot[1].itemData = catalogue.GetItemByString("IRON|20|");
        CharacterInventory.upgradeSlot[2].itemData = catalogue.GetItemByString("CARD25|3|");

        var hud = UiFactory.Canvas("Lobby HUD", 0);
        UiFactory.Image(hud.Owner, "Background", null, UiTheme.Background).RectTransform.Stretch();
        var decoy = UiFactory.Button(hud.Owner, DecoyName, "HUD", ButtonStyle.Red);
        decoy.RectTransform.Stretch();
        decoy.OnClick.AddListener(() => Log.Warning("The HUD under the forge took a tap."));
        ShellScreens.BuildCurrencyBar();
        var windows = CharacterWindows.Build();
        new SceneObject("Opener").AddBehaviour<CharacterDevOpener>(o => o.forge = windows.Forge);
    }
}

/// <summary>Opens the developer scene's forge on its upgrade tab once it has bound its cells.</summary>
public class CharacterDevOpener : Behaviour
{
    public CraftWindow? forge;

    protected override void OnStart() => StartRoutine(Open());

    IEnumerator Open()
    {
        yield return Wait.Seconds(0.3f);
        forge?.OpenWindow();
        forge?.SwitchTab(2);
    }
}
