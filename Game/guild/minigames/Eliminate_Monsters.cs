namespace Game.guild.minigames;

/// <summary>Monsters come from both sides, one every 4 seconds (the first 2 seconds after the start), and stop between -230 and 300.</summary>
public class Eliminate_Monsters : MonsterWaveGame
{
    public override (float Left, float Right) StopAt => (-230, 300);

    protected override float FirstTimer => 2;

    protected override float SpawnAt => 4;

    protected override float TimerAfterSpawn() => 0;

    protected override bool FromRight() => Draw(1, 2) == 2;

    protected override int MonsterHealth() => (int)Draw(15f, 20f);

    protected override float MonsterSpeed() => 100;

    protected override string Noun => " monster";
}
