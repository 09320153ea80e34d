/*
 * Builds the whole rankings window in code, in one pass of Build, and returns it hidden. Boxes are
 * split from larger boxes first, then each widget is made and a box applied to it. Cell makes both
 * the list's template cell and the player's own row, and Headings reads the same CellColumns, so
 * headings and cells line up. The finished widgets go into one RankingWindowParts, which the
 * RankingWindow receives as it is added. Only then can the list helper and the click listeners be
 * attached, because they need that window.
 */
using System.Numerics;
using Game.art.badges;
using Game.lobby;
using Game.player;
using Game.shell.language;
using Platform.Engine;
using Platform.UI.Drawing;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.social.ranking;

/// <summary>
/// Builds the rankings window (<see cref="RankingWindow"/>) on a window canvas and hands it what it made
/// (<see cref="RankingWindowParts"/>): across the top the page's title and the four page buttons; at the left
/// the headings, the list of cells and the player's own row under it; at the right the preview: the selected
/// entry's name, its portrait, its figure on a stage and the profile button. A cell (list and own row alike)
/// is its background with, in order, the rank-icon holder (its icon inside), the rank, the name and the value;
/// the list's cells also carry their <see cref="RankingButton"/>. The preview's figure stands far below the
/// village, where no camera looks.
/// </summary>
public static class RankingWindowLayout
{
    public const string ObjectName = "Ranking Window";

    /// <summary>The Part's rank sizes are for cells of 100; ours show them at this scale.</summary>
    public const float TextScale = 0.5f;

    /// <summary>
    /// The spacing the layout is built on: doubled between list and preview, halved between the
    /// list side's rows, and also part of the portrait's offset.
    /// </summary>
    const float Gap = 12;

    public static RankingWindow Build(SceneObject canvas)
    {
        var frame = UiFactory.Window(canvas, ObjectName, L.T("Rankings"), UiBox.Whole.Inset(new UiPadding(40, 40, 30, 30)));
        L.Translated(frame.Title, "Rankings");
        var content = frame.Content.Owner;
        var (top, body) = Two(UiBox.Whole.Rows(Gap, 1, 7.6f));

        var (titlePlace, buttonsPlace) = Two(top.Columns(Gap, 1.3f, 3));
        // The text stays empty here; the window receives this label through its parts and fills
        // it.
        var title = UiFactory.Label(content, "Title", "", UiTheme.TitleSize, UiTheme.TextDark, Alignment.Left);
        title.Bold = true;
        titlePlace.Apply(title.RectTransform);
        var buttonPlaces = buttonsPlace.Columns(Gap, 1, 1, 1, 1);
        // The position in this array is the page number given to PageSwitch, so "Level" at 1 calls
        // PageSwitch(1). Each name is also the translation key and the end of the button's object
        // name. A further name needs a further box in buttonPlaces, or the index below runs past
        // its end.
        string[] pageNames = ["Power", "Level", "Chapter", "Guild"];
        // ToList is needed because Select is lazy: without it, each pass over the sequence would
        // create the buttons again.
        var pageButtons = pageNames.Select((key, i) =>
        {
            var b = L.Translated(UiFactory.Button(content, "Page " + key, L.T(key), ButtonStyle.Gold), key);
            buttonPlaces[i].Apply(b.RectTransform);
            return b;
        }).ToList();

        var (listSide, previewSide) = Two(body.Columns(2 * Gap, 1.65f, 1));
        var (headPlace, listPlace, ownPlace) = Three(listSide.Rows(Gap / 2, 0.55f, 6, 1.25f));
        var heading = Headings(content, headPlace);

        var templates = UiFactory.Element("Templates", frame.Root);
        // Switched off before the template cell is put inside, so the template itself does not
        // show in the window and serves only as the list helper's model.
        templates.Owner.SetActive(false);
        var templateCell = Cell(templates.Owner, "Rank Cell", UiBox.Whole);
        var button = templateCell.Owner.AddBehaviour<RankingButton>();
        var scroll = UiFactory.ScrollView(content, "List", vertical: true);
        listPlace.Apply((RectTransform)scroll.Transform);
        var list = scroll.Owner.AddBehaviour<RecyclingList>(l => l.Spacing = 6);
        var loading = L.Translated(UiFactory.Label(content, "Loading", L.T("Loading..."), UiTheme.BodySize, UiTheme.TextDark), "Loading...");
        // The list and both labels occupy the same box, so the labels ignore the pointer and leave
        // dragging and tapping to the list.
        loading.RaycastTarget = false;
        listPlace.Apply(loading.RectTransform);
        var empty = UiFactory.Label(content, "Empty", "", UiTheme.BodySize, UiTheme.TextDark);
        empty.RaycastTarget = false;
        listPlace.Apply(empty.RectTransform);
        // Starts hidden while the loading label starts shown, so the two texts do not overlap.
        empty.Owner.SetActive(false);
        var own = Cell(content, "My Rank", ownPlace);

        var preview = UiFactory.Panel(content, "Preview", PanelStyle.Dark);
        previewSide.Apply(preview.RectTransform);
        // The preview's widgets are children of its panel, so the split starts again from the
        // whole box, now meaning the panel and not the window's content.
        var (namePlace, stagePlace, buttonPlace) = Three(UiBox.Whole.Inset(Gap).Rows(Gap, 0.8f, 5, 1));
        var displayName = UiFactory.Label(preview.Owner, "Name", "", UiTheme.BodySize + 2, UiTheme.Gold);
        displayName.Bold = true;
        // A name that contains markup is shown as typed instead of being formatted by it.
        displayName.RichText = false;
        namePlace.Apply(displayName.RectTransform);
        var stage = UiFactory.Element("Stage", preview.Owner);
        stagePlace.Apply(stage);
        var characterLoading = L.Translated(UiFactory.Label(preview.Owner, "Character Loading", L.T("Loading..."), UiTheme.BodySize, UiTheme.TextLight), "Loading...");
        stagePlace.Apply(characterLoading.RectTransform);
        var avatarFrame = UiFactory.Image(preview.Owner, "Portrait", UiTheme.PanelSprite(PanelStyle.Parchment));
        avatarFrame.Type = Platform.UI.Widgets.ImageType.Sliced;
        // With a gap of 12 the offset comes to (16, -66). The size is a fixed 84 by 84, unlike the
        // neighbouring pieces, which take their boxes from the split.
        avatarFrame.RectTransform.Place(new Vector2(0, 1), new Vector2(Gap + 4, -(Gap + 54)), new Vector2(84, 84));
        var avatar = UiFactory.Image(avatarFrame.Owner, "Avatar", null);
        // A margin of 6 on each side leaves 72 by 72 of the 84 for the picture.
        avatar.RectTransform.Stretch(UiPadding.All(6));
        avatar.PreserveAspect = true;
        avatar.RaycastTarget = false;
        var view = L.Translated(UiFactory.Button(preview.Owner, "View Profile", L.T("View Profile"), ButtonStyle.Green), "View Profile");
        buttonPlace.Centered(0.8f, 1).Apply(view.RectTransform);

        // Created apart from the window's own tree, so hiding the window's root does not by itself
        // switch the figure off.
        var holder = new SceneObject("Ranking Preview Figure");
        holder.Transform.Position = new Vector3(0, -600, 0);
        var status = holder.AddBehaviour<PlayerStatus>(p => p.isPlayer = false);
        var dresser = CharacterLooks.BuildFigure(holder, isPlayerCostume: false);
        dresser.Owner.SetActive(false);
        // The view is given a function rather than the figure, so it gets the object at the moment
        // it asks.
        UiFactory.FigureView(stage.Owner, () => dresser.Owner, 95f, new UiPadding(10, 10, 20, 30), 30, 160, mirror: true);

        // The arguments are positional and several neighbours share a type, such as title and
        // heading or the stage and its loading marker. Swapping those would still compile and fill
        // the wrong widget.
        var parts = new RankingWindowParts(title, heading, pageButtons, list, loading.Owner, empty, own.Owner, own.Parts,
            displayName, avatar, stage.Owner, characterLoading.Owner, view);
        var window = frame.Root.AddBehaviour<RankingWindow>(w =>
        {
            w.window = frame.Root;
            w.parts = parts;
            w.targetStatus = status;
            w.costumeManater = dresser;
            w.loadingIcon = RankIconArt.LoadingPortrait;
            (w.page0_rankIcon, w.page1_rankIcon, w.page2_rankIcon, w.page3_rankIcon) = (RankIconArt.Icons(0), RankIconArt.Icons(1), RankIconArt.Icons(2), RankIconArt.Icons(3));
        });
        // The template is passed as its RankingButton, not as a scene object, so the cell must
        // carry that behaviour before this point.
        scroll.Owner.AddBehaviour<RankingScrollViewHelper>(h => (h.scroller, h.cellViewPrefab, h.rankingWindow) = (list, button, window));
        frame.Close.OnClick.AddListener(window.CloseWindow);
        view.OnClick.AddListener(window.ViewProfile);
        for (var p = 0; p < pageButtons.Count; p++)
        {
            // A for loop has one variable for all its rounds. Without this copy, each of the four
            // listeners would read its final value and call PageSwitch(4).
            var to = p;
            pageButtons[p].OnClick.AddListener(() => window.PageSwitch(to));
        }
        // The caller gets a closed window; the lobby's stand, for one, shows it through
        // OpenWindow.
        frame.Root.SetActive(false);
        return window;
    }

    /// <summary>The headings over the list's columns; the value's heading changes with the page.</summary>
    static Text Headings(SceneObject parent, UiBox place)
    {
        var row = UiFactory.Element("Headings", parent);
        place.Apply(row);
        // Column 0 belongs to the rank icon and gets no heading, so the labels start at column 1.
        var columns = CellColumns;
        var rank = L.Translated(UiFactory.Label(row.Owner, "Rank", L.T("Rank"), UiTheme.SmallSize, UiTheme.TextDark), "Rank");
        columns[1].Apply(rank.RectTransform);
        var name = L.Translated(UiFactory.Label(row.Owner, "Name", L.T("Name"), UiTheme.SmallSize, UiTheme.TextDark, Alignment.Left), "Name");
        columns[2].Apply(name.RectTransform);
        var value = UiFactory.Label(row.Owner, "Value", "", UiTheme.SmallSize, UiTheme.TextDark, Alignment.Right);
        columns[3].Apply(value.RectTransform);
        foreach (var t in new[] { rank, name, value }) t.Bold = true;
        return value;
    }

    /// <summary>
    /// Four boxes in a fixed order: icon, rank, name, value. Headings and Cell pick them by index,
    /// so a change of order or number must be made in both.
    /// </summary>
    static UiBox[] CellColumns => UiBox.Whole.Inset(new UiPadding(12, 18, 6, 6)).Columns(Gap, 0.8f, 0.9f, 3, 1.6f);

    /// <summary>
    /// Gives Build the cell's root object, to add a button to it or pass it on, together with the
    /// widgets to fill.
    /// </summary>
    sealed record MadeCell(SceneObject Owner, Image Background, RankingCellParts Parts);

    /// <summary>A cell: the background, then the icon holder (icon inside), the rank, the name and the value, in that order.</summary>
    static MadeCell Cell(SceneObject parent, string name, UiBox place)
    {
        // The background is the cell's root: the other pieces are its children, so moving or
        // hiding it takes them along.
        var background = UiFactory.Image(parent, name, UiTheme.PanelSprite(PanelStyle.Dark));
        background.Type = Platform.UI.Widgets.ImageType.Sliced;
        background.Color = RankingWindow.normal_color;
        background.PixelsPerUnitMultiplier = RankingWindow.NormalMultiplier;
        place.Apply(background.RectTransform);
        var columns = CellColumns;
        var holder = UiFactory.Element("Icon", background.Owner);
        columns[0].Apply(holder);
        var icon = UiFactory.Image(holder.Owner, "Image", null);
        icon.RectTransform.Stretch();
        icon.PreserveAspect = true;
        // The icon and the labels ignore the pointer, so that they do not catch a tap meant for
        // the cell beneath them.
        icon.RaycastTarget = false;
        // The icon has no sprite yet, so its holder stays hidden until there is one to show.
        holder.Owner.SetActive(false);
        // The size works out at 65 * 0.5 = 32.5.
        var rank = UiFactory.Label(background.Owner, "Rank", "", 65 * TextScale, RankingWindow.rank0_color);
        rank.Bold = true;
        rank.RichText = false;
        rank.RaycastTarget = false;
        columns[1].Apply(rank.RectTransform);
        var who = UiFactory.Label(background.Owner, "Name", "", UiTheme.BodySize, UiTheme.TextLight, Alignment.Left);
        who.RichText = false;
        who.RaycastTarget = false;
        columns[2].Apply(who.RectTransform);
        var value = UiFactory.Label(background.Owner, "Value", "", UiTheme.BodySize, UiTheme.Gold, Alignment.Right);
        value.Bold = true;
        value.RichText = false;
        value.RaycastTarget = false;
        columns[3].Apply(value.RectTransform);
        var parts = new RankingCellParts(background, holder.Owner, icon, rank, who, value);
        // The returned record reaches only Build; keeping the parts on the object serves code that
        // has just the cell in hand.
        background.Owner.HoldParts(parts);
        return new MadeCell(background.Owner, background, parts);
    }

    /// <summary>
    /// Needs at least two boxes, or the index throws; further boxes would be dropped silently, so
    /// the split above must name exactly two sizes.
    /// </summary>
    static (UiBox, UiBox) Two(UiBox[] b) => (b[0], b[1]);

    static (UiBox, UiBox, UiBox) Three(UiBox[] b) => (b[0], b[1], b[2]);
}
