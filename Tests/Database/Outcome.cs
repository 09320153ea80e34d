using Platform.Cloud.Database;

namespace Tests.Database;

/// <summary>What a database operation came to: "ok", or the database's message ("Permission denied" for a rule's no).</summary>
internal static class Outcome
{
    public static async Task<string> Of(Task t)
    {
        try
        {
            await t;
            return "ok";
        }
        catch (DatabaseException e)
        {
            return e.Message;
        }
    }
}
