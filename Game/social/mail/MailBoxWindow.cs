using System.Collections;
using Game.combat.map;
using Game.items;
using Game.player;
using Game.progression.tutorial;
using Game.shell.audio;
using Game.shell.data;
using Game.shell.language;
using Game.shell.signin;
using Game.shell.time;
using Game.shell.ui;
using Platform.Cloud.Database;
using Platform.Core;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Widgets;

namespace Game.social.mail;

/// <summary>
/// The mailbox, a window of the lobby. Each time the lobby starts it has the server copy the operators'
/// server-wide mails into the box, reads them and the player's own mails, merges them (a copy shows its
/// entry's type, reward and message), lights the badge and then follows new mails as they arrive. The player
/// reads a mail, claims the reward of one mail or of every unread one, and hides the read ones. A claim is
/// the server's: it marks the mail read and pays it into the stored bag and currencies in one change, and the
/// game takes over the bag slots, coins and diamonds its answer carries before it saves anything again.
/// </summary>
public class MailBoxWindow : WindowsBase
{
    public const string CardPrefix = "A_";
    public const string NotEnoughSlotText = "Not enough inventory slot";
    public const string NoConnectionText = "Can't connect to server";
    public const string LostConnectionText = "Lost connection from server!";

    public static MailBoxWindow? instance;

    /// <summary>The player's mails in the order the list shows them.</summary>
    public static readonly List<MailData> mailList = [];

    /// <summary>The server-wide mails of the current load: the built-in one first, then "MainMail" in key order.</summary>
    public static readonly List<MailServer> mailServerList = [];

    /// <summary>The window's root, shown while it is open.</summary>
    public SceneObject? window;

    /// <summary>The card template (hidden); each copy holds its own <see cref="MailCardParts"/>.</summary>
    public SceneObject? mailCard;

    /// <summary>The container of the cards.</summary>
    public SceneObject? content;

    /// <summary>The detail panel.</summary>
    public MailPanelParts? rightPanal;

    /// <summary>The index in <see cref="mailList"/> of the mail in the detail panel.</summary>
    public int selected;

    public Sprite? diamond_icon;
    public Sprite? coin_icon;
    public Button? claim_BTN;
    public Button? claimAll_BTN;
    public Button? deleteAll_BTN;

    /// <summary>The unread badge of the mail stand.</summary>
    public SceneObject? alert;

    /// <summary>The items of the claim in progress.</summary>
    List<ItemData> itemList = [];

    /// <summary>The cards shown, each with the index of its mail in <see cref="mailList"/>.</summary>
    readonly List<(int Index, MailCardParts Card)> cards = [];

    DatabaseReference? listened;
    bool claiming;

    /// <summary>True while a claim (of one mail or of all) waits for the server.</summary>
    public bool Claiming => claiming;

    /// <summary>True once the mails of this lobby have been read (or there was nothing to read).</summary>
    public bool Loaded { get; private set; }

    protected override void OnCreate()
    {
        instance = this;
        mailList.Clear();
        mailServerList.Clear();
        itemList = [];
        window?.SetActive(false);
        StartRoutine(LoadData());
    }

    protected override void OnDisabled()
    {
        if (listened != null) listened.ChildAdded -= HandleChildAdded;
        listened = null;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>
    /// A mail another part of the game has just stored (a lost item, a reward that found no room): it joins the
    /// list at its end unless the list holds it already, and the open window and the badge show it.
    /// </summary>
    public static void Received(MailData mail)
    {
        if (mailList.Exists(m => m.mailKey == mail.mailKey)) return;
        mailList.Add(mail);
        if (instance is { IsAlive: true } box) box.Arrived();
    }

    // ---- loading ----

    /// <summary>Has the server copy the server-wide mails the box lacks, reads them and the player's mails, merges them, then follows new mails.</summary>
    public IEnumerator LoadData()
    {
        if (!Online_LoadData.isLoadData || Online_LoadData.mail is not { } box)
        {
            Loaded = true;
            yield break;
        }
        if (listened != null) listened.ChildAdded -= HandleChildAdded;
        listened = null;
        // The server decides which server-wide mails this box gets, by its own clock; the game asks only
        // once its own clock runs, as it hands out none before. A box read before the clock is set loads
        // again once it is, so the server-wide mails are not missed until the next lobby.
        var copied = new List<string>();
        var clockSet = Online_Time.IsClockSet(Online_Time.Start_Day_Time);
        if (clockSet)
        {
            var copy = MailCalls.CopyAsync(Online_LoadData.Database, Online_Login.server);
            yield return Wait.For(copy);
            if (copy.IsCompletedSuccessfully) copied.AddRange(copy.Result.Copied);
            else Log.Warning("The server-wide mails could not be copied into the mailbox: " + (copy.Exception?.GetBaseException().Message ?? "cancelled"));
        }

        DataSnapshot? main = null;
        var failed = false;
        var mainMail = Online_LoadData.Database.Reference(DatabasePaths.MainMail);
        mainMail.ListenOnce((_, e) => (main, failed) = (e.Snapshot, e.Snapshot == null));
        yield return Wait.Until(() => main != null || failed);
        if (failed)
        {
            Warning_Window.ShowWarning(L.T(LostConnectionText), WarningAction.Logout, null, L.T("Close"));
            yield break;
        }
        mailServerList.Clear();
        mailServerList.AddRange(MailServer.All(main!));

        DataSnapshot? own = null;
        box.ListenOnce((_, e) => (own, failed) = (e.Snapshot, e.Snapshot == null));
        yield return Wait.Until(() => own != null || failed);
        if (failed)
        {
            Warning_Window.ShowWarning(L.T(LostConnectionText), WarningAction.Logout, null, L.T("Close"));
            yield break;
        }
        Merge(own!, copied);
        UpdateAlert();
        selected = FirstShown();
        Loaded = true;
        listened = box;
        box.ChildAdded += HandleChildAdded;
        UpdateWindow();
        if (!clockSet) StartRoutine(LoadOnceTheClockRuns());
    }

    IEnumerator LoadOnceTheClockRuns()
    {
        yield return Wait.Until(() => Online_Time.IsClockSet(Online_Time.Start_Day_Time));
        yield return LoadData();
    }

    /// <summary>
    /// The box's mails newest first, then the copies this load made in the server mails' order; every mail
    /// that has a server mail's key takes that mail's type, reward and message (in memory only).
    /// </summary>
    void Merge(DataSnapshot box, List<string> copied)
    {
        var stored = box.Children.Select(c => MailData.Read(c.Key!, c)).ToList();
        stored.Reverse();
        var made = stored.Where(m => copied.Contains(m.mailKey)).OrderBy(m => mailServerList.FindIndex(s => s.mailKey == m.mailKey)).ToList();
        // Mails that arrived while the box was read (a lost item stored meanwhile) come after them.
        var arrived = mailList.Where(m => !stored.Exists(s => s.mailKey == m.mailKey)).ToList();
        mailList.Clear();
        mailList.AddRange(stored.Except(made));
        mailList.AddRange(made);
        mailList.AddRange(arrived);
        foreach (var server in mailServerList)
            if (mailList.Find(m => m.mailKey == server.mailKey) is { } mail) mail.TakeContent(server);
    }

    /// <summary>A mail added to the box while the lobby runs joins the end of the list, with its server mail's content.</summary>
    public void HandleChildAdded(object? sender, DatabaseEventArgs args)
    {
        if (args.Error is { } error)
        {
            Log.Error("Error : " + error.Message);
            return;
        }
        if (args.Snapshot is not { Key: { } key } child || mailList.Exists(m => m.mailKey == key)) return;
        var mail = MailData.Read(key, child);
        if (mailServerList.FindLast(s => s.mailKey == key) is { } server) mail.TakeContent(server);
        mailList.Add(mail);
        Arrived();
    }

    void Arrived()
    {
        UpdateAlert();
        UpdateWindow();
    }

    // ---- the list and the detail panel ----

    /// <summary>Redraws the cards of the mails not hidden and the detail panel; nothing while the window is closed.</summary>
    public override void UpdateWindow()
    {
        if (window is not { ActiveSelf: true } || content == null || mailCard == null) return;
        foreach (var (_, card) in cards)
        {
            card.Root.SetActive(false);
            SceneObject.Destroy(card.Root);
        }
        cards.Clear();
        for (var i = 0; i < mailList.Count; i++)
        {
            var mail = mailList[i];
            if (mail.isDelete) continue;
            var copy = SceneObject.Instantiate(mailCard, content);
            copy.Name = CardPrefix + mail.mailKey;
            copy.SetActive(true);
            var card = copy.GetParts<MailCardParts>()!;
            card.Title.Content = CardTitle(mail.mailType);
            var index = i;
            card.Button.OnClick.AddListener(() => StartRoutine(UpdateSelected(index, true)));
            cards.Add((i, card));
        }
        StartRoutine(UpdateSelected(selected, false));
    }

    /// <summary>Shows the mail at <paramref name="index"/> in the detail panel (a mail without a reward is read
    /// then), and a frame later the cards' marks, the buttons and the badge.</summary>
    public IEnumerator UpdateSelected(int index, bool playSound)
    {
        selected = index;
        if (rightPanal is not { } panel) yield break;
        if (!mailList.Exists(m => !m.isDelete))
        {
            panel.TextView.SetActive(false);
            panel.RewardView.SetActive(false);
            yield break;
        }
        if (playSound) AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.GeneralButton, 1);
        if (selected >= 0 && selected < mailList.Count)
        {
            var mail = mailList[selected];
            ShowReward(panel, mail);
            if (!mail.HasReward && !mail.readed) StartRoutine(MarkRead(mail));
            if (claim_BTN != null) claim_BTN.Interactable = !mail.readed && !claiming;
            ShowTexts(panel, mail);
        }
        yield return Wait.EndOfFrame;
        RefreshMarks();
    }

    void ShowReward(MailPanelParts panel, MailData mail)
    {
        foreach (var slot in panel.Slots) slot.Root.SetActive(false);
        var entries = mail.mailData.Split(',');
        if (entries.Length > panel.Slots.Count) Log.Warning($"Mail {mail.mailKey} holds {entries.Length} rewards; the panel shows {panel.Slots.Count}.");
        for (var k = 0; k < entries.Length && k < panel.Slots.Count; k++)
        {
            var slot = panel.Slots[k];
            slot.Root.SetActive(true);
            var fields = entries[k].Split('|');
            var currency = fields[0] is RewardList.Diamond or RewardList.Coin;
            slot.Currency.Owner.SetActive(currency);
            slot.Amount.Owner.SetActive(currency);
            slot.Item.Owner.SetActive(!currency && entries[k].Length > 0);
            if (currency)
            {
                slot.Currency.Sprite = fields[0] == RewardList.Diamond ? diamond_icon : coin_icon;
                slot.Amount.Content = fields.Length > 1 ? fields[1] : "";
            }
            else if (entries[k].Length > 0)
            {
                slot.Item.slot = new Slot { itemData = ItemPoolManager.instance?.GetItemByString(entries[k]) };
                slot.Item.UpdateSlotObject();
            }
            slot.Claimed.SetActive(mail.readed);
        }
    }

    void ShowTexts(MailPanelParts panel, MailData mail)
    {
        if (mail.mailType is < MailData.NEWS or > MailData.WORLD_BOSS_REWARD) return;
        var textOnly = mail.mailType == MailData.NEWS && !mail.HasReward;
        panel.TextView.SetActive(textOnly);
        panel.RewardView.SetActive(!textOnly);
        var title = CardTitle(mail.mailType);
        var text = DetailText(mail);
        if (textOnly) (panel.TextTitle.Content, panel.TextMessage.Content) = (title, text);
        else (panel.RewardTitle.Content, panel.RewardMessage.Content) = (title, text);
    }

    /// <summary>The cards' read marks, tints and selection, the claim-all and delete-all buttons and the badge.</summary>
    void RefreshMarks()
    {
        var shown = cards.Where(c => c.Index < mailList.Count).ToList();
        foreach (var (index, card) in shown)
        {
            card.ReadMark.SetActive(mailList[index].readed);
            card.UnreadMark.SetActive(!mailList[index].readed);
        }
        if (deleteAll_BTN != null) deleteAll_BTN.Interactable = shown.Exists(c => mailList[c.Index].readed) && !claiming;
        if (claimAll_BTN != null)
            claimAll_BTN.Interactable = shown.Exists(c => !mailList[c.Index].readed && mailList[c.Index].mailType is >= MailData.LOST_ITEM and <= MailData.WORLD_BOSS_REWARD) && !claiming;
        UpdateAlert();
        if (selected >= 0 && selected < mailList.Count) ForceSelectGameObject(selected);
    }

    public static readonly Color SelectedUnread = new(1, 0.92156863f, 0.015686275f, 1);
    public static readonly Color ReadTint = new(0.5f, 0.5f, 0.5f, 1);

    /// <summary>Tints the cards: the selected unread one gold, read ones grey, the rest plain; only the selected card shows its rim.</summary>
    public void ForceSelectGameObject(int index)
    {
        foreach (var (i, card) in cards)
        {
            var read = mailList[i].readed;
            card.Back.Color = read ? ReadTint : i == index ? SelectedUnread : Color.White;
            card.Selection.SetActive(i == index);
        }
    }

    /// <summary>The badge shows while a mail that is not hidden is unread.</summary>
    void UpdateAlert() => alert?.SetActive(mailList.Exists(m => !m.isDelete && !m.readed));

    /// <summary>The index of the first mail the list shows (0 when it shows none).</summary>
    int FirstShown() => Math.Max(0, mailList.FindIndex(m => !m.isDelete));

    /// <summary>A mail without a reward is read once shown; the write is awaited, and one that fails leaves it unread and says so.</summary>
    IEnumerator MarkRead(MailData mail)
    {
        mail.readed = true;
        if (!Online_LoadData.isLoadData || Online_LoadData.mail is not { } box) yield break;
        var write = box.Child(mail.mailKey).Child(MailKeys.Readed).SetValue(true);
        yield return Wait.For(write);
        if (write.IsCompletedSuccessfully) yield break;
        Log.Warning($"Mail {mail.mailKey} could not be marked read: " + (write.Exception?.GetBaseException().Message ?? "cancelled"));
        mail.readed = false;
        Warning_Window.ShowWarning(L.T(NoConnectionText), WarningAction.None, null, L.T("Close"));
        // Shown unread again; it is read again when the player next chooses it.
        RefreshMarks();
    }

    // ---- claiming ----

    public void ClaimReward()
    {
        if (!claiming) StartRoutine(ClaimRewardAsync());
    }

    public void ClaimAllReward()
    {
        if (!claiming) StartRoutine(ClaimAllRewardAsync());
    }

    enum Outcome { Paid, Refused, Lost }

    IEnumerator ClaimRewardAsync()
    {
        if (selected < 0 || selected >= mailList.Count || mailList[selected].readed) yield break;
        var mail = mailList[selected];
        claiming = true;
        var outcome = Outcome.Refused;
        yield return Claim(mail, o => outcome = o);
        claiming = false;
        if (outcome == Outcome.Lost) yield break;
        if (outcome == Outcome.Paid) AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.QuestClaim, 1);
        StartRoutine(UpdateSelected(selected, false));
    }

    /// <summary>Claims every unread mail in list order, each on its own; stops at the first that does not fit.</summary>
    IEnumerator ClaimAllRewardAsync()
    {
        claiming = true;
        var any = false;
        for (var i = 0; i < mailList.Count; i++)
        {
            var mail = mailList[i];
            if (mail.readed) continue;
            var outcome = Outcome.Refused;
            yield return Claim(mail, o => outcome = o);
            if (outcome == Outcome.Lost)
            {
                claiming = false;
                yield break;
            }
            if (outcome == Outcome.Paid) any = true;
            else if (!mail.readed) break;
        }
        claiming = false;
        if (!any) yield break;
        AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.AddOption, 1);
        StartRoutine(UpdateSelected(selected, false));
    }

    /// <summary>
    /// One mail's claim: the bag must hold a free slot for each item entry (more where an entry needs more);
    /// then the server marks the mail read and pays it, and the game takes over what it paid. A mail without a
    /// reward is only marked read. A refusal is shown; without an answer the player is signed out, as the
    /// stored records then tell what was paid.
    /// </summary>
    IEnumerator Claim(MailData mail, Action<Outcome> done)
    {
        var reward = MailReward.Read(mail.mailData, ItemPoolManager.instance?.Pool);
        itemList = [.. reward.Items.Select(i => i.Item)];
        if (CharacterInventory.CheckFreeSlot() < reward.SlotsNeeded(CharacterInventory.FreeSlotsNeeded))
        {
            Warning_Window.ShowWarning(L.T(NotEnoughSlotText), WarningAction.None, null, L.T("Close"));
            done(Outcome.Refused);
            yield break;
        }
        Loading_Window.OpenWindow(L.T("Loading"));
        if (!Online_LoadData.isLoadData)
        {
            PayInMemory(mail, reward);
            Loading_Window.CloseWindow();
            done(Outcome.Paid);
            yield break;
        }
        if (!mail.HasReward)
        {
            var write = Online_LoadData.mail!.Child(mail.mailKey).Child(MailKeys.Readed).SetValue(true);
            yield return Wait.For(write);
            if (!write.IsCompletedSuccessfully)
            {
                Warning_Window.ShowWarning(L.T(NoConnectionText), WarningAction.Logout, null, L.T("Close"));
                done(Outcome.Lost);
                yield break;
            }
            mail.readed = true;
            Loading_Window.CloseWindow();
            done(Outcome.Paid);
            yield break;
        }
        // What the game changes meanwhile waits for the claim, so nothing is made from slots the server is filling.
        yield return Wait.Until(() => !RecordChange.IsPending);
        var claim = new MailClaim(mail);
        claim.Send();
        yield return Wait.Until(() => claim.Done);
        if (claim.Refusal is { } refusal)
        {
            Loading_Window.CloseWindow();
            Warning_Window.ShowWarning(L.T(refusal), WarningAction.None, null, L.T("Close"));
            done(Outcome.Refused);
            yield break;
        }
        if (!claim.Paid)
        {
            Warning_Window.ShowWarning(L.T(NoConnectionText), WarningAction.Logout, null, L.T("Close"));
            done(Outcome.Lost);
            yield break;
        }
        Loading_Window.CloseWindow();
        done(Outcome.Paid);
    }

    /// <summary>Before the data load nothing is written: the claim pays the bag and currencies in memory.</summary>
    static void PayInMemory(MailData mail, MailReward reward)
    {
        var change = new RecordChange("a mail's reward");
        foreach (var (_, item) in reward.Items) change.AddToBagOrMail(item, item.COUNT);
        if (reward.Coins > 0) change.AddCoins(reward.Coins);
        if (reward.Diamonds > 0) change.AddDiamonds((int)Math.Min(int.MaxValue, change.Diamonds + reward.Diamonds) - change.Diamonds);
        change.Commit();
        mail.readed = true;
    }

    // ---- hiding ----

    /// <summary>Hides every read mail that shows (they stay in the box); the writes are awaited and a failure shows them again.</summary>
    public void DeleteAll()
    {
        var hidden = mailList.Where(m => m.readed && !m.isDelete).ToList();
        foreach (var mail in hidden) mail.isDelete = true;
        if (selected < mailList.Count && mailList[selected].isDelete) selected = FirstShown();
        UpdateWindow();
        AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.GeneralButton, 1);
        if (hidden.Count > 0 && Online_LoadData.isLoadData && Online_LoadData.mail is { } box)
            StartRoutine(WriteHidden(box, hidden));
    }

    IEnumerator WriteHidden(DatabaseReference box, List<MailData> hidden)
    {
        var write = box.UpdateChildren(hidden.ToDictionary(m => m.mailKey + "/" + MailKeys.IsDelete, _ => (object?)true));
        yield return Wait.For(write);
        if (write.IsCompletedSuccessfully) yield break;
        Log.Warning("Hiding the read mails failed: " + (write.Exception?.GetBaseException().Message ?? "cancelled"));
        foreach (var mail in hidden) mail.isDelete = false;
        Warning_Window.ShowWarning(L.T(NoConnectionText), WarningAction.None, null, L.T("Close"));
        UpdateWindow();
    }

    // ---- opening and closing ----

    public void OpenWindow()
    {
        if (window == null || T_Static.LocksOut() || isOpen) return;
        RegisterOpen(window);
        UpdateWindow();
    }

    public override void CloseWindow()
    {
        CloseWindowObjects();
        if (CameraFollow.instance is { } camera && PlayerStatus.instance?.combat?.Owner is { } hero) camera.focus_target = hero;
        window?.SetActive(false);
        AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.GeneralButton, 1);
    }

    // ---- texts ----

    /// <summary>A card's title by the mail's type; none for a type outside 0 to 4.</summary>
    public static string CardTitle(int mailType) => mailType switch
    {
        MailData.NEWS => L.T("Server News"),
        MailData.LOST_ITEM => L.T("Lost Items"),
        MailData.GIFT => L.T("Server Gift"),
        MailData.WELLCOM_ADVENTURE => L.T("Welcome Adventurer"),
        MailData.WORLD_BOSS_REWARD => L.T("World Boss Reward"),
        _ => "",
    };

    /// <summary>The detail panel's text of a mail.</summary>
    public static string DetailText(MailData mail) => mail.mailType switch
    {
        MailData.NEWS => LineBreaks(mail.msg),
        MailData.LOST_ITEM => L.T("This is the item you lost."),
        MailData.GIFT => mail.msg.Length > 0 ? LineBreaks(mail.msg) : L.T("This is gift from us."),
        MailData.WELLCOM_ADVENTURE => L.T("Welcome Adventurer") + "\n" + L.T("This is a small gift from us"),
        MailData.WORLD_BOSS_REWARD => L.T("This is your world boss reward."),
        _ => "",
    };

    /// <summary>Every backslash followed by "n" becomes a line break.</summary>
    public static string LineBreaks(string text) => text.Replace("\\n", "\n", StringComparison.Ordinal);
}
