namespace Platform.Cloud.Server;

/// <summary>One account as the server keeps it.</summary>
internal sealed record AccountRow(string Uid, string Provider, string ProviderAccount, string Email, string DisplayName,
    PasswordHash? Password, string? Role, long Created);
