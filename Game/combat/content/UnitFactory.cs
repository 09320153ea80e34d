using System.Numerics;
using Game.art.battle;
using Game.art.figures;
using Game.art.monsters;
using Game.combat.battle;
using Game.combat.units;
using Game.lobby;
using Game.player;
using Platform.Core;
using Platform.Data;
using Platform.Engine;
using Platform.UI.Drawing;
using Platform.UI.Widgets;
using Platform.World2D;

namespace Game.combat.content;

/// <summary>
/// Makes the fighting units the content describes: the status with the record's stats (the hero's as the
/// gear of the player's status) and the buffs its template carries, the body collider, the dressed figure
/// with its battle animations and event hub, the custom triggers aimed from its bones, and its HP bar.
/// </summary>
public static class UnitFactory
{
    /// <summary>A unit of the content at <paramref name="at"/>, on <paramref name="team"/>'s side; null for a
    /// name the content lacks. A hero becomes the player's unit, on the player's status; with
    /// <paramref name="asCharacter"/> it is instead a player-class figure on a status of its own (a copy of a
    /// player that fights in an arena). With <paramref name="playerCostume"/> a hero wears the signed-in
    /// player's own equipment instead of the record's looks.</summary>
    public static CharacterCombat? Spawn(CombatLibrary library, string name, Team team, Vector3 at, bool asCharacter = false, bool playerCostume = false)
    {
        if (Record(library, name) is not { } r) return null;
        var unit = new SceneObject(r.name);
        unit.Transform.Position = at;
        var (combat, status, height) = Build(library, unit, r, team, MonsterScale.None, asCharacter, playerCostume);
        AddBar(unit, status, team, height);
        return combat;
    }

    /// <summary>
    /// A template of a monster or boss of the content, its stats and death reward scaled for a chapter, for
    /// the battle to copy at each spawn; null for a name the content lacks or a hero. A boss carries the tag
    /// "Boss"; <paramref name="tag"/> (a wave's "MiniBoss") overrides it.
    /// </summary>
    public static SceneObject? MonsterTemplate(CombatLibrary library, string name, MonsterScale scale, string tag = "")
    {
        if (Record(library, name) is not { } r) return null;
        if (r.kind == UnitKind.hero)
        {
            Log.Warning($"Combat content: \"{name}\" is a hero, not a monster to spawn.");
            return null;
        }
        var template = SceneObject.CreateTemplate(r.name);
        template.Tag = tag.Length > 0 ? tag : r.kind == UnitKind.boss ? BossTag : "Untagged";
        var (_, _, height) = Build(library, template, r, Team.Team2, scale, asCharacter: false, playerCostume: false);
        template.AddBehaviour<UnitBar>(b => b.height = height);
        return template;
    }

    public const string BossTag = "Boss";
    public const string MiniBossTag = "MiniBoss";

    static UnitRecord? Record(CombatLibrary library, string name)
    {
        if (library.Catalogue.units.TryGetValue(name, out var r)) return r;
        Log.Warning($"Combat content: there is no unit \"{name}\".");
        return null;
    }

    static (CharacterCombat Combat, CharacterStatusBase Status, float Height) Build(CombatLibrary library, SceneObject unit, UnitRecord r, Team team, MonsterScale scale, bool asCharacter, bool playerCostume)
    {
        var hero = r.kind == UnitKind.hero;
        var status = hero ? (asCharacter ? Character(unit, r) : Player(unit, r)) : unit.AddBehaviour<MonsterStatus>(m =>
        {
            Apply(m, r.stats, item: false);
            scale.ApplyTo(m);
            m.characterName = r.name;
            m.dropExp = scale.Drop(r.dropExp, scale.exp);
            m.dropCoin = scale.Drop(r.dropCoin, scale.coin);
            m.buffList = [.. r.buffs.Select(library.Buff)];
        });
        var figure = hero ? HeroFigure(unit, r, playerCostume) : MonsterFigure(unit, r);
        // The art faces left: the player's side turns to face the enemy.
        if (team == Team.Team1) figure.Transform.LocalScale = figure.Transform.LocalScale with { X = -MathF.Abs(figure.Transform.LocalScale.X) };
        figure.AddBehaviour<EventTriggerManager>();
        var (width, height) = hero ? (0.7f, 1.7f) : (1f * Scale(r), MonsterPainter.Height(r.look) * Scale(r));
        unit.AddBehaviour<BoxCollider2D>(b =>
        {
            b.Size = new Vector2(width, height);
            b.Offset = new Vector2(0, height / 2);
        });
        var combat = unit.AddBehaviour<CharacterCombat>(c =>
        {
            c.team = team;
            c.isPlayer = hero && !asCharacter;
            c.isCharacter = hero && asCharacter;
            c.CanKnockBack = r.canKnockBack;
            c.customTriggers = [.. r.triggers.Select(t => library.Trigger(t, figure))];
        });
        return (combat, status, height);
    }

    /// <summary>The unit's HP bar over it, in the battle's canvas of unit bars.</summary>
    internal static void AddBar(SceneObject unit, CharacterStatusBase status, Team team, float height)
    {
        var bar = HealthBar.Build(BattleHud.Canvas, unit, status);
        bar.height = height + 0.25f;
        // A bar is only a picture: a press there reaches the unit under it.
        foreach (var graphic in bar.Owner.GetBehavioursInChildren<Graphic>(includeInactive: true)) graphic.RaycastTarget = false;
        // In the fight's own texture, so that every bar over the units draws in one go.
        if (bar.bar?.BackgroundRect?.Owner.GetBehaviour<Image>() is { } track) (track.Sprite, track.Type) = (CombatArt.Find(CombatArt.BarBackKey), Platform.UI.Widgets.ImageType.Simple);
        if (bar.bar?.FillRect?.Owner.GetBehaviour<Image>() is { } fill)
            (fill.Sprite, fill.Type, fill.Color) = (CombatArt.Find(CombatArt.BarFillKey), Platform.UI.Widgets.ImageType.Simple, team == Team.Team1 ? UiTheme.Green : UiTheme.Red);
    }

    /// <summary>Puts the buffs a hero's record lists on the player's unit once it has been set up (the
    /// player's own buffs are bound by the skills; a monster's come with its template).</summary>
    public static void ArmHeroBuffs(CombatLibrary library, CharacterCombat hero)
    {
        if (hero.characterStatus is not { } status || !library.Catalogue.units.TryGetValue(hero.Name, out var r)) return;
        foreach (var name in r.buffs)
            if (library.Buff(name) is { } buff) status.AddBuff(buff, status, setTrigger: true);
    }

    static float Scale(UnitRecord r) => r.kind == UnitKind.boss ? 1.7f : 1f;

    /// <summary>The player's status: the one that exists, or (a developer battle) a new one on the hero with
    /// the record's stats as its gear.</summary>
    static CharacterStatusBase Player(SceneObject unit, UnitRecord r) =>
        PlayerStatus.instance is { IsAlive: true } existing ? existing : HeroStats(unit, r, isPlayer: true);

    /// <summary>A player's status on <paramref name="holder"/> with a hero record's class and its stats as the
    /// gear; with <paramref name="isPlayer"/> it becomes the player's own (when there is none yet).</summary>
    public static PlayerStatus HeroStats(SceneObject holder, UnitRecord r, bool isPlayer = false) => holder.AddBehaviour<PlayerStatus>(p =>
    {
        p.isPlayer = isPlayer;
        p.characterName = r.name;
        p.classPlayer = r.weaponClass;
        Apply(p, r.stats, item: true);
    });

    /// <summary>A status of the unit's own with the record's stats as its gear, never the signed-in player's.</summary>
    static CharacterStatusBase Character(SceneObject unit, UnitRecord r) => unit.AddBehaviour<PlayerStatus>(p =>
    {
        p.isPlayer = false;
        p.characterName = r.name;
        p.classPlayer = r.weaponClass;
        Apply(p, r.stats, item: true);
    });

    static SceneObject HeroFigure(SceneObject unit, UnitRecord r, bool playerCostume)
    {
        if (!ResourceLibrary.Contains(CostumeManater.HairTemplatePath(0))) CharacterLooks.RegisterResources();
        var dresser = CharacterLooks.BuildFigure(unit, isPlayerCostume: playerCostume, m =>
        {
            if (!playerCostume) m.suitDataList = [.. r.looks.Select(CharacterLooks.Find).Where(l => l != null).Select(l => l!)];
        });
        var animator = dresser.GetBehaviour<Animator>()!;
        animator.Controller = BattleClips.Hero;
        // Named here, the animator need not look for its rig's library every frame.
        animator.Sprites = CharacterArt.Library;
        return dresser.Owner;
    }

    static SceneObject MonsterFigure(SceneObject unit, UnitRecord r)
    {
        var boss = r.kind == UnitKind.boss;
        var rig = SpriteRig.Build(MonsterArt.Rig(r.look, r.biome, boss), MonsterArt.Library, unit);
        rig.Owner.AddBehaviour<Animator>(a => (a.Controller, a.Sprites) = (boss ? BattleClips.Boss : BattleClips.Monster, MonsterArt.Library));
        return rig.Owner;
    }

    /// <summary>The record's stats on a status, by field name (on the gear layer for the player, whose own
    /// formulas make the base).</summary>
    static void Apply(CharacterStatusBase s, Dictionary<string, double> stats, bool item)
    {
        foreach (var (name, v) in stats)
        {
            var f = (float)v;
            var i = (int)Math.Clamp(Math.Round(v), int.MinValue, int.MaxValue);
            switch (name)
            {
                case "maxHp": if (item) s.i_maxHp = i; else s.maxHp = i; break;
                case "__max_HP_Multiple": s.__max_HP_Multiple = Math.Max(1, i); break;
                case "hpRegen": if (item) s.i_hpRegen = f; else s.hpRegen = f; break;
                case "attack": if (item) s.i_attack = i; else s.attack = i; break;
                case "spellPower": if (item) s.i_spellPower = i; else s.spellPower = i; break;
                case "defend": if (item) s.i_defend = i; else s.defend = i; break;
                case "attackSpeed": if (item) s.i_attackSpeed = i; else s.attackSpeed = i; break;
                case "dodge": if (item) s.i_dodge = f; else s.dodge = f; break;
                case "penetration": if (item) s.i_penetration = i; else s.penetration = i; break;
                case "accuracy": if (item) s.i_accuracy = f; else s.accuracy = f; break;
                case "criChance": if (item) s.i_criChance = f; else s.criChance = f; break;
                case "criDamage": if (item) s.i_criDamage = f; else s.criDamage = f; break;
                case "cooldown": if (item) s.i_cooldown = f; else s.cooldown = f; break;
                case "shield": if (item) s.i_shield = i; else s.shield = i; break;
                case "attackRange": if (item) s.i_attackRange = f; else s.attackRange = f; break;
                case "moveSpeed": if (item) s.i_moveSpeed = f; else s.moveSpeed = f; break;
                case "stun": if (item) s.i_stun = i; else s.stun = i; break;
                case "ccResistance": if (item) s.i_ccResistance = f; else s.ccResistance = f; break;
            }
        }
    }
}

