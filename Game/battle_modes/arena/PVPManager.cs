using System.Collections;
using Game.battle_modes.dailyboss;
using Game.battle_modes.pvp;
using Game.battle_modes.soultower;
using Game.combat.battle;
using Game.combat.units;
using Game.items;
using Game.player;
using Game.shell.numbers;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.battle_modes.arena;

/// <summary>
/// The one fight manager of the arena scenes "6_PVP" (the duel against a stored copy of another player),
/// "7_BossDay" (the daily boss) and "8_Soul_Tower" (a tower floor). After all the units' own updates it copies
/// the signed-in player into the player's fighter, starts the casters, drives every unit against the other
/// side, moves the arena camera, slows everyone else while a unit casts and keeps the HP bars up; once a side
/// is empty it shows the result and hands over to the mode's end step. The attack objects take their targets
/// from its two side lists while its scene is active.
/// </summary>
[RunOrder(Order)]
public class PVPManager : Behaviour, IBattleSides
{
    public const int Order = 100;
    public const float StartDelay = 2f;
    public const float HoldHpSeconds = 1.5f;
    public const float SetupAfter = 0.25f;
    public const float DressAfter = 0.35f;
    public const float ResultDelay = 2f;

    public static PVPManager? instance;

    /// <summary>The player's side; entry 0 is the player's fighter.</summary>
    public List<CharacterCombat> team1_alife { get; set; } = [];

    /// <summary>The enemy side; entry 0 is the duel opponent, the daily boss or the floor monster.</summary>
    public List<CharacterCombat> team2_alife { get; set; } = [];

    /// <summary>The arena camera; its animator plays the opening and is switched off once the fight runs.</summary>
    public Transform? map_camera;

    /// <summary>Start delay; counts down until the fight ends, and units act only once it is at or below 0.</summary>
    public float timeout = StartDelay;

    /// <summary>The result overlay, hidden during the fight.</summary>
    public SceneObject? endPvPObject;

    public bool isEndBattle;
    public float timeoutSetupEnemy;
    public bool isSetup;
    public float timeAAA;
    public bool isSetupT2Costume;

    /// <summary>Daily boss mode ("7_BossDay").</summary>
    public bool isDairyBoss;

    /// <summary>Soul tower mode ("8_Soul_Tower").</summary>
    public bool isSoulTower;

    /// <summary>The six souls a tower floor pays.</summary>
    public ItemData? reward_r_small, reward_w_small, reward_y_small, reward_r_middle, reward_w_middle, reward_y_middle;

    public Text? Text_Hp;
    public Slider? Slider_Hp;
    public Image? boss_HP_Bar;
    public Text? boss_Hp_Text;
    public long lastMaxHP_Boss;

    readonly List<CharacterCombat> casting = [];

    public ArenaResult? Result => endPvPObject?.GetBehaviour<ArenaResult>();

    protected override void OnCreate()
    {
        instance = this;
        BattleSides.arena = this;
        timeout = StartDelay;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
        if (ReferenceEquals(BattleSides.arena, this)) BattleSides.arena = null;
    }

    // ---- the fight frame ----

    protected override void OnLateUpdate()
    {
        var dt = Clock.DeltaTime;
        timeAAA += dt;
        if (timeAAA < HoldHpSeconds) HoldHp();
        if (timeAAA >= DressAfter && !isSetupT2Costume)
        {
            isSetupT2Costume = true;
            if (team2_alife.Count > 0 && team2_alife[0] is { IsAlive: true } enemy)
                PVPStatic.instance?.UpdateSuitData(enemy.GetBehaviourInChildren<Game.lobby.CostumeManater>(includeInactive: true), enemy.GetBehaviour<PlayerStatus>());
        }
        if (!isEndBattle)
        {
            if (!isSetup)
            {
                timeoutSetupEnemy += dt;
                if (timeoutSetupEnemy >= SetupAfter && PVPStatic.instance is { IsAlive: true } holder) Setup(holder);
            }
            if (timeout <= 0) Fight(dt);
            timeout -= dt;
        }
        Set_HUD_Player_Hp();
    }

    /// <summary>Both fighters stand at full HP through the opening.</summary>
    void HoldHp()
    {
        if (team1_alife.Count > 0 && team1_alife[0] is { IsAlive: true } fighter && fighter.GetBehaviour<PlayerStatus>() is { } mine)
            mine._HP = mine.GetMaxHp();
        if (team2_alife.Count > 0 && team2_alife[0] is { IsAlive: true } enemy && enemy.GetBehaviour<CharacterStatusBase>() is { } theirs)
            theirs._HP = theirs.GetMaxHp();
    }

    /// <summary>Once: the player's fighter becomes a copy of the signed-in player, the opponent a copy of the
    /// stored player, and both casters start.</summary>
    void Setup(PVPStatic holder)
    {
        isSetup = true;
        if (team1_alife.Count > 0 && team1_alife[0] is { IsAlive: true } fighter && fighter.GetBehaviour<PlayerStatus>() is { } mine)
        {
            if (PlayerStatus.instance is { } player) mine.CopyValue(player);
            mine.isPlayer = false;
            if (!isDairyBoss) mine._HP = mine.GetMaxHp();
            if (fighter.FigureAnimator is { } figure)
                figure.SetInteger("Class", ClassParameter(mine.classPlayer));
            if (fighter.GetBehaviour<AutoSkillUsePVP>() is { } caster) caster.startAutoSkill = true;
        }
        if (team2_alife.Count > 0 && team2_alife[0] is { IsAlive: true } enemy && enemy.GetBehaviour<PlayerStatus>() is { } theirs && holder.Status is { } stored)
        {
            theirs.CopyValue(stored);
            theirs._HP = theirs.GetMaxHp();
            // Active only now, so that its caster sets itself up on the copied data.
            enemy.Owner.SetActive(true);
            if (enemy.GetBehaviour<AutoSkillUsePVP>() is { } caster) caster.startAutoSkill = true;
        }
    }

    /// <summary>The figure's "Class": 0 Sword (and no class), 1 Archer, 2 Knight, 3 Mage.</summary>
    public static int ClassParameter(WeaponClass c) => c switch
    {
        WeaponClass.Archer => 1,
        WeaponClass.Knight => 2,
        WeaponClass.Mage => 3,
        _ => 0,
    };

    void Fight(float dt)
    {
        if (!ArenaFightStep.Run(team1_alife, team2_alife, map_camera, casting, dt)) return;
        isEndBattle = true;
        StartRoutine(ShowEndBattle());
    }

    /// <summary>Where the camera heads for fronts at <paramref name="a"/> (the player's side) and <paramref name="b"/>.</summary>
    public static (float X, float Z) CameraTarget(float a, float b) => ArenaFightStep.CameraTarget(a, b);

    // ---- the HP bars ----

    public void Set_HUD_Player_Hp()
    {
        if (Slider_Hp != null && team1_alife.Count > 0 && team1_alife[0] is { IsAlive: true } fighter && fighter.GetBehaviour<PlayerStatus>() is { } mine)
        {
            var hp = mine._HP;
            var max = mine.GetMaxHp();
            var shown = hp > 0 && hp >= max ? max : hp;
            if (Text_Hp != null) Text_Hp.Content = hp <= 0 ? "0" : shown.NumberSorter(0);
            Slider_Hp.Value = max > 0 ? (float)shown / max : 0;
        }
        else if (Slider_Hp != null)
        {
            Slider_Hp.Value = 0;
            if (Text_Hp != null) Text_Hp.Content = "0";
        }
        if (!isDairyBoss) return;
        if (team2_alife.Count == 0)
        {
            if (boss_HP_Bar != null) boss_HP_Bar.FillAmount = 0;
            if (boss_Hp_Text != null) boss_Hp_Text.Content = "0 / " + Invariant(lastMaxHP_Boss);
        }
        else if (team2_alife[0] is { IsAlive: true } unit && unit.GetBehaviour<CharacterStatusBase>() is { } boss)
        {
            var max = boss.GetMaxHp();
            if (boss_HP_Bar != null) boss_HP_Bar.FillAmount = max > 0 ? (float)boss._HP / max : 0;
            if (boss_Hp_Text != null) boss_Hp_Text.Content = Invariant(boss._HP) + " / " + Invariant(max);
            lastMaxHP_Boss = max;
        }
    }

    static string Invariant(long n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // ---- the end ----

    /// <summary>
    /// Two seconds after a side is empty: the overlay shows and the mode's end step runs. The fight is decided
    /// once: the player wins only with a fighter left standing and the enemy side empty, so a fight in which
    /// both sides fall together is a loss in every mode, and pays nothing.
    /// </summary>
    public IEnumerator ShowEndBattle()
    {
        yield return Wait.Seconds(ResultDelay);
        endPvPObject?.SetActive(true);
        var won = team1_alife.Count > 0 && team2_alife.Count == 0;
        if (isDairyBoss) DailyBossResult.Show(this, won);
        else if (isSoulTower) FloorResult.Show(this, won);
        // A duel pays nothing and saves nothing: the opponent is a stored copy, and nothing reaches the other player.
        else Result?.ShowTitle(won ? ArenaResult.WinText : ArenaResult.LoseText);
        Platform.Core.Log.Info($"Arena fight over in {Scenes.ActiveSceneName}: {(won ? "won" : "lost")}.");
    }

    /// <summary>The soul a tower floor pays, by the floor's place on its page (0 to 6) and its number.</summary>
    public ItemData? SoulOf(int position, int floor) =>
        SoulTowerFloors.SoulOf(position, floor, reward_r_small, reward_w_small, reward_y_small, reward_r_middle, reward_w_middle, reward_y_middle);
}
