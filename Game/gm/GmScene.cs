using Game.art.items;
using Game.gm.login;
using Game.gm.logs;
using Game.gm.tools;
using Game.gm.viewer;
using Game.items;
using Game.lobby;
using Game.shell.data;
using Game.shell.ui;
using Platform.Core;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.gm;

/// <summary>
/// The administrators' scene, which no scene of the game leads to (the command line opens it): the tab bar
/// with the purchase logs, the character viewer (tab 1) and the data tools, covered until a game master has
/// signed in with their own account in the sign-in box above the cover.
/// </summary>
public static class GmScene
{
    public const string SceneName = "GM_Tool";

    public static readonly IReadOnlyList<string> TabNames = ["Purchase Logs", "Characters", "Mail & Copy"];

    const float Gap = 12;

    public static void Register() => Scenes.Register(SceneName, Build);

    public static void Build(Scene scene)
    {
        ShellScreens.EnsureShell();
        PlayerObjects.Ensure();
        // The scene opens without the patcher: the catalogue built into the game, with its icons and looks.
        if (ItemPoolManager.instance is { itemPoolData: null } pool && BuiltInContent.Read(ItemPoolFile) is { } items)
            pool.itemPoolData = ItemPoolLoader.Load(items, ItemIcons.Find, CharacterLooks.Find);
        ItemOverlayLayout.Ensure();
        // The viewer's figure: its hair and face.
        CharacterLooks.RegisterResources();

        var canvas = UiFactory.Canvas("GM Canvas", ShellScreens.WindowOrder).Owner;
        UiFactory.Image(canvas, "Background", null, UiTheme.Background).RectTransform.Stretch();
        var (tabRow, panelRow) = Two(UiBox.Whole.Inset(UiTheme.SafeMargin).Rows(Gap, 1, 10));
        var tabPlaces = tabRow.Columns(Gap, 1, 1, 1, 1.5f);
        var panels = new List<SceneObject>();
        var buttons = new List<Button>();
        for (var i = 0; i < TabNames.Count; i++)
        {
            var button = UiFactory.Button(canvas, "Tab " + TabNames[i], TabNames[i], ButtonStyle.Gold);
            tabPlaces[i].Apply(button.RectTransform);
            buttons.Add(button);
            var panel = UiFactory.Panel(canvas, TabNames[i] + " Panel");
            panelRow.Apply(panel.RectTransform);
            panel.Owner.SetActive(false);
            panels.Add(panel.Owner);
        }
        var signedIn = UiFactory.Label(canvas, "Signed In", "", UiTheme.SmallSize, UiTheme.TextLight, Alignment.Right);
        tabPlaces[^1].Apply(signedIn.RectTransform);

        ServerLogsLayout.Build(panels[0]);
        CharacterViewerLayout.Build(panels[1]);
        var holder = new SceneObject("GM Tools");
        GmToolsLayout.Build(panels[2], holder);

        var controller = new SceneObject("GM_Login");
        var tabs = controller.AddBehaviour<GM_TapManager>(t =>
        {
            t.buttons = buttons;
            t.panels = panels;
        });
        for (var i = 0; i < buttons.Count; i++)
        {
            var tab = i;
            buttons[i].OnClick.AddListener(() => tabs.Select(tab));
        }

        var cover = UiFactory.Image(canvas, "alphaWait", null, new Color(0.04f, 0.03f, 0.1f, 0.85f));
        cover.RectTransform.Stretch();
        var login = GmLoginLayout.Build(canvas);
        var gm = controller.AddBehaviour<GM_Login>(l =>
        {
            l.alphaWait = cover.Owner;
            l.tapManager = tabs;
            l.parts = login;
            l.signedIn = signedIn;
        });
        login.SignIn.OnClick.AddListener(gm.LoginEmail);
        login.Password.OnSubmit.AddListener(_ => gm.LoginEmail());
        Log.Info("The GM tool is open: sign in with a game-master account.");
    }

    const string ItemPoolFile = "item/ItemPool.json";

    static (UiBox, UiBox) Two(UiBox[] b) => (b[0], b[1]);
}
