namespace Platform.Cloud.Database.Copying;

/// <summary>
/// One of the server's keys as it is stored (its name and its hexadecimal text). It never shows its value: what
/// prints or logs one says its name only.
/// </summary>
internal readonly record struct StoredKey(string Name, string Value)
{
    public override string ToString() => Name;
}
