using System.Collections;
using System.Globalization;
using Game.character.rewardcodes;
using Game.combat.skills;
using Game.items;
using Game.lobby;
using Game.player;
using Game.progression.tutorial;
using Game.shell.audio;
using Game.shell.data;
using Game.shell.language;
using Game.shell.rewards;
using Game.shell.signin;
using Game.shell.time;
using Game.shell.ui;
using Platform.Cloud.Storage;
using Platform.Core;
using Platform.Data;
using Platform.Engine;
using Platform.Rendering;
using Platform.Services;
using Platform.UI.TextInput;
using Platform.UI.Widgets;

namespace Game.character.profile;

/// <summary>
/// The player's own profile: class, level, EXP, server, user id, avatar and every derived stat, and the
/// status points spread over STR, AGI and INT. Points are pending (already in the stats, still unspent)
/// until saved; a save, a reset and a redeemed reward code are each one atomic change of the records. The
/// same window holds the avatar chooser with the picture upload and the reward-code box.
/// </summary>
public class PlayerProfile : WindowsBase
{
    public Text? Level_value;
    public Text? Show_Exp;
    public Text? classText;
    public Button? resetStatus;
    public Button? saveBTN;
    public Button? cancelBTN;
    public SceneObject? pointBalance;
    public SceneObject? maxExp;
    public SceneObject? window;
    public Text? value_str;
    public Text? value_agi;
    public Text? value_int;
    public Text? userID_Show_Text;
    public Text? serverName;
    public int preAdd_STR;
    public int preAdd_AGI;
    public int preAdd_INT;

    /// <summary>The item one of which a status reset uses.</summary>
    public ItemData? ResetItem;

    public SceneObject? avatarWindow;
    public SceneObject? avatarContent;
    public int lastSelect = -1;
    public string? riversRef;

    /// <summary>The frame mask of an uploaded picture: opaque black is cut away, transparent shows the picture.</summary>
    public RgbaTexture? border;

    public InputField? rewardCodeInput;
    public SceneObject? rewardCodeWindow;

    /// <summary>The stats, + buttons, avatar and popups' lines the window fills, from its layout.</summary>
    public PlayerProfileParts? parts;

    public const string NoResetItem = "You don't have reset status item";
    public const string InvalidCode = RewardCodeRedeem.InvalidText;
    public const string UsedCode = RewardCodeRedeem.UsedText;
    public const string ExpiredCode = RewardCodeRedeem.ExpiredText;
    public const string NoBagRoom = "Not enough inventory slot";
    public const string CheckingCode = "Checking Reward Code";

    /// <summary>The largest gallery picture taken, by its file size and its width times height.</summary>
    public const long MaxPictureBytes = 8L * 1024 * 1024;
    public const long MaxPicturePixels = 4096L * 4096;

    /// <summary>The side a gallery picture is decoded at, at most, before it is framed.</summary>
    public const int PictureDecodeSide = 512;

    static readonly string[] classNames = ["Sword", "Archer", "Knight", "Mage"];

    /// <summary>The lookup of the code being redeemed.</summary>
    readonly RewardCodeLookup lookup = new();

    bool isSaving;

    static PlayerStatus? Player => PlayerStatus.instance;

    public int PendingTotal => preAdd_STR + preAdd_AGI + preAdd_INT;

    /// <summary>Points not yet given out, pending ones excluded.</summary>
    public int Unspent => Math.Max(0, (Player?.POINT ?? 0) - PendingTotal);

    protected override void OnCreate()
    {
        preAdd_STR = preAdd_AGI = preAdd_INT = 0;
        lastSelect = -1;
        UpdateWindow();
    }

    protected override void OnDisabled()
    {
        if (Owner.ActiveInHierarchy) CancelPreSet();
    }

    // ---- opening and closing ----


    static readonly int[] profileSteps =
        [T_Static.TUTORIAL_OPEN_PROFILE, T_Static.TUTORIAL_STAT_UP, T_Static.TUTORIAL_STAT_UP_CONFIRM, T_Static.TUTORIAL_CLOSE_PROFILE];

    /// <summary>Shows the window unless another is open; during the tutorial only at its opening step, which it then completes.</summary>
    public void OpenWindow()
    {
        if (T_Static.LocksOut(T_Static.TUTORIAL_OPEN_PROFILE)) return;
        if (!isOpen && window != null)
        {
            window.SetActive(true);
            isOpen = true;
            currentWindow = this;
            UpdateWindow();
        }
        TutorialManager.Finish(T_Static.TUTORIAL_OPEN_PROFILE);
    }

    /// <summary>Takes pending points back and hides the window.</summary>
    public override void CloseWindow()
    {
        if (T_Static.Shows(T_Static.TUTORIAL_OPEN_PROFILE) || T_Static.Shows(T_Static.TUTORIAL_STAT_UP) || T_Static.Shows(T_Static.TUTORIAL_STAT_UP_CONFIRM)) return;
        TutorialManager.FinishByClosing(T_Static.TUTORIAL_CLOSE_PROFILE, ClosingSeconds);
        CancelPreSet();
        window?.SetActive(false);
        isOpen = false;
        if (ReferenceEquals(currentWindow, this)) currentWindow = null;
    }

    /// <summary>How long the profile's closing plays before the tutorial moves on.</summary>
    public const float ClosingSeconds = 1.5f;

    // ---- drawing ----

    public override void UpdateWindow()
    {
        var pending = PendingTotal > 0;
        saveBTN?.Owner.SetActive(pending);
        cancelBTN?.Owner.SetActive(pending);
        resetStatus?.Owner.SetActive(!pending);
        if (serverName != null) serverName.Content = Online_Login.ServerLabel(Online_Login.ServerIndex);
        if (Player is not { } p) return;

        if (classText != null) classText.Content = (int)p.classPlayer is >= 0 and < 4 ? L.T(classNames[(int)p.classPlayer]) : "";
        if (userID_Show_Text != null) userID_Show_Text.Content = Online_LoadData.isLoadData ? ServiceRegistry.SignIn.Uid ?? "" : "";
        if (Level_value != null) Level_value.Content = Number(p.GetLevel());
        var next = p.GetNextLevelEXP();
        if (Show_Exp != null) Show_Exp.Content = Number(p.GetEXP()) + "/" + Number(next);
        if (maxExp?.GetBehaviour<Image>() is { } bar) bar.FillAmount = next > 0 ? (float)p.GetEXP() / next : 1f;

        SetAttribute(value_str, p.GetSTR(), preAdd_STR);
        SetAttribute(value_agi, p.GetAGI(), preAdd_AGI);
        SetAttribute(value_int, p.GetINT(), preAdd_INT);

        foreach (var (entry, text) in StatTexts(p))
            if (parts?.Stats.TryGetValue(entry, out var value) == true) value.Content = text;

        Label.Set(pointBalance, Number(Unspent));
        ActiveButtonUpgradeStatus(Unspent > 0);
        ShowAvatar(p);
    }

    static void SetAttribute(Text? label, int value, int pending)
    {
        if (label == null) return;
        label.Content = pending == 0 ? Number(value) : Number(value - pending) + "<color=#2FFF41> <size=32>+" + Number(pending) + "</size></color>";
    }

    /// <summary>The derived stats: each entry of the left and right columns with its text.</summary>
    public static IEnumerable<(string Entry, string Text)> StatTexts(PlayerStatus p)
    {
        var critical = p.criChance + p.c_criChance + p.i_criChance;
        return
        [
            ("MaxHP", Number(p.GetMaxHp())),
            ("Def", Number(p.GetDefend())),
            ("Atk", Number(p.GetAttack())),
            ("Atk_spd", F1(p.GetAttackSpeed()) + "%"),
            ("Ability_power", Number(p.GetSpellPower())),
            ("Accuracy", p.GetAccuracy().ToString(CultureInfo.InvariantCulture)),
            ("Hp_regen", p.GetHpRegen().ToString(CultureInfo.InvariantCulture)),
            ("dodge", F1(p.GetDodge()) + "%"),
            ("Cri_Chance", F1(Math.Max(0, critical)) + "%"),
            ("Cri_dmg", F1(p.criDamage + p.c_criDamage + p.i_criDamage) + "%"),
            ("cooldown", F1(p.GetCooldown()) + "%"),
            ("Pen", Number(p.GetPenetration())),
        ];
    }

    /// <summary>Shows or hides the three + buttons together.</summary>
    public void ActiveButtonUpgradeStatus(bool active)
    {
        foreach (var plus in parts?.Plus ?? []) plus.Owner.SetActive(active);
    }

    /// <summary>The built-in icon, or (avatar −1) the uploaded picture fetched from the picture store.</summary>
    void ShowAvatar(PlayerStatus p)
    {
        if (parts?.Avatar is not { } image) return;
        if (p.avatar != -1)
        {
            image.Sprite = CharacterLooks.AvatarIcon(p.avatar);
            shownPicture = null;
            return;
        }
        if (ServiceRegistry.SignIn.Uid is not { } uid) return;
        var picture = StoragePaths.ProfilePicture(Online_Login.ServerIndex, uid);
        // Every redraw (a + press) would fetch it again: the picture shown is fetched once, until a new upload.
        if (picture == shownPicture) return;
        riversRef = shownPicture = picture;
        StartRoutine(ProfilePicture.Download(image, riversRef, loading: null));
    }

    /// <summary>The stored picture the avatar image shows (or is fetching), so it is fetched once.</summary>
    string? shownPicture;

    // ---- status points ----

    public void OnClickUpgradeStr() => AddPoint(0);

    public void OnClickUpgradeAgi() => AddPoint(1);

    public void OnClickUpgradeInt() => AddPoint(2);

    /// <summary>
    /// One pending point on an attribute (0 STR, 1 AGI, 2 INT), when one is left. During the tutorial's
    /// attribute step only the class's main attribute may be raised, and raising it completes the step.
    /// </summary>
    public void AddPoint(int statusType)
    {
        if (isSaving || Player is not { } p) return;
        if (T_Static.Shows(T_Static.TUTORIAL_STAT_UP_CONFIRM)) return;
        if (T_Static.Shows(T_Static.TUTORIAL_STAT_UP))
        {
            var main = p.classPlayer switch { WeaponClass.Archer => 1, WeaponClass.Mage => 2, _ => 0 };
            if (statusType != main) return;
            TutorialManager.Finish(T_Static.TUTORIAL_STAT_UP);
        }
        if (Unspent <= 0) return;
        switch (statusType)
        {
            case 0: preAdd_STR++; p.GET_STR++; break;
            case 1: preAdd_AGI++; p.GET_AGI++; break;
            default: preAdd_INT++; p.GET_INT++; break;
        }
        UpdateWindow();
    }

    /// <summary>Makes the pending points permanent: the attributes and the points left in one write.</summary>
    public void SavePreSet()
    {
        if (T_Static.LocksOut(T_Static.TUTORIAL_STAT_UP_CONFIRM)) return;
        if (isSaving || RecordChange.IsPending || Player is not { } p || PendingTotal == 0) return;
        TutorialManager.Finish(T_Static.TUTORIAL_STAT_UP_CONFIRM);
        var left = p.POINT - PendingTotal;
        isSaving = true;
        new RecordChange().Status(StatusKeys.STR, p.GET_STR).Status(StatusKeys.AGI, p.GET_AGI).Status(StatusKeys.INT, p.GET_INT).Status(StatusKeys.Point, left)
            .Then(() =>
            {
                p.POINT = left;
                preAdd_STR = preAdd_AGI = preAdd_INT = 0;
                SkillStoreManager.instance?.UpdateAndResetPassiveSkill();
            })
            .Commit(_ =>
            {
                isSaving = false;
                UpdateWindow();
            });
    }

    /// <summary>Takes every pending point back off its attribute.</summary>
    public void CancelPreSet()
    {
        if (T_Static.isShowing && profileSteps.Contains(T_Static.index) || isSaving || Player is not { } p) return;
        p.GET_STR -= preAdd_STR;
        p.GET_AGI -= preAdd_AGI;
        p.GET_INT -= preAdd_INT;
        preAdd_STR = preAdd_AGI = preAdd_INT = 0;
        UpdateWindow();
    }

    /// <summary>
    /// Uses one reset item and gives back every point spent: level − 1 points, each attribute at 1. The item,
    /// the attributes and the points are one write, so a failed write neither takes the item nor resets.
    /// </summary>
    public void OnClickResetStatus()
    {
        if (T_Static.isShowing && profileSteps.Contains(T_Static.index) || isSaving || RecordChange.IsPending || Player is not { } p) return;
        var change = new RecordChange();
        if (ResetItem == null || !change.UseFromBag(ResetItem.itemCode, 1))
        {
            Warning_Window.ShowWarning(L.T(NoResetItem), WarningAction.GotoDiamondShop_Other, null, L.T("Close"));
            return;
        }
        StartRoutine(OnResetStatus(p, change));
    }

    IEnumerator OnResetStatus(PlayerStatus p, RecordChange change)
    {
        Loading_Window.OpenWindow("Loading");
        isSaving = true;
        var points = Math.Max(0, p.GetLevel() - 1);
        var done = false;
        change.Status(StatusKeys.STR, 1).Status(StatusKeys.AGI, 1).Status(StatusKeys.INT, 1).Status(StatusKeys.Point, points)
            .Then(() =>
            {
                preAdd_STR = preAdd_AGI = preAdd_INT = 0;
                p.GET_STR = p.GET_AGI = p.GET_INT = 1;
                p.POINT = points;
                SkillStoreManager.instance?.UpdateAndResetPassiveSkill();
            })
            .Commit(_ => done = true);
        yield return Wait.Until(() => done);
        isSaving = false;
        Loading_Window.CloseWindow();
        InventoryWindow.inventoryWindow?.UpdateSlot();
        UpdateWindow();
    }

    // ---- the attribute detail popups ----

    /// <summary>The shares each point of STR, AGI and INT gives the three lines of its popup.</summary>
    static readonly float[][] details =
    [
        [0.5f, 0.5f, 0.25f],
        [0.5f, 0.25f, 0.05f],
        [0.5f, 0.25f, 0.05f],
    ];

    public void OnClickStr() => FillDetail(0);

    public void OnClickAgi() => FillDetail(1);

    public void OnClickInt() => FillDetail(2);

    /// <summary>The three shares of one attribute in its detail popup, the pending points' share in green.</summary>
    void FillDetail(int attribute)
    {
        if (Player is not { } p) return;
        var (value, pending) = attribute switch
        {
            0 => (p.GetSTR(), preAdd_STR),
            1 => (p.GetAGI(), preAdd_AGI),
            _ => (p.GetINT(), preAdd_INT),
        };
        var factors = details[attribute];
        if (parts?.DetailLines.ElementAtOrDefault(attribute) is not { } lines) return;
        for (var i = 0; i < 3 && i < lines.Count; i++) lines[i].Content = DetailLine(value, pending, factors[i]);
    }

    /// <summary>"(12.50%)", and " &lt;color=#2FFF41&gt;+1.00%&lt;/color&gt;" after it while points are pending.</summary>
    public static string DetailLine(int value, int pending, float factor)
    {
        var line = "(" + F2((value - pending) * factor) + "%)";
        return pending == 0 ? line : line + " <color=#2FFF41>+" + F2(pending * factor) + "%</color>";
    }

    /// <summary>Puts the signed-in player's id on the clipboard.</summary>
    public void CopyUserId()
    {
        if (ServiceRegistry.SignIn.Uid is { } uid) ServiceRegistry.Clipboard.SetText(uid);
    }

    // ---- the avatar ----

    public void OpenAvatarWindow()
    {
        if (T_Static.isShowing && profileSteps.Contains(T_Static.index) || Player is not { } p) return;
        avatarWindow?.SetActive(true);
        lastSelect = p.avatar;
        AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.GeneralButton, 1);
        ShowMarks();
    }

    public void SelectAvatar(int index)
    {
        lastSelect = index;
        ShowMarks();
    }

    void ShowMarks()
    {
        var marks = parts?.AvatarMarks ?? [];
        for (var i = 0; i < marks.Count && i < CharacterLooks.AvatarCount; i++) marks[i].SetActive(i == lastSelect);
    }

    /// <summary>Closing always commits the choice (an untouched chooser saves the avatar it opened with).</summary>
    public void CloseAvatarWindow()
    {
        Log.Info("CloseAvatarWindow");
        avatarWindow?.SetActive(false);
        if (Player is { } p)
        {
            p.avatar = lastSelect;
            p.SaveValueToDatabase("avatar", lastSelect, waitLoaded: true);
        }
        AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.GeneralButton, 1);
        UpdateWindow();
    }

    /// <summary>Picks a gallery picture, frames it, and stores it twice (128 and 64 pixels) under the player's own name.</summary>
    public void UploadImage()
    {
        if (ServiceRegistry.SignIn.Uid is not { } uid) return;
        riversRef = StoragePaths.ProfilePicture(Online_Login.ServerIndex, uid);
        StartRoutine(Upload(uid));
    }

    IEnumerator Upload(string uid)
    {
        string? path = null;
        var picked = false;
        ServiceRegistry.Gallery.Pick("", "image/*", p =>
        {
            path = p;
            picked = true;
        });
        yield return Wait.Until(() => picked);
        if (path == null) yield break;
        // A gallery file is outside input: bounded in bytes and pixels before it is decoded, and decoded small.
        var image = PictureCodec.LoadFile(path, PictureDecodeSide, MaxPictureBytes, MaxPicturePixels);
        if (image == null)
        {
            Log.Warning("Couldn't load texture from " + path);
            yield break;
        }
        var framed = ScaleTexture(image, 128, 128);
        var first = ServiceRegistry.Storage.UploadAsync(riversRef!, PictureCodec.EncodePng(framed));
        yield return Wait.For(first);
        if (!first.IsCompletedSuccessfully)
        {
            Log.Warning("Fail");
            Log.Warning(first.Exception?.GetBaseException().Message ?? "The upload was cancelled.");
            yield break;
        }
        Log.Info("Finished uploading...");
        lastSelect = -1;
        UseUploadedPicture();

        var small = StoragePaths.ProfilePicture(Online_Login.ServerIndex, uid, second: true);
        riversRef = small;
        var second = ServiceRegistry.Storage.UploadAsync(small, PictureCodec.EncodePng(ScaleTexture(framed, 64, 64)));
        StartRoutine(AfterSmallUpload(second));

        if (parts?.Avatar is { } shown)
            shown.Sprite = Sprite.Whole(new Texture(framed.Width, framed.Height, framed.Pixels, "avatar"), "avatar");
        shownPicture = StoragePaths.ProfilePicture(Online_Login.ServerIndex, uid);
        CloseAvatarWindow();
    }

    IEnumerator AfterSmallUpload(Task upload)
    {
        yield return Wait.For(upload);
        if (!upload.IsCompletedSuccessfully)
        {
            Log.Warning("Fail");
            Log.Warning(upload.Exception?.GetBaseException().Message ?? "The upload was cancelled.");
            yield break;
        }
        Log.Info("Finished uploading...");
        UseUploadedPicture();
        if (YouHaveStatusPoint.instance is { } hud) hud.isLoaded = false;
    }

    /// <summary>The uploaded picture becomes the avatar: both keys in one write.</summary>
    static void UseUploadedPicture()
    {
        if (Player is not { } p) return;
        p.avatar = -1;
        p.avatarUpload = true;
        p.SaveMultipleValueToDatabase(new Dictionary<string, object?> { ["avatar"] = -1, ["avatarUpload"] = true }, waitLoaded: true);
    }

    /// <summary>
    /// A w × h picture of the source framed by <see cref="border"/>: where the border is opaque black the
    /// pixel is cut away, where it is transparent the picture shows, and anywhere else the border's own colour.
    /// </summary>
    public RgbaTexture ScaleTexture(RgbaTexture source, int targetWidth, int targetHeight)
    {
        var result = new RgbaTexture(targetWidth, targetHeight);
        for (var y = 0; y < targetHeight; y++)
            for (var x = 0; x < targetWidth; x++)
            {
                var u = (float)x / targetWidth;
                var v = (float)y / targetHeight;
                var s = source.SampleBilinear(u, v);
                if (border == null)
                {
                    result.SetPixel(x, y, s);
                    continue;
                }
                var b = border.SampleBilinear(u, v);
                if (b.X < 0.01f && b.Y < 0.01f && b.Z < 0.01f && b.W == 1f) result.SetPixel(x, y, default);
                else result.SetPixel(x, y, b.W == 0f ? s : b);
            }
        return result;
    }

    // ---- reward codes ----

    /// <summary>The code box's confirm button: a code that could be a key of the code list is looked up.</summary>
    public void CheckRewardCode()
    {
        var text = rewardCodeInput?.Text ?? "";
        rewardCodeWindow?.SetActive(false);
        if (IsCodeShaped(text))
        {
            StartRoutine(CheckRewardCodeOnline(text));
            return;
        }
        AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.CloseWindow, 1);
        Warning_Window.ShowWarning(L.T(InvalidCode), WarningAction.None, null, L.T("Close"));
        if (rewardCodeInput != null) rewardCodeInput.Text = "";
    }

    /// <summary>More than four characters, none that a key cannot hold, and no "," (the used list's separator).</summary>
    public static bool IsCodeShaped(string text) => RewardCodeRedeem.IsWellFormed(text);

    /// <summary>
    /// Looks the code up and, in the order the player is told: unknown, already used, expired, no room in the
    /// bag. Only then is it claimed on the database server, which decides once and for all (a second device,
    /// or a record the player rewrote, gets its refusal) and keeps the list of used codes itself; what the
    /// claim returns is paid in one write. Codes are never written to the log.
    /// </summary>
    public IEnumerator CheckRewardCodeOnline(string? code = null)
    {
        var text = code ?? rewardCodeInput?.Text ?? "";
        lookup.Reset();
        Loading_Window.OpenWindow(CheckingCode);
        var read = Online_LoadData.Database.Reference(DatabasePaths.RewardCode(text)).GetValueAsync();
        read.ContinueWith(t => lookup.Take(t), TaskScheduler.Default);
        yield return Wait.Until(() => lookup.complete);
        yield return Wait.Seconds(0.5f);
        Loading_Window.CloseWindow();
        yield return Redeem(text);
        if (rewardCodeInput != null) rewardCodeInput.Text = "";
    }

    IEnumerator Redeem(string text)
    {
        if (!lookup.found)
        {
            Tell(InvalidCode);
            yield break;
        }
        // Given to this device before and never paid (the game closed first, or its writes failed): it is
        // claimed again, and the server answers with the same rewards.
        var unpaid = RewardCodeRedeem.IsUnpaidHere(text);
        yield return Wait.For(unpaid);
        var owed = unpaid.IsCompletedSuccessfully && unpaid.Result;
        if (!owed && CheckEverUsedCode(text))
        {
            Tell(UsedCode);
            yield break;
        }
        if (!owed && !CheckTimeout(lookup.timeout))
        {
            Tell(ExpiredCode);
            yield break;
        }
        var rewards = ReadRewards(lookup.data);
        RewardManager.instance?.ClearRewardList();
        if (CharacterInventory.CheckFreeSlot() < CharacterInventory.FreeSlotsNeeded(CodeItems(rewards)))
        {
            Tell(NoBagRoom);
            yield break;
        }

        Loading_Window.OpenWindow(CheckingCode);
        var claim = new RewardCodeRedeem(text);
        yield return claim.Run();
        Loading_Window.CloseWindow();
        if (claim.Answer is not { } answer)
        {
            Tell(claim.Refusal ?? CharacterInventory.WriteFailedText);
            yield break;
        }
        // The server has marked the code used: the payment is tried again after a failed write, so a lost
        // connection does not cost the player a code that was never paid (and should every try fail, the
        // server answers the code again until a payment is saved).
        var paid = false;
        for (var attempt = 0; attempt < PaymentAttempts && !paid; attempt++)
        {
            if (attempt > 0) yield return Wait.RealSeconds(PaymentRetrySeconds);
            var done = false;
            Pay(text, ReadRewards(answer.Data), ok =>
            {
                paid = ok;
                done = true;
            });
            yield return Wait.Until(() => done);
        }
        if (!paid) Log.Error("A claimed reward code could not be paid after " + PaymentAttempts + " attempts.");
    }

    const int PaymentAttempts = 3;
    const float PaymentRetrySeconds = 2f;

    static void Tell(string message) => Warning_Window.ShowWarning(L.T(message), WarningAction.None, null, L.T("Close"));

    /// <summary>The rewards of a code; an entry the catalogue cannot read is left out and logged, with the code kept out of the log.</summary>
    static RewardList ReadRewards(string data)
    {
        var rewards = RewardList.Read(data, ItemPoolManager.instance);
        if (rewards.UnreadEntries.Count > 0)
            Log.Warning($"A reward code holds {rewards.UnreadEntries.Count} entries that name no catalogue item; they are left out.");
        return rewards;
    }

    /// <summary>A code's items with the counts its entries give: an item that does not stack comes as that
    /// many pieces, a slot each, as a stacking one comes in stacks of 99.</summary>
    static List<(ItemData Item, int Count)> CodeItems(RewardList rewards) => [.. rewards.Items.Zip(rewards.Counts)];

    /// <summary>Coins, then diamonds, then items, in one write that also takes away the server's note that the
    /// code is unpaid; then the popup. The list of used codes is the server's to write: the game only holds what
    /// the claim's answer carried.</summary>
    void Pay(string code, RewardList rewards, Action<bool> done)
    {
        if (Player is null)
        {
            done(true);
            return;
        }
        var change = new RecordChange("a reward code's rewards");
        if (rewards.CoinAmount > 0) change.AddCoins(rewards.CoinAmount);
        if (rewards.DiamondAmount > 0) change.AddDiamonds(rewards.DiamondAmount);
        var items = CodeItems(rewards);
        foreach (var (item, count) in items) change.AddToBagOrMail(item, count);
        change.Counter(RewardCodeRedeem.UnpaidKey(code), null);
        change.Commit(ok =>
        {
            if (ok && RewardManager.instance is { } popup)
            {
                popup.ClearRewardList();
                if (rewards.CoinAmount > 0) popup.ShowPaid(RewardType.Coin, null, rewards.CoinAmount);
                if (rewards.DiamondAmount > 0) popup.ShowPaid(RewardType.Diamond, null, rewards.DiamondAmount);
                foreach (var (item, count) in items) popup.ShowPaid(RewardType.Item, item, count);
                popup.Fetch(2);
            }
            InventoryWindow.inventoryWindow?.UpdateSlot();
            done(ok);
        });
    }

    /// <summary>Whether this player's used list holds the typed code (the log says only the answer).</summary>
    public bool CheckEverUsedCode() => CheckEverUsedCode(rewardCodeInput?.Text ?? "");

    bool CheckEverUsedCode(string text)
    {
        var used = (GameCounter.instance?.rewardCodeList ?? "").Split(',').Contains(text);
        Log.Info("HaceCode : " + (used ? "True" : "False"));
        return used;
    }

    /// <summary>True for −1 (no limit) or while the server clock is before the limit; a clock not yet set counts as expired.</summary>
    public static bool CheckTimeout(long timeout) => timeout == -1 || Online_Time.GetDistance(timeout) > 0;

    static string Number(long n) => n.ToString(CultureInfo.InvariantCulture);

    static string F1(float v) => v.ToString("F1", CultureInfo.InvariantCulture);

    static string F2(float v) => v.ToString("F2", CultureInfo.InvariantCulture);
}
