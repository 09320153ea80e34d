using System.Numerics;
using Game.combat.battle;
using Game.combat.world;
using Game.lobby;
using Game.shell.data;
using Game.shell.ui;
using Platform.Engine;
using Platform.Input;
using Platform.Rendering;
using Platform.UI;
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

    /// <summary>The adventure gate while the tutorial turns the camera to it.</summary>
    public const string FocusedGate = "NPC_Adventure (focused)";

    public const string FirstChapter = "first chapter";
    public const string ResultLobby = CombatScene.ResultName + "/Result/Window/Content/Back To Lobby";

    public static Dictionary<string, Vector2> Points(int width = 1280, int height = 720)
    {
        using var w = new SignInWorld(new ScriptedSignIn("kay"));
        try
        {
            Screen.SetSize(width, height);
            PlayerObjects.Ensure();
            WorldContent.Use(null);
            w.Runtime.LoadSceneNow(w.Runtime.Register(LobbyScene.SceneName, LobbyScene.Build));
            void Frames(int n)
            {
                for (var i = 0; i < n; i++)
                {
                    InputState.BeginFrame();
                    w.Runtime.Step();
                }
            }
            Frames(180);
            var points = new Dictionary<string, Vector2>();
            var gate = SceneObject.FindByPath(Gate)!;
            points[Gate] = Centre(gate);
            var follow = Camera.Main!.GetBehaviour<FollowCamera>()!;
            var (target, offset) = (follow.Target, follow.Offset);
            follow.Target = gate;
            follow.Offset = offset with { Y = Game.progression.tutorial.FocusTutorial.FocusRise };
            follow.SnapToTarget();
            points[FocusedGate] = Centre(gate);
            (follow.Target, follow.Offset) = (target, offset);
            follow.SnapToTarget();

            var map = SceneObject.FindBehaviour<WorldMap>(includeInactive: true)!;
            map.OpenWindow(null);
            Frames(30);
            var chapter = Game.progression.tutorial.TutorialStepView.FindTarget(WorldMapLayout.FirstChapterPath)!;
            points[FirstChapter] = Centre(chapter);
            map.CloseWindow();
            Frames(3);

            w.Runtime.LoadSceneNow(w.Runtime.Register(CombatManager.SceneName, CombatScene.Build));
            Frames(5);
            CombatManager.instance!.ResultOnEndCombat_GUI!.SetActive(true);
            Frames(30);
            points[ResultLobby] = Centre(SceneObject.FindByPath(ResultLobby)!);
            return points;
        }
        finally
        {
            Tests.lobby.HeadlessLobby.PutBack();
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
