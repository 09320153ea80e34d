/*
 * Builds the widget trees of the guild room's furniture and quest boards in code and wires their
 * buttons to the behaviours that run them. Furniture and Quests follow the same order: an active
 * holder, a window inside it, the widgets, then the behaviour on the holder, then the click
 * listeners, which need that behaviour to exist, and last the window is hidden. Nothing is kept
 * between calls; the caller gets the behaviour back and opens the board through it. Child order
 * and object names matter here, since the behaviours find quest cards and sheets by child index.
 */
using System.Numerics;
using Game.guild.furniture;
using Game.guild.quests;
using Game.shell.language;
using Platform.Engine;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.guild.room;

/// <summary>
/// The guild room's two boards on its window canvas. The furniture board ("Furniture Board/Window", its "Board": the wood in
/// the bag under "Currency/Wood_Count", the nine rows under "Furniture_List", each with its picture, name,
/// progress and donate button) with its amount dialog ("Wood count confirm": the slider and the two amount
/// lines). The quest board ("Quest Board/Window"): the six quest cards ("Quest Board", card k of kind k) over
/// the six sheets, each with its start button.
/// </summary>
public static class GuildRoomPanelsLayout
{
    const float Gap = 10;

    /// <summary>The quest kinds' names, card k naming kind k.</summary>
    public static readonly IReadOnlyList<string> QuestNames =
        ["Defend the farm", "Clear the monsters", "Guard the carriage", "Feed the cat", "Forge the iron", "Hunt on both sides"];

    /// <summary>
    /// Builds the furniture board closed and returns its behaviour. Names in pieceNames go to the
    /// pieces by position, so their order must be that of the behaviour's own furniture list.
    /// </summary>
    public static Guild_Decoration Furniture(SceneObject canvas, IReadOnlyList<string> pieceNames)
    {
        // The board lives on a holder that stays active, so that it starts with the room (it reads the
        // furniture then, and the room starts with nothing open); its window is the panel it shows.
        var holder = UiFactory.Element("Furniture Board", canvas);
        holder.Stretch();
        var frame = UiFactory.Window(holder.Owner, "Window", L.T("Furniture Board"), UiBox.Whole.Centered(0.84f, 0.88f));
        L.Translated(frame.Title, "Furniture Board");
        var board = UiFactory.Element("Board", frame.Content.Owner);
        board.Stretch();
        // Rows and Columns split a box by weight, here one share for the header and eight for the
        // list. Places are relative to the parent they are applied to, which is why each nested
        // panel starts again from UiBox.Whole.
        var (headPlace, listPlace) = Two(UiBox.Whole.Rows(Gap, 1, 8));
        var currency = UiFactory.Panel(board.Owner, "Currency", PanelStyle.Dark);
        // The purse takes only the right-hand column, 1.2 of 4.2 shares of the header; the left
        // one stays empty.
        headPlace.Columns(Gap, 3, 1.2f)[1].Apply(currency.RectTransform);
        var (labelPlace, countPlace) = Two(UiBox.Whole.Inset(6).Columns(6, 1.4f, 1));
        labelPlace.Apply(L.Translated(UiFactory.Label(currency.Owner, "Label", L.T("Wood"), UiTheme.SmallSize, UiTheme.TextLight), "Wood").RectTransform);
        var count = UiFactory.Label(currency.Owner, "Wood_Count", "0", UiTheme.BodySize, UiTheme.Gold);
        count.Bold = true;
        countPlace.Apply(count.RectTransform);

        var list = UiFactory.ScrollList(board.Owner, "Furniture_List");
        listPlace.Apply((RectTransform)list.Transform);
        var rowsRoot = list.Content!.Owner;
        // Each row sets its own height of 84 below, so the layout group must not control the
        // heights of its children.
        rowsRoot.GetBehaviour<VerticalLayoutGroup>()!.ControlChildHeight = false;
        var rows = new List<FurnitureRowParts>();
        for (var i = 0; i < FurnitureLevels.Pieces; i++)
        {
            // A row is named by its index in invariant digits, "0" for the first, so the object
            // name does not change with the player's culture.
            var row = UiFactory.Panel(rowsRoot, i.ToString(System.Globalization.CultureInfo.InvariantCulture), PanelStyle.Dark);
            row.RectTransform.SizeDelta = new Vector2(0, 84);
            var places = UiBox.Whole.Inset(new UiPadding(8, 8, 6, 6)).Columns(Gap, 0.8f, 2.4f, 2.4f, 1.3f);
            var image = UiFactory.Image(row.Owner, "Image");
            image.PreserveAspect = true;
            places[0].Apply(image.RectTransform);
            var name = UiFactory.Label(row.Owner, "Name Text ", "", UiTheme.BodySize, UiTheme.Gold, Alignment.Left);
            // Rich text is off, so any markup in a name shows as plain characters.
            name.RichText = false;
            places[1].Apply(name.RectTransform);
            var rank = UiFactory.Label(row.Owner, "Rank count", "", UiTheme.SmallSize, UiTheme.TextLight);
            rank.RichText = false;
            places[2].Apply(rank.RectTransform);
            var donate = L.Translated(UiFactory.Button(row.Owner, "Button Donate", L.T("Donate"), ButtonStyle.Green), "Donate");
            places[3].Apply(donate.RectTransform);
            rows.Add(new FurnitureRowParts(image, name, rank, donate));
        }

        // The shade and the element inside its box share one name, so a path to a dialog widget
        // passes through "Wood count confirm" twice, with "Box" between.
        var (shade, box) = Overlay(frame.Content.Owner, "Wood count confirm");
        var inner = UiFactory.Element("Wood count confirm", box);
        inner.Stretch();
        var dialogRows = UiBox.Whole.Inset(Gap * 1.5f).Rows(Gap, 1, 1, 1, 1.2f);
        dialogRows[0].Apply(L.Translated(UiFactory.Label(inner.Owner, "Title", L.T("Donate wood"), UiTheme.TitleSize, UiTheme.TextLight), "Donate wood").RectTransform);
        var rate = UiFactory.Element("Exchange rate", inner.Owner);
        dialogRows[1].Apply(rate);
        var (woodPlace, coinPlace) = Two(UiBox.Whole.Columns(Gap, 1, 1));
        var woodSelect = Amount(rate.Owner, "Wood Select", "Wood", woodPlace);
        var guildCoin = Amount(rate.Owner, "Guild coin ", "Guild Coin", coinPlace);
        // The slider's three numbers all start at 1, in step with the "x 1" that both amount lines
        // begin with.
        var slider = UiFactory.Slider(inner.Owner, "Slider", 1, 1, 1, wholeNumbers: true);
        dialogRows[2].Centered(0.8f, 0.6f).Apply((RectTransform)slider.Transform);
        var (confirmPlace, cancelPlace) = Two(dialogRows[3].Columns(Gap, 1, 1));
        var confirm = L.Translated(UiFactory.Button(inner.Owner, "Confirm", L.T("Donate"), ButtonStyle.Green), "Donate");
        confirmPlace.Apply(confirm.RectTransform);
        var cancel = L.Translated(UiFactory.Button(inner.Owner, "Cancel", L.T("Cancel"), ButtonStyle.Red), "Cancel");
        cancelPlace.Apply(cancel.RectTransform);
        // The dialog is hidden apart from the window, so that opening the board does not bring it
        // up as well.
        shade.SetActive(false);

        var parts = new FurnitureBoardParts(count, rows, shade, slider, woodSelect, guildCoin, confirm, cancel, frame.Close);
        var deco = holder.Owner.AddBehaviour<Guild_Decoration>(d =>
        {
            d.windows = frame.Root;
            d.cc_wood_windows = shade;
            d.parts = parts;
            // The shorter of the two lists ends the loop: surplus names are ignored, and pieces
            // without a name here keep the one they have.
            for (var i = 0; i < pieceNames.Count && i < d.furnituresliest.Length; i++) d.furnituresliest[i].furnitureName = pieceNames[i];
        });
        for (var i = 0; i < rows.Count; i++)
        {
            // The listener needs its own copy. A lambda captures the loop variable itself, which
            // equals rows.Count once the loop ends, so every button would ask for a row past the
            // last.
            var index = i;
            rows[i].Donate.OnClick.AddListener(() => deco.UpgradeWall(index));
        }
        // The new value is dropped because SliderUpdate takes no argument; the behaviour holds the
        // slider through its parts.
        slider.OnValueChanged.AddListener(_ => deco.SliderUpdate());
        confirm.OnClick.AddListener(deco.SliderConfirm);
        // Cancel only hides the dialog: the board stays open, the behaviour is not told, and the
        // slider keeps its position.
        cancel.OnClick.AddListener(() => shade.SetActive(false));
        frame.Close.OnClick.AddListener(deco.CloseWindows);
        frame.Root.SetActive(false);
        return deco;
    }

    /// <summary>
    /// Builds one amount line, a translated caption over a value, and returns only the value text,
    /// the part that changes later. The key serves both as the caption's first text and as its
    /// translation key.
    /// </summary>
    static Text Amount(SceneObject parent, string name, string key, UiBox place)
    {
        var holder = UiFactory.Element(name, parent);
        place.Apply(holder);
        var (labelPlace, valuePlace) = Two(UiBox.Whole.Rows(2, 1, 1));
        labelPlace.Apply(L.Translated(UiFactory.Label(holder.Owner, "Label", L.T(key), UiTheme.SmallSize, UiTheme.TextLight), key).RectTransform);
        var value = UiFactory.Label(holder.Owner, "Text (Legacy)", "x 1", UiTheme.BodySize, UiTheme.Gold);
        value.RichText = false;
        valuePlace.Apply(value.RectTransform);
        return value;
    }

    /// <summary>
    /// Builds the quest board closed and returns its behaviour. The behaviour's minigameParent list
    /// is not filled here, and while it is empty OpenMinigameQuest returns without starting
    /// anything.
    /// </summary>
    public static Guild_Quest_Public Quests(SceneObject canvas)
    {
        // As the furniture board: the board's holder stays active while its window hides for a mini-game, so
        // that the board still hears the game's end and has its quest paid.
        var holder = UiFactory.Element("Quest Board", canvas);
        holder.Stretch();
        var frame = UiFactory.Window(holder.Owner, "Window", L.T("Guild Quests"), UiBox.Whole.Centered(0.8f, 0.84f));
        L.Translated(frame.Title, "Guild Quests");
        var content = UiFactory.Element("Quest Board", frame.Content.Owner);
        content.Stretch();
        // Three by two gives six cells, one for each entry of QuestNames; a seventh name would
        // find no cell.
        var cells = UiBox.Whole.Inset(Gap).Grid(3, 2, Gap);
        var cards = new List<Button>();
        for (var k = 0; k < QuestNames.Count; k++)
        {
            // UpdateWindows picks a card with GetChild(kind), so the cards must be this
            // container's only children, added in kind order.
            var card = L.Translated(UiFactory.Button(content.Owner, "Card " + k, L.T(QuestNames[k]), ButtonStyle.Gold), QuestNames[k]);
            cells[k].Apply(card.RectTransform);
            // Cards start hidden; UpdateWindows shows those whose kind is drawn and not yet
            // complete.
            card.Owner.SetActive(false);
            cards.Add(card);
        }
        var sheets = UiFactory.Element("Sheets", frame.Content.Owner);
        sheets.Stretch();
        var starts = new List<Button>();
        for (var k = 0; k < QuestNames.Count; k++)
        {
            // Sheets follow the same child order as the cards, because SelectQuest shows one by
            // its index.
            var sheet = UiFactory.Panel(sheets.Owner, "Sheet " + k, PanelStyle.Dark);
            sheet.RectTransform.Stretch();
            var (titlePlace, infoPlace, startPlace) = Three(UiBox.Whole.Inset(Gap * 2).Rows(Gap, 1, 2, 1));
            titlePlace.Apply(L.Translated(UiFactory.Label(sheet.Owner, "Title", L.T(QuestNames[k]), UiTheme.TitleSize, UiTheme.Gold), QuestNames[k]).RectTransform);
            infoPlace.Apply(L.Translated(UiFactory.Label(sheet.Owner, "Info", L.T("Guild coin, reputation and 15 diamonds when done"), UiTheme.BodySize, UiTheme.TextLight),
                "Guild coin, reputation and 15 diamonds when done").RectTransform);
            var start = L.Translated(UiFactory.Button(sheet.Owner, "Start", L.T("Start"), ButtonStyle.Green), "Start");
            startPlace.Centered(0.4f, 1).Apply(start.RectTransform);
            starts.Add(start);
        }
        // Hiding the parent hides all six sheets at once. SelectQuest turns the parent on,
        // switches each sheet off and then shows the chosen one.
        sheets.Owner.SetActive(false);
        var board = holder.Owner.AddBehaviour<Guild_Quest_Public>(q =>
        {
            q.windows = frame.Root;
            q.questBoardContent = content.Owner;
            q.questSheetParent = sheets.Owner;
        });
        for (var k = 0; k < cards.Count; k++)
        {
            // A copy for each pass, as with the furniture rows: sharing k would send 6 from every
            // button, an index SelectQuest and OpenMinigameQuest both reject.
            var kind = k;
            cards[k].OnClick.AddListener(() => board.SelectQuest(kind));
            starts[k].OnClick.AddListener(() => board.OpenMinigameQuest(kind));
        }
        // CloseWindows also hides the sheets, so the board next opens on its cards.
        frame.Close.OnClick.AddListener(board.CloseWindows);
        frame.Root.SetActive(false);
        return board;
    }

    /// <summary>
    /// Makes a half-transparent black shade over the whole parent with a centred panel in it.
    /// Callers switch the shade to show or hide both, and put their widgets in the box.
    /// </summary>
    static (SceneObject Shade, SceneObject Box) Overlay(SceneObject parent, string name)
    {
        var shade = UiFactory.Image(parent, name, null, new Platform.Rendering.Color(0, 0, 0, 0.5f));
        shade.RectTransform.Stretch();
        var box = UiFactory.Panel(shade.Owner, "Box", PanelStyle.Dark);
        UiBox.Whole.Centered(0.6f, 0.6f).Apply(box.RectTransform);
        return (shade.Owner, box.Owner);
    }

    /// <summary>
    /// Names the first two boxes of a split; an array with fewer throws, and further ones are
    /// ignored.
    /// </summary>
    static (UiBox, UiBox) Two(UiBox[] b) => (b[0], b[1]);

    static (UiBox, UiBox, UiBox) Three(UiBox[] b) => (b[0], b[1], b[2]);
}
