namespace Platform.Cloud.Server;

/// <summary>Who may call a server operation; the server checks it before the operation runs.</summary>
public enum OperationAccess
{
    /// <summary>Anyone who reaches the server (the sign-in operations themselves).</summary>
    Anyone,

    /// <summary>A caller whose token the server issued and whose session still stands.</summary>
    SignedIn,

    /// <summary>A signed-in caller whose account holds the game-master role now (the server's role, never a flag of the caller's).</summary>
    GameMaster,

    /// <summary>The operator connection only.</summary>
    Operator,
}
