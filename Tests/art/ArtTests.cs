/*
 * Checks the generated game art against the rig, the animation controllers and the item catalogue.
 * Most tests build a figure or a monster through the shared builders, change it by looks or
 * animator parameters, and then read back part sprites, state names or recorded events. Where time
 * matters, the runtime is advanced by hand with RunFor, so a parameter has to be set before the
 * run that should react to it. Several tests end on the collected warnings, which makes a silent
 * fallback fail as well. Reproducibility is tested on raw pixel bytes, because two generations
 * hold different sprite objects.
 */
using System.Numerics;
using System.Text.Json;
using Game.art.figures;
using Game.art.items;
using Game.art.monsters;
using Game.art.village;
using Platform.Engine;
using Platform.Rendering;
using Platform.World2D;
using SkiaSharp;
using Tests.World2D;
using static Tests.art.ArtKit;

namespace Tests.art;

public class ArtTests : WorldFixture
{
    /// <summary>
    /// The order counts: the rig test compares this list with the first five entries of
    /// CharacterArt.Parts. The dressing test uses it as the set of parts a fashion suit has to
    /// cover.
    /// </summary>
    static readonly string[] bareParts = ["Body", "Front_Hand", "Back_Hand", "Front_Leg", "Back_Leg"];

    [Fact]
    public void The_rig_has_the_bones_and_the_eleven_body_part_slots_the_dresser_names()
    {
        var rig = SpriteRig.Build(CharacterArt.Rig, CharacterArt.Library);

        // These two paths are spelled out in full, so renaming or moving a bone in the hierarchy
        // fails here even if the constants in CharacterArt follow the change.
        Assert.NotNull(rig.FindBone("Bone/Spine1/Spine2/Neck/Head/Hair_Root"));
        Assert.NotNull(rig.FindBone("Bone/Spine1/Spine2/Neck/Head/Head_Image/Face")?.GetBehaviour<SpriteRenderer>());
        Assert.Equal(11, CharacterArt.Parts.Count);
        Assert.Equal(bareParts, CharacterArt.Parts.Take(5));
        foreach (var part in CharacterArt.Parts)
        {
            // The path table and the part lookup are two routes to one renderer. The path must end
            // in the part's own name, and both routes must give the same object, or dressing by
            // name and animating by path would touch different things.
            var path = CharacterArt.PartPath(part)!;
            Assert.EndsWith("/" + part, path);
            Assert.Same(rig.FindPart(part), rig.FindBone(path)?.GetBehaviour<SpriteRenderer>());
            // A fresh rig wears the bare body and nothing else.
            Assert.Equal(CharacterArt.Piece(CharacterArt.NudeLook, part), rig.FindPart(part)!.Sprite);
        }
        // Face styles count from 0 but expressions from 1, so a fresh rig starts with key (0, 1).
        Assert.Equal(CharacterArt.FaceKey(0, 1), rig.FindPart("Face")!.Sprite?.Name);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void Every_look_resolves_to_sprites_on_rig_parts_and_the_catalogue_names_only_known_looks_and_icons()
    {
        // The counts are exact, so adding or removing a look of these kinds means changing the
        // number here too.
        var keys = CharacterArt.LookKeys;
        Assert.Equal(80, keys[LookKind.Suit].Count);
        Assert.Equal(80, keys[LookKind.Weapon].Count);
        Assert.Equal(80, keys[LookKind.SubWeapon].Count);
        Assert.Equal(24, keys[LookKind.FashionWeapon].Count);
        foreach (var kind in new[] { LookKind.Hat, LookKind.Mask, LookKind.Wing, LookKind.FashionSuit }) Assert.Equal(6, keys[kind].Count);
        foreach (var look in keys.Values.SelectMany(k => k))
        {
            var pieces = CharacterArt.Pieces(look);
            Assert.NotEmpty(pieces);
            foreach (var piece in pieces)
            {
                Assert.Contains(piece.Part, CharacterArt.Parts);
                // A piece of 4 pixels or less on either side counts as an empty drawing. The
                // message names the look and the part, since the loop covers hundreds of them.
                Assert.True(piece.Sprite.Rect.Width > 4 && piece.Sprite.Rect.Height > 4, look + " " + piece.Part);
            }
        }
        // Styles run from 0 up to FaceStyles - 1, expressions from 1 up to and including
        // FaceExpressions.
        for (var s = 0; s < CharacterArt.FaceStyles; s++)
            for (var e = 1; e <= CharacterArt.FaceExpressions; e++)
                Assert.NotNull(CharacterArt.Library.Find(CharacterArt.FaceKey(s, e)));

        using var catalogue = JsonDocument.Parse(File.ReadAllText(Path.Combine(RepositoryRoot(), "Content", "item", "ItemPool.json")));
        var items = catalogue.RootElement.GetProperty("itemList").EnumerateArray().ToList();
        // Items without a suitDataList are skipped. The NotEmpty check that follows is needed
        // because Assert.All passes on an empty list, so a renamed property would otherwise go
        // unnoticed.
        var named = items.Where(i => i.TryGetProperty("suitDataList", out _)).SelectMany(i => i.GetProperty("suitDataList").EnumerateArray().Select(l => l.GetString()!)).ToList();
        Assert.NotEmpty(named);
        Assert.All(named, look => Assert.True(CharacterArt.HasLook(look), look));
        var icons = CatalogueIcons();
        ItemIcons.Prepare(icons);
        // Two lookups of one name must return the same object, which shows that an icon is kept
        // after it is drawn and not drawn again for each request.
        Assert.All(icons, icon => Assert.Same(ItemIcons.Find(icon), ItemIcons.Find(icon)));
        // A code the icons do not know still gets a picture, with a warning; an unknown look a warning.
        Assert.Empty(Warnings);
        Assert.NotNull(ItemIcons.Find("Icon/NOSUCHTHING"));
        Assert.Empty(CharacterArt.Pieces("Look/NOSUCHTHING"));
        // The list was empty just before the two unknown names were asked for, so a count of 2
        // means one warning for the icon and one for the look.
        Assert.Equal(2, Warnings.Count);
    }

    [Fact]
    public void A_dressed_rig_shows_each_look_on_its_parts_later_looks_winning_and_the_hair_tinted()
    {
        MainCamera(3, new Vector2(0, 1));
        // The order of the looks is what is tested: AD0004 dresses the body first and FSUIT_PIRATE
        // then has to replace it on all five body parts, while the weapon and the hat land on
        // parts of their own.
        var rig = Figure(Vector2.Zero, 3, 5, "#FF0000", "Look/AD0004", "Look/FSUIT_PIRATE", "Look/KM0004", "Look/HAT_WINTER");

        foreach (var part in bareParts) Assert.Same(CharacterArt.Piece("Look/FSUIT_PIRATE", part), rig.FindPart(part)!.Sprite);
        Assert.Same(CharacterArt.Piece("Look/KM0004", "Weapon1"), rig.FindPart("Weapon1")!.Sprite);
        Assert.Same(CharacterArt.Piece("Look/HAT_WINTER", "Hat"), rig.FindPart("Hat")!.Sprite);
        // None of the four looks brings a piece for Weapon2, so the slot must stay empty.
        Assert.Null(rig.FindPart("Weapon2")!.Sprite);
        Assert.Equal(CharacterArt.FaceKey(3, 1), rig.FindPart("Face")!.Sprite?.Name);

        // Single also proves that the hair root holds one hair object only. The name shows it is
        // an instantiated copy, so tinting it leaves the shared template alone.
        var hair = rig.FindBone(CharacterArt.HairRootPath)!.Children.Single();
        Assert.Equal("Hair5(Clone)", hair.Name);
        var back = hair.Find("Back")!.GetBehaviour<SpriteRenderer>()!;
        var front = hair.Find("Front")!.GetBehaviour<SpriteRenderer>()!;
        Assert.Equal(CharacterArt.HairKey(5, front: false), back.Sprite?.Name);
        Assert.Equal(Color.Red, front.Color);
        // The hair is split in two so that the head sits between the halves: the back half is
        // drawn before the body, the front half after the face.
        Assert.True(back.OrderInLayer < rig.FindPart("Body")!.OrderInLayer && front.OrderInLayer > rig.FindPart("Face")!.OrderInLayer);
        // Styles count from 0, so HairStyles itself is one past the last and must give null.
        Assert.Null(CharacterArt.HairTemplate(CharacterArt.HairStyles));

        // What the frame draws: the pirate coat's texture among the rig's quads.
        Assert.Contains(FrameRenderer.Build().Quads, q => q.Texture == rig.FindPart("Body")!.Sprite!.Texture);
    }

    [Fact]
    public void Generating_twice_gives_the_same_pixels()
    {
        var looks = CharacterArt.LookKeys.Values.SelectMany(k => k).ToList();
        var first = CharacterArt.Generate();
        var second = CharacterArt.Generate();
        // Pieces of the second run are matched by part name, not by position, so the order of
        // pieces within a look may differ without failing.
        foreach (var look in looks)
            foreach (var piece in first.Looks[look])
                Assert.Equal(Pixels(piece.Sprite), Pixels(second.Looks[look].First(p => p.Part == piece.Part).Sprite));
        for (var h = 0; h < CharacterArt.HairStyles; h++)
            Assert.Equal(Pixels(first.Library.Find(CharacterArt.HairKey(h, true))!), Pixels(second.Library.Find(CharacterArt.HairKey(h, true))!));

        var village = (VillageArt.Generate(), VillageArt.Generate());
        foreach (var key in VillageArt.Layers.Select(l => l.Key).Concat(VillageArt.Stands.Select(VillageArt.Key)))
            Assert.Equal(Pixels(village.Item1.Find(key)!), Pixels(village.Item2.Find(key)!));
        var monsters = (MonsterArt.Generate(), MonsterArt.Generate());
        foreach (var biome in MonsterArt.Biomes)
            foreach (var kind in MonsterArt.Kinds)
                Assert.Equal(Pixels(monsters.Item1.Find(MonsterArt.BodyKey(kind, biome))!), Pixels(monsters.Item2.Find(MonsterArt.BodyKey(kind, biome))!));
        var desert = (BiomeArt.Generate("desert"), BiomeArt.Generate("desert"));
        foreach (var layer in BiomeArt.Layers("desert")) Assert.Equal(Pixels(desert.Item1.Find(layer.Key)!), Pixels(desert.Item2.Find(layer.Key)!));
        Assert.Equal(Icon(IconKind.Bow, 13, Rarity.Epic), Icon(IconKind.Bow, 13, Rarity.Epic));
        // The counter-check: a change of rarity alone must change the bytes, which shows that the
        // comparison can tell two icons apart.
        Assert.NotEqual(Icon(IconKind.Bow, 13, Rarity.Epic), Icon(IconKind.Bow, 13, Rarity.Rare));
    }

    /// <summary>
    /// Sits on the same object as the animator and writes down the events it is handed, so a test
    /// can look for them after the run.
    /// </summary>
    public sealed class Hits : Behaviour, IAnimationEventReceiver
    {
        public readonly List<string> Seen = [];

        public bool OnAnimationEvent(AnimationEventArgs e)
        {
            // The text stands between name and state, so an event with an empty text leaves two
            // spaces in a row. The Hit check for the face event relies on that.
            Seen.Add($"{e.Name} {e.Text} in {e.State}");
            return true;
        }
    }

    /// <summary>
    /// Each row pairs a value of the "Class" parameter with the attack state it must select; the
    /// rest of the run is the same for all four.
    /// </summary>
    [Theory]
    [InlineData(0, "Sword_Attack_1")]
    [InlineData(1, "Bow_Attack_1")]
    [InlineData(2, "Knight_Attack_1")]
    [InlineData(3, "Mage_Attack_1")]
    public void A_class_attack_plays_its_state_and_calls_the_hit_then_returns_to_idle(int weaponClass, string state)
    {
        var rig = Figure(Vector2.Zero, looks: CharacterArt.NudeLook);
        var hits = rig.Owner.AddBehaviour<Hits>();
        var animator = rig.Owner.AddBehaviour<Animator>(a => a.Controller = CharacterArt.Controller);
        animator.SetInteger("Class", weaponClass);
        // Lets the controller settle first, so the later return to idle is measured from a known
        // start.
        Runtime.RunFor(0.2);
        Assert.Equal(CharacterClips.Idle, animator.CurrentStateName);

        animator.SetBool("IsAttack", true);
        Runtime.RunFor(0.1);
        Assert.Equal(state, animator.CurrentStateName);
        // The flag is dropped once the attack state is entered, so the attack does not start over.
        // Within the next second the clip has to finish and lead back to idle, with its hit event
        // recorded.
        animator.SetBool("IsAttack", false);
        Runtime.RunFor(1);

        Assert.Contains($"{CharacterClips.AttackEvent} {CharacterClips.AttackText} in {state}", hits.Seen);
        Assert.Equal(CharacterClips.Idle, animator.CurrentStateName);
    }

    [Fact]
    public void Walking_speed_picks_walk_or_run_and_the_other_states_carry_their_events()
    {
        var rig = Figure(Vector2.Zero, looks: CharacterArt.NudeLook);
        var hits = rig.Owner.AddBehaviour<Hits>();
        var animator = rig.Owner.AddBehaviour<Animator>(a => a.Controller = CharacterArt.Controller);
        // The same parameter is moved through three values: 0.3 must give walk, 1.2 run and 0 idle
        // again. The switching points lie somewhere between, so tuning them within those gaps does
        // not break the test.
        animator.SetFloat("MoveSpeed", 0.3f);
        Runtime.RunFor(0.3);
        Assert.Equal(CharacterClips.Walk, animator.CurrentStateName);
        animator.SetFloat("MoveSpeed", 1.2f);
        Runtime.RunFor(0.3);
        Assert.Equal(CharacterClips.Run, animator.CurrentStateName);
        animator.SetFloat("MoveSpeed", 0);
        Runtime.RunFor(0.6);
        Assert.Equal(CharacterClips.Idle, animator.CurrentStateName);

        // Play enters the state directly, without a parameter. The run of 1.2 seconds has to be
        // long enough to reach the cast event.
        animator.Play(CharacterClips.Cast);
        Runtime.RunFor(1.2);
        Assert.Contains($"{CharacterClips.CastEvent} {CharacterClips.CastText} in {CharacterClips.Cast}", hits.Seen);
        animator.SetTrigger(CharacterClips.Hit);
        Runtime.RunFor(0.1);
        Assert.Equal(CharacterClips.Hit, animator.CurrentStateName);
        // The two spaces are intended: the face event carries an empty text.
        Assert.Contains($"{CharacterClips.FaceEvent}  in {CharacterClips.Hit}", hits.Seen);
        animator.SetBool("IsDead", true);
        Runtime.RunFor(1.5);
        Assert.Equal(CharacterClips.Dead, animator.CurrentStateName);

        // Monsters use their own controller, whose state is named "attack", but raise the same
        // attack event and text as the characters, so one receiver serves both.
        var monster = SpriteRig.Build(MonsterArt.Rig("golem", "snow", boss: true), MonsterArt.Library);
        var monsterHits = monster.Owner.AddBehaviour<Hits>();
        var monsterAnimator = monster.Owner.AddBehaviour<Animator>(a => a.Controller = MonsterArt.Controller);
        monsterAnimator.SetBool("IsAttack", true);
        Runtime.RunFor(0.5);
        Assert.Contains($"{CharacterClips.AttackEvent} {CharacterClips.AttackText} in attack", monsterHits.Seen);
        Assert.Equal(MonsterArt.CrownKey, monster.FindPart("Crown")!.Sprite?.Name);
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// Cuts a sprite's own rectangle out of its texture, four bytes per pixel, so that sprites
    /// sharing a texture are compared one by one. For a rectangle at (10, 20) in a texture 256
    /// wide, row 0 starts at byte (20 * 256 + 10) * 4 = 20520.
    /// </summary>
    static byte[] Pixels(Sprite sprite)
    {
        var r = sprite.Rect;
        var t = sprite.Texture;
        var bytes = new byte[(int)r.Width * (int)r.Height * 4];
        for (var row = 0; row < (int)r.Height; row++)
            Array.Copy(t.Pixels, (((int)r.Y + row) * t.Width + (int)r.X) * 4, bytes, row * (int)r.Width * 4, (int)r.Width * 4);
        return bytes;
    }

    /// <summary>
    /// Draws straight through IconPainter onto a new bitmap. Going through ItemIcons would return
    /// the kept sprite and compare it with itself.
    /// </summary>
    static byte[] Icon(IconKind kind, int variant, Rarity rarity)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(ItemIcons.Size, ItemIcons.Size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            // The painter works around a centre with y pointing up. Here (0, 0) lands on pixel
            // (32, 32), and (1, 1) on (64, 0), because the negative scale flips y.
            canvas.Translate(32, 32);
            canvas.Scale(32, -32);
            IconPainter.Draw(canvas, kind, variant, rarity);
        }
        return bitmap.Bytes;
    }

    /// <summary>The icon names of the shipped catalogue.</summary>
    internal static List<string> CatalogueIcons()
    {
        using var catalogue = JsonDocument.Parse(File.ReadAllText(Path.Combine(RepositoryRoot(), "Content", "item", "ItemPool.json")));
        // The list is built before the document is disposed, since a lazy query would read from a
        // closed document. Duplicate names are kept, and an item without itemIcon throws.
        return catalogue.RootElement.GetProperty("itemList").EnumerateArray().Select(i => i.GetProperty("itemIcon").GetString()!).ToList();
    }

    static string RepositoryRoot() => Repository.Root;
}
