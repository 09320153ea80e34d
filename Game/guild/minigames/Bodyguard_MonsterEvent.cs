using Platform.Engine;
using Platform.UI.Events;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.guild.minigames;

/// <summary>A monster of the escort: it walks at the carriage, strikes it when it reaches the line, and a tap takes one of its health while it may be tapped.</summary>
public class Bodyguard_MonsterEvent : Behaviour, IPointerDownHandler
{
    /// <summary>Per second: the monster's walk and the pull back, and a dead monster's drift (the game once moved them by these each sixtieth of a second).</summary>
    public const float Speed = 300, BackSpeed = 120, DeadDrift = 90;

    public Bodyguard? bodyguard;
    public float speed = Speed;
    public float backSpeed = BackSpeed;
    public bool isAttack;
    public float timeoutAttack;
    public int hp = 5;
    public bool isDead;
    public bool canClick = true;
    public Slider? slider;

    public RectTransform Rect => (RectTransform)Transform;

    public void OnPointerDown(PointerEventData pointer) => Tap();

    public void Tap()
    {
        if (isDead || !canClick || bodyguard is not { isStart: true, ended: null }) return;
        hp -= 1;
        UpdateUI();
        if (hp < 1) isDead = true;
    }

    public void UpdateUI()
    {
        if (slider != null) slider.Value = hp;
    }

    /// <summary>A strike on the carriage.</summary>
    public void Hit()
    {
        if (bodyguard != null) bodyguard.hp -= 10;
    }
}
