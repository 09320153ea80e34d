namespace Game.shell.data;

/// <summary>
/// The keys of a stored chat message, in the order the server writes them, and the codes of the public region
/// channels. Every channel of the game (public, guild, private rooms) stores its messages in this one form.
/// </summary>
public static class ChatKeys
{
    public const string Server = "server";
    public const string IsGM = "isGM";
    public const string Vip = "vip";
    public const string Type = "type";
    public const string Msg = "msg";
    public const string Id = "id";
    public const string Name = "name";

    /// <summary>The public channels' folder under a chat tree.</summary>
    public const string PublicFolder = "Global";

    /// <summary>The ten public region channels, by index: the region dropdown's and the region list's order.</summary>
    public static readonly IReadOnlyList<string> Regions = ["ALL", "EN", "TH", "FR", "ES", "RU", "MA", "PH", "ZH", "VT"];
}
