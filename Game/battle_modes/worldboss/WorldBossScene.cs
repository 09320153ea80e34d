/*
 * Registers a builder for the fight scene and, when it runs, wires the spawned units and the
 * screen's widgets into one WorldBossPVPManager. The manager is created first, because the later
 * steps fill its team lists and widget fields; from then on it runs the fight by itself. Input
 * comes from the loaded boss content and from WorldBossWindow.fightHp, which the window sets just
 * before it loads this scene. The end panel is built up front but hidden, so the manager only has
 * to switch it on and write into it.
 */
using Game.battle_modes.arena;
using Game.combat.content;
using Game.combat.skills;
using Game.combat.units;
using Game.shell.language;
using Game.shell.startup;
using Game.shell.ui;
using Platform.Core;
using Platform.Engine;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.battle_modes.worldboss;

/// <summary>
/// Builds "10_WorldBoss" on the arena's battlefield: the camera, backdrop and the player's fighter of every
/// arena fight, the content's world boss (inactive until the fight sets it up), the fight's screen (the
/// player's and the boss's plates and the clock in the upper band) and the end panel, whose damage text is
/// the text under child 0, child 0, child 1, child 0 of the panel's root, with the way back to the lobby.
/// </summary>
public static class WorldBossScene
{
    public const string OverlayName = "End World Boss";
    const float Gap = 12;

    public static void Register() => GameScenes.SetBuilder(WorldBossPVPManager.FightScene, Build);

    static void Build(Scene scene)
    {
        var content = WorldBossContent.Load();
        var camera = ArenaScene.Stage(ArenaScene.BiomeOf(content.bossTemplate));
        var manager = new SceneObject("WorldBossPVPManager").AddBehaviour<WorldBossPVPManager>(m =>
        {
            m.map_camera = camera.Transform;
            m.startHp = WorldBossWindow.fightHp;
        });
        // Without the HP, the manager's HoldHp returns before it touches the boss, so maximum HP,
        // bars and attack all stay as spawned.
        if (WorldBossWindow.fightHp == null) Log.Error("The world boss fight was opened without the boss's HP; it fights at the unit's own.");
        // The manager reads its fighter as team1_alife[0]; with no fighter the list stays empty
        // and the skill buttons below are not built.
        if (ArenaScene.Fighter() is { } fighter) manager.team1_alife.Add(fighter);
        if (UnitFactory.Spawn(CombatContent.Library, content.bossTemplate, Team.Team2, ArenaScene.EnemyPoint) is { } boss)
        {
            // The manager's Setup switches the boss on again, and finds it as team2_alife[0].
            boss.Owner.SetActive(false);
            manager.team2_alife.Add(boss);
        }

        var (canvas, left, middle, right) = ArenaHudLayout.Band();
        (manager.Slider_Hp, manager.Text_Hp) = ArenaHudLayout.PlayerBar(canvas, left);
        var (name, fill, number) = ArenaHudLayout.BossBar(canvas, middle);
        name.Content = L.T(content.bossName);
        (manager.boss_HP_Bar, manager.boss_Hp_Text) = (fill, number);
        manager.worldBossTimeOut_txt = ArenaHudLayout.Caption(canvas, "Clock", right);
        // Shows 30 from the start, since the manager first writes the clock only after its start
        // delay has run out.
        manager.worldBossTimeOut_txt.Content = ((int)WorldBossPVPManager.FightSeconds).ToString(System.Globalization.CultureInfo.InvariantCulture);
        manager.worldBossTimeOut_txt.Owner.Parent?.SetActive(true);
        // The player's own skill buttons, as in every arena fight.
        if (manager.team1_alife.Count > 0) SkillButtonsLayout.ForArena(SkillButtonsLayout.Build(canvas), manager.team1_alife[0]);
        manager.endPvPObject = EndPanel(manager);
    }

    /// <summary>
    /// Creation order fixes the path to the damage text: root, Panel (0), Content (0), Damage (1,
    /// after Title), Text (0). An element added before Damage would shift that path.
    /// </summary>
    static SceneObject EndPanel(WorldBossPVPManager manager)
    {
        var canvas = UiFactory.Canvas(OverlayName, ShellScreens.WindowOrder);
        canvas.ShowWholeReference = true;
        var dim = UiFactory.Image(canvas.Owner, "End PvP", null, ShellScreens.Dim);
        dim.RectTransform.Stretch();
        var root = dim.Owner;
        var panel = UiFactory.Panel(root, "Panel");
        UiBox.Whole.Centered(0.42f, 0.5f).Apply(panel.RectTransform);
        var body = UiFactory.Element("Content", panel.Owner);
        // The weights 1, 2, 1, 1 give the damage twice the height of each other row; their order
        // must match the four names on the left.
        var (titlePlace, damagePlace, statusPlace, backPlace) = Four(UiBox.Whole.Inset(new UiPadding(24, 24, 20, 20)).Rows(Gap, 1, 2, 1, 1));
        UiBox.Whole.Apply(body);
        var title = L.Translated(UiFactory.Label(body.Owner, "Title", L.T("Damage"), UiTheme.TitleSize, UiTheme.TextDark), "Damage");
        title.Bold = true;
        titlePlace.Apply(title.RectTransform);
        var damageRow = UiFactory.Element("Damage", body.Owner);
        damagePlace.Apply(damageRow);
        var damage = UiFactory.Label(damageRow.Owner, "Text", "0", UiTheme.TitleSize * 1.6f, UiTheme.Red);
        damage.Bold = true;
        damage.RichText = false;
        damage.RectTransform.Stretch();
        manager.damageText = damage;
        var status = UiFactory.Label(body.Owner, "Status", "", UiTheme.SmallSize, UiTheme.TextDark);
        statusPlace.Apply(status.RectTransform);
        // Hidden while empty; the manager's Status shows it whenever there is text.
        status.Owner.SetActive(false);
        manager.sendStatus = status;
        var back = L.Translated(UiFactory.Button(body.Owner, "Back", L.T("Back to Lobby"), ButtonStyle.Gold), "Back to Lobby");
        backPlace.Centered(0.6f, 1f).Apply(back.RectTransform);
        back.OnClick.AddListener(() => AdventureTransition.LoadScene(ArenaHudLayout.LobbyScene, BiomeType.Adventure));
        // ShowEndBattle activates this root through endPvPObject after the result delay.
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Needs at least four boxes; a shorter array throws on the missing index.
    /// </summary>
    static (UiBox, UiBox, UiBox, UiBox) Four(UiBox[] b) => (b[0], b[1], b[2], b[3]);
}
