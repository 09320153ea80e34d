using System.Numerics;
using Platform.Engine;
using Platform.Input;
using Platform.Rendering;
using Platform.UI.Drawing;
using Platform.UI.Events;
using Platform.UI.Layout;

namespace Platform.UI.Widgets;

/// <summary>
/// A choice among <see cref="Options"/>: the chosen one (<see cref="Value"/>, an index) shows in
/// <see cref="CaptionText"/> and <see cref="CaptionImage"/>; a tap opens a list of all options over the rest
/// of its canvas (a press outside closes it). The list is a copy of <see cref="Template"/>, an inactive child
/// laid out as <c>Template/Viewport/Content/Item</c>, where <c>Item</c> has a <see cref="Button"/> and the
/// children <c>Label</c> (a text), and optionally <c>Image</c> and <c>Checkmark</c> (shown on the chosen one).
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    int value;
    SceneObject? list;
    SceneObject? blocker;

    public List<DropdownOption> Options { get; private set; } = [];

    public Text? CaptionText { get; set; }

    public Image? CaptionImage { get; set; }

    public SceneObject? Template { get; set; }

    public UiValueEvent<int> OnValueChanged { get; private set; } = new();

    public int Value { get => value; set => Set(value, true); }

    public DropdownOption? SelectedOption => value >= 0 && value < Options.Count ? Options[value] : null;

    public bool IsExpanded => list != null;

    public void SetValueWithoutNotify(int v) => Set(v, false);

    public void ClearOptions()
    {
        Options.Clear();
        value = 0;
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<DropdownOption> options)
    {
        Options.AddRange(options);
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<string> texts) => AddOptions(texts.Select(t => new DropdownOption(t)));

    /// <summary>Shows the chosen option again (after the options were changed in place).</summary>
    public void RefreshShownValue()
    {
        var option = SelectedOption;
        if (CaptionText != null) CaptionText.Content = option?.Text ?? "";
        if (CaptionImage != null)
        {
            CaptionImage.Sprite = option?.Sprite;
            CaptionImage.Enabled = option?.Sprite != null;
        }
    }

    void Set(int v, bool notify)
    {
        v = Options.Count == 0 ? 0 : Math.Clamp(v, 0, Options.Count - 1);
        var changed = v != value;
        value = v;
        RefreshShownValue();
        if (changed && notify) OnValueChanged.Invoke(value);
    }

    public void OnPointerClick(PointerEventData pointer)
    {
        if (pointer.Button != PointerButton.Left || !IsActiveAndEnabled || !IsInteractable) return;
        if (IsExpanded) Hide();
        else Show();
    }

    /// <summary>Opens the list under the dropdown (above it when there is no room below).</summary>
    public void Show()
    {
        if (IsExpanded || Template == null || RectTransform.Canvas is not { } canvas) return;
        var root = canvas.Owner;
        var cover = UiFactory.Element("Blocker", root);
        cover.Stretch();
        blocker = cover.Owner;
        blocker.AddBehaviour<Image>(i => i.Color = Color.Clear);
        blocker.AddBehaviour<Button>().OnClick.AddListener(Hide);

        list = SceneObject.Instantiate(Template, root);
        list.Name = "Dropdown List";
        list.SetActive(true);
        var content = list.Find("Viewport/Content");
        var item = content?.Find("Item");
        if (content != null && item != null)
        {
            for (var i = 0; i < Options.Count; i++) AddItem(content, item, i);
            item.SetActive(false);
        }
        Place((RectTransform)list.Transform, canvas, (RectTransform?)content?.Transform);
    }

    void AddItem(SceneObject content, SceneObject template, int index)
    {
        var option = Options[index];
        var row = SceneObject.Instantiate(template, content);
        row.Name = $"Item {index}: {option.Text}";
        if (row.Find("Label")?.GetBehaviour<Text>() is { } label) label.Content = option.Text;
        if (row.Find("Image")?.GetBehaviour<Image>() is { } image)
        {
            image.Sprite = option.Sprite;
            image.Enabled = option.Sprite != null;
        }
        row.Find("Checkmark")?.SetActive(index == value);
        row.GetBehaviour<Button>()?.OnClick.AddListener(() =>
        {
            Value = index;
            Hide();
        });
    }

    void Place(RectTransform popup, Canvas canvas, RectTransform? content)
    {
        var screen = RectTransform.ScreenRect;
        var bottomLeft = canvas.ScreenToCanvas(new Vector2(screen.X, screen.YMax));
        var topLeft = canvas.ScreenToCanvas(new Vector2(screen.X, screen.Y));
        popup.AnchorMin = popup.AnchorMax = Vector2.Zero;
        popup.SizeDelta = new Vector2(screen.Width / canvas.Scale, popup.SizeDelta.Y);
        if (content != null)
        {
            // A short list shrinks to its items.
            UiLayout.ForceRebuild(popup);
            popup.SetHeight(MathF.Min(popup.Height, content.Height));
        }
        var below = bottomLeft.Y - popup.Height >= 0;
        popup.Pivot = below ? new Vector2(0, 1) : Vector2.Zero;
        popup.AnchoredPosition = below ? bottomLeft : topLeft;
    }

    public void Hide()
    {
        foreach (var o in new[] { list, blocker })
        {
            if (o == null) continue;
            o.SetActive(false);
            SceneObject.Destroy(o);
        }
        list = blocker = null;
    }

    protected override void OnEnabled() => RefreshShownValue();

    protected override void OnDisabled()
    {
        base.OnDisabled();
        Hide();
    }

    protected override void OnCloned(Behaviour original)
    {
        base.OnCloned(original);
        list = blocker = null;
        OnValueChanged = new UiValueEvent<int>();
    }
}
