using Game.combat.battle;
using Game.items;
using Game.player;
using Platform.Core;
using Platform.Engine;

namespace Game.combat.dev;

/// <summary>
/// A developer measure of a biome: the EXP that killing every wave of every chapter pays a player of
/// <see cref="playerLevel"/> with <see cref="bonusEXP"/> percent bonus, <see cref="numLoop"/> times over, by
/// the battle's own kill reward. It runs when its object starts and writes the total to the log.
/// </summary>
public class BiomTest : Behaviour
{
    /// <summary>The biome's waves, chapter after chapter: the monster of each wave.</summary>
    public List<MonsterStatus?> biom = [];

    public int numLoop = 1;
    public List<ItemData> itemList = [];
    public int playerLevel = 160;
    public float bonusEXP;
    public long ExpEarned;

    protected override void OnStart()
    {
        ExpEarned = Sum(biom, numLoop, playerLevel, bonusEXP);
        Log.Info(Owner.Name + ": " + ExpEarned.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The EXP of killing every wave <paramref name="loops"/> times.</summary>
    public static long Sum(IEnumerable<MonsterStatus?> waves, int loops, int playerLevel, float bonusExp)
    {
        long total = 0;
        for (var i = 0; i < loops; i++)
            foreach (var monster in waves)
                if (monster != null) total += KillReward.WithBonus(KillReward.Exp(monster.dropExp, playerLevel), bonusExp);
        return total;
    }
}
