using System.Globalization;
using Platform.Core;
using Platform.Data;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.shell.ui;

/// <summary>
/// The blocking busy overlay with a detail line. Its top-up mode waits for a store payment: fixed texts in
/// the device's language and a countdown of 180 s, after which the player is told to contact the developer.
/// </summary>
public class Loading_Window : Behaviour
{
    public const string RootName = "Loading Window";
    public const float TopupSeconds = 180f;

    public static Loading_Window? instance;

    /// <summary>Seconds left of the top-up wait.</summary>
    public static float timeout = TopupSeconds;

    /// <summary>The countdown line, taken when the top-up mode opens.</summary>
    public static Text? detail3;

    public SceneObject? window;
    public bool isTopupLoading;

    /// <summary>The overlay's lines, from its layout.</summary>
    public LoadingOverlayParts? parts;

    /// <summary>What the log says when the overlay comes up and when it has gone again (taps reach the screen
    /// below only then).</summary>
    public const string ShownLine = "Busy overlay shown.";
    public const string HiddenLine = "Busy overlay hidden.";

    bool shown;

    protected override void OnCreate() => Singleton.FirstWins(ref instance, this);

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Shows the overlay with one detail line.</summary>
    public static void OpenWindow(string text)
    {
        if (instance is not { IsAlive: true, window: { } root, parts: { } lines } overlay) return;
        overlay.isTopupLoading = false;
        root.SetActive(true);
        lines.Details.Owner.SetActive(true);
        lines.Details.Content = text;
        lines.Details2.Owner.SetActive(false);
        lines.Details3.Owner.SetActive(false);
    }

    /// <summary>Shows the overlay in top-up mode. The callers' texts are not shown: the mode has its own,
    /// chosen by the device's language.</summary>
    public static void OpenWindowTopup(string text, string detail2)
    {
        if (instance is not { IsAlive: true, window: { } root, parts: { } lines } overlay) return;
        overlay.isTopupLoading = true;
        root.SetActive(true);
        foreach (var line in lines.Lines) line.Owner.SetActive(true);
        timeout = TopupSeconds;
        detail3 = lines.Details3;
        var (first, second) = DeviceInfo.SystemLanguage switch
        {
            "Thai" => ("รอสักครู่\nกรุณาอย่าปิดเกม", "กรณีเติมเงินผ่าน PromptPay หรือ ธนาคาร อาจใช้เวลานานกว่าปกติ\nกรุณารอ 2 - 3 นาที"),
            "Indonesian" => ("Waiting\nDon't close the game", "Dalam hal isi ulang melalui aplikasi bank Mungkin perlu waktu lebih lama dari biasanya.\nHarap tunggu 2 - 3 menit."),
            _ => ("Waiting\nDon't close the game", "In the case of top-up through Bank application It may take longer than usual.\nPlease wait 2 - 3 minutes."),
        };
        lines.Details.Content = first;
        lines.Details2.Content = second;
    }

    /// <summary>Replaces the detail line, in either mode.</summary>
    public static void LoadingDetail(string text)
    {
        if (instance is { IsAlive: true, parts: { } lines }) lines.Details.Content = text;
    }

    public static void CloseWindow()
    {
        if (instance is { IsAlive: true } overlay) overlay.window?.SetActive(false);
    }

    // Whoever shows or hides it, the log hears of it once the frame's updates are over.
    protected override void OnLateUpdate()
    {
        var now = window is { ActiveInHierarchy: true };
        if (now == shown) return;
        shown = now;
        Log.Info(now ? ShownLine : HiddenLine);
    }

    protected override void OnUpdate()
    {
        if (!isTopupLoading || window is not { ActiveSelf: true }) return;
        timeout -= Clock.DeltaTime;
        if (detail3 != null) detail3.Content = CountdownText(timeout);
    }

    /// <summary>"mm:ss" while time is left, then the message to contact the developer.</summary>
    public static string CountdownText(float secondsLeft)
    {
        if (secondsLeft > 0)
        {
            var minutes = (int)Math.Floor(secondsLeft / 60);
            var seconds = (int)Math.Floor(secondsLeft - 60 * minutes);
            return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);
        }
        return DeviceInfo.SystemLanguage == "Thai"
            ? "<size=30>หากการเติมเงินยังไม่สำเร็จ กรุณาติดต่อผู้พัฒนา</size>"
            : "<size=30>If the top-up has not been successful, Please contact developer</size>";
    }
}
