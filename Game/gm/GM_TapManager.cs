using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.gm;

/// <summary>
/// The GM scene's tabs: a button and a panel each, in tab order. Selecting a tab shows its panel (which runs
/// that tool's opening steps) and hides the others, and makes its own button the one that cannot be pressed.
/// </summary>
public class GM_TapManager : Behaviour
{
    /// <summary>The manager of the scene that started last.</summary>
    public static GM_TapManager? instance;

    public List<Button> buttons = [];
    public List<SceneObject> panels = [];

    protected override void OnStart() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void Select(int index)
    {
        for (var i = 0; i < panels.Count; i++)
        {
            if (i < buttons.Count) buttons[i].Interactable = i != index;
            panels[i].SetActive(i == index);
        }
    }

    /// <summary>The same on the scene's manager, for the tools that lead to another tab.</summary>
    public static void SelectTab(int index) => instance?.Select(index);
}
