using Game.chat.guards;
using Game.shell.ui;
using Platform.Engine;
using Platform.UI.TextInput;

namespace Game.lobby.village;

/// <summary>
/// The village's chat line: what the player types goes into the bubble over their character, after the
/// chat's guards (bad words, closing tags, the length, the wait after spam and the spam window, with counters
/// of its own); it hides while a window is open.
/// </summary>
public class RealtimeRoomChat : Behaviour
{
    public InputField? input;
    public SceneObject? headChat;

    /// <summary>The line's spam window and wait.</summary>
    public readonly ChatSpamGuard spam = new();

    public void SendMessage()
    {
        if (Net_HeadChat_View.instance is not { } view || input == null) return;
        var typed = input.Text;
        if (ChatGuards.ContentRefusal(typed, BanBadWord.Shared.badWord) is { } refused)
        {
            ChatGuards.Tell(refused);
            if (refused != ChatGuards.TooLongText) input.Text = "";
            return;
        }
        if (Net_HeadChat_View.Clean(typed).Length == 0) return;
        if (spam.Count(Clock.RealtimeSinceStartup) is { } wait)
        {
            ChatGuards.Tell(wait);
            if (wait == ChatGuards.SpamText) input.Text = "";
            return;
        }
        if (view.Say(typed)) input.Text = "";
    }

    protected override void OnUpdate()
    {
        if (headChat != null && headChat.ActiveSelf == WindowsBase.isOpen) headChat.SetActive(!WindowsBase.isOpen);
    }
}
