/*
 * Counts forging points towards a target drawn in ResetGame. Step drives the anvil and mirrors
 * currentPoint on the slider; this class only zeroes the points, and DrawStrike supplies a
 * strike's worth.
 */
using System.Globalization;
using Game.shell.language;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.guild.minigames;

/// <summary>The forge: each strike of the smith adds 1 or 2 points; the drawn target (50 to 75) reached is the success, shown half a second later. There is no failure.</summary>
public class Forge_Iron : GuildMiniGame
{
    public Iron_Forge? anvil;
    public SceneObject? character;
    public Slider? sliderPoint;
    public SceneObject? wonEF;
    public int currentPoint, targetPoint;

    protected override float OpeningCurtain => 2.5f;

    protected override float CompleteDelay => 0.5f;

    protected override void ResetGame()
    {
        currentPoint = 0;
        // The cast drops the fraction, so a draw of 62.9 asks for 62 points; the slider takes the
        // same maximum and is full exactly at the target.
        targetPoint = (int)Draw(50f, 75f);
        if (sliderPoint != null)
        {
            sliderPoint.MaxValue = targetPoint;
            sliderPoint.Owner.SetActive(false);
        }
        character?.SetActive(false);
        wonEF?.SetActive(false);
    }

    protected override void OnStarted()
    {
        sliderPoint?.Owner.SetActive(true);
        character?.SetActive(true);
    }

    public int DrawStrike() => Draw(1, 2);

    public override void Step(float dt)
    {
        anvil?.Step(dt);
        // Set after the anvil's step, so points gained in it show at once.
        if (sliderPoint != null) sliderPoint.Value = currentPoint;
    }

    protected override bool Failed() => false;

    protected override bool Completed() => currentPoint >= targetPoint;

    protected override void OnEnded()
    {
        // From here Completed is false again, since the target stays at 50 or more; the outcome
        // can't be read from the points afterwards.
        currentPoint = 0;
        wonEF?.SetActive(true);
        character?.SetActive(false);
        sliderPoint?.Owner.SetActive(false);
    }

    protected override void ShowTexts()
    {
        if (parts == null) return;
        parts.Point.Content = L.T("Target - Forge ") + currentPoint.ToString(CultureInfo.InvariantCulture) + "/" + targetPoint.ToString(CultureInfo.InvariantCulture);
        parts.Life.Content = "";
    }
}
