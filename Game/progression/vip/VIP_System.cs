using Game.items;
using Game.player;
using Game.progression.quests;
using Game.progression.ui;
using Game.shell.audio;
using Platform.Engine;
using Platform.World2D;

namespace Game.progression.vip;

/// <summary>
/// The VIP level in the lobby: the number of VIP tiers whose goal the player's recharged diamonds (the VIP
/// definition's counter) have reached. The stored level, which the energy cap, the bag and the daily gift
/// read, is raised by the database server with the purchase that reaches a tier and taken over by the game
/// with the purchase's grant; no player may write it. Every two seconds this shows the level-up effect when
/// the stored level has risen above the one it last showed, keeps the lobby's VIP button rocking while a
/// tier's gift waits, and lets the bag's open slots follow the level.
/// </summary>
public class VIP_System : Behaviour
{
    public const float FirstTick = 1f;
    public const float TickSeconds = 2f;

    public static VIP_System? instance;

    /// <summary>The level at the bag's last slot count.</summary>
    int lastVip;

    /// <summary>The stored level the effect last showed: the one the player signed in with, at the first tick.</summary>
    int? shownVip;

    protected override void OnCreate()
    {
        if (!Singleton.FirstWins(ref instance, this))
        {
            SceneObject.Destroy(Owner);
            return;
        }
        InvokeRepeating(UpdateVIP, FirstTick, TickSeconds);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The live VIP level (0 to the number of tiers).</summary>
    public int GetVIPLevel() => LevelOf(CountedValue());

    /// <summary>The player's counted value for the VIP tiers: the VIP definition's counter.</summary>
    public static int CountedValue() => QuestManagerInLobby.instance?.VIP?.CountedValue() ?? 0;

    /// <summary>The number of tiers whose goal <paramref name="value"/> reaches, each tested on its own.</summary>
    public static int LevelOf(int value) => Tiers.Count(g => value >= g.GOAL);

    /// <summary>The VIP tiers in order: goal i is the tier of VIP level i + 1.</summary>
    public static IReadOnlyList<QuestGoal> Tiers =>
        (IReadOnlyList<QuestGoal>?)QuestManagerInLobby.instance?.VIP?.goalList.Take(VIP_window.TierCount).ToList() ?? [];

    /// <summary>A tier whose goal is reached and whose gift is not yet taken.</summary>
    public static bool IsPending(int tier, int value, GameCounter counter) =>
        tier < Tiers.Count && value >= Tiers[tier].GOAL && tier < counter.vip_claimed.Length && counter.vip_claimed[tier] == 0;

    public void UpdateVIP()
    {
        if (GameCounter.instance is not { } counter) return;
        var v = CountedValue();
        var n = LevelOf(v);
        var window = VIP_window.instance;
        var stored = counter.currentVIP_level;
        if (stored > (shownVip ??= stored))
        {
            shownVip = stored;
            if (window?.VIP_FX is { } fx)
            {
                fx.SetActive(false);
                fx.SetActive(true);
                if (window.parts is { } parts) parts.LevelUpText.Content = "VIP " + stored;
            }
            AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.VIPComplete, 1);
        }
        if (window is { IsActiveAndEnabled: true, VIP_BUTTON: { ActiveInHierarchy: true } button })
        {
            var pending = Enumerable.Range(0, VIP_window.TierCount).Any(i => IsPending(i, v, counter));
            window.VIP_Alert?.SetActive(pending);
            // The button rests again once every reached gift is taken.
            button.GetBehaviour<Animator>()?.Play(pending ? ProgressionMotion.TouchMe : ProgressionMotion.Idle);
        }
        if (n != lastVip)
        {
            CharacterInventory.instance?.CalculateAddSlot();
            lastVip = n;
        }
    }
}
