using System.Globalization;
using Game.items;
using Game.lobby;
using Game.player;
using Game.progression.quests;
using Game.progression.tutorial;
using Game.progression.ui;
using Game.shell.audio;
using Game.shell.data;
using Game.shell.rewards;
using Game.shell.ui;
using Platform.Core;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Widgets;
using Platform.World2D;

namespace Game.progression.vip;

/// <summary>
/// The VIP window: the ten tiers as a list of tabs, the progress to the next tier, each tier's bonuses and
/// its one-time gift, paid once when the tier is reached. It also gives the once-a-day gift of VIP 4 to 10.
/// It draws into the parts its layout made (<see cref="VipWindowParts"/>).
/// </summary>
public class VIP_window : WindowsBase
{
    public const int TierCount = 10;
    public const string ButtonPath = "Canvas GUI Lobby/Panel/Pn EVENT, PROMOTION/btn_vip";
    public const string AlertPath = ButtonPath + "/Alert";

    /// <summary>What the progress shows once every tier is reached, where the next tier's goal would be.</summary>
    public const string TopTier = "MAX";

    SceneObject? window;

    /// <summary>What the window draws into, from its layout.</summary>
    public VipWindowParts? parts;

    public SceneObject? VIP_Panal;
    public SceneObject? VIP_Bonus_Panal;
    public SceneObject? VIP_BUTTON;

    /// <summary>The lobby VIP button's mark of a gift waiting.</summary>
    public SceneObject? VIP_Alert;
    public SceneObject? VIP_FX;

    int selectedIndex;

    public static VIP_window? instance;

    public SceneObject? itemRewardTemplate;
    public Sprite? coin_icon;
    public Sprite? diamond_icon;

    public int SelectedIndex => selectedIndex;

    public bool IsWindowShown => window is { ActiveInHierarchy: true };

    public SceneObject? Root => window;

    protected override void OnCreate()
    {
        window = parts?.Frame.Root;
        instance = this;
        VIP_BUTTON = LobbyHud.Find(ButtonPath);
        VIP_Alert = LobbyHud.Find(AlertPath);
        VIP_BUTTON?.GetBehaviour<Animator>()?.Play(ProgressionMotion.Idle);
        CharacterInventory.instance?.CalculateAddSlot();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    // ---- opening and closing ----

    /// <summary>The VIP button: opens on the highest tier reached (the first while none is).</summary>
    public void OpenWindow()
    {
        if (T_Static.isShowing || isOpen || window == null) return;
        window.SetActive(true);
        isOpen = true;
        AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.GeneralButton, 1);
        var row = Math.Max(VIP_System.LevelOf(VIP_System.CountedValue()) - 1, 0);
        if (TierToggle(row) is { } toggle) toggle.SetIsOnWithoutNotify(true);
        selectedIndex = row;
        UpdateWindow();
    }

    public override void CloseWindow()
    {
        window?.SetActive(false);
        isOpen = false;
    }

    /// <summary>A tier tab changed: the selected tier is the last one switched on.</summary>
    public void SwitchTab()
    {
        var selected = 0;
        for (var i = 0; i < TierCount; i++)
            if (TierToggle(i) is { IsOn: true }) selected = i;
        if (selected == selectedIndex) return;
        AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.GeneralButton, 1);
        selectedIndex = selected;
        UpdateWindow();
    }

    Toggle? TierToggle(int row) => parts is { } p && row < p.Tiers.Count ? p.Tiers[row].Toggle : null;

    // ---- drawing ----

    public override void UpdateWindow()
    {
        if (window == null || parts is not { } p || GameCounter.instance is not { } counter) return;
        var tiers = VIP_System.Tiers;
        var v = VIP_System.CountedValue();
        var n = VIP_System.LevelOf(v);

        for (var i = 0; i < p.Tiers.Count; i++)
        {
            p.Tiers[i].Next.SetActive(i == n);
            p.Tiers[i].Alert.SetActive(VIP_System.IsPending(i, v, counter));
        }

        p.LevelTitle.Content = "YOUR VIP LEVEL " + n;
        p.Level.Content = "VIP Level : " + n;
        // Past the last tier there is no next goal: the bar stays full and the next tier reads as the top.
        var top = n >= tiers.Count;
        var next = top ? (tiers.Count > 0 ? tiers[^1].GOAL : 0) : tiers[n].GOAL;
        p.Value.Content = v.ToString(CultureInfo.InvariantCulture) + " / " + (top ? TopTier : Number(next));
        p.Bar.FillAmount = top ? 1 : next == 0 ? 1 : (float)v / next;
        p.Next.Content = top
            ? "<color=#00FF00>VIP " + TopTier + "</color>"
            : "Recharge <color=#00FF00>" + Number(next) + "</color> diamond, Upgrade to <color=#00FF00>VIP " + (n + 1) + "</color>";

        DrawGifts(p, selectedIndex < tiers.Count ? tiers[selectedIndex].rewards : []);
        for (var i = 0; i < p.Bonuses.Count; i++) p.Bonuses[i].SetActive(i == selectedIndex);

        var reached = selectedIndex < tiers.Count && v >= tiers[selectedIndex].GOAL;
        var taken = selectedIndex < counter.vip_claimed.Length && counter.vip_claimed[selectedIndex] == 1;
        p.Claim.Owner.SetActive(!reached || !taken);
        p.Stamp.SetActive(reached && taken);
        p.Claim.Interactable = reached && !taken;
        CharacterInventory.instance?.CalculateAddSlot();
    }

    static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    void DrawGifts(VipWindowParts p, List<Reward> rewards)
    {
        p.GiftListMotion.Play(ProgressionMotion.RewardIn);
        foreach (var cell in p.GiftList.Children.ToList()) SceneObject.DestroyNow(cell);
        if (itemRewardTemplate == null) return;
        foreach (var reward in rewards)
        {
            var cell = SceneObject.Instantiate(itemRewardTemplate, p.GiftList);
            cell.SetActive(true);
            if (cell.GetParts<VipGiftCellParts>() is not { } gift) continue;
            var item = reward.optionIndex == Reward.Item ? reward.itemData : null;
            gift.Icon.Sprite = reward.optionIndex switch { Reward.Gold => coin_icon, Reward.Diamond => diamond_icon, _ => item?.itemIcon };
            gift.Amount.Content = "x" + Number(reward.AMOUNT);
            gift.Details.item = item;
            gift.Details.Enabled = item != null;
        }
    }

    // ---- the tier gift ----

    /// <summary>Takes the gift of the selected tier: refused without room in the bag for its items
    /// ("Not enough inventory slot."); the flag and the gift land as one change.</summary>
    public void ClaimReward()
    {
        if (GameCounter.instance is not { } counter) return;
        var tiers = VIP_System.Tiers;
        var tier = selectedIndex;
        if (tier >= tiers.Count || tier >= counter.vip_claimed.Length) return;
        // The button is the Part's guard; testing again here keeps a stale press from paying twice.
        if (!VIP_System.IsPending(tier, VIP_System.CountedValue(), counter)) return;
        var rewards = tiers[tier].rewards;
        if (!RewardPayment.HasRoom(rewards))
        {
            Warning_Window.ShowWarning(QuestData.NotEnoughSlots, WarningAction.None, null, "Close");
            return;
        }
        if (RecordChange.IsPending) return;
        var change = new RecordChange("the VIP " + (tier + 1) + " gift");
        change.Counter(CounterKeys.VipClaimed + "/" + Number(tier), 1).Then(() => counter.vip_claimed[tier] = 1);
        RewardPayment.StageCurrenciesAndItems(change, rewards);
        change.Commit(landed =>
        {
            if (landed) AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.Upgrade, 1);
            UpdateWindow();
        });
    }

    // ---- the daily gift ----

    public const string DailyHeader = "VIP {0} REWARD";

    /// <summary>
    /// Today's VIP gift, once a day: the flag is set and saved first, then the gift of the stored VIP level
    /// (4 to 10) is paid through the reward popup, the flag and the gift landing together. Diamonds given here
    /// do not count as bought; an item that finds no room in the bag goes to the mailbox.
    /// </summary>
    public static void VIPDailyClaim()
    {
        if (GameCounter.instance is not { vipdailyclaim: false } c) return;
        if (RecordChange.IsPending)
        {
            // The day's gift waits for the change being written rather than being skipped.
            RecordChange.WhenFree(c, VIPDailyClaim);
            return;
        }
        var level = c.currentVIP_level;
        var gift = VipDailyGifts.Of(level);
        if (gift.Count == 0)
        {
            // Below VIP 4 the day is only marked: a plain save, which keeps the player's own changes free.
            c.vipdailyclaim = true;
            c.SaveValueToDatabase(CounterKeys.VipDailyClaim, true, true);
            return;
        }
        var change = new RecordChange("the VIP daily gift");
        var shown = new List<(RewardType Type, ItemData? Item, int Count)>();
        foreach (var (code, count) in gift)
        {
            if (code == "diamond")
            {
                change.AddDiamonds(count);
                shown.Add((RewardType.Diamond, null, count));
                continue;
            }
            if (ItemPoolManager.instance?.GetItemByString(code + "|" + Number(count) + "|") is not { } item)
            {
                Log.Warning($"The VIP {level} daily gift names \"{code}\", which the item catalogue lacks; it was not given.");
                continue;
            }
            change.AddToBagOrMail(item, count);
            shown.Add((RewardType.Item, item, count));
        }
        // The flag guards the day at once; a failed write gives the day back.
        c.vipdailyclaim = true;
        change.Counter(CounterKeys.VipDailyClaim, true).Commit(landed =>
        {
            if (!landed)
            {
                c.vipdailyclaim = false;
                return;
            }
            if (shown.Count == 0 || RewardManager.instance is not { IsAlive: true } popup) return;
            foreach (var (type, item, count) in shown) popup.ShowPaid(type, item, count);
            popup.SetHeader(string.Format(CultureInfo.InvariantCulture, DailyHeader, level));
            popup.Fetch(1);
        });
    }
}
