using Platform.Cloud.Database;

namespace Tests.Database;

/// <summary>How a call or a write against a database server ended, for the tests that attack one.</summary>
internal static class ServerAnswers
{
    /// <summary>The server's refusal of a call; null when it was answered.</summary>
    public static async Task<string?> Refusal(Task call)
    {
        try
        {
            await call;
            return null;
        }
        catch (DatabaseException e) when (e.IsServerAnswer)
        {
            return e.Message;
        }
    }

    /// <summary>Whether the server took a write.</summary>
    public static async Task<bool> Accepted(Task write)
    {
        try
        {
            await write;
            return true;
        }
        catch (DatabaseException)
        {
            return false;
        }
    }
}
