using Game.combat.skills;
using Game.items;
using Game.lobby;
using Game.player;
using Game.shell.signin;
using Game.shell.ui;
using Platform.Cloud.Database;
using Platform.Core;
using Platform.Engine;
using Platform.Rendering;
using Tests.Database;
using Tests.Engine;

namespace Tests.items;

/// <summary>
/// A fresh store over a small catalogue, and on request a signed-in player whose "item" record lives in an
/// in-memory database under the game's rules. Restores the statics it touches.
/// </summary>
public abstract class InventoryFixture : EngineFixture
{
    protected const string Uid = "player-1";
    protected const string UserPath = "GameServer/1/User/" + Uid;

    protected readonly ItemPoolManager Catalogue;
    protected readonly CharacterInventory Store;
    protected readonly List<string> Problems = [];
    protected readonly List<string> LogLines = [];

    /// <summary>Looks of the catalogue's wearables, by item code (fashion weapons: Archer, Knight, Mage, Sword).</summary>
    protected readonly Dictionary<string, SuitData[]> Looks = [];

    protected DatabaseEngine? Engine;
    protected DatabaseClient? Operator;
    protected DatabaseClient? Player;

    protected InventoryFixture()
    {
        Log.LineWritten += Collect;
        CharacterInventory.instance = null;
        ItemPoolManager.instance = null;
        Warning_Window.warning = null;
        Loading_Window.instance = null;
        CharacterInventory.isAddComplete = CharacterInventory.isUsedComplete = false;
        Catalogue = new SceneObject("ItemPoolManager").AddBehaviour<ItemPoolManager>();
        Catalogue.itemPoolData = new ItemPool
        {
            itemList =
            [
                Item("IRON", i => { i.canStack = true; i.cost_coin = 30; }),
                Item("CYSTAL01", i => { i.canStack = true; i.itemLevel = 2; }),
                Item("ENERGY002", i => { i.canStack = true; i.canActive = true; }),
                Item("LEGENDSPINCOIN", i => i.canStack = true),
                Wearable("SM0001", WearableType.Weapon, i =>
                {
                    i.statusList.Add(new InputOutputData("attack", 10, StatusType.Attack));
                    i.attackRange = 2.5f;
                    i.itemOption = new ItemOption { optionList = [new ItemOptionData("attack", StatusType.Attack, false, 1f, 1f)] };
                }),
                Wearable("BM0001", WearableType.Weapon, i => i.weaponClass = WeaponClass.Archer),
                Wearable("NOCLASS", WearableType.Weapon, i => i.weaponClass = WeaponClass.None),
                Wearable("SUIT01", WearableType.Suit, i => i.statusList.Add(new InputOutputData("defend", 7, StatusType.Defend))),
                Wearable("RING01", WearableType.Ring),
                Wearable("FSUIT01", WearableType.Fashion_Suit),
                Wearable("FSUIT02", WearableType.Fashion_Suit),
                Wearable("FWEAPON01", WearableType.Fashion_Weapon, looks: 4),
                Wearable("FHAIR01", WearableType.Fashion_Hair),
                Wearable("FFACE01", WearableType.Fashion_Face),
            ],
        };
        Store = new SceneObject("Inventory").AddBehaviour<CharacterInventory>();
    }

    static ItemData Item(string code, Action<ItemData>? setup = null)
    {
        var item = new ItemData { itemCode = code, itemIcon = Sprite.Whole(Texture.WhitePixel, code) };
        setup?.Invoke(item);
        return item;
    }

    ItemData Wearable(string code, WearableType type, Action<ItemData>? setup = null, int looks = 1)
    {
        Looks[code] = Enumerable.Range(0, looks).Select(_ => new SuitData()).ToArray();
        return Item(code, i =>
        {
            i.wearable = true;
            i.wearableType = type;
            i.suitDataList = [.. Looks[code]];
            setup?.Invoke(i);
        });
    }

    /// <summary>A fresh instance of a catalogue item from its item string.</summary>
    protected ItemData New(string itemString) => Catalogue.GetItemByString(itemString) ?? throw new ArgumentException(itemString);

    protected static Slot Bag(int slot) => CharacterInventory.inventorySlot[slot];

    /// <summary>The bag as item strings, "" for empty slots and "#" in front of locked ones.</summary>
    protected static string[] BagTexts() => CharacterInventory.inventorySlot.Select(s => (s.isLock ? "#" : "") + s.StoredText()).ToArray();

    protected static void Put(int slot, string itemString, string slotType = SlotType.InventorySlot) =>
        CharacterInventory.GetSlotList(slotType)![slot].itemData = ItemPoolManager.instance!.GetItemByString(itemString);

    // ---- the signed-in player and the database ----

    /// <summary>Signs the player in with a loaded record: writes go to the database from here on. The
    /// database's server clock is <paramref name="clock"/> (the wall clock unless given).</summary>
    protected void SignIn(string loginCode = "abcdefghij", TimeProvider? clock = null)
    {
        Engine = DatabaseEngine.InMemory(TestDatabase.GameRules(), clock);
        Operator = DatabaseClient.OperatorForEngine(Engine);
        Player = DatabaseClient.ForEngine(Engine);
        Player.RunAs(Uid);
        Online_Login.RANDOMCODE = loginCode;
        Wait(Operator.Reference(UserPath + "/counter/last_random_code").SetValue(loginCode));
        DatabaseClient.Default = Player;
        Online_LoadData.BuildReferences("1", Uid, "0");
        Online_LoadData.isLoaded = true;
        ShellScreens.BuildMessageBox();
        ShellScreens.BuildLoadingOverlay();
    }

    /// <summary>The text of the plain message box on screen, or "" when none shows.</summary>
    protected static string MessageShown =>
        Warning_Window.warning?.Owner.Find(Warning_Window.PlainPanel) is { ActiveSelf: true } panel ? Label.Get(panel.Find("BG/Text")) : "";

    protected static bool OverlayShown => Loading_Window.instance?.window?.ActiveSelf == true;

    /// <summary>The player's "item" record as it is in the database.</summary>
    protected DataSnapshot Record() => Wait(Operator!.Reference(UserPath + "/item").GetValueAsync());

    protected string StoredAt(string path) => Record().Child(path).AsString() ?? "(missing)";

    /// <summary>An entry of the record, read without running a frame (the embedded database answers at once).</summary>
    protected string? StoredWithoutAFrame(string path)
    {
        var read = Operator!.Reference(UserPath + "/item/" + path).GetValueAsync();
        read.Wait(TimeSpan.FromSeconds(10));
        return read.Result.AsString();
    }

    protected T Wait<T>(Task<T> task)
    {
        RunUntil(() => task.IsCompleted);
        return task.Result;
    }

    protected void Wait(Task task)
    {
        RunUntil(() => task.IsCompleted);
        task.Wait();
    }

    /// <summary>Runs frames (each one delivers the posted completions) until the condition holds.</summary>
    protected void RunUntil(Func<bool> condition)
    {
        var limit = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            if (DateTime.UtcNow > limit) throw new TimeoutException("The condition did not come true.");
            Runtime.Step();
            Thread.Sleep(1);
        }
        Runtime.Step();
    }

    void Collect(LogLevel level, string message)
    {
        LogLines.Add(message);
        if (level != LogLevel.Info) Problems.Add(message);
    }

    public override void Dispose()
    {
        Log.LineWritten -= Collect;
        Tests.shell.signin.SignedInPlayer.PutBack();
        GameCounter.instance = null;
        PlayerStatus.instance = null;
        SkillStoreManager.instance = null;
        InventoryWindow.inventoryWindow = null;
        Warning_Window.warning = null;
        Loading_Window.instance = null;
        SceneObject.DestroyNow(Store.Owner);
        SceneObject.DestroyNow(Catalogue.Owner);
        Player?.Dispose();
        Operator?.Dispose();
        Engine?.Dispose();
        MainThread.Clear();
        base.Dispose();
    }
}
