using Game.items;
using Game.player;
using Game.shell.rewards;
using Platform.Engine;

namespace Game.character.draws;

/// <summary>
/// What the fishing and the rune draw share: the window, its showcase rows of drifting cards, the key item a
/// draw uses, and the write of a draw, after which the shared reward panel turns the drawn cards over. While a
/// draw is being written no other draw starts and the window does not close.
/// </summary>
public abstract class DrawWindow : Behaviour
{
    public SceneObject? window;
    public Fishing_Reward? fishing_Reward;
    public ItemData? KeyItem;

    /// <summary>The card template the showcase rows copy.</summary>
    public SceneObject? contentCard;

    /// <summary>The showcase rows, one per table in the window's order.</summary>
    public IReadOnlyList<ShowcaseRow> showcase = [];

    protected bool isDrawing;

    /// <summary>Redraws the window from the bag and the tables.</summary>
    public abstract void UpdateWindow();

    /// <summary>Fills showcase row i with a card of every line of table i.</summary>
    protected void FillShowcase(params RandomData?[] tables)
    {
        for (var i = 0; i < showcase.Count && i < tables.Length; i++) showcase[i].Fill(contentCard, tables[i]);
    }

    /// <summary>One frame of every showcase row.</summary>
    protected void ScrollShowcase(float deltaTime)
    {
        foreach (var row in showcase) row.Scroll(deltaTime);
    }

    /// <summary>Writes a draw's change; once it is written the reward panel turns over what it drew (when it
    /// landed), and the window and the bag redraw.</summary>
    protected void CommitDraw(RecordChange change, List<ItemData> items, List<int> grades)
    {
        isDrawing = true;
        change.Commit(ok =>
        {
            isDrawing = false;
            if (ok && items.Count > 0) fishing_Reward?.ShowReward(items, grades);
            UpdateWindow();
            InventoryWindow.inventoryWindow?.UpdateSlot();
        });
    }
}
