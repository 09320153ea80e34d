using Game.player;

namespace Game.combat.content;

/// <summary>
/// How much stronger a chapter makes the content's monsters: factors on their HP, attack and defence, and on
/// the EXP and coins a kill is worth. The content's monster records are drawn at their biome's first
/// strength; each chapter of the world names its own factors.
/// </summary>
public readonly record struct MonsterScale(double hp, double attack, double defend, double exp, double coin)
{
    /// <summary>The records' own numbers.</summary>
    public static readonly MonsterScale None = new(1, 1, 1, 1, 1);

    /// <summary>The most a kill pays of EXP or coins, so that the battle's sums of a chapter stay well inside their range.</summary>
    public const int MaxDrop = 1_000_000_000;

    public void ApplyTo(MonsterStatus m)
    {
        m.maxHp = Scaled(m.maxHp, hp, 1);
        m.attack = Scaled(m.attack, attack, 0);
        m.spellPower = Scaled(m.spellPower, attack, 0);
        m.defend = Scaled(m.defend, defend, 0);
    }

    /// <summary>A death reward after its factor (never below 0, never above <see cref="MaxDrop"/>).</summary>
    public int Drop(int value, double factor) => (int)Math.Clamp(Math.Round(value * factor), 0, MaxDrop);

    static int Scaled(int value, double factor, int least) => (int)Math.Clamp(Math.Round(value * factor), least, int.MaxValue / 4);
}
