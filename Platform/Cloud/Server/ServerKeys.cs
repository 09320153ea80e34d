using System.Security.Cryptography;
using Platform.Core;

namespace Platform.Cloud.Server;

/// <summary>
/// The database server's own keys, made once with the cryptographic generator and kept in the "server" folder
/// of the server's data folder (owner-only), never in anything a player's game reads: the key that signs
/// sessions and account tokens, the store's receipt key, the video ads' completion key, and the operator key that seeding and tools prove
/// themselves with. Server processes that share one PostgreSQL store keep them there instead (<see cref="InStore"/>). A game that
/// plays against another machine's server holds none of them.
/// </summary>
public sealed class ServerKeys
{
    public const string FolderName = "server";
    public const string OperatorKeyFileName = "operator.key";

    /// <summary>The names of the keys, as the shared store's rows name them; each one's file is the name and ".key".</summary>
    internal static readonly IReadOnlyList<string> Names = ["signing", "store", "ads", "operator"];

    /// <summary>The file name of a key in the "server" folder.</summary>
    internal static string FileName(string name) => name + ".key";

    ServerKeys(byte[] signing, byte[] store, byte[] ads, byte[] operatorKey, string? folder)
    {
        Signing = signing;
        Store = store;
        Ads = ads;
        Operator = operatorKey;
        Folder = folder;
    }

    internal byte[] Signing { get; }
    internal byte[] Store { get; }
    internal byte[] Ads { get; }
    internal byte[] Operator { get; }

    /// <summary>Where the keys are kept (null for keys that live in memory only).</summary>
    public string? Folder { get; }

    /// <summary>The file that holds the operator key, for the operator to hand to tools that connect remotely.</summary>
    public string? OperatorKeyFile => Folder == null ? null : Path.Combine(Folder, OperatorKeyFileName);

    /// <summary>Keys for one run only (tests, a developer's sandbox database).</summary>
    public static ServerKeys InMemory() => new(RandomNumberGenerator.GetBytes(32), RandomNumberGenerator.GetBytes(32), RandomNumberGenerator.GetBytes(32), RandomNumberGenerator.GetBytes(32), null);

    /// <summary>The keys kept in "server" under a data folder, made there on first use.</summary>
    public static ServerKeys InDataFolder(string dataFolder)
    {
        var folder = KeyFolder(dataFolder);
        return new ServerKeys(Load(folder, FileName("signing")), Load(folder, FileName("store")), Load(folder, FileName("ads")), Load(folder, OperatorKeyFileName), folder);
    }

    /// <summary>
    /// The keys of every server process over one shared store, so that what one signs the others take: kept in
    /// the store, made by whichever process asks first. The operator key is written to the "server" folder of
    /// this process's data folder too, where the operator's tools look for it (<see cref="OperatorKeyFile"/>).
    /// </summary>
    internal static ServerKeys InStore(AccountStore store, string dataFolder)
    {
        byte[] Key(string name)
        {
            var stored = store.SharedKey(name, Convert.ToHexString(RandomNumberGenerator.GetBytes(32)));
            if (Parse(stored) is { } key) return key;
            throw new InvalidOperationException($"The server key \"{name}\" in the table server_keys is not a key (hexadecimal, at least 16 bytes).");
        }
        var folder = KeyFolder(dataFolder);
        var operatorKey = Key("operator");
        var file = Path.Combine(folder, OperatorKeyFileName);
        if (ReadKeyFile(file) is not { } known || !known.AsSpan().SequenceEqual(operatorKey))
        {
            if (File.Exists(file)) Log.Info($"The operator key file \"{file}\" now holds the key the server processes share.");
            Platform.Services.PrivateFile.Write(file, Convert.ToHexString(operatorKey));
        }
        return new ServerKeys(Key("signing"), Key("store"), Key("ads"), operatorKey, folder);
    }

    static string KeyFolder(string dataFolder)
    {
        var folder = Path.Combine(dataFolder, FolderName);
        Directory.CreateDirectory(folder);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return folder;
    }

    /// <summary>Reads a key file (hex) such as the operator key a tool was handed; null when it is missing or unreadable.</summary>
    public static byte[]? ReadKeyFile(string path) => File.Exists(path) ? Parse(File.ReadAllText(path)) : null;

    /// <summary>A key's bytes from its stored text (hexadecimal, at least 16 bytes); null when the text is no key.</summary>
    internal static byte[]? Parse(string text)
    {
        try
        {
            var key = Convert.FromHexString(text.Trim());
            return key.Length >= 16 ? key : null;
        }
        catch (FormatException) { return null; }
    }

    static byte[] Load(string folder, string name)
    {
        var path = Path.Combine(folder, name);
        if (ReadKeyFile(path) is { } key) return key;
        if (File.Exists(path))
        {
            File.Move(path, path + ".unreadable", overwrite: true);
            Log.Warning($"The server key \"{path}\" was unreadable and was kept as \"{name}.unreadable\"; a new key was made.");
        }
        var made = RandomNumberGenerator.GetBytes(32);
        Platform.Services.PrivateFile.Write(path, Convert.ToHexString(made));
        return made;
    }
}
