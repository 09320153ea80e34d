namespace Platform.Cloud.Database.Copying;

/// <summary>
/// A table of the server's own beside a world's tree (Platform.Cloud.Server's accounts store), as the world copy
/// moves it: the same table and columns in both stores, its rows read in the order of its key (every key column
/// is text, compared byte by byte in both). Each value is a string, a long or null.
/// </summary>
internal sealed record ServerTable(string Name, IReadOnlyList<ServerColumn> Columns, IReadOnlyList<string> Key)
{
    /// <summary>Every table the copy moves, in the order it moves them: accounts, sessions, platform stand-ins and store orders.</summary>
    public static readonly IReadOnlyList<ServerTable> All =
    [
        new("accounts", Of("uid", "provider", "provider_account", "email", "display_name", "salt", "#iterations", "hash", "role", "#created"), ["uid"]),
        new("sessions", Of("id", "uid", "secret_hash", "#created", "#expires"), ["id"]),
        new("platform_accounts", Of("provider", "account_id", "secret_hash"), ["provider", "account_id"]),
        new("store_orders", Of("order_id", "uid", "product", "#issued", "#consumed"), ["order_id"]),
        new("store_unfinished", Of("order_id", "uid", "product", "payload", "#issued"), ["order_id"]),
    ];

    /// <summary>
    /// The shared store's tables that are not moved, only counted (a target that holds rows in them is not empty):
    /// the sign-in and receipt counts, which hold back a guesser or a flood for a minute or two and which a single
    /// server keeps in memory; and the keys, which are moved as keys (<see cref="StoredKey"/>).
    /// </summary>
    public static readonly IReadOnlyList<string> Counted = ["sign_in_counts", "receipt_turns", "server_keys"];

    /// <summary>The columns separated by commas, as a statement names them.</summary>
    public string ColumnList => string.Join(", ", Columns.Select(c => c.Name));

    /// <summary>
    /// A row as a store's reader gives it, its values checked against the columns (a null is taken in any of
    /// them, as the stores take it).
    /// </summary>
    /// <exception cref="WorldCopyException">A value is not what its column holds.</exception>
    public object?[] Row(System.Data.Common.DbDataReader reader, string where)
    {
        var row = new object?[Columns.Count];
        for (var i = 0; i < row.Length; i++)
        {
            var value = reader.GetValue(i);
            row[i] = value switch
            {
                DBNull => null,
                string text when Columns[i].IsText => text,
                long number when !Columns[i].IsText => number,
                int number when !Columns[i].IsText => (long)number,
                _ => throw new WorldCopyException(
                    $"The table {Name} in {where} holds a {value.GetType().Name} in its column {Columns[i].Name}, which holds {(Columns[i].IsText ? "text" : "whole numbers")}: the copy cannot keep it as it is. Nothing was copied.",
                    WorldCopy.FailedExitCode),
            };
        }
        return row;
    }

    static ServerColumn[] Of(params string[] names) =>
        [.. names.Select(n => n[0] == '#' ? new ServerColumn(n[1..], IsText: false) : new ServerColumn(n, IsText: true))];
}
