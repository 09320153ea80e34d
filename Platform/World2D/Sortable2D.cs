using Platform.Engine;

namespace Platform.World2D;

/// <summary>Something placed in the world's drawing order: a sorting layer by name and an order within it.
/// Lower draws first (further back); equal keys keep hierarchy order.</summary>
public abstract class Sortable2D : Behaviour
{
    string sortingLayer = SortingLayers.Default;

    public string SortingLayer
    {
        get => sortingLayer;
        set
        {
            sortingLayer = value;
            LayerIndex = SortingLayers.IndexOf(value);
        }
    }

    public int OrderInLayer { get; set; }

    internal int LayerIndex { get; private set; } = SortingLayers.DefaultIndex;
}
