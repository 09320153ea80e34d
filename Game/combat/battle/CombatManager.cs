using Game.combat.units;
using Platform.Engine;

namespace Game.combat.battle;

/// <summary>
/// The battle controller of "5_Combat": its side lists, the objects that scroll with the map, the
/// energy-saver flag, and the per-frame step that runs every unit against the other side after all the
/// units' own updates. The adventure battle (waves, map, camera, rewards, results) grows on it; a developer
/// battle runs the same controller under its own scene name.
/// </summary>
[RunOrder(100)]
public class CombatManager : Behaviour, IBattleSides
{
    public const string SceneName = "5_Combat";

    public static CombatManager? instance;

    /// <summary>Skills fire by themselves in battle while set; every sign-in starts with it off.</summary>
    public static bool isAutoSkill;

    /// <summary>The battle's energy-saver display: the currency bar stops refreshing and effects are silent.</summary>
    public bool isSaverMode;

    /// <summary>The map may scroll (the hero is not casting).</summary>
    public bool can_slideMap = true;

    public List<CharacterCombat> team1_alife { get; } = [];
    public List<CharacterCombat> team2_alife { get; } = [];

    /// <summary>Bodies, attack objects and markers that scroll with the battle map.</summary>
    public List<SceneObject> slideWithMapObject = [];

    /// <summary>The scene this controller runs the battle of ("5_Combat"; a developer battle names its own).</summary>
    public string battleScene = SceneName;

    /// <summary>A unit of the enemy side died (its kill is paid here by the adventure battle).</summary>
    public event Action<CharacterCombat>? Team2Dead;

    /// <summary>The player's side has no living unit left.</summary>
    public event Action? Team1Dead;

    bool team1Down;
    bool hadTeam1;
    EventTriggerManager.OnDead? team2DeadHandler;

    /// <summary>Whether the active scene is the battle of the running controller (or "5_Combat" itself).</summary>
    public static bool InCombatScene
    {
        get
        {
            var scene = Scenes.ActiveSceneName;
            return scene == SceneName || (instance is { IsAlive: true } m && m.battleScene == scene);
        }
    }

    protected override void OnCreate() => Singleton.FirstWins(ref instance, this);

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Puts a unit into its side's list; an enemy's death is reported through <see cref="InvokeTeam2Dead"/>.</summary>
    public void AddToTeam(CharacterCombat unit)
    {
        var list = unit.team == Team.Team2 ? team2_alife : team1_alife;
        if (list.Contains(unit)) return;
        list.Add(unit);
        if (unit.team == Team.Team1) (team1Down, hadTeam1) = (false, true);
        if (unit.team != Team.Team2 || unit.eventTriggerManager is not { } hub) return;
        team2DeadHandler ??= InvokeTeam2Dead;
        hub.onDead -= team2DeadHandler;
        hub.onDead += team2DeadHandler;
    }

    /// <summary>An enemy unit died: killed by a hit or a buff, or walked off behind the camera.</summary>
    public void InvokeTeam2Dead(CharacterCombat unit) => Team2Dead?.Invoke(unit);

    protected override void OnLateUpdate()
    {
        Step(team1_alife, team2_alife);
        Step(team2_alife, team1_alife);
        if (!team1Down && hadTeam1 && team1_alife.Count == 0)
        {
            team1Down = true;
            Team1Dead?.Invoke();
        }
    }

    /// <summary>One frame of every unit of a side; the dead leave the list without the next unit losing its turn.</summary>
    static void Step(List<CharacterCombat> side, List<CharacterCombat> opponents)
    {
        for (var i = 0; i < side.Count;)
        {
            var unit = side[i];
            if (unit is { IsAlive: true } && !unit.isDead) unit.UpdateCombat(opponents);
            if (unit is not { IsAlive: true } || unit.isDead) side.RemoveAt(i);
            else i++;
        }
    }
}
