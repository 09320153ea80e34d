using System.Collections;
using System.Globalization;
using System.Text;
using Game.items;
using Game.lobby;
using Game.player;
using Game.shell.data;
using Game.shell.startup;
using Game.shell.ui;
using Game.social.mail;
using Platform.Cloud.Database;
using Platform.Core;
using Platform.Data;
using Platform.Engine;
using Platform.Services;
using Platform.UI.Drawing;
using Platform.UI.TextInput;
using Platform.UI.Widgets;
using Platform.World2D;

namespace Game.shell.signin;

/// <summary>
/// The controller of "3_Create Character": the player picks a class (by its starting weapons), a face, a
/// hair style and colour and a name; the name is claimed in the server's name index, then the first
/// "status" and "item" records and the welcome mail are written in one atomic change, the user counts go
/// up and "LoadData" opens. A creation that does not land changes nothing stored: the player is told and
/// can press the button again.
/// </summary>
public class Scene_CreateCharacter : Behaviour
{
    public const int FaceStyles = 16;
    public const int HairStyles = 18;
    public const int MinNameLength = 4;
    public const int MaxNameLength = 16;

    public const string WelcomeReward = "diamond|100|,ENERGY002|1|";

    public const string LengthText = "The names must be 4-16 characters.";
    public const string SpecialCharsText = "The name cannot contain special characters.";
    public const string TakenText = "This name is already in use";
    public const string NoConnectionText = "Unable to connect to server, please try again.";

    /// <summary>The eleven characters a name may never hold. Beyond them a name refuses only control
    /// characters and broken text; everything else ("." and "/", tags, emoji) is safe, as names are shown as
    /// plain text and kept in the name index under an encoding (<see cref="CharacterNameIndex"/>).</summary>
    public static readonly string SpecialChars = "!@#$%^&*() ";

    public Text? hair_txt;
    public Text? face_txt;
    public Text? suit_txt;
    public InputField? name_txt;

    /// <summary>The preview figure; its child "Character" is the dressed rig the player will get.</summary>
    public SceneObject? character;
    public Animator? animator;
    public CostumeManater? costume;

    /// <summary>One mark per class under the portrait; the picked one is lit.</summary>
    public Graphic?[] classMarks = new Graphic?[4];

    public string[] suitName = ["Sword", "Knight", "Bow", "Mage"];
    public string[] animationPreviewName = ["Sword_Attack_1", "Knight_Attack_1", "Bow_Attack_1", "Mage_Attack_1"];

    /// <summary>Seconds the preview stands idle between two showings of its class's attack.</summary>
    const float AttackPause = 1.2f;
    float idleTime;

    /// <summary>The starting weapon and sub-weapon of each class, in picker order.</summary>
    public ItemData?[] weaponItems = new ItemData?[4];
    public ItemData?[] subWeaponItems = new ItemData?[4];

    public int suit_index = -1;
    public string[] colors = ["#393939", "#FFFFFF", "#FF4B4B", "#FFE053", "#6C3915"];

    bool creating;

    // ---- the name rule ----

    /// <summary>
    /// "Length" (fewer than 4 characters, or more than the field's 16), "SpecialChars" (one of the eleven, a
    /// control character or a broken surrogate) or "Complete". Characters are what the player sees as one
    /// (text elements): an emoji or a Thai letter with its marks counts once.
    /// </summary>
    public static string CheckName(string text)
    {
        var length = new StringInfo(text).LengthInTextElements;
        if (length < MinNameLength || length > MaxNameLength) return "Length";
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (SpecialChars.Contains(c) || char.IsControl(c)) return "SpecialChars";
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else if (char.IsSurrogate(c)) return "SpecialChars";
        }
        return "Complete";
    }

    // ---- the scene ----

    protected override void OnStart()
    {
        animator ??= costume?.GetBehaviour<Animator>();
        StartRoutine(Init());
        BackgroundLoadBundle.instance?.Unload("3_create");
        CharacterInventory.instance?.ResetAll();
        PlayerStatus.instance?.ResetAll();
    }

    public IEnumerator Init()
    {
        yield return Wait.Until(() => CharacterInventory.instance != null && PlayerStatus.instance != null);
        // The preview is the player's own rig: it registers with the inventory, which dresses it.
        if (costume != null) yield return Wait.Until(() => CharacterInventory.instance!.costumeManater is { IsAlive: true });
        CharacterInventory.instance!.ResetAll();
        PlayerStatus.instance!.ResetAll();
        costume?.UpdateCostume();
        costume?.UpdateHairColor();
        ShowLabels();
        NextSuit();
    }

    /// <summary>The preview shows its class's attack again after a short pause.</summary>
    protected override void OnUpdate()
    {
        if (animator == null || suit_index < 0 || animator.IsInTransition || animator.CurrentStateName != Game.art.figures.CharacterClips.Idle)
        {
            idleTime = 0;
            return;
        }
        idleTime += Clock.DeltaTime;
        if (idleTime < AttackPause) return;
        idleTime = 0;
        animator.CrossFade(animationPreviewName[suit_index], 0.2f);
    }

    static PlayerStatus? Player => PlayerStatus.instance;

    public void NextFace() => StepFace(1);
    public void BackFace() => StepFace(-1);
    public void NextHair() => StepHair(1);
    public void BackHair() => StepHair(-1);
    public void NextSuit() => StepSuit(1);
    public void BackSuit() => StepSuit(-1);

    static int Wrap(int value, int count) => ((value % count) + count) % count;

    static CostumeManater? WornFigure => CharacterInventory.instance?.costumeManater is { IsAlive: true } c ? c : null;

    void StepFace(int step)
    {
        if (Player is not { } p) return;
        p.face_index = Wrap(p.face_index + step, FaceStyles);
        ShowLabels();
        costume?.UpdateCostume();
    }

    void StepHair(int step)
    {
        if (Player is not { } p) return;
        p.hair_index = Wrap(p.hair_index + step, HairStyles);
        WornFigure?.UpdateHair();
        ShowLabels();
    }

    public void Set_Hair_Color(int index)
    {
        if (Player is not { } p || index < 0 || index >= colors.Length) return;
        p.hair_color = colors[index];
        WornFigure?.UpdateHairColor();
    }

    void ShowLabels()
    {
        if (Player is not { } p) return;
        if (face_txt != null) face_txt.Content = "Style" + (p.face_index + 1).ToString(CultureInfo.InvariantCulture);
        if (hair_txt != null) hair_txt.Content = "Style" + (p.hair_index + 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Shows the next or previous class and puts its starting weapon and sub-weapon in equipment slots 3 and 5.</summary>
    void StepSuit(int step)
    {
        suit_index = Wrap(suit_index + step, suitName.Length);
        if (suit_txt != null) suit_txt.Content = suitName[suit_index];
        animator?.CrossFade(animationPreviewName[suit_index], 0.5f);
        idleTime = 0;
        for (var i = 0; i < classMarks.Length; i++)
            if (classMarks[i] is { } mark) mark.Color = i == suit_index ? UiTheme.Gold : UiTheme.Parchment;
        CharacterInventory.SetItemToSlot(3, weaponItems[suit_index], SlotType.UseSlot);
        CharacterInventory.SetItemToSlot(5, subWeaponItems[suit_index], SlotType.UseSlot);
        CharacterInventory.instance?.UpdateSuitData();
    }

    // ---- creating ----

    /// <summary>The create button.</summary>
    public void CreateCharacter()
    {
        if (creating) return;
        Loading_Window.OpenWindow("Loading");
        var name = (name_txt?.Text ?? "").Normalize(NormalizationForm.FormC);
        switch (CheckName(name))
        {
            case "Length":
                Refuse(LengthText);
                break;
            case "SpecialChars":
                Refuse(SpecialCharsText);
                break;
            default:
                StartRoutine(CheckCharacterName(name));
                break;
        }
    }

    static void Refuse(string text)
    {
        Loading_Window.CloseWindow();
        Warning_Window.ShowWarning(text, WarningAction.None, null, "Close");
    }

    public IEnumerator CheckCharacterName(string name)
    {
        creating = true;
        try
        {
            Loading_Window.LoadingDetail("Checking character name..");
            var server = Online_Login.server;
            var uid = ServiceRegistry.SignIn.Uid;
            var claim = uid == null ? Task.FromException<bool>(new InvalidOperationException("nobody is signed in"))
                : CharacterNameIndex.Claim(DatabaseClient.Default, server, name);
            yield return Wait.For(claim);
            var free = claim.IsCompletedSuccessfully && claim.Result;
            yield return Wait.Seconds(0.5f);
            if (!free)
            {
                if (!claim.IsCompletedSuccessfully) Log.Warning("The name could not be claimed: " + (claim.Exception?.GetBaseException().Message ?? "cancelled"));
                Refuse(claim.IsCompletedSuccessfully ? TakenText : NoConnectionText);
                yield break;
            }
            Loading_Window.LoadingDetail("You can use this name.");
            yield return Wait.Seconds(0.5f);

            Player!.characterName = name;
            // The status record carries the class chosen, which other players read for figures and profiles.
            Player.classPlayer = weaponItems[suit_index]?.weaponClass ?? WeaponClass.Sword;
            Loading_Window.LoadingDetail("Create Character (0 / 1)");
            var write = WriteNewCharacter(server, uid!);
            yield return Wait.For(write);
            if (!write.IsCompletedSuccessfully)
            {
                // The name stays claimed by this player, so pressing the button again can go on with it.
                Log.Warning("The new character could not be written: " + (write.Exception?.GetBaseException().Message ?? "cancelled"));
                Refuse(NoConnectionText);
                yield break;
            }
            Loading_Window.LoadingDetail("Create Character (1 / 1)");
            Online_LoadData.Observe(SharedCount.AddUser(DatabaseClient.Default, server), "the user counts");
        }
        finally
        {
            creating = false;
        }
        yield return OpenLoadData();
    }

    /// <summary>The "status" record, the "item" record and the welcome mail, in one change that lands whole or not at all.</summary>
    static Task WriteNewCharacter(string server, string uid)
    {
        var welcome = new MailData { mailType = MailData.WELLCOM_ADVENTURE, mailData = WelcomeReward };
        var records = new Dictionary<string, object?>
        {
            [DatabasePaths.UserRecord(server, uid, DatabasePaths.Status)] = JsonTree.Parse(Player!.GetJson()),
            [DatabasePaths.UserRecord(server, uid, DatabasePaths.Item)] = JsonTree.Parse(CharacterInventory.instance!.GetJson()),
            [DatabasePaths.UserRecord(server, uid, DatabasePaths.Mail) + "/" + PushKey.Next()] = JsonTree.Parse(RecordJson.ToJson(welcome)),
        };
        return DatabaseClient.Default.Root.UpdateChildren(records);
    }

    IEnumerator OpenLoadData()
    {
        var load = Scenes.LoadAsync("LoadData");
        if (load == null) yield break;
        while (!load.IsDone)
        {
            Loading_Window.LoadingDetail("Loading Village " + Math.Ceiling(load.Progress * 100).ToString(CultureInfo.InvariantCulture) + "%");
            if (load.Progress >= 0.9f) Loading_Window.CloseWindow();
            yield return null;
        }
        Loading_Window.CloseWindow();
    }

    public void BackToLogin()
    {
        ServiceRegistry.SignIn.SignOut();
        Scenes.Load("2_Login");
    }
}
