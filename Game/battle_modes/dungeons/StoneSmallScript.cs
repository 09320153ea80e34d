using System.Numerics;
using Platform.Data;
using Platform.Engine;

namespace Game.battle_modes.dungeons;

/// <summary>
/// One reward piece of the gold and stone stages: thrown out of the broken stone, it falls and bounces for
/// about two seconds, then flies to the player's figure; the stage pays it when it arrives.
/// </summary>
public class StoneSmallScript : Behaviour
{
    public const float Floor = -1.85f;

    public float dropTimeout = 2;
    public Transform? target;
    public Vector2 speed;
    public float y_minus;
    public float rotate;
    public bool isDie;
    public DungeonReward rewardType;
    public int rewardValue;
    public string itemCode = "";

    protected override void OnCreate()
    {
        dropTimeout = GameRandom.Shared.Range(1.95f, 2.5f);
        speed = new Vector2(GameRandom.Shared.Range(-0.5f, 0.5f), GameRandom.Shared.Range(0f, 0.5f));
    }

    public void UpdateObject()
    {
        var dt = Clock.DeltaTime;
        dropTimeout -= dt;
        var p = Transform.Position;
        if (dropTimeout > 0)
        {
            if (p.Y > Floor)
            {
                speed.Y -= y_minus;
                y_minus += 0.5f * dt;
            }
            else speed.Y *= -0.5f;
            speed.X += (0 - speed.X) / 10f;
            Transform.Position = new Vector3(p.X + speed.X, p.Y + speed.Y, 0);
            rotate += speed.X;
            Transform.Rotation = rotate * -360;
            return;
        }
        if (target == null)
        {
            isDie = true;
            return;
        }
        var to = target.Position with { Z = 0 };
        var step = 30 * dt;
        var gap = to - (p with { Z = 0 });
        Transform.Position = gap.Length() <= step ? to : p with { Z = 0 } + Vector3.Normalize(gap) * step;
        if (Vector2.Distance(new Vector2(Transform.Position.X, Transform.Position.Y), new Vector2(to.X, to.Y)) <= 0.5f) isDie = true;
    }
}
