using System.Collections;
using Game.chat.messages;
using Game.chat.rows;
using Game.guild;
using Game.shell.data;
using Game.shell.signin;
using Platform.Cloud.Database;
using Platform.Core;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.chat.guildchat;

/// <summary>
/// The guild chat's feed: while the guild tab's sender is enabled it listens to the chat of the player's
/// guild and shows its messages in the tab's list (reloaded from the guild's chat each time), keeping the
/// last 80. The guild's chat is kept short by the server; a reader removes nothing. Without a guild nothing
/// is listened to.
/// </summary>
public sealed class MainGuildChat : Behaviour
{
    public const int ListCap = 80;

    public bool isSetup;
    public DatabaseReference? chatRef;
    public readonly List<GuildChatData> chatList = [];
    public ChatMessageList? chat_window;
    public SceneObject? loading;
    public Text? loadingText;
    Routine? scrolling;

    bool ListShows => chat_window is { IsShown: true };

    /// <summary>Listens to the chat of the player's guild, from its first stored message.</summary>
    public void SetupChat()
    {
        if (Online_LoadData.isLoadData && !isSetup)
        {
            chatList.Clear();
            Detach();
        }
        if (!ListShows) return;
        chat_window!.ResetItems();
        if (loadingText != null) loadingText.Content = Game.shell.language.L.T(Game.chat.publicchat.MainPublicChat.LoadingText);
        loading?.SetActive(true);
        StartRoutine(WaitForEmpty());
        Log.Info("Guild Chat Setup");
        if (!Online_LoadData.isLoadData || Online_LoadData.chatRef == null) return;
        var guild = Chat_GuildManager.CurrentGuild;
        if (guild.Length == 0) return;
        Detach();
        chatRef = Online_LoadData.Database.Reference(DatabasePaths.GuildChat(GuildMembership.Realm(Online_Login.ServerIndex), guild));
        chatRef.ChildAdded += HandleChildAdded;
        isSetup = true;
    }

    /// <summary>Stops listening.</summary>
    public void Close()
    {
        chatList.Clear();
        Detach();
        Log.Info("Guild Chat Close");
    }

    void Detach()
    {
        if (chatRef != null) chatRef.ChildAdded -= HandleChildAdded;
    }

    /// <summary>A message of the guild: at the end of the list while it shows, the oldest leaving beyond 80.</summary>
    public void HandleChildAdded(object? sender, DatabaseEventArgs e)
    {
        if (!Owner.IsAlive) return;
        if (ChatData.Read(e) is not { } message) return;
        if (ListShows)
        {
            chat_window!.InsertAtEnd([message.Copy()]);
            loading?.SetActive(false);
            if (chat_window.Count > ListCap) chat_window.RemoveFirst();
        }
        if (scrolling != null) StopRoutine(scrolling);
        scrolling = StartRoutine(ScrollToBottom());
    }

    /// <summary>A moment after the last message, glides to the end, wherever the player had scrolled to.</summary>
    public IEnumerator ScrollToBottom()
    {
        yield return Wait.Seconds(0.1f);
        scrolling = null;
        if (ListShows) chat_window!.SmoothScrollToEnd(ChatMessageList.GlideSeconds);
        StartRoutine(ChatMessageList.SaySettled());
    }

    public IEnumerator WaitForEmpty()
    {
        yield return Wait.Seconds(1f);
        loading?.SetActive(false);
    }
}
