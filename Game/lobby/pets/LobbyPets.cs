/*
 * Turns the pet records of PetBook into lobby objects and lays out the window that shows them.
 * Build makes one template per record, gives the same templates to a new PetManager as a plain
 * list and as a keyed list, then builds the window and returns it hidden. Window creates the
 * layout first, then the PetWindow behaviour that receives its pieces, and last the click
 * listeners, which need that behaviour. The two halves share no state here: the window is not
 * handed the templates or the manager.
 */
using System.Numerics;
using Game.art.pets;
using Game.shell.audio;
using Game.shell.language;
using Platform.Engine;
using Platform.UI.Layout;
using Platform.UI.Widgets;
using Platform.World2D;

namespace Game.lobby.pets;

/// <summary>
/// The lobby's pets: a template per pet of the content (its stats, its follow behaviour, a body and the
/// animated rig as its first child), the manager that holds them, and the pet window on the windows canvas.
/// </summary>
public static class LobbyPets
{
    const float Gap = 12;

    public static PetWindow Build(SceneObject windowsCanvas, (float MinX, float MaxX, float PathY) path)
    {
        // ToList builds the templates once; both lists below then hold the same PetCharacter
        // objects. A lazy sequence would build a new set on each pass.
        var templates = PetBook.Pets.Select(p => Template(p, path)).ToList();
        new SceneObject("PetManager").AddBehaviour<PetManager>(m =>
        {
            m.petList = templates;
            // The key is the template object's name, which Template takes from pet.key, so
            // renaming a template would change its key as well.
            m.petDatabase = [.. templates.Select(t => new PetDatabase { key = t.Owner.Name, character = t })];
        });
        return Window(windowsCanvas);
    }

    /// <summary>
    /// Leaves the follow behaviour's target unset. Until something sets it, AI_PetFollowInLobby
    /// returns early from each update, so the pet neither moves nor falls asleep.
    /// </summary>
    public static PetCharacter Template(PetRecord pet, (float MinX, float MaxX, float PathY) path)
    {
        var template = SceneObject.CreateTemplate(pet.key);
        // The follow behaviour pushes along x only, so nothing in it would hold the pet up against
        // gravity.
        template.AddBehaviour<Rigidbody2D>(r => r.GravityScale = 0f);
        template.AddBehaviour<LobbyWalkBounds>(b => (b.minX, b.maxX, b.pathY) = path);
        var status = template.AddBehaviour<PetStatus>(s =>
        {
            s.characterName = pet.name;
            s.attack = pet.attack;
            s.maxHp = pet.maxHp;
            // Starts equal to maxHp, both from the same record value.
            s._hp_p = pet.maxHp;
            s.defend = pet.defend;
            s.attackSpeed = pet.attackSpeed;
            s.hpRegen = pet.hpRegen;
        });
        var rig = SpriteRig.Build(PetArt.Rig(pet), PetArt.Library, template);
        var animator = rig.Owner.AddBehaviour<Animator>(a =>
        {
            a.Controller = PetArt.Controller(pet);
            a.Sprites = PetArt.Library;
        });
        // The animator sits on the rig, not on the template's own object, and the follow behaviour
        // looks up only its body, so the animator must be passed in.
        template.AddBehaviour<AI_PetFollowInLobby>(f => f.animator = animator);
        return template.AddBehaviour<PetCharacter>(c => c.status = status);
    }

    static PetWindow Window(SceneObject canvas)
    {
        var holder = UiFactory.Element("Pet Window", canvas);
        holder.Stretch();
        var parts = UiFactory.Window(holder.Owner, PetWindow.RootName, L.T("Pets"), UiBox.Whole.Centered(0.6f, 0.8f));
        L.Translated(parts.Title, "Pets");
        var root = parts.Root;
        var inner = UiBox.Whole.Inset(new UiPadding(UiTheme.SafeMargin, UiTheme.SafeMargin, 48, UiTheme.SafeMargin));

        // This message and the "Middle" element fill the same inner box, so they overlap if both
        // are active; PetWindowParts gives the window both.
        var none = UiFactory.Element("NULL", root);
        inner.Apply(none);
        L.Translated(UiFactory.Label(none.Owner, "Text", L.T("You have no pets yet."), UiTheme.BodySize, UiTheme.TextDark), "You have no pets yet.");

        var middle = UiFactory.Element("Middle", root);
        inner.Apply(middle);
        var rows = UiBox.Whole.Rows(Gap, 3, 0.6f, 1.3f, 0.8f);
        var stage = UiFactory.Image(middle.Owner, "Pet View", UiTheme.PanelSprite(PanelStyle.Dark));
        stage.Type = Platform.UI.Widgets.ImageType.Sliced;
        rows[0].Columns(Gap, 1, 6, 1)[1].Apply(stage.RectTransform);
        // Has no parent, so hiding the window's root does not hide it.
        var preview = new SceneObject("Pet Preview");
        preview.Transform.Position = new Vector3(0, -520, 0);
        // The figure view needs its source before the window exists. The lambda captures this
        // variable, not its value: it yields null until the assignment further down, then the
        // window's current previewFigure.
        PetWindow? shown = null;
        UiFactory.FigureView(stage.Owner, () => shown?.previewFigure, 150f, new UiPadding(10, 10, 20, 30), 30, 160, mirror: true);
        var back = Arrow(middle.Owner, "Back", "<");
        rows[0].Columns(Gap, 1, 6, 1)[0].Center(back.RectTransform);
        var next = Arrow(middle.Owner, "Next", ">");
        rows[0].Columns(Gap, 1, 6, 1)[2].Center(next.RectTransform);

        var name = UiFactory.Label(middle.Owner, "Name", "", UiTheme.TitleSize, UiTheme.TextDark);
        name.Bold = true;
        name.RichText = false;
        rows[1].Apply(name.RectTransform);

        var cards = UiFactory.Element("Cards", middle.Owner);
        rows[2].Apply(cards);
        cards.Owner.AddBehaviour<HorizontalLayoutGroup>(g => g.Spacing = Gap);
        var card = Card(root);

        // Use and Stop share this one cell, so only one should be visible at a time.
        var usePlace = rows[3].Columns(Gap, 1, 1, 1)[1];
        var use = L.Translated(UiFactory.Button(middle.Owner, "Use Button", L.T("Use"), ButtonStyle.Green), "Use");
        usePlace.Apply(use.RectTransform);
        var stop = L.Translated(UiFactory.Button(middle.Owner, "Stop Button", L.T("Stop using"), ButtonStyle.Red), "Stop using");
        usePlace.Apply(stop.RectTransform);

        var window = holder.Owner.AddBehaviour<PetWindow>(w =>
        {
            w.window = root;
            w.petPreview = preview;
            w.nameText = name;
            w.useButton = use.Owner;
            w.unusingButton = stop.Owner;
            w.petCard = card;
            w.cardContentParent = cards.Owner;
            w.parts = new PetWindowParts(middle.Owner, none.Owner);
        });
        shown = window;
        parts.Close.OnClick.AddListener(window.CloseWindow);
        back.OnClick.AddListener(window.BackPet);
        next.OnClick.AddListener(window.NextPet);
        use.OnClick.AddListener(window.UsePet);
        stop.OnClick.AddListener(window.UnusingPet);
        foreach (var b in new[] { back, next, use, stop }) b.Owner.AddBehaviour<PlayAudioOnClick>();
        // Only the root is hidden. The PetWindow behaviour sits on the holder, which stays active.
        root.SetActive(false);
        return window;
    }

    static Button Arrow(SceneObject parent, string name, string sign)
    {
        var button = UiFactory.IconButton(parent, name, null, ButtonStyle.Gold);
        UiFactory.Label(button.Owner, "Text", sign, UiTheme.TitleSize, UiTheme.TextDark).Bold = true;
        return button;
    }

    /// <summary>The card copied for each pet: a button whose first child holds the background, the icon, the name,
    /// the level and the selection mark; it holds its <see cref="PetCardParts"/>.</summary>
    static SceneObject Card(SceneObject root)
    {
        var card = UiFactory.Button(root, "Pet Card", "", ButtonStyle.Gold);
        card.Label!.Owner.SetActive(false);
        card.Owner.AddBehaviour<SelectedIndex>();
        var frame = UiFactory.Element("Frame", card.Owner);
        frame.Stretch();
        // The button's label object already exists, so the frame must be moved ahead of it to be
        // the first child.
        frame.Owner.SetAsFirstSibling();
        UiFactory.Image(frame.Owner, "BG", UiTheme.PanelSprite(PanelStyle.Parchment)).RectTransform.Stretch(UiPadding.All(6));
        var icon = UiFactory.Image(frame.Owner, "Icon");
        // Lets a tap on the icon reach the button beneath; the selection mark does the same.
        icon.RaycastTarget = false;
        UiBox.Whole.Inset(8).Rows(4, 3, 1)[0].Apply(icon.RectTransform);
        var name = UiFactory.Label(frame.Owner, "Name", "", UiTheme.SmallSize, UiTheme.TextDark);
        UiBox.Whole.Inset(8).Rows(4, 3, 1)[1].Apply(name.RectTransform);
        UiFactory.Label(frame.Owner, "Level", "", UiTheme.SmallSize, UiTheme.TextDark).Owner.SetActive(false);
        // Added last so that it lies over the icon and name, which show through its 0.35 opacity.
        var mark = UiFactory.Image(frame.Owner, "Selected", UiTheme.PanelSprite(PanelStyle.Dark), UiTheme.Gold.WithAlpha(0.35f));
        mark.RaycastTarget = false;
        mark.RectTransform.Stretch();
        card.Owner.HoldParts(new PetCardParts(icon, name, mark.Owner));
        // The model card stays hidden, and as a child of the root it takes no place in the "Cards"
        // row.
        card.Owner.SetActive(false);
        return card.Owner;
    }
}
