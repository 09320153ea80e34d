using System.Numerics;
using Game.combat.battle;
using Game.combat.skills;
using Game.combat.world;
using Game.lobby;
using Game.shell.data;
using Game.shell.ui;
using Platform.Engine;
using Platform.Input;
using Platform.Rendering;
using Platform.UI.Layout;
using Platform.World2D;
using Tests.Services;
using Tests.shell.signin;

namespace Tests.combat.battle;

/// <summary>
/// Where the controls of the way into a battle lie in the game's window: the lobby and the battle built
/// headless at the window's size, each window opened as the player opens it. The end-to-end tests click
/// these points.
/// </summary>
internal static class AdventureLayout
{
    /// <summary>The adventure gate with the camera on the character, as a lobby opens (the gate may stand off the
    /// screen: its height holds wherever the character walks).</summary>
    public const string Gate = "NPC_Adventure";

    public const string FirstChapter = "first chapter";
    public const string ResultLobby = CombatScene.ResultName + "/Result/Window/Content/Back To Lobby";
    public const string ResultVideo = CombatScene.ResultName + "/Result/Window/Content/View ADS";

    const string Hud = CombatScene.HudName + "/";
    const string Switches = Hud + "Switches/";
    const string PausePanel = Hud + "Pause Panel";
    public const string AutoCombat = Switches + "Auto Combat";
    public const string EnergySaver = Switches + "Energy Saver";
    public const string Speed = Switches + "Speed";
    public const string Pause = Switches + "Pause";
    public const string Resume = PausePanel + "/Window/Content/Resume";
    public const string PauseLobby = PausePanel + "/Window/Content/Back To Lobby";
    public const string HudLobby = Hud + "Back To Lobby";
    public const string AutoSkill = Hud + SkillButtonsLayout.AutoSkillName;

    public static string Skill(int slot) => Hud + SkillButtonsLayout.PanelName + "/" + CoolDownSkill.ButtonPath(slot);

    /// <summary>The battle's controls the player clicks on its HUD.</summary>
    public static IEnumerable<string> HudControls => [.. Enumerable.Range(0, 4).Select(Skill), AutoSkill, AutoCombat, EnergySaver, Speed, Pause, HudLobby];

    public static Dictionary<string, Vector2> Points(int width = 1280, int height = 720) => Headless(width, height, (w, points) =>
    {
        w.Runtime.LoadSceneNow(w.Runtime.Register(LobbyScene.SceneName, LobbyScene.Build));
        Frames(w, 180);
        var gate = SceneObject.FindByPath(Gate)!;
        points[Gate] = Centre(gate);

        var map = SceneObject.FindBehaviour<WorldMap>(includeInactive: true)!;
        map.OpenWindow(null);
        Frames(w, 30);
        var chapter = Game.progression.tutorial.TutorialStepView.FindTarget(WorldMapLayout.FirstChapterPath)!;
        points[FirstChapter] = Centre(chapter);
        map.CloseWindow();
        Frames(w, 3);

        w.Runtime.LoadSceneNow(w.Runtime.Register(CombatManager.SceneName, CombatScene.Build));
        Frames(w, 5);
        CombatManager.instance!.ResultOnEndCombat_GUI!.SetActive(true);
        Frames(w, 30);
        points[ResultLobby] = Centre(SceneObject.FindByPath(ResultLobby)!);
    });

    /// <summary>
    /// Where the controls of the battle itself lie: "5_Combat" built headless with the developer panel the
    /// developer adventure puts over its HUD, the HUD's controls as the battle starts (a control hidden for this
    /// player, a skill button of an empty slot, is measured where it shows for another), then the pause panel
    /// open and the result panel open.
    /// </summary>
    public static Dictionary<string, Vector2> BattleControls(int width = 1280, int height = 720) => Headless(width, height, (w, points) =>
    {
        w.Runtime.LoadSceneNow(w.Runtime.Register(CombatManager.SceneName, scene =>
        {
            CombatScene.Build(scene);
            Game.combat.dev.AdventureDevScene.AddDevelopmentPanel();
        }));
        Frames(w, 30);
        // Shown or hidden: the skill buttons show for the slots the player has filled.
        static SceneObject Find(string path)
        {
            var root = path[..path.IndexOf('/')];
            var o = SceneObject.FindByPath(root)?.Find(path[(root.Length + 1)..]);
            Assert.True(o != null, "No " + path);
            return o;
        }
        void Note(params IEnumerable<string> paths)
        {
            foreach (var path in paths) points[path] = Centre(Find(path));
        }
        Note(HudControls);
        void Shown(SceneObject panel, params string[] paths)
        {
            panel.SetActive(true);
            Frames(w, 30);
            Note(paths);
            panel.SetActive(false);
            Frames(w, 3);
        }
        Shown(Find(PausePanel), Resume, PauseLobby);
        Shown(CombatManager.instance!.ResultOnEndCombat_GUI!, ResultVideo, ResultLobby);
    });

    /// <summary>Screens built headless at a size for a signed-in player, measured into the points; the screen, the
    /// input and the window state are put back after.</summary>
    static Dictionary<string, Vector2> Headless(int width, int height, Action<SignInWorld, Dictionary<string, Vector2>> measure)
    {
        using var w = new SignInWorld(new ScriptedSignIn("kay"));
        try
        {
            Screen.SetSize(width, height);
            PlayerObjects.Ensure();
            WorldContent.Use(null);
            var points = new Dictionary<string, Vector2>();
            measure(w, points);
            return points;
        }
        finally
        {
            Tests.lobby.HeadlessLobby.PutBack();
        }
    }

    static void Frames(SignInWorld w, int n)
    {
        for (var i = 0; i < n; i++)
        {
            InputState.BeginFrame();
            w.Runtime.Step();
        }
    }

    /// <summary>The middle of an interface element on the screen, or of a world object's collider.</summary>
    static Vector2 Centre(SceneObject o)
    {
        if (o.Transform is RectTransform rt)
        {
            var r = rt.ScreenRect;
            return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        }
        var body = o.GetBehaviour<BoxCollider2D>()!;
        return Camera.Main!.WorldToScreen(o.Transform.Position + new Vector3(body.Offset, 0));
    }
}
