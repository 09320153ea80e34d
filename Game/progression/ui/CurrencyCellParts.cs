using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.progression.ui;

/// <summary>A coin or diamond cell made by <see cref="ProgressionLayout.CurrencyCell"/>: its icon and amount.</summary>
public sealed record CurrencyCellParts(SceneObject Root, Image Icon, Text Amount)
{
    /// <summary>Shows the cell with an amount.</summary>
    public void Show(string amount)
    {
        Root.SetActive(true);
        Amount.Content = amount;
    }
}
