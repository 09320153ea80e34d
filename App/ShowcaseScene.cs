/*
 * Builds the developer showcase in code: a small world with an animated figure and sparks, and
 * over it a canvas with a window of controls and a window of text samples. Program registers Build
 * under Name when --showcase is given, and the runtime calls it to fill the scene. Build makes the
 * world first, then the interface, whose parts react through listeners that share local variables.
 * The figure's parts are tied together by strings (sprite names, bone paths, clip and event
 * names), so a rename has to be made at both ends. Clicks, typed text and the figure's wave are
 * written to the log with the prefix "showcase:".
 */
using System.Numerics;
using Platform.Core;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Layout;
using Platform.UI.Widgets;
using Platform.World2D;

namespace App;

/// <summary>
/// A developer scene, not on the player's road (`App --showcase`): every widget of the toolkit, a line in
/// each of the nine languages, a figure playing a clip with an event, and particles. The end-to-end test
/// clicks its button and types into its field.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";

    /// <summary>
    /// Shown top to bottom in this order, one label each. Together they exercise Latin letters with
    /// accents, Cyrillic, Thai with its stacked marks, Korean, Japanese and Chinese, so a glyph
    /// missing from the fonts shows up here.
    /// </summary>
    static readonly string[] languages =
    [
        "English: Welcome to the village!",
        "ไทย: ยินดีต้อนรับสู่หมู่บ้าน ผู้กล้า",
        "Français : Bienvenue au village !",
        "Español: ¡Bienvenido a la aldea!",
        "Русский: Добро пожаловать в деревню!",
        "한국어: 마을에 오신 것을 환영합니다!",
        "日本語：村へようこそ！",
        "中文：欢迎来到村庄！",
        "Tiếng Việt: Chào mừng đến ngôi làng!",
    ];

    public static void Build(Scene scene)
    {
        BuildWorld();
        var canvas = UiFactory.Canvas("Canvas");
        var root = canvas.Owner;

        // The size is given twice, to the window and again to Place on the next line; change both
        // together.
        var controls = UiFactory.Window(root, "Controls", "Showcase", new Vector2(560, 640));
        ((RectTransform)controls.Root.Transform).Place(new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(560, 640));
        var column = controls.Content.Owner;
        // The column sets its children's widths; each child brings its own height, through Height
        // or its SizeDelta. The nine children add up to 392, and eight gaps of 12 make 488 of the
        // window's 640, the rest being left for the title and margins. Count again before adding a
        // row.
        column.AddBehaviour<VerticalLayoutGroup>(g => { g.Spacing = 12; g.ControlChildWidth = true; g.ChildAlignment = Alignment.Top; });

        var status = UiFactory.Label(column, "Status", "Not clicked yet");
        Height(status.Owner, 32);
        // Captured by the click listener below, so it lives as long as the button does and starts
        // from 0 with each Build.
        var clicks = 0;
        var indicator = UiFactory.Image(column, "Indicator", null, UiTheme.Red);
        Height(indicator.Owner, 40);
        var click = UiFactory.Button(column, "Click Button", "Click me");
        Height(click.Owner, 56);
        click.OnClick.AddListener(() =>
        {
            clicks++;
            status.Content = $"Clicked {clicks}";
            indicator.Color = UiTheme.Green;
            Log.Info($"showcase: button clicked {clicks}");
        });

        var row = UiFactory.Element("Buttons", column);
        // The width is 0 because the column sets it; only the height of 56 counts.
        row.SizeDelta = new Vector2(0, 56);
        row.Owner.AddBehaviour<HorizontalLayoutGroup>(g => { g.Spacing = 10; g.ControlChildWidth = true; g.ControlChildHeight = true; g.ForceExpandChildWidth = true; });
        UiFactory.Button(row.Owner, "Danger", "Delete", ButtonStyle.Red);
        UiFactory.Button(row.Owner, "Gold", "Buy", ButtonStyle.Gold);
        UiFactory.Button(row.Owner, "Off", "Locked", ButtonStyle.Grey).Interactable = false;

        var group = UiFactory.Element("Toggles", column);
        group.SizeDelta = new Vector2(0, 40);
        // Both toggles are handed this one group, which ties them together as alternatives; Sound
        // is the one turned on at the start.
        var toggleGroup = group.Owner.AddBehaviour<ToggleGroup>();
        group.Owner.AddBehaviour<HorizontalLayoutGroup>(g => { g.ControlChildWidth = true; g.ForceExpandChildWidth = true; });
        UiFactory.Toggle(group.Owner, "Sound", "Sound", toggleGroup).IsOn = true;
        UiFactory.Toggle(group.Owner, "Music", "Music", toggleGroup);

        var slider = UiFactory.Slider(column, "Volume", 0, 100, 60, wholeNumbers: true);
        Height(slider.Owner, 32);
        var typed = UiFactory.Label(column, "Typed", "Typed: ");
        Height(typed.Owner, 32);
        // Shows what was typed letter for letter: with rich text on, an entry such as "<b>" could
        // be read as markup and vanish from the label.
        typed.RichText = false;
        var field = UiFactory.InputField(column, "Name Field", "Type a name", characterLimit: 16);
        Height(field.Owner, 52);
        field.OnValueChanged.AddListener(v => typed.Content = "Typed: " + v);
        // Submitting and ending the edit log the same wording, so either event leaves the typed
        // text in the log.
        field.OnSubmit.AddListener(v => Log.Info($"showcase: typed {v}"));
        field.OnEndEdit.AddListener(v => Log.Info($"showcase: typed {v}"));
        var dropdown = UiFactory.Dropdown(column, "Server", ["Server 1", "Server 2", "Server 3"]);
        Height(dropdown.Owner, 52);

        // Placed from the top right corner, so the offsets are negative to move it 24 inward. As
        // with the first window, the size is repeated in Place.
        var texts = UiFactory.Window(root, "Languages", "Languages", new Vector2(620, 400));
        ((RectTransform)texts.Root.Transform).Place(new Vector2(1, 1), new Vector2(-24, -24), new Vector2(620, 400));
        var list = UiFactory.ScrollList(texts.Content.Owner, "List");
        ((RectTransform)list.Transform).Stretch();
        // Nine lines of 36 need 324 before any spacing, close to the window's 400 with its title,
        // hence the scroll list.
        foreach (var line in languages)
        {
            var label = UiFactory.Label(list.Content!.Owner, "Line", line, UiTheme.BodySize, null, Alignment.Left);
            Height(label.Owner, 36);
        }
    }

    /// <summary>
    /// Gives a child of a layout group the height it asks for, by adding a LayoutElement. Call it
    /// once for each object, since each call adds another.
    /// </summary>
    static void Height(SceneObject o, float height) => o.AddBehaviour<LayoutElement>(e => e.PreferredHeight = height);

    static void BuildWorld()
    {
        new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddBehaviour<Camera>(c => c.OrthographicSize = 5);

        // The names given here are what the bones' Sprite values below refer to.
        var library = new SpriteLibrary()
            .Add(Block(60, 80, Color.Hex("#F2C14E")), "body")
            .Add(Block(70, 70, Color.Hex("#F4E9D0")), "head")
            .Add(Block(16, 60, Color.Hex("#4CC38A")), "arm");
        var rig = SpriteRig.Build(new RigDefinition
        {
            Name = "Figure",
            Bones =
            [
                new RigBone { Path = "Bone", Sprite = "body" },
                new RigBone { Path = "Bone/Head", Y = 0.75f, Sprite = "head", Order = 2 },
                new RigBone { Path = "Bone/Arm", X = 0.4f, Y = 0.2f, Sprite = "arm", Order = 1 },
            ],
        }, library);
        // The scale also stretches the bones' offsets: the head, 0.75 above its parent bone, ends
        // up 0.75 × 2.5 = 1.875 above it in the world, at about -2.5.
        rig.Owner.Transform.LocalPosition = new Vector3(4.6f, -4.4f, 0);
        rig.Owner.Transform.LocalScale = new Vector3(2.5f, 2.5f, 1);
        // The arm turns from 0 to 60 degrees and back within a second. The first and last keys are
        // equal, so the loop closes without a jump, and the event falls on the middle key, where
        // the arm is turned furthest. The track's path has to match the arm's bone path.
        var wave = new AnimationClip
        {
            Name = "wave",
            Length = 1f,
            Loop = true,
            Tracks = [new BoneTrack { Path = "Bone/Arm", Rotation = [new FloatKey { Time = 0, Value = 0 }, new FloatKey { Time = 0.5f, Value = 60 }, new FloatKey { Time = 1, Value = 0 }] }],
            Events = [new AnimationEvent { Time = 0.5f, Name = "Wave" }],
        };
        // Sits on the same object as the Animator, to receive the clip's event.
        rig.Owner.AddBehaviour<WaveReceiver>();
        rig.Owner.AddBehaviour<Animator>(a => a.Controller = new AnimationController
        {
            Name = "Figure",
            Clips = [wave],
            States = [new AnimationState { Name = "wave", Clip = "wave" }],
        });

        var sparks = new SceneObject("Sparks");
        sparks.Transform.LocalPosition = new Vector3(4.6f, -0.9f, 0);
        sparks.AddBehaviour<ParticleSystem>(p =>
        {
            p.EmissionRate = 30;
            p.StartColor = ColorRange.Constant(Color.Hex("#F2C14E"));
            // The end colour is fully transparent, so a spark fades from yellow through red
            // instead of disappearing at once.
            p.EndColor = Color.Hex("#E0524F").WithAlpha(0);
            p.Gravity = -1;
            p.SortingLayer = "Effect";
        });
    }

    /// <summary>
    /// Paints a plain rectangle with a brown border 3 pixels wide, so the scene needs no picture
    /// files. For the 16 by 60 arm, columns 3 to 12 and rows 3 to 56 get the colour c, the rest the
    /// border. A side of 6 pixels or fewer would be all border.
    /// </summary>
    static Sprite Block(int w, int h, Color c)
    {
        var t = new Texture(w, h);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                t.SetPixel(x, y, x < 3 || y < 3 || x >= w - 3 || y >= h - 3 ? Color.Hex("#8A5A2B") : c);
        return new Sprite(t, new RectF(0, 0, w, h), new Vector2(0.5f, 0f), 100f);
    }

    /// <summary>Logs the figure's wave, the clip's one event.</summary>
    public sealed class WaveReceiver : Behaviour, IAnimationEventReceiver
    {
        public bool OnAnimationEvent(AnimationEventArgs e)
        {
            // The comparison is case-sensitive: the event is "Wave", while the clip and its state
            // are "wave".
            if (e.Name != "Wave") return false;
            Log.Info("showcase: wave");
            return true;
        }
    }
}
