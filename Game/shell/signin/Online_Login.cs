using System.Collections;
using System.Globalization;
using Game.combat.battle;
using Game.items;
using Game.player;
using Game.shell.data;
using Game.shell.ui;
using Platform.Cloud.Auth;
using Platform.Cloud.Database;
using Platform.Core;
using Platform.Data;
using Platform.Engine;
using Platform.Services;
using Platform.UI.TextInput;
using Platform.UI.Widgets;

namespace Game.shell.signin;

/// <summary>
/// The controller of "2_Login": this run's login code, the sign-in gate (version check, server count, the
/// chosen server, the sign-in buttons, then the ban check, the character check and the login-code write),
/// e-mail registration and login, and the statics that say which game server the player is on.
/// <para>
/// Every failure of the gate stops it and shows "Load Data Error!" with the sign-out action: closing the box
/// signs out and opens this scene again, so a new pass starts only when the player asks for it, never under
/// the box and never in a silent loop. The ban check runs before anything of the player's record is read
/// and fails closed: a player whose ban cannot be checked does not get in (the database refuses a banned
/// player's record anyway).
/// </para>
/// </summary>
public class Online_Login : Behaviour
{
    public const int ServersPerLand = 30;

    /// <summary>E-mail sign-in is offered on the servers below this index only.</summary>
    const int EmailServerLimit = 13;

    public const string LoadErrorText = "Load Data Error!";
    public const string UpdateText = "Your game need to update";
    public const string ShortPasswordText = "Passwords must be at least 6 characters";
    public const int MinPasswordLength = 6;

    /// <summary>The chosen server index as decimal text; the server part of every "GameServer/" path.</summary>
    public static string server = "1";

    public static int NumServer;

    /// <summary>Names of the lands (30 servers each); a land without a name here is called by its number.</summary>
    public static readonly List<string> landName = ["Ruin Tower", "Hope Land", ""];

    /// <summary>This run's login code, written to the user's "counter/last_random_code" at sign-in so that a
    /// device can tell when another one has signed in to the account since.</summary>
    public static string RANDOMCODE = "";

    public SceneObject? login_root;
    public SceneObject? logout_root;
    public Behaviour? logoAnimation;
    public Button? serverList;
    public SceneObject? alphaWait;
    public SceneObject? loginEmailBTN;
    public InputField? re_email;
    public InputField? re_pass;
    public InputField? lo_email;
    public InputField? lo_pass;
    public Facebook_Login? facebook;
    public Google_Login? google;
    public Apple_Login? apple;

    public ISignInService? auth;
    public SignInUser? user;
    public Routine? wait;
    public bool isLogin;

    // The persistence switch is turned off once per run.
    static bool isSetPersistence;
    bool subscribed;

    // ---- the statics every feature uses ----

    /// <summary>A login code: lower-case letters from the cryptographic generator, so that no device can
    /// guess the code of another.</summary>
    public static string CreateRandomString(int stringLength) => SecureRandom.Letters(stringLength);

    /// <summary>The realm of guild data: "HopeLand" for servers 30 to 59, "RuinTower" for every other.</summary>
    public static string GetServerForGuild(int ser) => ser is >= 30 and <= 59 ? "HopeLand" : "RuinTower";

    /// <summary>Every group <see cref="GetServerInTen"/> gives, for what the server does to all of them at once.</summary>
    public static readonly IReadOnlyList<string> ServerGroups = ["0010", "1120", "2130", "3140", "4150", "5160", "6170"];

    /// <summary>The world-boss group of a server (server 30 belongs to "3140").</summary>
    public static string GetServerInTen(int ser) => ser switch
    {
        >= 11 and <= 20 => "1120",
        >= 21 and <= 29 => "2130",
        >= 30 and <= 40 => "3140",
        >= 41 and <= 50 => "4150",
        >= 51 and <= 60 => "5160",
        >= 61 and <= 70 => "6170",
        _ => "0010",
    };

    /// <summary>The database's server-timestamp placeholder, for writes that stamp server time.</summary>
    public static object GetCurrentTimeStampForCloudServer() => ServerValue.Timestamp;

    /// <summary>The chosen server as a number (0 when the text is not one).</summary>
    public static int ServerIndex => int.TryParse(server, NumberStyles.None, CultureInfo.InvariantCulture, out var s) ? s : 0;

    /// <summary>The land's name, or "Land " and its number for a land the list leaves unnamed.</summary>
    public static string LandName(int land) =>
        land >= 0 && land < landName.Count && landName[land].Length > 0 ? landName[land] : "Land " + (land + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>"Hope Land : 2" for server index 31.</summary>
    public static string ServerLabel(int index)
    {
        var land = index / ServersPerLand;
        return LandName(land) + " : " + (index - ServersPerLand * land + 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Whether the app's version is below the required one, comparing "major.minor" (later parts ignored):
    /// a lower major, or the same major and a lower minor. Null when the required version does not read as
    /// a version; an app version that does not read as one counts as out of date.
    /// </summary>
    public static bool? IsOutOfDate(string appVersion, string requiredVersion)
    {
        if (!TryMajorMinor(requiredVersion, out var needMajor, out var needMinor)) return null;
        if (!TryMajorMinor(appVersion, out var major, out var minor)) return true;
        return major < needMajor || (major == needMajor && minor < needMinor);
    }

    static bool TryMajorMinor(string version, out int major, out int minor)
    {
        var parts = version.Trim().Split('.');
        minor = 0;
        return int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out major)
            && parts.Length >= 2 && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out minor);
    }

    /// <summary>The server index to start on: the stored choice kept inside 0 to count − 1, or the newest server.</summary>
    public static int ChooseServer(int numServer, int? stored) => stored is { } s ? Math.Clamp(s, 0, numServer - 1) : numServer - 1;

    // ---- the scene ----

    protected override void OnStart()
    {
        CharacterInventory.instance?.ResetAll();
        PlayerStatus.instance?.ResetAll();
        isLogin = false;
        RANDOMCODE = CreateRandomString(10);
        if (GameCounter.instance is { } counter) counter.last_random_code = RANDOMCODE;
        var prefs = LocalPreferences.Shared;
        if (lo_email != null && prefs.HasKey("email")) lo_email.Text = prefs.GetString("email");
        alphaWait?.SetActive(true);
        login_root?.SetActive(false);
        logout_root?.SetActive(false);
        InitializeCloudServices(true);
        CombatManager.isAutoSkill = false;
    }

    protected override void OnUpdate()
    {
        if (user != null && login_root is { ActiveSelf: true }) login_root.SetActive(false);
    }

    protected override void OnDestroyed() => Unsubscribe();

    public void InitializeCloudServices(bool await)
    {
        auth ??= ServiceRegistry.SignIn;
        if (await && !isSetPersistence)
        {
            DatabaseClient.Default.SetPersistenceEnabled(false);
            isSetPersistence = true;
        }
        Unsubscribe();
        auth.StateChanged += OnStateChanged;
        subscribed = true;
        if (!await) return;
        StopRoutine(wait);
        wait = StartRoutine(Init());
        // A player still signed in from the last run is seen at once, as a fresh subscription would report it.
        AuthStateChanged(auth, EventArgs.Empty);
    }

    void OnStateChanged() => AuthStateChanged(auth, EventArgs.Empty);

    void Unsubscribe()
    {
        if (subscribed && auth != null) auth.StateChanged -= OnStateChanged;
        subscribed = false;
    }

    public void AuthStateChanged(object? sender, EventArgs eventArgs)
    {
        var current = auth?.CurrentUser;
        if (current == user) return;
        if (current == null && user != null) Logout(false);
        user = current;
        isLogin = user != null;
    }

    public void Logout(bool startWait)
    {
        auth?.SignOut();
        isLogin = false;
        if (startWait)
        {
            StopRoutine(wait);
            wait = StartRoutine(Init());
            return;
        }
        login_root?.SetActive(true);
        if (logoAnimation != null) logoAnimation.Enabled = true;
    }

    /// <summary>Stops the gate and tells the player; the box's sign-out opens this scene again.</summary>
    void Fail(string why)
    {
        Log.Warning("Sign-in stopped: " + why);
        StopRoutine(wait);
        alphaWait?.SetActive(false);
        Warning_Window.ShowWarning(LoadErrorText, WarningAction.Logout, null, "Close");
    }

    // ---- the gate ----

    public IEnumerator Init()
    {
        alphaWait?.SetActive(true);
        login_root?.SetActive(false);
        var db = DatabaseClient.Default;
        var probe = db.Reference(DatabasePaths.TimeStampProbe).SetValue(GetCurrentTimeStampForCloudServer());
        yield return Wait.For(probe);

        var versionNode = db.Reference(DatabasePaths.RequiredVersion);
        versionNode.KeepSynced(true);
        DatabaseEventArgs? versionAnswer = null;
        versionNode.ListenOnce((_, e) => versionAnswer = e);
        yield return Wait.Until(() => versionAnswer != null);
        var required = versionAnswer!.Snapshot is { Exists: true } v ? v.AsString() ?? "" : "";
        var outOfDate = required.Length == 0 ? null : IsOutOfDate(DeviceInfo.AppVersion, required);
        if (outOfDate == null)
        {
            Fail(versionAnswer.Error != null ? "the required version could not be read: " + versionAnswer.Error.Message : "no readable required version");
            yield break;
        }
        if (outOfDate == true)
        {
            alphaWait?.SetActive(false);
            Action openStore = DeviceInfo.Platform == "iOS" ? OpenUpdateIOS : OpenUpdateAndroid;
            Warning_Window.ShowWarning(UpdateText, WarningAction.Logout, openStore, "Update");
            yield break;
        }

        yield return Wait.Seconds(1f);
        var count = db.Reference(DatabasePaths.ServerCount).GetValueAsync();
        yield return Wait.For(count);
        if (!count.IsCompletedSuccessfully)
        {
            Fail("the server count could not be read");
            yield break;
        }
        NumServer = count.Result.AsInt();
        if (NumServer <= 0)
        {
            Fail("there is no game server");
            yield break;
        }

        var prefs = LocalPreferences.Shared;
        var chosen = ChooseServer(NumServer, prefs.HasKey("Server") ? prefs.GetInt("Server") : null);
        SetServer(chosen);
        alphaWait?.SetActive(false);
        login_root?.SetActive(true);
        if (logoAnimation != null) logoAnimation.Enabled = true;
        facebook?.StartINIT();
        google?.StartINIT();
        apple?.StartINIT();
        OnSelectServer();
        yield return Wait.Until(() => isLogin);

        alphaWait?.SetActive(true);
        var uid = auth?.Uid;
        if (uid == null)
        {
            Fail("nobody is signed in");
            yield break;
        }
        var ban = db.Reference(DatabasePaths.BanList).OrderByKey().EqualTo(uid).GetValueAsync();
        yield return Wait.For(ban);
        if (!ban.IsCompletedSuccessfully)
        {
            Fail("the ban list could not be read");
            yield break;
        }
        if (ban.Result.ChildrenCount > 0)
        {
            alphaWait?.SetActive(false);
            Warning_Window.ShowBan(uid);
            yield break;
        }

        var userNode = db.Reference(DatabasePaths.User(server, uid));
        var name = userNode.Child(DatabasePaths.CharacterName).GetValueAsync();
        yield return Wait.For(name);
        if (!name.IsCompletedSuccessfully)
        {
            Fail("the character could not be read");
            yield break;
        }
        var isNewPlayer = string.IsNullOrEmpty(name.Result.AsString());

        var code = userNode.Child(DatabasePaths.LoginCode).SetValue(RANDOMCODE);
        yield return Wait.For(code);
        if (!code.IsCompletedSuccessfully) Log.Warning("The login code could not be written; the single-device check sees the previous device's code.");
        Unsubscribe();
        if (GameCounter.instance is { } counter) counter.last_random_code = RANDOMCODE;
        Scenes.Load(isNewPlayer ? "3_Create Character" : "LoadData");
    }

    void SetServer(int index)
    {
        server = index.ToString(CultureInfo.InvariantCulture);
        serverList?.Label?.Content = ServerLabel(index);
    }

    /// <summary>Takes the picker's choice: the label, the stored preference and the e-mail button.</summary>
    public void SelectServer(int index)
    {
        SetServer(index);
        OnSelectServer();
    }

    public void OnSelectServer()
    {
        LocalPreferences.Shared.SetInt("Server", ServerIndex);
        loginEmailBTN?.SetActive(ServerIndex < EmailServerLimit);
    }

    // ---- e-mail ----

    public void RegisterMail()
    {
        if (auth?.CurrentUser != null) auth.SignOut();
        var email = re_email?.Text ?? "";
        var password = re_pass?.Text ?? "";
        if (password.Length < MinPasswordLength)
        {
            Warning_Window.ShowWarning(ShortPasswordText, WarningAction.None, null, "Close");
            return;
        }
        StartRoutine(FinishEmail((auth ?? ServiceRegistry.SignIn).CreateUserWithEmailAsync(email, password), email, "SignIn Fail"));
    }

    public void LoginEmail()
    {
        var email = lo_email?.Text ?? "";
        StartRoutine(FinishEmail((auth ?? ServiceRegistry.SignIn).SignInWithEmailAsync(email, lo_pass?.Text ?? ""), email, "Login Fail"));
    }

    /// <summary>The new user reaches the gate through the state change; here only the box or the remembered address.</summary>
    IEnumerator FinishEmail(Task<SignInUser> signIn, string email, string cancelledText)
    {
        yield return Wait.For(signIn);
        if (signIn.IsCanceled) Warning_Window.ShowWarning(cancelledText, WarningAction.None, null, "Close");
        else if (signIn.IsFaulted) Warning_Window.ShowWarning(signIn.Exception!.GetBaseException().Message, WarningAction.None, null, "Close");
        else LocalPreferences.Shared.SetString("email", email.Trim());
    }

    public void OpenUpdateAndroid() => DeviceInfo.OpenStorePage(Settings.Get("store.android_package"));

    public void OpenUpdateIOS() => DeviceInfo.OpenStorePage(Settings.Get("store.ios_app_id"));
}
