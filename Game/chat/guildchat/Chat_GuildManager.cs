using Game.chat.sending;
using Game.guild;
using Game.player;
using Game.shell.data;
using Game.shell.signin;
using Platform.Cloud.Database;

namespace Game.chat.guildchat;

/// <summary>
/// The guild tab's sender: it sends to the chat of the player's guild, with counters of its own (spam in the
/// guild blocks no public message). Without a guild it sets up nothing and sends nothing; the server checks
/// at every send that the player is still a member.
/// </summary>
public sealed class Chat_GuildManager : ChatSender
{
    public static Chat_GuildManager? instance;

    public MainGuildChat? mainGuildChat;

    /// <summary>The guild chat node, taken at set-up.</summary>
    public DatabaseReference? guildChatRef;

    /// <summary>The guild sent to: the one taken at set-up.</summary>
    string guildId = "";

    protected override (string Channel, string Target)? Destination => guildId.Length > 0 ? (ChatSend.Guild, guildId) : null;

    protected override int ShareOrder => 2;

    /// <summary>The player's guild, or "" for none (or an id that names no guild node).</summary>
    public static string CurrentGuild => PlayerStatus.instance?.guildID is { Length: > 0 } id && DataPath.IsValidKey(id) ? id : "";

    protected override void OnEnabled()
    {
        instance = this;
        isSetup = false;
        SetupChat();
        mainGuildChat?.SetupChat();
    }

    protected override void OnDisabled()
    {
        isSetup = false;
        StopSending();
        mainGuildChat?.Close();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Hides the pickers and takes the guild chat node of the player's guild, once the data is loaded.</summary>
    public void SetupChat()
    {
        HidePickers();
        if (!Online_LoadData.isLoadData || isSetup) return;
        guildId = CurrentGuild;
        guildChatRef = guildId.Length > 0 ? Online_LoadData.Database.Reference(DatabasePaths.GuildChat(GuildMembership.Realm(Online_Login.ServerIndex), guildId)) : null;
        isSetup = true;
    }
}
