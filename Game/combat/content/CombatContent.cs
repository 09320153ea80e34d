using Platform.Core;

namespace Game.combat.content;

/// <summary>
/// Where the fight's content comes from: the assets of the "combat" bundle once a battle scene has put it in
/// the bundle registry, or, without it, the files of Content/combat next to the program (developer runs). Read once; the templates
/// are made again for each run of the engine.
/// </summary>
public static class CombatContent
{
    public const string Bundle = "combat";

    /// <summary>The text of a content asset by name ("attacks", "buffs", "units", "skills", "world"), or null.</summary>
    public static Func<string, string?>? Source { get; set; }

    static CombatCatalogue? catalogue;
    static CombatLibrary? library;

    public static CombatCatalogue Catalogue => catalogue ??= CombatContentLoader.Load(AssetText(CombatContentLoader.AttacksAsset), AssetText(CombatContentLoader.BuffsAsset),
        AssetText(CombatContentLoader.UnitsAsset), AssetText(CombatContentLoader.SkillsAsset));

    /// <summary>The templates of this run.</summary>
    public static CombatLibrary Library => library is { BelongsToThisRun: true } l ? l : library = new CombatLibrary(Catalogue);

    /// <summary>Plays with this catalogue from now on (tests, the balance runs).</summary>
    public static void Use(CombatCatalogue content)
    {
        catalogue = content;
        library = null;
    }

    /// <summary>The text of an asset of the fight's content (also the world's), or null with the reason logged.</summary>
    public static string? AssetText(string asset)
    {
        if (Source?.Invoke(asset) is { } text) return text;
        if (Game.shell.startup.BackgroundLoadBundle.instance?.GetAssetBundle(Bundle)?.GetText(asset) is { } bundled) return bundled;
        var path = Path.Combine(AppContext.BaseDirectory, "Content", Bundle, asset + ".json");
        if (File.Exists(path)) return File.ReadAllText(path);
        Log.Error($"Combat content: \"{asset}\" is neither in the \"{Bundle}\" bundle nor next to the program.");
        return null;
    }
}
