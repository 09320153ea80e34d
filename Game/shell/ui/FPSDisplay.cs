/*
 * Smooths the unscaled frame time in each update and shows its inverse as whole frames per second.
 */
using System.Globalization;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.shell.ui;

/// <summary>The frame rate, smoothed over the last frames.</summary>
public class FPSDisplay : Behaviour
{
    public int avgFrameRate;
    public Text? display_Text;
    public float deltaTime;

    protected override void OnUpdate()
    {
        // Moves a tenth of the way to the newest frame time: from 0.020 s, a 0.030 s frame gives
        // 0.021, shown as 48.
        deltaTime += (Clock.UnscaledDeltaTime - deltaTime) * 0.1f;
        if (deltaTime <= 0) return;
        avgFrameRate = (int)Math.Round(1f / deltaTime, MidpointRounding.ToEven);
        if (display_Text != null) display_Text.Content = "FPS : " + avgFrameRate.ToString(CultureInfo.InvariantCulture);
    }
}
