using Platform.Engine;
using Platform.UI.Events;

namespace Game.guild.minigames;

/// <summary>The anvil: a press makes the smith strike, and the strike lands a moment later for 1 or 2 points; no strike before the smith stands there.</summary>
public class Iron_Forge : Behaviour, IPointerDownHandler
{
    public const float StrikeSeconds = 0.25f;

    public Forge_Iron? forge;
    public int damage;
    float strikeLeft = -1;

    public void OnPointerDown(PointerEventData pointer) => Press();

    public void Press()
    {
        if (forge is not { isStart: true, ended: null } || strikeLeft >= 0) return;
        strikeLeft = StrikeSeconds;
    }

    public void Step(float dt)
    {
        if (strikeLeft < 0) return;
        strikeLeft -= dt;
        if (strikeLeft < 0) OnHit();
    }

    /// <summary>The strike lands.</summary>
    public void OnHit()
    {
        if (forge == null) return;
        damage = forge.DrawStrike();
        forge.currentPoint += damage;
    }
}
