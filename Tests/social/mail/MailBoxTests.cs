/*
 * Drives the mailbox window from seeded records to the player's purse and bag. A test first writes
 * the bag and mails through the fixture, then calls Mailbox(), which builds the window, waits for
 * its load and normally opens it; what the load should see must therefore be in place before that
 * call. Clicks and claims run frames until the answers are in. Results are then compared in up to
 * three places: the window with its static mailList, the Hero and bag in memory, and the stored
 * record.
 */
using Game.items;
using Game.shell.data;
using Game.shell.time;
using Game.social.mail;
using Platform.Cloud.Database;

namespace Tests.social.mail;

/// <summary>
/// The mailbox as the player uses it: the load and merge with the server-wide mails, reading, claiming one
/// mail or all of them into the bag and the currencies through the server, hiding the read ones, and new
/// mails that arrive while the lobby runs.
/// </summary>
public class MailBoxTests : SocialFixture
{
    /// <summary>
    /// Unix seconds from the real clock, the unit in which the server-wide mails' timeout is
    /// written.
    /// </summary>
    static long Now => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    [Fact]
    public void The_welcome_gift_is_claimed_once_into_the_bag_and_the_diamonds()
    {
        // The purse starts with 5 diamonds, so the expected 105 shows that the claim adds its 100
        // to the balance instead of replacing it.
        Wallet(0, 5);
        Bag("IRON|3|");
        // A reward is a comma-separated list of code|amount| entries. Here diamond|100| goes to
        // the currency and ENERGY002|1| into the bag, where slot 0 already holds iron and the item
        // lands in slot 1.
        Mail("-Nwelcome", MailData.WELLCOM_ADVENTURE, "diamond|100|,ENERGY002|1|");
        var box = Mailbox();

        Assert.Equal(["-Nwelcome"], Cards(box));
        Assert.True(box.rightPanal!.RewardView.ActiveSelf);
        Assert.Equal("100", box.rightPanal.Slots[0].Amount.Content);
        Assert.Equal("ENERGY002", box.rightPanal.Slots[1].Item.slot!.itemData!.itemCode);
        Assert.True(box.claim_BTN!.Interactable);
        Assert.True(box.alert!.ActiveSelf);

        Claim(box, box.claim_BTN);

        Assert.Equal(105, Hero.DIAMOND);
        Assert.Equal("ENERGY002|1|", Bag(1).itemData!.ItemToString());
        Assert.Equal(["IRON|3|", "ENERGY002|1|"], StoredSlots("inventorySlot", 2));
        Assert.Equal(105, Stored("status/diamond").AsInt());
        Assert.True(StoredMail("-Nwelcome").Child("readed").AsBool());
        Assert.False(box.claim_BTN.Interactable);
        Assert.True(box.rightPanal.Slots[0].Claimed.ActiveSelf);
        Assert.False(box.alert.ActiveSelf);
        // The game's next saves keep what the server paid.
        Hero.DIAMOND = Hero.DIAMOND;
        // Had the claim left the old 5 in memory, a save would put it over the paid amount;
        // reading the record after the frames have run shows that 105 survives.
        Settle();
        Assert.Equal(105, Stored("status/diamond").AsInt());

        // A second device finds it claimed and gets nothing.
        using var other = DatabaseClient.ForEngine(Engine!);
        other.RunAs(Uid);
        var again = MailCalls.ClaimAsync(other, "1", "-Nwelcome");
        // RunUntil waits for completion without judging the outcome, so the failed task can be
        // inspected. GetBaseException unwraps the AggregateException around the server's error.
        RunUntil(() => again.IsCompleted);
        Assert.Equal(MailOperations.AlreadyClaimedText, again.Exception!.GetBaseException().Message);
        Assert.Equal(105, Stored("status/diamond").AsInt());
    }

    [Fact]
    public void A_mail_claimed_elsewhere_meanwhile_is_refused_with_its_reason_and_shows_read()
    {
        Bag();
        Mail("-Ngift", MailData.GIFT, "diamond|10|");
        var box = Mailbox();
        using var other = DatabaseClient.ForEngine(Engine!);
        other.RunAs(Uid);
        // The other client claims after Mailbox() has returned, so the window was opened while the
        // mail was still unread and its claim button is still worth pressing.
        Wait(MailCalls.ClaimAsync(other, "1", "-Ngift"));

        Claim(box, box.claim_BTN!);

        Assert.Equal(L(MailOperations.AlreadyClaimedText), MessageShown);
        Assert.True(box.rightPanal!.Slots[0].Claimed.ActiveSelf);
        Assert.Equal(0, Hero.DIAMOND);
    }

    /// <summary>
    /// Message constants are language keys. The window shows them translated, so its messages are
    /// compared through L, while an exception straight from the server carries the bare key.
    /// </summary>
    static string L(string key) => Game.shell.language.L.T(key);

    [Fact]
    public void A_news_mail_without_a_reward_is_read_when_shown_in_the_text_view()
    {
        // The doubled backslash stores a backslash followed by the letter n, not a line break; the
        // text view must turn that pair into a real one.
        Mail("-Nnews", MailData.NEWS, "", msg: "Line one\\nLine two");
        var box = Mailbox();

        Assert.True(box.rightPanal!.TextView.ActiveSelf);
        Assert.False(box.rightPanal.RewardView.ActiveSelf);
        Assert.Equal("Line one\nLine two", box.rightPanal.TextMessage.Content);
        // No button was pressed: opening the window selects the mail, and showing it is enough to
        // store it as read.
        Assert.True(StoredMail("-Nnews").Child("readed").AsBool());
        Assert.False(box.claim_BTN!.Interactable);
        Assert.False(box.alert!.ActiveSelf);
    }

    /// <summary>Server-wide mails reach the box while their time lies ahead, and only once the game's clock runs; a
    /// copy shows its entry's content, and a copy whose entry is gone shows as an empty news mail.</summary>
    [Theory]
    [InlineData(0L, false, false)]
    [InlineData(-1L, false, false)]
    [InlineData(-3600L, false, false)]
    [InlineData(3600L, false, true)]
    [InlineData(3600L, true, false)]
    public void Server_wide_mails_are_copied_by_their_time(long timeout, bool clockUnset, bool copied)
    {
        Bag();
        // 0 and -1 are written as they stand, while other values are offsets in seconds from now:
        // 3600 becomes an hour ahead and -3600 an hour ago.
        var at = timeout is 0 or -1 ? timeout : Now + timeout;
        Wait(Operator!.Reference(DatabasePaths.MainMail + "/SPRING").SetValue(new Dictionary<string, object>
        {
            ["mailType"] = MailData.GIFT,
            ["mailData"] = "diamond|25|",
            ["msg"] = "Spring is here",
            ["timeout"] = at,
        }));
        // Must be set before Mailbox(), since the load consults the clock; with -1 even a mail an
        // hour ahead is not copied.
        if (clockUnset) Online_Time.startGameTime = -1;
        var box = Mailbox();

        // The copy sits in the player's own box under the key of the server-wide entry, here
        // SPRING.
        Assert.Equal(copied, Stored(MailPath + "/SPRING").Exists);
        Assert.Equal(copied ? ["SPRING"] : [], Cards(box));
        if (!copied) return;
        Assert.Equal("Spring is here", box.rightPanal!.RewardMessage.Content);
        Assert.Equal(MailBoxWindow.CardTitle(MailData.GIFT), Game.shell.ui.Label.Get(Card(box, "SPRING").Find("Title")));
        Claim(box, box.claim_BTN!);
        Assert.Equal(25, Stored("status/diamond").AsInt());
    }

    [Fact]
    public void A_copy_whose_entry_is_gone_shows_as_an_empty_news_mail_and_is_read()
    {
        // A MailData with its default values is written straight into the player's box, and no
        // server-wide entry named GONE is created for it to draw content from.
        Wait(Operator!.Reference(UserPath + "/" + MailPath + "/GONE").SetRawJson(Platform.Data.RecordJson.ToJson(new MailData())));
        var box = Mailbox();

        Assert.Equal(["GONE"], Cards(box));
        Assert.True(box.rightPanal!.TextView.ActiveSelf);
        Assert.Equal("", box.rightPanal.TextMessage.Content);
        Assert.True(StoredMail("GONE").Child("readed").AsBool());
    }

    [Fact]
    public void Claim_all_with_room_for_two_of_three_claims_the_first_two_and_stops()
    {
        // Slots 0 and 1 are empty and the other open ones hold swords. -Nc takes slot 0 and pays
        // 50 coins, -Nb takes slot 1, and -Na finds no room, so it stays unread and keeps the
        // badge lit.
        BagWithFreeSlots(2);
        // The list shows the newest first: c, b, a.
        Mail("-Na", MailData.LOST_ITEM, "SM0001|1|");
        Mail("-Nb", MailData.LOST_ITEM, "SM0002|1|");
        Mail("-Nc", MailData.GIFT, "SM0003|1|,coin|50|");
        var box = Mailbox();
        Assert.Equal(["-Nc", "-Nb", "-Na"], Cards(box));

        Claim(box, box.claimAll_BTN!);

        Assert.Equal(L(MailBoxWindow.NotEnoughSlotText), MessageShown);
        Assert.Equal([true, true, false], new[] { "-Nc", "-Nb", "-Na" }.Select(k => StoredMail(k).Child("readed").AsBool()));
        Assert.Equal(["SM0003|1|", "SM0002|1|"], StoredSlots("inventorySlot", 2));
        Assert.Equal(["SM0003|1|", "SM0002|1|"], new[] { Bag(0), Bag(1) }.Select(s => s.itemData!.ItemToString()));
        Assert.Equal(50, Hero.COIN);
        Assert.True(box.alert!.ActiveSelf);
    }

    [Fact]
    public void Delete_all_hides_only_the_read_mails_and_taps_keep_choosing_the_right_ones()
    {
        Mail("-Na", MailData.GIFT, "diamond|1|", readed: true);
        Mail("-Nb", MailData.GIFT, "diamond|2|");
        Mail("-Nc", MailData.LOST_ITEM, "IRON|1|", readed: true);
        var box = Mailbox();

        Click(box.deleteAll_BTN!);

        Assert.Equal(["-Nb"], Cards(box));
        Assert.Equal([true, false, true], new[] { "-Na", "-Nb", "-Nc" }.Select(k => StoredMail(k).Child("isDelete").AsBool()));
        // The selection is an index into mailList and not a position among the visible cards, so
        // it is checked through the key it leads to. Clicking the one remaining card must lead to
        // the same mail.
        Assert.Equal("-Nb", MailBoxWindow.mailList[box.selected].mailKey);
        Click(Card(box, "-Nb"));
        Assert.Equal("-Nb", MailBoxWindow.mailList[box.selected].mailKey);
        Assert.True(box.claim_BTN!.Interactable);
        // The one mail still showing is unread, so there is nothing left to hide.
        Assert.False(box.deleteAll_BTN!.Interactable);
    }

    [Fact]
    public void A_mail_arriving_while_the_lobby_runs_joins_the_end_of_the_list_and_lights_the_badge()
    {
        Mail("-Nold", MailData.NEWS, "", readed: true);
        var box = Mailbox(open: false);
        Assert.False(box.alert!.ActiveSelf);

        BagWithFreeSlots(0);
        // With no free slot the item cannot enter the bag: AddToBag returns false and the item
        // arrives as a LOST_ITEM mail instead.
        Assert.False(Game.shell.rewards.RewardDelivery.AddToBag(New("SM0001|1|"), 1));
        Settle();

        Assert.True(box.alert.ActiveSelf);
        Assert.Equal(2, MailBoxWindow.mailList.Count);
        // A mail that arrives after the load is appended, whereas the load itself lists the newest
        // first.
        Assert.Equal(MailData.LOST_ITEM, MailBoxWindow.mailList[^1].mailType);
        box.OpenWindow();
        Settle();
        Assert.Equal(2, Cards(box).Length);
    }

    /// <summary>A read or a hide that does not land is shown as not made, and the player is told.</summary>
    [Theory]
    [InlineData("-Nnews/readed")]
    [InlineData("")]
    public void A_write_that_fails_leaves_the_mail_as_it_was_and_says_so(string failing)
    {
        Mail("-Nnews", MailData.NEWS, "", readed: failing.Length == 0);
        // The read is written as soon as the window opens, so its failure has to be injected
        // before Mailbox(). The empty case seeds a mail already read and fails the hide instead,
        // which is injected after the load.
        if (failing.Length > 0) Player!.InjectFailure(UserPath + "/" + MailPath + "/" + failing, Platform.Cloud.Database.DatabaseFault.Faulted);
        var box = Mailbox();
        if (failing.Length == 0)
        {
            Player!.InjectFailure(UserPath + "/" + MailPath, Platform.Cloud.Database.DatabaseFault.Faulted);
            Click(box.deleteAll_BTN!);
        }

        Assert.Equal(L(MailBoxWindow.NoConnectionText), MessageShown);
        Assert.Equal(["-Nnews"], Cards(box));
        Assert.False(MailBoxWindow.mailList[0].isDelete);
        // The flag must match what was seeded: false when storing the read failed, true when the
        // mail was read from the start and just the hide failed.
        Assert.Equal(failing.Length == 0, MailBoxWindow.mailList[0].readed);
    }

    [Fact]
    public void A_claim_whose_answer_is_lost_signs_the_player_out_and_holds_no_change_back()
    {
        Bag();
        Mail("-Ngift", MailData.GIFT, "diamond|10|");
        var box = Mailbox();
        // The delegate is static and outlives this test, so it is kept here and put back in the
        // finally block even when the claim throws.
        var call = MailClaim.Call;
        // The replacement never reaches the server and fails as a timeout would, leaving the
        // client unable to tell whether the reward was paid.
        MailClaim.Call = (_, _, _) => Task.FromException<MailClaimAnswer>(new TimeoutException("no answer"));
        try
        {
            Claim(box, box.claim_BTN!);
        }
        finally
        {
            MailClaim.Call = call;
        }

        Assert.Equal(L(MailBoxWindow.NoConnectionText), MessageShown);
        Assert.Equal(Game.shell.ui.WarningAction.Logout, Game.shell.ui.Warning_Window.warning!.action);
        // A change left pending would hold back later ones, so the failed claim must release it.
        // The mail also stays unread and no diamonds are added in memory.
        Assert.False(Game.player.RecordChange.IsPending);
        Assert.False(MailBoxWindow.mailList[0].readed);
        Assert.Equal(0, Hero.DIAMOND);
    }
}
