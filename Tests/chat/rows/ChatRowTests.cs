/*
 * Binds one hand-made chat row to a table of messages in turn and compares what its views show
 * with an expected record each time. The test sets up the chat world, the item catalogue and a
 * copy of the window's public row template, then loops: bind the message, run two frames, read the
 * row back through Observe, compare. Observe turns text, colours, active panels and sprites into
 * short strings, and the table is written in that same notation, so the two must change together.
 * The row is not rebuilt between cases, so the table's order decides which leftovers each case
 * could expose.
 */
using Game.art.badges;
using Game.art.emoji;
using Game.chat.messages;
using Game.chat.rows;
using Game.chat.window;
using Game.items;
using Platform.Engine;
using Platform.Rendering;
using Platform.Text;
using Platform.UI.Layout;
using Platform.UI.Widgets;
using Tests.Database;
using Tests.shell.time;

namespace Tests.chat.rows;

/// <summary>
/// The row of a message, as a table run on one row that every case reuses after the one before it (as a
/// list reuses its rows): what the author line reads (the player's own name, a GM), the badge, which panel
/// shows and with what, the band's tint, and whose profile the name opens. Nothing a case does not set may
/// stay from the case before.
/// </summary>
public class ChatRowTests
{
    const string Own = ClockWorld.Uid;

    /// <summary>What a bound row shows, in a form a table compares.</summary>
    public sealed record Shown(string Line, int Badge, string Panel, string Detail, Color Tint, string Profile);

    /// <summary>
    /// The defaults make a plain text from a stranger on server 1, so a case names only what it
    /// varies; that is why most rows expect the profile "other@1".
    /// </summary>
    static ChatData M(string id = "other", int server = 1, bool gm = false, int vip = 0, int type = ChatData.Text, string msg = "hi", string name = "Ann") =>
        new() { id = id, server = server, isGM = gm, vip = vip, type = type, msg = msg, name = name };

    static readonly Color Plain = ChatMessageViewsHolder.PlainTint;

    /// <summary>
    /// ItemLook.Glow counts from zero while the table counts options from one: Glow(1) asks for
    /// step 0 and Glow(4) for step 3. No option and five options both expect the plain tint
    /// instead.
    /// </summary>
    static Color Glow(int options) => ItemLook.Glow(options - 1).WithAlpha(ChatMessageViewsHolder.GlowAlpha);

    /// <summary>
    /// The suffixes "gold", "red" and "(yellow)" are Observe's marks, not text on the row. Gold
    /// needs both the player's uid and server 1, and the GM's red wins over it. A VIP level above
    /// the last badge shows none rather than the highest.
    /// </summary>
    static readonly (string Case, ChatData Message, Shown Expected)[] table =
    [
        ("own name", M(id: Own, name: "Hero"), new("[Hero]gold", 0, "text", "hi", Plain, Own + "@1")),
        ("same uid, another server", M(id: Own, server: 2, name: "Hero"), new("[Hero]", 0, "text", "hi", Plain, Own + "@2")),
        ("a GM", M(gm: true, name: "Boss", msg: "listen"), new("GM [Boss]red", 0, "text", "listen(yellow)", Plain, "other@1")),
        ("the own GM", M(id: Own, gm: true, name: "Hero"), new("GM [Hero]red", 0, "text", "hi(yellow)", Plain, Own + "@1")),
        ("VIP 0", M(vip: 0), new("[Ann]", 0, "text", "hi", Plain, "other@1")),
        ("VIP 3", M(vip: 3), new("[Ann]", 3, "text", "hi", Plain, "other@1")),
        ("VIP beyond the badges", M(vip: VipBadgeArt.Levels + 1), new("[Ann]", 0, "text", "hi", Plain, "other@1")),
        ("markup in a name and a text", M(name: "<color=red>Evil</color>", msg: "<size=99>big <b>GM</b>"), new("[<color=red>Evil</color>]", 0, "text", "<size=99>big <b>GM</b>", Plain, "other@1")),
        ("an item without options", M(type: ChatData.Item, msg: "SM0009|1|"), new("[Ann]", 0, "item", "Mithril Sword x1", Plain, "other@1")),
        ("one option", M(type: ChatData.Item, msg: "SM0009|1|ATK!1|"), new("[Ann]", 0, "item", "Mithril Sword x1", Glow(1), "other@1")),
        ("two options", M(type: ChatData.Item, msg: "SM0009|1|ATK!1|SPP!2|"), new("[Ann]", 0, "item", "Mithril Sword x1", Glow(2), "other@1")),
        ("three options", M(type: ChatData.Item, msg: "SM0009|1|ATK!1|SPP!2|CRC!1|"), new("[Ann]", 0, "item", "Mithril Sword x1", Glow(3), "other@1")),
        ("four options", M(type: ChatData.Item, msg: "SM0009|1|ATK!1|SPP!2|CRC!1|CRD!3|"), new("[Ann]", 0, "item", "Mithril Sword x1", Glow(4), "other@1")),
        ("five options", M(type: ChatData.Item, msg: "SM0009|1|ATK!1|SPP!2|CRC!1|CRD!3|ATS!1|"), new("[Ann]", 0, "item", "Mithril Sword x1", Plain, "other@1")),
        ("a stack", M(type: ChatData.Item, msg: "IRON|87|"), new("[Ann]", 0, "item", "Upgrade Stone x87", Plain, "other@1")),
        ("an unknown item", M(type: ChatData.Item, msg: "NOPE01|1|"), new("[Ann]", 0, "item", "Unknown item ?", Plain, "other@1")),
        ("emoji 7", M(type: ChatData.Emoji, msg: "7"), new("[Ann]", 0, "emoji", "7", Plain, "other@1")),
        ("an emoji the chat lacks", M(type: ChatData.Emoji, msg: "25"), new("[Ann]", 0, "emoji", "?", Plain, "other@1")),
        ("an emoji that is no number", M(type: ChatData.Emoji, msg: "x"), new("[Ann]", 0, "emoji", "?", Plain, "other@1")),
    ];

    [Fact]
    public void One_reused_row_shows_each_message_by_its_own_marks_and_nothing_of_the_one_before()
    {
        using var chat = new ChatWorld();
        // The item names expected in the table come from this content file, so renaming SM0009 or
        // IRON there, or adding NOPE01, breaks cases here.
        var catalogue = ItemPoolLoader.Load(File.ReadAllText(TestDatabase.FindInRepository("Content/item/ItemPool.json")), Game.art.items.ItemIcons.Find);
        ItemPoolManager.ItemPoolSource = () => catalogue;
        // The pattern catches both a missing manager and a destroyed one still held in the static
        // field.
        if (ItemPoolManager.instance is not { IsAlive: true }) new SceneObject("ItemPoolManager").AddBehaviour<ItemPoolManager>();
        var window = SceneObject.FindBehaviour<Chat_Window>()!;
        var list = window.parts!.PublicList;
        var root = SceneObject.Instantiate(list.RowTemplate!, list.ScrollRect.Content!.Owner);
        root.SetActive(true);
        // Root is set before CollectViews, and both come before the first bind.
        var row = new ChatMessageViewsHolder(list) { Root = (RectTransform)root.Transform };
        row.CollectViews();
        // The row was bound before to everything at once: a GM's glowing item with a badge.
        row.UpdateFromModel(M(gm: true, vip: 5, type: ChatData.Item, msg: "SM0009|1|ATK!1|SPP!2|CRC!1|"));
        foreach (var (name, message, expected) in table)
        {
            row.UpdateFromModel(message);
            // The frames let the engine run over the new binding before it is read.
            chat.World.Runtime.RunFrames(2);
            Assert.True(expected == Observe(row), $"{name}: {Observe(row)}");
        }
        // The copy's name line opens the profile of the author it shows.
        row.UpdateFromModel(M(id: "author7", server: 4));
        // The last table case left "other" on server 1, so getting author7 on server 4 proves the
        // tap follows the latest binding.
        row.Views.NameTap.OnClick.Invoke();
        var profile = Game.character.profile.ProfileWindow.instance!;
        Assert.Equal(("author7", 4), (profile.userID, profile.targetServer));
    }

    static Shown Observe(ChatMessageViewsHolder row)
    {
        var v = row.Views;
        // Tags typed by a player survive parsing only if the row escaped them, as the markup case
        // expects.
        var line = Visible(row.name_txt!.Content);
        // Colours are looked up in the raw markup, since the visible text has lost them.
        var marks = row.name_txt.Content switch
        {
            var s when s.Contains(ChatMessageViewsHolder.GMColor, StringComparison.Ordinal) => "red",
            var s when s.Contains(ChatMessageViewsHolder.OwnColor, StringComparison.Ordinal) => "gold",
            _ => "",
        };
        // The badge's place in the art list plus one: the third reads 3. A hidden badge gives 0,
        // and so does a sprite not in the list, as IndexOf returns -1.
        var badge = v.VipBadge.Owner.ActiveSelf ? Array.IndexOf(VipBadgeArt.Badges.Select(b => b.Name).ToArray(), v.VipBadge.Sprite?.Name) + 1 : 0;
        var panels = new[] { ("text", v.TextPanel), ("item", v.ItemCard), ("emoji", v.EmojiPanel) }.Where(p => p.Item2.ActiveSelf).Select(p => p.Item1).ToList();
        // An item without a visible count reads "?" only when its icon is the very Unknown sprite.
        // Active emojis are listed by index, so one left over from an earlier case would show as
        // "7,?" instead of "?".
        var detail = panels.SingleOrDefault() switch
        {
            "text" => Visible(v.TextEmoji.sourceText) + (v.TextEmoji.sourceText.Contains(ChatMessageViewsHolder.GMTextColor, StringComparison.Ordinal) ? "(yellow)" : ""),
            "item" => v.ItemName.Content + " " + (v.ItemCount.Owner.ActiveSelf ? v.ItemCount.Content : ReferenceEquals(v.ItemIcon.Sprite, EmojiArt.Unknown) ? "?" : "no icon"),
            "emoji" => string.Join(",", v.Emojis.Select((e, i) => (e, i)).Where(p => p.e.ActiveSelf).Select(p => p.i.ToString()).Concat(v.EmojiUnknown.ActiveSelf ? ["?"] : [])),
            _ => string.Join("+", panels),
        };
        return new Shown(line + marks, badge, string.Join("+", panels), detail, v.Root.Color, v.NameButton.userID + "@" + v.NameButton.server);
    }

    /// <summary>The text as the player reads it.</summary>
    static string Visible(string markup) => RichTextParser.Parse(markup).Text;
}
