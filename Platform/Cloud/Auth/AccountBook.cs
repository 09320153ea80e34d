using System.Text.Json;
using Platform.Core;
using Platform.Services;

namespace Platform.Cloud.Auth;

/// <summary>
/// The accounts of the embedded sign-in service, kept in "auth/accounts.json" in the data folder (owner-only,
/// replaced whole on every change). Passwords are in it only as salted hashes.
/// </summary>
public sealed class AccountBook
{
    readonly object gate = new();
    readonly string path = DataPaths.Combine("auth", "accounts.json");
    readonly List<AccountRecord> accounts;

    public AccountBook() => accounts = Load(path);

    public AccountRecord? FindByUid(string uid)
    {
        lock (gate) return accounts.Find(a => a.Uid == uid);
    }

    public AccountRecord? FindByEmail(string email)
    {
        lock (gate) return accounts.Find(a => a.ProviderId == SignInProviders.Password && a.Email == email);
    }

    public AccountRecord? FindByProvider(string providerId, string providerAccountId)
    {
        lock (gate) return accounts.Find(a => a.ProviderId == providerId && a.ProviderAccountId == providerAccountId);
    }

    /// <summary>Adds an account unless one with the same e-mail (password accounts) or provider account exists.</summary>
    public bool TryAdd(AccountRecord record)
    {
        lock (gate)
        {
            var taken = record.ProviderId == SignInProviders.Password
                ? accounts.Exists(a => a.ProviderId == record.ProviderId && a.Email == record.Email)
                : accounts.Exists(a => a.ProviderId == record.ProviderId && a.ProviderAccountId == record.ProviderAccountId);
            if (taken || accounts.Exists(a => a.Uid == record.Uid)) return false;
            accounts.Add(record);
            PrivateFile.Write(path, JsonSerializer.Serialize(accounts, JsonSerializerOptions.Web));
            return true;
        }
    }

    static List<AccountRecord> Load(string path)
    {
        var text = PrivateFile.Read(path);
        if (text == null) return [];
        try { return JsonSerializer.Deserialize<List<AccountRecord>>(text, JsonSerializerOptions.Web) ?? []; }
        catch (JsonException e)
        {
            // Keep the unreadable file for inspection rather than overwrite it with an empty book.
            var kept = path + ".unreadable";
            File.Copy(path, kept, overwrite: true);
            Log.Error("The account file could not be read (" + e.Message + "); it was copied to " + kept + ".");
            return [];
        }
    }
}
