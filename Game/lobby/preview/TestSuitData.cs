using System.Collections;
using Platform.Core;
using Platform.Data;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.lobby.preview;

/// <summary>
/// A developer's look browser on a rig: it wears one of <see cref="suitDatas"/> in front of whatever else the
/// dresser holds, stepping through them with the buttons or, while the toggle is on, a random one a second.
/// </summary>
public class TestSuitData : Behaviour
{
    public const string RandomLine = "random suit";
    public const float RandomSeconds = 1f;

    public Toggle? m_Toggle;
    public List<SuitData> suitDatas = [];
    public int index;
    public CostumeManater? costumeManager;

    Routine? randomSuit;

    protected override void OnCreate()
    {
        if (suitDatas.Count > 0) Wear(suitDatas[GameRandom.Shared.Range(0, suitDatas.Count)]);
        m_Toggle?.OnValueChanged.AddListener(OnToggle);
    }

    public void Next() => Step(1);

    public void Back() => Step(-1);

    public void Clean_Suit()
    {
        if (costumeManager == null) return;
        costumeManager.suitDataList.Clear();
        costumeManager.UpdateAll();
    }

    /// <summary>The toggle: on starts the random looks, off stops them.</summary>
    public void OnToggle(bool isOn)
    {
        StopRoutine(randomSuit);
        randomSuit = isOn ? StartRoutine(RandomSuit()) : null;
    }

    IEnumerator RandomSuit()
    {
        while (true)
        {
            if (suitDatas.Count > 0) Wear(suitDatas[GameRandom.Shared.Range(0, suitDatas.Count)]);
            Log.Warning(RandomLine);
            yield return Wait.Seconds(RandomSeconds);
        }
    }

    void Step(int by)
    {
        if (suitDatas.Count == 0) return;
        index = Math.Clamp(index + by, 0, suitDatas.Count - 1);
        Wear(suitDatas[index]);
    }

    /// <summary>Puts the look first in the dresser's list and redresses.</summary>
    void Wear(SuitData look)
    {
        if (costumeManager == null) return;
        var list = costumeManager.suitDataList;
        if (list.Count == 0) list.Add(look);
        else list[0] = look;
        costumeManager.UpdateAll();
    }
}
