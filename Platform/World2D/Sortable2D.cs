using Platform.Engine;

namespace Platform.World2D;

/// <summary>Something placed in the world's drawing order: a sorting layer by name and an order within it.
/// Lower draws first (further back); equal keys keep hierarchy order.</summary>
public abstract class Sortable2D : Behaviour
{
    string sortingLayer = SortingLayers.Default;
    int orderInLayer;

    public string SortingLayer
    {
        get => sortingLayer;
        set
        {
            if (sortingLayer == value) return;
            sortingLayer = value;
            LayerIndex = SortingLayers.IndexOf(value);
            KeyChanged();
        }
    }

    public int OrderInLayer
    {
        get => orderInLayer;
        set
        {
            if (orderInLayer == value) return;
            orderInLayer = value;
            KeyChanged();
        }
    }

    internal int LayerIndex { get; private set; } = SortingLayers.DefaultIndex;

    // The world pass sorts again only after a key changed (a behaviour not yet on an object is sorted when added).
    void KeyChanged() => Owner?.Runtime.HierarchyTouched();
}
