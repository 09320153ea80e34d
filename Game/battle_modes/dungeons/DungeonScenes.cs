/*
 * Builds the three key-dungeon scenes in code, one builder per name in KeyDungeon_window.Scenes.
 * Each build lays out the world first, then the HUD, then the hidden reward window, and only then
 * adds the stage behaviour to the stone, because the stage is handed the bars, clock, window and
 * slots made before it. The gold and stone dungeons share Stone_Tab and differ by its isStone
 * flag, while the EXP dungeon runs EXP_Tab. The video button and the pause panel are wired last,
 * since they call into behaviours already on the stone.
 */
using System.Globalization;
using System.Numerics;
using Game.art.village;
using Game.battle_modes.arena;
using Game.combat.content;
using Game.combat.dev;
using Game.combat.units;
using Game.items;
using Game.player;
using Game.shell.language;
using Game.shell.startup;
using Game.shell.ui;
using Game.shops.ads;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Layout;
using Platform.UI.Widgets;
using Platform.World2D;

namespace Game.battle_modes.dungeons;

/// <summary>
/// Builds the three key-dungeon scenes: the player's figure beside the stone in a meadow, the clock and the
/// stone's bars across the top with the pause switch, the pause panel (go on, or leave for the lobby), and
/// the reward window: child 0 its title, 1 the way back to the lobby, 2 what was earned (the EXP stage's line
/// at child 3 of it; the gold stage's two slots and the stone stage's slots, each a picture and a count), 3
/// the video button. The stage gets the slots and the EXP line as they were made.
/// </summary>
public static class DungeonScenes
{
    public const string StoneName = "Stone";
    public const string RewardName = "Reward Window";
    public const string PauseName = "Pause Panel";
    /// <summary>
    /// The stone stage's slots fill a grid of 8 columns by 2 rows, so this count must stay equal to
    /// the cells laid out in RewardWindow.
    /// </summary>
    public const int StoneSlots = 16;
    /// <summary>
    /// The height the figure and the stone both stand on; the backdrop's own floor is set 0.2
    /// lower.
    /// </summary>
    const float FloorY = -1.85f;
    const float Gap = 12;

    /// <summary>
    /// The pairing follows the order of KeyDungeon_window.Scenes (0 gold, 1 EXP, 2 stone). The
    /// window spends a key on the scene at the chosen index, so a swap here would send the player
    /// into another dungeon than the one picked.
    /// </summary>
    public static void Register()
    {
        GameScenes.SetBuilder(KeyDungeon_window.Scenes[0], _ => Build(StageKind.Gold));
        GameScenes.SetBuilder(KeyDungeon_window.Scenes[1], _ => Build(StageKind.Exp));
        GameScenes.SetBuilder(KeyDungeon_window.Scenes[2], _ => Build(StageKind.Stone));
    }

    enum StageKind { Gold, Exp, Stone }

    /// <summary>
    /// Makes one scene from top to bottom; the kind decides only the stage behaviour, the first
    /// piece's picture and what the reward window holds.
    /// </summary>
    static void Build(StageKind kind)
    {
        ShellScreens.EnsureShell();
        // Back in the lobby the character stands before the dungeon gate.
        new SceneObject("Spawn Position").AddBehaviour<Game.lobby.CharacterSpawnSavePositionInScene>();
        var content = KeyDungeonContent.Load();
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0, 1.2f, -10);
        camera.AddBehaviour<Camera>(c => (c.OrthographicSize, c.BackgroundColor) = (4.2f, Color.Hex("#5DA9F0")));
        new SceneObject("Backdrop").AddBehaviour<BattleBackdrop>(b => (b.biome, b.floorY) = ("meadow", FloorY - 0.2f));

        // Without a player status the figure falls back to the sword hero. The spawn may give
        // null, so the uses of the figure below all allow for a stage without one.
        var figure = UnitFactory.Spawn(CombatContent.Library, ArenaScene.HeroFor(PlayerStatus.instance?.classPlayer ?? WeaponClass.Sword), Team.Team1,
            new Vector3(-2.6f, FloorY, 0), asCharacter: true, playerCostume: true);
        // The figure only shows the punches: it fights nothing here.
        if (figure != null) figure.Enabled = false;

        var stone = new SceneObject(StoneName);
        stone.Transform.Position = new Vector3(1.2f, FloorY, 0);
        stone.AddBehaviour<SpriteRenderer>(r => (r.Sprite, r.SortingLayer, r.OrderInLayer) = (VillageArt.Library.Find(VillageArt.Key(VillageArt.DungeonStone)), "Background", 20));
        // The offset is half the height (1.45 of 2.9), so the tap area stands on the stone's base:
        // from -1.85 up to 1.05, and from -0.4 to 2.8 across.
        stone.AddBehaviour<BoxCollider2D>(b => (b.Size, b.Offset) = (new Vector2(3.2f, 2.9f), new Vector2(0, 1.45f)));
        stone.AddBehaviour<Stone_TimeScale>();
        var ads = new SceneObject("ADS").AddBehaviour<ADS>();

        var canvas = UiFactory.Canvas("Dungeon HUD", 10);
        canvas.ShowWholeReference = true;
        // Only the top share of the screen, one part in seven, carries the HUD; the rest stays
        // free for the figure and the stone.
        var (top, _) = Two(UiBox.Whole.Inset(UiTheme.SafeMargin).Rows(Gap, 1, 6));
        var (clockPlace, barPlace, pausePlace) = Three(top.Columns(Gap, 1, 4, 1));
        var clock = UiFactory.Panel(canvas.Owner, "Clock", PanelStyle.Dark);
        clockPlace.Apply(clock.RectTransform);
        var time = UiFactory.Label(clock.Owner, "Text", "01:00", UiTheme.TitleSize, UiTheme.TextLight);
        time.Bold = true;
        // The middle half of the bar's place. Both bars are applied to this same row, so that they
        // cover each other exactly.
        var barRow = barPlace.Rows(0, 1, 2, 1)[1];
        var (subTrack, sub) = UiFactory.FilledBar(canvas.Owner, "Stone HP Trail", UiTheme.Gold);
        barRow.Apply(subTrack.RectTransform);
        // The stone's bar lies over its trailing bar, which shows where the last taps took it.
        var (track, bar) = UiFactory.FilledBar(canvas.Owner, "Stone HP", UiTheme.Red);
        barRow.Apply(track.RectTransform);
        // The upper bar's track is made fully transparent; an opaque one would hide the gold trail
        // wherever the red fill has shrunk.
        track.Color = new Color(0, 0, 0, 0);
        var pause = L.Translated(UiFactory.Button(canvas.Owner, "Pause", L.T("Pause"), ButtonStyle.Grey), "Pause");
        pausePlace.Apply(pause.RectTransform);

        // For the EXP stage the slot list comes back empty and the text is set; for the other two
        // the text is null and the slots are filled.
        var (reward, video, slots, exp) = RewardWindow(kind);

        // Held as the base TapStage so that the video button below can be wired the same way for
        // either stage.
        TapStage stage = kind == StageKind.Exp
            ? stone.AddBehaviour<EXP_Tab>(s =>
            {
                Bind(s, content, bar, sub, time, reward, video, ads, camera, figure);
                s.expText = exp;
            })
            : stone.AddBehaviour<Stone_Tab>(s =>
            {
                Bind(s, content, bar, sub, time, reward, video, ads, camera, figure);
                s.rewardSlots = slots;
                s.isStone = kind == StageKind.Stone;
                s.content = content;
                s.figure = figure?.Transform;
                // The stone stage passes null, which leaves this piece without a picture of its
                // own; the gold stage's piece shows the stone fragment.
                s.stoneSmall_1 = PieceTemplate(s.isStone ? null : VillageArt.StonePiece);
                s.stoneSmall_2 = PieceTemplate(VillageArt.DiamondPiece);
                (s.coin_sprite, s.diamond_sprite) = (ShellArt.Coin, ShellArt.Diamond);
            });
        // The stage needs the button and the button needs the stage, so the click is wired only
        // once both exist. The lookup relies on RewardWindow returning the button's own object.
        video.GetBehaviour<Button>()!.OnClick.AddListener(stage.ViewADS);
        PausePanel(stone.GetBehaviour<Stone_TimeScale>()!, pause);
    }

    /// <summary>
    /// Hands over what both stages share: the tap tuning from the content and the scene's parts. A
    /// missing figure leaves the animator null.
    /// </summary>
    static void Bind(TapStage s, KeyDungeonContent content, Image bar, Image sub, Text time, SceneObject reward, SceneObject video, ADS ads, SceneObject camera, CharacterCombat? figure)
    {
        (s.tap_damage, s.cri, s.tap_targethp, s.timeout) = (content.tap.tap_damage, content.tap.cri, content.tap.tap_targethp, content.tap.timeout);
        (s.hp_bar, s.hp_bar_sub, s.timeText, s.rewardWindow, s.viewADS_BTN, s.ads) = (bar, sub, time, reward, video, ads);
        s.camTransform = camera.Transform;
        s.character_animator = figure?.FigureAnimator;
    }

    /// <summary>A reward piece's template: a small picture (the drawn item's for the stone stage) with its mover, kept hidden.</summary>
    static SceneObject PieceTemplate(string? art)
    {
        var piece = new SceneObject("Piece " + (art ?? "item"));
        // Order 30 draws the pieces in front of the stone, which sits at 20 in the same layer.
        piece.AddBehaviour<SpriteRenderer>(r => (r.Sprite, r.SortingLayer, r.OrderInLayer) = (art != null ? VillageArt.Library.Find(VillageArt.Key(art)) : null, "Background", 30));
        piece.AddBehaviour<StoneSmallScript>();
        piece.SetActive(false);
        return piece;
    }

    /// <summary>
    /// Makes the window's children in a fixed order: title, Back, Earned, Video. Their child
    /// numbers come from that order, so a new child belongs after the last one.
    /// </summary>
    static (SceneObject Window, SceneObject Video, List<ArenaResult.RewardSlot> Slots, Text? Exp) RewardWindow(StageKind kind)
    {
        var canvas = UiFactory.Canvas(RewardName, ShellScreens.WindowOrder);
        canvas.ShowWholeReference = true;
        var dim = UiFactory.Image(canvas.Owner, RewardName, null, ShellScreens.Dim);
        dim.RectTransform.Stretch();
        var root = dim.Owner;
        var (titlePlace, slotsPlace, buttonsPlace) = Three(UiBox.Whole.Centered(0.6f, 0.7f).Rows(Gap, 1, 4, 1));
        var title = L.Translated(UiFactory.Label(root, "Title", L.T("Reward"), UiTheme.TitleSize, UiTheme.Gold), "Reward");
        title.Bold = true;
        titlePlace.Apply(title.RectTransform);
        var (backPlace, videoPlace) = Two(buttonsPlace.Columns(Gap, 1, 1));
        var back = L.Translated(UiFactory.Button(root, "Back", L.T("Back to Lobby"), ButtonStyle.Gold), "Back to Lobby");
        backPlace.Apply(back.RectTransform);
        back.OnClick.AddListener(() => AdventureTransition.LoadScene(ArenaHudLayout.LobbyScene, BiomeType.Adventure));
        var slots = UiFactory.Panel(root, "Earned", PanelStyle.Parchment);
        slotsPlace.Apply(slots.RectTransform);
        var earned = new List<ArenaResult.RewardSlot>();
        Text? exp = null;
        if (kind == StageKind.Exp)
        {
            // Three hidden, empty elements come first so that the EXP line made next is child 3 of
            // the panel.
            for (var i = 0; i < 3; i++) UiFactory.Element("Space " + i.ToString(CultureInfo.InvariantCulture), slots.Owner).Owner.SetActive(false);
            exp = UiFactory.Label(slots.Owner, "EXP", "EXP : 0", UiTheme.TitleSize * 1.4f, UiTheme.TextDark);
            exp.Bold = true;
            exp.RichText = false;
            exp.RectTransform.Stretch();
        }
        else
        {
            var count = kind == StageKind.Gold ? 2 : StoneSlots;
            // The grid must give at least as many cells as there are slots: 2 by 1 for gold's two,
            // 8 by 2 for the stone stage's 16. With fewer, cells[i] below would run past the end.
            var cells = UiBox.Whole.Inset(Gap).Grid(kind == StageKind.Gold ? 2 : 8, kind == StageKind.Gold ? 1 : 2, Gap);
            for (var i = 0; i < count; i++)
            {
                var slot = ArenaHudLayout.Slot(slots.Owner, i, cells[i]);
                slot.root.SetActive(false);
                earned.Add(slot);
            }
        }
        var video = L.Translated(UiFactory.Button(root, "Video", L.T("Watch a video: double"), ButtonStyle.Green), "Watch a video: double");
        videoPlace.Apply(video.RectTransform);
        // The EXP stage shows its video button with the window; the others have it from the start.
        video.Owner.SetActive(kind != StageKind.Exp);
        // The dimming image is the window's root, so hiding it hides everything in the window
        // while its canvas stays active.
        root.SetActive(false);
        return (root, video.Owner, earned, exp);
    }

    /// <summary>
    /// Ties the panel to the time switch: opening it pauses and Resume undoes that, so the panel's
    /// visibility and the switch change together in both handlers.
    /// </summary>
    static void PausePanel(Stone_TimeScale switcher, Button pause)
    {
        // One order below the reward window, so the reward window is drawn on top should both
        // show.
        var canvas = UiFactory.Canvas(PauseName, ShellScreens.WindowOrder - 1);
        canvas.ShowWholeReference = true;
        var dim = UiFactory.Image(canvas.Owner, PauseName, null, ShellScreens.Dim);
        dim.RectTransform.Stretch();
        var (resumePlace, leavePlace) = Two(UiBox.Whole.Centered(0.3f, 0.3f).Rows(Gap, 1, 1));
        var resume = L.Translated(UiFactory.Button(dim.Owner, "Resume", L.T("Resume"), ButtonStyle.Green), "Resume");
        resumePlace.Apply(resume.RectTransform);
        var leave = L.Translated(UiFactory.Button(dim.Owner, "Leave", L.T("Back to Lobby"), ButtonStyle.Gold), "Back to Lobby");
        leavePlace.Apply(leave.RectTransform);
        dim.Owner.SetActive(false);
        pause.OnClick.AddListener(() =>
        {
            switcher.Pause();
            dim.Owner.SetActive(true);
        });
        resume.OnClick.AddListener(() =>
        {
            switcher.Resume();
            dim.Owner.SetActive(false);
        });
        leave.OnClick.AddListener(() => AdventureTransition.LoadScene(ArenaHudLayout.LobbyScene, BiomeType.Adventure));
    }

    /// <summary>
    /// Unpacks a split into named places; the array must hold at least two boxes, and further ones
    /// would be ignored.
    /// </summary>
    static (UiBox, UiBox) Two(UiBox[] b) => (b[0], b[1]);

    static (UiBox, UiBox, UiBox) Three(UiBox[] b) => (b[0], b[1], b[2]);
}
