using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.combat.skillwindow;

/// <summary>The button of one passive: a tap shows it in the detail of the passive page.</summary>
public class PassiveSkillButton : Behaviour
{
    public TabManager_Passive? passive_tab_manager;
    public int index;

    protected override void OnStart() => GetBehaviour<Button>()?.OnClick.AddListener(click);

    public void click()
    {
        if (passive_tab_manager == null) return;
        passive_tab_manager.index = index;
        passive_tab_manager.UpdateWindow();
    }
}
