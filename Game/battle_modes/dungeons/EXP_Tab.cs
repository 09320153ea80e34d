using System.Globalization;
using Game.player;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.battle_modes.dungeons;

/// <summary>
/// The EXP stage ("Dungeon_EXP"): each break gives the player EXP at once, 15·L² + (L² + (L + s)·10) / 2 for
/// level L and stone s, and the video gives the stage's EXP once more. The stage runs at 60 frames a second
/// and gives the frame rate back when it ends.
/// </summary>
public class EXP_Tab : TapStage
{
    public int expEarn;
    public float currentExpShow;

    /// <summary>The reward window's line of the EXP earned.</summary>
    public Text? expText;

    int frameRateBefore = -1;

    protected override float HpPerBreak => 30;

    protected override void OnCreate()
    {
        base.OnCreate();
        frameRateBefore = Clock.TargetFrameRate;
        Clock.TargetFrameRate = 60;
        expEarn = 0;
    }

    /// <summary>The EXP of a break of stone <paramref name="stone"/> at level <paramref name="level"/>.</summary>
    public static int BreakExp(int level, int stone) => 15 * level * level + (level * level + (level + stone) * 10) / 2;

    protected override void PayBreak()
    {
        if (PlayerStatus.instance is not { } player) return;
        var exp = BreakExp(player.GetLevel(), stoneLevel);
        expEarn += exp;
        player.AddExp(exp);
    }

    protected override void PayVideo()
    {
        PlayerStatus.instance?.AddExp(expEarn);
        expEarn *= 2;
    }

    protected override void RewardWindowShown() => viewADS_BTN?.SetActive(true);

    protected override void ShowReward(float dt)
    {
        if (rewardWindowDeray > 0) return;
        currentExpShow += (expEarn - currentExpShow) * Math.Clamp(5 * dt, 0, 1);
        if (expText != null) expText.Content = "EXP : " + ((int)MathF.Ceiling(currentExpShow)).ToString(CultureInfo.InvariantCulture);
    }

    protected override void RestoreFrameRate()
    {
        if (frameRateBefore >= 0) Clock.TargetFrameRate = frameRateBefore;
    }
}
