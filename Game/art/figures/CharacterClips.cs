using Platform.World2D;
using static Game.art.figures.CharacterRig;
using static Game.art.painting.ClipMaker;

namespace Game.art.figures;

/// <summary>
/// The figure's animation controller as data. Parameters are the ones the lobby walk and the battles write:
/// "MoveSpeed" (float: walk above 0.05, run above 0.6), "IsAttack", "IsCritical", "IsDead" (bools), "rand"
/// and "Class" (ints; Class picks the attack: Sword 0, Archer 1, Knight 2, Mage 3), "AtkSpeed" (float,
/// the attack's speed, 1 by default) and the trigger "Hit". States: "idle_move", "walk", "run",
/// "Sword_Attack_1", "Bow_Attack_1", "Knight_Attack_1", "Mage_Attack_1", "Cast" (played by name), "Hit"
/// and "Dead". Events: attacks call "CustomTrigger" with the text "Attack" at the blow, "Cast" calls
/// "SkillTrigger" with the text "Cast" at the release, and "Face" events carry the face expression to show
/// (Int 0 calm, 1 fierce, 2 hurt, 3 knocked out).
/// </summary>
public static class CharacterClips
{
    public const string Idle = "idle_move";
    public const string Walk = "walk";
    public const string Run = "run";
    public const string Cast = "Cast";
    public const string Hit = "Hit";
    public const string Dead = "Dead";

    /// <summary>The attack state of each class, by the class number the "Class" parameter holds.</summary>
    public static IReadOnlyList<(int Class, string State)> Attacks { get; } =
        [(0, "Sword_Attack_1"), (1, "Bow_Attack_1"), (2, "Knight_Attack_1"), (3, "Mage_Attack_1")];

    public const string AttackEvent = "CustomTrigger";
    public const string AttackText = "Attack";
    public const string CastEvent = "SkillTrigger";
    public const string CastText = "Cast";
    public const string FaceEvent = "Face";

    const float WalkAbove = 0.05f;
    const float RunAbove = 0.6f;

    /// <summary>A new controller (clips and states are shared data; build one and give it to every figure).</summary>
    public static AnimationController Controller
    {
        get
        {
            var c = new AnimationController
            {
                Name = "Character",
                DefaultState = Idle,
                Parameters =
                [
                    Parameter("MoveSpeed", AnimationParameterType.Float),
                    Parameter("IsAttack", AnimationParameterType.Bool),
                    Parameter("IsCritical", AnimationParameterType.Bool),
                    Parameter("IsDead", AnimationParameterType.Bool),
                    Parameter("rand", AnimationParameterType.Int),
                    Parameter("Class", AnimationParameterType.Int),
                    Parameter("AtkSpeed", AnimationParameterType.Float, 1),
                    Parameter(Hit, AnimationParameterType.Trigger),
                ],
                Clips = new[]
                {
                    IdleClip(), WalkClip("walk", 0.8f, 26, 22, 0.025f, 5), WalkClip("run", 0.5f, 42, 40, 0.04f, 12),
                    SwordClip(), BowClip(), KnightClip(), MageClip(), CastClip(), HitClip(), DeadClip(),
                }.Select(Settled).ToList(),
            };
            var idle = new AnimationState { Name = Idle, Clip = "idle", Transitions = [To(Walk, 0.1f, When("MoveSpeed", AnimationConditionMode.Greater, WalkAbove))] };
            var walk = new AnimationState
            {
                Name = Walk,
                Clip = "walk",
                Transitions = [To(Idle, 0.12f, When("MoveSpeed", AnimationConditionMode.Less, WalkAbove)), To(Run, 0.12f, When("MoveSpeed", AnimationConditionMode.Greater, RunAbove))],
            };
            var run = new AnimationState { Name = Run, Clip = "run", Transitions = [To(Walk, 0.12f, When("MoveSpeed", AnimationConditionMode.Less, RunAbove))] };
            foreach (var moving in new[] { idle, walk, run })
                foreach (var (number, state) in Attacks)
                    moving.Transitions.Insert(0, To(state, 0.05f, When("IsAttack", AnimationConditionMode.If), When("Class", AnimationConditionMode.Equals, number)));
            c.States.AddRange([idle, walk, run]);
            string[] clips = ["attack_sword", "attack_bow", "attack_knight", "attack_mage"];
            foreach (var (number, state) in Attacks)
                c.States.Add(new AnimationState { Name = state, Clip = clips[number], SpeedParameter = "AtkSpeed", Transitions = [AtEnd(Idle, 0.05f)] });
            c.States.Add(new AnimationState { Name = Cast, Clip = "cast", Transitions = [AtEnd(Idle, 0.1f)] });
            c.States.Add(new AnimationState { Name = Hit, Clip = "hit", Transitions = [AtEnd(Idle, 0.08f)] });
            c.States.Add(new AnimationState { Name = Dead, Clip = "dead", Transitions = [To(Idle, 0.2f, When("IsDead", AnimationConditionMode.IfNot))] });
            c.AnyStateTransitions.Add(To(Dead, 0.1f, When("IsDead", AnimationConditionMode.If)));
            c.AnyStateTransitions.Add(To(Hit, 0.04f, When(Hit, AnimationConditionMode.If), When("IsDead", AnimationConditionMode.IfNot)));
            return c;
        }
    }

    // ---- clips ----

    static AnimationClip IdleClip()
    {
        var c = new AnimationClip { Name = "idle", Length = 1.6f, Loop = true };
        Move(c, Hips, RestPosition(Hips), (0, 0, 0), (0.8f, 0, -0.012f), (1.6f, 0, 0));
        Turn(c, Spine1, (0, 0), (0.8f, 2), (1.6f, 0));
        Turn(c, Head, (0, 0), (0.8f, -2), (1.6f, 0));
        Turn(c, BackArm, (0, 0), (0.8f, -4), (1.6f, 0));
        Turn(c, FrontArm, (0, 0), (0.8f, 4), (1.6f, 0));
        Event(c, 0, FaceEvent, number: 0);
        return c;
    }

    static AnimationClip WalkClip(string name, float length, float legSwing, float armSwing, float bob, float lean)
    {
        var c = new AnimationClip { Name = name, Length = length, Loop = true };
        var (h, q) = (length / 2, length / 4);
        Turn(c, FrontLeg, (0, -legSwing), (h, legSwing), (length, -legSwing));
        Turn(c, BackLeg, (0, legSwing), (h, -legSwing), (length, legSwing));
        Turn(c, BackArm, (0, armSwing), (h, -armSwing), (length, armSwing));
        Turn(c, FrontArm, (0, -armSwing), (h, armSwing), (length, -armSwing));
        Move(c, Hips, RestPosition(Hips), (0, 0, 0), (q, 0, bob), (h, 0, 0), (h + q, 0, bob), (length, 0, 0));
        Turn(c, Spine1, (0, lean));
        Turn(c, Head, (0, -lean * 0.5f), (q, -lean * 0.5f - 2), (h, -lean * 0.5f), (h + q, -lean * 0.5f - 2), (length, -lean * 0.5f));
        return c;
    }

    // An overhand slash: the far arm winds up behind the head and cuts down in front.
    static AnimationClip SwordClip()
    {
        var c = Attack("attack_sword", 0.3f);
        Turn(c, BackArm, (0, 0), (0.16f, 150), (0.3f, -50), (0.42f, -45), (0.6f, 0));
        Turn(c, BackGrip, (0, 0), (0.16f, 60), (0.3f, 100), (0.42f, 95), (0.6f, 0));
        Turn(c, Spine1, (0, 0), (0.16f, -10), (0.3f, 14), (0.42f, 10), (0.6f, 0));
        Move(c, Hips, RestPosition(Hips), (0, 0, 0), (0.16f, 0.03f, 0), (0.3f, -0.07f, -0.02f), (0.6f, 0, 0));
        Turn(c, FrontArm, (0, 0), (0.16f, -20), (0.3f, 35), (0.6f, 0));
        return c;
    }

    // A lance thrust: pull back, then drive the lance forward level.
    static AnimationClip KnightClip()
    {
        var c = Attack("attack_knight", 0.3f);
        Turn(c, BackArm, (0, 0), (0.15f, 20), (0.3f, -70), (0.45f, -68), (0.6f, 0));
        Turn(c, BackGrip, (0, 0), (0.15f, -10), (0.3f, 100), (0.45f, 98), (0.6f, 0));
        Turn(c, Spine1, (0, 0), (0.15f, -6), (0.3f, 12), (0.6f, 0));
        Move(c, Hips, RestPosition(Hips), (0, 0, 0), (0.15f, 0.04f, 0), (0.3f, -0.1f, 0), (0.6f, 0, 0));
        Turn(c, FrontArm, (0, 0), (0.3f, -25), (0.6f, 0));
        return c;
    }

    // A shot: the bow comes up level, the near hand draws and lets go.
    static AnimationClip BowClip()
    {
        var c = Attack("attack_bow", 0.4f);
        Turn(c, BackArm, (0, 0), (0.15f, -85), (0.45f, -85), (0.6f, 0));
        Turn(c, BackGrip, (0, 0), (0.15f, 85), (0.45f, 85), (0.6f, 0));
        Turn(c, FrontArm, (0, 0), (0.15f, -80), (0.36f, -40), (0.4f, -62), (0.6f, 0));
        Turn(c, Spine1, (0, 0), (0.15f, -4), (0.4f, -6), (0.6f, 0));
        Move(c, Hips, RestPosition(Hips), (0, 0, 0), (0.4f, 0.03f, 0), (0.6f, 0, 0));
        return c;
    }

    // A staff strike: raise the staff, then point it forward as the spell leaves.
    static AnimationClip MageClip()
    {
        var c = Attack("attack_mage", 0.35f);
        Turn(c, BackArm, (0, 0), (0.2f, 120), (0.35f, -60), (0.45f, -55), (0.6f, 0));
        Turn(c, BackGrip, (0, 0), (0.2f, -60), (0.35f, 30), (0.6f, 0));
        Turn(c, Spine1, (0, 0), (0.2f, -8), (0.35f, 10), (0.6f, 0));
        Turn(c, FrontArm, (0, 0), (0.2f, 30), (0.35f, -20), (0.6f, 0));
        Move(c, Hips, RestPosition(Hips), (0, 0, 0), (0.35f, -0.04f, 0), (0.6f, 0, 0));
        return c;
    }

    static AnimationClip Attack(string name, float blow)
    {
        var c = new AnimationClip { Name = name, Length = 0.6f };
        Event(c, 0, FaceEvent, number: 1);
        Event(c, blow, AttackEvent, AttackText);
        Event(c, 0.58f, FaceEvent, number: 0);
        return c;
    }

    static AnimationClip CastClip()
    {
        var c = new AnimationClip { Name = "cast", Length = 0.9f };
        Turn(c, BackArm, (0, 0), (0.3f, -150), (0.45f, -110), (0.7f, -115), (0.9f, 0));
        Turn(c, FrontArm, (0, 0), (0.3f, -130), (0.45f, -95), (0.7f, -100), (0.9f, 0));
        Turn(c, BackGrip, (0, 0), (0.3f, 60), (0.45f, 40), (0.9f, 0));
        Turn(c, Spine1, (0, 0), (0.3f, -10), (0.45f, 8), (0.7f, 6), (0.9f, 0));
        Turn(c, Head, (0, 0), (0.3f, -6), (0.45f, 4), (0.9f, 0));
        Move(c, Hips, RestPosition(Hips), (0, 0, 0), (0.3f, 0, 0.03f), (0.45f, 0, -0.01f), (0.9f, 0, 0));
        Event(c, 0, FaceEvent, number: 1);
        Event(c, 0.45f, CastEvent, CastText);
        Event(c, 0.85f, FaceEvent, number: 0);
        return c;
    }

    static AnimationClip HitClip()
    {
        var c = new AnimationClip { Name = "hit", Length = 0.35f };
        Move(c, Hips, RestPosition(Hips), (0, 0, 0), (0.08f, 0.07f, 0.01f), (0.35f, 0, 0));
        Turn(c, Spine1, (0, 0), (0.08f, -14), (0.35f, 0));
        Turn(c, Head, (0, 0), (0.08f, -10), (0.35f, 0));
        Turn(c, BackArm, (0, 0), (0.08f, 30), (0.35f, 0));
        Turn(c, FrontArm, (0, 0), (0.08f, 35), (0.35f, 0));
        Event(c, 0, FaceEvent, number: 2);
        Event(c, 0.33f, FaceEvent, number: 0);
        return c;
    }

    // Falls over backwards and stays down.
    static AnimationClip DeadClip()
    {
        var c = new AnimationClip { Name = "dead", Length = 1f };
        Turn(c, Hips, (0, 0), (0.2f, 10), (0.5f, -85), (1f, -85));
        Move(c, Hips, RestPosition(Hips), (0, 0, 0), (0.2f, 0.02f, 0.03f), (0.5f, 0.1f, -0.22f), (0.6f, 0.1f, -0.19f), (0.7f, 0.1f, -0.22f));
        Turn(c, BackArm, (0, 0), (0.5f, 50), (1f, 45));
        Turn(c, FrontArm, (0, 0), (0.5f, 60), (1f, 55));
        Turn(c, FrontLeg, (0, 0), (0.5f, -20));
        Turn(c, BackLeg, (0, 0), (0.5f, 10));
        Turn(c, Head, (0, 0), (0.5f, 8));
        Event(c, 0.1f, FaceEvent, number: 3);
        return c;
    }

    static readonly string[] moving = [Hips, Spine1, Head, BackArm, FrontArm, BackLeg, FrontLeg, BackGrip, FrontGrip];

    /// <summary>Every moving bone a clip leaves alone is keyed at rest, so that whatever played before
    /// (a fall, a swing) settles instead of staying posed.</summary>
    static AnimationClip Settled(AnimationClip clip)
    {
        foreach (var bone in moving)
            if (Track(clip, bone).Rotation.Count == 0) Turn(clip, bone, (0, 0));
        if (Track(clip, Hips).Position.Count == 0) Move(clip, Hips, RestPosition(Hips), (0, 0, 0));
        return clip;
    }
}
