using System.Globalization;
using System.Numerics;
using Game.shell.ui;
using Platform.Engine;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace App;

/// <summary>
/// The on-screen frame readout of <c>--fps</c>, above everything in the top-left corner: the frame rate as
/// the game's <see cref="FPSDisplay"/> shows it and, under it, the main thread's work per frame and how many
/// frames a second were presented. The second line changes twice a second, so that the readout itself keeps
/// an idle screen nearly idle.
/// </summary>
public sealed class FrameReadout : Behaviour
{
    const double Interval = 0.5;

    public Text? detail;

    /// <summary>The main thread's seconds of work in the last frame.</summary>
    public Func<double>? frameWork;

    /// <summary>Frames presented since start.</summary>
    public Func<long>? framesPresented;

    double workSum;
    int frames;
    double elapsed;
    long presentedBefore = -1;

    /// <summary>Shows the readout for the rest of the run (it is kept across scene loads).</summary>
    public static FrameReadout Show(Func<double> frameWork, Func<long> framesPresented)
    {
        var canvas = UiFactory.Canvas("Frame Readout", short.MaxValue);
        canvas.Owner.KeepAcrossLoads();
        var panel = UiFactory.Image(canvas.Owner, "Panel", color: UiTheme.Background with { A = 0.75f });
        panel.RaycastTarget = false;
        panel.RectTransform.Place(new Vector2(0, 1), new Vector2(8, -8), new Vector2(230, 56));
        var rate = UiFactory.Label(panel.Owner, "FPS", "FPS : 0", UiTheme.BodySize, UiTheme.TextLight, Alignment.TopLeft);
        rate.RectTransform.Stretch(new UiPadding(8, 8, 6, 28));
        var detail = UiFactory.Label(panel.Owner, "Detail", "", UiTheme.SmallSize, UiTheme.Gold, Alignment.TopLeft);
        detail.RectTransform.Stretch(new UiPadding(8, 8, 30, 4));
        panel.Owner.AddBehaviour<FPSDisplay>(f => f.display_Text = rate);
        return panel.Owner.AddBehaviour<FrameReadout>(r =>
        {
            r.detail = detail;
            r.frameWork = frameWork;
            r.framesPresented = framesPresented;
        });
    }

    protected override void OnUpdate()
    {
        workSum += frameWork?.Invoke() ?? 0;
        frames++;
        elapsed += Clock.UnscaledDeltaTime;
        // A hair under the interval counts: thirty sixtieths of a second add up to a little less than a half.
        if (elapsed < Interval - 1e-4) return;
        var presented = framesPresented?.Invoke() ?? 0;
        var perSecond = presentedBefore < 0 ? 0 : (presented - presentedBefore) / elapsed;
        if (detail != null)
            detail.Content = string.Format(CultureInfo.InvariantCulture, "work {0:F1} ms · shown {1:F0}/s", workSum / frames * 1000, perSecond);
        presentedBefore = presented;
        workSum = 0;
        frames = 0;
        elapsed = 0;
    }
}
