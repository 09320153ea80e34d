namespace Platform.UI.Widgets;

/// <summary>A row model of a <see cref="ModelListView{TModel}"/> that can say its row must be measured
/// again (its text grew, a picture arrived); the list clears the flag once it has.</summary>
public interface IListModel
{
    bool HasPendingVisualSizeChange { get; set; }
}
