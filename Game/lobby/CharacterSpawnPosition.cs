using System.Numerics;
using Platform.Core;
using Platform.Engine;

namespace Game.lobby;

/// <summary>Puts the lobby character at the spawn point of the scene it came back from, and the camera above it.</summary>
public class CharacterSpawnPosition : Behaviour
{
    public const float CameraRise = 2.4f;

    /// <summary>For developers and tests: the stand before which a character arriving from no fight starts
    /// ("" for where the lobby puts it), so that a test's game reaches a stand far along the path with no walk.</summary>
    public const string StartBeforeSetting = "lobby.start_before";

    /// <summary>How far before that stand the character starts.</summary>
    public const float StartBeforeDistance = 2.5f;

    /// <summary>The scene that was active before the lobby ("" after start-up).</summary>
    public static string lastScene = "";

    public SceneObject? character;
    public SceneObject? position;
    public SceneObject? cameraMain;

    /// <summary>The spawn point's name for a scene, or null to stay where the scene placed the character.</summary>
    public static string? SpawnPointOf(string scene) => scene switch
    {
        "5_Combat" => "Combat",
        "Dungeon_EXP" or "Dungeon_Gold" or "Dungeon_Stone" => "KeyDun",
        "7_BossDay" => "BossDun",
        "11_Guild room" => "Guild",
        "8_Soul_Tower" => "SoulTower",
        _ => null,
    };

    public static readonly string[] SpawnPoints = ["Combat", "KeyDun", "BossDun", "Guild", "SoulTower"];

    protected override void OnCreate()
    {
        if (character == null || position == null) return;
        if (SpawnPointOf(lastScene) is { } name)
        {
            var point = position.Find(name) ?? throw new InvalidOperationException($"The lobby has no spawn point '{name}'.");
            character.Transform.Position = point.Transform.Position;
        }
        else if (Settings.Get(StartBeforeSetting) is { Length: > 0 } stand && SceneObject.FindByPath(stand) is { } before)
            character.Transform.Position = character.Transform.Position with { X = before.Transform.Position.X - StartBeforeDistance };
        Log.Info("lastScene : " + lastScene);
        // One return, one spawn: a later visit from a scene that leaves no name starts where the lobby puts it.
        lastScene = "";
        if (cameraMain != null)
        {
            var at = character.Transform.Position;
            cameraMain.Transform.Position = new Vector3(at.X, at.Y + CameraRise, cameraMain.Transform.Position.Z);
        }
    }
}
