/*
 * Assembles the login screen around one controller object, which carries Online_Login, the server
 * picker's behaviour and the account sign-ins. Build creates that object before the panels,
 * because the helpers store widgets in its fields and bind its methods to buttons. The e-mail
 * window, the server picker, the account chooser and the covers are all built up front and hidden;
 * a click or a behaviour holding the reference shows them later. The behaviours that open or run
 * them sit on objects that are not hidden with them.
 */
using System.Globalization;
using System.Numerics;
using Game.shell.data;
using Platform.Cloud.Auth;
using Platform.Data;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Layout;
using Platform.UI.TextInput;
using Platform.UI.Widgets;

namespace Game.shell.signin;

/// <summary>
/// Builds "2_Login": the night view with the game's title, the sign-in buttons (e-mail, Google, Facebook,
/// Apple) under the button of the chosen server, the e-mail window (sign in, or make an account), the
/// server picker with a card per land, the stand-ins' account chooser and the cover shown while the gate
/// waits for the database.
/// </summary>
public static class LoginScene
{
    /// <summary>The size of the screen's title.</summary>
    public const float TitleSize = 76;

    public static void Build(Scene scene)
    {
        var canvas = SignInArt.BackdropCanvas();

        // Title and tagline share this parent so that the pop-in animation, which sits on it,
        // scales them as one, from 0.8 over 0.4 seconds.
        var logo = UiFactory.Element("Logo", canvas);
        logo.Place(new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(900, 170));
        var title = UiFactory.Label(logo.Owner, "Title", "Realm Online", TitleSize, UiTheme.Gold);
        title.Bold = true;
        title.RectTransform.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(900, 110));
        var tagline = UiFactory.Label(logo.Owner, "Tagline", "Adventure awaits", UiTheme.TitleSize, UiTheme.TextLight);
        tagline.Italic = true;
        tagline.RectTransform.Place(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(900, 50));
        var logoAnimation = logo.Owner.AddBehaviour<PopIn>(p =>
        {
            p.Duration = 0.4f;
            p.StartScale = 0.8f;
        });
        var version = UiFactory.Label(canvas, "Version", "Version " + DeviceInfo.AppVersion, UiTheme.SmallSize, UiTheme.TextLight, Alignment.Right);
        // Anchored to the bottom right corner, so the margin is negative across and positive
        // upwards.
        version.RectTransform.Place(new Vector2(1, 0), new Vector2(-UiTheme.SafeMargin, UiTheme.SafeMargin), new Vector2(400, 28));

        // Stands apart from the canvas, so hiding a panel leaves the behaviours on it running.
        var controller = new SceneObject("Online_Login");
        var login = controller.AddBehaviour<Online_Login>();
        login.logoAnimation = logoAnimation;

        var loginRoot = UiFactory.Panel(canvas, "Login", PanelStyle.Dark);
        loginRoot.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(760, 250));
        login.login_root = loginRoot.Owner;
        // Starts hidden, with Online_Login holding the reference to show it. The widgets below are
        // still added to it while it is inactive.
        loginRoot.Owner.SetActive(false);
        var logoutRoot = UiFactory.Element("Logout", canvas);
        login.logout_root = logoutRoot.Owner;

        // Has no text of its own; the controller gets the button as serverList, and the chosen
        // server's name belongs on it.
        var serverButton = UiFactory.Button(loginRoot.Owner, "Server", "", ButtonStyle.Gold);
        serverButton.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -28), new Vector2(360, 64));
        login.serverList = serverButton;
        var serverHint = UiFactory.Label(loginRoot.Owner, "Server Hint", "Tap to change server", UiTheme.SmallSize, UiTheme.TextLight);
        serverHint.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -96), new Vector2(360, 24));

        var signIns = UiFactory.Element("Sign-in Buttons", loginRoot.Owner);
        signIns.Place(new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(720, 70));
        // Buttons keep their preferred width and sit centred. All four need 4 x 160 plus 3 x 16,
        // which is 688 of the row's 720 units, so another one would not fit at this size.
        signIns.Owner.AddBehaviour<HorizontalLayoutGroup>(g =>
        {
            g.Spacing = 16;
            g.ChildAlignment = Alignment.Center;
            g.ForceExpandChildWidth = false;
        });
        var email = SignInButton(signIns.Owner, "Email", "E-mail", ButtonStyle.Green);
        login.loginEmailBTN = email.Owner;
        var google = SignInButton(signIns.Owner, "Google", "Google", ButtonStyle.Gold);
        var facebook = SignInButton(signIns.Owner, "Facebook", "Facebook", ButtonStyle.Gold);
        var apple = SignInButton(signIns.Owner, "Apple", "Apple", ButtonStyle.Grey);
        // Shown only where Apple sign-in exists, once the button has been set up.
        apple.Owner.SetActive(false);

        // The window can only be built once the login behaviour exists, and the button can only be
        // hooked up once the window does, hence the listener is added here and not where the
        // button is made.
        var emailWindow = BuildEmailWindow(canvas, login);
        email.OnClick.AddListener(() => emailWindow.SetActive(true));

        var picker = BuildServerPicker(canvas, controller, login);
        serverButton.OnClick.AddListener(picker.OpenWindow);

        // On the controller, which stays active: the buttons hide as soon as a sign-in gets through.
        var alpha = Cover(canvas, "alpha", "Signing in...");
        // The account sign-ins share one cover, so the screen looks the same whichever of them is
        // under way; Google_Login and Facebook_Login switch it on themselves in OnSignIn.
        login.google = controller.AddBehaviour<Google_Login>(g => g.alpha = alpha);
        login.facebook = controller.AddBehaviour<Facebook_Login>(f => f.alpha = alpha);
        // Apple's behaviour also receives its button, because that button was hidden above and is
        // shown only after its setup.
        login.apple = controller.AddBehaviour<Apple_Login>(a =>
        {
            a.alpha = alpha;
            a.button = apple;
        });
        // These bind to the behaviours just added, so they must come after them: taking the method
        // from an empty field would throw.
        google.OnClick.AddListener(login.google.OnSignIn);
        facebook.OnClick.AddListener(login.facebook.OnSignIn);
        apple.OnClick.AddListener(login.apple.OnSignIn);

        BuildAccountChooser(canvas);
        // A second cover, apart from the sign-in one, so that waiting for the connection and
        // waiting for an account can be shown and hidden independently.
        login.alphaWait = Cover(canvas, "alphaWait", "Connecting...");
        new SceneObject("Install Stats").AddBehaviour<InstallStatsCheck>(s => s.saveStage = 0);
    }

    /// <summary>
    /// Gives no position: the row's layout group places the button and takes its size from the
    /// layout element.
    /// </summary>
    static Button SignInButton(SceneObject row, string name, string label, ButtonStyle style)
    {
        var button = UiFactory.Button(row, name, label, style);
        button.Owner.AddBehaviour<LayoutElement>(l =>
        {
            l.PreferredWidth = 160;
            l.PreferredHeight = 64;
        });
        return button;
    }

    /// <summary>A full-screen dim that takes every tap, with a line in the middle; hidden at first.</summary>
    static SceneObject Cover(SceneObject canvas, string name, string line)
    {
        var cover = UiFactory.Image(canvas, name, null, new Color(0.04f, 0.03f, 0.1f, 0.7f));
        cover.RectTransform.Stretch();
        var text = UiFactory.Label(cover.Owner, "Text", line, UiTheme.TitleSize, UiTheme.TextLight);
        text.Bold = true;
        // Callers keep the returned object and switch the whole cover, text included, with
        // SetActive.
        cover.Owner.SetActive(false);
        return cover.Owner;
    }

    /// <summary>
    /// Returns the dim backdrop, not the window on it, so that showing or hiding one object covers
    /// both.
    /// </summary>
    static SceneObject BuildEmailWindow(SceneObject canvas, Online_Login login)
    {
        var dim = UiFactory.Image(canvas, "Email Window", null, new Color(0.04f, 0.03f, 0.1f, 0.6f));
        dim.RectTransform.Stretch();
        var parts = UiFactory.Window(dim.Owner, "Window", "E-mail", new Vector2(880, 360));
        // Closing only hides the window; the same fields are shown again at the next opening.
        parts.Close.OnClick.AddListener(() => dim.Owner.SetActive(false));

        var signIn = Column(parts.Content.Owner, "Sign In", "Sign in", 0);
        login.lo_email = Field(signIn, "Email", "E-mail address", 70, InputContentType.Standard);
        login.lo_pass = Field(signIn, "Password", "Password", 140, InputContentType.Password);
        var loginButton = UiFactory.Button(signIn, "Login", "Sign in", ButtonStyle.Green);
        loginButton.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -220), new Vector2(240, 64));
        // The listener passes no arguments, so the controller gets the typed text through the lo_
        // fields set above, and through the re_ fields for a new account.
        loginButton.OnClick.AddListener(login.LoginEmail);

        var register = Column(parts.Content.Owner, "Register", "New account", 1);
        login.re_email = Field(register, "Email", "E-mail address", 70, InputContentType.Standard);
        // The six-character minimum is only told to the player here; the field itself limits just
        // the maximum length.
        login.re_pass = Field(register, "Password", "Password (6 or more characters)", 140, InputContentType.Password);
        var registerButton = UiFactory.Button(register, "Register", "Create account", ButtonStyle.Gold);
        registerButton.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -220), new Vector2(240, 64));
        registerButton.OnClick.AddListener(login.RegisterMail);

        dim.Owner.SetActive(false);
        return dim.Owner;
    }

    /// <summary>One half of a window's content, with a heading.</summary>
    static SceneObject Column(SceneObject content, string name, string heading, int index)
    {
        var column = UiFactory.Element(name, content);
        // Index 0 covers the left half (0 to 0.5) and index 1 the right half (0.5 to 1); the
        // columns follow the window's width because they are anchored by share.
        column.SetAnchors(new Vector2(index * 0.5f, 0), new Vector2(index * 0.5f + 0.5f, 1));
        // On stretched anchors this is a difference, not a size: each column is 16 units narrower
        // than its half, which leaves a gap between the two.
        column.SizeDelta = new Vector2(-16, 0);
        column.AnchoredPosition = Vector2.Zero;
        var label = UiFactory.Label(column.Owner, "Heading", heading, UiTheme.TitleSize);
        label.Bold = true;
        label.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -4), new Vector2(380, 44));
        return column.Owner;
    }

    static InputField Field(SceneObject column, string name, string hint, float top, InputContentType type)
    {
        // One cap of 254 characters holds for addresses and passwords alike.
        var field = UiFactory.InputField(column, name, hint, 254, type);
        // Callers give top as a positive distance, and the sign is turned here. Fields at 70 and
        // 140 are 56 high, so 14 units lie between them, and the second ends at 196, clear of the
        // button at 220.
        field.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -top), new Vector2(380, 56));
        return field;
    }

    static SelectServerWindow BuildServerPicker(SceneObject canvas, SceneObject controller, Online_Login login)
    {
        var dim = UiFactory.Image(canvas, "Select Server Window", null, new Color(0.04f, 0.03f, 0.1f, 0.6f));
        dim.RectTransform.Stretch();
        var parts = UiFactory.Window(dim.Owner, "Window", "Select Server", new Vector2(1040, 560));
        // The behaviour goes on the controller and not on the window, which starts hidden, so
        // OpenWindow can be called while the window is inactive. The two sprites are the faces of
        // a plain and a chosen button.
        var picker = controller.AddBehaviour<SelectServerWindow>(w =>
        {
            w.window = dim.Owner;
            w.onlineLogin = login;
            w.normal = UiTheme.PanelSprite(PanelStyle.Parchment);
            w.select = UiTheme.ButtonSprite(ButtonStyle.Gold);
        });
        parts.Close.OnClick.AddListener(picker.CloseWindow);

        var lands = UiFactory.ScrollList(parts.Content.Owner, "Lands");
        var landsRect = (RectTransform)lands.Transform;
        landsRect.SetAnchors(Vector2.Zero, new Vector2(0, 1));
        // With the pivot on the left edge the 240 units of width extend to the right; a centred
        // pivot would push half of the list out of the window.
        landsRect.Pivot = new Vector2(0, 0.5f);
        landsRect.SizeDelta = new Vector2(240, 0);
        landsRect.AnchoredPosition = Vector2.Zero;
        picker.leftContent = lands.Content!.Owner;
        // A hidden pattern for the entries of the lands list. It hangs on the canvas, outside the
        // list, so it is not counted as an entry itself.
        var card = ServerFace(canvas, "Land Card", 64);
        card.Owner.AddBehaviour<LayoutElement>(l => l.PreferredHeight = 64);
        card.Owner.SetActive(false);
        picker.leftCard = card;

        var servers = UiFactory.Element("Servers", parts.Content.Owner);
        servers.SetAnchors(Vector2.Zero, Vector2.One);
        // The 260 on the left clear the 240-wide lands list and leave 20 units between the two.
        servers.Stretch(new UiPadding(260, 0, 0, 0));
        // A row of five needs 5 x 130 plus 4 x 10 plus 8 of padding on each side, 706 units in
        // all; check this sum against the window's width before changing a cell or the column
        // count.
        servers.Owner.AddBehaviour<GridLayoutGroup>(g =>
        {
            g.CellSize = new Vector2(130, 58);
            g.Spacing = new Vector2(10, 12);
            g.Constraint = GridConstraint.FixedColumnCount;
            g.ConstraintCount = 5;
            g.Padding = UiPadding.All(8);
        });
        // Made once, one button per server of a land, in order: index 0 is "Server 001". The
        // grid's cell size decides their width, not the 220 that ServerFace sets.
        picker.serverButtons = [.. Enumerable.Range(0, Online_Login.ServersPerLand)
            .Select(i => ServerFace(servers.Owner, "Server " + (i + 1).ToString("000", CultureInfo.InvariantCulture), 58))];
        picker.rightContent = servers.Owner;
        dim.Owner.SetActive(false);
        return picker;
    }

    /// <summary>A land card or server button: dark text on parchment, on gold when it is the chosen one.</summary>
    static Button ServerFace(SceneObject parent, string name, float height)
    {
        // The name is also the first label, so a face shows its object name until the picker
        // writes another text.
        var button = UiFactory.Button(parent, name, name, ButtonStyle.Gold);
        button.RectTransform.SizeDelta = new Vector2(220, height);
        // Built as a gold button and then given the parchment face, the same sprite the picker
        // holds as normal; its select sprite is the gold one.
        if (button.TargetGraphic is Image face) face.Sprite = UiTheme.PanelSprite(PanelStyle.Parchment);
        button.Label?.Color = UiTheme.TextDark;
        return button;
    }

    static void BuildAccountChooser(SceneObject canvas)
    {
        // The panel's behaviour sits on this holder, which stays active, while the dim below it is
        // what gets shown and hidden.
        var holder = UiFactory.Element("Account Chooser", canvas);
        holder.Stretch();
        var dim = UiFactory.Image(holder.Owner, "Dim", null, new Color(0.04f, 0.03f, 0.1f, 0.6f));
        dim.RectTransform.Stretch();
        var parts = UiFactory.Window(dim.Owner, "Window", "Choose an account", new Vector2(560, 520));
        // The bottom 176 units are kept free for the controls under the list, the highest of
        // which, the hint, runs from 140 to 172.
        var list = UiFactory.ScrollList(parts.Content.Owner, "Accounts");
        ((RectTransform)list.Transform).Stretch(new UiPadding(0, 0, 0, 176));
        // A hidden pattern for the account entries, kept under the holder so that it is neither in
        // the list nor shown with the window.
        var template = UiFactory.Button(holder.Owner, "Account", "", ButtonStyle.Gold);
        template.Owner.AddBehaviour<LayoutElement>(l => l.PreferredHeight = 56);
        template.Owner.SetActive(false);
        var newName = UiFactory.InputField(parts.Content.Owner, "New Account", "Another account: type a name", AccountChooser.MaxNameLength);
        newName.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(480, 56));
        var hint = UiFactory.Label(parts.Content.Owner, "Hint", "", UiTheme.BodySize, UiTheme.Red);
        // Messages are shown letter for letter, so markup characters in one are not read as
        // formatting.
        hint.RichText = false;
        hint.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 140), new Vector2(480, 32));
        var chooseNew = UiFactory.Button(parts.Content.Owner, "Continue", "Continue", ButtonStyle.Green);
        chooseNew.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(-120, 6), new Vector2(220, 60));
        var cancel = UiFactory.Button(parts.Content.Owner, "Cancel", "Cancel", ButtonStyle.Grey);
        cancel.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(120, 6), new Vector2(220, 60));
        // Added once the widgets exist, since it takes references to them; the buttons are then
        // bound to its methods.
        var panel = holder.Owner.AddBehaviour<AccountChooserPanel>(p =>
        {
            p.window = dim.Owner;
            p.title = parts.Title;
            p.accounts = list.Content!.Owner;
            p.accountButton = template;
            p.newName = newName;
            p.hint = hint;
        });
        chooseNew.OnClick.AddListener(panel.ChooseNew);
        cancel.OnClick.AddListener(panel.Cancel);
        // The window's close button counts as a cancel and goes through the panel, unlike the
        // e-mail window's, which only hides its window.
        parts.Close.OnClick.AddListener(panel.Cancel);
        dim.Owner.SetActive(false);
    }
}
