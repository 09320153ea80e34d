using System.Numerics;
using Platform.Engine;
using Platform.UI.Events;
using Platform.UI.Layout;

namespace Platform.UI.Widgets;

/// <summary>
/// Turns a horizontal <see cref="ScrollRect"/> into pages: each active child of the content is one page as
/// wide as the viewport, laid side by side by <see cref="Init"/> (call it after filling the pages). On release
/// the view glides to the nearest page, or to the next one in the direction of a quick flick.
/// <see cref="OnPageChanged"/> tells the new page as soon as it is chosen.
/// </summary>
[RunOrder(10)]
public sealed class PageScroller : Behaviour, IBeginDragHandler, IEndDragHandler
{
    int current;
    bool gliding;
    float glideVelocity;

    public int CurrentPage => current;

    public int PageCount => Pages().Count;

    /// <summary>Seconds the glide to a page takes, roughly.</summary>
    public float SnapTime { get; set; } = 0.15f;

    /// <summary>Release speed (canvas units a second) above which a flick turns the page.</summary>
    public float FlickSpeed { get; set; } = 500f;

    public UiValueEvent<int> OnPageChanged { get; private set; } = new();

    public ScrollRect ScrollRect => GetBehaviour<ScrollRect>()
        ?? throw new InvalidOperationException($"The page scroller on '{Name}' needs a ScrollRect beside it.");

    float PageWidth => ScrollRect.ViewRect.Width;

    /// <summary>Lays the pages out and shows the current one.</summary>
    public void Init()
    {
        var content = ScrollRect.Content;
        if (content == null) return;
        var pages = Pages();
        var w = PageWidth;
        content.SetAnchors(Vector2.Zero, new Vector2(0, 1));
        content.Pivot = new Vector2(0, 0.5f);
        content.SizeDelta = new Vector2(w * pages.Count, 0);
        for (var i = 0; i < pages.Count; i++)
        {
            pages[i].SetAnchors(Vector2.Zero, new Vector2(0, 1));
            pages[i].Pivot = new Vector2(0, 0.5f);
            pages[i].SizeDelta = new Vector2(w, 0);
            pages[i].AnchoredPosition = new Vector2(i * w, 0);
        }
        GoToPage(current, animate: false);
    }

    /// <summary>Jumps back to the first page.</summary>
    public void ResetToFirst() => GoToPage(0, animate: false);

    public void RemoveAllPages()
    {
        foreach (var p in Pages())
        {
            p.Owner.SetActive(false);
            SceneObject.Destroy(p.Owner);
        }
        current = 0;
        gliding = false;
    }

    public void NextPage() => GoToPage(current + 1);

    public void PreviousPage() => GoToPage(current - 1);

    public void GoToPage(int page, bool animate = true)
    {
        var count = PageCount;
        if (count == 0 || ScrollRect.Content == null) return;
        page = Math.Clamp(page, 0, count - 1);
        ScrollRect.StopMovement();
        gliding = animate;
        glideVelocity = 0;
        if (!animate) ScrollRect.Content.AnchoredPosition = ScrollRect.Content.AnchoredPosition with { X = -page * PageWidth };
        if (page == current) return;
        current = page;
        OnPageChanged.Invoke(page);
    }

    public void OnBeginDrag(PointerEventData pointer) => gliding = false;

    public void OnEndDrag(PointerEventData pointer)
    {
        var content = ScrollRect.Content;
        if (content == null || PageWidth <= 0) return;
        var nearest = (int)MathF.Round(-content.AnchoredPosition.X / PageWidth);
        var speed = ScrollRect.Velocity.X;
        if (nearest == current && MathF.Abs(speed) > FlickSpeed) nearest += speed < 0 ? 1 : -1;
        GoToPage(nearest);
    }

    protected override void OnLateUpdate()
    {
        var content = ScrollRect.Content;
        if (!gliding || content == null) return;
        ScrollRect.StopMovement();
        var goal = -current * PageWidth;
        var x = UiMath.SmoothDamp(content.AnchoredPosition.X, goal, ref glideVelocity, SnapTime, Clock.UnscaledDeltaTime);
        if (MathF.Abs(x - goal) < 0.5f)
        {
            x = goal;
            gliding = false;
        }
        content.AnchoredPosition = content.AnchoredPosition with { X = x };
    }

    List<RectTransform> Pages()
    {
        var list = new List<RectTransform>();
        if (ScrollRect.Content is { } content)
            foreach (var c in content.Owner.Children)
                if (c.ActiveSelf && c.Transform is RectTransform rt) list.Add(rt);
        return list;
    }

    protected override void OnCloned(Behaviour original) => OnPageChanged = new UiValueEvent<int>();
}
