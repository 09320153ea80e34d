using Microsoft.Data.Sqlite;

namespace Platform.Cloud.Database;

/// <summary>
/// A database file that cannot be used as it is: damaged, emptied, or gone from its folder while in use. Found
/// at opening, the file is left exactly as found; found in use, nothing more is written to it. The message
/// names it, says which of the two holds and what the operator can do, and the game or server stops there.
/// </summary>
public sealed class DatabaseFileException : IOException
{
    DatabaseFileException(string message, Exception? inner = null) : base(message, inner) { }

    /// <summary>What the game and the server end with when a file of theirs cannot be used.</summary>
    public const int ExitCode = 4;

    /// <summary>SQLite's "database disk image is malformed" and "file is not a database".</summary>
    internal static bool IsDamage(SqliteException e) => (e.SqliteErrorCode & 0xFF) is 11 or 26;

    /// <summary>Damage SQLite's check of every page found at opening (its first finding named at the end).</summary>
    internal static DatabaseFileException FoundByCheck(string file, string finding) => new(
        $"The database file \"{file}\" is damaged (database disk image is malformed). It was left untouched. Restore it from a backup, or move it away to start with an empty database. SQLite's check found: {finding}.");

    internal static DatabaseFileException Damaged(string file, SqliteException e) => new(
        $"The database file \"{file}\" is damaged ({Reason(e)}). It was left untouched. Restore it from a backup, or move it away to start with an empty database.", e);

    /// <summary>Damage found while the database is in use (a part read for the first time, or the check after
    /// opening): the engine writes nothing more to the file from then on.</summary>
    internal static DatabaseFileException DamagedInUse(string file, string reason) => new(
        $"The database file \"{file}\" is damaged ({reason}). Nothing more is written to it. Restore it from a backup, or move it away to start with an empty database.");

    internal static DatabaseFileException DamagedInUse(string file, SqliteException e) => DamagedInUse(file, Reason(e));

    /// <summary>The file was removed or moved away while in use: what would be written now would be lost with it.</summary>
    internal static DatabaseFileException Gone(string file) => new(
        $"The database file \"{file}\" is gone: it was deleted or moved while in use. Nothing more is written. Put it back from a backup, or start again to begin with an empty database.");

    /// <summary>SQLite's own words ("file is not a database") without the code around them.</summary>
    static string Reason(SqliteException e)
    {
        var text = e.Message;
        var open = text.IndexOf('\'');
        var close = text.LastIndexOf('\'');
        return open >= 0 && close > open ? text[(open + 1)..close] : text.TrimEnd('.');
    }

    internal static DatabaseFileException Empty(string file) => new(
        $"The database file \"{file}\" is empty (0 bytes), so its data is gone or was never written there. " +
        "It was left untouched. Restore it from a backup, or delete it to start with an empty database.");
}
