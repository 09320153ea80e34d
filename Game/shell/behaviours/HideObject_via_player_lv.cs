using Game.player;
using Platform.Engine;

namespace Game.shell.behaviours;

/// <summary>Shows an object (its own by default) only below a player level, such as a beginner's hint.</summary>
public class HideObject_via_player_lv : Behaviour
{
    public int lv_to_show_this;

    /// <summary>The object to show; its own object when not set.</summary>
    public SceneObject? target;

    protected override void OnCreate() => target ??= Owner;

    protected override void OnEnabled() => Apply();

    protected override void OnStart() => Apply();

    void Apply() => target?.SetActive((PlayerStatus.instance?.GetLevel() ?? 1) < lv_to_show_this);
}
