using Game.lobby;
using Game.shell.data;
using Game.shell.startup;
using Game.shell.ui;
using Platform.Core;
using Platform.Engine;
using Platform.UI.Events;

namespace Game.shell.dev;

/// <summary>
/// A developer scene, off the player's road: the real lobby for the developer player, with every click the
/// interface takes written to the log as the path of the object that took it ("Click: Lobby Windows/…"), so
/// that a test driving the window can tell which control a click reached, in the lobby and in every scene it
/// leads to. The same trace can be had in the game on the player's road (<see cref="TraceSetting"/>), for a
/// test that plays against a database server.
/// </summary>
public static class LobbyDevScene
{
    public const string SceneName = "Dev_Lobby";
    public const string ClickLine = "Click: ";

    /// <summary>The developers' and tests' setting that logs every click in every scene from start-up ("true";
    /// default "false").</summary>
    public const string TraceSetting = "dev.click_trace";

    /// <summary>Starts the trace of every click for the whole run when <see cref="TraceSetting"/> asks for it.</summary>
    public static void TraceClicksWhenAsked()
    {
        if (string.Equals(Settings.Get(TraceSetting, "false"), "true", StringComparison.OrdinalIgnoreCase)) ClickTrace.Follow();
    }

    public static void Build(Scene scene)
    {
        ShellScreens.EnsureShell();
        // The scene transition the lobby's ways out fade through, which the start road would have made.
        PatchScene.EnsureHolder();
        DeveloperPlayer.Prepare();
        PlayerObjects.Ensure();
        LobbyScene.Build(scene);
        // The battle modes lead out of the lobby and back: the trace goes along.
        ClickTrace.Follow();
    }

    /// <summary>Puts the lobby's character <paramref name="distance"/> world units before the object of that name, with
    /// the camera over it (a developer scene that starts by a stand).</summary>
    public static void StandBefore(string objectName, float distance)
    {
        if (SceneObject.FindByPath("Character") is not { } character || SceneObject.FindByPath(objectName) is not { } target) return;
        var at = target.Transform.Position - new System.Numerics.Vector3(distance, 0, 0);
        character.Transform.Position = at with { Y = character.Transform.Position.Y };
        if (SceneObject.FindByPath("Main Camera") is { } camera)
            camera.Transform.Position = new System.Numerics.Vector3(at.X, at.Y + CharacterSpawnPosition.CameraRise, camera.Transform.Position.Z);
    }

    /// <summary>Logs each click while it lives.</summary>
    public sealed class ClickTrace : Behaviour
    {
        /// <summary>Starts the trace, kept across scenes; a developer scene entered again keeps the one running, so
        /// no click is logged twice.</summary>
        public static void Follow()
        {
            if (SceneObject.FindBehaviour<ClickTrace>(includeInactive: true) != null) return;
            var trace = new SceneObject("Click Trace");
            trace.AddBehaviour<ClickTrace>();
            // What the pointer did and when the view rests, for the tests that wait on it.
            trace.AddBehaviour<InputTrace>();
            trace.KeepAcrossLoads();
        }

        protected override void OnEnabled() => EventSystem.Clicked += Write;

        protected override void OnDisabled() => EventSystem.Clicked -= Write;

        static void Write(SceneObject target) => Log.Info(ClickLine + PathOf(target));

        static string PathOf(SceneObject o) => o.Parent is { } p ? PathOf(p) + "/" + o.Name : o.Name;
    }
}
