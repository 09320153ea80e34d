using System.Globalization;
using Game.items;
using Game.player;
using Game.shell.data;
using Game.shell.language;
using Game.shell.rewards;
using Game.shell.ui;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.character.draws;

/// <summary>
/// The fishing spot's draw: one bait for one cast or ten for ten, each card drawn from the weighted tables,
/// with a top-grade (UR) card at the latest every 350 casts and a second-grade (SR) one every 100. The baits,
/// the counters, the guarantees and the caught items are one atomic change; the reward panel then turns the
/// cards over. Four rows show what each grade holds.
/// </summary>
public class Fishing_Window : DrawWindow
{
    public static Fishing_Window? instance;

    public RandomData? random;
    public Text? baitCount;
    public Text? G_UR_text;
    public Text? G_SR_text;
    public RandomData? random_UR;
    public RandomData? random_SR;
    public RandomData? random_R;
    public RandomData? random_N;

    public const string NoBait = "You don't have fishing bait";
    public const string NoTenBaits = "You don't have 10 fishing baits";
    public const string NoBagRoom = "Not enough inventory slot";

    /// <summary>Grades of a drawn card.</summary>
    public const int UR = 3, SR = 2, Common = 1;

    static DrawTables Tables => CharacterContent.Fishing;

    static int UrGuarantee => Tables.Number("urGuarantee", 350);

    static int SrGuarantee => Tables.Number("srGuarantee", 100);

    protected override void OnCreate()
    {
        instance = this;
        Enabled = false;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Takes the tables and the bait from the content (the scene's own values when it set them).</summary>
    public void UseContentTables()
    {
        random ??= Tables.Table("random");
        random_UR ??= Tables.Table("ur");
        random_SR ??= Tables.Table("sr");
        random_R ??= Tables.Table("r");
        random_N ??= Tables.Table("n");
        KeyItem ??= Tables.KeyItem();
    }

    public void OpenWindow_Tab_Fishing() => OpenWindow();

    /// <summary>Opens when no window is open; the rows start scrolling.</summary>
    public void OpenWindow()
    {
        if (WindowsBase.isOpen || window == null) return;
        UseContentTables();
        DrawWindowLock.Take(window);
        Enabled = true;
        UpdateWindow();
    }

    public void CloseWindow()
    {
        if (isDrawing) return;
        DrawWindowLock.Release(window);
        Enabled = false;
    }

    /// <summary>The bait count and the four showcase rows (the UR, SR, R and N tables), rebuilt from the start.</summary>
    public override void UpdateWindow()
    {
        if (baitCount != null) baitCount.Content = CharacterInventory.GetAllItemCount(KeyItem, false, false).ToString(CultureInfo.InvariantCulture);
        FillShowcase(random_UR, random_SR, random_R, random_N);
    }

    protected override void OnUpdate()
    {
        ScrollShowcase(Clock.DeltaTime);
        ShowGuarantees();
    }

    /// <summary>Casts left to each guarantee, never shown below 1.</summary>
    public void ShowGuarantees()
    {
        if (GameCounter.instance is not { } counter) return;
        if (G_UR_text != null) G_UR_text.Content = Math.Max(1, counter.fish_ur).ToString(CultureInfo.InvariantCulture);
        if (G_SR_text != null) G_SR_text.Content = Math.Max(1, counter.fish_sr).ToString(CultureInfo.InvariantCulture);
    }

    public void RandomOne() => Cast(1, NoBait);

    public void RandomTen() => Cast(10, NoTenBaits);

    /// <summary>
    /// Casts <paramref name="times"/> times: refused without the baits or the free slots, before anything is
    /// used. The baits, the "fishing" count, both guarantees and the caught items are written together.
    /// </summary>
    void Cast(int times, string noBait)
    {
        if (isDrawing || RecordChange.IsPending || GameCounter.instance is not { } counter) return;
        UseContentTables();
        if (KeyItem == null || new[] { random, random_UR, random_SR }.Any(t => t is not { randomList.Count: > 0 }))
        {
            // Without its tables a cast would take the bait and catch nothing.
            Platform.Core.Log.Error("The fishing draw's tables or bait are missing from the content; nothing is drawn.");
            return;
        }
        if (!CharacterInventory.CheckItemInInventory(KeyItem, times))
        {
            Warning_Window.ShowWarning(L.T(noBait), WarningAction.None, null, L.T("Close"));
            return;
        }
        if (CharacterInventory.CheckFreeSlot() < times)
        {
            Warning_Window.ShowWarning(L.T(NoBagRoom), WarningAction.None, null, L.T("Close"));
            return;
        }
        var change = new RecordChange();
        change.UseFromBag(KeyItem.itemCode, times);
        change.Count(CounterKeys.Fishing, times);
        var (ur, sr) = (counter.fish_ur, counter.fish_sr);
        var items = new List<ItemData>();
        var grades = new List<int>();
        for (var i = 0; i < times; i++)
        {
            if (DrawCard(ref ur, ref sr) is not { } card) continue;
            change.AddToBagOrMail(card.Item, card.Item.count);
            items.Add(card.Item);
            grades.Add(card.Grade);
        }
        change.Counter(CounterKeys.FishUr, ur).Counter(CounterKeys.FishSr, sr).Then(() => (counter.fish_ur, counter.fish_sr) = (ur, sr));
        CommitDraw(change, items, grades);
    }

    /// <summary>
    /// One card: both guarantees count down; the UR guarantee, then the SR guarantee, gives a card of its
    /// table; otherwise the card comes from the general table and still counts as UR or SR when its item is
    /// one of theirs, which starts that guarantee again.
    /// </summary>
    public (ItemData Item, int Grade)? DrawCard(ref int ur, ref int sr)
    {
        sr -= 1;
        ur -= 1;
        ItemData? item;
        int grade;
        if (ur <= 0)
        {
            item = random_UR?.GetRendomItem(false);
            grade = UR;
            ur = UrGuarantee;
        }
        else if (sr <= 0)
        {
            item = random_SR?.GetRendomItem(false);
            grade = SR;
            sr = SrGuarantee;
        }
        else
        {
            item = random?.GetRendomItem(false);
            grade = Common;
            if (item != null && Holds(random_UR, item))
            {
                grade = UR;
                ur = UrGuarantee;
            }
            if (item != null && Holds(random_SR, item))
            {
                grade = SR;
                sr = SrGuarantee;
            }
        }
        return item == null ? null : (item, grade);
    }

    static bool Holds(RandomData? table, ItemData item) => table?.randomList.Any(r => r.itemData?.itemCode == item.itemCode) == true;
}
