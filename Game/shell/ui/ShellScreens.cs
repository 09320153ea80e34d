using System.Numerics;
using Game.shell.audio;
using Game.shell.behaviours;
using Game.shell.language;
using Game.shell.rewards;
using Platform.Audio;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Drawing;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.shell.ui;

/// <summary>
/// Builds the shell's screens in the game's look: the message box (plain, two-button, red and the ban
/// notice), the busy overlay, the currency bar and the reward popup, with the object names their
/// behaviours look for. <see cref="EnsureShell"/> puts the message box, the overlay, the translation manager
/// and the sound player into the run once, kept across scene loads, for every scene from the login on.
/// </summary>
public static class ShellScreens
{
    public const int CurrencyBarOrder = 100;
    /// <summary>A scene's windows, over its HUD and the currency bar (see <see cref="WindowShade.BuildLayer"/>).</summary>
    public const int WindowOrder = 200;
    /// <summary>What opens over a window: the item tooltip, the drag icon and the item boxes.</summary>
    public const int WindowBoxOrder = 300;
    public const int RewardPopupOrder = 800;
    public const int OverlayOrder = 900;
    public const int MessageBoxOrder = 1000;

    /// <summary>Where the reward popup's title sits above the screen's centre.</summary>
    const float HeaderHeight = 150;

    /// <summary>The tint over what lies under a modal window or box.</summary>
    public static readonly Color Dim = new(0.06f, 0.05f, 0.14f, 0.62f);

    /// <summary>Makes the run's shell objects unless they exist: the message box, the overlay, the translation
    /// manager with the game's tables, the sound player and the event system that lets the box take taps in a
    /// scene without UI of its own, all kept across scene loads.</summary>
    public static void EnsureShell()
    {
        UiFactory.EnsureEventSystem().Owner.KeepAcrossLoads();
        if (LanguageManager.instance is not { IsAlive: true })
            new SceneObject("Language Manager").AddBehaviour<LanguageManager>(m => m.databaseList = LanguageDatabase.BuiltIn).Owner.KeepAcrossLoads();
        if (SoundManagerRoot.instance is not { IsAlive: true })
            new SceneObject("Sound Manager Root").AddBehaviour<SoundManagerRoot>().Owner.KeepAcrossLoads();
        if (Warning_Window.warning is not { IsAlive: true }) BuildMessageBox().Owner.KeepAcrossLoads();
        if (Loading_Window.instance is not { IsAlive: true }) BuildLoadingOverlay().Owner.KeepAcrossLoads();
    }

    // ---- message box ----

    public static Warning_Window BuildMessageBox()
    {
        var canvas = UiFactory.Canvas("Message Box", MessageBoxOrder);
        var box = canvas.Owner.AddBehaviour<Warning_Window>();
        var plain = BuildPlainPanel(canvas.Owner, box);
        var question = BuildQuestionPanel(canvas.Owner, box, Warning_Window.QuestionPanel, "Confirm", red: false);
        var redQuestion = BuildQuestionPanel(canvas.Owner, box, Warning_Window.RedQuestionPanel, "Warning", red: true);
        var (ban, uid) = BuildBanPanel(canvas.Owner, box);
        box.parts = new MessageBoxParts(plain, question, redQuestion, ban, uid);
        return box;
    }

    static MessagePanelParts BuildPlainPanel(SceneObject root, Warning_Window box)
    {
        var (panel, bg, text) = MessagePanel(root, Warning_Window.PlainPanel, "Notice", red: false, new Vector2(560, 300));
        var close = UiFactory.Button(bg, "Close", "Close");
        close.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(220, 64));
        close.OnClick.AddListener(box.Close);
        close.Owner.AddBehaviour<PlayAudioOnClick>();
        return new MessagePanelParts(panel, text, close.Label!);
    }

    static MessagePanelParts BuildQuestionPanel(SceneObject root, Warning_Window box, string name, string title, bool red)
    {
        var (panel, bg, text) = MessagePanel(root, name, title, red, new Vector2(600, 320));
        var ok = UiFactory.Button(bg, "OK", "OK", red ? ButtonStyle.Red : ButtonStyle.Green);
        ok.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(130, 28), new Vector2(220, 64));
        ok.OnClick.AddListener(box.OnOK);
        ok.Owner.AddBehaviour<PlayAudioOnClick>();
        var cancel = UiFactory.Button(bg, "Cancel", "Cancel", ButtonStyle.Grey);
        cancel.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(-130, 28), new Vector2(220, 64));
        Translated(cancel.Label!.Owner);
        cancel.OnClick.AddListener(box.OnCancel);
        cancel.Owner.AddBehaviour<PlayAudioOnClick>();
        return new MessagePanelParts(panel, text, ok.Label!);
    }

    /// <summary>
    /// The ban notice. Its user id line stays the seventh child of its second child, where the callers of the
    /// notice look for it. The notice never closes; it offers the fan page, the community and quitting.
    /// </summary>
    static (SceneObject Panel, Text Uid) BuildBanPanel(SceneObject root, Warning_Window box)
    {
        var panel = Backdrop(root, Warning_Window.BanPanel);
        UiFactory.Image(panel, "Vignette", null, UiTheme.Red.WithAlpha(0.18f)).RectTransform.Stretch();
        var bg = Panel(panel, new Vector2(640, 400), red: true);
        Ribbon(bg, "Warning", red: true);
        var divider = UiFactory.Image(bg, "Divider", null, UiTheme.ParchmentBorder.WithAlpha(0.5f));
        divider.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 176), new Vector2(520, 2));
        Line(bg, "Text", "Your account has been banned.", UiTheme.TitleSize, new Vector2(0, -84), 40, translated: true).Bold = true;
        Line(bg, "Detail", "Please contact us on our fan page or Discord.", UiTheme.BodySize, new Vector2(0, -140), 60, translated: true);
        var fanpage = UiFactory.Button(bg, "Fanpage", "Fan page", ButtonStyle.Gold);
        fanpage.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(-130, 110), new Vector2(220, 60));
        Translated(fanpage.Label!.Owner);
        fanpage.OnClick.AddListener(box.OpenFanpage);
        fanpage.Owner.AddBehaviour<PlayAudioOnClick>();
        var discord = UiFactory.Button(bg, "Discord", "Discord", ButtonStyle.Gold);
        discord.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(130, 110), new Vector2(220, 60));
        discord.OnClick.AddListener(box.OpenDiscord);
        discord.Owner.AddBehaviour<PlayAudioOnClick>();
        var uid = Line(bg, "UID", "", UiTheme.SmallSize, new Vector2(0, -200), 30, translated: false);
        uid.Color = UiTheme.Grey;
        var quit = UiFactory.Button(bg, "Quit", "Quit", ButtonStyle.Red);
        quit.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(220, 60));
        Translated(quit.Label!.Owner);
        var menu = panel.AddBehaviour<MenuController>();
        quit.OnClick.AddListener(menu.QuitButton);
        quit.Owner.AddBehaviour<PlayAudioOnClick>();
        return (panel, uid);
    }

    /// <summary>A hidden full-screen panel that dims the screen and takes every tap, with its box "BG" in
    /// the middle holding "Title", the message "Text" and the buttons.</summary>
    static (SceneObject Panel, SceneObject Box, Text Message) MessagePanel(SceneObject root, string name, string title, bool red, Vector2 size)
    {
        var panel = Backdrop(root, name);
        var bg = Panel(panel, size, red);
        Ribbon(bg, title, red);
        var text = UiFactory.Label(bg, "Text", "", UiTheme.BodySize, UiTheme.TextDark);
        text.RectTransform.Stretch(new UiPadding(40, 40, 56, 108));
        text.Wrap = true;
        return (panel, bg, text);
    }

    static SceneObject Backdrop(SceneObject root, string name)
    {
        var panel = UiFactory.Element(name, root);
        panel.Stretch();
        panel.Owner.AddBehaviour<Image>(i => i.Color = Dim);
        panel.Owner.SetActive(false);
        return panel.Owner;
    }

    static SceneObject Panel(SceneObject parent, Vector2 size, bool red)
    {
        var bg = UiFactory.Panel(parent, "BG");
        if (red) bg.Sprite = ShellArt.RedPanel;
        bg.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        bg.Owner.AddBehaviour<CanvasGroup>();
        bg.Owner.AddBehaviour<PopIn>();
        return bg.Owner;
    }

    static void Ribbon(SceneObject bg, string title, bool red)
    {
        var ribbon = UiFactory.Image(bg, "Title", red ? ShellArt.RedRibbon : UiTheme.Ribbon);
        ribbon.Type = ImageType.Sliced;
        ribbon.PreserveAspect = false;
        ribbon.RaycastTarget = false;
        ribbon.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, 18), new Vector2(320, 54));
        var text = UiFactory.Label(ribbon.Owner, "Text", title, UiTheme.TitleSize, red ? UiTheme.TextLight : UiTheme.TextDark);
        text.RectTransform.Stretch(new UiPadding(24, 24, 4, 10));
        text.Bold = true;
        Translated(text.Owner);
    }

    static Text Line(SceneObject parent, string name, string text, float size, Vector2 topOffset, float height, bool translated)
    {
        var label = UiFactory.Label(parent, name, text, size);
        label.RectTransform.Place(new Vector2(0.5f, 1), topOffset, new Vector2(560, height));
        label.Wrap = true;
        if (translated) Translated(label.Owner);
        return label;
    }

    /// <summary>A fixed label that follows the language: its text is its key.</summary>
    static void Translated(SceneObject? label) => label?.AddBehaviour<L_Text>();

    // ---- busy overlay ----

    public static Loading_Window BuildLoadingOverlay()
    {
        var canvas = UiFactory.Canvas("Loading Overlay", OverlayOrder);
        var root = UiFactory.Element(Loading_Window.RootName, canvas.Owner);
        root.Stretch();
        // Darker than a box's backdrop: the overlay's lines stand on the screen itself.
        root.Owner.AddBehaviour<Image>(i => i.Color = Dim with { A = 0.85f });
        var spinner = UiFactory.Image(root.Owner, "Spinner", ShellArt.Spinner);
        spinner.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 90), new Vector2(96, 96));
        spinner.Owner.AddBehaviour<Spinner>();
        var details = OverlayLine(root.Owner, "Details", UiTheme.TitleSize, new Vector2(0, -10), 80);
        details.Bold = true;
        var details2 = OverlayLine(root.Owner, "Details2", UiTheme.BodySize, new Vector2(0, -100), 80);
        var details3 = OverlayLine(root.Owner, "Details3", 40, new Vector2(0, -180), 70);
        details3.Color = UiTheme.Gold;
        root.Owner.SetActive(false);
        return canvas.Owner.AddBehaviour<Loading_Window>(w =>
        {
            w.window = root.Owner;
            w.parts = new LoadingOverlayParts(details, details2, details3);
        });
    }

    static Text OverlayLine(SceneObject root, string name, float size, Vector2 position, float height)
    {
        var label = UiFactory.Label(root, name, "", size, UiTheme.TextLight);
        label.RectTransform.Place(new Vector2(0.5f, 0.5f), position, new Vector2(900, height));
        label.Wrap = true;
        return label;
    }

    // ---- currency bar ----

    /// <summary>The bar across the top: energy with its regeneration bar and countdown, coins, diamonds.
    /// The three panels are the first three children of the bar's first child.</summary>
    public static Currency_Hud BuildCurrencyBar()
    {
        var canvas = UiFactory.Canvas("Currency HUD", CurrencyBarOrder);
        var bar = UiFactory.Element("Bar", canvas.Owner);
        bar.SetAnchors(new Vector2(0, 1), Vector2.One);
        bar.Pivot = new Vector2(0.5f, 1);
        bar.SizeDelta = new Vector2(-2 * UiTheme.SafeMargin, 64);
        bar.AnchoredPosition = new Vector2(0, -UiTheme.SafeMargin / 2);
        var (energyText, energyPanel) = CurrencyPanel(bar.Owner, "Energy", ShellArt.Energy, -560);
        var (coinText, coinPanel) = CurrencyPanel(bar.Owner, "Coin", ShellArt.Coin, -310);
        var (diamondText, diamondPanel) = CurrencyPanel(bar.Owner, "Diamond", ShellArt.Diamond, -60);
        // The ways to the coin shop and the diamond shop, shown where a scene has them.
        var coinShop = ShopButton(coinPanel);
        var diamondShop = ShopButton(diamondPanel);

        // The energy bar only shows the level: no handle, no input.
        var slider = UiFactory.Slider(energyPanel, "Energy Bar", withHandle: false);
        slider.Interactable = false;
        slider.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(14, -12), new Vector2(170, 12));
        var counter = UiFactory.Image(energyPanel, "Energy Counter", UiTheme.PanelSprite(PanelStyle.Dark));
        counter.Type = ImageType.Sliced;
        counter.PreserveAspect = false;
        counter.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(14, -46), new Vector2(110, 30));
        var countdown = UiFactory.Label(counter.Owner, "Text", "05:00", UiTheme.SmallSize, UiTheme.TextLight);
        countdown.Bold = true;

        return canvas.Owner.AddBehaviour<Currency_Hud>(h =>
        {
            h.txt_energy = energyText;
            h.txt_coin = coinText;
            h.txt_diamond = diamondText;
            h.energy = slider;
            h.panels = [energyPanel, coinPanel, diamondPanel];
            h.energyPanel = energyPanel;
            h.energy_counter = counter.Owner;
            h.coinShopButton = coinShop;
            h.diamondShopButton = diamondShop;
            h.energy_counter_text = countdown;
            h.TextOnScreen = FloatingTextTemplate();
            h.increase_color = UiTheme.Green;
            h.decrease_color = UiTheme.Red;
        });
    }

    /// <summary>A round green "+" at a currency panel's right end, hidden.</summary>
    static Button ShopButton(SceneObject panel)
    {
        var button = UiFactory.IconButton(panel, "Shop", null, ButtonStyle.Green, 36);
        button.Icon!.Enabled = false;
        button.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-6, 0), new Vector2(36, 36));
        UiFactory.Label(button.Owner, "Text", "+", UiTheme.TitleSize, UiTheme.TextLight).Bold = true;
        button.Owner.AddBehaviour<PlayAudioOnClick>();
        button.Owner.SetActive(false);
        return button;
    }

    /// <summary>A dark rounded panel with an icon at its left and the value's text in "Box".</summary>
    static (Text Text, SceneObject Panel) CurrencyPanel(SceneObject bar, string name, Sprite icon, float fromRight)
    {
        var panel = UiFactory.Panel(bar, name, PanelStyle.Dark);
        panel.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(fromRight, 4), new Vector2(220, 48));
        var image = UiFactory.Image(panel.Owner, "Icon", icon);
        image.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(-14, 0), new Vector2(56, 56));
        image.RaycastTarget = false;
        var box = UiFactory.Element("Box", panel.Owner);
        // Room at the right end for the way to the panel's shop, where a scene shows one.
        box.Stretch(new UiPadding(50, 44, 4, 6));
        var text = UiFactory.Label(box.Owner, "Text", "0", UiTheme.BodySize, UiTheme.TextLight, Alignment.Right);
        text.Bold = true;
        return (text, panel.Owner);
    }

    static SceneObject FloatingTextTemplate()
    {
        var template = SceneObject.CreateTemplate("TextOnScreen", new RectTransform());
        var rt = (RectTransform)template.Transform;
        rt.Place(new Vector2(0.5f, 0), new Vector2(0, -20), new Vector2(200, 32));
        template.AddBehaviour<Text>(t =>
        {
            t.FontSize = UiTheme.BodySize;
            t.Bold = true;
            t.Alignment = Alignment.Center;
            t.RaycastTarget = false;
        });
        template.AddBehaviour<RiseAndFade>();
        return template;
    }

    // ---- reward popup ----

    /// <summary>
    /// The reward popup with its two layouts: 1, a parchment window, and 2, a wide dark banner. Each holds its
    /// row of five cells (<see cref="RewardPopupParts"/>): the row is the third child of the second child, a
    /// cell holds its icon first and its amount text under its second child. A tap anywhere accepts.
    /// </summary>
    public static RewardManager BuildRewardPopup(AudioClip? touchAudio)
    {
        var canvas = UiFactory.Canvas("Reward Popup", RewardPopupOrder);
        var w1 = RewardLayout(canvas.Owner, "Reward Window 1", PanelStyle.Parchment, new Vector2(700, 320));
        var w2 = RewardLayout(canvas.Owner, "Reward Window 2", PanelStyle.Dark, new Vector2(1280, 260));
        // One title for both layouts: it sits over the ribbon that each layout has at the same place.
        var headerText = UiFactory.Label(canvas.Owner, "Header", "REWARD", UiTheme.TitleSize);
        headerText.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, HeaderHeight + 3), new Vector2(380, 50));
        headerText.Bold = true;
        headerText.Owner.SetActive(false);
        var manager = canvas.Owner.AddBehaviour<RewardManager>(m =>
        {
            m.w1 = w1;
            m.w2 = w2;
            m.coid = ShellArt.Coin;
            m.diamond = ShellArt.Diamond;
            m.TouchAudio = touchAudio;
            m.header = headerText;
        });
        foreach (var layout in (SceneObject[])[w1, w2])
            layout.GetBehaviour<Button>()!.OnClick.AddListener(manager.TouchToAccept);
        return manager;
    }

    static SceneObject RewardLayout(SceneObject root, string name, PanelStyle style, Vector2 size)
    {
        var layout = UiFactory.Element(name, root);
        layout.Stretch();
        var dim = layout.Owner.AddBehaviour<Image>(i => i.Color = Dim);
        layout.Owner.AddBehaviour<Button>(b => b.TargetGraphic = dim);
        var glow = UiFactory.Image(layout.Owner, "Glow", ShellArt.Spinner, UiTheme.Gold.WithAlpha(0.25f));
        glow.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(520, 520));
        glow.RaycastTarget = false;
        glow.Owner.AddBehaviour<Spinner>(s => s.speed = 20f);
        var panel = UiFactory.Panel(layout.Owner, "BG", style);
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        panel.RaycastTarget = false;
        var bg = panel.Owner;
        bg.AddBehaviour<CanvasGroup>(g => g.BlocksRaycasts = false);
        bg.AddBehaviour<PopIn>();
        var hint = UiFactory.Label(bg, "Hint", "Touch to continue", UiTheme.SmallSize, style == PanelStyle.Dark ? UiTheme.TextLight : UiTheme.TextDark);
        hint.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(400, 28));
        Translated(hint.Owner);
        var line = UiFactory.Image(bg, "Line", null, UiTheme.Gold.WithAlpha(0.6f));
        line.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 48), new Vector2(size.X * 0.6f, 2));
        line.RaycastTarget = false;
        var row = UiFactory.Element("Items", bg);
        row.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(5 * 116, 140));
        row.Owner.AddBehaviour<HorizontalLayoutGroup>(g =>
        {
            g.Spacing = 16;
            g.ChildAlignment = Alignment.Center;
            g.ForceExpandChildWidth = false;
            g.ForceExpandChildHeight = false;
        });
        layout.Owner.HoldParts(new RewardPopupParts(Enumerable.Range(0, RewardManager.CellCount).Select(i => RewardCell(row.Owner, i)).ToList()));
        var ribbon = UiFactory.Image(layout.Owner, "Ribbon", UiTheme.Ribbon);
        ribbon.Type = ImageType.Sliced;
        ribbon.PreserveAspect = false;
        ribbon.RaycastTarget = false;
        ribbon.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, HeaderHeight), new Vector2(440, 64));
        layout.Owner.SetActive(false);
        return layout.Owner;
    }

    static RewardCellParts RewardCell(SceneObject row, int index)
    {
        var cell = UiFactory.Panel(row, "Cell " + index, PanelStyle.Dark);
        cell.RectTransform.SizeDelta = new Vector2(100, 130);
        cell.Owner.AddBehaviour<LayoutElement>(e =>
        {
            e.PreferredWidth = 100;
            e.PreferredHeight = 130;
        });
        var icon = UiFactory.Image(cell.Owner, "Icon");
        icon.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(76, 76));
        icon.PreserveAspect = true;
        var amount = UiFactory.Element("Amount", cell.Owner);
        amount.Place(new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(96, 32));
        var text = UiFactory.Label(amount.Owner, "Text", "", UiTheme.BodySize, UiTheme.Gold);
        text.Bold = true;
        return new RewardCellParts(cell.Owner, icon, text);
    }
}
