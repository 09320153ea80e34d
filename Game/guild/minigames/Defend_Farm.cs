namespace Game.guild.minigames;

/// <summary>Big boars walk from the left up to the farm house; a boar comes every 5 to 10 seconds, the first 2 seconds after the start.</summary>
public class Defend_Farm : MonsterWaveGame
{
    public override (float Left, float Right) StopAt => (185, float.MaxValue);

    protected override float FirstTimer => 8;

    protected override float SpawnAt => 10;

    protected override float TimerAfterSpawn() => Draw(0f, 5f);

    protected override bool FromRight() => false;

    protected override int MonsterHealth() => (int)Draw(35f, 45f);

    protected override float MonsterSpeed() => Draw(120, 179);

    protected override string Noun => " big boar";
}
