/*
 * Builds what a pet needs to be shown and animated: a shared sprite library, plus a rig and a
 * controller made per pet. The library is drawn through PetPainter on first use and then kept. Rig
 * and clips meet through the bone path constants, and clips and library meet through sprite names
 * from BodyKey, so a change to either has to reach both sides. The caller sets the three
 * parameters, and the states react to them.
 */
using System.Numerics;
using Game.art.painting;
using Game.lobby.pets;
using Platform.World2D;
using static Game.art.painting.ClipMaker;

namespace Game.art.pets;

/// <summary>
/// The pets' sprites ("Pet/{key}", "Pet/{key}_sleep", the shadow and the sleep mark) on a small rig
/// ("Shadow", "Bone", "Bone/Body", "Bone/Body/Zz"), and a controller per pet with the parameters the follow
/// behaviour sets ("move", "isSleep", "random") and the states "idle" (breathing; now and then a hop),
/// "walk" (a bouncing trot) and "sleep" (eyes shut, slow breath, the "z" rising).
/// </summary>
public static class PetArt
{
    /// <summary>
    /// Shares the "Pet/" prefix with BodyKey, so a pet whose key is "shadow" or "zz" would collide
    /// with these two names.
    /// </summary>
    public const string ShadowKey = "Pet/shadow";
    public const string SleepKey = "Pet/zz";
    const string Body = "Bone/Body";
    const string Zz = "Bone/Body/Zz";

    /// <summary>
    /// The lazy value runs Generate once. An exception thrown there is kept too and thrown again on
    /// later reads.
    /// </summary>
    static readonly Lazy<SpriteLibrary> library = new(Generate);

    public static SpriteLibrary Library => library.Value;

    public static string BodyKey(string pet, bool asleep = false) => "Pet/" + pet + (asleep ? "_sleep" : "");

    /// <summary>
    /// Shadow lies outside Bone, so hops and trots leave it on the ground. The wisp's lift sits on
    /// Bone rather than Body, because the clips key Body's position from a zero base.
    /// </summary>
    public static RigDefinition Rig(PetRecord pet) => new()
    {
        Name = pet.key,
        Bones =
        [
            new RigBone { Path = "Shadow", Sprite = ShadowKey, Order = -20 },
            new RigBone { Path = "Bone", Y = pet.Shape == PetShape.wisp ? 0.12f : 0f },
            new RigBone { Path = Body, Sprite = BodyKey(pet.key) },
            new RigBone { Path = Zz, X = -0.1f, Y = 0.72f, Sprite = SleepKey, Order = 5 },
        ],
    };

    /// <summary>A new controller for one pet (its clips swap that pet's sprites).</summary>
    public static AnimationController Controller(PetRecord pet)
    {
        var one = Vector2.One;
        var awake = BodyKey(pet.key);
        var idle = new AnimationClip { Name = "idle", Length = 1.6f, Loop = true };
        // Keys are time, width and height. First and last match, so the loop has no jump; when one
        // axis grows the other shrinks, which keeps the pet's bulk.
        Stretch(idle, Body, one, (0, 1, 1), (0.8f, 1.03f, 0.96f), (1.6f, 1, 1));
        Move(idle, Body, Vector2.Zero, (0, 0, 0));
        Sprite(idle, Body, awake);
        Hidden(idle);
        var hop = new AnimationClip { Name = "hop", Length = 0.5f };
        Stretch(hop, Body, one, (0, 1.1f, 0.88f), (0.15f, 0.92f, 1.1f), (0.35f, 1.05f, 0.95f), (0.5f, 1, 1));
        Move(hop, Body, Vector2.Zero, (0, 0, 0), (0.2f, 0, 0.18f), (0.4f, 0, 0), (0.5f, 0, 0));
        Sprite(hop, Body, awake);
        Hidden(hop);
        var walk = new AnimationClip { Name = "walk", Length = 0.4f, Loop = true };
        // Two bounces fit in one 0.4 s loop: squashed at 0, 0.2 and 0.4, stretched at 0.1 and 0.3,
        // in step with the height keys of the Move below.
        Stretch(walk, Body, one, (0, 1.05f, 0.94f), (0.1f, 0.96f, 1.05f), (0.2f, 1.05f, 0.94f), (0.3f, 0.96f, 1.05f), (0.4f, 1.05f, 0.94f));
        Move(walk, Body, Vector2.Zero, (0, 0, 0), (0.1f, 0, 0.06f), (0.2f, 0, 0), (0.3f, 0, 0.06f), (0.4f, 0, 0));
        Sprite(walk, Body, awake);
        Hidden(walk);
        var sleep = new AnimationClip { Name = "sleep", Length = 2.4f, Loop = true };
        Stretch(sleep, Body, one, (0, 1.04f, 0.9f), (1.2f, 1.07f, 0.86f), (2.4f, 1.04f, 0.9f));
        Move(sleep, Body, Vector2.Zero, (0, 0, -0.03f));
        // Each clip names its own Body sprite and Zz visibility, so neither depends on the clip
        // that played before.
        Sprite(sleep, Body, BodyKey(pet.key, asleep: true));
        Track(sleep, Zz).Active.Add(new ActiveKey(0, true));
        // The base repeats Zz's rest position from Rig; change the two together.
        Move(sleep, Zz, new Vector2(-0.1f, 0.72f), (0, 0, 0), (2.4f, -0.08f, 0.3f));
        // Zero at both ends hides the mark while it jumps back to its start as the clip loops.
        Fade(sleep, Zz, (0, 0), (0.4f, 1), (2f, 1), (2.4f, 0));
        var moving = When("move", AnimationConditionMode.If);
        return new AnimationController
        {
            Name = "Pet " + pet.key,
            DefaultState = "idle",
            Parameters = [Parameter("move", AnimationParameterType.Bool), Parameter("isSleep", AnimationParameterType.Bool), Parameter("random", AnimationParameterType.Float)],
            Clips = [idle, hop, walk, sleep],
            States =
            [
                new AnimationState
                {
                    // Waking and falling asleep pass through here: walk has no direct way to
                    // sleep, and a hop must finish or turn into a walk first. Sleep itself gives
                    // way to "move" even while "isSleep" is still set.
                    Name = "idle", Clip = "idle",
                    Transitions =
                    [
                        To("walk", 0.08f, moving), To("sleep", 0.3f, When("isSleep", AnimationConditionMode.If)),
                        // One frame in a hundred-odd: a little hop while it waits.
                        To("hop", 0.05f, When("random", AnimationConditionMode.Greater, 98.5f)),
                    ],
                },
                new AnimationState { Name = "hop", Clip = "hop", Transitions = [To("walk", 0.05f, moving), AtEnd("idle", 0.05f)] },
                new AnimationState { Name = "walk", Clip = "walk", Transitions = [To("idle", 0.1f, When("move", AnimationConditionMode.IfNot))] },
                new AnimationState { Name = "sleep", Clip = "sleep", Transitions = [To("walk", 0.1f, moving), To("idle", 0.3f, When("isSleep", AnimationConditionMode.IfNot))] },
            ],
        };
    }

    static void Sprite(AnimationClip clip, string path, string key) => Track(clip, path).Sprite.Add(new SpriteKey(0, key));

    static void Hidden(AnimationClip clip) => Track(clip, Zz).Active.Add(new ActiveKey(0, false));

    static SpriteLibrary Generate()
    {
        var atlas = new AtlasBuilder("Pets", 110f);
        atlas.Add(ShadowKey, PetPainter.ShadowBounds, PetPainter.Shadow);
        atlas.Add(SleepKey, PetPainter.SleepBounds, PetPainter.Sleep);
        // Two sprites per pet. The loop variables are new in each round, so each painter lambda
        // keeps its own pet and sleep flag.
        foreach (var pet in PetBook.Pets)
            foreach (var asleep in new[] { false, true })
                atlas.Add(BodyKey(pet.key, asleep), PetPainter.BodyBounds,
                    c => PetPainter.Body(c, pet.shape, LookText.Color(pet.color), LookText.Color(pet.accent), asleep));
        var result = new SpriteLibrary();
        atlas.Build(result);
        return result;
    }
}
