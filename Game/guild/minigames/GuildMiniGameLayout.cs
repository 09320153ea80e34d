/*
 * Assembles the object trees of the guild's mini-games in code and hands them back switched off,
 * ready for the board to enable. Build makes one canvas and calls a builder per game. Each builder
 * takes the common shell from Frame, stands its figures on the stage with StageFigure.Make, adds
 * the game's behaviour to the shell's root with its own references, and ends with Bind, which
 * supplies the parts and wires the shared buttons. Nothing is kept here: the returned games own
 * what was built and reuse it from run to run.
 */
using System.Numerics;
using Game.shell.language;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.guild.minigames;

/// <summary>
/// The five guild mini-games on their own canvas over the room, each a whole-screen game: "Ui" with the target
/// and life lines over the stage, the tap-to-start screen, the completion and failure panels and the curtain
/// over all. Each game's figures are drawn as simple shapes on the stage (the house and its bar, the carriage,
/// the cat and its fish with the jump button, the smith and the anvil with the forge's bar).
/// </summary>
public static class GuildMiniGameLayout
{
    public const string CanvasName = "Guild Mini Games";

    /// <summary>The games in the board's order: the farm, the hunt, the escort, the cat, the forge.</summary>
    public static List<GuildMiniGame> Build()
    {
        var canvas = UiFactory.Canvas(CanvasName, 20).Owner;
        var games = new List<GuildMiniGame>
        {
            Farm<Defend_Farm>(canvas, "Defend_Farm", "Defend the farm"),
            Farm<Eliminate_Monsters>(canvas, "Eliminate_Monsters", "Clear the monsters"),
            Escort(canvas),
            Cat(canvas),
            Forge(canvas),
        };
        // Enabling a game's object is what resets it and starts its opening, so each waits
        // inactive; the closing routine brings it back to this same state.
        foreach (var game in games) game.Owner.SetActive(false);
        return games;
    }

    static (SceneObject Root, GuildMiniGameParts Parts) Frame(SceneObject canvas, string name, string title)
    {
        var root = UiFactory.Element(name, canvas);
        root.Stretch();
        var windows = UiFactory.Image(root.Owner, "Windows", null, Color.Hex("#2B2F5C"));
        windows.RectTransform.Stretch();
        var stage = UiFactory.Element("Stage", windows.Owner);
        stage.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        // Centred anchors put local 0 in the middle, so the edges lie at x = -640 and 640. A
        // monster spawned at 720 therefore starts 80 units outside and walks in.
        stage.SizeDelta = new Vector2(1280, 720);
        var ground = UiFactory.Image(stage.Owner, "Ground", null, Color.Hex("#4C7A3A"));
        ground.RaycastTarget = false;
        // The ground fills the lowest 0.3 of the stage, 216 of 720 units, so its top edge is at y
        // = -144; the 1600 is added to the stage's width, carrying it past figures that start
        // outside.
        ground.RectTransform.SetAnchors(new Vector2(0, 0), new Vector2(1, 0.3f));
        ground.RectTransform.SizeDelta = new Vector2(1600, 0);
        var ui = UiFactory.Element("Ui", windows.Owner);
        UiBox.Whole.Inset(24).Rows(0, 1, 9)[0].Apply(ui);
        // The weights 1.2, 2 and 1 give the target line nearly half the width. Farm and Forge
        // repeat this split to put their bars in the same middle column, so change them together.
        var (titlePlace, pointPlace, lifePlace) = Three(UiBox.Whole.Columns(12, 1.2f, 2, 1));
        titlePlace.Apply(L.Translated(UiFactory.Label(ui.Owner, "Title", L.T(title), UiTheme.TitleSize, UiTheme.Gold, Alignment.Left), title).RectTransform);
        var point = UiFactory.Label(ui.Owner, "Point_Text", "", UiTheme.BodySize, UiTheme.TextLight);
        pointPlace.Apply(point.RectTransform);
        var life = UiFactory.Label(ui.Owner, "HP_Text", "", UiTheme.BodySize, UiTheme.TextLight, Alignment.Right);
        lifePlace.Apply(life.RectTransform);

        var (tap, start) = Screen(windows.Owner, "Tap To Start", "Tap to start", "Start");
        var (complete, completeButton) = Screen(windows.Owner, "Complete", "Quest complete!", "Claim");
        var (fail, failButton) = Screen(windows.Owner, "Game Over", "The quest failed", "Close");
        // The curtain hangs on the root beside Windows, not inside it, because the game shows it
        // while Windows is inactive. Being made last, it draws over the rest.
        var curtain = UiFactory.Image(root.Owner, "Curtain", null, new Color(0, 0, 0, 0.85f));
        curtain.RectTransform.Stretch();
        return (root.Owner, new GuildMiniGameParts(windows.Owner, stage.Owner, point, life, tap, start, complete, completeButton, fail, failButton, curtain.Owner));
    }

    /// <summary>
    /// Makes a shaded panel with one text and one button. The shade is the parent of the box, so
    /// switching the returned object on or off takes the button with it.
    /// </summary>
    static (SceneObject Panel, Button Button) Screen(SceneObject parent, string name, string text, string button)
    {
        var shade = UiFactory.Image(parent, name, null, new Color(0, 0, 0, 0.45f));
        shade.RectTransform.Stretch();
        var box = UiFactory.Panel(shade.Owner, "Box", PanelStyle.Parchment);
        UiBox.Whole.Centered(0.4f, 0.36f).Apply(box.RectTransform);
        var (textPlace, buttonPlace) = Two(UiBox.Whole.Inset(18).Rows(12, 1.4f, 1));
        textPlace.Apply(L.Translated(UiFactory.Label(box.Owner, "Text", L.T(text), UiTheme.TitleSize, UiTheme.TextDark), text).RectTransform);
        var b = L.Translated(UiFactory.Button(box.Owner, "Button", L.T(button), ButtonStyle.Green), button);
        buttonPlace.Centered(0.6f, 1).Apply(b.RectTransform);
        shade.Owner.SetActive(false);
        return (shade.Owner, b);
    }

    /// <summary>
    /// Runs once per game, before its first run, since OnEnabled skips the panels while parts is
    /// null. A second call would double the listeners, and one click on the claim button would then
    /// report the quest twice, as CompleteQuest checks only that the run succeeded.
    /// </summary>
    static void Bind(GuildMiniGame game, GuildMiniGameParts parts)
    {
        game.parts = parts;
        parts.Start.OnClick.AddListener(game.StartSpawnMon);
        parts.CompleteButton.OnClick.AddListener(game.CompleteQuest);
        // The failure button goes straight to closing, so the board hears nothing of a failed run.
        parts.FailButton.OnClick.AddListener(game.CloseWindows);
    }

    static T Farm<T>(SceneObject canvas, string name, string title) where T : MonsterWaveGame, new()
    {
        var (root, parts) = Frame(canvas, name, title);
        var (house, _) = StageFigure.Make(parts.Stage, "House", new Vector2(220, 220), ButtonStyle.Gold, new Vector2(typeof(T) == typeof(Defend_Farm) ? 420 : 35, -200));
        // SpawnMon puts monsters first among the stage's children, so the house lies over them;
        // with its raycast off, a tap there still reaches the monster.
        house.Owner.GetBehaviour<Image>()!.RaycastTarget = false;
        // "Ui" must match the name given in Frame. The range 0 to 1 lasts until ResetGame, which
        // sets the maximum to five times the drawn kill target: 50 for 10 monsters, 70 for 14.
        var bar = UiFactory.Slider(parts.Windows.Find("Ui")!, "House Bar", 0, 1, 1, wholeNumbers: true, withHandle: false);
        UiBox.Whole.Columns(12, 1.2f, 2, 1)[1].Rows(0, 1, 1)[1].Apply((RectTransform)bar.Transform);
        bar.Interactable = false;
        var game = root.AddBehaviour<T>(g => g.houseBar = bar);
        Bind(game, parts);
        return game;
    }

    static Bodyguard Escort(SceneObject canvas)
    {
        var (root, parts) = Frame(canvas, "Bodyguard", "Guard the carriage");
        var (carriage, _) = StageFigure.Make(parts.Stage, "Carriage", new Vector2(200, 140), ButtonStyle.Gold, new Vector2(-64, -220));
        carriage.Owner.GetBehaviour<Image>()!.RaycastTarget = false;
        // As a child anchored to the carriage's top edge, the bar moves with it and takes its
        // width of 200.
        var hp = UiFactory.Slider(carriage.Owner, "HP", 0, 100, 100, wholeNumbers: true, withHandle: false);
        ((RectTransform)hp.Transform).SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        ((RectTransform)hp.Transform).SizeDelta = new Vector2(0, 16);
        ((RectTransform)hp.Transform).AnchoredPosition = new Vector2(0, 18);
        hp.Interactable = false;
        var game = root.AddBehaviour<Bodyguard>(g => (g.carriage, g.slider_hp) = (carriage, hp));
        Bind(game, parts);
        return game;
    }

    static Catch_a_cat Cat(SceneObject canvas)
    {
        var (root, parts) = Frame(canvas, "Catch_a_cat", "Feed the cat");
        // Cat and fish both start outside the stage's edges, 80 units beyond the left and 210
        // beyond the right. Their heights come from the game's own constants, so layout and play
        // agree.
        var (catRect, _) = StageFigure.Make(parts.Stage, "Cat", new Vector2(120, 120), ButtonStyle.Gold, new Vector2(-720, Catch_a_cat.CatY));
        catRect.Owner.GetBehaviour<Image>()!.RaycastTarget = false;
        var cat = catRect.Owner.AddBehaviour<Cat_Con>();
        var (fishRect, _) = StageFigure.Make(parts.Stage, "Fish", new Vector2(70, 44), ButtonStyle.Green, new Vector2(850, Catch_a_cat.LowY));
        fishRect.Owner.GetBehaviour<Image>()!.RaycastTarget = false;
        var fish = fishRect.Owner.AddBehaviour<Fish_Con>();
        var jump = L.Translated(UiFactory.Button(parts.Windows, "Jump", L.T("Jump"), ButtonStyle.Green), "Jump");
        UiBox.Whole.Inset(40).Columns(0, 5, 1)[1].Rows(0, 4, 1)[1].Apply(jump.RectTransform);
        var game = root.AddBehaviour<Catch_a_cat>(g => (g.cat, g.fish, g.jumpButton) = (cat, fish, jump));
        // The fish and the game refer to each other, so this half of the link has to wait until
        // the game exists.
        fish.cat = game;
        jump.OnClick.AddListener(game.Jump);
        Bind(game, parts);
        return game;
    }

    static Forge_Iron Forge(SceneObject canvas)
    {
        var (root, parts) = Frame(canvas, "Forge_Iron", "Forge the iron");
        var (smith, _) = StageFigure.Make(parts.Stage, "Smith", new Vector2(140, 180), ButtonStyle.Gold, new Vector2(-180, -160));
        smith.Owner.GetBehaviour<Image>()!.RaycastTarget = false;
        var (anvilRect, _) = StageFigure.Make(parts.Stage, "Anvil", new Vector2(220, 120), ButtonStyle.Red, new Vector2(60, -210));
        // The anvil keeps its raycast, unlike the smith, because Iron_Forge receives the press
        // through OnPointerDown.
        var anvil = anvilRect.Owner.AddBehaviour<Iron_Forge>();
        var bar = UiFactory.Slider(parts.Windows.Find("Ui")!, "Forge Bar", 0, 1, 0, wholeNumbers: true, withHandle: false);
        UiBox.Whole.Columns(12, 1.2f, 2, 1)[1].Rows(0, 1, 1)[1].Apply((RectTransform)bar.Transform);
        bar.Interactable = false;
        var won = L.Translated(UiFactory.Label(parts.Stage, "Won", L.T("Well forged!"), 48, UiTheme.Gold), "Well forged!");
        won.RaycastTarget = false;
        won.Owner.SetActive(false);
        var game = root.AddBehaviour<Forge_Iron>(g => (g.anvil, g.character, g.sliderPoint, g.wonEF) = (anvil, smith.Owner, bar, won.Owner));
        // Without this link Press returns at once and no strike can begin.
        anvil.forge = game;
        Bind(game, parts);
        return game;
    }

    /// <summary>
    /// Lets callers unpack a split into named places; an array with fewer boxes than are read here
    /// throws, so the weights at the call must be at least as many.
    /// </summary>
    static (UiBox, UiBox) Two(UiBox[] b) => (b[0], b[1]);

    static (UiBox, UiBox, UiBox) Three(UiBox[] b) => (b[0], b[1], b[2]);
}
