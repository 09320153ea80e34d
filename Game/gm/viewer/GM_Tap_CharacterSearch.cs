using System.Collections;
using System.Globalization;
using Game.items;
using Game.lobby;
using Game.player;
using Game.shell.data;
using Game.shell.ui;
using Platform.Cloud.Database;
using Platform.Core;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.TextInput;
using Platform.UI.Widgets;

namespace Game.gm.viewer;

/// <summary>
/// The character viewer, tab 1 of the GM scene: one player on one game server, found by uid or by character
/// name (<see cref="CharacterLookup"/>), with the 9 equipment and 9 fashion slots, the bag's
/// 60 and the first three storage pages of 70, and a figure dressed in what they wear. The purchase-log browser
/// opens it on a buyer through its statics, once. Each search clears every slot first, so nothing of the
/// character before stays on screen. The viewer only reads.
/// </summary>
public class GM_Tap_CharacterSearch : Behaviour
{
    public const string NotFoundText = "ไม่พบข้อมูลตัวละคร";
    public const string LoadingText = "Loading Data";
    public const string UidPlaceholder = "UID";
    public const string NamePlaceholder = "ชื่อตัวละคร";

    /// <summary>Set by the purchase-log browser: showing the tab (or the search button) loads <see cref="s_uid"/> on <see cref="s_server"/>, once.</summary>
    public static bool needToLoadOnStart;
    public static string s_server = "";
    public static string s_uid = "";

    /// <summary>The search mode: 0 by uid, 1 by character name.</summary>
    public Dropdown? dropdown;
    public InputField? UID_text;
    public Text? UID_Placeholder;

    /// <summary>The server's index as text (one less than the server number players see).</summary>
    public InputField? server;

    /// <summary>Class badges by <see cref="WeaponClass"/>: Sword, Archer, Knight, Mage.</summary>
    public Sprite?[] Class_Image = new Sprite?[4];

    public CostumeManater? costumeManater;
    public PlayerStatus? targetStatus;

    public CharacterViewerParts? parts;

    public ItemData?[] itemSlot = [];
    public ItemData?[] fashionSlot = [];
    public ItemData?[] inventorySlot = [];
    public ItemData?[] storage1 = [];
    public ItemData?[] storage2 = [];
    public ItemData?[] storage3 = [];

    /// <summary>The lists of the "item" record the viewer shows, with their sizes, in the order of the containers.</summary>
    public static readonly IReadOnlyList<(string Key, int Size)> Lists =
    [
        (ItemKeys.ItemSlot, 9), (ItemKeys.FashionSlot, 9), (ItemKeys.InventorySlot, 60),
        (ItemKeys.StorageSlot, 70), (ItemKeys.StorageSlot2, 70), (ItemKeys.StorageSlot3, 70),
    ];

    /// <summary>A search is under way (the overlay covers the tab meanwhile).</summary>
    public bool Searching { get; private set; }

    /// <summary>The uid of the character shown; empty while none is.</summary>
    public string ShownUid { get; private set; } = "";

    ItemData?[][] Arrays => [itemSlot, fashionSlot, inventorySlot, storage1, storage2, storage3];

    protected override void OnEnabled()
    {
        NewArrays();
        UpdateDropdown();
        if (needToLoadOnStart) SearchCharacter();
    }

    /// <summary>A search cut short by the tab going away leaves nothing waiting.</summary>
    protected override void OnDisabled()
    {
        if (!Searching) return;
        Searching = false;
        Loading_Window.CloseWindow();
    }

    void NewArrays()
    {
        itemSlot = new ItemData?[Lists[0].Size];
        fashionSlot = new ItemData?[Lists[1].Size];
        inventorySlot = new ItemData?[Lists[2].Size];
        storage1 = new ItemData?[Lists[3].Size];
        storage2 = new ItemData?[Lists[4].Size];
        storage3 = new ItemData?[Lists[5].Size];
    }

    public void UpdateDropdown()
    {
        if (UID_Placeholder != null) UID_Placeholder.Content = (dropdown?.Value ?? 0) == 0 ? UidPlaceholder : NamePlaceholder;
    }

    /// <summary>The search button: the browser's buyer when it asked for one (once), else what the fields say.</summary>
    public void SearchCharacter()
    {
        if (Searching) return;
        if (needToLoadOnStart)
        {
            needToLoadOnStart = false;
            // The fields show what is searched, so the next search by hand starts from it.
            server?.SetTextWithoutNotify(s_server);
            UID_text?.SetTextWithoutNotify(s_uid);
            dropdown?.SetValueWithoutNotify(0);
            UpdateDropdown();
            StartRoutine(SearchCharacterAWait(s_server, s_uid, false));
            return;
        }
        StartRoutine(SearchCharacterAWait(server?.Text.Trim() ?? "", UID_text?.Text.Trim() ?? "", (dropdown?.Value ?? 0) == 1));
    }

    public IEnumerator SearchCharacterAWait(string server_arg, string id_arg, bool searchByName)
    {
        Searching = true;
        Clear();
        Loading_Window.OpenWindow(LoadingText);
        var count = DatabaseClient.Default.Reference(DatabasePaths.ServerCount).GetValueAsync();
        yield return Wait.For(count);
        var servers = count.IsCompletedSuccessfully ? count.Result.AsInt() : 0;
        var refusal = !GmKeys.IsServer(server_arg, servers) ? GmKeys.BadServerText(servers)
            : !searchByName && !GmKeys.IsUid(id_arg) ? GmKeys.BadUidText : null;
        var search = new CharacterSearch();
        if (refusal == null && id_arg.Length > 0)
        {
            var ask = searchByName ? CharacterLookup.ByName(DatabaseClient.Default, server_arg, id_arg)
                : CharacterLookup.ByUid(DatabaseClient.Default, server_arg, id_arg);
            ask.ContinueWith(t =>
            {
                if (!t.IsCompletedSuccessfully)
                {
                    search.isComplete = 0;
                    return;
                }
                var record = t.Result;
                if (record is not { HasChildren: true })
                {
                    search.isComplete = 0;
                    return;
                }
                search.snapshot = record;
                if (record.HasChild(DatabasePaths.Item)) search.item_root = record.Child(DatabasePaths.Item);
                search.isComplete = 1;
            }, TaskScheduler.Default);
            yield return Wait.Until(() => search.isComplete != -1);
            if (ask.IsFaulted) Log.Warning("The character could not be read: " + ask.Exception?.GetBaseException().Message);
        }
        else search.isComplete = 0;
        Loading_Window.CloseWindow();
        Searching = false;

        if (search.isComplete != 1)
        {
            parts?.FirstPanel.SetActive(true);
            parts?.SecondPanel.SetActive(false);
            Warning_Window.ShowWarning(refusal ?? NotFoundText, WarningAction.None, null, "Close");
            yield break;
        }
        parts?.FirstPanel.SetActive(false);
        parts?.SecondPanel.SetActive(true);
        Show(server_arg, search.snapshot!, search.item_root);
    }

    void Show(string serverKey, DataSnapshot record, DataSnapshot? items)
    {
        ShownUid = record.Key ?? "";
        var status = record.Child(DatabasePaths.Status);
        if (parts != null)
            parts.Title.Content = string.Create(CultureInfo.InvariantCulture,
                $"{status.Child(StatusKeys.CharacterName).AsString()}   Lv {status.Child(StatusKeys.Level).AsInt()}   UID {ShownUid}   Server {GmKeys.Shown(serverKey)}");
        if (targetStatus != null)
        {
            targetStatus.characterName = status.Child(StatusKeys.CharacterName).AsString() ?? "";
            targetStatus.classPlayer = (WeaponClass)status.Child(StatusKeys.ClassPlayer).AsInt();
            targetStatus.face_index = status.Child(StatusKeys.FaceIndex).AsInt();
            targetStatus.hair_index = status.Child(StatusKeys.HairIndex).AsInt();
            targetStatus.hair_color = status.Child(StatusKeys.HairColor).AsString() ?? CostumeManater.DefaultHairColor;
        }
        var showSkin = true;
        if (items != null)
        {
            var arrays = Arrays;
            for (var l = 0; l < Lists.Count; l++)
            {
                if (!items.HasChild(Lists[l].Key)) continue;
                foreach (var child in items.Child(Lists[l].Key).Children)
                {
                    var text = child.AsString();
                    if (string.IsNullOrEmpty(text)) continue;
                    if (!KeyOrder.TryIndex(child.Key ?? "", out var index) || index < 0 || index >= arrays[l].Length) continue;
                    if (ItemPoolManager.instance?.GetItemByString(text) is { } item) arrays[l][index] = item;
                }
            }
            var flag = items.Child(ItemKeys.ShowSkin);
            showSkin = !flag.Exists || flag.AsBool(true);
        }
        UpdateSuitData(showSkin);
        DrawAll();
        Log.Info($"Character viewer: {status.Child(StatusKeys.CharacterName).AsString()} ({ShownUid}) on server {serverKey}.");
    }

    /// <summary>Empties every slot, the title and the figure, before anything of a new search shows.</summary>
    void Clear()
    {
        NewArrays();
        ShownUid = "";
        if (parts != null) parts.Title.Content = "";
        if (costumeManater != null)
        {
            costumeManater.suitDataList.Clear();
            (targetStatus?.Owner ?? costumeManater.Owner).SetActive(false);
        }
        DrawAll();
    }

    void DrawAll()
    {
        if (parts == null) return;
        var arrays = Arrays;
        for (var l = 0; l < arrays.Length && l < parts.Containers.Count; l++) UpdateSlotObject(arrays[l], parts.Containers[l]);
    }

    /// <summary>Draws one list into its container, slot i into view i.</summary>
    public void UpdateSlotObject(ItemData?[] items, IReadOnlyList<GmSlotParts> content)
    {
        for (var i = 0; i < items.Length && i < content.Count; i++) GmSlotView.Draw(content[i], items[i], Class_Image);
    }

    /// <summary>
    /// Dresses the figure: with <paramref name="showSkin"/> the fashion pieces first (a fashion weapon or
    /// sub-weapon in the look of the class of the weapon or sub-weapon worn, nothing without one), then the
    /// equipment, less the suit, weapon and sub-weapon that a fashion piece of that kind replaces.
    /// </summary>
    public void UpdateSuitData(bool showSkin)
    {
        if (costumeManater == null) return;
        var looks = costumeManater.suitDataList;
        looks.Clear();
        bool suit = false, weapon = false, subWeapon = false;
        if (showSkin)
        {
            foreach (var item in fashionSlot)
            {
                if (item == null) continue;
                switch (item.wearableType)
                {
                    case WearableType.Fashion_Weapon:
                        weapon = true;
                        AddClassLook(looks, item, itemSlot.ElementAtOrDefault(3));
                        break;
                    case WearableType.Fashion_Sub_Weapon:
                        subWeapon = true;
                        AddClassLook(looks, item, itemSlot.ElementAtOrDefault(5));
                        break;
                    default:
                        if (item.wearableType == WearableType.Fashion_Suit) suit = true;
                        if (item.suitDataList.Count > 0) looks.Add(item.suitDataList[0]);
                        break;
                }
            }
        }
        foreach (var item in itemSlot)
        {
            if (item == null) continue;
            if ((item.wearableType == WearableType.Suit && suit) || (item.wearableType == WearableType.Weapon && weapon)
                || (item.wearableType == WearableType.Sub_Weapon && subWeapon)) continue;
            looks.AddRange(item.suitDataList);
        }
        (targetStatus?.Owner ?? costumeManater.Owner).SetActive(true);
        costumeManater.Owner.SetActive(true);
        costumeManater.playerStatus = targetStatus;
        costumeManater.UpdateAll();
    }

    /// <summary>A fashion weapon's look for the class of the worn one: entries 0 to 3 are Archer, Knight, Mage, Sword.</summary>
    static void AddClassLook(List<SuitData> looks, ItemData fashion, ItemData? worn)
    {
        var index = worn?.weaponClass switch
        {
            WeaponClass.Archer => 0,
            WeaponClass.Knight => 1,
            WeaponClass.Mage => 2,
            WeaponClass.Sword => 3,
            _ => -1,
        };
        if (index >= 0 && index < fashion.suitDataList.Count) looks.Add(fashion.suitDataList[index]);
    }

    /// <summary>Shows the bag (0) or a storage page (1 to 3).</summary>
    public void ShowPage(int page)
    {
        if (parts == null) return;
        for (var i = 0; i < parts.Pages.Count; i++)
        {
            parts.Pages[i].SetActive(i == page);
            if (i < parts.PageTabs.Count) parts.PageTabs[i].Interactable = i != page;
        }
    }
}
