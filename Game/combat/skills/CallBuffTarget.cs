namespace Game.combat.skills;

/// <summary>Whom a buff action reaches: the caster, its side or the other side.</summary>
public static class CallBuffTarget
{
    public const int Self = 0;
    public const int Friends = 1;
    public const int Enemies = 2;

    public static readonly string[] option = ["Self", "Friends(ทุกคนในทีม)", "Enemies (ศัตรูทุกตัว)"];
}
