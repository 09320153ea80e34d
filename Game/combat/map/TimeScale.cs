using Game.combat.battle;
using Game.player;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Widgets;

namespace Game.combat.map;

/// <summary>
/// The battle speed switch: normal or x1.5, from player level 5. The choice is the player's for the whole
/// run (<see cref="PlayerStatus.multipleSpeed"/>), so every later battle starts at it. While a battle outside
/// the adventure is paused, it stops game time (the adventure freezes its units itself).
/// </summary>
public class TimeScale : Behaviour
{
    public const int UnlockLevel = 5;
    public static readonly Color OnColor = new(0, 1, 1, 1);
    public static readonly Color OffColor = new(0.2f, 0.2f, 0.2f, 1);

    public static TimeScale? instance;

    public SceneObject? warning;
    public float scale = 1;
    public float global_objectTimeScale = 1;
    public Image? icon;

    protected override void OnStart()
    {
        instance = this;
        GetBehaviour<Toggle>()?.SetIsOnWithoutNotify(PlayerStatus.multipleSpeed);
        Show();
    }

    /// <summary>Turns the switch off as the player would (its change handler runs when it was on).</summary>
    public void SwitchOff()
    {
        if (GetBehaviour<Toggle>() is { } toggle) toggle.IsOn = false;
        else if (PlayerStatus.multipleSpeed) OnChangeValue();
    }

    protected override void OnUpdate()
    {
        Clock.TimeScale = scale;
        if (PauseCombat.instance is { IsAlive: true, pause: true } && Scenes.ActiveSceneName != CombatManager.SceneName) Clock.TimeScale = 0;
    }

    /// <summary>The toggle changed: x1.5 on or off from level 5; below it, the warning and x1.</summary>
    public void OnChangeValue()
    {
        if ((PlayerStatus.instance?.GetLevel() ?? 0) >= UnlockLevel) PlayerStatus.multipleSpeed = !PlayerStatus.multipleSpeed;
        else
        {
            PlayerStatus.multipleSpeed = false;
            warning?.SetActive(true);
        }
        Show();
    }

    void Show()
    {
        if (icon != null) icon.Color = PlayerStatus.multipleSpeed ? OnColor : OffColor;
        scale = PlayerStatus.multipleSpeed ? 1.5f : 1;
    }

    protected override void OnDestroyed()
    {
        scale = 1;
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
