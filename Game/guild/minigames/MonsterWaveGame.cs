using System.Globalization;
using System.Numerics;
using Game.shell.language;
using Platform.Engine;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.guild.minigames;

/// <summary>
/// The two tap-the-monster games that guard a house: a drawn number of monsters come, one by one on the spawn
/// timer, walk up and strike the house; the player taps them down. All of them defeated before the house
/// falls is the success, the house's health below 1 the failure.
/// </summary>
public abstract class MonsterWaveGame : GuildMiniGame
{
    public readonly List<Mini_Guild_MonstersCon> monsterForClear = [];
    public Slider? houseBar;
    public int houseHP, killCount, killTarget, monCount;
    public float timeout;

    /// <summary>Where monsters from the left and from the right stop and strike.</summary>
    public abstract (float Left, float Right) StopAt { get; }

    /// <summary>The spawn timer's value at a start, the time at which a monster comes and the timer's value after.</summary>
    protected abstract float FirstTimer { get; }

    protected abstract float SpawnAt { get; }

    protected abstract float TimerAfterSpawn();

    /// <summary>The side of the next monster (true: from the right), its health and its speed.</summary>
    protected abstract bool FromRight();

    protected abstract int MonsterHealth();

    protected abstract float MonsterSpeed();

    /// <summary>What the target line calls the monsters.</summary>
    protected abstract string Noun { get; }

    public int DrawStrike() => Draw(1, 2);

    protected override void ResetGame()
    {
        var a = Draw(10, 14);
        (monCount, houseHP, killCount, killTarget) = (0, 5 * a, 0, a);
        timeout = FirstTimer;
        ClearStage();
        ShowBar();
    }

    void ShowBar()
    {
        if (houseBar == null) return;
        houseBar.MaxValue = 5 * killTarget;
        houseBar.Value = houseHP;
    }

    public override void Step(float dt)
    {
        timeout += dt;
        if (timeout >= SpawnAt)
        {
            timeout = TimerAfterSpawn();
            if (monCount < killTarget) SpawnMon();
        }
        foreach (var monster in monsterForClear.ToList())
        {
            monster.Step(dt);
            if (monster.deadFor >= 1)
            {
                monsterForClear.Remove(monster);
                SceneObject.Destroy(monster.Owner);
            }
        }
        ShowBar();
    }

    public void SpawnMon()
    {
        if (parts == null) return;
        monCount += 1;
        var right = FromRight();
        var hp = MonsterHealth();
        var (rect, bar) = StageFigure.Make(parts.Stage, "Monster " + monCount, new Vector2(110, 110), ButtonStyle.Red, new Vector2(right ? 720 : -720, -255), hp);
        rect.Owner.SetAsFirstSibling();
        if (right) rect.LocalScale = rect.LocalScale with { X = -rect.LocalScale.X };
        if (right && bar != null) bar.Transform.LocalScale = bar.Transform.LocalScale with { X = -bar.Transform.LocalScale.X };
        var monster = rect.Owner.AddBehaviour<Mini_Guild_MonstersCon>(m =>
        {
            (m.game, m.maxHP, m.currentHP, m.slider, m.moveSpeed, m.fromRight) = (this, hp, hp, bar, MonsterSpeed(), right);
        });
        monsterForClear.Add(monster);
    }

    protected override bool Failed() => houseHP < 1;

    protected override bool Completed() => killCount >= killTarget;

    protected override void ShowTexts()
    {
        if (parts == null) return;
        parts.Point.Content = L.T("Target - Defeat ") + killCount.ToString(CultureInfo.InvariantCulture) + "/" + killTarget.ToString(CultureInfo.InvariantCulture) + L.T(Noun);
        parts.Life.Content = "";
    }

    protected override void ClearStage()
    {
        foreach (var monster in monsterForClear) SceneObject.Destroy(monster.Owner);
        monsterForClear.Clear();
    }
}
