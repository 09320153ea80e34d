using Game.lobby.art;
using Platform.World2D;

namespace Game.combat.art;

/// <summary>
/// The figures' animation controllers for battle: the lobby's controllers with a critical twin of every
/// attack, taken when "IsCritical" is set as the attack starts, whose blow calls the trigger "AttackCri"
/// instead of "Attack". A boss's blow also shakes the camera.
/// </summary>
public static class BattleClips
{
    public const string CriticalText = "AttackCri";
    public const string CriticalSuffix = "_Cri";

    /// <summary>A new controller for the player-class figures.</summary>
    public static AnimationController Hero => WithCriticals(CharacterArt.Controller, shake: 0);

    /// <summary>A new controller for monsters.</summary>
    public static AnimationController Monster => WithCriticals(MonsterArt.Controller, shake: 0);

    /// <summary>A new controller for bosses: their blows shake the camera.</summary>
    public static AnimationController Boss => WithCriticals(MonsterArt.Controller, shake: 0.6f);

    static AnimationController WithCriticals(AnimationController c, float shake)
    {
        c.Name += " (battle)";
        foreach (var attack in c.States.Where(s => c.Clips.Any(k => k.Name == s.Clip && k.Events.Any(IsBlow))).ToList())
        {
            var clip = c.Clips.First(k => k.Name == attack.Clip);
            if (shake > 0) AddShake(clip, shake);
            var twin = new AnimationClip { Name = clip.Name + CriticalSuffix, Length = clip.Length, Loop = clip.Loop, Tracks = clip.Tracks };
            twin.Events.AddRange(clip.Events.Select(e => IsBlow(e) ? new AnimationEvent { Time = e.Time, Name = e.Name, Text = CriticalText } : e));
            c.Clips.Add(twin);
            var state = new AnimationState { Name = attack.Name + CriticalSuffix, Clip = twin.Name, Speed = attack.Speed, SpeedParameter = attack.SpeedParameter, Transitions = [.. attack.Transitions] };
            c.States.Add(state);
            foreach (var from in c.States)
                for (var i = from.Transitions.Count - 1; i >= 0; i--)
                {
                    var t = from.Transitions[i];
                    if (t.To != attack.Name || from == state) continue;
                    var critical = new AnimationTransition { To = state.Name, Duration = t.Duration, HasExitTime = t.HasExitTime, ExitTime = t.ExitTime, Conditions = [.. t.Conditions] };
                    critical.Conditions.Add(new AnimationCondition { Parameter = "IsCritical", Mode = AnimationConditionMode.If });
                    from.Transitions.Insert(i, critical);
                }
        }
        return c;
    }

    static bool IsBlow(AnimationEvent e) => e.Name == CharacterClips.AttackEvent && e.Text == CharacterClips.AttackText;

    static void AddShake(AnimationClip clip, float scale)
    {
        foreach (var blow in clip.Events.Where(IsBlow).ToList())
            clip.Events.Add(new AnimationEvent { Time = blow.Time, Name = "Camera_Shake", Float = scale });
    }
}
