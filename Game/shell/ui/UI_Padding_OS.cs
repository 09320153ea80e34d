using Platform.Data;
using Platform.Engine;
using Platform.UI.Layout;

namespace Game.shell.ui;

/// <summary>Applies the edge insets of the device's platform to a rectangle when it starts (notches, bars).</summary>
public class UI_Padding_OS : Behaviour
{
    public string current_OS = "";
    public Box android = new();
    public Box iphone = new();
    public Box ipad = new();
    public Box window = new();
    public RectTransform? rectTransform;

    /// <summary>Insets measured from the rectangle's current extent rather than given as edge values.</summary>
    public bool isPoint;

    protected override void OnStart()
    {
        current_OS = DeviceInfo.OperatingSystem;
        rectTransform ??= Transform as RectTransform;
        // iPads are tested first: their description names no phone.
        if (current_OS.Contains("iPad", StringComparison.Ordinal)) Apply(ipad);
        if (current_OS.Contains("Android", StringComparison.Ordinal)) Apply(android);
        if (current_OS.Contains("iPhone ", StringComparison.Ordinal)) Apply(iphone);
        if (current_OS.Contains("Windows ", StringComparison.Ordinal)) Apply(window);
    }

    void Apply(Box b)
    {
        if (rectTransform is not { } rt) return;
        rt.SetBottom(isPoint ? rt.LocalRect.Y + rt.LocalRect.Height + b.bottom : b.bottom);
        rt.SetTop(isPoint ? rt.LocalRect.Y + b.top : b.top);
        rt.SetLeft(isPoint ? rt.LocalRect.X + b.left : b.left);
        rt.SetRight(isPoint ? rt.LocalRect.X + rt.LocalRect.Width + b.right : b.right);
    }
}
