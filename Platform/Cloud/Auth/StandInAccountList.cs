/*
 * Keeps one provider's accounts in a JSON file that is read afresh on each call, with no copy held
 * in memory. Changes load the list, alter it and save it whole under gate, so calls on one
 * instance cannot overwrite each other's changes.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Platform.Core;
using Platform.Services;

namespace Platform.Cloud.Auth;

/// <summary>The accounts a platform account stand-in knows on this device, kept per provider in the data folder (owner-only).</summary>
public sealed class StandInAccountList
{
    readonly object gate = new();
    readonly string path;
    readonly string providerId;

    public StandInAccountList(string providerId)
    {
        this.providerId = providerId;
        // For "google.com" the file name is accounts-google-com.json.
        path = DataPaths.Combine("auth", "accounts-" + providerId.Replace('.', '-') + ".json");
    }

    public IReadOnlyList<StandInAccount> All
    {
        get { lock (gate) return Load(); }
    }

    /// <summary>
    /// Revoked accounts are found too; a caller that minds must look at Revoked.
    /// </summary>
    public StandInAccount? Find(string accountId)
    {
        lock (gate) return Load().Find(a => a.AccountId == accountId);
    }

    /// <summary>The account with this name, made when new; signing in with a revoked account allows it again.</summary>
    public StandInAccount FindOrCreate(string name)
    {
        lock (gate)
        {
            var accounts = Load();
            var index = accounts.FindIndex(a => a.Name == name);
            // An account that is usable as it stands is returned without writing the file.
            if (index >= 0 && accounts[index] is { Revoked: false, Secret: not null }) return accounts[index];
            // A known name keeps its account id and any secret it has, so lifting a revocation
            // gives back the same account; only a missing secret is made new.
            var account = index >= 0
                ? accounts[index] with { Revoked = false, Secret = accounts[index].Secret ?? NewSecret() }
                : new StandInAccount(RandomNumberGenerator.GetHexString(20, lowercase: true), name, NewSecret());
            if (index >= 0) accounts[index] = account;
            else accounts.Add(account);
            Save(accounts);
            return account;
        }
    }

    /// <summary>
    /// Marks the account instead of removing it, so its id survives for FindOrCreate. False means
    /// the id is unknown; revoking twice still gives true.
    /// </summary>
    public bool Revoke(string accountId)
    {
        lock (gate)
        {
            var accounts = Load();
            var index = accounts.FindIndex(a => a.AccountId == accountId);
            if (index < 0) return false;
            accounts[index] = accounts[index] with { Revoked = true };
            Save(accounts);
            return true;
        }
    }

    static string NewSecret() => RandomNumberGenerator.GetHexString(64, lowercase: true);

    List<StandInAccount> Load()
    {
        var text = PrivateFile.Read(path);
        // A missing file, a JSON null and unreadable JSON each give an empty list, so callers need
        // no null check.
        if (text == null) return [];
        try { return JsonSerializer.Deserialize<List<StandInAccount>>(text, JsonSerializerOptions.Web) ?? []; }
        catch (JsonException e)
        {
            Log.Error("The " + providerId + " stand-in's account list could not be read: " + e.Message);
            return [];
        }
    }

    void Save(List<StandInAccount> accounts) => PrivateFile.Write(path, JsonSerializer.Serialize(accounts, JsonSerializerOptions.Web));
}
