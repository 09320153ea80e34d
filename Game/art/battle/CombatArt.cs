using System.Numerics;
using Game.art.painting;
using Game.combat.buffs;
using Game.combat.numbers;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Layout;
using Platform.UI.Widgets;
using Platform.World2D;
using SkiaSharp;

namespace Game.art.battle;

/// <summary>
/// The look of the fight, drawn by code once on first use: blows, projectiles, areas, hit sparks and the buff
/// icons in one texture, and the templates of the floating numbers, the buff row and the cast overlay.
/// Templates are objects of the running game, so each run (and each test) makes its own.
/// </summary>
public static class CombatArt
{
    const float PixelsPerUnit = 128f;

    /// <summary>The pictures by key: "Fx/slash", "Fx/claw", "Fx/thrust", "Fx/arrow", "Fx/orb", "Fx/venom",
    /// "Fx/frost", "Fx/fireball", "Fx/ring", "Fx/quake", "Fx/spark", "Fx/aura_gold", "Fx/aura_green",
    /// "Fx/aura_red", "Fx/burst", and "Icon/" + each of <see cref="IconNames"/>.</summary>
    public static SpriteLibrary Library => library.Value;

    public static IReadOnlyList<string> IconNames => CombatPainter.IconNames;

    static readonly Lazy<SpriteLibrary> library = new(Generate);

    public static Sprite? Find(string key) => Library.Find(key);

    public static Sprite? Icon(string name) => Library.Find("Icon/" + name);

    static SpriteLibrary Generate()
    {
        var atlas = new AtlasBuilder("Combat", PixelsPerUnit);
        atlas.Add("Fx/slash", CombatPainter.SlashBounds, c => CombatPainter.Slash(c, Palette.Gold));
        atlas.Add("Fx/claw", CombatPainter.ClawBounds, c => CombatPainter.Claw(c, SKColor.Parse("#FF9A8A")));
        atlas.Add("Fx/thrust", CombatPainter.ThrustBounds, c => CombatPainter.Thrust(c, SKColor.Parse("#8FB8FF")));
        atlas.Add("Fx/arrow", CombatPainter.ArrowBounds, CombatPainter.Arrow);
        atlas.Add("Fx/orb", CombatPainter.OrbBounds, c => CombatPainter.Orb(c, SKColor.Parse("#9B6BE8")));
        atlas.Add("Fx/venom", CombatPainter.OrbBounds, c => CombatPainter.Orb(c, SKColor.Parse("#8BD14E")));
        atlas.Add("Fx/frost", CombatPainter.OrbBounds, c => CombatPainter.Orb(c, SKColor.Parse("#8FD8FF")));
        atlas.Add("Fx/fireball", CombatPainter.FireballBounds, CombatPainter.Fireball);
        atlas.Add("Fx/ring", CombatPainter.RingBounds, c => CombatPainter.Ring(c, SKColor.Parse("#FFD27A")));
        atlas.Add("Fx/quake", CombatPainter.RingBounds, c => CombatPainter.Ring(c, SKColor.Parse("#C88B5A")));
        atlas.Add("Fx/spark", CombatPainter.SparkBounds, CombatPainter.Spark);
        atlas.Add("Fx/aura_gold", CombatPainter.AuraBounds, c => CombatPainter.Aura(c, Palette.Gold));
        atlas.Add("Fx/aura_green", CombatPainter.AuraBounds, c => CombatPainter.Aura(c, SKColor.Parse("#4CC38A")));
        atlas.Add("Fx/aura_red", CombatPainter.AuraBounds, c => CombatPainter.Aura(c, SKColor.Parse("#E0524F")));
        atlas.Add("Fx/burst", CombatPainter.BurstBounds, CombatPainter.Burst);
        foreach (var name in CombatPainter.IconNames)
        {
            var icon = name;
            atlas.Add("Icon/" + name, CombatPainter.IconBounds, c => CombatPainter.Icon(c, icon), 64f);
        }
        atlas.Add(BarBackKey, CombatPainter.BarBounds, CombatPainter.BarBack, 64f);
        atlas.Add(BarFillKey, CombatPainter.BarBounds, CombatPainter.BarFill, 64f);
        atlas.Add(IconFrameKey, CombatPainter.IconBounds, CombatPainter.IconFrame, 64f);
        var outlines = DamageFont.AddTo(atlas);
        var result = new SpriteLibrary();
        atlas.Build(result);
        foreach (var o in outlines) o.Dispose();
        return result;
    }

    /// <summary>The HP bar's track and fill (white, tinted by the bar) and the ring of a buff icon, drawn in
    /// the fight's texture so that the HUD over the units draws in one go.</summary>
    public const string BarBackKey = "Ui/bar_back";
    public const string BarFillKey = "Ui/bar_fill";
    public const string IconFrameKey = "Ui/icon_frame";

    // ---- floating numbers ----

    /// <summary>The colour of each kind of number: white hits, larger gold criticals, grey misses, green heals, blue blocks.</summary>
    public static Color NumberColor(DamageCounterType kind) => kind switch
    {
        DamageCounterType.critical => Color.Hex("#F2C14E"),
        DamageCounterType.miss => Color.Hex("#B4B4C0"),
        DamageCounterType.heal => Color.Hex("#4CC38A"),
        DamageCounterType.shield => Color.Hex("#8FB8FF"),
        _ => Color.White,
    };

    /// <summary>A number's template: the counter on its root, the pop motion on "animator" (with the "IsMiss"
    /// animation for misses) and the text at "animator/text".</summary>
    public static SceneObject DamageNumberTemplate(DamageCounterType kind)
    {
        var root = SceneObject.CreateTemplate("Damage " + kind);
        var counter = root.AddBehaviour<FontDamageCounter>();
        var motion = Child(root, "animator");
        var critical = kind == DamageCounterType.critical;
        motion.AddBehaviour<DamagePop>(p =>
        {
            p.popScale = critical ? 2.1f : kind == DamageCounterType.heal ? 1.3f : 1.6f;
            p.scale = critical ? 1.35f : 1f;
            p.rise = kind == DamageCounterType.heal ? 1.1f : 0.9f;
        });
        if (kind == DamageCounterType.miss) counter.miss = motion.AddBehaviour<Animator>(a => a.Controller = MissController());
        if (critical)
        {
            var burst = Child(motion, "burst");
            burst.AddBehaviour<SpriteRenderer>(r =>
            {
                r.Sprite = Find("Fx/burst");
                r.SortingLayer = "Effect";
                r.OrderInLayer = 90;
                r.Color = Color.White.WithAlpha(0.85f);
            });
        }
        var text = Child(motion, "text");
        var glyphs = new SpriteRenderer[DamageText.MaxGlyphs];
        for (var i = 0; i < glyphs.Length; i++)
            glyphs[i] = Child(text, "g" + i).AddBehaviour<SpriteRenderer>(r =>
            {
                r.SortingLayer = "Effect";
                r.OrderInLayer = 100;
            });
        counter.mesh = text.AddBehaviour<DamageText>(t =>
        {
            t.glyphs = glyphs;
            t.Color = NumberColor(kind);
            t.height = critical ? 0.5f : kind == DamageCounterType.normal ? 0.42f : 0.38f;
        });
        return root;
    }

    /// <summary>The scene's maker of floating numbers, with a template of each kind.</summary>
    public static DamageCounterManager DamageCounters(string name = "Damage Counter") =>
        new SceneObject(name).AddBehaviour<DamageCounterManager>(m =>
        {
            m.template_normal = DamageNumberTemplate(DamageCounterType.normal);
            m.template_shield = DamageNumberTemplate(DamageCounterType.shield);
            m.template_miss = DamageNumberTemplate(DamageCounterType.miss);
            m.template_heal = DamageNumberTemplate(DamageCounterType.heal);
            m.template_critical = DamageNumberTemplate(DamageCounterType.critical);
        });

    /// <summary>A miss wobbles from side to side while "IsMiss" is set.</summary>
    static AnimationController MissController()
    {
        var wobble = new AnimationClip { Name = "wobble", Length = 0.4f };
        wobble.Tracks.Add(new BoneTrack
        {
            Path = "text",
            Rotation = [new FloatKey(0, 0), new FloatKey(0.1f, 12), new FloatKey(0.2f, -10), new FloatKey(0.3f, 6), new FloatKey(0.4f, 0)],
        });
        var still = new AnimationClip { Name = "still", Length = 1f, Loop = true };
        still.Tracks.Add(new BoneTrack { Path = "text", Rotation = [new FloatKey(0, 0)] });
        return new AnimationController
        {
            Name = "Miss",
            Parameters = [new AnimationParameter { Name = "IsMiss", Type = AnimationParameterType.Bool }],
            Clips = [still, wobble],
            States =
            [
                new AnimationState
                {
                    Name = "pop", Clip = "still",
                    Transitions = [new AnimationTransition { To = "miss", Conditions = [new AnimationCondition { Parameter = "IsMiss", Mode = AnimationConditionMode.If }] }],
                },
                new AnimationState { Name = "miss", Clip = "wobble" },
            ],
        };
    }

    static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.SetParent(parent, keepWorldPosition: false);
        return o;
    }

    // ---- the buff row ----

    /// <summary>The template of the row of buff icons (registered at <see cref="Buff_HUD.TemplatePath"/>), with
    /// its icon template: a round frame that empties as the time runs out, the picture at "Mask/btn_icon" and
    /// the stack count under "Text".</summary>
    public static SceneObject BuffRowTemplate()
    {
        var row = SceneObject.CreateTemplate("Canvas Debuff WorldMap", new RectTransform());
        var rt = (RectTransform)row.Transform;
        rt.SetAnchors(Vector2.Zero, Vector2.Zero);
        rt.SizeDelta = new Vector2(200, 32);
        var icon = SceneObject.CreateTemplate("Buff Icon", new RectTransform());
        ((RectTransform)icon.Transform).SizeDelta = new Vector2(30, 30);
        var frame = icon.AddBehaviour<Image>(i =>
        {
            i.Sprite = Find(IconFrameKey);
            i.Type = Platform.UI.Widgets.ImageType.Filled;
            i.FillMethod = FillMethod.Radial360;
            i.FillOrigin = 2;
            i.FillClockwise = false;
            i.RaycastTarget = false;
        });
        var mask = UiFactory.Element("Mask", icon);
        mask.Stretch(new UiPadding(3, 3, 3, 3));
        var picture = UiFactory.Image(mask.Owner, "btn_icon");
        picture.RectTransform.Stretch();
        picture.RaycastTarget = false;
        var count = UiFactory.Label(icon, "Text", "", 14, UiTheme.TextLight, Alignment.BottomRight);
        count.Bold = true;
        count.RectTransform.Stretch(new UiPadding(0, 0, -4, -4));
        icon.AddBehaviour<BuffIconView>(v => (v.frame, v.count, v.picture) = (frame, count, picture));
        row.AddBehaviour<Buff_HUD>(h => h.Buff_HUD_Mode = icon);
        return row;
    }

    // ---- the cast overlay ----

    /// <summary>The dark overlay of a cast as a world object to put under the battle camera: a large dark quad
    /// with the "in" and "out" animations (the out animation's last event hides it).</summary>
    public static SceneObject CastOverlay()
    {
        var overlay = new SceneObject("Black Screen On Cast");
        overlay.AddBehaviour<SpriteRenderer>(r =>
        {
            r.Sprite = Sprite.Whole(Texture.WhitePixel, "overlay", 1f);
            r.Color = Color.Hex("#0B0A18").WithAlpha(0);
            r.SortingLayer = "Effect";
            r.OrderInLayer = -50;
        });
        overlay.Transform.LocalScale = new Vector3(80, 50, 1);
        var fadeIn = new AnimationClip { Name = "in", Length = 0.2f };
        fadeIn.Tracks.Add(new BoneTrack { Path = "", Alpha = [new FloatKey(0, 0), new FloatKey(0.2f, 0.55f)] });
        var fadeOut = new AnimationClip { Name = "out", Length = 0.25f };
        fadeOut.Tracks.Add(new BoneTrack { Path = "", Alpha = [new FloatKey(0, 0.55f), new FloatKey(0.25f, 0)] });
        fadeOut.Events.Add(new AnimationEvent { Time = 0.25f, Name = nameof(Game.combat.units.BlackScreenOnCast.HideSelf) });
        overlay.AddBehaviour<Animator>(a => a.Controller = new AnimationController
        {
            Name = "Cast overlay",
            Clips = [fadeIn, fadeOut],
            States =
            [
                new AnimationState { Name = Game.combat.units.BlackScreenOnCast.InState, Clip = "in" },
                new AnimationState { Name = Game.combat.units.BlackScreenOnCast.OutState, Clip = "out" },
            ],
        });
        overlay.AddBehaviour<Game.combat.units.BlackScreenOnCast>();
        return overlay;
    }
}
