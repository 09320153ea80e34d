using System.Numerics;
using Game.combat.attacks;
using Platform.Engine;
using Platform.World2D;

namespace Game.combat.numbers;

/// <summary>
/// One floating text: it shows its message on the text mesh its template made ("animator/text"), drifts
/// sideways away from the battle line and ends after 1.5 s. Numbers are written straight into its own
/// buffer, so a hit's text costs no new string.
/// </summary>
public class FontDamageCounter : Behaviour, IPoolable
{
    public const float LifeTime = 1.5f;

    public int Direction;
    public float time = LifeTime;

    readonly char[] letters = new char[ShortNumber.MaxLength + 4];
    int length;
    string? written = "";

    /// <summary>The text mesh, and a miss's wobble, as the template made them.</summary>
    public DamageText? mesh;
    public Animator? miss;

    /// <summary>The message shown.</summary>
    public string text
    {
        get => written ??= new string(letters, 0, length);
        set => UpdateText(value);
    }

    public void UpdateText(string msg)
    {
        length = Math.Min(msg.Length, letters.Length);
        msg.AsSpan(0, length).CopyTo(letters);
        written = msg;
        Show();
    }

    /// <summary>Shows a number in the short form, after a plus sign for a heal.</summary>
    public void UpdateNumber(long value, bool plus)
    {
        length = ShortNumber.Write(value, letters, plus ? "+" : "");
        written = null;
        Show();
    }

    void Show()
    {
        mesh?.Show(letters.AsSpan(0, length));
    }

    protected override void OnStart() => Show();

    void IPoolable.OnRespawn(Behaviour template)
    {
        time = ((FontDamageCounter)template).time;
        Direction = 0;
    }

    protected override void OnUpdate()
    {
        var dt = Clock.DeltaTime;
        time -= dt;
        Transform.Translate(new Vector3(Direction * dt, 0, 0));
        if (time <= 0) SpawnPool.Despawn(Owner);
    }
}
