using Platform.UI.Widgets;

namespace Game.chat.privatechat;

/// <summary>The button of one conversation row, and the row's place in the list: a tap selects the row's
/// partner, and the room view (while it shows) opens that conversation.</summary>
public sealed class Direct_Message_Toggle : ListCell
{
    public Chat_PrivateManager2? chat_pm;

    public void onClickButton()
    {
        if (chat_pm?.mainPrivateChat is not { } list) return;
        var index = Math.Max(0, DataIndex);
        if (index == list.selectedChatIndex || index >= list.privateChatList.Count) return;
        var entry = list.privateChatList[index];
        list.Select(entry.userID, entry.userName, entry.server);
        chat_pm.CreatePMUserList();
    }
}
