using Game.character.draws;
using Game.character.forge;
using Platform.Core;

namespace Game.character;

/// <summary>
/// The tables of the player's own development, authored in Content/item and shipped in the "item" bundle:
/// the forge's prices and chances ("forge") and the fishing and rune draw tables ("draws/fishing",
/// "draws/rune"). Each is read once, on first use, and checked as it is read; a missing asset is logged and
/// gives the tables' defaults (the forge) or an empty table (the draws), never a crash.
/// </summary>
public static class CharacterContent
{
    public const string ForgeAsset = "forge";
    public const string FishingAsset = "draws/fishing";
    public const string RuneAsset = "draws/rune";

    /// <summary>The text of an asset of the "item" bundle; the bundle registry sets it (tests read the files).
    /// A new source forgets the tables read from the old one.</summary>
    public static Func<string, string?>? AssetSource
    {
        get => source;
        set
        {
            source = value;
            Reset();
        }
    }

    static Func<string, string?>? source;

    static ForgeTables? forge;
    static DrawTables? fishing;
    static DrawTables? rune;

    public static ForgeTables Forge => forge ??= ForgeTables.Read(Text(ForgeAsset), ForgeAsset);

    public static DrawTables Fishing => fishing ??= DrawTables.Read(Text(FishingAsset), FishingAsset, DrawTables.FishingTables);

    public static DrawTables Rune => rune ??= DrawTables.Read(Text(RuneAsset), RuneAsset, DrawTables.RuneTables);

    /// <summary>Forgets what was read, so the next use reads the assets again.</summary>
    public static void Reset()
    {
        forge = null;
        fishing = rune = null;
    }

    static string? Text(string asset)
    {
        var text = AssetSource?.Invoke(asset);
        if (text == null) Log.Error($"The table \"{asset}\" of the \"item\" bundle is missing.");
        return text;
    }
}
