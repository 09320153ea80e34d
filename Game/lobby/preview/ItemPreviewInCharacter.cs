using Game.items;
using Platform.Engine;

namespace Game.lobby.preview;

/// <summary>
/// Shows items on a rig one after another: every <see cref="Interval"/> seconds of game time it dresses the
/// next suit, weapon and sub-weapon of its lists together, each list going round on its own and an empty
/// one adding nothing. The first set shows at the first frame.
/// </summary>
public class ItemPreviewInCharacter : Behaviour
{
    public const float Interval = 0.35f;

    public CostumeManater? costume;
    public List<ItemData> weaponList = [];
    public List<ItemData> subList = [];
    public List<ItemData> suitList = [];

    /// <summary>The next suit, weapon and sub-weapon to show.</summary>
    public int index1;
    public int index2;
    public int index3;

    /// <summary>Seconds until the next set.</summary>
    public float timeout;

    protected override void OnUpdate()
    {
        timeout -= Clock.DeltaTime;
        if (timeout > 0) return;
        // A long frame shows one set, not every set it stood for.
        timeout = MathF.Max(0, timeout + Interval);
        ShowNext();
    }

    void ShowNext()
    {
        if (costume == null) return;
        costume.suitDataList.Clear();
        index1 = Wear(suitList, index1);
        index2 = Wear(weaponList, index2);
        index3 = Wear(subList, index3);
        costume.UpdateCostume();
    }

    /// <summary>Adds the looks of the list's item at <paramref name="index"/>; the index after it, going round.</summary>
    int Wear(List<ItemData> items, int index)
    {
        if (items.Count == 0) return 0;
        // The lists may have been changed under the preview.
        if (index < 0 || index >= items.Count) index = 0;
        costume!.suitDataList.AddRange(items[index].suitDataList);
        return (index + 1) % items.Count;
    }
}
