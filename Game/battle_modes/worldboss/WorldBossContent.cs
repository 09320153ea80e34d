using Game.battle_modes.content;
using Game.combat.content;
using Platform.Core;
using Platform.Data;

namespace Game.battle_modes.worldboss;

/// <summary>
/// The world boss as the content describes it (Content/item/WorldBoss.json): its name (a text key) and the unit
/// of the fight's content it fights as, <c>{ "bossName", "bossTemplate" }</c>. Its HP is not here: the
/// operators set it in the shared boss record. A missing or broken file, or a unit the fight lacks, is logged
/// and the boss of the built-in defaults fights instead.
/// </summary>
[Serializable]
public sealed class WorldBossContent
{
    public const string DefaultBoss = "World Titan";

    public string bossName = DefaultBoss;
    public string bossTemplate = DefaultBoss;

    public static WorldBossContent Load() => Read(BattleModeContent.Text(BattleModeContent.WorldBossAsset), CombatContent.Catalogue.units.ContainsKey);

    public static WorldBossContent Read(string? json, Func<string, bool> unitExists)
    {
        if (json == null || !RecordJson.TryFromJson<WorldBossContent>(json, out var boss))
        {
            Log.Error("World boss: the boss's file is missing or not JSON; the default boss fights.");
            return new WorldBossContent();
        }
        if (string.IsNullOrWhiteSpace(boss.bossName)) boss.bossName = DefaultBoss;
        if (!unitExists(boss.bossTemplate))
        {
            Log.Warning($"World boss: the unit \"{boss.bossTemplate}\" is not in the fight's content; \"{DefaultBoss}\" fights instead.");
            boss.bossTemplate = DefaultBoss;
        }
        return boss;
    }
}
