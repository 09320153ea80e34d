using System.Collections;
using System.Globalization;
using Game.battle_modes.arena;
using Game.combat.battle;
using Game.combat.units;
using Game.player;
using Game.shell.data;
using Game.shell.language;
using Game.shell.numbers;
using Game.shell.signin;
using Game.shell.ui;
using Platform.Cloud.Database;
using Platform.Core;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.battle_modes.worldboss;

/// <summary>
/// The fight manager of "10_WorldBoss": the player's fighter against the shared boss for at most 30 seconds.
/// It runs the arena's fight frame (<see cref="ArenaFightStep"/>) after the units' own updates, holds both at
/// their starting HP through the opening, sets the boss up from the HP the world boss window last read, counts
/// the damage dealt as the boss's HP over all bars falls, and at the end hands the damage to the database
/// server (<see cref="WorldBossDamage"/>), which takes it off the shared boss and adds it to the player's entry
/// of the day the key was spent; a failed send is reported and tried again.
/// </summary>
[RunOrder(PVPManager.Order)]
public class WorldBossPVPManager : Behaviour, IBattleSides
{
    public const string FightScene = "10_WorldBoss";
    public const float FightSeconds = 30;
    public const int SendAttempts = 3;
    public const float RetrySeconds = 2;
    public const string SendFailText = "The fight's damage could not be saved. Check the connection and try again.";
    public const string RetryText = "Retry";

    public static WorldBossPVPManager? instance;

    public List<CharacterCombat> team1_alife { get; set; } = [];
    public List<CharacterCombat> team2_alife { get; set; } = [];

    public Transform? map_camera;
    public float timeout = PVPManager.StartDelay;
    public SceneObject? endPvPObject;

    /// <summary>The end panel's damage line.</summary>
    public Text? damageText;

    public bool isEndBattle;
    public float timeoutSetupEnemy;
    public bool isSetup;
    public float timeAAA;
    public long lastBossHp;
    public long totalDamage;
    public float worldBossTimeOut = FightSeconds;
    public Text? worldBossTimeOut_txt;
    public Text? Text_Hp;
    public Slider? Slider_Hp;
    public Image? boss_HP_Bar;
    public Text? boss_Hp_Text;
    public string lastMaxHP_Boss = "";

    /// <summary>The boss's HP at the fight's start (the window's last read); null when the fight was opened without one.</summary>
    public WorldBossHp? startHp;

    /// <summary>The server's answer once the damage is taken; null until then.</summary>
    public WorldBossDamageAnswer? saved;

    /// <summary>The end panel's line about the send (empty once saved).</summary>
    public Text? sendStatus;

    readonly List<CharacterCombat> casting = [];
    bool ending;

    protected override void OnCreate()
    {
        instance = this;
        BattleSides.arena = this;
        timeout = PVPManager.StartDelay;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
        if (ReferenceEquals(BattleSides.arena, this)) BattleSides.arena = null;
    }

    CharacterStatusBase? Boss => team2_alife.Count > 0 && team2_alife[0] is { IsAlive: true } b ? b.GetBehaviour<CharacterStatusBase>() : null;

    protected override void OnLateUpdate()
    {
        var dt = Clock.DeltaTime;
        timeAAA += dt;
        if (timeAAA < PVPManager.HoldHpSeconds) HoldHp();
        if (!isEndBattle)
        {
            if (!isSetup)
            {
                timeoutSetupEnemy += dt;
                if (timeoutSetupEnemy >= PVPManager.SetupAfter && instance != null) Setup();
            }
            if (timeout <= 0) Fight(dt);
            timeout -= dt;
        }
        Set_HUD_Player_Hp();
    }

    /// <summary>The fighter at full HP and the boss at the window's HP through the opening; the boss strikes
    /// with a twentieth of the fighter's HP.</summary>
    void HoldHp()
    {
        long fighterMax = 0;
        if (team1_alife.Count > 0 && team1_alife[0] is { IsAlive: true } fighter && fighter.GetBehaviour<PlayerStatus>() is { } mine)
        {
            fighterMax = mine.GetMaxHp();
            mine._HP = fighterMax;
        }
        if (Boss is not { } boss || startHp is not { } hp) return;
        // A unit's bar is 32 bits; the shared record's is not, so a larger bar fights at the largest a unit holds.
        boss.maxHp = (int)Math.Clamp(hp.MaxHp, 1, int.MaxValue);
        boss.__max_HP_Multiple = Math.Max(1, hp.Bars);
        boss.__current_HP_Multiple = Math.Max(1, hp.BarsLeft);
        boss._HP = Math.Clamp(hp.CurrentHp, 0, boss.GetMaxHp());
        boss.attack = (int)Math.Min(int.MaxValue, fighterMax / 20);
        lastBossHp = boss.GetHpOverAllBars().Left;
    }

    void Setup()
    {
        isSetup = true;
        if (team1_alife.Count > 0 && team1_alife[0] is { IsAlive: true } fighter && fighter.GetBehaviour<PlayerStatus>() is { } mine)
        {
            if (PlayerStatus.instance is { } player) mine.CopyValue(player);
            mine.isPlayer = false;
            if (fighter.FigureAnimator is { } figure)
                figure.SetInteger("Class", PVPManager.ClassParameter(mine.classPlayer));
            if (fighter.GetBehaviour<AutoSkillUsePVP>() is { } caster) caster.startAutoSkill = true;
        }
        if (team2_alife.Count > 0 && team2_alife[0] is { IsAlive: true } boss && boss.GetBehaviour<CharacterStatusBase>() != null) boss.Owner.SetActive(true);
    }

    void Fight(float dt)
    {
        if (ArenaFightStep.Run(team1_alife, team2_alife, map_camera, casting, dt)) End();
        if (isEndBattle) return;
        if (worldBossTimeOut > 0)
        {
            worldBossTimeOut -= dt;
            if (worldBossTimeOut_txt != null) worldBossTimeOut_txt.Content = ((int)MathF.Max(0, worldBossTimeOut)).ToString(CultureInfo.InvariantCulture);
            return;
        }
        foreach (var unit in team1_alife)
        {
            unit.localTimeScale = 0;
            unit.animator?.SetFloat("MoveSpeed", 0);
            unit.animator?.SetBool("IsAttack", false);
            unit.Enabled = false;
        }
        foreach (var unit in team2_alife)
        {
            unit.localTimeScale = 0;
            unit.Enabled = false;
            unit.animator?.Play("stop");
            unit.animator?.SetBool("IsAttack", false);
        }
        End();
    }

    /// <summary>Ends the fight once, also when the clock and an empty side meet in one frame.</summary>
    void End()
    {
        isEndBattle = true;
        if (ending) return;
        ending = true;
        StartRoutine(ShowEndBattle(PVPManager.ResultDelay));
    }

    // ---- the HP displays ----

    public void Set_HUD_Player_Hp()
    {
        if (Slider_Hp != null && team1_alife.Count > 0 && team1_alife[0] is { IsAlive: true } fighter && fighter.GetBehaviour<PlayerStatus>() is { } mine)
        {
            var hp = mine._HP;
            var max = mine.GetMaxHp();
            if (Text_Hp != null) Text_Hp.Content = hp <= 0 ? "0" : Math.Min(hp, max).NumberSorter(0);
            Slider_Hp.Value = max > 0 ? (float)Math.Clamp(hp, 0, max) / max : 0;
        }
        else if (Slider_Hp != null)
        {
            Slider_Hp.Value = 0;
            if (Text_Hp != null) Text_Hp.Content = "0";
        }
        if (Boss is not { } boss)
        {
            if (boss_HP_Bar != null) boss_HP_Bar.FillAmount = 0;
            if (boss_Hp_Text != null) boss_Hp_Text.Content = "0 / " + lastMaxHP_Boss;
            if (team2_alife.Count == 0 && lastBossHp > 0) totalDamage = lastBossHp;
            return;
        }
        var (left, full) = boss.GetHpOverAllBars();
        left = Math.Max(0, left);
        if (boss_HP_Bar != null) boss_HP_Bar.FillAmount = full > 0 ? (float)left / full : 0;
        lastMaxHP_Boss = NumberSorter(full, 0);
        if (boss_Hp_Text != null) boss_Hp_Text.Content = NumberSorter(left, 0) + " / " + lastMaxHP_Boss;
        totalDamage = Math.Max(0, lastBossHp - left);
    }

    /// <summary>This scene's short form: K above 1,000, M above a million, B above a billion.</summary>
    public static string NumberSorter(long number, int tail) => number.ShortForm(tail, 1_000, 1_000_000, 1_000_000_000);

    // ---- the end ----

    /// <summary>
    /// After <paramref name="wait"/> seconds: the fighter stops, the day's damage total grows by this fight's
    /// (the player's own record), the server takes the damage off the shared boss and adds it to the player's
    /// entry of the fight's day, and the end panel shows the damage.
    /// </summary>
    public IEnumerator ShowEndBattle(float wait)
    {
        yield return Wait.Seconds(wait);
        if (team1_alife.Count > 0 && team1_alife[0] is { IsAlive: true } fighter)
        {
            fighter.localTimeScale = 0;
            fighter.animator?.SetFloat("MoveSpeed", 0);
            fighter.animator?.SetBool("IsAttack", false);
            fighter.Enabled = false;
        }
        var damage = totalDamage;
        if (GameCounter.instance is { } counter)
        {
            counter.worldBoss_BestDamage += damage;
            counter.SaveValueToDatabase(CounterKeys.WorldBossBestDamage, counter.worldBoss_BestDamage, true);
        }
        endPvPObject?.SetActive(true);
        if (damageText != null) damageText.Content = damage.ToString(CultureInfo.InvariantCulture);
        if (WorldBossWindow.openedFight is not { } fight)
        {
            Log.Error("The world boss fight was not opened by the server; its damage is not sent.");
            yield break;
        }
        yield return SendDamage(fight, damage);
    }

    /// <summary>Sends the damage to the server, trying again a few times (the server takes one report per fight
    /// and answers a repeat with the first one's answer); a refusal (the fight is over) is shown as the server's
    /// reason, and a send that keeps failing offers the player a retry.</summary>
    IEnumerator SendDamage(string fight, long damage)
    {
        for (var attempt = 1; attempt <= SendAttempts; attempt++)
        {
            if (attempt > 1) yield return Wait.RealSeconds(RetrySeconds);
            Status(L.T("Saving the damage…"));
            var send = WorldBossDamage.Deal(DatabaseClient.Default, Online_Login.server, fight, damage);
            yield return Wait.Until(() => send.IsCompleted);
            if (send.IsCompletedSuccessfully)
            {
                saved = send.Result;
                Log.Info($"World boss: the server took {damage} damage; the day's total is {saved.DayDamage}, and {saved.Fighters} fought today.");
                Status("");
                yield break;
            }
            var error = send.Exception?.GetBaseException();
            Log.Warning($"World boss: sending the fight's damage failed (attempt {attempt}): {error?.Message}");
            if (error is DatabaseException { IsServerAnswer: true })
            {
                Status(error.Message);
                Warning_Window.ShowWarning(error.Message, WarningAction.None, null, L.T("Close"));
                yield break;
            }
        }
        Status(L.T(SendFailText));
        Warning_Window.ShowWarning(L.T(SendFailText), WarningAction.None, () => StartRoutine(SendDamage(fight, damage)), L.T(RetryText));
    }

    void Status(string text)
    {
        if (sendStatus == null) return;
        sendStatus.Content = text;
        sendStatus.Owner.SetActive(text.Length > 0);
    }
}
