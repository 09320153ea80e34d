/*
 * Assembles the adventure battle in code: Register ties Build to the battle's scene name, and
 * Build creates the camera, the hero, the controller and the canvases in turn. The fight itself is
 * run elsewhere; these methods create objects, connect button clicks and store references in the
 * shared CombatManager, which the HUD, energy-saver and result builders fill in. Order matters in
 * Build: the camera and hero must exist before the controller that receives them, and the
 * controller before the screens that assign to it. Layout splits a UiBox into rows and columns and
 * applies the pieces to RectTransforms. Panels meant for later are built whole and then switched
 * off.
 */
using System.Numerics;
using Game.art.battle;
using Game.combat.buffs;
using Game.combat.content;
using Game.combat.map;
using Game.combat.results;
using Game.combat.skills;
using Game.combat.units;
using Game.items;
using Game.player;
using Game.shell.audio;
using Game.shell.behaviours;
using Game.shell.language;
using Game.shell.startup;
using Game.shell.ui;
using Game.shops.ads;
using Platform.Data;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Layout;
using Platform.UI.Widgets;
using Platform.World2D;

namespace Game.combat.battle;

/// <summary>
/// Builds "5_Combat", the adventure battle: the battle camera with the spawn point at its right edge, the
/// hero of the player's class in the player's own equipment, the controller, and the HUD (the hero's HP and
/// the chapter line, the switches of auto combat, the energy saver and the speed, the pause, the way back, the
/// skill buttons with the auto-skill switch), the chapter banner and the boss warning, the energy-saver screen, the drop icons and the result
/// panel with its video bonus. The biome's map comes from the controller at its start.
/// </summary>
public static class CombatScene
{
    public const string HudName = "Combat HUD";
    public const string SaverName = "Energy Saver";
    public const string ResultName = "Combat Result";
    /// <summary>
    /// Canvas orders, lowest first within the battle's own HUD: the HUD at 10, then the monster
    /// sheet at HudOrder + 5 = 15. The saver's order is 20 higher than the result panel's, so a
    /// battle that ends in saver mode keeps its result beneath the saver screen until the tap.
    /// </summary>
    public const int HudOrder = 10;
    public const int ResultOrder = ShellScreens.WindowOrder;
    public const int SaverOrder = ShellScreens.WindowOrder + 20;

    /// <summary>The hero's figure on the ground, the camera a little ahead of it.</summary>
    static readonly Vector3 heroAt = new(0, BattleMap.GroundY, 0);

    /// <summary>
    /// The camera starts at x 3 and the hero at x 0, so the hero stands 3 units left of the view's
    /// centre. SpawnAhead is measured from the camera, which puts the spawn point at world x 3 +
    /// 9.5 = 12.5 at the start.
    /// </summary>
    const float CameraStartX = 3f;
    const float SpawnAhead = 9.5f;
    /// <summary>
    /// The usual spacing between UI pieces, passed as the first argument of Rows and Columns; some
    /// places double it, giving 24.
    /// </summary>
    const float Gap = 12;

    /// <summary>
    /// Hands Build over as a delegate, so nothing is created until the scene of that name is built.
    /// </summary>
    public static void Register() => GameScenes.SetBuilder(CombatManager.SceneName, Build);

    /// <summary>
    /// Everything is created synchronously in one pass. The hero may be null, and that null is
    /// passed on to the controller rather than stopping the build.
    /// </summary>
    public static void Build(Scene scene)
    {
        ShellScreens.EnsureShell();
        // Registered as a factory, so the row template is made when the library calls the lambda
        // and not at this line.
        ResourceLibrary.Register(Buff_HUD.TemplatePath, () => CombatArt.BuffRowTemplate());
        var (camera, spawn) = Camera();
        CombatArt.DamageCounters();
        // The value is discarded; the property is read for what its getter does, so this line is
        // not dead code.
        _ = BattleHud.Canvas;
        var pause = new SceneObject("PauseCombat").AddBehaviour<PauseCombat>();
        // Back in the lobby, the character stands at the adventure's spawn point.
        new SceneObject("Spawn Save").AddBehaviour<Game.lobby.CharacterSpawnSavePositionInScene>();
        var hero = Hero();
        var manager = new SceneObject("Combat").AddBehaviour<CombatManager>(m =>
        {
            // A developer scene that builds this battle under its own name fights it there.
            m.battleScene = scene.Name;
            // The spawn point is a child of the camera, so moving this transform carries the spawn
            // point along with it.
            m.map_camera = camera.Transform;
            m.spawnpoint = spawn.Transform;
            m.playerCombat = hero;
            m.ItemDrop_template = DropIcon();
        });
        // These builders write to the manager's fields and use its methods as click handlers, so
        // they can only follow its creation. The pause object goes to the HUD alone.
        Hud(manager, pause);
        Saver(manager);
        Result(manager);
        Popup();
        AudioManager.PlayBGM(GameAudio.System.Clips.Get(GameSounds.BattleTheme));
    }

    /// <summary>The battle's camera and, ahead of it, the point where the waves appear.</summary>
    static (Camera Camera, SceneObject Spawn) Camera()
    {
        // The constant is written with its namespace because, inside this class, the simple name
        // Camera in an expression finds the method Camera and not the type. As a type argument, as
        // in AddBehaviour below, the short name still works.
        var o = new SceneObject("Main Camera") { Tag = Platform.World2D.Camera.MainCameraTag };
        o.Transform.Position = new Vector3(CameraStartX, CombatManager.CameraHeight, -10);
        var view = o.AddBehaviour<Camera>(c => (c.OrthographicSize, c.BackgroundColor) = (4.2f, UiTheme.Background));
        o.AddBehaviour<CameraShake>();
        var overlay = CombatArt.CastOverlay();
        overlay.SetParent(o, keepWorldPosition: false);
        // Depth adds up from the camera's z of -10: the overlay at local 5 lands on world z -5,
        // between the camera and the fighters at z 0.
        overlay.Transform.LocalPosition = new Vector3(0, 0, 5);
        var spawn = new SceneObject("Spawn Point");
        spawn.SetParent(o, keepWorldPosition: false);
        // Local values that undo the camera's own position: y becomes GroundY once CameraHeight is
        // added back, and z is -10 + 10 = 0, the hero's own depth. Change the camera's height or
        // depth and these must still cancel out.
        spawn.Transform.LocalPosition = new Vector3(SpawnAhead, BattleMap.GroundY - CombatManager.CameraHeight, 10);
        return (view, spawn);
    }

    /// <summary>The content's hero of the player's class, on the player's status, dressed in the player's equipment.</summary>
    static CharacterCombat? Hero()
    {
        // Without a PlayerStatus the switched value is null, which matches no class and falls to
        // the default, so the scene still gets a Sword Hero.
        var name = PlayerStatus.instance?.classPlayer switch
        {
            WeaponClass.Knight => "Knight Hero",
            WeaponClass.Archer => "Archer Hero",
            WeaponClass.Mage => "Mage Hero",
            _ => "Sword Hero",
        };
        var hero = UnitFactory.Spawn(CombatContent.Library, name, Team.Team1, heroAt, playerCostume: true);
        // A failed spawn ends here, before the tag and the statistics, which both need a live
        // hero.
        if (hero == null) return null;
        hero.Owner.Tag = "Player";
        // The statistics are given this hero's own event trigger, so they can only be attached
        // once the hero has been spawned.
        hero.Owner.AddBehaviour<Statistic_CharacterCombat>(s => s.evt_trigger = hero.eventTriggerManager);
        return hero;
    }

    /// <summary>The picture of a dropped item: a coin-bright disc behind the item's icon, pressed to fly to the hero.</summary>
    static SceneObject DropIcon()
    {
        var template = SceneObject.CreateTemplate("Item Drop");
        // The collider is a trigger, so a drop can be pressed without pushing against other
        // bodies.
        template.AddBehaviour<CircleCollider2D>(c => (c.Radius, c.IsTrigger) = (0.45f, true));
        var glow = new SceneObject("Glow");
        glow.SetParent(template, keepWorldPosition: false);
        glow.Transform.LocalScale = new Vector3(0.9f, 0.9f, 1);
        glow.AddBehaviour<SpriteRenderer>(r => (r.Sprite, r.SortingLayer, r.OrderInLayer) = (CombatArt.Find("Fx/spark"), "Effect", 5));
        var icon = new SceneObject("Icon");
        icon.SetParent(template, keepWorldPosition: false);
        icon.Transform.LocalScale = new Vector3(0.7f, 0.7f, 1);
        // Order 6 against the glow's 5 in the same layer keeps the icon in front. No sprite is
        // set, since it depends on the item dropped.
        icon.AddBehaviour<SpriteRenderer>(r => (r.SortingLayer, r.OrderInLayer) = ("Effect", 6));
        template.AddBehaviour<ItemDropInCombat>(d => d.sfxOnClick = GameAudio.System.Clips.Get(GameSounds.Coin));
        return template;
    }

    // ---- the HUD ----

    static void Hud(CombatManager manager, PauseCombat pause)
    {
        var canvas = UiFactory.Canvas(HudName, HudOrder);
        canvas.ShowWholeReference = true;
        var root = canvas.Owner;
        var body = UiBox.Whole.Inset(UiTheme.SafeMargin);
        // The gap comes first and the weights after it. Weights 1, 6, 1 give the middle row six
        // eighths of the height left after two gaps; the top row is split 3, 2, 5, with the centre
        // piece left empty.
        var (top, middle, bottom) = Three(body.Rows(Gap, 1, 6, 1));
        var (heroPlace, _, switchPlace) = Three(top.Columns(Gap, 3, 2, 5));

        // The hero's HP and the chapter line, top left.
        var heroPanel = UiFactory.Panel(root, "Hero Panel", PanelStyle.Dark);
        heroPlace.Apply(heroPanel.RectTransform);
        // Panels that only show something do not take presses, so a press there can reach what
        // lies behind, such as a dropped item.
        heroPanel.RaycastTarget = false;
        var (chapterPlace, hpPlace) = Two(UiBox.Whole.Inset(new UiPadding(14, 14, 8, 10)).Rows(4, 1, 1));
        var chapter = UiFactory.Label(heroPanel.Owner, "Chapter", "", UiTheme.SmallSize, UiTheme.Gold, Alignment.Left);
        chapter.Bold = true;
        chapterPlace.Apply(chapter.RectTransform);
        manager.HUD_chapters = chapter;
        var hp = UiFactory.Slider(heroPanel.Owner, "HP", 0, 1, 1);
        // The slider serves as a bar only: the player cannot drag it, and its handle is hidden.
        hp.Interactable = false;
        hp.HandleRect?.Owner.SetActive(false);
        // Both lookups may come back null, in which case the bar simply keeps its default colour.
        if (hp.FillRect?.Owner.GetBehaviour<Image>() is { } fill) fill.Color = UiTheme.Green;
        hpPlace.Apply(hp.RectTransform);
        manager.Slider_Hp = hp;
        var hpText = UiFactory.Label(hp.Owner, "Text", "", UiTheme.SmallSize, UiTheme.TextLight);
        hpText.Bold = true;
        hpText.RaycastTarget = false;
        hpText.RectTransform.Stretch();
        manager.Text_Hp = hpText;

        // The switches, top right: auto skill, auto combat, energy saver, speed, pause.
        var switches = UiFactory.Element("Switches", root);
        switchPlace.Apply(switches);
        var auto = Switch(switches.Owner, "Auto Combat", "Auto");
        auto.OnClick.AddListener(manager.Auto);
        manager.autoCombatButton = auto.Owner;
        var saver = Switch(switches.Owner, "Energy Saver", "Saver");
        saver.OnClick.AddListener(manager.SaveModeEnable);
        manager.enegrySaverButton = saver.Owner;
        var speed = Speed(switches.Owner);
        var pauseButton = L.Translated(UiFactory.Button(switches.Owner, "Pause", L.T("Pause"), ButtonStyle.Gold), "Pause");
        // Four controls share this row. The auto-skill switch is not among them; it comes with the
        // skill buttons from Skills.
        UiBox.Whole.PlaceRow(Gap, auto.RectTransform, saver.RectTransform, speed, pauseButton.RectTransform);
        Skills(root, manager);

        // The way back, bottom left; hidden once the result panel shows.
        var back = L.Translated(UiFactory.Button(root, "Back To Lobby", L.T("Lobby"), ButtonStyle.Red), "Lobby");
        // Weights 1 and 5 make the button one sixth of the row after the gap, leaving the rest of
        // the bottom row for the skill buttons.
        bottom.Columns(Gap, 1, 5)[0].Apply(back.RectTransform);
        back.OnClick.AddListener(() => Leave(manager));
        manager.backToLobbyBTN = back;
        manager.backToLobbyObject = back.Owner;

        // The chapter's banner and the boss warning, over the fighters.
        var (bannerPlace, warningPlace) = Two(middle.Rows(Gap, 1, 1, 3).Take(2).Select(b => b.Centered(0.42f, 0.9f)).ToArray());
        manager.endOfChapters = Banner(root, "End Of Chapters", bannerPlace, PanelStyle.Dark, UiTheme.Gold);
        manager.warnning_Boss = Banner(root, "Warning Boss", warningPlace, PanelStyle.Dark, UiTheme.Red);
        // Banner has just attached these parts, so the lookup cannot be null here. The chapter
        // banner's text stays empty, because its words vary, while the boss warning is fixed.
        L.Translated(manager.warnning_Boss.GetParts<BannerParts>()!.Text, "Boss approaching!").Content = L.T("Boss approaching!");

        // Built last so that its shade becomes the last child of the HUD and covers the controls
        // made before it.
        PausePanel(root, manager, pause, pauseButton);
    }

    /// <summary>The hero's four skill buttons and the auto-skill switch beside them, bottom right; the slots
    /// themselves come from the player's equipped skills as the scene starts.</summary>
    static void Skills(SceneObject hud, CombatManager manager)
    {
        // The pattern matches both a missing store and one that has been destroyed, so a new store
        // is made in either case and a living one is reused.
        if (SkillStoreManager.instance is not { IsAlive: true }) new SceneObject("Skill Store").AddBehaviour<SkillStoreManager>();
        new SceneObject("Battle Skills").AddBehaviour<BattleSkills>();
        // In the bottom row with the way back, below the fight.
        var parts = SkillButtonsLayout.Build(hud, UiTheme.SafeMargin);
        // Passed as a function, so the player's combat is looked up on each call instead of being
        // fixed while the scene is built; it yields null when there is no PlayerStatus.
        SkillButtonsLayout.ForBattle(parts, () => PlayerStatus.instance?.combat);
        parts.AutoSkill.OnClick.AddListener(manager.OnAutoSkillTick);
        manager.autoSkillButton = parts.AutoSkill.Owner;
        manager.autoSkillAlert = parts.AutoSkillAlert;
    }

    /// <summary>A switch: a button whose first child holds the "on" mark as its first child; the button holds
    /// the mark as <see cref="SwitchParts"/>.</summary>
    static Button Switch(SceneObject parent, string name, string label)
    {
        var button = UiFactory.Button(parent, name, "", ButtonStyle.Grey);
        var holder = UiFactory.Element("Mark", button.Owner);
        holder.Stretch();
        // The button already has its label, so the mark is moved in front of it in child order.
        // That draws the green face behind the words and keeps the mark reachable as first child
        // of first child.
        holder.Owner.SetAsFirstSibling();
        var mark = UiFactory.Image(holder.Owner, "On", UiTheme.ButtonSprite(ButtonStyle.Green));
        mark.Type = Platform.UI.Widgets.ImageType.Sliced;
        mark.PreserveAspect = false;
        mark.RaycastTarget = false;
        mark.RectTransform.Stretch();
        // The switch starts in its "off" look; the grey button shows until the mark is activated.
        mark.Owner.SetActive(false);
        button.Owner.HoldParts(new SwitchParts(mark.Owner));
        L.Translated(button.Label!, label).Content = L.T(label);
        return button;
    }

    /// <summary>The speed switch: x1 or x1.5, with the notice below level 5.</summary>
    static RectTransform Speed(SceneObject parent)
    {
        var toggle = UiFactory.Toggle(parent, "Speed", "x1.5");
        var rt = (RectTransform)toggle.Transform;
        // The cast gives null when the toggle's graphic is not an Image, and that null is what
        // TimeScale receives.
        var icon = toggle.TargetGraphic as Image;
        // The notice belongs to the whole switches area, not to the toggle, and takes its lower
        // half: two equal rows without a gap, index 1. It must exist before TimeScale is given it.
        var warning = Notice(parent, "Speed Warning", "x1.5 opens at level 5", UiBox.Whole.Rows(0, 1, 1)[1]);
        var scale = toggle.Owner.AddBehaviour<TimeScale>(t => (t.icon, t.warning) = (icon, warning));
        // The new value is dropped here, because OnChangeValue takes no argument.
        toggle.OnValueChanged.AddListener(_ => scale.OnChangeValue());
        return rt;
    }

    /// <summary>A short notice that hides itself after a moment.</summary>
    static SceneObject Notice(SceneObject parent, string name, string key, UiBox place)
    {
        var panel = UiFactory.Panel(parent, name, PanelStyle.Dark);
        place.Apply(panel.RectTransform);
        panel.RaycastTarget = false;
        var text = L.Translated(UiFactory.Label(panel.Owner, "Text", L.T(key), UiTheme.SmallSize, UiTheme.Gold), key);
        text.RectTransform.Stretch(UiPadding.All(6));
        // The timer sits on the very object it hides, with a timeout of 2, and the panel starts
        // inactive.
        panel.Owner.AddBehaviour<HideObjectOnTime>(h => h.timeout = 2f);
        panel.Owner.SetActive(false);
        return panel.Owner;
    }

    /// <summary>A banner whose first child is its text (held as <see cref="BannerParts"/>); its clip plays once
    /// and the battle then hides it.</summary>
    static SceneObject Banner(SceneObject parent, string name, UiBox place, PanelStyle style, Color color)
    {
        var panel = UiFactory.Panel(parent, name, style);
        place.Apply(panel.RectTransform);
        panel.RaycastTarget = false;
        var text = UiFactory.Label(panel.Owner, "Text", "", UiTheme.TitleSize, color);
        text.Bold = true;
        text.RectTransform.Stretch(UiPadding.All(8));
        // The text is found by position as well as through BannerParts, so it must stay the first
        // child if more is added to the panel.
        text.Owner.SetAsFirstSibling();
        panel.Owner.HoldParts(new BannerParts(text));
        panel.Owner.AddBehaviour<PopIn>();
        // The single clip has a name and a length of 2 but no curves, so it sets how long the
        // banner lasts and moves nothing itself.
        panel.Owner.AddBehaviour<Animator>(a => a.Controller = new AnimationController
        {
            Name = name,
            Clips = [new AnimationClip { Name = "show", Length = 2f }],
            States = [new AnimationState { Name = "show", Clip = "show" }],
        });
        panel.Owner.SetActive(false);
        return panel.Owner;
    }

    /// <summary>The pause: the battle freezes under a panel of the hero's stats, with the way on and the way back to the lobby.</summary>
    static void PausePanel(SceneObject root, CombatManager manager, PauseCombat pause, Button pauseButton)
    {
        // A stretched image without a sprite, tinted with the dim colour. The window is its child,
        // so switching the shade on or off shows or hides the entire pause panel.
        var shade = UiFactory.Image(root, "Pause Panel", null, ShellScreens.Dim);
        shade.RectTransform.Stretch();
        var parts = UiFactory.Window(shade.Owner, "Window", L.T("Pause"), UiBox.Whole.Centered(0.5f, 0.72f));
        L.Translated(parts.Title, "Pause");
        var (statsPlace, buttonPlace) = Two(UiBox.Whole.Rows(Gap, 5, 1));
        var stats = UiFactory.Element("Stats", parts.Content.Owner);
        statsPlace.Apply(stats);
        var panel = stats.Owner.AddBehaviour<HUD_Payer_Status_Panel>();
        // The status panel has a separate field for each value, so each row pairs a label key with
        // a small setter. The loop below can then build identical rows and hand each value text to
        // its own field. The order here is the order of the cells.
        var rows = new (string Key, Action<Text> Bind)[]
        {
            ("Max HP", t => panel.maxHP_txt = t), ("Attack", t => panel.attack_txt = t), ("Defence", t => panel.def_txt = t),
            ("Attack speed", t => panel.atk_speed_txt = t), ("Spell power", t => panel.ability_power_txt = t), ("HP regen", t => panel.hp_regen_txt = t),
            ("Dodge", t => panel.dodge_txt = t), ("Critical", t => panel.cri_txt = t), ("Critical damage", t => panel.cri_dmg_txt = t),
            ("Cooldown", t => panel.cooldown_txt = t), ("Resistance", t => panel.debuff_resist_txt = t), ("Range", t => panel.attack_range_txt = t),
            ("EXP bonus", t => panel.bonus_exp_txt = t), ("Coin bonus", t => panel.bonus_coin_txt = t),
        };
        // Two by seven gives 14 cells for the 14 rows above. A fifteenth row would index past the
        // end of the cells unless the grid grows too.
        var cells = UiBox.Whole.Grid(2, 7, new Vector2(2 * Gap, 4));
        for (var i = 0; i < rows.Length; i++)
        {
            var (key, bind) = rows[i];
            var (namePlace, valuePlace) = Two(cells[i].Columns(Gap, 3, 2));
            var name = L.Translated(UiFactory.Label(stats.Owner, key, L.T(key), UiTheme.SmallSize, UiTheme.TextDark, Alignment.Left), key);
            namePlace.Apply(name.RectTransform);
            var value = UiFactory.Label(stats.Owner, key + " Value", "", UiTheme.SmallSize, UiTheme.TextDark, Alignment.Right);
            value.Bold = true;
            valuePlace.Apply(value.RectTransform);
            // Stores the empty value label in the panel field chosen by this row's setter; "Max
            // HP", for example, fills maxHP_txt.
            bind(value);
        }
        var (resumePlace, lobbyPlace) = Two(buttonPlace.Columns(2 * Gap, 1, 1));
        var resume = L.Translated(UiFactory.Button(parts.Content.Owner, "Resume", L.T("Resume"), ButtonStyle.Green), "Resume");
        resumePlace.Apply(resume.RectTransform);
        // The shade covers the HUD's own way back, so a paused player leaves from here.
        var lobby = L.Translated(UiFactory.Button(parts.Content.Owner, "Back To Lobby", L.T("Lobby"), ButtonStyle.Red), "Lobby");
        lobbyPlace.Apply(lobby.RectTransform);
        parts.Close.OnClick.AddListener(() => Resume(pause, shade.Owner));
        resume.OnClick.AddListener(() => Resume(pause, shade.Owner));
        lobby.OnClick.AddListener(() =>
        {
            // The pause is lifted before leaving, so the frozen state is not carried on into the
            // lobby.
            Resume(pause, shade.Owner);
            Leave(manager);
        });
        pauseButton.OnClick.AddListener(() =>
        {
            pause.Pause();
            // A call to Pause may leave the flag unset; the panel then stays hidden, so the player
            // never sees a pause screen over a running battle.
            if (pause.pause) shade.Owner.SetActive(true);
        });
        shade.Owner.SetActive(false);
    }

    /// <summary>
    /// Shared by the window's close button, Resume and the lobby button, so that the pause and its
    /// panel end together.
    /// </summary>
    static void Resume(PauseCombat pause, SceneObject panel)
    {
        pause.Resume();
        panel.SetActive(false);
    }

    /// <summary>Back to the lobby: the battle's state is left behind first.</summary>
    static void Leave(CombatManager manager)
    {
        // The HUD button, the pause panel and both exits of the result panel all leave through
        // here, so this order of steps holds for each of them.
        manager.BackToLobby();
        AdventureTransition.LoadScene(CombatManager.LobbyScene, BiomeType.Adventure);
    }

    // ---- the energy saver ----

    /// <summary>The plain screen of the energy saver: battery, energy, clock, the chapter and the hero's level,
    /// or a notice when the battle is over. A tap anywhere goes back to the battle.</summary>
    static void Saver(CombatManager manager)
    {
        var canvas = UiFactory.Canvas(SaverName, SaverOrder);
        canvas.ShowWholeReference = true;
        var root = UiFactory.Image(canvas.Owner, "Screen", null, Color.Hex("#0B0A18"));
        root.RectTransform.Stretch();
        // The full-screen image is itself the button, which is what makes the whole screen respond
        // to a tap.
        var back = root.Owner.AddBehaviour<Button>(b => b.TargetGraphic = root);
        back.OnClick.AddListener(manager.TurnOffSaverMode);
        var (topPlace, middlePlace, bottomPlace) = Three(UiBox.Whole.Inset(UiTheme.SafeMargin).Rows(Gap, 1, 4, 1));
        var (timePlace, energyPlace, batteryPlace) = Three(topPlace.Columns(Gap, 2, 1, 1));
        // None of these labels is stored in a field; the manager receives just the canvas at the
        // end. They can be reached only through the canvas, so changing an object name or its
        // nesting can break whoever looks them up.
        var time = UiFactory.Label(root.Owner, "Time", "", UiTheme.TitleSize, UiTheme.TextLight, Alignment.Left);
        timePlace.Apply(time.RectTransform);
        Meter(root.Owner, "Energy", energyPlace, ShellArt.Energy, withBar: false);
        Meter(root.Owner, "Battery", batteryPlace, null, withBar: true);
        var (chapterPlace, statusPlace) = Two(middlePlace.Rows(Gap, 1, 2));
        var chapter = UiFactory.Label(root.Owner, "Chapter", "", 44, UiTheme.Gold);
        chapter.Bold = true;
        chapterPlace.Apply(chapter.RectTransform);
        var status = UiFactory.Label(root.Owner, "Status", "", UiTheme.TitleSize, UiTheme.TextLight);
        statusPlace.Apply(status.RectTransform);
        // Each pair is an object name and a text key. Both notices fill the whole middle area, the
        // same space as the chapter and status, so they start hidden and are meant to replace
        // those two, not to join them.
        foreach (var (name, key) in new[] { ("OutOfEnegry", "The battle is over. Tap to see the result."), ("YouDead", "Your hero has fallen. Tap to see the result.") })
        {
            var notice = L.Translated(UiFactory.Label(root.Owner, name, L.T(key), UiTheme.TitleSize, UiTheme.Gold), key);
            notice.Wrap = true;
            middlePlace.Apply(notice.RectTransform);
            notice.Owner.SetActive(false);
        }
        var hint = L.Translated(UiFactory.Label(root.Owner, "Hint", L.T("Energy saver: tap to return"), UiTheme.SmallSize, UiTheme.Grey), "Energy saver: tap to return");
        bottomPlace.Apply(hint.RectTransform);
        manager.saveModeCamera = canvas;
        canvas.Owner.SetActive(false);
    }

    /// <summary>
    /// Builds an element holding a picture on the left and a text on the right, in widths 1 to 2.
    /// With withBar set, a track and a bar take the picture's place and the icon argument is
    /// ignored, which is why the battery passes null.
    /// </summary>
    static void Meter(SceneObject parent, string name, UiBox place, Sprite? icon, bool withBar)
    {
        var holder = UiFactory.Element(name, parent);
        place.Apply(holder);
        var (iconPlace, textPlace) = Two(UiBox.Whole.Columns(6, 1, 2));
        if (withBar)
        {
            var track = UiFactory.Image(holder.Owner, "Track", UiTheme.TrackSprite);
            track.Type = Platform.UI.Widgets.ImageType.Sliced;
            track.PreserveAspect = false;
            iconPlace.Inset(new UiPadding(0, 0, 12, 12)).Apply(track.RectTransform);
            var bar = UiFactory.Image(holder.Owner, "Bar", UiTheme.FillSprite, UiTheme.Green);
            bar.Type = Platform.UI.Widgets.ImageType.Filled;
            bar.FillMethod = FillMethod.Horizontal;
            bar.PreserveAspect = false;
            // Each inset is 3 more than the track's (0 + 3 and 12 + 3), so the track shows as an
            // even frame around the bar.
            iconPlace.Inset(new UiPadding(3, 3, 15, 15)).Apply(bar.RectTransform);
        }
        else iconPlace.Apply(UiFactory.Image(holder.Owner, "Icon", icon).RectTransform);
        textPlace.Apply(UiFactory.Label(holder.Owner, "Text", "", UiTheme.TitleSize, UiTheme.TextLight, Alignment.Left).RectTransform);
    }

    // ---- the result panel ----

    static void Result(CombatManager manager)
    {
        var canvas = UiFactory.Canvas(ResultName, ResultOrder);
        canvas.ShowWholeReference = true;
        var shade = UiFactory.Image(canvas.Owner, "Result", null, ShellScreens.Dim);
        shade.RectTransform.Stretch();
        var parts = UiFactory.Window(shade.Owner, "Window", L.T("Battle Result"), UiBox.Whole.Centered(0.6f, 0.78f));
        L.Translated(parts.Title, "Battle Result");
        // Closing the result also leads to the lobby, since the battle behind it is over.
        parts.Close.OnClick.AddListener(() => Leave(manager));
        var (earnedPlace, itemsPlace, buttonsPlace) = Three(UiBox.Whole.Rows(Gap, 2, 3, 1));
        var (coinPlace, expPlace) = Two(earnedPlace.Columns(2 * Gap, 1, 1));
        var coin = Earned(parts.Content.Owner, "Coin", coinPlace, ShellArt.Coin, "");
        // With no icon given, Earned shows the word "EXP" in the icon's place.
        var exp = Earned(parts.Content.Owner, "EXP", expPlace, null, "EXP");
        var items = UiFactory.Panel(parts.Content.Owner, "Items", PanelStyle.Dark);
        itemsPlace.Apply(items.RectTransform);
        var list = UiFactory.Element("List", items.Owner);
        list.Stretch(UiPadding.All(Gap));
        list.Owner.AddBehaviour<GridLayoutGroup>(g =>
        {
            g.CellSize = new Vector2(72, 72);
            g.Spacing = new Vector2(Gap, Gap);
            g.Constraint = GridConstraint.FixedColumnCount;
            // Eight columns of 72 with seven gaps of 12 make a full row 8 x 72 + 7 x 12 = 660
            // wide; the ninth item starts a new row.
            g.ConstraintCount = 8;
        });
        var none = L.Translated(UiFactory.Label(items.Owner, "No Items", L.T("No item dropped this time"), UiTheme.BodySize, UiTheme.Grey), "No item dropped this time");
        none.RectTransform.Stretch();
        none.Owner.SetActive(false);
        // The template is created with a RectTransform, which the cast on the next line and the UI
        // layout both depend on.
        var cell = SceneObject.CreateTemplate("Item", new RectTransform());
        ((RectTransform)cell.Transform).SizeDelta = new Vector2(72, 72);
        cell.AddBehaviour<Image>(i => (i.Sprite, i.PreserveAspect) = (UiTheme.RoundButtonSprite(ButtonStyle.Gold), true));
        var picture = UiFactory.Image(cell, "Icon");
        picture.RectTransform.Stretch(UiPadding.All(10));
        picture.RaycastTarget = false;
        // Keeps a direct reference to the picture with the cell, so that filling a cell needs no
        // search among its children.
        cell.HoldParts(new DropCellParts(picture));
        var (videoPlace, lobbyPlace) = Two(buttonsPlace.Columns(2 * Gap, 1, 1));
        var video = L.Translated(UiFactory.Button(parts.Content.Owner, "View ADS", L.T("Watch a video: x1.5"), ButtonStyle.Gold), "Watch a video: x1.5");
        videoPlace.Apply(video.RectTransform);
        var lobby = L.Translated(UiFactory.Button(parts.Content.Owner, "Back To Lobby", L.T("Lobby"), ButtonStyle.Green), "Lobby");
        lobbyPlace.Apply(lobby.RectTransform);
        lobby.OnClick.AddListener(() => Leave(manager));
        var ads = shade.Owner.AddBehaviour<ADS>();
        // Gathers everything the result needs in one behaviour on the shade. The ads behaviour is
        // created before it because this callback hands it over, and the video button is connected
        // after it because the click calls the panel.
        var panel = shade.Owner.AddBehaviour<EndCombat>(e =>
        {
            (e.Coin_Earned, e.Exp_Earned) = (coin, exp);
            (e.Show_Item_earned_panel, e.ShowDropItem_GUI) = (list.Owner, cell);
            (e.combatM, e.ads, e.BTN_ViewADS, e.noItems) = (manager, ads, video.Transform, none.Owner);
        });
        video.OnClick.AddListener(panel.ViewADS);
        manager.ResultOnEndCombat_GUI = shade.Owner;
        manager.ShowDropItem_GUI = cell;
        // The canvas stays active and just the shade inside it is switched off, so activating the
        // shade, which the manager holds, is enough to show the result.
        shade.Owner.SetActive(false);
    }

    /// <summary>
    /// Builds a plate with a picture, or a word when icon is null, and returns only the amount
    /// text, which starts at "+0" for the result panel to overwrite. The label is ignored when an
    /// icon is given.
    /// </summary>
    static Text Earned(SceneObject parent, string name, UiBox place, Sprite? icon, string label)
    {
        var plate = UiFactory.Panel(parent, name, PanelStyle.Dark);
        place.Apply(plate.RectTransform);
        var (iconPlace, textPlace) = Two(UiBox.Whole.Inset(Gap).Columns(Gap, 1, 3));
        if (icon != null) iconPlace.Apply(UiFactory.Image(plate.Owner, "Icon", icon).RectTransform);
        else
        {
            var tag = UiFactory.Label(plate.Owner, "Label", label, UiTheme.TitleSize, UiTheme.Green);
            tag.Bold = true;
            iconPlace.Apply(tag.RectTransform);
        }
        var text = UiFactory.Label(plate.Owner, "Text", "+0", 36, UiTheme.Gold, Alignment.Left);
        text.Bold = true;
        textPlace.Apply(text.RectTransform);
        return text;
    }

    // ---- the monster sheet ----

    static void Popup()
    {
        var canvas = UiFactory.Canvas("Canvas Monster Status", HudOrder + 5);
        canvas.ShowWholeReference = true;
        var panel = UiFactory.Panel(canvas.Owner, "Monster Status", PanelStyle.Dark);
        // The middle row of 1, 3, 1 and then the right column of 3, 1: the sheet takes a quarter
        // of the width at the right side, clear of the HUD's top and bottom rows.
        UiBox.Whole.Inset(UiTheme.SafeMargin).Rows(Gap, 1, 3, 1)[1].Columns(Gap, 3, 1)[1].Apply(panel.RectTransform);
        panel.RaycastTarget = false;
        var (dpsPlace, firstPlace, secondPlace) = Three(UiBox.Whole.Inset(Gap).Rows(4, 1, 3, 3));
        var dps = UiFactory.Label(panel.Owner, "DPS", "", UiTheme.BodySize, UiTheme.Gold);
        dps.Bold = true;
        dpsPlace.Apply(dps.RectTransform);
        var text1 = UiFactory.Label(panel.Owner, "Text 1", "", UiTheme.SmallSize, UiTheme.TextLight, Alignment.Left);
        firstPlace.Apply(text1.RectTransform);
        var text2 = UiFactory.Label(panel.Owner, "Text 2", "", UiTheme.SmallSize, UiTheme.TextLight, Alignment.Left);
        secondPlace.Apply(text2.RectTransform);
        // Unlike the other screens, this one gives the manager no reference and is left active;
        // the behaviour on the panel owns its three texts.
        panel.Owner.AddBehaviour<Canvas_Monster_Status>(c => (c.Dps_txt, c.text1, c.text2) = (dps, text1, text2));
    }

    /// <summary>
    /// Lets a split be unpacked into named places. Extra boxes are ignored, while an array with too
    /// few throws as soon as the scene is built; Three works the same way.
    /// </summary>
    static (UiBox, UiBox) Two(UiBox[] boxes) => (boxes[0], boxes[1]);

    static (UiBox, UiBox, UiBox) Three(UiBox[] boxes) => (boxes[0], boxes[1], boxes[2]);
}
