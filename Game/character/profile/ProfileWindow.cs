using System.Collections;
using System.Globalization;
using Game.battle_modes;
using Game.battle_modes.pvp;
using Game.chat.window;
using Game.combat.buffs;
using Game.combat.skills;
using Game.combat.units;
using Game.items;
using Game.lobby;
using Game.player;
using Game.shell.audio;
using Game.shell.data;
using Game.shell.language;
using Game.shell.signin;
using Game.shell.startup;
using Game.shell.time;
using Game.shell.ui;
using Game.social.friends;
using Platform.Cloud.Database;
using Platform.Core;
using Platform.Engine;
using Platform.Rendering;
using Platform.Services;
using Platform.UI.TextInput;

namespace Game.character.profile;

/// <summary>
/// Another player's profile, opened from a chat author, a friend or request card, a ranking row or a figure
/// in the lobby: their name, level, guild, attributes and stats (by the game's own formulas), what they wear
/// in three tabs, their dressed figure, VIP badge, banned and online marks and picture, read from the public
/// part of their record only (<see cref="ProfileRecord"/>). From it the player opens a private conversation,
/// asks to be friends or unfriends, duels a copy of the character, or reports the player. The player's own
/// full profile is <see cref="PlayerProfile"/>.
/// <para>
/// One record loads at a time: each opening stops the load before it and empties every holder first, so a
/// profile never shows another player's data, and the buttons that act on the player wait until that
/// player's record has arrived. A uid or server that could not name a player is refused before it reaches a
/// path, and a read that fails says so, with a close button.
/// </para>
/// </summary>
public class ProfileWindow : WindowsBase
{
    public const string LoadFailedText = "This player's profile could not be loaded.";
    public const string OnlineText = "Online";
    public const string OfflineText = "Offline";
    public const string ReportPrefix = "ผู้เล่นรายงาน - ";

    /// <summary>Seen within this many seconds counts as online.</summary>
    public const long OnlineSeconds = 180;

    const float RefreshSeconds = 0.35f;

    public static readonly Color OnlineColor = new(0.3f, 0.85f, 0f, 1f);
    public static readonly Color OfflineColor = new(0.92f, 0.1f, 0f, 1f);

    public static ProfileWindow? instance;

    public SceneObject? window;
    public ProfileWindowParts? parts;

    /// <summary>The shown player's status, over which the game's stat formulas give their values; never the
    /// signed-in player's (it registers as nothing and saves nothing).</summary>
    public PlayerStatus? targetStatus;

    /// <summary>The shown player's counter (VIP level, last seen); it runs none of the player's counting.</summary>
    public GameCounter? targetCounter;

    public int targetServer = -1;
    public string userID = "";

    public SceneObject? AddFriendBTN, ChatBTN, UnfriendBTN, PvPBTN;

    /// <summary>The figure dressed as the shown player.</summary>
    public CostumeManater? costumeManater;

    /// <summary>The equipment, fashion and fashion-shown slot views, by slot number.</summary>
    public SlotObject[] itemSlot = [], fashionSlot = [], fashionShowSlot = [];

    /// <summary>The detail buttons over the three slot sets, by slot number.</summary>
    public ItemDetailsButton[] itemDetailButton = [], fashionDetailButton = [], fashionShowDetailButton = [];

    /// <summary>The shown player's choice of which fashion kinds show.</summary>
    public ShowSkinFlags showSkins = ShowSkinFlags.AllShown;

    /// <summary>The badge of VIP level n at n − 1.</summary>
    public Sprite[] vipImage = [];

    public SceneObject? bannedObj;
    public SceneObject? reportWindow;
    public InputField? reportText;

    /// <summary>What the picture shows while the uploaded picture downloads.</summary>
    public Sprite? loadingIcon;

    /// <summary>The picture last asked for.</summary>
    public string riversRef = "";

    /// <summary>The record shown, once it has arrived for <see cref="userID"/>; null while loading or after a failure.</summary>
    public ProfileRecord? loaded;

    // Each opening counts one on, so that what an earlier opening started (a reply to the unfriend question)
    // leaves a later one alone.
    int opening;
    Routine? timeRead;

    protected override void OnCreate()
    {
        if (!Singleton.FirstWins(ref instance, this)) return;
        window?.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    // ---- opening and closing ----

    /// <summary>Shows the profile of the player with this uid on that game server and starts reading it.</summary>
    public void OpenWindow(string id, int server)
    {
        if (instance is not { IsAlive: true } || window == null || parts == null) return;
        StopAllRoutines();
        CloseConnectingOverlay();
        opening++;
        loaded = null;
        targetServer = server;
        userID = id;
        RegisterOpen(window);
        currentWindow = this;
        AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.GeneralButton, 1);
        ShowLoading(L.T("Loading"), failed: false);
        reportWindow?.SetActive(false);
        ShowTab(0);
        ResetHolders();
        EmptySlots();
        SetButtons();
        if (!CanName(id, server))
        {
            Log.Warning($"A profile was asked for a player who cannot be on the server: uid \"{PublicNameOfKey(id)}\", server {server}.");
            ShowLoading(L.T(LoadFailedText), failed: true);
            return;
        }
        if (Online_LoadData.isLoadData) StartRoutine(LoadUserData(opening));
    }

    public override void CloseWindow()
    {
        if (window == null) return;
        StopAllRoutines();
        CloseConnectingOverlay();
        opening++;
        CloseWindowObjects();
        CameraFocus.BackToPlayer();
        AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.CloseWindow, 1);
        window.SetActive(false);
    }

    /// <summary>Shows one of the three slot tabs: 0 equipment, 1 fashion, 2 fashion shown.</summary>
    public void ShowTab(int tab)
    {
        if (parts == null) return;
        for (var t = 0; t < parts.Tabs.Count; t++) parts.Tabs[t].SetActive(t == tab);
    }

    /// <summary>A uid that is one database key, on a server the game knows: only such a pair names a player.</summary>
    public static bool CanName(string id, int server) =>
        DataPath.IsValidKey(id) && server >= 0 && (Online_Login.NumServer <= 0 || server < Online_Login.NumServer);

    static string PublicNameOfKey(string id) => new(id.Where(c => !char.IsControl(c)).Take(64).ToArray());

    void ShowLoading(string line, bool failed)
    {
        if (parts == null) return;
        parts.Content.SetActive(false);
        parts.Loading.SetActive(true);
        parts.LoadingText.Content = line;
        parts.LoadingClose.Owner.SetActive(failed);
    }

    /// <summary>Every holder back to a new character's values, so nothing of the player shown before stays.</summary>
    void ResetHolders()
    {
        if (targetStatus != null)
        {
            targetStatus.RemoveAllBuffs(targetStatus.combat?.eventTriggerManager);
            targetStatus.ResetAll();
            targetStatus.isPlayer = false;
            targetStatus.guildID = targetStatus.guildName = "";
            targetStatus.isBan = false;
        }
        if (targetCounter != null)
        {
            targetCounter.last_exit_time = 0;
            targetCounter.currentVIP_level = 0;
        }
        showSkins = ShowSkinFlags.AllShown;
        costumeManater?.Owner.SetActive(false);
        bannedObj?.SetActive(false);
        parts?.Vip.Owner.SetActive(false);
        if (parts != null) parts.Uid.Content = "";
    }

    /// <summary>Each slot view gets a new empty slot, and each detail button loses its item.</summary>
    void EmptySlots()
    {
        foreach (var (views, details, kind) in SlotSets())
            for (var i = 0; i < views.Length; i++)
            {
                views[i].slot = new Slot(i, kind);
                views[i].UpdateSlotObject();
                if (i < details.Length) details[i].item = null;
            }
    }

    IEnumerable<(SlotObject[] Views, ItemDetailsButton[] Details, string Kind)> SlotSets()
    {
        yield return (itemSlot, itemDetailButton, SlotType.UseSlot);
        yield return (fashionSlot, fashionDetailButton, SlotType.FashionSlot);
        yield return (fashionShowSlot, fashionShowDetailButton, SlotType.FashionShowSlot);
    }

    /// <summary>
    /// The action buttons for <see cref="userID"/>: none for the player's own profile; otherwise chat, duel and
    /// the friend button that fits (unfriend for a friend), each pressable only once that player's record has
    /// arrived (<see cref="loaded"/>), however the last profile left them.
    /// </summary>
    void SetButtons()
    {
        var own = userID == ServiceRegistry.SignIn.Uid;
        var friend = !own && FriendWindows.instance?.friendList.Exists(f => f.userId == userID && f.server == targetServer) == true;
        ChatBTN?.SetActive(!own);
        PvPBTN?.SetActive(!own);
        AddFriendBTN?.SetActive(!own && !friend);
        UnfriendBTN?.SetActive(!own && friend);
        var ready = loaded is { look.hasStatus: true };
        foreach (var b in new[] { ChatBTN, PvPBTN, AddFriendBTN, UnfriendBTN })
            if (b?.GetBehaviour<Platform.UI.Widgets.Button>() is { } button) button.Interactable = ready;
        if (parts != null) parts.Report.Interactable = ready;
    }

    // ---- loading ----

    /// <summary>Reads the shown player's public record, then fills the slots, the figure, the passives and the display.</summary>
    IEnumerator LoadUserData(int forOpening)
    {
        if (parts == null || targetStatus == null || targetCounter == null) yield break;
        parts.Uid.Content = userID;
        Task<ProfileRecord> read;
        try { read = ProfileRecord.ReadAsync(Online_LoadData.Database, targetServer.ToString(CultureInfo.InvariantCulture), userID); }
        catch (ArgumentException e) { read = Task.FromException<ProfileRecord>(e); }
        yield return Wait.For(read);
        if (forOpening != opening) yield break;
        if (!read.IsCompletedSuccessfully)
        {
            Log.Warning($"Load Data Fail: the profile of {userID} on server {targetServer} ({read.Exception?.GetBaseException().Message})");
            ShowLoading(L.T(LoadFailedText), failed: true);
            yield break;
        }
        var record = read.Result;
        record.CopyTo(targetStatus, targetCounter);
        targetStatus.isPlayer = false;
        Log.Info("VIP : " + targetCounter.currentVIP_level);
        var vip = targetCounter.currentVIP_level;
        parts.Vip.Owner.SetActive(vip >= 1 && vip <= vipImage.Length);
        if (vip >= 1 && vip <= vipImage.Length) parts.Vip.Sprite = vipImage[vip - 1];

        showSkins = record.look.show;
        Place(itemSlot, itemDetailButton, record.look.equipment);
        Place(fashionSlot, fashionDetailButton, record.look.fashion);
        Place(fashionShowSlot, fashionShowDetailButton, record.look.fashionShown);
        targetStatus.CalulateItemStatus(Slots(itemSlot), Slots(fashionSlot));
        parts.Content.SetActive(true);
        parts.Loading.SetActive(false);
        yield return Wait.EndOfFrame;

        bannedObj?.SetActive(targetStatus.isBan);
        UpdateSuitData();
        loaded = record;
        SetButtons();
        UpdateAndResetPassiveSkill();
        UpdateProfileWindow();
        ShowPicture();
        timeRead = StartRoutine(Online_Time.GetTime(OnGetTime, loadOnline: false));
    }

    static List<Slot> Slots(SlotObject[] views) => [.. views.Select(v => v.slot ?? new Slot())];

    static void Place(SlotObject[] views, ItemDetailsButton[] details, ItemData?[] items)
    {
        for (var i = 0; i < views.Length && i < items.Length; i++)
        {
            if (views[i].slot is { } slot) slot.itemData = items[i];
            views[i].UpdateSlotObject();
            if (i < details.Length) details[i].item = items[i];
        }
    }

    /// <summary>Dresses the figure from the three slot sets and the shown player's switches (see <see cref="WornLook"/>).</summary>
    public void UpdateSuitData()
    {
        if (costumeManater == null) return;
        costumeManater.playerStatus = targetStatus;
        costumeManater.face ??= costumeManater.GetBehaviour<FaceManager>();
        costumeManater.Owner.SetActive(true);
        WornLook.Dress(costumeManater, WornLook.Of(Items(itemSlot), Items(fashionSlot), Items(fashionShowSlot), showSkins));
    }

    static ItemData?[] Items(SlotObject[] views) => [.. views.Select(v => v.slot?.itemData)];

    /// <summary>
    /// The shown player's passives as buffs on the holder, so the stat lines count them: the buffs it held come
    /// off, then each passive of the catalogue (as many as the status keeps levels for) gives the buff of its
    /// level; the display is filled again once they have taken effect.
    /// </summary>
    public void UpdateAndResetPassiveSkill()
    {
        if (targetStatus == null) return;
        targetStatus.RemoveAllBuffs(targetStatus.combat?.eventTriggerManager);
        var catalogue = SkillStoreManager.instance?.passiveSkill ?? [];
        var added = new List<Buff>();
        for (var i = 0; i < catalogue.Count && i < targetStatus.passiveSkill.Length; i++)
        {
            if (catalogue[i] is not { } skill) continue;
            if (skill.buffList.Count == 0)
            {
                Log.Warning("ใส่ buff ด้วย");
                continue;
            }
            var n = targetStatus.passiveSkill[i];
            if (n >= 1 && n <= skill.buffList.Count && targetStatus.AddBuff(skill.buffList[n - 1], targetStatus, setTrigger: false) is { } buff) added.Add(buff);
        }
        foreach (var buff in added) buff.SetTrigger(targetStatus);
        StartRoutine(WaitUpdateProfileWindow());
    }

    IEnumerator WaitUpdateProfileWindow()
    {
        yield return Wait.Seconds(RefreshSeconds);
        UpdateProfileWindow();
    }

    /// <summary>Fills the texts from the status holder.</summary>
    public void UpdateProfileWindow()
    {
        if (parts == null || targetStatus is not { } p) return;
        parts.Name.Content = p.characterName;
        parts.Level.Content = L.T("Level") + " : " + p.GetLevel().ToString(CultureInfo.InvariantCulture);
        parts.Guild.Content = p.guildName.Length > 0 && p.guildID.Length > 0 ? L.T("Guild") + " : " + p.guildName : "";
        parts.Str.Content = "Str: " + p.GetSTR().ToString(CultureInfo.InvariantCulture);
        parts.Agi.Content = "Agi: " + p.GetAGI().ToString(CultureInfo.InvariantCulture);
        parts.Int.Content = "Int: " + p.GetINT().ToString(CultureInfo.InvariantCulture);
        var values = StatValues(p);
        for (var i = 0; i < parts.Stats.Count && i < values.Length; i++)
            parts.Stats[i].Content = L.T(ProfileWindowLayout.StatKeys[i]) + " : " + values[i];
        parts.Power.Content = p.GetCharacterPower().ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The ten stat lines' values in their forms, in the order of <see cref="ProfileWindowLayout.StatKeys"/>.</summary>
    public static string[] StatValues(PlayerStatus p)
    {
        static string F1(float v) => v.ToString("F1", CultureInfo.InvariantCulture) + "%";
        return
        [
            p.GetMaxHp().ToString(CultureInfo.InvariantCulture),
            p.GetDefend().ToString(CultureInfo.InvariantCulture),
            p.GetAttack().ToString(CultureInfo.InvariantCulture),
            p.GetAttackSpeed().ToString(CultureInfo.InvariantCulture) + "%",
            p.GetSpellPower().ToString(CultureInfo.InvariantCulture),
            p.GetHpRegen().ToString(CultureInfo.InvariantCulture),
            F1(p.GetDodge()),
            F1(p.GetCriChance()),
            F1(p.GetCriDamage()),
            F1(p.GetCooldown()),
        ];
    }

    /// <summary>The built-in portrait, or for -1 the uploaded picture.</summary>
    void ShowPicture()
    {
        if (parts == null || targetStatus == null) return;
        if (targetStatus.avatar != -1)
        {
            parts.Picture.Sprite = CharacterLooks.AvatarIcon(targetStatus.avatar);
            return;
        }
        DownloadProfileImage(userID, targetServer, parts.Picture);
    }

    /// <summary>Shows a player's uploaded picture on an image, with the loading picture meanwhile.</summary>
    public void DownloadProfileImage(string uid, int server, Platform.UI.Widgets.Image image)
    {
        riversRef = ProfilePicture.PathOf(server, uid);
        var asked = opening;
        StartRoutine(ProfilePicture.Download(image, riversRef, loadingIcon, () => asked == opening));
    }

    // ---- the online mark ----

    /// <summary>The online line for the server time <paramref name="now"/> (seconds; below 0 while unknown).</summary>
    public void OnGetTime(long now)
    {
        if (parts == null || targetCounter == null) return;
        if (now < 0 || loaded is not { hasLastExit: true })
        {
            parts.Online.Content = "";
            return;
        }
        var (online, text) = Seen(now - targetCounter.last_exit_time);
        parts.OnlineLamp.Color = online ? OnlineColor : OfflineColor;
        parts.Online.Content = text;
        Log.Info($"Profile of \"{targetStatus?.characterName}\": {parts.Level.Content}, power {parts.Power.Content}, {text}.");
    }

    /// <summary>Whether a player last seen <paramref name="seconds"/> ago is online, and the line that says so:
    /// "Online", or "Offline (n" and the unit ("m)", "h)" or "d)") of the largest whole unit up to days.</summary>
    public static (bool Online, string Text) Seen(long seconds)
    {
        if (seconds <= OnlineSeconds) return (true, L.T(OnlineText));
        var (n, unit) = seconds <= 3599 ? (seconds / 60, "m)") : seconds <= 86399 ? (seconds / 3600, "h)") : (seconds / 86400, "d)");
        return (false, L.T(OfflineText) + " (" + n.ToString(CultureInfo.InvariantCulture) + unit);
    }

    /// <summary>A server-time read that is stopped while it waits for the connection leaves no "Connecting..." behind.</summary>
    void CloseConnectingOverlay()
    {
        if (timeRead is { IsRunning: true } && Online_Time.instance is { isConnected: false }) Loading_Window.CloseWindow();
        timeRead = null;
    }

    // ---- the buttons ----

    /// <summary>The chat button: the chat window on its private tab, in the conversation with the shown player.</summary>
    public void OpenPrivateChat()
    {
        if (loaded == null || targetStatus == null) return;
        var (id, name, server) = (userID, targetStatus.characterName, targetServer);
        CloseWindow();
        if (Chat_Window.instance is { IsAlive: true } chat) chat.OpenPrivateChat(id, name, server);
    }

    /// <summary>Asks the shown player to be friends (the server sends the request and the answer is shown); once per opening.</summary>
    public void AddFriend()
    {
        if (loaded == null || FriendWindows.instance is not { IsAlive: true } friends) return;
        friends.AddFriend(userID, targetServer);
        if (AddFriendBTN?.GetBehaviour<Platform.UI.Widgets.Button>() is { } button) button.Interactable = false;
    }

    /// <summary>Asks whether to unfriend the shown player; once answered, the friend button shows what now holds.</summary>
    public void RemoveFriend()
    {
        if (loaded == null || FriendWindows.instance is not { IsAlive: true } friends) return;
        if (UnfriendBTN?.GetBehaviour<Platform.UI.Widgets.Button>() is { } button) button.Interactable = false;
        StartRoutine(AfterUnfriend(friends.RemoveFriend(userID), opening));
    }

    IEnumerator AfterUnfriend(Routine asking, int forOpening)
    {
        yield return asking;
        if (forOpening == opening) SetButtons();
    }

    /// <summary>
    /// The duel button: the duel's holder becomes a copy of the shown player (their status with the passives'
    /// buffs, the three slot sets and the switches), the profile closes and the duel opens. Nothing reaches the
    /// other player: the duel fights the copy.
    /// </summary>
    public void GotoPvP()
    {
        if (loaded is not { look.hasStatus: true } || targetStatus == null) return;
        var holder = PVPStatic.Ensure();
        if (holder.Status is not { } copy) return;
        copy.RemoveAllBuffs();
        copy.CopyValue(targetStatus);
        copy.isPlayer = false;
        holder.itemSlot = Slots(itemSlot);
        holder.fashionSlot = Slots(fashionSlot);
        holder.fashionShowSlot = Slots(fashionShowSlot);
        holder.ShowSkins = showSkins;
        holder.CalulateStatus();
        CloseWindow();
        AdventureTransition.LoadScene(PVPStatic.DuelScene, BiomeType.Adventure);
    }

    /// <summary>
    /// The report panel's send: the text (when there is one) goes to the server, which files it under a new key of
    /// the day's reports about the shown player, named by the server, the uid and the name's letters; the panel closes.
    /// </summary>
    public void ReportPlayer()
    {
        if (reportText == null || loaded == null || targetStatus == null) return;
        var text = reportText.Text.Trim();
        if (text.Length == 0) return;
        Online_LoadData.Observe(PlayerReports.File(Online_LoadData.Database, Online_Login.server, targetServer, userID, ReportPrefix + text), "a report");
        reportText.Text = "";
        reportWindow?.SetActive(false);
    }

    /// <summary>A name as a report's key holds it: its letters, digits, marks and joining punctuation ("_") only.</summary>
    public static string ReportName(string name) => new([.. name.Where(c => char.GetUnicodeCategory(c) switch
    {
        UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter or UnicodeCategory.ModifierLetter
            or UnicodeCategory.OtherLetter or UnicodeCategory.NonSpacingMark or UnicodeCategory.DecimalDigitNumber or UnicodeCategory.ConnectorPunctuation => true,
        _ => false,
    })]);
}
