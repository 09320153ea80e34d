using System.Globalization;
using Game.items;
using Game.player;
using Game.shell.audio;
using Game.shell.data;
using Platform.Audio;
using Platform.Core;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Widgets;

namespace Game.shell.rewards;

/// <summary>
/// The reward popup: coin, diamond and item rewards are credited at once and queued; <see cref="Fetch"/>
/// shows the first five lines until the player touches the popup. An item that finds no room in the bag
/// goes to the mailbox, so a reward shown is a reward kept.
/// </summary>
public class RewardManager : Behaviour
{
    public const int CellCount = 5;

    public static RewardManager? instance;

    readonly List<RewardOrder> rewardOrders = [];

    /// <summary>The two popup layouts; callers choose one.</summary>
    public SceneObject? w1;
    public SceneObject? w2;
    SceneObject? window;

    public Sprite? coid;
    public Sprite? diamond;
    public AudioClip? TouchAudio;
    public Text? header;

    protected override void OnCreate() => Singleton.FirstWins(ref instance, this);

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void GiveCoinReward(int amount)
    {
        if (Player() is not { } player) return;
        player.COIN += amount;
        rewardOrders.Add(new RewardOrder(RewardType.Coin, null, amount));
        AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.Coin, 1);
    }

    /// <summary>With <paramref name="saveCounter"/> the diamonds also count as bought (VIP and purchase goals).</summary>
    public void GiveDiamondReward(int amount, bool saveCounter)
    {
        if (Player() is not { } player) return;
        if (saveCounter) GameCounter.instance?.AddValueToCounter(CounterKeys.DiamondPurchase, amount);
        player.DIAMOND += amount;
        rewardOrders.Add(new RewardOrder(RewardType.Diamond, null, amount));
        AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.Diamond, 1);
    }

    public void GiveItemReward(ItemData item, int amount)
    {
        rewardOrders.Add(new RewardOrder(RewardType.Item, item, amount));
        RewardDelivery.AddToBag(item, amount);
    }

    /// <summary>
    /// Queues a line for a reward already paid by the caller (written with the rest of a change), so the popup
    /// shows it without crediting it again; the sound of its kind plays.
    /// </summary>
    public void ShowPaid(RewardType type, ItemData? item, int amount)
    {
        rewardOrders.Add(new RewardOrder(type, item, amount));
        var clips = AudioManager.instance?.auditoClipUI;
        if (type == RewardType.Coin) AudioManager.PlaySFX(clips?.Coin, 1);
        else if (type == RewardType.Diamond) AudioManager.PlaySFX(clips?.Diamond, 1);
    }

    /// <summary>Sets the title line; it stays until the next call.</summary>
    public void SetHeader(string headerText)
    {
        if (header != null) header.Content = headerText;
    }

    /// <summary>Shows layout 1 or 2 (any other value keeps the one shown last) with the first five queued lines.</summary>
    public void Fetch(int w)
    {
        window = w switch { 1 => w1, 2 => w2, _ => window };
        if (window == null) return;
        window.SetActive(true);
        header?.Owner.SetActive(true);
        if (window.GetParts<RewardPopupParts>() is not { } layout)
        {
            Log.Error($"The reward popup '{window.Name}' lacks its row of {CellCount} cells.");
            return;
        }
        for (var i = 0; i < CellCount && i < layout.Cells.Count; i++)
        {
            var cell = layout.Cells[i];
            cell.Root.SetActive(i < rewardOrders.Count);
            if (i >= rewardOrders.Count) continue;
            var line = rewardOrders[i];
            cell.Icon.Sprite = line.rewardType switch { RewardType.Item => line.itemdata?.itemIcon, RewardType.Coin => coid, _ => diamond };
            var amount = line.amount.ToString("N0", CultureInfo.InvariantCulture);
            cell.Amount.Content = (line.rewardType == RewardType.Item ? "x" : "+") + amount;
        }
    }

    /// <summary>The popup's touch area: closes the popup and empties the queue.</summary>
    public void TouchToAccept()
    {
        AudioManager.PlaySFX(TouchAudio, 1);
        window?.SetActive(false);
        header?.Owner.SetActive(false);
        rewardOrders.Clear();
    }

    public void ClearRewardList() => rewardOrders.Clear();

    static PlayerStatus? Player()
    {
        if (PlayerStatus.instance is { IsAlive: true } player) return player;
        Log.Warning("A currency reward came while no player is loaded; it was not credited.");
        return null;
    }
}
