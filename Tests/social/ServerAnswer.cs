using Platform.Cloud.Database;

namespace Tests.social;

/// <summary>What the server answered a call: null when it did it, else its refusal's text as the player reads it.</summary>
internal static class ServerAnswer
{
    public static string? Refusal(Task task)
    {
        try
        {
            task.GetAwaiter().GetResult();
            return null;
        }
        catch (DatabaseException e)
        {
            return e.Message;
        }
    }
}
