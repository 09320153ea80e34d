namespace Game.shell.data;

/// <summary>The keys of a mail record (<see cref="DatabasePaths.Mail"/>) that the game and the rules name, with their stored spellings.</summary>
public static class MailKeys
{
    public const string Readed = "readed";
    public const string IsDelete = "isDelete";
}
