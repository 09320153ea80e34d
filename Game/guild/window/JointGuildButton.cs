using Platform.Engine;

namespace Game.guild.window;

/// <summary>A join-list card's join button: it asks the window to join the guild the card shows.</summary>
public class JointGuildButton : Behaviour
{
    public GuildWindow? guildWindow;
    public string guildId = "";

    public void ClickJointGuild()
    {
        if (guildId.Length > 0) guildWindow?.JoinGuild(guildId);
    }
}
