namespace Game.chat.guildchat;

/// <summary>An entry of the guild feed's conversation list: a private conversation entry with two fields of
/// view state in front.</summary>
[Serializable]
public sealed class GuildChatData
{
    public bool isLoadProfileView;
    public int profileIndex = -1;
    public string chatID = "";
    public string userID = "";
    public string userName = "";
    public bool readed;
    public bool show;
    public long lastTime;
    public int server = -1;
}
