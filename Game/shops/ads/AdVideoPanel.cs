using System.Globalization;
using Game.shell.language;
using Game.shell.ui;
using Platform.Engine;
using Platform.Rendering;
using Platform.Services;
using Platform.Services.Ads;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.shops.ads;

/// <summary>
/// Draws the video of the ad stand-in: a screen-wide panel counting down its seconds, with a button that
/// closes it early (a skip, which earns nothing). It ticks in real time, so a paused or sped-up game does not
/// change the length of a video. Kept across scenes, made the first time a video is shown.
/// </summary>
public class AdVideoPanel : Behaviour
{
    public const string CanvasName = "Ad Video";
    public const int SortingOrder = ShellScreens.OverlayOrder - 10;

    public static AdVideoPanel? instance;

    public SceneObject? panel;
    public Text? countdown;

    AdCountdown? video;
    QuestionBoard<AdCountdown>? board;
    int shownSeconds = -1;

    public static void Ensure()
    {
        if (ServiceRegistry.Ads is not LocalAdService) return;
        if (instance is { IsAlive: true } live)
        {
            live.Bind();
            return;
        }
        var canvas = UiFactory.Canvas(CanvasName, SortingOrder);
        canvas.Owner.KeepAcrossLoads();
        var shade = UiFactory.Image(canvas.Owner, "Video", null, new Color(0.02f, 0.02f, 0.05f, 0.96f));
        shade.RectTransform.Stretch();
        var rows = UiBox.Whole.Centered(0.5f, 0.5f).Rows(12, 1, 2, 1);
        var title = L.Translated(UiFactory.Label(shade.Owner, "Title", L.T("Video"), UiTheme.TitleSize, UiTheme.Gold), "Video");
        rows[0].Apply(title.RectTransform);
        var count = UiFactory.Label(shade.Owner, "Countdown", "", 64, UiTheme.TextLight);
        count.Bold = true;
        rows[1].Apply(count.RectTransform);
        var close = L.Translated(UiFactory.Button(shade.Owner, "Close", L.T("Close"), ButtonStyle.Grey), "Close");
        rows[2].Centered(0.6f, 1f).Apply(close.RectTransform);
        shade.Owner.SetActive(false);
        var view = canvas.Owner.AddBehaviour<AdVideoPanel>(p => (p.panel, p.countdown) = (shade.Owner, count));
        close.OnClick.AddListener(view.Close);
    }

    protected override void OnCreate()
    {
        if (Singleton.FirstWins(ref instance, this)) Bind();
    }

    /// <summary>Listens to the videos of the ad service in use (a new run of the services makes a new one).</summary>
    void Bind()
    {
        if (ServiceRegistry.Ads is not LocalAdService ads || ReferenceEquals(board, ads.Videos)) return;
        if (board != null) board.Asked -= Show;
        board = ads.Videos;
        board.Asked += Show;
        if (board.Current is { IsOpen: true } waiting) Show(waiting);
    }

    protected override void OnDestroyed()
    {
        if (board != null) board.Asked -= Show;
        if (ReferenceEquals(instance, this)) instance = null;
    }

    void Show(AdCountdown asked)
    {
        video = asked;
        shownSeconds = -1;
        panel?.SetActive(true);
    }

    protected override void OnUpdate()
    {
        if (video == null) return;
        video.Tick(Clock.UnscaledDeltaTime);
        if (!video.IsOpen)
        {
            video = null;
            panel?.SetActive(false);
            return;
        }
        var seconds = (int)MathF.Ceiling(video.SecondsLeft);
        if (seconds == shownSeconds || countdown == null) return;
        shownSeconds = seconds;
        countdown.Content = seconds.ToString(CultureInfo.InvariantCulture);
    }

    public void Close()
    {
        video?.Close();
        video = null;
        panel?.SetActive(false);
    }
}
