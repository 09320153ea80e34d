namespace Game.guild.room;

/// <summary>A member's figure in the guild room and the member's entry as last read; the figure belongs to the member by its key.</summary>
public sealed class GuildMemberPairToAI(AI_Character_MoveInGuild obj, GuildMember memberDaa)
{
    public AI_Character_MoveInGuild obj = obj;
    public GuildMember memberDaa = memberDaa;

    /// <summary>The figure walks to the member's last reported place.</summary>
    public void UpdatePosition() => obj.targetPosition = new System.Numerics.Vector2(memberDaa.in_x, memberDaa.in_y);
}
