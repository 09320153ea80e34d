using Platform.Engine;
using Platform.UI.Events;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.guild.minigames;

/// <summary>
/// A monster of the farm and the two-sided hunt: it walks to where the game stops it, then strikes the house
/// once a second (1 or 2 of its health each time, at most 100 times). Each tap takes one of its own health;
/// its defeat counts once, and it leaves the stage a second later.
/// </summary>
public class Mini_Guild_MonstersCon : Behaviour, IPointerDownHandler
{
    public const float StrikeSeconds = 1;
    public const int MostStrikes = 100;

    public MonsterWaveGame? game;
    public int maxHP, currentHP;
    public Slider? slider;
    public float moveSpeed;
    public bool fromRight;
    public bool getPoint, atk;
    float strikeTimer;
    int strikes;

    /// <summary>Seconds since its defeat (it leaves at 1).</summary>
    public float deadFor;

    RectTransform Rect => (RectTransform)Transform;

    public void OnPointerDown(PointerEventData pointer) => Tap();

    /// <summary>A tap on it: one health off, while it has any.</summary>
    public void Tap()
    {
        if (currentHP < 1 || game is not { isStart: true, ended: null }) return;
        currentHP -= 1;
        if (slider != null) slider.Value = currentHP;
    }

    /// <summary>Whether it is defeated; its defeat is counted the first time.</summary>
    public bool DeadCheck()
    {
        if (currentHP >= 1) return false;
        if (!getPoint && game != null)
        {
            game.killCount += 1;
            getPoint = true;
        }
        slider?.Owner.SetActive(false);
        return true;
    }

    /// <summary>One frame, <paramref name="dt"/> seconds long.</summary>
    public void Step(float dt)
    {
        if (game == null) return;
        if (DeadCheck())
        {
            deadFor += dt;
            return;
        }
        var x = Rect.AnchoredPosition.X;
        var (stopLeft, stopRight) = game.StopAt;
        if (!fromRight && x < stopLeft) Rect.AnchoredPosition = Rect.AnchoredPosition with { X = MathF.Min(stopLeft, x + moveSpeed * dt) };
        else if (fromRight && x > stopRight) Rect.AnchoredPosition = Rect.AnchoredPosition with { X = MathF.Max(stopRight, x - moveSpeed * dt) };
        else
        {
            atk = true;
            strikeTimer += dt;
            while (strikeTimer >= StrikeSeconds && strikes < MostStrikes)
            {
                strikeTimer -= StrikeSeconds;
                strikes++;
                AttackAnim();
            }
        }
    }

    /// <summary>A strike on the house.</summary>
    public void AttackAnim()
    {
        if (game != null) game.houseHP -= game.DrawStrike();
    }
}
