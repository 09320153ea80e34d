using System.Globalization;
using Game.items;
using Game.progression.quests;
using Game.shell.audio;
using Game.shell.language;
using Game.shell.rewards;
using Game.shell.time;
using Game.shell.ui;
using Platform.Audio;
using Platform.Core;
using Platform.Engine;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.shops.promotions.draws;

/// <summary>
/// The spinning wheel on a panel of the promotion window: its cards on a circle, card 0 at the top and the
/// rest clockwise. A spin costs one key; the card is picked by weight among all before the key is spent and its
/// item goes into the bag at once; the wheel then speeds up for 3 seconds, eases onto the card with a ticking
/// pointer, and the reward popup shows it 7.1 s after the press (or at once when the panel is left mid-spin).
/// The wheel stores nothing and has no daily limit.
/// </summary>
public class Event_SpiningRandomItem : PromotionBase
{
    public const string NotEnoughSlots = "Not enough inventory slot";
    public const float FastSeconds = 3;
    public const float EndAfter = -4.1f;

    public List<WheelCardParts> cards = [];
    public RectTransform? content;
    public float radius = 1;
    public float itemScale = 1;
    public RandomData randomData = new();
    public List<RewardAndIndex> randomList = [];
    public float anglePerCard;
    public RectTransform? mark;
    public float markRotate;
    public AudioClip? maskTick_sound;
    public bool spundTick;
    public Text? textRestore;
    public ItemData? KeyItem;
    public Text? itemCount;
    public Button? randomBTN;
    public float timeoutCountdown;
    public float spinValue;
    public bool spin;
    public float timeout = 3;
    public int targetSpin;

    protected override void OnStart()
    {
        randomList = [.. randomData.randomList.Select((r, k) => new RewardAndIndex(r, k))];
        var n = Math.Max(1, randomList.Count);
        anglePerCard = 360f / n;
        for (var k = 0; k < cards.Count; k++)
        {
            var card = cards[k];
            var entry = randomList.ElementAtOrDefault(k);
            card.Card.Owner.SetActive(entry != null);
            if (entry == null) continue;
            var theta = k * 360f / n * MathF.PI / 180f;
            card.Card.AnchoredPosition = new System.Numerics.Vector2(radius * MathF.Sin(theta), radius * MathF.Cos(theta));
            card.Card.LocalScale = new System.Numerics.Vector3(itemScale, itemScale, itemScale);
            card.Icon.Sprite = entry.reward.itemData?.itemIcon;
            card.Amount.Content = entry.reward.AMOUNT.ToString(CultureInfo.InvariantCulture);
        }
        UpdateWindow();
    }

    protected override void OnEnabled() => UpdateWindow();

    // A spin left mid-way was paid already: its popup shows now.
    protected override void OnDisabled()
    {
        if (!spin) return;
        spin = false;
        RewardManager.instance?.Fetch(2);
    }

    public void UpdateWindow()
    {
        var keys = CharacterInventory.GetAllItemCount(KeyItem, false, false);
        if (itemCount != null) itemCount.Content = keys.ToString(CultureInfo.InvariantCulture);
        if (randomBTN != null) randomBTN.Interactable = keys >= 1 && !spin;
    }

    /// <summary>The spin button.</summary>
    public void StartSpin()
    {
        if (CharacterInventory.CheckFreeSlot() < 1)
        {
            Warning_Window.ShowWarning(L.T(NotEnoughSlots), WarningAction.None, null, L.T("Close"));
            return;
        }
        if (spin || !CharacterInventory.CheckItemInInventory(KeyItem, 1)) return;
        var pick = RandomData.PickIndex([.. randomList.Select(c => c.reward.randomValue)]);
        if (pick < 0 || randomList[pick].reward.itemData is not { } item)
        {
            Log.Warning("The wheel has no card to land on; nothing was spent.");
            return;
        }
        if (!CharacterInventory.UseItemInInventory(KeyItem, 1)) return;
        RewardManager.instance?.GiveItemReward(item, randomList[pick].reward.AMOUNT);
        spin = true;
        timeout = FastSeconds;
        spinValue = Wrap(content?.LocalRotation ?? 0);
        targetSpin = pick;
        UpdateWindow();
    }

    static float Wrap(float degrees) => (degrees % 360 + 360) % 360;

    protected override void OnUpdate()
    {
        var dt = Clock.DeltaTime;
        if (spin)
        {
            timeout -= dt;
            if (timeout >= 0)
            {
                spinValue += dt * (5.1f - timeout) * 100;
                if (content != null) content.LocalRotation = -spinValue;
            }
            else
            {
                spinValue += (anglePerCard * targetSpin - spinValue) / 25;
                if (content != null) content.LocalRotation = spinValue;
            }
            // The cards stay upright whatever the wheel's angle.
            foreach (var card in cards) card.Card.LocalRotation = -(content?.LocalRotation ?? 0);
            if (timeout < EndAfter)
            {
                spin = false;
                AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.VIPComplete, 1);
                RewardManager.instance?.Fetch(2);
                UpdateWindow();
            }
        }
        Pointer();
        Countdown(dt);
    }

    /// <summary>The pointer swings up over each card's second half and ticks once as the next card comes under it.</summary>
    void Pointer()
    {
        if (anglePerCard <= 0) return;
        var q = MathF.Floor(spinValue / anglePerCard);
        var rest = spinValue - MathF.Truncate(anglePerCard) * q;
        if (rest >= anglePerCard * 0.5f)
        {
            spundTick = false;
            markRotate += (50 - markRotate) / 10;
        }
        else
        {
            if (!spundTick)
            {
                AudioManager.PlaySFX(maskTick_sound, 1);
                spundTick = true;
            }
            markRotate += (0 - markRotate) / 5;
        }
        if (mark != null) mark.LocalRotation = markRotate;
    }

    void Countdown(float dt)
    {
        if (textRestore == null || Online_Time.instance == null) return;
        timeoutCountdown += dt;
        if (timeoutCountdown < 0.5f) return;
        textRestore.Content = timeout_limit == -1 ? "" : PromotionCountdown.Until(timeout_limit);
    }
}
