using Platform.Engine;

namespace Game.shell;

/// <summary>
/// Scenes for developers only. They are registered after the game's build list, so no scene of the
/// player's road leads to them; a developer run registers them and opens one by name.
/// </summary>
public static class DeveloperScenes
{
    public const string StorageTest = "TestStorage";

    public static void RegisterAll() =>
        Scenes.Register(StorageTest, _ => new SceneObject("TestStorage").AddBehaviour<TestStorage>());
}
