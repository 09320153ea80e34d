/*
 * Runs the escort from Step: mainTime decides whether monsters still spawn or the carriage leaves,
 * then each monster in monsterList is moved, made to strike or removed. Monsters act back through
 * their bodyguard reference, lowering hp on a strike, while a fatal tap only sets isDead for the
 * next Step to handle. Failed and Completed judge the run by hp and mainTime, so ResetGame
 * restores both.
 */
using System.Globalization;
using System.Numerics;
using Game.shell.language;
using Platform.Engine;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.guild.minigames;

/// <summary>
/// The escort: for <see cref="maxGameTime"/> seconds monsters come at the carriage (the first at once, then
/// every 2.25 to 5 s) and strike it for 10 each time they reach the line; the player taps them down. Ten
/// strikes fail the escort; after the time the monsters stand idle, the carriage drives off, and 3 s later the
/// escort is complete.
/// </summary>
public class Bodyguard : GuildMiniGame
{
    public const float StrikeLine = -40;
    public const float StrikeSeconds = 2;
    public const float CarriageSpeed = 360;

    public Slider? slider_hp;
    public RectTransform? carriage;
    public int hp = 100;
    public readonly List<Bodyguard_MonsterEvent> monsterList = [];
    public float timeout = 5, mainTime, maxGameTime = 10;

    protected override float OpeningCurtain => 2.5f;

    protected override void ResetGame()
    {
        hp = 100;
        slider_hp?.Owner.SetActive(true);
        if (carriage != null) carriage.AnchoredPosition = carriage.AnchoredPosition with { X = -64 };
        (mainTime, timeout) = (0, 5);
        ClearStage();
    }

    public override void Step(float dt)
    {
        mainTime += dt;
        if (mainTime <= maxGameTime)
        {
            timeout += dt;
            if (timeout >= 5)
            {
                // The timer restarts part-filled: a draw of 2.75 leaves 2.25 s until the next
                // monster, a draw of 0 the full 5 s.
                timeout = Draw(0f, 2.75f);
                Spawn();
            }
        }
        else
        {
            if (carriage != null) carriage.AnchoredPosition += new Vector2(CarriageSpeed * dt, 0);
            slider_hp?.Owner.SetActive(false);
        }
        // Walks a copy, because dead monsters are removed from monsterList inside the loop.
        foreach (var monster in monsterList.ToList())
        {
            var rect = monster.Rect;
            if (monster.isDead)
            {
                rect.AnchoredPosition -= new Vector2((Bodyguard_MonsterEvent.DeadDrift + monster.backSpeed) * dt, 0);
                // The strike timer doubles as the death timer and keeps its value at death, so a
                // monster killed 1.5 s into a strike vanishes 1.5 s later.
                monster.timeoutAttack += dt;
                if (monster.timeoutAttack >= 3)
                {
                    monsterList.Remove(monster);
                    SceneObject.Destroy(monster.Owner);
                }
                continue;
            }
            if (mainTime > maxGameTime)
            {
                monster.canClick = false;
                continue;
            }
            // The net walk is 300 - 120 = 180 a second, so the 660 units from the spawn at -700 to
            // the line take about 3.7 s.
            rect.AnchoredPosition += new Vector2((monster.speed - monster.backSpeed) * dt, 0);
            if (!monster.isAttack && rect.AnchoredPosition.X >= StrikeLine)
            {
                (monster.isAttack, monster.timeoutAttack) = (true, 0);
                monster.Hit();
            }
            // While striking, only backSpeed acts, so 2 s push the monster back about 240 units
            // and it must walk up again before the next hit. Its speed then closes 20% of the gap
            // to full each sixtieth of a second, whatever the frame length.
            if (monster.isAttack)
            {
                monster.speed = 0;
                monster.timeoutAttack += dt;
                if (monster.timeoutAttack >= StrikeSeconds) monster.isAttack = false;
            }
            else monster.speed += (Bodyguard_MonsterEvent.Speed - monster.speed) * (1 - MathF.Pow(0.8f, dt * 60));
        }
        if (slider_hp != null) slider_hp.Value = hp;
    }

    void Spawn()
    {
        if (parts == null) return;
        var health = Draw(9, 14);
        var (rect, bar) = StageFigure.Make(parts.Stage, "Monster " + monsterList.Count, new Vector2(100, 100), ButtonStyle.Red, new Vector2(-700, -230), health);
        monsterList.Add(rect.Owner.AddBehaviour<Bodyguard_MonsterEvent>(m => (m.bodyguard, m.hp, m.slider) = (this, health, bar)));
    }

    protected override bool Failed() => hp < 1;

    /// <summary>
    /// The extra 3 s let the carriage drive 360 * 3 = 1080 units off.
    /// </summary>
    protected override bool Completed() => mainTime >= maxGameTime + 3;

    protected override void OnEnded() { }

    protected override void ShowTexts()
    {
        if (parts == null) return;
        parts.Point.Content = L.T("Protect the carriage") + " " + Math.Max(0, (int)MathF.Ceiling(maxGameTime - mainTime)).ToString(CultureInfo.InvariantCulture) + "s";
        parts.Life.Content = L.T("Life: ") + Math.Max(0, hp).ToString(CultureInfo.InvariantCulture);
    }

    protected override void ClearStage()
    {
        foreach (var monster in monsterList) SceneObject.Destroy(monster.Owner);
        monsterList.Clear();
    }
}
