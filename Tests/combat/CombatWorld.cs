using System.Numerics;
using Game.art.battle;
using Game.combat.attacks;
using Game.combat.battle;
using Game.combat.buffs;
using Game.combat.numbers;
using Game.combat.triggers;
using Game.combat.units;
using Game.player;
using Platform.Core;
using Platform.Data;
using Platform.Engine;
using Platform.World2D;
using Tests.Engine;

namespace Tests.combat;

/// <summary>
/// A battle on the manual clock: the scene "5_Combat" with its controller, a camera, the damage numbers and the
/// buff row, and builders for units (a status, a body collider and a figure whose attack animation fires the
/// custom trigger "Attack" 0.3 s in), attack objects and buffs. Every roll comes from a fixed seed unless a test
/// lines up its own.
/// </summary>
public abstract class CombatWorld : EngineFixture
{
    protected readonly List<string> Warnings = [];
    protected readonly List<string> ErrorsLogged = [];
    protected readonly CombatManager Manager;
    protected readonly Camera MainCamera;

    protected CombatWorld(string scene = CombatManager.SceneName)
    {
        Log.LineWritten += Collect;
        CombatRandom.Reseed(7);
        // A test battle is an adventure only when the test picks a biome.
        battle.AdventureChoice.Forget();
        Runtime.LoadSceneNow(Scenes.Register(scene));
        ResourceLibrary.Register(Buff_HUD.TemplatePath, () => CombatArt.BuffRowTemplate());
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0, 1, -10);
        MainCamera = camera.AddBehaviour<Camera>(c => c.OrthographicSize = 5);
        CombatArt.DamageCounters();
        Manager = new SceneObject("Combat").AddBehaviour<CombatManager>();
    }

    void Collect(LogLevel level, string line)
    {
        if (level == LogLevel.Warning) Warnings.Add(line);
        if (level == LogLevel.Error) ErrorsLogged.Add(line);
    }

    public override void Dispose()
    {
        Log.LineWritten -= Collect;
        CombatRandom.ClearScript();
        ResourceLibrary.Remove(Buff_HUD.TemplatePath);
        base.Dispose();
    }

    // ---- units ----

    /// <summary>A unit at <paramref name="x"/>: 1,000 HP, no crits, no dodge; its figure's attack fires "Attack".</summary>
    protected CharacterCombat Unit(string name, Team team, float x, Action<CharacterStatusBase>? stats = null, Action<CharacterCombat>? setup = null, bool player = false)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(x, 0, 0);
        CharacterStatusBase status = player
            ? o.AddBehaviour<PlayerStatus>(p => p.isPlayer = true)
            : o.AddBehaviour<MonsterStatus>();
        status.maxHp = 1000;
        status.criChance = 0;
        status.attack = 100;
        status.moveSpeed = 2;
        stats?.Invoke(status);
        o.AddBehaviour<BoxCollider2D>(b =>
        {
            b.Size = new Vector2(0.8f, 1.6f);
            b.Offset = new Vector2(0, 0.8f);
        });
        var figure = new SceneObject("Figure");
        figure.SetParent(o, keepWorldPosition: false);
        figure.AddBehaviour<Animator>(a => a.Controller = Controller());
        figure.AddBehaviour<EventTriggerManager>();
        var hand = new SceneObject("Hand");
        hand.SetParent(figure, keepWorldPosition: false);
        hand.Transform.LocalPosition = new Vector3(team == Team.Team1 ? 0.7f : -0.7f, 0.8f, 0);
        return o.AddBehaviour<CharacterCombat>(c =>
        {
            c.team = team;
            c.isPlayer = player;
            setup?.Invoke(c);
        });
    }

    /// <summary>The figure's animation: "idle_move", "walk" by "MoveSpeed", a 0.6 s "attack" (at "AtkSpeed")
    /// whose event at 0.3 s calls CustomTrigger("Attack"), and "Dead".</summary>
    protected static AnimationController Controller()
    {
        static AnimationParameter P(string n, AnimationParameterType t, float d = 0) => new() { Name = n, Type = t, Default = d };
        static AnimationCondition When(string p, AnimationConditionMode m, float v = 0) => new() { Parameter = p, Mode = m, Threshold = v };
        var attack = new AnimationClip { Name = "attack", Length = 0.6f };
        attack.Events.Add(new AnimationEvent { Time = 0.3f, Name = "CustomTrigger", Text = "Attack" });
        var c = new AnimationController
        {
            Name = "Test unit",
            DefaultState = CharacterCombat.IdleState,
            Parameters =
            [
                P("IsAttack", AnimationParameterType.Bool), P("IsCritical", AnimationParameterType.Bool), P("IsDead", AnimationParameterType.Bool),
                P("rand", AnimationParameterType.Int), P("Class", AnimationParameterType.Int), P("MoveSpeed", AnimationParameterType.Float),
                P("AtkSpeed", AnimationParameterType.Float, 1),
            ],
            Clips = [new AnimationClip { Name = "idle", Length = 1, Loop = true }, new AnimationClip { Name = "walk", Length = 1, Loop = true }, attack, new AnimationClip { Name = "dead", Length = 1 }],
            States =
            [
                new AnimationState
                {
                    Name = CharacterCombat.IdleState, Clip = "idle",
                    Transitions = [new() { To = "attack", Conditions = [When("IsAttack", AnimationConditionMode.If)] }, new() { To = "walk", Conditions = [When("MoveSpeed", AnimationConditionMode.Greater, 0.05f)] }],
                },
                new AnimationState
                {
                    Name = "walk", Clip = "walk",
                    Transitions = [new() { To = "attack", Conditions = [When("IsAttack", AnimationConditionMode.If)] }, new() { To = CharacterCombat.IdleState, Conditions = [When("MoveSpeed", AnimationConditionMode.Less, 0.05f)] }],
                },
                new AnimationState { Name = "attack", Clip = "attack", SpeedParameter = "AtkSpeed", Transitions = [new() { To = CharacterCombat.IdleState, HasExitTime = true, ExitTime = 1 }] },
                new AnimationState { Name = "Dead", Clip = "dead" },
            ],
        };
        c.AnyStateTransitions.Add(new AnimationTransition { To = "Dead", Conditions = [When("IsDead", AnimationConditionMode.If)] });
        return c;
    }

    // ---- attacks ----

    /// <summary>An attack object template: a trigger box of <paramref name="size"/> (a blow by default).</summary>
    protected static SceneObject AttackObject(string name, Action<ObjectForAttack>? setup = null, float size = 1f)
    {
        var template = SceneObject.CreateTemplate(name);
        template.AddBehaviour<BoxCollider2D>(b =>
        {
            b.IsTrigger = true;
            b.Size = new Vector2(size, 1.6f);
            b.Offset = new Vector2(0, 0.8f);
        });
        template.AddBehaviour<ObjectForAttack>(o => setup?.Invoke(o));
        return template;
    }

    /// <summary>A unit's basic attack: its animation's "Attack" spawns the object at its hand.</summary>
    protected static void GiveAttack(CharacterCombat unit, SceneObject attackObject, bool critical = false) =>
        unit.customTriggers.Add(new CustomTrigger
        {
            triggerName = "Attack",
            action = TriggerActionType.SpawObjectForAttack,
            spawnObject = attackObject,
            spawPoint = unit.Owner.Find("Figure/Hand")!.Transform,
            isCri = critical,
        });

    /// <summary>Spawns an attack of <paramref name="attacker"/> at a point, as its trigger would.</summary>
    protected static ObjectForAttack Fire(CharacterCombat attacker, SceneObject template, Vector3 at)
    {
        new CustomTrigger { action = TriggerActionType.SpawObjectForAttack, spawnObject = template }.CallTrigger(attacker, at);
        return SceneObject.FindBehaviours<ObjectForAttack>().Last(o => o.Owner.Name == template.Name + "(Clone)" && o.myAttack?.Attacker == attacker);
    }

    // ---- buffs ----

    protected static Buff BuffTemplate(string name, Action<Buff>? setup = null, params BuffAction[] actions)
    {
        var b = SceneObject.CreateTemplate(name).AddBehaviour<Buff>(b => b.buffActions = [.. actions]);
        setup?.Invoke(b);
        return b;
    }

    protected static BuffAction Change(BuffActionParameter stat, int value, int operation = 0) =>
        new() { buffActionType = BuffActionType.PropertyModifier, parametor = stat, value = value, operation = operation };

    /// <summary>Every live damage number's text, oldest first.</summary>
    protected static List<string> Numbers() => SceneObject.FindBehaviours<FontDamageCounter>().Where(n => !SpawnPool.IsParked(n.Owner)).Select(n => n.text).ToList();

    protected void Frames(int n) => Runtime.RunFrames(n);

    protected void Seconds(double s) => Runtime.RunFor(s);
}
