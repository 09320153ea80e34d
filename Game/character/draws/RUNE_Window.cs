using System.Collections;
using System.Globalization;
using System.Numerics;
using Game.items;
using Game.player;
using Game.shell.audio;
using Game.shell.data;
using Game.shell.language;
using Game.shell.rewards;
using Game.shell.ui;
using Platform.Data;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Widgets;

namespace Game.character.draws;

/// <summary>
/// The rune window (from level 20): runes drawn one or ten at a time from three tables of rising grade, for
/// tickets while there are enough and diamonds otherwise, with a grade 2 rune at the latest every 20 draws
/// and a grade 3 rune every 150; and the exchange that breaks runes placed in eight slots into tickets. A
/// draw with its price, its counters and its runes is one atomic change, and so is an exchange.
/// </summary>
public class RUNE_Window : DrawWindow
{
    public static RUNE_Window? instance;

    public SceneObject? fragmentWindow;
    public RandomData? random_1;
    public RandomData? random_2;
    public RandomData? random_3;

    /// <summary>The exchange's cells and the draw prices, from the layout.</summary>
    public RuneWindowParts? parts;

    public Text? G_150_text;
    public Text? G_20_text;
    public Text? fragmentCount;
    public Image? fragmentIcon;
    public Image? fragmentBTNIcon;
    public Sprite? diamondIcon;
    public SlotObject?[] inventorySlot = new SlotObject?[CharacterInventory.BagSize];
    public SlotObject?[] runeSlot = new SlotObject?[8];
    public bool onInit;
    public bool isOpening;
    public SceneObject? runeIconBTN;
    public Text? fragmentGetCount;

    public const string NoBagRoom = "Not enough inventory slot";
    public const string NoDiamonds = "Not enough diamonds";

    static DrawTables Tables => CharacterContent.Rune;

    public static int UnlockLevel => Tables.Number("unlockLevel", 20);

    static int Grade2Every => Tables.Number("grade2Guarantee", 20);

    static int Grade3Every => Tables.Number("grade3Guarantee", 150);

    protected override void OnCreate()
    {
        if (instance is { IsAlive: true } older && !ReferenceEquals(older, this)) SceneObject.Destroy(older.Owner);
        instance = this;
        StartRoutine(Setup());
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    IEnumerator Setup()
    {
        while (!onInit)
        {
            yield return Wait.Seconds(0.1f);
            Init();
        }
        runeIconBTN?.SetActive((PlayerStatus.instance?.GetLevel() ?? 0) >= UnlockLevel);
    }

    /// <summary>Binds the exchange panel's bag and rune views to the store's lists, each way.</summary>
    public void Init()
    {
        if (instance == null || window == null) return;
        onInit = true;
        random_1 ??= Tables.Table("1");
        random_2 ??= Tables.Table("2");
        random_3 ??= Tables.Table("3");
        KeyItem ??= Tables.KeyItem();
        inventorySlot = SlotObject.BindViews(parts?.Bag ?? [], CharacterInventory.inventorySlot);
        runeSlot = SlotObject.BindViews(parts?.Runes ?? [], CharacterInventory.runeSlot);
        UpdateWindow();
    }

    /// <summary>Opens from the unlock level, when no other window is open.</summary>
    public void OpenWindow()
    {
        if (WindowsBase.isOpen || window == null) return;
        if ((PlayerStatus.instance?.GetLevel() ?? 0) >= UnlockLevel)
        {
            DrawWindowLock.Take(window);
            onInit = false;
            isOpening = true;
            Init();
            UpdateWindow();
        }
        Enabled = true;
    }

    public void CloseWindow()
    {
        if (isDrawing) return;
        onInit = false;
        isOpening = false;
        DrawWindowLock.Release(window);
        Enabled = false;
    }

    /// <summary>Shows the draw or the exchange panel.</summary>
    public void ShowExchange(bool exchange)
    {
        fragmentWindow?.SetActive(exchange);
        UpdateSlot();
    }

    /// <summary>The showcase rows (the grade 1, 2 and 3 tables), the ticket count and the two prices (tickets
    /// while there are enough, else diamonds).</summary>
    public override void UpdateWindow()
    {
        if (KeyItem != null)
        {
            if (fragmentIcon != null) ItemLook.ShowIcon(fragmentIcon, KeyItem);
            if (fragmentBTNIcon != null) ItemLook.ShowIcon(fragmentBTNIcon, KeyItem);
        }
        FillShowcase(random_1, random_2, random_3);
        var tickets = Tickets();
        if (fragmentCount != null) fragmentCount.Content = Number(tickets);
        ShowPrice(parts?.One, tickets, "oneTickets", 3, "oneDiamonds", 200);
        ShowPrice(parts?.Ten, tickets, "tenTickets", 27, "tenDiamonds", 1800);
        UpdateSlot();
    }

    int Tickets() => CharacterInventory.GetAllItemCount(KeyItem, false, false);

    void ShowPrice(DrawPriceParts? price, int tickets, string ticketName, int ticketDefault, string diamondName, int diamondDefault)
    {
        if (price == null) return;
        var icon = price.Icon;
        var ticketPrice = Tables.Number(ticketName, ticketDefault);
        var byTickets = tickets >= ticketPrice && KeyItem != null;
        if (byTickets) ItemLook.ShowIcon(icon, KeyItem!);
        else icon.Sprite = diamondIcon;
        if (!byTickets) icon.Color = Color.White;
        icon.RectTransform.SizeDelta = byTickets ? new Vector2(30, 30) : new Vector2(30, 20);
        price.Amount.Content = Number(byTickets ? ticketPrice : Tables.Number(diamondName, diamondDefault));
    }

    /// <summary>The bag and rune views of the exchange, the tickets it would give and the tickets held.</summary>
    public void UpdateSlot()
    {
        for (var i = 0; i < CharacterInventory.inventorySlot.Count; i++)
        {
            CharacterInventory.inventorySlot[i].slotObject?.UpdateSlotObject();
            inventorySlot.ElementAtOrDefault(i)?.UpdateSlotObject();
        }
        foreach (var view in runeSlot) view?.UpdateSlotObject();
        if (fragmentGetCount != null) fragmentGetCount.Content = Number(FragmentTotal());
        if (fragmentCount != null) fragmentCount.Content = Number(Tickets());
    }

    /// <summary>The tickets the exchange gives: the item levels of the runes in the eight slots added up.</summary>
    public static int FragmentTotal() => CharacterInventory.runeSlot.Sum(s => s.itemData?.itemLevel ?? 0);

    protected override void OnUpdate()
    {
        if (window is not { ActiveInHierarchy: true }) return;
        ScrollShowcase(Clock.DeltaTime);
        if (GameCounter.instance is not { } counter) return;
        if (G_150_text != null) G_150_text.Content = Number(Math.Max(1, counter.rune150));
        if (G_20_text != null) G_20_text.Content = Number(Math.Max(1, counter.rune20));
    }

    // ---- drawing ----

    public void RandomOne() => Draw(1, "oneTickets", 3, "oneDiamonds", 200);

    public void RandomTen() => Draw(10, "tenTickets", 27, "tenDiamonds", 1800);

    /// <summary>
    /// Pays and draws: free bag slots for every rune first, then tickets when there are enough, else diamonds
    /// (counted as spent). Nothing is paid or drawn on a refusal.
    /// </summary>
    void Draw(int times, string ticketName, int ticketDefault, string diamondName, int diamondDefault)
    {
        if (isDrawing || RecordChange.IsPending || PlayerStatus.instance is not { } player || GameCounter.instance is not { } counter) return;
        if (KeyItem == null || new[] { random_1, random_2, random_3 }.Any(t => t is not { randomList.Count: > 0 }))
        {
            // Without its tables a draw would take the price and give nothing.
            Platform.Core.Log.Error("The rune draw's tables or ticket are missing from the content; nothing is drawn.");
            return;
        }
        if (CharacterInventory.CheckFreeSlot() < times)
        {
            Warning_Window.ShowWarning(L.T(NoBagRoom), WarningAction.None, null, L.T("Close"));
            return;
        }
        var change = new RecordChange();
        var tickets = Tables.Number(ticketName, ticketDefault);
        var diamonds = Tables.Number(diamondName, diamondDefault);
        if (!change.UseFromBag(KeyItem.itemCode, tickets))
        {
            if (player.DIAMOND < diamonds)
            {
                Warning_Window.ShowWarning(L.T(NoDiamonds), WarningAction.GotoDiamondShop, null, L.T("Close"));
                return;
            }
            change.AddDiamonds(-diamonds).Count(CounterKeys.DiamondSpend, diamonds);
        }
        if (times == 1) OnRandomOne(change, counter);
        else OnRandomTen(change, counter);
    }

    public void OnRandomOne(RecordChange change, GameCounter counter) => DrawRunes(change, counter, 1);

    public void OnRandomTen(RecordChange change, GameCounter counter) => DrawRunes(change, counter, 10);

    /// <summary>Draws the runes one after the other (the counters change from draw to draw), then writes them all with the counters once.</summary>
    void DrawRunes(RecordChange change, GameCounter counter, int times)
    {
        var (r20, r150, total) = (counter.rune20, counter.rune150, counter.runeTotal);
        var items = new List<ItemData>();
        var grades = new List<int>();
        for (var i = 0; i < times; i++)
        {
            r20 -= 1;
            r150 -= 1;
            total += 1;
            var grade = Grade(ref r20, ref r150, GameRandom.Shared.Range(0f, 100f));
            var table = grade switch { 3 => random_3, 2 => random_2, _ => random_1 };
            if (table?.GetRendomItem(false) is not { } rune) continue;
            change.AddToBagOrMail(rune, rune.count);
            items.Add(rune);
            grades.Add(grade);
        }
        change.Counter(CounterKeys.Rune20, r20).Counter(CounterKeys.Rune150, r150).Counter("runeTotal", total)
            .Then(() => (counter.rune20, counter.rune150, counter.runeTotal) = (r20, r150, total));
        CommitDraw(change, items, grades);
    }

    /// <summary>
    /// A draw's grade, the first rule that holds: the grade 3 guarantee, the grade 2 guarantee, a roll of at
    /// most 0.01 (grade 3), a roll of at most 1 (grade 2), else grade 1. A grade resets its own guarantee only.
    /// </summary>
    public static int Grade(ref int rune20, ref int rune150, float roll)
    {
        if (rune150 <= 0)
        {
            rune150 = Grade3Every;
            return 3;
        }
        if (rune20 <= 0)
        {
            rune20 = Grade2Every;
            return 2;
        }
        if (roll <= Tables.Chance("grade3", 0.01f))
        {
            rune150 = Grade3Every;
            return 3;
        }
        if (roll <= Tables.Chance("grade2", 1f))
        {
            rune20 = Grade2Every;
            return 2;
        }
        return 1;
    }

    // ---- the exchange ----

    /// <summary>
    /// Breaks the runes in the eight slots into tickets, as many as their item levels add up to. The tickets
    /// must fit in the bag first; then the slots empty and the tickets arrive in one write, so runes are never
    /// lost for tickets that did not come.
    /// </summary>
    public void OnGetFragment()
    {
        if (isDrawing || RecordChange.IsPending || KeyItem == null) return;
        var total = FragmentTotal();
        foreach (var view in runeSlot) view?.UpdateSlotObject();
        if (total <= 0) return;
        var change = new RecordChange();
        var tickets = CharacterInventory.PlacedCopy(KeyItem, total);
        if (!change.AddToBag(tickets, total))
        {
            Warning_Window.ShowWarning(L.T(NoBagRoom), WarningAction.None, null, L.T("Close"));
            return;
        }
        foreach (var slot in CharacterInventory.runeSlot) change.Put(slot, null);
        change.Commit(ok =>
        {
            if (ok) AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.Diamond, 1);
            UpdateSlot();
        });
    }

    static string Number(long n) => n.ToString(CultureInfo.InvariantCulture);
}
