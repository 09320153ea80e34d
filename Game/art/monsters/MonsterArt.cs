/*
 * Supplies what a monster needs to appear and move: a sprite library, a rig for a kind and biome,
 * and an animation controller. The three meet through strings alone: Generate stores pictures
 * under the keys that Rig puts on its bones, and the clips address those bones by path. Changing a
 * key or a path in one place therefore means changing it in the others. The library is drawn once,
 * at the first use, while rigs and controllers are built anew at each request.
 */
using System.Numerics;
using Game.art.figures;
using Game.art.painting;
using Platform.World2D;
using static Game.art.painting.ClipMaker;

namespace Game.art.monsters;

/// <summary>
/// Monsters: four kinds ("slime", "beast", "golem", "spirit") in the colours of three biomes ("meadow",
/// "desert", "snow"), as sprites "Monster/{kind}_{biome}" on a small rig; a boss is the same monster 1.7
/// times the size with a crown and an aura. The controller has the parameters of the battle units
/// ("MoveSpeed", "IsAttack", "IsCritical", "IsDead", "rand", "Class", "AtkSpeed", trigger "Hit") and the
/// states "idle_move", "walk", "attack" (event "CustomTrigger" with the text "Attack" at the bite), "Hit"
/// and "Dead" (squashed and faded).
/// </summary>
public static class MonsterArt
{
    /// <summary>
    /// Generate draws every pairing of these with Biomes. A name added here also needs its cases in
    /// MonsterPainter, where an unknown kind is drawn as a spirit.
    /// </summary>
    public static IReadOnlyList<string> Kinds { get; } = ["slime", "beast", "golem", "spirit"];
    public static IReadOnlyList<string> Biomes { get; } = ["meadow", "desert", "snow"];

    public const string ShadowKey = "Monster/shadow";
    public const string CrownKey = "Monster/crown";

    const float BossScale = 1.7f;
    /// <summary>
    /// Carries the boss size. No clip writes to this bone; they stretch Body below it, so animation
    /// does not overwrite the scale.
    /// </summary>
    const string Root = "Bone";
    const string Body = "Bone/Body";

    /// <summary>
    /// Lazy runs Generate at the first read of Library, once even if several threads ask together,
    /// and keeps the result.
    /// </summary>
    static readonly Lazy<SpriteLibrary> library = new(Generate);

    public static SpriteLibrary Library => library.Value;

    /// <summary>
    /// Used both for storing and for looking up, so the two cannot drift apart: slime and snow give
    /// "Monster/slime_snow".
    /// </summary>
    public static string BodyKey(string kind, string biome) => $"Monster/{kind}_{biome}";

    public static string AuraKey(string biome) => $"Monster/aura_{biome}";

    /// <summary>A new rig of a monster: "Shadow", "Bone" (the size), "Bone/Aura", "Bone/Body" and
    /// "Bone/Body/Crown" (the last two parts empty unless it is a boss).</summary>
    public static RigDefinition Rig(string kind, string biome, bool boss = false)
    {
        var scale = boss ? BossScale : 1f;
        // The shadow stands beside Root, not under it, and so needs the scale itself. Aura and
        // crown bones exist on ordinary monsters too, with an empty sprite, because the clips fade
        // them by path. The crown is sunk 0.04 below the top of the kind: for a slime, 0.66 - 0.04
        // = 0.62.
        return new RigDefinition
        {
            Name = (boss ? "Boss " : "") + kind,
            Bones =
            [
                new RigBone { Path = "Shadow", Sprite = ShadowKey, Order = -20, ScaleX = scale, ScaleY = scale },
                new RigBone { Path = Root, ScaleX = scale, ScaleY = scale },
                new RigBone { Path = "Bone/Aura", Sprite = boss ? AuraKey(biome) : "", Order = -10 },
                new RigBone { Path = Body, Sprite = BodyKey(kind, biome) },
                new RigBone { Path = "Bone/Body/Crown", Y = MonsterPainter.Height(kind) - 0.04f, Sprite = boss ? CrownKey : "", Order = 5 },
            ],
        };
    }

    /// <summary>A new controller for monsters (one can serve every monster).</summary>
    public static AnimationController Controller
    {
        // Every read builds all clips and states again, so keep the result rather than reading the
        // property repeatedly.
        get
        {
            var one = Vector2.One;
            var idle = new AnimationClip { Name = "idle", Length = 1.2f, Loop = true };
            // Keys are a time followed by width and height. The body widens as it gets lower, and
            // the last key equals the first so that the loop has no jump.
            Stretch(idle, Body, one, (0, 1, 1), (0.6f, 1.06f, 0.93f), (1.2f, 1, 1));
            Move(idle, Body, Vector2.Zero, (0, 0, 0));
            var walk = new AnimationClip { Name = "walk", Length = 0.6f, Loop = true };
            // Two hops per loop: the body is squashed at 0, 0.3 and 0.6 and stretched at 0.15 and
            // 0.45, the same times at which the next line lifts it by 0.08. Change both lines
            // together.
            Stretch(walk, Body, one, (0, 1.08f, 0.9f), (0.15f, 0.94f, 1.08f), (0.3f, 1.08f, 0.9f), (0.45f, 0.94f, 1.08f), (0.6f, 1.08f, 0.9f));
            Move(walk, Body, Vector2.Zero, (0, 0, 0), (0.15f, 0, 0.08f), (0.3f, 0, 0), (0.45f, 0, 0.08f), (0.6f, 0, 0));
            var attack = new AnimationClip { Name = "attack", Length = 0.6f };
            Stretch(attack, Body, one, (0, 1, 1), (0.2f, 1.12f, 0.86f), (0.32f, 0.9f, 1.1f), (0.6f, 1, 1));
            // Monsters face left, so the body first draws back to +0.08 and then lunges to -0.25
            // at 0.32.
            Move(attack, Body, Vector2.Zero, (0, 0, 0), (0.2f, 0.08f, 0), (0.32f, -0.25f, 0.05f), (0.6f, 0, 0));
            Turn(attack, Body, (0, 0), (0.2f, -6), (0.32f, 10), (0.6f, 0));
            // Fires at the time of the furthest lunge; if that key moves, this time has to move
            // with it.
            Event(attack, 0.32f, CharacterClips.AttackEvent, CharacterClips.AttackText);
            var hit = new AnimationClip { Name = "hit", Length = 0.3f };
            Tint(hit, Body, (0, "#FFFFFF"), (0.05f, "#FF8080"), (0.3f, "#FFFFFF"));
            // Knocked to the right, which is backwards for a body facing left.
            Move(hit, Body, Vector2.Zero, (0, 0, 0), (0.06f, 0.12f, 0), (0.3f, 0, 0));
            Stretch(hit, Body, one, (0, 1, 1), (0.06f, 0.9f, 1.08f), (0.3f, 1, 1));
            var dead = new AnimationClip { Name = "dead", Length = 0.8f };
            Stretch(dead, Body, one, (0, 1, 1), (0.2f, 1.2f, 0.7f), (0.8f, 1.4f, 0.2f));
            // Body and crown stay opaque for 0.3 while the body flattens, then vanish by 0.8; the
            // aura starts to fade at once.
            Fade(dead, Body, (0, 1), (0.3f, 1), (0.8f, 0));
            Fade(dead, "Bone/Body/Crown", (0, 1), (0.3f, 1), (0.8f, 0));
            Fade(dead, "Bone/Aura", (0, 1), (0.8f, 0));
            // Dead ends at opacity 0, so the other clips state full opacity themselves instead of
            // relying on what was left behind. Dead is not in the list because it has its own
            // fades.
            foreach (var clip in new[] { idle, walk, attack, hit })
            {
                // Attack already has a rotation, which this must not disturb; the others get a
                // single key that holds them upright.
                if (Track(clip, Body).Rotation.Count == 0) Turn(clip, Body, (0, 0));
                Fade(clip, Body, (0, 1));
                Fade(clip, "Bone/Body/Crown", (0, 1));
                Fade(clip, "Bone/Aura", (0, 1));
            }
            Turn(dead, Body, (0, 0));
            // AtkSpeed starts at 1 because it drives the speed of the attack state, which thus
            // plays at its normal rate until a caller sets it.
            var c = new AnimationController
            {
                Name = "Monster",
                DefaultState = CharacterClips.Idle,
                Parameters =
                [
                    Parameter("MoveSpeed", AnimationParameterType.Float),
                    Parameter("IsAttack", AnimationParameterType.Bool),
                    Parameter("IsCritical", AnimationParameterType.Bool),
                    Parameter("IsDead", AnimationParameterType.Bool),
                    Parameter("rand", AnimationParameterType.Int),
                    Parameter("Class", AnimationParameterType.Int),
                    Parameter("AtkSpeed", AnimationParameterType.Float, 1),
                    Parameter(CharacterClips.Hit, AnimationParameterType.Trigger),
                ],
                Clips = [idle, walk, attack, hit, dead],
                States =
                [
                    new AnimationState
                    {
                        // Walking starts above 0.05 and stops below it, so a speed of exactly 0.05
                        // keeps the current state. Attack and Hit return here when they end, and
                        // from here IsAttack or MoveSpeed leads on again.
                        Name = CharacterClips.Idle, Clip = "idle",
                        Transitions = [To("attack", 0.05f, When("IsAttack", AnimationConditionMode.If)), To("walk", 0.1f, When("MoveSpeed", AnimationConditionMode.Greater, 0.05f))],
                    },
                    new AnimationState
                    {
                        Name = "walk", Clip = "walk",
                        Transitions = [To("attack", 0.05f, When("IsAttack", AnimationConditionMode.If)), To(CharacterClips.Idle, 0.1f, When("MoveSpeed", AnimationConditionMode.Less, 0.05f))],
                    },
                    new AnimationState { Name = "attack", Clip = "attack", SpeedParameter = "AtkSpeed", Transitions = [AtEnd(CharacterClips.Idle, 0.05f)] },
                    new AnimationState { Name = CharacterClips.Hit, Clip = "hit", Transitions = [AtEnd(CharacterClips.Idle, 0.05f)] },
                    new AnimationState { Name = CharacterClips.Dead, Clip = "dead", Transitions = [To(CharacterClips.Idle, 0.2f, When("IsDead", AnimationConditionMode.IfNot))] },
                ],
            };
            c.AnyStateTransitions.Add(To(CharacterClips.Dead, 0.05f, When("IsDead", AnimationConditionMode.If)));
            // The second condition keeps a late Hit from pulling a dead monster out of Dead, which
            // it leaves only once IsDead is false.
            c.AnyStateTransitions.Add(To(CharacterClips.Hit, 0.03f, When(CharacterClips.Hit, AnimationConditionMode.If), When("IsDead", AnimationConditionMode.IfNot)));
            return c;
        }
    }

    /// <summary>
    /// Makes 17 sprites: a shadow, a crown, three auras and twelve bodies. The bounds passed with
    /// each painter must enclose what it draws.
    /// </summary>
    internal static SpriteLibrary Generate()
    {
        var atlas = new AtlasBuilder("Monsters", 110f);
        atlas.Add(ShadowKey, MonsterPainter.ShadowBounds, MonsterPainter.Shadow);
        atlas.Add(CrownKey, MonsterPainter.CrownBounds, MonsterPainter.Crown);
        foreach (var biome in Biomes)
        {
            atlas.Add(AuraKey(biome), MonsterPainter.AuraBounds, c => MonsterPainter.Aura(c, biome));
            // The loop variables are new in each round, so every lambda keeps its own biome and
            // kind whenever the atlas calls it.
            foreach (var kind in Kinds) atlas.Add(BodyKey(kind, biome), MonsterPainter.BodyBounds, c => MonsterPainter.Body(c, kind, biome));
        }
        var result = new SpriteLibrary();
        atlas.Build(result);
        return result;
    }
}
