/*
 * Lays out the loading screen and creates the two behaviours that work behind it. Online_LoadData
 * is handed the bar and the detail line, while LoadLobbyScene_Oline_LoadData reads asset bundles
 * and reports through its own fields, not through these widgets.
 */
using System.Numerics;
using Game.shell.ui;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.shell.signin;

/// <summary>Builds "LoadData": the night view, the bar with its detail line, and the data load itself.</summary>
public static class LoadDataScene
{
    public static void Build(Scene scene)
    {
        var canvas = SignInArt.BackdropCanvas();
        var title = UiFactory.Label(canvas, "Title", "Realm Online", 64, UiTheme.Gold);
        title.Bold = true;
        title.RectTransform.Place(new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(900, 100));

        var band = UiFactory.Panel(canvas, "Band", PanelStyle.Dark);
        band.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(860, 150));
        var bar = UiFactory.Slider(band.Owner, "progessBar");
        // The slider serves as a display only: players cannot drag it, and its handle is hidden. A
        // slider built without a handle would throw on the next line.
        bar.Interactable = false;
        bar.HandleRect!.Owner.SetActive(false);
        bar.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 16), new Vector2(760, 30));
        var detail = UiFactory.Label(band.Owner, "Detail", "", UiTheme.BodySize, UiTheme.TextLight);
        detail.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -34), new Vector2(760, 34));

        new SceneObject("Online_LoadData").AddBehaviour<Online_LoadData>(l =>
        {
            l.text = detail;
            l.progessBar = bar;
        });
        new SceneObject("LoadLobbyScene").AddBehaviour<LoadLobbyScene_Oline_LoadData>();
    }
}
