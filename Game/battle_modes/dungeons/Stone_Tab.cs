using System.Globalization;
using Game.battle_modes.arena;
using Game.items;
using Game.player;
using Game.shell.audio;
using Game.shell.rewards;
using Platform.Audio;
using Platform.Core;
using Platform.Data;
using Platform.Engine;
using Platform.Rendering;
using Platform.World2D;

namespace Game.battle_modes.dungeons;

/// <summary>
/// The gold stage ("Dungeon_Gold", <see cref="isStone"/> false) and the stone stage ("Dungeon_Stone", true).
/// A break throws reward pieces that pay when they reach the figure: five pieces of coins (now and then a
/// diamond) by the player's level in the gold stage, one item (two in ten breaks) drawn from the level's
/// table in the stone stage. An item the full bag cannot take is mailed to the player, and the window counts
/// what was paid. The video pays the stage's coins once more.
/// </summary>
public class Stone_Tab : TapStage
{
    public const int PiecesPerBreak = 5;

    public bool isStone;
    public SceneObject? stoneSmall_1, stoneSmall_2;
    public readonly List<StoneSmallScript> stoneSmallList = [];

    /// <summary>The stone stage's paid items, one entry per item code with the units paid.</summary>
    public readonly List<ItemData> RewardShowItem = [];

    public int coin_count;
    public int diamond_count;
    public int current_coin;
    public int show_coin;
    public int adsReward;
    public AudioClip? coin_pick;
    public Sprite? coin_sprite, diamond_sprite;

    /// <summary>The stone stage's tables (randomData1 to randomData26 at 1 to 26) and its level ladder.</summary>
    public KeyDungeonContent? content;

    /// <summary>Where the pieces fly: the player's figure.</summary>
    public Transform? figure;

    protected override float HpPerBreak => isStone ? 45 : 30;

    /// <summary>The coins a gold piece of stone <paramref name="stone"/> pays at level <paramref name="level"/>.</summary>
    public static int CoinValue(int level, int stone)
    {
        var b = (int)MathF.Floor((float)Math.Pow(level + 1, 3)) / 70;
        return b + b / 15 * stone;
    }

    protected override void PayBreak()
    {
        var level = PlayerStatus.instance?.GetLevel() ?? 1;
        if (!isStone)
        {
            var value = CoinValue(level, stoneLevel);
            for (var i = 0; i < PiecesPerBreak; i++)
            {
                if (GameRandom.Shared.Range(0, 100) < 3) Piece(stoneSmall_2, DungeonReward.diamond, 1, "", null);
                else Piece(stoneSmall_1, DungeonReward.coin, value, "", null);
            }
            return;
        }
        var r = GameRandom.Shared.Range(0, 100);
        var table = content?.randomData[content.TableFor(level)];
        for (var i = 0; i < (r < 10 ? 2 : 1); i++)
        {
            if (table?.GetRendomItem(false) is not { } item)
            {
                Log.Warning($"Stone stage: the table of level {level} gave no item; the piece is left out.");
                continue;
            }
            Piece(stoneSmall_1, DungeonReward.item, 1, item.itemCode, item.itemIcon);
        }
    }

    void Piece(SceneObject? template, DungeonReward type, int value, string code, Sprite? picture)
    {
        if (template == null) return;
        var made = SceneObject.Instantiate(template);
        made.Transform.Position = Transform.Position with { Z = 0 };
        made.SetActive(true);
        if (picture != null && made.GetBehaviour<SpriteRenderer>() is { } r) r.Sprite = picture;
        var piece = made.GetBehaviour<StoneSmallScript>() ?? made.AddBehaviour<StoneSmallScript>();
        (piece.target, piece.rewardType, piece.rewardValue, piece.itemCode) = (figure, type, value, code);
        stoneSmallList.Add(piece);
    }

    /// <summary>Moves every piece in flight and pays those that arrived, pieces made before the end included.</summary>
    protected override void StageFrame(float dt)
    {
        for (var i = 0; i < stoneSmallList.Count; i++)
        {
            var piece = stoneSmallList[i];
            piece.UpdateObject();
            if (!piece.isDie) continue;
            Pay(piece);
            SceneObject.DestroyNow(piece.Owner);
            stoneSmallList.RemoveAt(i);
            i--;
            AudioManager.PlaySFX(coin_pick, 0.5f);
        }
    }

    void Pay(StoneSmallScript piece)
    {
        var player = PlayerStatus.instance;
        switch (piece.rewardType)
        {
            case DungeonReward.coin:
                coin_count += piece.rewardValue;
                if (player != null) player.COIN += piece.rewardValue;
                break;
            case DungeonReward.diamond:
                diamond_count += piece.rewardValue;
                if (player != null) player.DIAMOND = (int)Math.Min(int.MaxValue, (long)player.DIAMOND + piece.rewardValue);
                break;
            default:
                if (ItemPoolManager.instance?.GetItemByString(piece.itemCode + "|1|") is not { } item)
                {
                    Log.Warning($"Stone stage: \"{piece.itemCode}\" is not an item of the catalogue; the piece pays nothing.");
                    return;
                }
                // A full bag sends the item to the mailbox, so every piece is paid and counted.
                RewardDelivery.AddToBag(item, 1);
                if (RewardShowItem.Find(s => s.itemCode == item.itemCode) is { } shown) shown.COUNT++;
                else if (item.Coppy() is { } entry)
                {
                    entry.COUNT = 1;
                    RewardShowItem.Add(entry);
                }
                break;
        }
    }

    protected override bool RewardInFlight => stoneSmallList.Count > 0;

    protected override void RewardWindowShown()
    {
        if (!isStone) (current_coin, show_coin) = (coin_count, coin_count);
    }

    protected override void ShowReward(float dt)
    {
        var slots = rewardSlots;
        if (isStone)
        {
            for (var i = 0; i < RewardShowItem.Count && i < slots.Count; i++)
                Fill(slots[i], RewardShowItem[i].itemIcon, RewardShowItem[i].COUNT);
            return;
        }
        if (coin_count != 0 && slots.Count > 0)
        {
            show_coin += (int)MathF.Ceiling((current_coin - show_coin) / 10f);
            Fill(slots[0], coin_sprite, show_coin);
        }
        if (diamond_count != 0 && slots.Count > 1) Fill(slots[1], diamond_sprite, diamond_count);
    }

    static void Fill(ArenaResult.RewardSlot slot, Sprite? picture, int count)
    {
        slot.root.SetActive(true);
        slot.icon.Sprite = picture;
        slot.count.Content = count.ToString("N0", CultureInfo.InvariantCulture);
    }

    protected override void PayVideo()
    {
        adsReward = coin_count;
        coin_count *= 2;
        current_coin = coin_count;
        GetADSCoinReward();
    }

    public void GetADSCoinReward()
    {
        if (PlayerStatus.instance is { } player && adsReward != 0) player.COIN += adsReward;
    }
}
