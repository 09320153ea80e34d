using Game.shell.startup;
using Platform.Core;

namespace Game.battle_modes.content;

/// <summary>
/// Where the battle modes' tables come from: the daily bosses ("BossDungeon"), the soul tower ("SoulTower"),
/// the world boss ("WorldBoss") and the key dungeons' stages ("KeyDungeon") are JSON assets of the "item" bundle, beside the item catalogue their rewards name; without the bundle (a
/// developer run) the files of Content/item next to the program are read.
/// </summary>
public static class BattleModeContent
{
    public const string BossAsset = "BossDungeon";
    public const string TowerAsset = "SoulTower";
    public const string WorldBossAsset = "WorldBoss";
    public const string DungeonAsset = "KeyDungeon";

    /// <summary>The text of an asset by name, in place of the bundle (tests).</summary>
    public static Func<string, string?>? Source { get; set; }

    public static string? Text(string asset)
    {
        if (Source != null) return Source(asset);
        if (BackgroundLoadBundle.instance?.GetAssetBundle(GameSetup.ItemBundle)?.GetText(asset) is { } bundled) return bundled;
        var path = Path.Combine(AppContext.BaseDirectory, "Content", GameSetup.ItemBundle, asset + ".json");
        if (File.Exists(path)) return File.ReadAllText(path);
        Log.Error($"Battle modes: \"{asset}\" is neither in the \"{GameSetup.ItemBundle}\" bundle nor next to the program.");
        return null;
    }
}
