using System.Numerics;
using Game.items;
using Game.shell.rewards;
using Platform.Engine;
using Platform.UI.Layout;

namespace Game.character.draws;

/// <summary>
/// A scrolling showcase row of the draw windows (fishing and runes): one card per line of a table, 80 apart,
/// drifting left at 25 units a second; a card that has passed −90 goes round to the end of its row, at its
/// re-entry point at the earliest. The row holds its cards and where each stands.
/// </summary>
public sealed class ShowcaseRow(SceneObject row, float reentry)
{
    public const float Spacing = 80;
    public const float Speed = 25;
    public const float Exit = -90;

    readonly List<RectTransform> cards = [];
    readonly List<float> positions = [];

    /// <summary>The object the cards drift in.</summary>
    public SceneObject Row => row;

    /// <summary>Empties the row and fills it with a copy of <paramref name="template"/> for every line of the table.</summary>
    public void Fill(SceneObject? template, RandomData? table) => Fill(row, template, table ?? new RandomData(), cards, positions);

    /// <summary>One frame of the row.</summary>
    public void Scroll(float deltaTime) => Scroll(cards, positions, reentry, deltaTime);

    /// <summary>Empties a row and fills it with a card of every line of the table, in table order.</summary>
    public static void Fill(SceneObject? row, SceneObject? template, RandomData table, List<RectTransform> cards, List<float> positions)
    {
        cards.Clear();
        positions.Clear();
        if (row == null || template == null) return;
        foreach (var old in row.Children.ToList()) SceneObject.DestroyNow(old);
        foreach (var line in table.randomList)
        {
            if (line.itemData is not { } item) continue;
            var card = SceneObject.Instantiate(template, row);
            card.SetActive(true);
            if (card.GetParts<ShowcaseCardParts>() is { } parts)
            {
                ItemLook.ShowIcon(parts.Icon, item);
                parts.Details.item = item;
            }
            var rt = (RectTransform)card.Transform;
            var x = positions.Count * Spacing;
            rt.AnchoredPosition = new Vector2(x, 0);
            cards.Add(rt);
            positions.Add(x);
        }
    }

    /// <summary>
    /// One frame of a row: every card moves left; the first card to reach the exit goes to the end, at the
    /// re-entry point or 80 behind the last card, whichever is further right, and the row waits for the next frame.
    /// </summary>
    public static void Scroll(List<RectTransform> cards, List<float> positions, float reentry, float deltaTime)
    {
        for (var i = 0; i < cards.Count; i++)
        {
            positions[i] -= Speed * deltaTime;
            cards[i].AnchoredPosition = new Vector2(positions[i], 0);
            if (positions[i] > Exit) continue;
            var first = cards[0];
            cards.RemoveAt(0);
            cards.Add(first);
            var x = Math.Max(reentry, positions[^1] + Spacing);
            positions.RemoveAt(0);
            positions.Add(x);
            first.AnchoredPosition = new Vector2(x, 0);
            return;
        }
    }
}
