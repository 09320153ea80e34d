using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Drawing;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.shell.startup;

/// <summary>
/// Builds the patch scene: the keep-across-scenes holder (its objects live for the whole run from here on),
/// the patcher's screen (title, progress bar with its percentage, detail and version lines, the message box)
/// and the in-app update check's status line.
/// </summary>
public static class PatchScene
{
    const float BarWidth = 760;

    /// <summary>The size of the screen's title.</summary>
    public const float TitleSize = 64;

    public static void Build(Scene scene)
    {
        var (_, atlas) = Holder();
        var root = UiFactory.Canvas("Canvas").Owner;
        UiFactory.Image(root, "Background", null, UiTheme.Background).RectTransform.Stretch();
        var title = UiFactory.Label(root, "Title", "Realm Online", TitleSize, UiTheme.Gold);
        title.Bold = true;
        title.RectTransform.Place(new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(900, 100));

        // The band behind the bar shows once the bundles load: the downloads are over, the game is starting.
        var alpha = UiFactory.Panel(root, "alpha", PanelStyle.Dark);
        alpha.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(BarWidth + 80, 150));
        alpha.Owner.SetActive(false);

        var track = UiFactory.Image(root, "Bar", UiTheme.TrackSprite);
        track.Type = ImageType.Sliced;
        track.PreserveAspect = false;
        track.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 170), new Vector2(BarWidth, 30));
        var fill = UiFactory.Image(track.Owner, "Fill", UiTheme.FillSprite);
        fill.PreserveAspect = false;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        fill.RectTransform.Stretch(UiPadding.All(3));
        var percent = Line(track.Owner, "Percent", UiTheme.SmallSize, UiTheme.TextLight, Alignment.Center);
        percent.Bold = true;
        percent.RectTransform.Stretch();
        var detail = Line(root, "Detail", UiTheme.SmallSize, UiTheme.TextLight, Alignment.Center);
        detail.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 126), new Vector2(BarWidth, 30));
        var version = Line(root, "Version", UiTheme.SmallSize, UiTheme.Grey, Alignment.Right);
        version.RectTransform.Place(new Vector2(1, 0), new Vector2(-UiTheme.SafeMargin, UiTheme.SafeMargin), new Vector2(480, 28));
        var updateStatus = Line(root, "Update status", UiTheme.SmallSize, UiTheme.Grey, Alignment.Left);
        updateStatus.RectTransform.Place(Vector2.Zero, new Vector2(UiTheme.SafeMargin, UiTheme.SafeMargin), new Vector2(480, 28));
        var messages = PatchMessageBox.Build(root);

        new SceneObject("VYR_PatchManager").AddBehaviour<VYR_PatchManager>(p =>
        {
            p.detail_text = detail;
            p.percentBar = fill;
            p.percentText = percent;
            p.version_text = version;
            p.alpha = alpha.Owner;
            p.atlasLoader = atlas;
            p.view = messages;
        });
        new SceneObject("InAppUpdate").AddBehaviour<InAppUpdate>(u => u.inAppStatus = updateStatus);
    }

    /// <summary>
    /// The keep-across-scenes holder with the bundle registry, the atlas loader and the transition overlay:
    /// two full-screen fade panels and the load bar, drawn over every scene. A scene that can be opened on its
    /// own (a developer scene) adds one too; when a holder is already kept, the new copies remove themselves.
    /// </summary>
    /// <summary>The kept holder, made when no scene before made it (a developer scene opened on its own).</summary>
    public static void EnsureHolder()
    {
        if (AdventureTransition.instance is not { IsAlive: true }) AddHolder();
    }

    public static SceneObject AddHolder() => Holder().Holder;

    static (SceneObject Holder, AtlasLoader Atlas) Holder()
    {
        var holder = new SceneObject("DontDestroy");
        holder.AddBehaviour<DontDestroyObject>();
        Child(holder, "BackgroundLoadBundle").AddBehaviour<BackgroundLoadBundle>();
        var atlas = Child(holder, "AtlasLoader").AddBehaviour<AtlasLoader>();

        var overlay = UiFactory.Canvas("AdventureTransition", sortingOrder: 1000).Owner;
        overlay.SetParent(holder, keepWorldPosition: false);
        var adventure = FadePanel(overlay, AdventureTransition.PanelAdventure, UiTheme.Background);
        var dungeon = FadePanel(overlay, AdventureTransition.PanelDungeon, Color.Hex("#140E1C"));
        var bar = UiFactory.Slider(overlay, "progessBar");
        bar.Interactable = false;
        bar.HandleRect!.Owner.SetActive(false);
        bar.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 90), new Vector2(BarWidth, 28));
        bar.Owner.AddBehaviour<CanvasGroup>(g =>
        {
            g.Alpha = 0;
            g.BlocksRaycasts = false;
        });
        overlay.AddBehaviour<AdventureTransition>(t => (t.progessBar, t.adventurePanel, t.dungeonPanel) = (bar, adventure, dungeon));
        return (holder, atlas);
    }

    static FadePanel FadePanel(SceneObject overlay, string name, Color color)
    {
        var panel = UiFactory.Image(overlay, name, null, color);
        panel.RectTransform.Stretch();
        panel.Owner.AddBehaviour<CanvasGroup>(g =>
        {
            g.Alpha = 0;
            g.BlocksRaycasts = false;
        });
        return panel.Owner.AddBehaviour<FadePanel>();
    }

    static Text Line(SceneObject parent, string name, float size, Color color, Alignment alignment)
    {
        var text = UiFactory.Label(parent, name, "", size, color, alignment);
        text.Wrap = false;
        return text;
    }

    static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.SetParent(parent, keepWorldPosition: false);
        return child;
    }
}
