using Game.shell.audio;
using Game.shell.data;
using Game.shell.dev;
using Game.shell.language;
using Game.shell.signin;
using Platform.Audio;
using Platform.Engine;
using Platform.World2D;

namespace Game.combat.units;

/// <summary>
/// A fighting unit's hub of combat events, on the unit's object or on its figure (beside the animator), and
/// the entry points that the figure's animation events call. Any number of handlers may listen to an event;
/// raising one that nobody listens to does nothing. HP and damage amounts are 64-bit everywhere.
/// </summary>
public class EventTriggerManager : Behaviour, IAnimationEventReceiver
{
    public delegate void BeforeAttack(ref long DamageOutput, long originalDamage);
    public delegate void BeforeTakeDamage(ref long DamageInput, long originalDamage);
    public delegate void BeforeCastSpell(ref int DamageOutput, int originalDamage);
    public delegate void OnAttack();
    public delegate void OnTakeDamage(long value);
    public delegate void OnHeal(long value);
    public delegate void OnCastSpell();
    public delegate void OnKilled(CharacterCombat Killed);
    public delegate void OnDead(CharacterCombat Killer);
    public delegate void OnHit(CharacterCombat TakeHit, CharacterCombat Attacker, long Damage);
    public delegate void AfterAttack(CharacterCombat Target, long Damage, long FinalDamage);
    public delegate void AfterTakeAttack(CharacterCombat Attacker, long Damage, long FinalDamage);
    public delegate void AfterCastSpell(int DamageOutput);
    public delegate void OnDodge(CharacterCombat Attacker, long DamageOutput);
    public delegate void OnMissAttack(CharacterCombat target, long DamageOutput);
    public delegate void OnCritical(CharacterCombat target, long DamageOutput);
    public delegate void CustomEventTrigger(string triggerName);
    public delegate void OnSkillTrigger(string triggerName);

    /// <summary>The lobby's wandering figures walk silently: their footsteps are this clip.</summary>
    public const string SilentFootstep = "Dog footsteps 1";

    public BeforeAttack? beforeAttack;
    public BeforeTakeDamage? beforeTakeDamage;
    public BeforeCastSpell? beforeCastSpell;
    public OnAttack? onAttack;
    public OnTakeDamage? onTakeDamage;
    public OnHeal? onHeal;
    public OnCastSpell? onCastSpell;
    public OnKilled? onKilled;
    public OnDead? onDead;
    public OnHit? onHit;
    public OnHit? onTakeHit;
    public AfterAttack? afterAttack;
    public AfterTakeAttack? afterTakeAttack;
    public AfterCastSpell? afterCastSpell;
    public OnDodge? onDodge;
    public OnMissAttack? onMissAttack;
    public OnCritical? onCritical;
    public CustomEventTrigger? customEventTrigger;
    public OnSkillTrigger? onSkillTrigger;

    // ---- entry points of the animation events ----

    public void CallEventTrigger(EventTriggrtType type) { }

    public void CustomTrigger(string triggerName) => customEventTrigger?.Invoke(triggerName);

    public void SkillTrigger(string triggerName) => onSkillTrigger?.Invoke(triggerName);

    public void PlaySfX(AudioClip? audioClip)
    {
        if (AudioManager.instance is not { IsAlive: true }) return;
        if (audioClip?.Name == SilentFootstep && Owner.Parent?.Name.Contains("AI_Character") == true) return;
        AudioManager.PlaySFX(audioClip, 1);
    }

    public void Camera_Shake(float scale)
    {
        if (CameraShake.instance is { IsAlive: true } shaker) shaker.Shake(scale);
    }

    /// <summary>The names animation data may call, and nothing else.</summary>
    bool IAnimationEventReceiver.OnAnimationEvent(AnimationEventArgs e)
    {
        switch (e.Name)
        {
            case nameof(CallEventTrigger):
                CallEventTrigger((EventTriggrtType)e.Int);
                return true;
            case nameof(CustomTrigger):
                CustomTrigger(e.Text);
                return true;
            case nameof(SkillTrigger):
                SkillTrigger(e.Text);
                return true;
            case nameof(PlaySfX):
                PlaySfX(e.Object as AudioClip ?? (e.Text.Length > 0 ? GameAudio.System.Clips.Get(e.Text) : null));
                return true;
            case nameof(Camera_Shake):
                Camera_Shake(e.Float);
                return true;
            default:
                return false;
        }
    }

    /// <summary>A copy made from a template starts with no listeners: handlers belong to the live objects that added them.</summary>
    protected override void OnCloned(Behaviour original)
    {
        beforeAttack = null;
        beforeTakeDamage = null;
        beforeCastSpell = null;
        onAttack = null;
        onTakeDamage = null;
        onHeal = null;
        onCastSpell = null;
        onKilled = null;
        onDead = null;
        onHit = null;
        onTakeHit = null;
        afterAttack = null;
        afterTakeAttack = null;
        afterCastSpell = null;
        onDodge = null;
        onMissAttack = null;
        onCritical = null;
        customEventTrigger = null;
        onSkillTrigger = null;
    }
}
