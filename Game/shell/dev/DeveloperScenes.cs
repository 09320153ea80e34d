using System.Numerics;
using Platform.Core;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.shell.dev;

/// <summary>
/// Scenes for developers only. They are registered after the game's build list, so no scene of the
/// player's road leads to them; a developer run registers them and opens one by name.
/// </summary>
public static class DeveloperScenes
{
    public const string StorageTest = "TestStorage";

    /// <summary>What the log says once a developer scene has opened what it shows (a test takes it from there).</summary>
    public const string ReadyLine = "Developer scene ready: ";

    /// <summary>Says in the log that the developer scene shows <paramref name="what"/> now.</summary>
    public static void Ready(string what) => Log.Info(ReadyLine + what + ".");

    public static void RegisterAll()
    {
        Scenes.Register(StorageTest, BuildStorageTest);
        Scenes.Register(ShellShowcase.SceneName, ShellShowcase.Build);
        Scenes.Register(Game.items.InventoryDevScene.SceneName, Game.items.InventoryDevScene.Build);
        Scenes.Register(LobbyDevScene.SceneName, LobbyDevScene.Build);
        Scenes.Register(Game.lobby.preview.DresserPreviewScene.SceneName, Game.lobby.preview.DresserPreviewScene.Build);
        Scenes.Register(Game.progression.tutorial.TutorialDevScene.SceneName, Game.progression.tutorial.TutorialDevScene.Build);
        Scenes.Register(Game.character.CharacterDevScene.SceneName, Game.character.CharacterDevScene.Build);
        Scenes.Register(Game.shops.ShopsDevScene.SceneName, Game.shops.ShopsDevScene.Build);
        Scenes.Register(Game.social.SocialDevScene.SceneName, Game.social.SocialDevScene.Build);
        Game.combat.dev.CombatDevScene.Register();
    }

    static void BuildStorageTest(Scene scene)
    {
        var root = UiFactory.Canvas("Canvas").Owner;
        UiFactory.Image(root, "Background", null, UiTheme.Background).RectTransform.Stretch();
        var window = UiFactory.Window(root, "Storage test", "Storage test", new Vector2(640, 620));
        window.Close.Owner.SetActive(false);
        var picture = UiFactory.Image(window.Content.Owner, "Image");
        picture.PreserveAspect = true;
        picture.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(380, 380));
        var pick = UiFactory.Button(window.Content.Owner, "Pick Image", "Pick Image");
        pick.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(240, 64));
        var test = new SceneObject("TestStorage").AddBehaviour<TestStorage>(t => t.image = picture);
        pick.OnClick.AddListener(test.PickImage);
    }
}
