using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.shell.ui;

/// <summary>Scrolls a list back to its top each time it is shown.</summary>
public class ResetScroll : Behaviour
{
    public ScrollRect? inputScroll;

    protected override void OnEnabled()
    {
        var scroll = inputScroll;
        if (scroll == null)
        {
            scroll = GetBehaviour<ScrollRect>();
            if (scroll?.VerticalScrollbar is { } bar) bar.Value = 1;
        }
        if (scroll != null) scroll.VerticalNormalizedPosition = 1;
    }
}
