using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Game.lobby;
using Game.player;
using Game.shell.data;
using Game.shell.signin;
using Game.shell.ui;
using Game.social.trade;
using Platform.Cloud.Database;
using Platform.Core;
using Platform.Engine;
using Platform.Rendering;

namespace Game.items;

/// <summary>
/// The signed-in player's item store: the slot lists every window and manager of every scene shares, the
/// adds, uses and room checks on the bag, the worn look that equipment and fashion give the player's
/// figure, and the user's "item" record that keeps the lists from one sign-in to the next. The object that
/// carries it must survive scene changes: its per-frame check dresses the player once in every scene.
/// </summary>
public class CharacterInventory : ShowSkinHolder
{
    /// <summary>The largest stack the store builds.</summary>
    public const int MaxStack = 99;

    public const int BagSize = 60;
    public const int BagOpenWithoutVip = 30;
    public const int BagSlotsPerVipLevel = 5;
    public const int StorageSize = 70;
    public const int StorageOpenAtLevel0 = 14;
    public const int StorageSlotsPerLevel = 7;

    /// <summary>Save types of <see cref="SaveItemToDatabase"/>: which completion flag the write sets.</summary>
    public const string SaveAdd = "add";
    public const string SaveUse = "use";
    public const string SaveNone = "none";

    public const string WriteFailedText = "Can't connect to server";
    public const string LoginCodeReadFailedText = "Fail to connect to time server!";

    public static CharacterInventory? instance;

    public static List<Slot> itemSlot = [];
    public static List<Slot> inventorySlot = [];
    public static List<Slot> storageSlot = [];
    public static List<Slot> storageSlot2 = [];
    public static List<Slot> storageSlot3 = [];
    public static List<Slot> storageSlot4 = [];
    public static List<Slot> storageSlot5 = [];
    public static List<Slot> fashionSlot = [];
    public static List<Slot> fashionShowSlot = [];
    public static List<Slot> craftSlot = [];
    public static List<Slot> mergeSlot = [];
    public static List<Slot> upgradeSlot = [];
    public static List<Slot> tranferSlot = [];
    public static List<Slot> runeSlot = [];

    /// <summary>Completion flags of the last add and use writes (a waiting routine polls them).</summary>
    public static bool isAddComplete;
    public static bool isUsedComplete;

    /// <summary>The wear type each equipment slot takes; slot 3 is the weapon, slot 5 the sub-weapon.</summary>
    public WearableType[] itemSlotType = [];

    /// <summary>The wear type each fashion slot (and fashion-show slot) takes.</summary>
    public WearableType[] fashionSlotType = [];

    public int storageLevel;
    public int storage2Level;
    public int storage3Level;
    public int storage4Level;
    public int storage5Level;

    /// <summary>Frame colours that item views pick by index (the scene sets them).</summary>
    public List<Color> itemGlowColor = [];

    /// <summary>The dresser of the player's own figure; it registers itself here.</summary>
    public CostumeManater? costumeManater;

    public string lastSceneName = "";
    public bool isSetupCostume;

    /// <summary>Every list: its slot kind, its key in the "item" record (its own field name) and its size.</summary>
    static readonly (string Kind, string Key, int Size)[] layout =
    [
        (SlotType.UseSlot, ItemKeys.ItemSlot, 9),
        (SlotType.InventorySlot, "inventorySlot", BagSize),
        (SlotType.Storage, "storageSlot", StorageSize),
        (SlotType.Storage2, "storageSlot2", StorageSize),
        (SlotType.Storage3, "storageSlot3", StorageSize),
        (SlotType.Storage4, "storageSlot4", StorageSize),
        (SlotType.Storage5, "storageSlot5", StorageSize),
        (SlotType.FashionSlot, ItemKeys.FashionSlot, 9),
        (SlotType.FashionShowSlot, ItemKeys.FashionShowSlot, 9),
        (SlotType.CraftSlot, "craftSlot", 4),
        (SlotType.MergeSlot, "mergeSlot", 2),
        (SlotType.UpgradeSlot, "upgradeSlot", 3),
        (SlotType.TranferSlot, "tranferSlot", 2),
        (SlotType.Rune, "runeSlot", 8),
    ];

    protected override void OnCreate()
    {
        if (instance == null || !instance.IsAlive) ResetAll();
        else if (!ReferenceEquals(instance, this))
        {
            SceneObject.Destroy(Owner);
            return;
        }
        itemSlotType =
        [
            WearableType.Earring, WearableType.Necklace, WearableType.Earring, WearableType.Weapon, WearableType.Suit,
            WearableType.Sub_Weapon, WearableType.Ring, WearableType.Rune, WearableType.Ring,
        ];
        fashionSlotType =
        [
            WearableType.Fashion_Hat, WearableType.Fashion_Mask, WearableType.Fashion_Weapon, WearableType.Fashion_Suit,
            WearableType.Fashion_Sub_Weapon, WearableType.Fashion_Wing, WearableType.Fashion_Face, WearableType.Fashion_Hair,
            WearableType.Fashion_Rune,
        ];
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    // ---- the lists ----

    /// <summary>The list of a slot kind, or null for a kind that names no list of the store (the trade kinds).</summary>
    public static List<Slot>? GetSlotList(string slotType) => slotType switch
    {
        SlotType.UseSlot => itemSlot,
        SlotType.InventorySlot => inventorySlot,
        SlotType.Storage => storageSlot,
        SlotType.Storage2 => storageSlot2,
        SlotType.Storage3 => storageSlot3,
        SlotType.Storage4 => storageSlot4,
        SlotType.Storage5 => storageSlot5,
        SlotType.FashionSlot => fashionSlot,
        SlotType.FashionShowSlot => fashionShowSlot,
        SlotType.CraftSlot => craftSlot,
        SlotType.MergeSlot => mergeSlot,
        SlotType.UpgradeSlot => upgradeSlot,
        SlotType.TranferSlot => tranferSlot,
        SlotType.Rune => runeSlot,
        _ => null,
    };

    /// <summary>The key of a slot kind's list in the "item" record, or null for the trade kinds.</summary>
    public static string? GetRecordKey(string slotType)
    {
        foreach (var (kind, key, _) in layout)
            if (kind == slotType) return key;
        return null;
    }

    /// <summary>Fresh, empty lists and the defaults; the bag opens 30 slots and each storage page 14.</summary>
    public void ResetAll()
    {
        ShowSkins = ShowSkinFlags.AllShown;
        storageLevel = storage2Level = storage3Level = storage4Level = storage5Level = 0;
        instance = this;
        foreach (var (kind, _, size) in layout)
        {
            var list = GetSlotList(kind)!;
            list.Clear();
            var open = OpenCount(kind, vipLevel: 0);
            for (var i = 0; i < size; i++) list.Add(new Slot(i, kind) { isLock = i >= open });
        }
    }

    /// <summary>
    /// Locks the bag and storage slots beyond their open counts: the bag follows the player's VIP level, each
    /// storage page its purchase level. Only the locks change; an item in a slot that becomes locked stays.
    /// </summary>
    public void CalculateAddSlot()
    {
        // The VIP system keeps the stored level equal to the level its quest goals give, and raises it only.
        var vip = GameCounter.instance?.currentVIP_level ?? 0;
        foreach (var kind in (string[])[SlotType.InventorySlot, SlotType.Storage, SlotType.Storage2, SlotType.Storage3, SlotType.Storage4, SlotType.Storage5])
        {
            var list = GetSlotList(kind)!;
            var open = OpenCount(kind, vip);
            for (var i = 0; i < list.Count; i++) list[i].isLock = i >= open;
        }
    }

    int OpenCount(string kind, int vipLevel) => kind switch
    {
        SlotType.InventorySlot => BagOpenCount(vipLevel),
        SlotType.Storage => StorageOpen(storageLevel),
        SlotType.Storage2 => StorageOpen(storage2Level),
        SlotType.Storage3 => StorageOpen(storage3Level),
        SlotType.Storage4 => StorageOpen(storage4Level),
        SlotType.Storage5 => StorageOpen(storage5Level),
        _ => int.MaxValue,
    };

    static int StorageOpen(int level) => Math.Clamp(StorageOpenAtLevel0 + StorageSlotsPerLevel * level, 0, StorageSize);

    /// <summary>The bag slots open at a VIP level: 30, and 5 more a level, up to the bag's 60.</summary>
    public static int BagOpenCount(int vipLevel) => Math.Clamp(BagOpenWithoutVip + BagSlotsPerVipLevel * vipLevel, 0, BagSize);

    // ---- the bag ----

    /// <summary>The number of bag slots that are empty and unlocked.</summary>
    public static int CheckFreeSlot() => inventorySlot.Count(s => IsFree(s, Held));

    /// <summary>
    /// True when the bag cannot take <paramref name="itemCount"/> units of the item: the room left on open
    /// stacks of its code plus the empty open slots (less <paramref name="addCount"/> slots kept for
    /// something else), 99 units each for an item that stacks and one unit each otherwise.
    /// </summary>
    public static bool CheckInventoryFull(ItemData item, int itemCount, int addCount) => BagRoomFor(inventorySlot, item, addCount, Held) < itemCount;

    static ItemData? Held(Slot slot) => slot.itemData;

    static long BagRoomFor(IReadOnlyList<Slot> bag, ItemData item, int keptSlots, Func<Slot, ItemData?> held)
    {
        var freeSlots = Math.Max(0, bag.Count(s => IsFree(s, held)) - keptSlots);
        if (!item.canStack) return freeSlots;
        long room = (long)freeSlots * MaxStack;
        foreach (var slot in bag)
            if (IsOpenStackOf(slot, held(slot), item)) room += Math.Max(0, MaxStack - held(slot)!.count);
        return room;
    }

    /// <summary>
    /// The empty open bag slots that adding all these units takes, counted as <see cref="AddItemToInventory"/>
    /// places them: a stacking item first tops up the open stacks of its code (and those the earlier lines
    /// started) to 99, then takes 99 units a slot; any other item takes a slot per unit. A count of exactly 1
    /// stands for the item's own count. Claims compare it with <see cref="CheckFreeSlot"/>.
    /// </summary>
    public static int FreeSlotsNeeded(IEnumerable<(ItemData Item, int Count)> adds) => FreeSlotsNeeded(adds, Held);

    /// <summary>The same count for the bag as <paramref name="held"/> sees it (a change not yet written).</summary>
    public static int FreeSlotsNeeded(IEnumerable<(ItemData Item, int Count)> adds, Func<Slot, ItemData?> held)
    {
        var room = new Dictionary<string, long>(StringComparer.Ordinal);
        long slots = 0;
        foreach (var (item, requested) in adds)
        {
            long count = requested == 1 ? item.COUNT : requested;
            if (count <= 0) continue;
            if (!item.canStack)
            {
                slots += count;
                continue;
            }
            if (!room.TryGetValue(item.itemCode, out var open))
                open = inventorySlot.Where(s => IsOpenStackOf(s, held(s), item)).Sum(s => (long)Math.Max(0, MaxStack - held(s)!.count));
            var rest = count - Math.Min(open, count);
            var started = (rest + MaxStack - 1) / MaxStack;
            room[item.itemCode] = open - (count - rest) + started * MaxStack - rest;
            slots += started;
        }
        return (int)Math.Min(int.MaxValue, slots);
    }

    /// <summary>Open and holding nothing, not even an unread stored entry, as <paramref name="held"/> sees it.</summary>
    public static bool IsFree(Slot slot, Func<Slot, ItemData?> held) => !slot.isLock && held(slot) == null && slot.unreadStoredJson == null;

    static bool IsOpenStackOf(Slot slot, ItemData? held, ItemData item) =>
        !slot.isLock && held is { canStack: true } && held.itemCode == item.itemCode;

    /// <summary>
    /// Where <paramref name="count"/> units of an item would go in the bag as <paramref name="held"/> sees
    /// it: a stacking item tops up the open stacks of its code to 99, in slot order, then takes empty open
    /// slots 99 at a time; any other item takes one empty open slot per unit. Each placement is a slot and
    /// the units it gains. Null when the whole count does not fit.
    /// </summary>
    public static List<(Slot Slot, int Units)>? PlanAdd(ItemData item, int count, Func<Slot, ItemData?> held) => PlanAdd(inventorySlot, item, count, held);

    /// <summary>The same placement in any bag's slots: the database server places items in a stored bag with it.</summary>
    public static List<(Slot Slot, int Units)>? PlanAdd(IReadOnlyList<Slot> bag, ItemData item, int count, Func<Slot, ItemData?> held)
    {
        if (count < 0 || BagRoomFor(bag, item, 0, held) < count) return null;
        var plan = new List<(Slot, int)>();
        var rest = count;
        if (item.canStack)
        {
            foreach (var slot in bag)
            {
                if (rest == 0) break;
                if (!IsOpenStackOf(slot, held(slot), item) || held(slot)!.count >= MaxStack) continue;
                var put = Math.Min(MaxStack - held(slot)!.count, rest);
                rest -= put;
                plan.Add((slot, put));
            }
        }
        foreach (var slot in bag)
        {
            if (rest == 0) break;
            if (!IsFree(slot, held)) continue;
            var put = item.canStack ? Math.Min(MaxStack, rest) : 1;
            rest -= put;
            plan.Add((slot, put));
        }
        return plan;
    }

    /// <summary>
    /// Where <paramref name="amount"/> units of a code would be taken from the bag as <paramref name="held"/>
    /// sees it, in slot order: each slot with the units it loses. Null when the bag holds fewer.
    /// </summary>
    public static List<(Slot Slot, int Units)>? PlanUse(string itemCode, int amount, Func<Slot, ItemData?> held)
    {
        if (amount < 0 || CountIn(inventorySlot, itemCode, held) < amount) return null;
        var plan = new List<(Slot, int)>();
        var rest = amount;
        foreach (var slot in inventorySlot)
        {
            if (rest == 0) break;
            if (held(slot) is not { } item || item.itemCode != itemCode) continue;
            var take = Math.Min(item.count, rest);
            rest -= take;
            plan.Add((slot, take));
        }
        return plan;
    }

    /// <summary>
    /// Adds units of an item to the bag: a <paramref name="count"/> of exactly 1 stands for the item's own
    /// count, and the units go where <see cref="PlanAdd"/> puts them. Either every unit fits and the
    /// changed slots are written together, or nothing changes: a negative count or a bag without room for
    /// the whole count gives false ("Inventory Full" in the log).
    /// </summary>
    public static bool AddItemToInventory(ItemData? item, int count)
    {
        if (item == null || count < 0) return false;
        if (count == 1) count = item.COUNT;
        if (count < 0) return false;
        if (count == 0) return true;
        isAddComplete = false;
        if (PlanAdd(item, count, Held) is not { } plan)
        {
            Log.Info("Inventory Full");
            return false;
        }
        foreach (var (slot, units) in plan)
        {
            if (slot.itemData is { } stack) stack.count += units;
            else slot.itemData = PlacedCopy(item, units);
        }
        SaveSlotsToDatabase(plan.Select(p => p.Slot).ToList(), SaveAdd);
        InventoryWindow.inventoryWindow?.UpdateSlot();
        return true;
    }

    /// <summary>A slot's own copy of an item, with its working prices set.</summary>
    public static ItemData PlacedCopy(ItemData item, int count)
    {
        var copy = item.CopyDefinition();
        copy.SetupWorkingPrices();
        copy.count = count;
        return copy;
    }

    /// <summary>False for no item; otherwise takes <paramref name="amount"/> units of the item's code out of the bag.</summary>
    public static bool UseItemInInventory(ItemData? item, int amount) => item != null && UseItemInInventory(item.itemCode, amount);

    /// <summary>
    /// Takes units of a code out of the bag in slot order, emptying the stacks it uses up, and writes the
    /// changed slots. False, with nothing taken, when the bag holds fewer units or the amount is negative.
    /// </summary>
    public static bool UseItemInInventory(string itemCode, int amount)
    {
        isUsedComplete = false;
        if (amount < 0)
        {
            Log.Warning($"Using {amount} of {itemCode}: a negative amount takes nothing");
            return false;
        }
        if (PlanUse(itemCode, amount, Held) is not { } plan) return false;
        if (amount == 0)
        {
            isUsedComplete = true;
            return true;
        }
        foreach (var (slot, units) in plan)
        {
            slot.itemData!.count -= units;
            if (slot.itemData.count <= 0) slot.itemData = null;
        }
        SaveSlotsToDatabase(plan.Select(p => p.Slot).ToList(), SaveUse);
        CountLegendCoins(itemCode, amount);
        return true;
    }

    /// <summary>The legend-spin coins spent are counted by the amount, not by one per use.</summary>
    public static void CountLegendCoins(string itemCode, int amount)
    {
        if (itemCode != "LEGENDSPINCOIN" || GameCounter.instance is not { } counter) return;
        counter.LEGENCOIN_USED += amount;
        counter.SaveValueToDatabase("LEGENCOIN_USED", counter.LEGENCOIN_USED, true);
    }

    /// <summary>True when the bag's stacks of the item's code hold at least <paramref name="amount"/> units together.</summary>
    public static bool CheckItemInInventory(ItemData? item, int amount) => item != null && CountInBag(item.itemCode) >= amount;

    /// <summary>
    /// The units of the item's code in the bag; with <paramref name="isUsed"/> also those worn (equipment,
    /// fashion and fashion-show slots), with <paramref name="inStorage"/> also those on the storage pages.
    /// </summary>
    public static int GetAllItemCount(ItemData? item, bool isUsed, bool inStorage)
    {
        if (item == null) return 0;
        long total = CountInBag(item.itemCode);
        if (isUsed) total += CountIn([itemSlot, fashionSlot, fashionShowSlot], item.itemCode);
        if (inStorage) total += CountIn([storageSlot, storageSlot2, storageSlot3, storageSlot4, storageSlot5], item.itemCode);
        return (int)Math.Min(total, int.MaxValue);
    }

    /// <summary>Locked slots count: what they hold is the player's, even where the bag does not show it.</summary>
    static int CountInBag(string itemCode) => (int)Math.Min(CountIn(inventorySlot, itemCode, Held), int.MaxValue);

    static long CountIn(List<Slot>[] lists, string itemCode) => lists.Sum(list => CountIn(list, itemCode, Held));

    /// <summary>The units of a code in one list as <paramref name="held"/> sees its slots.</summary>
    public static long CountIn(List<Slot> list, string itemCode, Func<Slot, ItemData?> held)
    {
        long total = 0;
        foreach (var slot in list)
            if (held(slot) is { } item && item.itemCode == itemCode) total += item.count;
        return total;
    }

    // ---- filling slots ----

    /// <summary>
    /// Puts a copy of the item (working prices set, same count) into one slot of the list of that kind, or
    /// empties it; saves nothing and changes no lock. Other kinds, and ids outside the list, change nothing.
    /// </summary>
    public static void SetItemToSlot(int slotId, ItemData? item, string slotType)
    {
        if (SlotAt(slotId, slotType) is not { } slot) return;
        Put(slot, item == null ? null : PlacedCopy(item, item.count));
    }

    /// <summary>
    /// Puts the given item object itself into one slot (drag-and-drop moves objects between slots); the trade
    /// kinds name the trade window's bag copy and its offer views. Saves and redraws nothing.
    /// </summary>
    public static void UpdateItemSlotWhenDrag(int slotId, ItemData? item, string slotType)
    {
        var slot = slotType switch
        {
            SlotType.TradeInventory => Trade_Window.instance?.slotInventory.ElementAtOrDefault(slotId),
            SlotType.TradeC1 => Trade_Window.instance?.slotObjectC1.ElementAtOrDefault(slotId)?.slot,
            _ => SlotAt(slotId, slotType),
        };
        if (slot != null) Put(slot, item);
    }

    static Slot? SlotAt(int slotId, string slotType)
    {
        var list = GetSlotList(slotType);
        if (list == null) return null;
        if (slotId >= 0 && slotId < list.Count) return list[slotId];
        Log.Warning($"Slot {slotId} of {slotType} does not exist (the list has {list.Count})");
        return null;
    }

    static void Put(Slot slot, ItemData? item)
    {
        if (slot.unreadStoredJson != null && item != null)
            Log.Warning($"{slot.slotType} slot {slot.slotId}: the unread entry {LogText.Quote(slot.StoredText())} is replaced by {item.itemCode}");
        slot.itemData = item;
        slot.unreadStoredJson = null;
    }

    // ---- the worn look ----

    /// <summary>Dresses the player's figure from what is worn, with the player's show switches (see <see cref="WornLook"/>).</summary>
    public void UpdateSuitData()
    {
        // A dresser of an earlier scene is gone until the next scene's figure registers.
        if (costumeManater is not { IsAlive: true }) return;
        DressWithShowSkins(costumeManater, itemSlot, fashionSlot, fashionShowSlot);
    }

    /// <summary>The items of a slot list, null for an empty or missing slot.</summary>
    public static ItemData?[] Items(IEnumerable<Slot?> list) => [.. list.Select(s => s?.itemData)];

    /// <summary>Dresses the figure again and rebuilds the player's item stat layer (a battle calls it when the player joins).</summary>
    public void FourceUpdateCostume()
    {
        UpdateSuitData();
        PlayerStatus.instance?.CalulateItemStatus(itemSlot, fashionSlot);
    }

    /// <summary>Once in every scene that has the player's dresser: dress the figure and rebuild the item stat layer.</summary>
    protected override void OnUpdate()
    {
        var scene = Scenes.ActiveSceneName;
        if (scene != lastSceneName)
        {
            isSetupCostume = false;
            lastSceneName = scene;
        }
        if (costumeManater is not { IsAlive: true } || isSetupCostume) return;
        isSetupCostume = true;
        FourceUpdateCostume();
    }

    // ---- the "item" record ----

    /// <summary>
    /// Writes one slot under the user's "item" record ("item/" + list key + "/" + slot id): its item string,
    /// its unread entry kept as it was, or the empty text. Writes nothing before the data load has finished,
    /// without a signed-in user, or for the trade kinds. The task tells whether the write landed.
    /// </summary>
    public static Task<bool> SaveItemToDatabase(int slotId, string slotType, string saveTyle)
    {
        var slot = GetRecordKey(slotType) == null ? null : SlotAt(slotId, slotType);
        return slot == null ? Task.FromResult(false) : SaveSlotsToDatabase([slot], saveTyle);
    }

    /// <summary>
    /// Writes several slots of the store's lists in one atomic update, so that a change that touches more
    /// than one slot lands whole or not at all. Same conditions and completion as <see cref="SaveItemToDatabase"/>.
    /// </summary>
    public static Task<bool> SaveSlotsToDatabase(IReadOnlyList<Slot> slots, string saveTyle)
    {
        var values = new Dictionary<string, object?>();
        foreach (var slot in slots)
            if (GetRecordKey(slot.slotType) is { } key)
                values[DatabasePaths.Item + "/" + key + "/" + slot.slotId] = slot.StoredValue();
        if (values.Count == 0 || !CanWrite(out var userRef)) return Task.FromResult(false);
        return Completed(userRef.UpdateChildren(values), saveTyle);
    }

    /// <summary>Writes one key of the "item" record (a show-skin flag or a storage level) once the data is loaded.</summary>
    public Task<bool> SaveValueToDatabase(string status, object value)
    {
        if (!CanWrite(out var userRef)) return Task.FromResult(false);
        return Completed(userRef.Child(DatabasePaths.Item).ChildKey(status).SetValue(value), SaveAdd);
    }

    /// <summary>The bag as a JSON list of item strings, "" for an empty slot.</summary>
    public string GetJsonInventory() => ListJson(inventorySlot.Select(s => s.StoredJson()));

    /// <summary>The storage page of that field name ("storageSlot" to "storageSlot5") as a JSON list; "[]" for another name.</summary>
    public string GetJsonStorage(string storageString)
    {
        var kind = layout.FirstOrDefault(l => l.Key == storageString && l.Kind.StartsWith(SlotType.Storage, StringComparison.Ordinal)).Kind;
        return ListJson(kind == null ? [] : GetSlotList(kind)!.Select(s => s.StoredJson()));
    }

    /// <summary>The record of a new character: its equipment and its bag, nothing else.</summary>
    public string GetJson() =>
        "{\"itemSlot\":" + ListJson(itemSlot.Select(s => s.StoredJson())) + ",\"inventorySlot\":" + GetJsonInventory() + "}";

    /// <summary>A JSON list of entries that are JSON values already.</summary>
    static string ListJson(IEnumerable<string> entries) => "[" + string.Join(",", entries) + "]";

    /// <summary>
    /// Fills the store from the user's "item" record (read by the data load): fresh lists, the show-skin flags
    /// and storage levels that are present, then every list entry by slot id. An entry that cannot be read
    /// as an item stays in its slot as an unread entry (logged), so the next save writes it back unchanged
    /// instead of erasing it. Then the locks follow the levels and the player is dressed and its item stats
    /// rebuilt. Nothing is written.
    /// </summary>
    public void FillFromRecord(DataSnapshot record)
    {
        ResetAll();
        foreach (var key in ShowSkinFlags.Keys)
            if (record.Child(key) is { Exists: true } flag) ShowSkin(key) = flag.AsBool(true);
        for (var k = 0; k < ItemKeys.StorageLevels.Count; k++)
            if (record.Child(ItemKeys.StorageLevels[k]) is { Exists: true } level) StorageLevel(k) = level.AsInt();

        var catalogue = ItemPoolManager.instance;
        foreach (var (kind, key, _) in layout)
        {
            var list = GetSlotList(kind)!;
            foreach (var entry in record.Child(key).Children)
            {
                if (!ItemStringParts.TryDigits(entry.Key ?? "", out var id) || id >= list.Count)
                {
                    Log.Warning($"Item record {key}: entry {LogText.Quote(entry.Key ?? "")} names no slot; left out");
                    continue;
                }
                // Only text can be an item string; any other value (true, 12345, an object) is kept as stored.
                var isText = entry.Value is string;
                var text = isText ? (string)entry.Value! : entry.GetRawJson() ?? "";
                var status = isText ? ItemStringStatus.NoCatalogue : ItemStringStatus.Malformed;
                ItemData? item = null;
                if (isText && text.Length == 0) status = ItemStringStatus.Empty;
                else if (isText && catalogue != null) status = catalogue.ReadItemString(text, out item);
                if (status == ItemStringStatus.Ok) SetItemToSlot(id, item, kind);
                else if (status != ItemStringStatus.Empty)
                {
                    Log.Warning($"Item record {key}/{id}: {LogText.Quote(text)} is not a readable item ({status}); kept as it is");
                    list[id].unreadStoredJson = entry.GetRawJson();
                }
            }
        }
        CalculateAddSlot();
        FourceUpdateCostume();
    }

    /// <summary>The purchase level of storage page <paramref name="page"/>, 0 to 4 (a higher page is the last).</summary>
    public ref int StorageLevel(int page)
    {
        switch (page)
        {
            case 0: return ref storageLevel;
            case 1: return ref storage2Level;
            case 2: return ref storage3Level;
            case 3: return ref storage4Level;
            default: return ref storage5Level;
        }
    }

    /// <summary>Writes wait for the data load and need the signed-in player's reference, which sign-out clears.</summary>
    static bool CanWrite([NotNullWhen(true)] out DatabaseReference? userRef)
    {
        userRef = Online_LoadData.isLoadData ? Online_LoadData.userRef : null;
        return userRef != null;
    }

    /// <summary>
    /// Reports a write on the main thread: a failure shows the sign-out box (the lists keep their new state,
    /// so the player signs in again to the stored one); a success sets the save type's completion flag.
    /// </summary>
    static Task<bool> Completed(Task write, string saveTyle)
    {
        var done = new TaskCompletionSource<bool>();
        write.ContinueWith(t => MainThread.Post(() =>
        {
            if (t.IsCompletedSuccessfully)
            {
                if (saveTyle == SaveAdd) isAddComplete = true;
                else if (saveTyle == SaveUse) isUsedComplete = true;
            }
            else
            {
                Log.Error("Writing the item record failed: " + (t.Exception?.GetBaseException().Message ?? "cancelled"));
                Warning_Window.ShowWarning(WriteFailedText, WarningAction.Logout, null, "Close");
            }
            done.SetResult(t.IsCompletedSuccessfully);
        }), TaskScheduler.Default);
        return done.Task;
    }

    // ---- sorting ----

    /// <summary>
    /// Sorts the bag ("InventorySlot") or a storage page ("Storage" to "Storage5"): partial stacks of one
    /// code merge up to 99 and the items are ordered by their sort score, highest first, over the open slots;
    /// locked slots keep what they hold where they are. Once the data is loaded, the sorted list is written
    /// whole after checking that no other device has signed in since, and the lists take the new order only
    /// when that write has landed, so the lists and the record never disagree. The routine (null when nothing
    /// is written) lets a window wait for the end and redraw.
    /// </summary>
    public Routine? SortInventory(string slotType)
    {
        if (slotType != SlotType.InventorySlot && !slotType.StartsWith(SlotType.Storage, StringComparison.Ordinal)) return null;
        if (GetSlotList(slotType) is not { } list) return null;
        if (!CanWrite(out var userRef))
        {
            SortPlan.Make(list).Apply();
            return null;
        }
        return StartRoutine(SortAndWrite(slotType, list, userRef));
    }

    IEnumerator SortAndWrite(string slotType, List<Slot> list, DatabaseReference userRef)
    {
        Loading_Window.OpenWindow("Loading");
        var code = new LoginCodeRead(userRef.Child(DatabasePaths.LoginCode));
        yield return code.Run();
        if (code.Failed)
        {
            Loading_Window.CloseWindow();
            Warning_Window.ShowWarning(LoginCodeReadFailedText, WarningAction.Logout, null, "Close");
            yield break;
        }
        if (code.IsOtherDevice)
        {
            // The single-device guard signs this device out; the overlay keeps the player from going on meanwhile.
            Log.Warning("เลข Last Login ไม่ตรงกันไม่สามารถซื้อได้ รอเด้ง");
            yield break;
        }
        Log.Info("เลข Last Login ตรงกัน");

        var key = GetRecordKey(slotType)!;
        var plan = SortPlan.Make(list);
        var written = Completed(userRef.Child(DatabasePaths.Item).ChildKey(key).SetRawJson(ListJson(plan.StoredJsons())), SaveNone);
        yield return Wait.For(written);
        if (written.Result)
        {
            if (plan.StillMatches()) plan.Apply();
            else
            {
                // Something changed the list while the sorted one was being written: the record takes the list as it is now.
                Log.Warning($"{slotType} changed while its sort was written; the record gets the list as it is");
                Completed(userRef.Child(DatabasePaths.Item).ChildKey(key).SetRawJson(ListJson(list.Select(s => s.StoredJson()))), SaveNone);
            }
        }
        Loading_Window.CloseWindow();
        if (slotType == SlotType.InventorySlot) InventoryWindow.inventoryWindow?.UpdateSlot();
    }
}
