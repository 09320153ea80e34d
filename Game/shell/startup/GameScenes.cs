using Game.shell.signin;
using Platform.Engine;

namespace Game.shell.startup;

/// <summary>
/// The build list: the start-up scene, the patch scene, then the named scenes of the game in their fixed
/// order. Each feature sets the builder of its own scene; a scene without one opens empty.
/// </summary>
public static class GameScenes
{
    public const string Start = "0_Start";
    public const string Patch = "1_Patch";

    public static readonly string[] Names =
    [
        Start, Patch, "2_Login", "3_Create Character", "LoadData", "4_Lobby", "5_Combat", "6_PVP", "7_BossDay",
        "8_Soul_Tower", "9_Online_Village", "10_WorldBoss", "11_Guild room", "Dungeon_Gold", "Dungeon_EXP", "Dungeon_Stone",
    ];

    static readonly Dictionary<string, Action<Scene>> builders = new()
    {
        [Start] = _ => new SceneObject("Login").AddBehaviour<Login>(),
        [Patch] = PatchScene.Build,
        ["2_Login"] = LoginScene.Build,
        ["3_Create Character"] = CreateCharacterScene.Build,
        ["LoadData"] = LoadDataScene.Build,
    };

    /// <summary>Sets the code that builds a scene of the list (called by the feature that owns it).</summary>
    public static void SetBuilder(string name, Action<Scene> build)
    {
        if (!Names.Contains(name)) throw new ArgumentException($"'{name}' is not a scene of the build list.", nameof(name));
        builders[name] = build;
    }

    /// <summary>Puts the build list into the current runtime.</summary>
    public static void RegisterAll()
    {
        foreach (var name in Names)
            Scenes.Register(name, builders.TryGetValue(name, out var b) ? b : null);
    }
}
