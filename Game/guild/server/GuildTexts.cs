/*
 * Keeps the refusal wording shared by the guild operations in one place: they throw a constant
 * inside an OperationRefusal, which ends the call before its change is made.
 */
namespace Game.guild.server;

/// <summary>What the guild's server operations and the guild window tell the player, as the message box shows it.</summary>
public static class GuildTexts
{
    public const string NameLength = "Name must have 4-16 char";
    public const string NotEnoughDiamonds = "Not enough diamonds";
    public const string NameTaken = "This name is already in use";
    public const string NoConnection = "Unable to connect to server, please try again.";
    public const string MembersFull = "Guild members are full";
    /// <summary>
    /// Join gives this one answer for a malformed guild id, a missing guild, a closed one, and a
    /// level or power below the guild's terms.
    /// </summary>
    public const string CannotJoin = "You cannot join a guild";
    public const string NotEnoughGuildCoin = "Not enough guild coin";
    /// <summary>
    /// The 3 repeats the quota Kick assumes when none is stored, so the two must change together.
    /// </summary>
    public const string KickQuotaUsed = "Cannot kick more than 3 people per day";
    public const string CannotLeave = "Cannot leave the guild";
    public const string CannotLoad = "Can not load Guild Data";
    public const string SaveDataFail = "Save Data Fail";
    public const string SaveDataError = "Save data error!";
    public const string SaveDataComplete = "Save Data Complete";

    // ---- refusals the window's buttons never lead to, but a raw call can ----

    public const string AlreadyInGuild = "You are already in a guild.";
    public const string NotMember = "You are not a member of this guild.";
    public const string RequirementsOpen = "Complete the three tasks first to found a guild.";
    public const string NotAllowed = "Your position in the guild does not allow this.";
    /// <summary>
    /// Also answers a malformed member key, and a master who names himself as successor.
    /// </summary>
    public const string NoSuchMember = "This member is no longer in the guild.";
    /// <summary>
    /// Covers a missing position number as well as one not among those offered to the actor.
    /// </summary>
    public const string PositionTaken = "This position is not open.";
    public const string CheckedInToday = "You have already checked in today.";
    public const string MaxLevel = "The guild is at its highest level.";
    public const string NoticeTooLong = "The notice is too long.";
}
