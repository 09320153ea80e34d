using Game.shell.dev;
using Game.shell.ui;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.items;

/// <summary>
/// A developer scene, off the player's road: the inventory window open over the developer player's items,
/// with the tooltip of one item shown, to check the window's look.
/// </summary>
public static class InventoryDevScene
{
    public const string SceneName = "Dev_Inventory";

    public static void Build(Scene scene)
    {
        ShellScreens.EnsureShell();
        DeveloperPlayer.Prepare();

        // The player's figure, which the inventory dresses and the window's character view mirrors.
        Game.lobby.CharacterLooks.RegisterResources();
        Game.lobby.CharacterLooks.BuildFigure(null, isPlayerCostume: true);

        var canvas = UiFactory.Canvas("Canvas");
        UiFactory.Image(canvas.Owner, "Background", null, UiTheme.Background).RectTransform.Stretch();
        var window = InventoryWindowLayout.Build(canvas);
        Storage_WindowLayout.Build(canvas);
        new SceneObject("Opener").AddBehaviour<InventoryDevOpener>(o => o.window = window);
    }
}
