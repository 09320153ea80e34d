using Game.chat.guards;
using Game.chat.messages;
using Game.chat.sending;
using Game.chat.window;
using Game.items;
using Game.player;
using Platform.Engine;
using Tests.shell.time;

namespace Tests.chat.guards;

/// <summary>
/// The chat's guards as one script on the stepped clock, run twice: once through the game's senders (their own
/// checks, then the server's), once through a client that skips the game and asks the server directly. Both
/// meet the same refusals with the same texts, and the same messages get into the channels.
/// </summary>
public class ChatGuardTests
{
    const string Public = ChatSend.Public;
    const string Guild = ChatSend.Guild;

    /// <summary>One send: when (seconds after the start), where, what, and what the player is told (null: it goes).</summary>
    public sealed record Step(double At, string Channel, int Type, string Msg, string? Told);

    static readonly Step[] script =
    [
        new(0, Public, ChatData.Text, "you are a fuck", ChatGuards.BadWordText),
        new(0, Public, ChatData.Text, "plain </b>", ChatGuards.TagText),
        new(0, Public, ChatData.Text, "<b>bold and open", null),            // a first send never waits
        new(1, Public, ChatData.Text, "two", null),
        new(2, Public, ChatData.Text, "three", null),
        new(3, Public, ChatData.Emoji, "7", null),                           // one window for every kind of send
        new(4, Public, ChatData.Text, "five", null),
        new(5, Public, ChatData.Text, "six", ChatGuards.SpamText),           // the sixth in ten seconds
        new(6, Guild, ChatData.Text, "the guild is open", null),
        new(12.5, Public, ChatData.Text, "too soon", "Please wait 22 seconds."),
        new(12.5, Public, ChatData.Item, ChatWorld.HeldItem, "Please wait 22 seconds."),
        new(34.5, Public, ChatData.Emoji, "3", "Please wait 0 seconds."),
        new(35.5, Public, ChatData.Text, "after the wait", null),           // finds the window expired: closes it
        new(36, Public, ChatData.Text, "a new window", null),
        new(40, Guild, ChatData.Text, "g1", null),
        new(41, Guild, ChatData.Text, "g2", null),
        new(42, Guild, ChatData.Text, "g3", null),
        new(43, Guild, ChatData.Text, "g4", null),
        new(44, Guild, ChatData.Text, "g5", null),
        new(45, Guild, ChatData.Text, "g6", null),
        new(46, Guild, ChatData.Text, "g7", ChatGuards.SpamText),
        new(46.5, Public, ChatData.Text, "public stays open", null),
    ];

    static IEnumerable<string> Expected(string channel) => script.Where(s => s.Channel == channel && s.Told == null).Select(s => s.Msg);

    static List<string> Stored(ChatWorld chat, string path) =>
        chat.World.Read(path).Children.Select(c => ChatData.Read(c.Key!, c.GetRawJson())!.msg).ToList();

    [Fact]
    public void Through_the_game_each_guard_refuses_with_its_text_and_keeps_or_empties_the_field()
    {
        using var chat = new ChatWorld(w => w.Status.guildID = ChatWorld.Guild);
        PlayerStatus.instance!.guildID = ChatWorld.Guild;
        PlayerStatus.instance.guildName = "Guild One";
        var window = SceneObject.FindBehaviour<Chat_Window>()!;
        var parts = window.parts!;
        window.OpenPublicChat();
        parts.Tabs[Chat_Window.GuildTab].IsOn = true;
        // Both senders live: the guild page shows, the public page's sender is asked directly.
        parts.Pages[Chat_Window.PublicTab].SetActive(true);
        chat.World.Runtime.RunFrames(40);
        var start = chat.World.Now;
        foreach (var step in script)
        {
            chat.World.RunUntil(start + TimeSpan.FromSeconds(step.At), 0.5f);
            var (sender, field) = step.Channel == Public ? ((ChatSender)parts.PublicSender, parts.PublicInput.Field) : (parts.GuildSender, parts.GuildInput.Field);
            var said = chat.World.LogLines.Count;
            field.Text = step.Type == ChatData.Text ? step.Msg : "kept";
            switch (step.Type)
            {
                case ChatData.Text: sender.SendMessage(); break;
                case ChatData.Emoji: sender.SendEmojii(int.Parse(step.Msg)); break;
                default: sender.SendItem(new ItemData { itemCode = "IRON", count = 3, canStack = true }); break;
            }
            chat.World.StepUntil(() => !sender.IsSending);
            var told = chat.World.LogLines.Skip(said).Where(l => l.Contains("Message box: ")).Select(l => l[(l.IndexOf("Message box: ", StringComparison.Ordinal) + 13)..]).ToList();
            Assert.True(step.Told == null ? told.Count == 0 : told.SequenceEqual([step.Told]), $"at {step.At} s: told [{string.Join(", ", told)}]");
            // A bad word, a closing tag and the spam refusal empty the field; the wait keeps it, and so does a
            // refused or any other send of an item or an emoji.
            var emptied = step.Told is ChatGuards.BadWordText or ChatGuards.TagText or ChatGuards.SpamText || (step.Told == null && step.Type == ChatData.Text);
            Assert.Equal(emptied ? "" : step.Type == ChatData.Text ? step.Msg : "kept", field.Text);
        }
        Assert.Equal(Expected(Public), Stored(chat, ChatWorld.PublicChannel()));
        Assert.Equal(Expected(Guild), Stored(chat, ChatWorld.GuildChannel));
    }

    [Fact]
    public void A_client_that_skips_the_game_meets_the_same_refusals_on_the_server()
    {
        using var chat = new ChatWorld();
        var start = chat.World.Now;
        foreach (var step in script)
        {
            chat.World.RunUntil(start + TimeSpan.FromSeconds(step.At), 0.5f);
            var target = step.Channel == Public ? "EN" : ChatWorld.Guild;
            Assert.True(step.Told == chat.Raw(chat.World.Player, step.Channel, target, step.Type, step.Msg), $"at {step.At} s ({step.Msg})");
        }
        Assert.Equal(Expected(Public), Stored(chat, ChatWorld.PublicChannel()));
        Assert.Equal(Expected(Guild), Stored(chat, ChatWorld.GuildChannel));
    }
}
