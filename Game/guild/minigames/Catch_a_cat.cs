using System.Collections;
using System.Globalization;
using System.Numerics;
using Game.shell.language;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.guild.minigames;

/// <summary>
/// The cat catches fish: it walks in, and 8 s after the start fish swim at it, low or high. A low fish is caught
/// while the cat stands, a high one while it jumps; a fish that gets past the cat swims on to the end, which is
/// a miss and costs one of the 8 lives. Every fish, caught or missed, is thrown back. The drawn number of fish
/// caught is the success, the lives gone the failure.
/// </summary>
public class Catch_a_cat : GuildMiniGame
{
    public const float CatY = -155, JumpHeight = 160, LowY = -100, HighY = 40;
    public const float CatchWithin = 60, End = -720;
    public const float FirstFishAfter = 8;

    public Cat_Con? cat;
    public Fish_Con? fish;
    public Button? jumpButton;
    public int catHP, fishCount, fishTarget;
    float sinceStart;
    bool fishSent;

    protected override void ResetGame()
    {
        if (cat != null) (cat.Rect.AnchoredPosition, cat.moveSpeed, cat.jumpLeft) = (new Vector2(-720, CatY), 0, 0);
        if (fish != null) (fish.Rect.AnchoredPosition, fish.moveSpeed, fish.passed) = (new Vector2(850, LowY), 0, false);
        (fishTarget, catHP, fishCount, sinceStart, fishSent) = (Draw(15, 19), 8, 0, 0, false);
        jumpButton?.Owner.SetActive(false);
    }

    protected override void OnStarted()
    {
        jumpButton?.Owner.SetActive(true);
        if (cat != null) cat.moveSpeed = 100;
    }

    /// <summary>The jump button.</summary>
    public void Jump()
    {
        if (isStart && ended == null) cat?.Jump();
    }

    public override void Step(float dt)
    {
        if (cat == null || fish == null) return;
        sinceStart += dt;
        if (sinceStart >= FirstFishAfter && !fishSent)
        {
            fish.moveSpeed = 300;
            fishSent = true;
        }
        cat.Step(dt);
        fish.Step(dt);
        var x = fish.Rect.AnchoredPosition.X;
        var atCat = MathF.Abs(x - cat.Rect.AnchoredPosition.X) <= CatchWithin;
        if (atCat && !fish.passed)
        {
            if (fish.High == cat.Jumping)
            {
                fishCount += 1;
                fish.ThrowBack(random);
                return;
            }
            fish.passed = true;
        }
        if (x <= End)
        {
            catHP -= 1;
            fish.ThrowBack(random);
        }
    }

    protected override bool Failed() => catHP < 1;

    protected override bool Completed() => fishCount >= fishTarget;

    protected override void OnEnded()
    {
        if (fish != null) fish.moveSpeed = 0;
        jumpButton?.Owner.SetActive(false);
    }

    protected override void ShowTexts()
    {
        if (parts == null) return;
        parts.Point.Content = L.T("Target - Catch ") + fishCount.ToString(CultureInfo.InvariantCulture) + "/" + fishTarget.ToString(CultureInfo.InvariantCulture) + L.T(" fish");
        parts.Life.Content = L.T("Life: ") + catHP.ToString(CultureInfo.InvariantCulture);
    }
}
