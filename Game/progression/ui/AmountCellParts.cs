using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.progression.ui;

/// <summary>A cell that shows an amount beside its icon (coins, diamonds, battle-pass EXP), such as
/// <see cref="ProgressionLayout.CurrencyCell"/> makes: the cell and its amount.</summary>
public sealed record AmountCellParts(SceneObject Root, Text Amount)
{
    /// <summary>Shows the cell with an amount.</summary>
    public void Show(string amount)
    {
        Root.SetActive(true);
        Amount.Content = amount;
    }
}
