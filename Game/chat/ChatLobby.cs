using Game.chat.privatechat;
using Game.chat.publicchat;
using Game.chat.window;
using Game.lobby;
using Game.shell.ui;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.chat;

/// <summary>
/// Puts the chat into the lobby: the public feed and the private conversation list (each on an object of its
/// own, so that no window hiding the HUD stops it), the overlay in the HUD's chat place, the chat window on the
/// window layer, and the HUD's "btn Chat", which opens the window on its public tab and whose badge counts the
/// unread private conversations.
/// </summary>
public static class ChatLobby
{
    public const string ChatButton = "Canvas GUI Lobby/Panel/pn right/btn Chat";
    public const string FeedName = "Main Public Chat";
    public const string ConversationsName = "Main Private Chat";

    public static Chat_Window Build(WindowShade layer, LobbyHud.Parts hud)
    {
        var feed = new SceneObject(FeedName).AddBehaviour<MainPublicChat>();
        var conversations = new SceneObject(ConversationsName).AddBehaviour<MainPrivateChat>();
        var overlay = ChatOverlayLayout.Build(hud.Chat, Platform.UI.Layout.UiBox.Whole, feed);
        var window = ChatWindowLayout.Build(layer.Owner, feed, overlay, conversations);
        layer.Watch(window.window!);
        // The trade opens from the conversations, over the chat window.
        var trade = Game.social.trade.TradeWindowLayout.Build(layer.Owner);
        layer.Watch(trade.window!);
        if (LobbyHud.Find(ChatButton) is { } button)
        {
            button.SetActive(true);
            button.GetBehaviour<Button>()?.OnClick.AddListener(window.OpenPublicChat);
        }
        if (LobbyHud.Find(MainPrivateChat.UnreadOutPath)?.GetBehaviour<Image>() is { } badge)
            conversations.UnreadIcon_out = PrivateTabLayout.CountOn(badge);
        return window;
    }
}
