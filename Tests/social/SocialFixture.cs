using Game.items;
using Game.shell.data;
using Game.social.friends;
using Game.social.mail;
using Platform.Cloud.Database;
using Platform.Engine;
using Platform.UI.Widgets;
using Tests.character;

namespace Tests.social;

/// <summary>
/// The signed-in player of the character fixture (real catalogue, in-memory database under the game's rules,
/// the server's trusted operations) with a character the server knows, a bag kept in step with its stored
/// record, and the mailbox and friends windows built on the fixture's canvas.
/// </summary>
public abstract class SocialFixture : CharacterFixture
{
    protected const string MailPath = "mail";

    /// <summary>The database server's clock, which a test may move on to another day.</summary>
    protected readonly MovableClock ServerTime;

    protected SocialFixture() : this(new MovableClock()) { }

    SocialFixture(MovableClock clock) : base(clock)
    {
        ServerTime = clock;
        Wait(Operator!.Reference(UserPath + "/status").UpdateChildren(new Dictionary<string, object> { ["characterName"] = "Hero", ["level"] = 7 }));
        Hero.characterName = "Hero";
    }

    /// <summary>Puts items in the first bag slots, in memory and in the stored record alike.</summary>
    protected void Bag(params string[] items)
    {
        for (var i = 0; i < CharacterInventory.BagOpenWithoutVip; i++)
            CharacterInventory.inventorySlot[i].itemData = i < items.Length && items[i].Length > 0 ? New(items[i]) : null;
        Wait(Operator!.Reference(UserPath + "/item/inventorySlot").SetValue(Enumerable.Range(0, CharacterInventory.BagOpenWithoutVip).Select(i => i < items.Length ? items[i] : "").ToList()));
    }

    /// <summary>Fills every open bag slot but the first <paramref name="free"/> with a sword, in memory and in the record.</summary>
    protected void BagWithFreeSlots(int free) =>
        Bag([.. Enumerable.Range(0, CharacterInventory.BagOpenWithoutVip).Select(i => i < free ? "" : "BM0006|1|")]);

    /// <summary>A mail in the player's box, written as the operators' tools would.</summary>
    protected void Mail(string key, int type, string reward, bool readed = false, string msg = "", bool hidden = false) =>
        Wait(Operator!.Reference(UserPath + "/" + MailPath + "/" + key).SetRawJson(Platform.Data.RecordJson.ToJson(new MailData
        {
            mailType = type,
            mailData = reward,
            readed = readed,
            isDelete = hidden,
            msg = msg,
        })));

    /// <summary>The mailbox as the lobby builds it, with its load run to the end.</summary>
    protected MailBoxWindow Mailbox(bool open = true)
    {
        var box = MailBoxLayout.Build(Canvas.Owner, UiFactory.Element("Alert", Canvas.Owner).Owner);
        RunUntil(() => box.Loaded);
        Settle();
        if (open)
        {
            box.OpenWindow();
            Settle();
        }
        return box;
    }

    /// <summary>Presses a claim button and runs the frames until the server's answers are all taken.</summary>
    protected void Claim(MailBoxWindow box, SceneObject button)
    {
        Click(button);
        RunUntil(() => !box.Claiming);
        Settle();
    }

    protected void Claim(MailBoxWindow box, Behaviour button) => Claim(box, button.Owner);

    /// <summary>The cards the list shows, in order, by their mails' keys.</summary>
    protected static string[] Cards(MailBoxWindow box) =>
        [.. box.content!.Children.Where(c => c.ActiveSelf).Select(c => c.Name[MailBoxWindow.CardPrefix.Length..])];

    protected static SceneObject Card(MailBoxWindow box, string key) =>
        box.content!.Children.Single(c => c.ActiveSelf && c.Name == MailBoxWindow.CardPrefix + key);

    /// <summary>The friends window as the lobby builds it.</summary>
    protected FriendWindows Friends()
    {
        var friends = FriendWindowsLayout.Build(Canvas.Owner);
        Settle();
        return friends;
    }

    /// <summary>Closes the plain message box with its button, as the player would.</summary>
    protected void CloseMessage() => Click(Game.shell.ui.Warning_Window.warning!.Owner.Find(Game.shell.ui.Warning_Window.PlainPanel + "/BG/Close")!);

    protected DataSnapshot StoredMail(string key) => Stored(MailPath + "/" + key);

    /// <summary>The system clock, moved on by <see cref="Offset"/>.</summary>
    protected sealed class MovableClock : TimeProvider
    {
        public TimeSpan Offset;

        public override DateTimeOffset GetUtcNow() => base.GetUtcNow() + Offset;
    }
}
