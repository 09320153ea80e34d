/*
 * Assembles the character-creation screen as a tree of widgets and wires it to one
 * Scene_CreateCharacter behaviour, which holds the state and the click handlers. Build makes that
 * controller before either panel, because the panel builders store labels, marks and the name
 * field in it and bind its methods to buttons. They also read the lengths of its classMarks and
 * colors arrays, so those must be filled in by the time AddBehaviour returns. The starting items
 * are looked up last and put into the controller by class index, the order StartingWeapons shares
 * with the picker.
 */
using System.Numerics;
using Game.items;
using Game.lobby;
using Game.shell.data;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.shell.signin;

/// <summary>
/// Builds "3_Create Character": the preview figure (the player's own dressed rig, drawn into the interface)
/// and the class picker on the left, a mark per class under it; on the right the name field, the face and
/// hair pickers, the five hair colours and the create and back buttons.
/// </summary>
public static class CreateCharacterScene
{
    /// <summary>The starting weapon and sub-weapon of each class, in picker order (Sword, Knight, Bow, Mage).</summary>
    public static readonly (string Weapon, string SubWeapon)[] StartingWeapons =
        [("SM0001", "SS0001"), ("KM0001", "KS0001"), ("BM0001", "BS0001"), ("MM0001", "MS0001")];

    public static void Build(Scene scene)
    {
        var canvas = SignInArt.BackdropCanvas(new Color(0.7f, 0.7f, 0.8f, 1));
        CharacterLooks.RegisterResources();
        // The figure lives in the world like the lobby's (this scene has no camera, so only its picture in
        // the interface is drawn).
        var preview = new SceneObject("Character Preview");
        // The figure is built under the preview object, and the controller gets both: the object
        // as character, the figure as costume, which the picker's view reads.
        var figure = CharacterLooks.BuildFigure(preview, isPlayerCostume: true);
        var controller = new SceneObject("Scene_CreateCharacter").AddBehaviour<Scene_CreateCharacter>(c => (c.character, c.costume) = (preview, figure));

        BuildClassPicker(canvas, controller);
        BuildLooksPanel(canvas, controller);
        // Without an item catalogue the lookups below give null, so the screen still builds, with
        // empty weapon slots.
        var catalogue = ItemPoolManager.instance;
        // One index serves the table and both item arrays, so weaponItems and subWeaponItems need
        // at least as many slots as the table has rows; a shorter array would throw here.
        for (var i = 0; i < StartingWeapons.Length; i++)
        {
            // The catalogue is asked with a composed string, not the bare code: row 0 asks for
            // "SM0001|1|" here and "SS0001|1|" for the sub-weapon.
            controller.weaponItems[i] = catalogue?.GetItemByString(StartingWeapons[i].Weapon + "|1|");
            controller.subWeaponItems[i] = catalogue?.GetItemByString(StartingWeapons[i].SubWeapon + "|1|");
        }
        new SceneObject("Install Stats").AddBehaviour<InstallStatsCheck>(s => s.saveStage = 2);
    }

    /// <summary>
    /// Everything here hangs on one 420 by 640 stage, so moving the stage moves the figure, the
    /// name plate, the arrows and the marks together.
    /// </summary>
    static void BuildClassPicker(SceneObject canvas, Scene_CreateCharacter controller)
    {
        var stage = UiFactory.Element("Character", canvas);
        stage.Place(new Vector2(0.5f, 0.5f), new Vector2(-300, 0), new Vector2(420, 640));
        // The view gets a function instead of the figure itself, so it follows whatever costume
        // the controller holds when it asks, and gets null while there is none. The last padding
        // value keeps the figure above the marks and most of the name plate.
        UiFactory.FigureView(stage.Owner, () => controller.costume?.Owner, 250f, new UiPadding(0, 0, 0, 118), 128, 240, mirror: true);

        var name = UiFactory.Panel(stage.Owner, "Class", PanelStyle.Dark);
        name.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 74), new Vector2(300, 64));
        // Created empty and handed to the controller, since the class shown changes with the
        // arrows.
        controller.suit_txt = UiFactory.Label(name.Owner, "Text", "", UiTheme.TitleSize, UiTheme.Gold);
        controller.suit_txt.Bold = true;
        Arrow(stage.Owner, "Back Suit", "<", new Vector2(-200, 74), controller.BackSuit);
        Arrow(stage.Owner, "Next Suit", ">", new Vector2(200, 74), controller.NextSuit);

        var marks = UiFactory.Element("Class Marks", stage.Owner);
        marks.Place(new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(300, 40));
        // Children keep their preferred 40 units because forced expansion is off; four marks with
        // three gaps of 12 take 196 of the row's 300.
        marks.Owner.AddBehaviour<HorizontalLayoutGroup>(g =>
        {
            g.Spacing = 12;
            g.ChildAlignment = Alignment.Center;
            g.ForceExpandChildWidth = false;
        });
        // The controller's classMarks sets the count, and suitName must have an entry for each
        // slot. Slot i of classMarks then belongs to suitName[i].
        for (var i = 0; i < controller.classMarks.Length; i++)
        {
            var mark = UiFactory.Image(marks.Owner, controller.suitName[i], UiTheme.RoundButtonSprite(ButtonStyle.Grey));
            mark.Owner.AddBehaviour<LayoutElement>(l =>
            {
                l.PreferredWidth = 40;
                l.PreferredHeight = 40;
            });
            // Takes the first letter, so "Mage" would show "M"; an empty suit name would make the
            // slice throw.
            var initial = UiFactory.Label(mark.Owner, "Text", controller.suitName[i][..1], UiTheme.SmallSize, UiTheme.TextDark);
            initial.Bold = true;
            controller.classMarks[i] = mark;
        }
    }

    /// <summary>
    /// Rows are placed by their distance below the panel's top edge, as negative numbers, while the
    /// two buttons at the end are measured up from its bottom edge.
    /// </summary>
    static void BuildLooksPanel(SceneObject canvas, Scene_CreateCharacter controller)
    {
        var panel = UiFactory.Panel(canvas, "Looks");
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(260, 0), new Vector2(520, 520));
        var heading = UiFactory.Label(panel.Owner, "Heading", "Create Character", UiTheme.TitleSize);
        heading.Bold = true;
        heading.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(460, 44));

        Caption(panel.Owner, "Name", -92);
        // The field itself enforces only the upper limit, MaxNameLength. The hint is fixed text,
        // so a change of the limit has to be made in both.
        controller.name_txt = UiFactory.InputField(panel.Owner, "Name", "4 to 16 characters", Scene_CreateCharacter.MaxNameLength);
        controller.name_txt.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(60, -84), new Vector2(320, 56));

        controller.face_txt = Picker(panel.Owner, "Face", -168, controller.BackFace, controller.NextFace);
        controller.hair_txt = Picker(panel.Owner, "Hair", -244, controller.BackHair, controller.NextHair);

        Caption(panel.Owner, "Hair Colour", -328);
        var swatches = UiFactory.Element("Hair Colours", panel.Owner);
        swatches.Place(new Vector2(0.5f, 1), new Vector2(60, -312), new Vector2(320, 56));
        swatches.Owner.AddBehaviour<HorizontalLayoutGroup>(g =>
        {
            g.Spacing = 10;
            g.ChildAlignment = Alignment.Center;
            g.ForceExpandChildWidth = false;
        });
        // Five swatches of 52 with four gaps of 10 take 300 of the row's 320 units; a sixth would
        // need 362 and no longer fit.
        for (var i = 0; i < controller.colors.Length; i++)
        {
            var swatch = UiFactory.IconButton(swatches.Owner, "Colour " + (i + 1), null, ButtonStyle.Grey, 52);
            // The button is made without a picture, and its icon becomes a round dot in the hair
            // colour. A button without an icon stays uncoloured but still picks its colour when
            // clicked.
            if (swatch.Icon is { } dot)
            {
                dot.Sprite = UiTheme.RoundButtonSprite(ButtonStyle.Grey);
                dot.Color = Color.Hex(controller.colors[i]);
            }
            swatch.Owner.AddBehaviour<LayoutElement>(l =>
            {
                l.PreferredWidth = 52;
                l.PreferredHeight = 52;
            });
            // The loop has a single i that the click handlers would share; without this copy each
            // swatch would pass the loop's final value, one past the last colour.
            var index = i;
            swatch.OnClick.AddListener(() => controller.Set_Hair_Color(index));
        }

        var create = UiFactory.Button(panel.Owner, "Create", "Create", ButtonStyle.Green);
        create.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(110, 40), new Vector2(220, 68));
        create.OnClick.AddListener(controller.CreateCharacter);
        var back = UiFactory.Button(panel.Owner, "Back", "Back", ButtonStyle.Grey);
        // Back spans -220 to -40 from the panel's middle and Create 0 to 220, which leaves 40
        // units between them and 40 to each side of the 520-wide panel.
        back.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(-130, 40), new Vector2(180, 68));
        back.OnClick.AddListener(controller.BackToLogin);
    }

    static void Caption(SceneObject panel, string text, float top)
    {
        // The suffix keeps the object's name apart from the row it describes: "Face Caption"
        // stands beside "Face".
        var caption = UiFactory.Label(panel, text + " Caption", text, UiTheme.BodySize, UiTheme.TextDark, Alignment.Left);
        caption.Bold = true;
        caption.RectTransform.Place(new Vector2(0, 1), new Vector2(40, top), new Vector2(140, 40));
    }

    /// <summary>A caption with "&lt;", the style label and "&gt;".</summary>
    static Text Picker(SceneObject panel, string name, float top, Action back, Action next)
    {
        Caption(panel, name, top);
        var row = UiFactory.Element(name, panel);
        // The 8 units centre the 40-high caption on the 56-high row: with top -168 the caption
        // runs from -168 to -208 and the row from -160 to -216, both around -188.
        row.Place(new Vector2(0.5f, 1), new Vector2(60, top + 8), new Vector2(320, 56));
        Arrow(row.Owner, "Back", "<", new Vector2(-130, 0), back, 0.5f);
        Arrow(row.Owner, "Next", ">", new Vector2(130, 0), next, 0.5f);
        // The 180-wide label reaches 90 to each side, and the arrows start at 100, so a style name
        // has 10 units of air before either arrow.
        var label = UiFactory.Label(row.Owner, "Text", "", UiTheme.BodySize, UiTheme.TextDark);
        label.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(180, 48));
        return label;
    }

    /// <summary>
    /// By default the arrow is anchored to its parent's bottom edge, as the class picker needs; the
    /// style pickers pass 0.5 to centre it in their row.
    /// </summary>
    static void Arrow(SceneObject parent, string name, string glyph, Vector2 position, Action onClick, float anchorY = 0)
    {
        var button = UiFactory.Button(parent, name, glyph, ButtonStyle.Gold);
        button.RectTransform.Place(new Vector2(0.5f, anchorY), position, new Vector2(60, 60));
        button.OnClick.AddListener(onClick);
    }
}
