using System.Collections;
using System.Globalization;
using System.Numerics;
using Game.battle_modes.arena;
using Game.shell.audio;
using Game.shell.language;
using Game.shell.startup;
using Game.shell.ui;
using Game.shops.ads;
using Platform.Audio;
using Platform.Data;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Events;
using Platform.UI.Widgets;
using Platform.World2D;

namespace Game.battle_modes.dungeons;

/// <summary>
/// The tap game every key dungeon plays: each tap on the stone deals damage (now and then critical), the stone
/// breaks when the damage reaches its HP, pays the stage's reward and comes back harder; 60 seconds from the
/// first tap, then the reward window, and one video for a bonus. The EXP, gold and stone stages differ only in
/// the reward of a break, the video's bonus and what their window shows.
/// </summary>
public abstract class TapStage : Behaviour, IPointerDownHandler
{
    public const string VideoFailText = "Load Video Fail!";
    public const string AllDungeonBundle = "all_dungeon";

    public float tap_damage = 10;
    public float cri = 10;
    public float tap_targethp = 50;
    public float tap_count;
    public int stoneLevel = 1;
    public float timeout = 60;
    public bool canTap = true;
    public bool start;
    public float lastClickTime;
    public float rewardWindowDeray = 2.5f;
    public bool showRewardFirstTime = true;
    public float shakeDuration;
    public float shakeAmount = 0.25f;
    public float decreaseFactor = 1.5f;
    public Vector3 originalPos;
    public Color cirColor = new(1, 0.65f, 0.2f, 1);
    public Stone_TimeScale? timeScaleCode;

    public Animator? character_animator, stone_animator;
    public SceneObject? particle, hitEffect, hitCounter;
    public List<AudioClip?> hit_soundEffect = [];
    public AudioClip? cri_soundEffect, coin_drop;
    public Image? hp_bar, hp_bar_sub;
    public Text? timeText;
    public SceneObject? rewardWindow;

    /// <summary>The reward window's slots of what was earned (a picture and a count each); none on the EXP stage.</summary>
    public IReadOnlyList<ArenaResult.RewardSlot> rewardSlots = [];

    public SceneObject? viewADS_BTN;
    public ADS? ads;
    public Transform? camTransform;

    /// <summary>How much the stone's HP grows with each break.</summary>
    protected abstract float HpPerBreak { get; }

    /// <summary>The stage's reward of a break of stone <see cref="stoneLevel"/>.</summary>
    protected abstract void PayBreak();

    /// <summary>The stage's video bonus.</summary>
    protected abstract void PayVideo();

    /// <summary>The stage's part of each frame, after the bars and before the clock.</summary>
    protected virtual void StageFrame(float dt) { }

    /// <summary>What the reward window shows each frame once the time is over.</summary>
    protected abstract void ShowReward(float dt);

    /// <summary>When the reward window shows for the first time.</summary>
    protected virtual void RewardWindowShown() { }

    /// <summary>Rewards of the last breaks that are still on their way and not yet paid; the window waits for them.</summary>
    protected virtual bool RewardInFlight => false;

    protected override void OnCreate()
    {
        BackgroundLoadBundle.instance?.Unload(AllDungeonBundle);
        timeScaleCode = GetBehaviour<Stone_TimeScale>();
        start = false;
        if (camTransform != null) originalPos = camTransform.LocalPosition;
    }

    bool Paused => timeScaleCode?.isPause ?? false;

    public void OnPointerDown(PointerEventData pointer)
    {
        if (Camera.Main is { } camera) Tap(camera.ScreenToWorld(pointer.Position) with { Z = 0 });
    }

    /// <summary>One tap at a world point: refused while paused, after the time, or within 4 frames of the last.</summary>
    public void Tap(Vector3 position)
    {
        if (!canTap || Paused) return;
        if (Clock.FrameCount - lastClickTime <= 4) return;
        lastClickTime = Clock.FrameCount;
        start = true;
        stone_animator?.Play("StoneHit");
        character_animator?.Play("EXP_Punch_" + GameRandom.Shared.Range(0, 3).ToString(CultureInfo.InvariantCulture));
        if (particle != null) Spawn(particle, Transform.Position, 1, Owner);
        var damage = (int)MathF.Floor(GameRandom.Shared.Range(0.8f * tap_damage, 1.2f * tap_damage));
        var critical = GameRandom.Shared.Range(0, 100) <= cri;
        if (critical) damage = (int)MathF.Floor(damage * 2.5f);
        var scale = critical ? 1.75f : 1;
        if (hitEffect != null) Spawn(hitEffect, position, scale);
        if (hitCounter != null)
        {
            var counter = Spawn(hitCounter, position, scale);
            if (counter.GetBehaviourInChildren<Text>(includeInactive: true) is { } number)
            {
                number.Content = damage.ToString(CultureInfo.InvariantCulture);
                if (critical) number.Color = cirColor;
            }
        }
        if (critical)
        {
            shakeDuration = 0.35f;
            if (hitEffect != null) Spawn(hitEffect, position, 2.75f);
            AudioManager.PlaySFX(cri_soundEffect, 1);
        }
        else if (hit_soundEffect.Count > 0) AudioManager.PlaySFX(hit_soundEffect[GameRandom.Shared.Range(0, hit_soundEffect.Count)], 1);
        tap_count += damage;
        if (tap_count < tap_targethp) return;
        tap_count = 0;
        if (hp_bar_sub != null) hp_bar_sub.FillAmount = 1;
        tap_targethp += HpPerBreak;
        AudioManager.PlaySFX(coin_drop, 1);
        PayBreak();
        stoneLevel++;
    }

    static SceneObject Spawn(SceneObject template, Vector3 at, float scale, SceneObject? parent = null)
    {
        var made = SceneObject.Instantiate(template, parent);
        made.SetActive(true);
        made.Transform.Position = at with { Z = 0 };
        made.Transform.LocalScale = new Vector3(scale, scale, 1);
        SceneObject.Destroy(made, 0.8f);
        return made;
    }

    protected override void OnUpdate()
    {
        var dt = Clock.DeltaTime;
        if (hp_bar != null) hp_bar.FillAmount = 1 - tap_count / tap_targethp;
        if (hp_bar_sub != null && hp_bar != null) hp_bar_sub.FillAmount += (hp_bar.FillAmount - hp_bar_sub.FillAmount) / 15f;
        StageFrame(dt);
        if (start && canTap)
        {
            timeout -= dt;
            if (timeout >= 0)
            {
                var minutes = (int)(timeout / 60);
                var seconds = (int)timeout - 60 * minutes;
                if (timeText != null) timeText.Content = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);
            }
            else canTap = false;
        }
        if (!canTap)
        {
            if (rewardWindow is { ActiveSelf: false } && showRewardFirstTime)
            {
                rewardWindowDeray -= dt;
                // The window shows what the whole minute paid, pieces that were still falling included.
                if (rewardWindowDeray <= 0 && !RewardInFlight)
                {
                    showRewardFirstTime = false;
                    rewardWindow.SetActive(true);
                    RewardWindowShown();
                }
            }
            ShowReward(dt);
        }
        if (camTransform == null) return;
        if (shakeDuration > 0)
        {
            camTransform.LocalPosition = originalPos + GameRandom.Shared.InsideUnitSphere() * shakeAmount;
            shakeDuration -= dt * decreaseFactor;
        }
        else
        {
            shakeDuration = 0;
            camTransform.LocalPosition = originalPos;
        }
    }

    // ---- the video ----

    public void ViewADS()
    {
        viewADS_BTN?.SetActive(false);
        rewardWindow?.SetActive(false);
        StartRoutine(OnViewADS());
    }

    /// <summary>
    /// Loads and shows one video. A failed load still pays the bonus (after its message), as the stages always
    /// have; a video that ends without being watched to the end pays nothing.
    /// </summary>
    public IEnumerator OnViewADS()
    {
        if (ads == null) yield break;
        ads.LoadAd();
        Loading_Window.OpenWindow(L.T("Load Video"));
        yield return Wait.Until(() => ads.status != ADS.IsLoad);
        Loading_Window.CloseWindow();
        if (ads.status != ADS.LoadFail)
        {
            ads.ShowAd();
            yield return Wait.Until(() => ads.status != ADS.LoadComplete);
            if (ads.status != ADS.AdsComplete)
            {
                rewardWindow?.SetActive(true);
                viewADS_BTN?.SetActive(false);
                yield break;
            }
        }
        else Warning_Window.ShowWarning(L.T(VideoFailText), WarningAction.None, null, L.T("Close"));
        PayVideo();
        AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.VIPComplete, 1);
        rewardWindow?.SetActive(true);
        viewADS_BTN?.SetActive(false);
    }

    /// <summary>Leaving the stage gives the next scene the normal time scale and frame rate back.</summary>
    protected override void OnDestroyed()
    {
        Clock.TimeScale = 1;
        RestoreFrameRate();
    }

    protected virtual void RestoreFrameRate() { }
}
