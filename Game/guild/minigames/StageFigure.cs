using System.Numerics;
using Platform.Engine;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.guild.minigames;

/// <summary>A figure on a mini-game's stage: a round picture of a size and colour, placed by local position, with a health bar above it when asked.</summary>
public static class StageFigure
{
    public static (RectTransform Rect, Slider? Health) Make(SceneObject stage, string name, Vector2 size, ButtonStyle style, Vector2 at, int? health = null)
    {
        var image = UiFactory.Image(stage, name, UiTheme.RoundButtonSprite(style));
        var rect = image.RectTransform;
        rect.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        rect.SizeDelta = size;
        rect.AnchoredPosition = at;
        Slider? bar = null;
        if (health is { } hp)
        {
            bar = UiFactory.Slider(image.Owner, "Health Bar", 0, hp, hp, wholeNumbers: true);
            var barRect = (RectTransform)bar.Transform;
            barRect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
            barRect.SizeDelta = new Vector2(0, 14);
            barRect.AnchoredPosition = new Vector2(0, 16);
            bar.Interactable = false;
        }
        return (rect, bar);
    }
}
