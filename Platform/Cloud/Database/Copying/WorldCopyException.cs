namespace Platform.Cloud.Database.Copying;

/// <summary>Why <see cref="WorldCopy"/> copied nothing, said for the operator, with the exit code the command ends with.</summary>
public sealed class WorldCopyException : Exception
{
    public WorldCopyException(string message, int exitCode, Exception? inner = null) : base(message, inner) => ExitCode = exitCode;

    public int ExitCode { get; }
}
