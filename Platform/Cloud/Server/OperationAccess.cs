namespace Platform.Cloud.Server;

/// <summary>Who may call a server operation; the server checks it before the operation runs.</summary>
public enum OperationAccess
{
    /// <summary>Anyone who reaches the server (the sign-in operations themselves).</summary>
    Anyone,

    /// <summary>A caller whose token the server issued and whose session still stands.</summary>
    SignedIn,

    /// <summary>The operator connection only.</summary>
    Operator,
}
