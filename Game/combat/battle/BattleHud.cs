using Platform.Engine;
using Platform.UI.Drawing;
using Platform.UI.Widgets;

namespace Game.combat.battle;

/// <summary>The screen canvas of a battle scene that carries what floats over the units: their HP bars and
/// buff rows. It sits under every window, so an open window always covers it.</summary>
public static class BattleHud
{
    public const string CanvasName = "Battle Unit HUD";
    public const int SortingOrder = -10;

    static Canvas? canvas;

    /// <summary>The scene's canvas, made when the first unit needs it.</summary>
    public static Canvas Canvas
    {
        get
        {
            if (canvas is { IsAlive: true } c && c.Owner.Scene == Scenes.ActiveScene) return c;
            canvas = UiFactory.Canvas(CanvasName, SortingOrder);
            return canvas;
        }
    }
}
