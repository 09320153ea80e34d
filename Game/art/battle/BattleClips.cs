using Game.art.figures;
using Game.art.monsters;
using Platform.World2D;

namespace Game.art.battle;

/// <summary>
/// The figures' animation controllers for battle: the lobby's controllers with a critical twin of every
/// attack, taken when "IsCritical" is set as the attack starts, whose blow calls the trigger "AttackCri"
/// instead of "Attack". A boss's blow also shakes the camera. The heroes' controller also has the states the
/// skills cast with (see <see cref="SkillStates"/>), whose events call "SkillTrigger".
/// </summary>
public static class BattleClips
{
    public const string CriticalText = "AttackCri";
    public const string CriticalSuffix = "_Cri";

    /// <summary>The skill event of a blow of a skill state.</summary>
    public const string SkillHit = "Hit";

    /// <summary>
    /// The states the heroes' skills cast with: for each class's attack ("Sword", "Bow", "Knight", "Mage") a
    /// heavy blow "_Skill" (the attack at two thirds of its speed) and a three-blow "_Combo", each blow
    /// calling "SkillTrigger" with "Hit"; "Cast" (the lobby's, whose release calls it with "Cast") and
    /// "Cast_Long", two casts in a row.
    /// </summary>
    public static IReadOnlyList<string> SkillStates { get; } =
        [.. CharacterClips.Attacks.SelectMany(a => new[] { Prefix(a.State) + "_Skill", Prefix(a.State) + "_Combo" }), CharacterClips.Cast, "Cast_Long"];

    static string Prefix(string attackState) => attackState[..attackState.IndexOf('_')];

    /// <summary>A new controller for the player-class figures.</summary>
    public static AnimationController Hero => WithSkills(WithCriticals(CharacterArt.Controller, shake: 0));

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

    static AnimationController WithSkills(AnimationController c)
    {
        foreach (var (_, attackState) in CharacterClips.Attacks)
        {
            var attack = c.States.First(s => s.Name == attackState);
            var clip = c.Clips.First(k => k.Name == attack.Clip);
            AddSkillState(c, Prefix(attackState) + "_Skill", Retimed(clip, clip.Name + "_skill", 1.5f, 1));
            AddSkillState(c, Prefix(attackState) + "_Combo", Retimed(clip, clip.Name + "_combo", 1f, 3));
        }
        var cast = c.Clips.First(k => k.Name == c.States.First(s => s.Name == CharacterClips.Cast).Clip);
        AddSkillState(c, "Cast_Long", Retimed(cast, "cast_long", 1f, 2));
        return c;
    }

    static void AddSkillState(AnimationController c, string name, AnimationClip clip)
    {
        c.Clips.Add(clip);
        c.States.Add(new AnimationState { Name = name, Clip = clip.Name, Transitions = [new AnimationTransition { To = CharacterClips.Idle, Duration = 0.08f, HasExitTime = true, ExitTime = 1f }] });
    }

    /// <summary>A clip played <paramref name="times"/> times in a row, each pass <paramref name="stretch"/> times
    /// as long, whose blows call the skill event instead of the attack's trigger.</summary>
    static AnimationClip Retimed(AnimationClip clip, string name, float stretch, int times)
    {
        var pass = clip.Length * stretch;
        var made = new AnimationClip { Name = name, Length = pass * times };
        foreach (var track in clip.Tracks)
        {
            var copy = new BoneTrack { Path = track.Path };
            for (var i = 0; i < times; i++)
            {
                float At(AnimationKey k) => i * pass + k.Time * stretch;
                copy.Position.AddRange(track.Position.Select(k => new VectorKey(At(k), k.X, k.Y)));
                copy.Rotation.AddRange(track.Rotation.Select(k => new FloatKey(At(k), k.Value)));
                copy.Scale.AddRange(track.Scale.Select(k => new VectorKey(At(k), k.X, k.Y)));
                copy.Color.AddRange(track.Color.Select(k => new ColorKey(At(k), k.Color)));
                copy.Alpha.AddRange(track.Alpha.Select(k => new FloatKey(At(k), k.Value)));
                copy.Sprite.AddRange(track.Sprite.Select(k => new SpriteKey(At(k), k.Sprite)));
                copy.Active.AddRange(track.Active.Select(k => new ActiveKey(At(k), k.Active)));
            }
            made.Tracks.Add(copy);
        }
        for (var i = 0; i < times; i++)
            foreach (var e in clip.Events)
            {
                var blow = IsBlow(e);
                made.Events.Add(new AnimationEvent
                {
                    Time = i * pass + e.Time * stretch,
                    Name = blow ? CharacterClips.CastEvent : e.Name,
                    Text = blow ? SkillHit : e.Text,
                    Float = e.Float,
                    Int = e.Int,
                    Object = e.Object,
                });
            }
        return made;
    }

    static bool IsBlow(AnimationEvent e) => e.Name == CharacterClips.AttackEvent && e.Text == CharacterClips.AttackText;

    static void AddShake(AnimationClip clip, float scale)
    {
        foreach (var blow in clip.Events.Where(IsBlow).ToList())
            clip.Events.Add(new AnimationEvent { Time = blow.Time, Name = "Camera_Shake", Float = scale });
    }
}
