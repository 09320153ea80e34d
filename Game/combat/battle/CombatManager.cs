using System.Globalization;
using System.Numerics;
using Game.combat.attacks;
using Game.combat.content;
using Game.combat.map;
using Game.combat.results;
using Game.combat.skills;
using Game.combat.units;
using Game.combat.world;
using Game.items;
using Game.lobby;
using Game.player;
using Game.progression.tutorial;
using Game.shell.audio;
using Game.shell.data;
using Game.shell.numbers;
using Game.shell.rewards;
using Game.shell.startup;
using Game.shell.time;
using Game.shell.ui;
using Platform.Audio;
using Platform.Core;
using Platform.Data;
using Platform.Engine;
using Platform.UI.Drawing;
using Platform.UI.Widgets;
using Platform.World2D;

namespace Game.combat.battle;

/// <summary>
/// The battle controller of "5_Combat". After every unit's own update it drives the battle once a frame:
/// the chosen biome's waves spawn as the map scrolls past their distances, every unit fights the other side,
/// the camera follows the front and the map slows to a stop while there is fighting. Kills pay EXP and coins
/// and roll the chapter's drops (into the bag, or the mailbox when it is full); the last kill of a chapter
/// moves the player's progress on; the hero's death or the biome's end opens the result panel, or, in auto
/// combat, starts the biome again. It also runs the energy-saver screen and the battle's switches.
/// <para>
/// Without a biome (the developer battles) it only runs the units, and tells its listeners of the deaths.
/// </para>
/// </summary>
[RunOrder(100)]
public class CombatManager : Behaviour, IBattleSides
{
    public const string SceneName = "5_Combat";
    public const string LobbyScene = "4_Lobby";
    public const string ChapterText = "Chapter {0} - {1}";
    public const string BannerText = "Chapter {0}";
    public const string MissingDropWarning = "ยังไม่ได้ใส่ Item Drop Data ไปใน Chapter ";
    public const string BagFullLine = "Inventory Full Add Item To Mail";
    public const string SaverRootMissing = "saveModeCamera ROOT IS NULL";
    public const string SaverPreference = "enegrySaverEnable";
    public const int EntryEnergy = 2;
    public const int SwitchLevel = 5;
    public const long DamageDoneCap = 100_000_000;
    public const float ResultDelay = 2f;
    public const float RestartDelay = 3f;
    public const float SaverIdleSeconds = 60f;
    public const float SaverRefreshSeconds = 0.5f;

    /// <summary>The controller of the running battle; cleared when it goes.</summary>
    public static CombatManager? instance;

    /// <summary>Auto combat: a battle that ends restarts its biome while the player has the energy; a result panel clears it.</summary>
    public static bool autoCombat;

    /// <summary>Skills fire by themselves in battle while set; every sign-in starts with it off.</summary>
    public static bool isAutoSkill;

    public SceneObject? enegrySaverButton;
    public bool enegrySaverEnable;
    public bool isSaverMode;

    /// <summary>The energy-saver screen (a canvas of its own); its first child is the screen's root.</summary>
    public Canvas? saveModeCamera;

    public List<SceneObject?> hideObjectOnSaverMode = [];
    public BiomeData? biomeCombat;
    public Transform? spawnpoint;
    public int indexChapters = WorldMap.saveSelectedChapter;
    public bool IsEndCombat;
    public bool IsEndOfBiome;
    public int current_stage = -1;
    public int killCountInChapter;
    public Transform? map_camera;
    public float speedPaddingCamera;
    public List<CharacterCombat> team1_alife { get; } = [];
    public List<CharacterCombat> team2_alife { get; } = [];
    public SceneObject? endOfChapters;
    public SceneObject? warnning_Boss;
    public Text? HUD_chapters;
    public Text? Text_Hp;
    public Slider? Slider_Hp;
    public Image? Slider_Shield;
    public Animator? playerAnimator;
    public float Start_combat_time;
    public SceneObject? ItemDrop_template;
    public SceneObject? ResultOnEndCombat_GUI;
    public SceneObject? ShowDropItem_GUI;
    public Statistic_Combat statistic_Combat = new();

    /// <summary>Coins and EXP earned in this battle (64-bit: a long battle at the top levels earns more than 32 bits hold).</summary>
    public long GoldEarned;
    public long ExpEarned;

    /// <summary>The EXP of the kills before the player's EXP bonus (the video bonus pays half of it, and the bonus on top).</summary>
    public long ExpEarnedBeforeBonus;

    public List<ItemData> ItemEarned = [];

    /// <summary>Bodies, attack objects, drop icons and markers that scroll with the battle map.</summary>
    public List<SceneObject> slideWithMapObject = [];

    /// <summary>The map may scroll (the hero is not casting).</summary>
    public bool can_slideMap = true;

    public Button? backToLobbyBTN;
    public SceneObject? backToLobbyObject;
    public float currentMapPosition;
    public float nextSpawnPosition;
    public string nextMonster = "";
    public float nextDistanceMonster;
    public SceneObject? background;
    public Camera? cam;
    public Transform? questIcon;
    public bool isDead;
    public float timeAAA;
    public float saveModeTimeout;
    public SceneObject? overlayChat;
    public SceneObject? autoCombatButton;
    public CharacterCombat? playerCombat;
    public SceneObject? autoSkillButton;
    public SceneObject? autoSkillAlert;
    public AudioClip? saveClip;

    /// <summary>The scene this controller runs the battle of ("5_Combat"; a developer battle names its own).</summary>
    public string battleScene = SceneName;

    /// <summary>A unit of the enemy side died (killed by a hit or a buff, or walked off behind the camera).</summary>
    public event Action<CharacterCombat>? Team2Dead;

    /// <summary>The player's side has no living unit left.</summary>
    public event Action? Team1Dead;

    bool team1Down;
    bool hadTeam1;
    EventTriggerManager.OnDead? team2DeadHandler;
    readonly HashSet<CharacterCombat> paid = [];

    /// <summary>Whether the active scene is the battle of the running controller (or "5_Combat" itself).</summary>
    public static bool InCombatScene
    {
        get
        {
            var scene = Scenes.ActiveSceneName;
            return scene == SceneName || (instance is { IsAlive: true } m && m.battleScene == scene);
        }
    }

    /// <summary>This controller fights an adventure: a biome was chosen.</summary>
    public bool IsAdventure => biomeCombat != null;

    /// <summary>The chapter being fought, or none past the biome's last.</summary>
    public Chapter? CurrentChapter => biomeCombat is { } b && WorldMap.saveSelectedChapter >= 0 && WorldMap.saveSelectedChapter < b.Chapters.Count ? b.Chapters[WorldMap.saveSelectedChapter] : null;

    protected override void OnCreate()
    {
        // The units register as soon as they start, so the controller is known from its creation on.
        instance = this;
        indexChapters = WorldMap.saveSelectedChapter;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
        if (!isSaverMode) return;
        Clock.TargetFrameRate = 60;
        Clock.RenderFrameInterval = 0;
    }

    // ---- scene start ----

    protected override void OnStart()
    {
        Clock.TargetFrameRate = 60;
        cam = SceneObject.FindBehaviour<Camera>();
        BackgroundLoadBundle.instance?.Unload(SceneName);
        var tutorialLocks = T_Static.LocksOut(T_Static.TUTORIAL_CRAFT_ITEM_1);
        if (backToLobbyBTN != null) backToLobbyBTN.Interactable = !tutorialLocks;
        overlayChat?.SetActive(!tutorialLocks);
        questIcon?.Owner.SetActive(!tutorialLocks);
        var player = PlayerStatus.instance;
        if ((player?.GetLevel() ?? 0) <= SwitchLevel) overlayChat?.SetActive(false);
        instance = this;
        if (WorldMap.saveSelectedBiome != null) biomeCombat = WorldMap.saveSelectedBiome;
        if (biomeCombat != null)
        {
            WorldContent.Prepare(biomeCombat);
            foreach (var chapter in biomeCombat.Chapters)
                foreach (var wave in chapter?.monsterStages ?? [])
                    wave.monsterTemplate?.GetBehaviour<MonsterStatus>()?.SetupDropValues();
        }
        if (biomeCombat?.backgroundTemplate != null && background == null)
        {
            background = SceneObject.Instantiate(biomeCombat.backgroundTemplate);
            if (background.GetBehaviour<MapController>() is { } map) MapController.instance = map;
        }
        Start_combat_time = (float)Clock.Time;
        // The adventure's hero fights in what the player wears; a developer battle keeps the class it was given.
        if (IsAdventure) player?.CalulateItemStatus(CharacterInventory.itemSlot, CharacterInventory.fashionSlot);
        StartSaverPreference();
    }

    void StartSaverPreference()
    {
        var prefs = LocalPreferences.Shared;
        if (prefs.HasKey(SaverPreference)) enegrySaverEnable = prefs.GetInt(SaverPreference) == 1;
        prefs.SetInt(SaverPreference, enegrySaverEnable ? 1 : 0);
        if (enegrySaverEnable) TurnOnSaverMode();
    }

    // ---- the sides ----

    /// <summary>Puts a unit into its side's list; an enemy's death is reported through <see cref="InvokeTeam2Dead"/>.</summary>
    public void AddToTeam(CharacterCombat unit)
    {
        var list = unit.team == Team.Team2 ? team2_alife : team1_alife;
        if (list.Contains(unit)) return;
        list.Add(unit);
        if (unit.team == Team.Team1) (team1Down, hadTeam1) = (false, true);
        if (unit.team == Team.Team2) ListenForDeath(unit);
    }

    void ListenForDeath(CharacterCombat unit)
    {
        if (unit.eventTriggerManager is not { } hub) return;
        team2DeadHandler ??= InvokeTeam2Dead;
        hub.onDead -= team2DeadHandler;
        hub.onDead += team2DeadHandler;
    }

    // ---- the frame ----

    protected override void OnLateUpdate()
    {
        var player = PlayerStatus.instance is { IsAlive: true } p ? p : null;
        if (IsAdventure)
        {
            if (player == null) return;
            SaverTimers(player);
            ShowSwitches(player);
            timeAAA += Clock.DeltaTime;
            if (timeAAA < 1) player._hp_p = player.GetMaxHp();
        }
        if (PauseCombat.instance is { IsAlive: true, pause: true })
        {
            Freeze();
            return;
        }
        if (IsEndCombat) return;
        if (IsAdventure) Set_HUD_Player_Hp();
        var map = MapController.instance is { IsAlive: true } m ? m : null;
        if (map != null)
        {
            ScrollObjects(map.speed);
            if (isSaverMode) map.position += Clock.DeltaTime * 5 * map.speed;
            if (cam != null) map.offstX = cam.Transform.Position.X;
            ShowChapter();
            currentMapPosition = map.position;
        }
        if (IsEndOfBiome) return;
        if (map != null && biomeCombat != null) Spawn(map);
        var (front, back, stunned) = UpdateUnits();
        if (IsAdventure)
        {
            if (map != null && player?.combat is { IsAlive: true, isDead: false } && map_camera != null) FollowTheFront(map, front, back, stunned);
            // The hero's death ends the battle with or without a map, so a battle can always end.
            HandleHeroDeath(player);
        }
        if (!team1Down && hadTeam1 && team1_alife.Count == 0)
        {
            team1Down = true;
            Team1Dead?.Invoke();
        }
    }

    /// <summary>While paused every unit stands still in its pose and the map stops.</summary>
    void Freeze()
    {
        foreach (var u in team1_alife)
            if (u is { IsAlive: true, animator: { } a }) a.Speed = 0;
        foreach (var u in team2_alife)
            if (u is { IsAlive: true, animator: { } a }) a.Speed = 0;
        if (MapController.instance is { IsAlive: true } map) map.speed = 0;
    }

    /// <summary>Every scrolling object moves left with the map; those taken away leave the list.</summary>
    void ScrollObjects(float speed)
    {
        slideWithMapObject.RemoveAll(o => o is not { IsAlive: true });
        var step = 2.5f * speed * Clock.DeltaTime;
        if (step == 0) return;
        foreach (var o in slideWithMapObject)
        {
            var p = o.Transform.Position;
            o.Transform.Position = p with { X = p.X - step };
        }
    }

    (int Chapter, int Kills) shownHud = (-1, -1);
    int bannerChapter = -1;

    void ShowChapter()
    {
        var chapter = WorldMap.saveSelectedChapter + 1;
        if (killCountInChapter == 0 && current_stage == -1 && endOfChapters != null)
        {
            if (IsEndOfBiome) endOfChapters.SetActive(false);
            else if (bannerChapter != chapter)
            {
                // Once a chapter: a banner that has played its clip stays away until the next chapter begins.
                bannerChapter = chapter;
                if (endOfChapters.GetParts<BannerParts>() is { } banner)
                    banner.Text.Content = string.Format(CultureInfo.InvariantCulture, BannerText, chapter);
                endOfChapters.SetActive(false);
                endOfChapters.SetActive(true);
            }
        }
        if (endOfChapters?.GetBehaviour<Animator>() is { } bannerAnimation) SetInactiveWhenAnimationEnd(bannerAnimation);
        if (warnning_Boss?.GetBehaviour<Animator>() is { } warningAnimation) SetInactiveWhenAnimationEnd(warningAnimation);
        if (HUD_chapters != null && shownHud != (chapter, killCountInChapter))
        {
            shownHud = (chapter, killCountInChapter);
            HUD_chapters.Content = string.Format(CultureInfo.InvariantCulture, ChapterText, chapter, killCountInChapter + 1);
        }
    }

    /// <summary>Hides an animated banner once its clip has played through once.</summary>
    public void SetInactiveWhenAnimationEnd(Animator animator)
    {
        if (!animator.Owner.ActiveInHierarchy || !animator.Enabled) return;
        if (animator.CurrentNormalizedTime >= 1) animator.Owner.SetActive(false);
    }

    /// <summary>Every unit of each side fights the other side once; the dead leave their list without the next
    /// unit losing its turn. Gives the front of the player's side, the nearest enemy and whether the
    /// player's side is stunned.</summary>
    (float Front, float Back, bool Stunned) UpdateUnits()
    {
        var (front, stunned) = UpdateSide(team1_alife, team2_alife, -100f, MathF.Max);
        var (back, _) = UpdateSide(team2_alife, team1_alife, 100f, MathF.Min);
        return (front, back, stunned);
    }

    /// <summary>One side's units take their turn against <paramref name="foes"/>; a gone or dead unit leaves
    /// the list without the next one losing its turn. Gives the side's edge (<paramref name="pick"/> of the
    /// units' x from <paramref name="edge"/>) and whether a unit of it is stunned.</summary>
    static (float Edge, bool Stunned) UpdateSide(List<CharacterCombat> side, List<CharacterCombat> foes, float edge, Func<float, float, float> pick)
    {
        var stunned = false;
        for (var i = 0; i < side.Count;)
        {
            var unit = side[i];
            if (unit is not { IsAlive: true })
            {
                side.RemoveAt(i);
                continue;
            }
            if (unit.animator != null) unit.animator.Speed = 1;
            unit.UpdateCombat(foes);
            edge = pick(edge, unit.Transform.Position.X);
            if (unit.isDead)
            {
                side.RemoveAt(i);
                continue;
            }
            if (unit.characterStatus is { c_stun: > 0 }) stunned = true;
            i++;
        }
        return (edge, stunned);
    }

    /// <summary>The camera eases towards the middle of the hero's reach and the nearest enemy; the map slows to
    /// a stop while enemies stand, and runs on at 1.5 when none do (and nobody casts or is stunned).</summary>
    void FollowTheFront(MapController map, float front, float back, bool stunned)
    {
        if (back >= 100f) back = front;
        var range = PlayerStatus.instance?.attackRange ?? 0;
        var reach = front + range;
        var target = reach + (back - reach) * 0.5f;
        var p = map_camera!.Position;
        map_camera.Position = new Vector3(p.X + (target - p.X) / 70, CameraHeight, p.Z);
        if (team2_alife.Count > 0)
        {
            if (can_slideMap) map.speed += (0 - map.speed) / 0.35f * Clock.DeltaTime;
            return;
        }
        var goal = can_slideMap && !stunned ? 1.5f : 0f;
        map.speed += (goal - map.speed) / 0.35f * Clock.DeltaTime;
    }

    /// <summary>The battle camera's height (the fighters stand on the map's ground below it).</summary>
    public const float CameraHeight = -2.27f;

    void HandleHeroDeath(PlayerStatus? player)
    {
        if (isDead || player?.combat is not { IsAlive: true, isDead: true }) return;
        isDead = true;
        if (autoCombat && player.ENERGY >= EntryEnergy)
        {
            WorldMap.saveSelectedChapter = 0;
            Invoke(ReloadScene, RestartDelay);
        }
        else EndCombat();
    }

    // ---- waves ----

    void Spawn(MapController map)
    {
        var chapter = CurrentChapter;
        if (chapter == null || chapter.monsterStages.Count == 0)
        {
            if (chapter == null && WorldMap.saveSelectedChapter >= biomeCombat!.Chapters.Count)
            {
                // Past the last chapter (one without waves was passed): the biome ends here.
                EndOfBiome();
                return;
            }
            if (chapter != null) chapter.isLock = false;
            WorldMap.saveSelectedChapter += 1;
            SaveChapterProgress();
            current_stage = -1;
            return;
        }
        var next = current_stage + 1;
        if (next >= chapter.monsterStages.Count) return;
        var wave = chapter.monsterStages[next];
        var at = nextDistanceMonster + wave.distance;
        nextSpawnPosition = at;
        nextMonster = wave.monsterTemplate?.Name.ToLowerInvariant() ?? "";
        if (map.position + 2 >= at && wave.monsterTemplate?.Tag is UnitFactory.BossTag or UnitFactory.MiniBossTag) warnning_Boss?.SetActive(true);
        if (map.position < at) return;
        nextDistanceMonster = at;
        if (wave.monsterTemplate is { } template)
        {
            var monster = SceneObject.Instantiate(template);
            var point = spawnpoint?.Position ?? Vector3.Zero;
            monster.Transform.Position = new Vector3(point.X, point.Y, 0);
            if (monster.GetBehaviour<CharacterCombat>() is { } unit) ListenForDeath(unit);
            slideWithMapObject.Add(monster);
        }
        current_stage += 1;
    }

    // ---- kills ----

    /// <summary>An enemy died: its drop, its EXP and coins, the kill counters and, with the last kill of a
    /// chapter, the progress. A unit pays once however often its death is told.</summary>
    public void InvokeTeam2Dead(CharacterCombat characterCombat)
    {
        Team2Dead?.Invoke(characterCombat);
        if (!IsAdventure || !characterCombat.isDead || !paid.Add(characterCombat)) return;
        if (PlayerStatus.instance is not { } player) return;
        var drop = DropItem(characterCombat.Transform.Position);
        var monster = characterCombat.characterStatus as MonsterStatus;
        var dropExp = monster == null ? 0 : monster.dropValuesSet ? monster.dropExp_p : monster.dropExp;
        var dropCoin = monster == null ? 0 : monster.dropValuesSet ? monster.dropCoin_p : monster.dropCoin;
        var e = KillReward.Exp(dropExp, player.GetLevel());
        var c = KillReward.Coin(dropCoin, player.GetLevel(), player.GetCoinBonus());
        var shownExp = KillReward.WithBonus(e, player.GetBonusExp());
        ExpEarned += shownExp;
        ExpEarnedBeforeBonus += e;
        GoldEarned += c;
        killCountInChapter += 1;
        var tutorialBonus = T_Static.Shows(T_Static.TUTORIAL_OPEN_CRAFT);
        var counter = characterCombat.Owner.Tag == UnitFactory.BossTag ? CounterKeys.KillBoss : CounterKeys.KillMon;
        PayKill(player, drop, e, c, tutorialBonus, counter, landed =>
        {
            if (!landed) TakeOffUnpaidKill(drop, shownExp, e, c);
        });
        if (CurrentChapter is { } chapter && killCountInChapter == chapter.monsterStages.Count) ChapterWon();
    }

    /// <summary>
    /// A kill's pay lands whole: its drop (or the mail for it), EXP, coins and kill counter in one change,
    /// made once the change before it has landed. The wait belongs to the player's status, which outlives the
    /// battle, so a kill made just before the scene changes is still paid. <paramref name="done"/> hears
    /// whether it landed.
    /// </summary>
    static void PayKill(PlayerStatus player, ItemData? drop, float exp, long coins, bool tutorialBonus, string counter, Action<bool> done) =>
        RecordChange.WhenFree(player, () =>
        {
            var change = new RecordChange("a kill's pay");
            if (drop != null && !change.AddToBag(drop, 1))
            {
                Log.Info(BagFullLine);
                change.AddToBagOrMail(drop, 1);
            }
            change.AddExp(exp);
            if (tutorialBonus) change.AddExp(10);
            if (coins != 0) change.AddCoins(coins);
            change.Count(counter, 1);
            change.Commit(done);
        });

    public const string UnpaidKillLine = "A kill's pay was not stored, so the result leaves it out: ";

    /// <summary>
    /// A kill whose pay did not land gave the player nothing: its drop leaves the result's list, and its EXP
    /// and coins leave the totals (and so the video bonus worked out from them).
    /// </summary>
    void TakeOffUnpaidKill(ItemData? drop, long shownExp, long exp, long coins)
    {
        var dropped = drop != null && ItemEarned.Remove(drop);
        ExpEarned -= shownExp;
        ExpEarnedBeforeBonus -= exp;
        GoldEarned -= coins;
        Log.Warning(string.Create(CultureInfo.InvariantCulture,
            $"{UnpaidKillLine}{(dropped ? "its drop " + drop!.itemCode + ", " : "")}{shownExp} EXP and {coins} coins."));
    }

    void ChapterWon()
    {
        killCountInChapter = 0;
        current_stage = -1;
        var biome = biomeCombat!;
        if (WorldMap.saveSelectedChapter < biome.Chapters.Count - 1)
        {
            WorldMap.saveSelectedChapter += 1;
            GameCounter.instance?.AddValueToCounter(CounterKeys.WonChapter, 1);
            SaveChapterProgress();
            return;
        }
        EndOfBiome();
    }

    /// <summary>A chapter of the player's own biome reached further than before is stored as the player's progress.</summary>
    void SaveChapterProgress()
    {
        if (PlayerStatus.instance is not { } player || biomeCombat is not { } biome) return;
        if (player.index_current_Chapter < WorldMap.saveSelectedChapter && biome.index >= player.index_current_Biome)
        {
            player.index_current_Chapter = WorldMap.saveSelectedChapter;
            player.SaveValueToDatabase("index_current_Chapter", player.index_current_Chapter, waitLoaded: true);
        }
    }

    void EndOfBiome()
    {
        IsEndOfBiome = true;
        if (PlayerStatus.instance is { } player && biomeCombat is { } biome && biome.index >= player.index_current_Biome)
        {
            player.index_current_Biome += 1;
            player.index_current_Chapter = 0;
            player.SaveValueToDatabase("index_current_Biome", player.index_current_Biome, waitLoaded: true);
            player.SaveValueToDatabase("index_current_Chapter", player.index_current_Chapter, waitLoaded: true);
        }
        if (autoCombat && (PlayerStatus.instance?.ENERGY ?? 0) >= EntryEnergy)
        {
            WorldMap.saveSelectedChapter = 0;
            Invoke(ReloadScene, RestartDelay);
        }
        else EndCombat();
    }

    // ---- drops ----

    /// <summary>
    /// A kill may drop one item of the chapter's table, returned for the kill's pay to put into the bag (or,
    /// when the bag is full, into the mailbox); it shows as an icon where the monster fell and is listed on the
    /// result panel. In the energy saver the same item comes without the icon.
    /// </summary>
    public ItemData? DropItem(Vector3 position)
    {
        if (CurrentChapter is not { } chapter) return null;
        if (chapter.itemDrop == null)
        {
            Log.Warning(MissingDropWarning + WorldMap.saveSelectedChapter);
            return null;
        }
        var r = CombatRandom.Roll();
        if (chapter.dropRate < r) return null;
        if (chapter.itemDrop.GetRendomItem(false) is not { } item) return null;
        // One piece a drop, in the saver screen too, so that both modes pay alike.
        item.COUNT = 1;
        ItemEarned.Add(item);
        if (!isSaverMode && ItemDrop_template != null)
        {
            var icon = SceneObject.Instantiate(ItemDrop_template);
            icon.SetActive(true);
            icon.Transform.Position = position;
            if (icon.GetBehaviourInChildren<SpriteRenderer>(includeInactive: true) is { } picture) picture.Sprite = item.itemIcon;
        }
        return item;
    }

    // ---- the end ----

    /// <summary>The battle is over: the hero's buffs go and the result panel opens a moment later.</summary>
    public void EndCombat()
    {
        Game.lobby.SettingWindow.instance?.CloseWindow();
        overlayChat?.SetActive(false);
        IsEndCombat = true;
        PlayerStatus.instance?.RemoveAllBuffs(playerCombat?.eventTriggerManager ?? PlayerStatus.instance?.combat?.eventTriggerManager);
        if (GameCounter.instance is { } counter) counter.current_Biome += 1;
        Invoke(show_result_combat, ResultDelay);
    }

    public const string ResultLine = "Battle over: ";

    public void show_result_combat()
    {
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"{ResultLine}+{GoldEarned} coins, +{ExpEarned} EXP, {ItemEarned.Count} items, {statistic_Combat.kill} kills."));
        backToLobbyObject?.SetActive(false);
        ResultOnEndCombat_GUI?.SetActive(true);
        GameCounter.instance?.AddValueToCounter(CounterKeys.DamageDone, (int)Math.Min(statistic_Combat.DamageDeal, DamageDoneCap));
    }

    /// <summary>
    /// Auto combat's restart: the hero's buffs go, the biome loads again from its first chapter and the
    /// entry's energy is taken, counted like an entry from the world map. With too little energy left by now
    /// the battle ends with its result panel instead.
    /// </summary>
    public void ReloadScene()
    {
        var player = PlayerStatus.instance;
        var hub = playerCombat?.eventTriggerManager ?? player?.combat?.eventTriggerManager;
        player?.RemoveOtherTrigger(hub, Game.combat.buffs.Buff_Trigger_Type.onBuffInit);
        player?.RemoveAllBuffs(hub);
        if (player == null || player.ENERGY < EntryEnergy)
        {
            EndCombat();
            return;
        }
        if (!AdventureTransition.LoadScene(SceneName, BiomeType.Adventure)) return;
        WorldMap.SpendEntryEnergy(player);
    }

    // ---- the hero's HP ----

    public void Set_HUD_Player_Hp()
    {
        if (Slider_Hp == null || PlayerStatus.instance is not { } player) return;
        var max = player.GetMaxHp();
        var v = player._hp_p;
        if (v > 0 && v >= max) v = max;
        // A killing blow leaves the HP below 0; the readout stops at 0, as the arenas' does.
        if (v < 0) v = 0;
        if (Text_Hp != null) Text_Hp.Content = v.NumberSorter(0);
        Slider_Hp.Value = max > 0 ? (float)v / max : 0;
    }

    // ---- the energy saver ----

    void SaverTimers(PlayerStatus player)
    {
        if (!enegrySaverEnable)
        {
            saveModeTimeout = 0;
            return;
        }
        if (isSaverMode && saveModeCamera != null)
        {
            saveModeTimeout += Clock.DeltaTime;
            if (saveModeTimeout <= SaverRefreshSeconds) return;
            saveModeTimeout = 0;
            RefreshSaverScreen(player);
            return;
        }
        if (player.GetLevel() < SwitchLevel) return;
        if (WindowsBase.isOpen)
        {
            saveModeTimeout = 0;
            return;
        }
        saveModeTimeout += Clock.DeltaTime;
        if (saveModeTimeout > SaverIdleSeconds) TurnOnSaverMode();
    }

    void RefreshSaverScreen(PlayerStatus player)
    {
        if (saveModeCamera!.Owner.ChildCount == 0)
        {
            Log.Error(SaverRootMissing);
            return;
        }
        var root = saveModeCamera.Owner.GetChild(0);
        var battery = DeviceInfo.BatteryLevel;
        if (root.Find("Battery/Bar")?.GetBehaviour<Image>() is { } bar) bar.FillAmount = battery;
        SetText(root, "Battery/Text", BatteryText(battery));
        SetText(root, "Energy/Text", player.ENERGY.ToString(CultureInfo.InvariantCulture));
        SetText(root, "Time", ClockText(Online_Time.DeviceClock.GetLocalNow().DateTime));
        if (!isDead && !IsEndOfBiome)
        {
            SetText(root, "Chapter", string.Format(CultureInfo.InvariantCulture, ChapterText, WorldMap.saveSelectedChapter + 1, killCountInChapter + 1));
            SetText(root, "Status", StatusText(player));
            Show(root, ("Chapter", true), ("Status", true), ("OutOfEnegry", false), ("YouDead", false));
        }
        var energy = player.ENERGY >= EntryEnergy;
        if (autoCombat)
        {
            if ((isDead || IsEndOfBiome) && !energy) Show(root, ("Chapter", false), ("Status", false), ("YouDead", false), ("OutOfEnegry", true));
            return;
        }
        if (isDead && energy && !IsEndCombat) Show(root, ("Chapter", false), ("Status", false), ("OutOfEnegry", false), ("YouDead", true));
        else if (isDead || IsEndOfBiome || IsEndCombat) Show(root, ("Chapter", false), ("Status", false), ("YouDead", false), ("OutOfEnegry", true));
    }

    /// <summary>The saver's battery line: the whole percent, cut down.</summary>
    public static string BatteryText(float level) => ((int)MathF.Floor(level * 100)).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>The saver's clock: hours and minutes without leading zeros (9:5 at 09:05).</summary>
    public static string ClockText(DateTime local) => local.Hour.ToString(CultureInfo.InvariantCulture) + ":" + local.Minute.ToString(CultureInfo.InvariantCulture);

    public static string StatusText(PlayerStatus player)
    {
        var next = player.GetNextLevelEXP();
        var percent = next > 0 ? (int)MathF.Floor((float)player.GetEXP() / next * 100) : 0;
        return "Level : " + player.GetLevel().ToString(CultureInfo.InvariantCulture) + "\nEXP : " + percent.ToString(CultureInfo.InvariantCulture) + "%";
    }

    static void SetText(SceneObject root, string path, string text)
    {
        if (root.Find(path)?.GetBehaviour<Text>() is { } t) t.Content = text;
    }

    static void Show(SceneObject root, params (string Path, bool On)[] parts)
    {
        foreach (var (path, on) in parts) root.Find(path)?.SetActive(on);
    }

    /// <summary>The plain status screen in place of the battle: a low frame rate, one frame in 30 drawn, no
    /// music, no drawing of the units; the battle goes on unseen.</summary>
    public void TurnOnSaverMode()
    {
        Clock.TargetFrameRate = 30;
        Clock.RenderFrameInterval = 30;
        if (AudioManager.instance?.music is { } music)
        {
            saveClip = music.Clip;
            music.Stop();
        }
        isSaverMode = true;
        cam?.Owner.SetActive(false);
        MapController.instance?.Owner.SetActive(false);
        overlayChat?.SetActive(false);
        saveModeCamera?.Owner.SetActive(true);
        foreach (var u in team1_alife)
            if (u is { IsAlive: true }) u.DisableAllRenderer();
        foreach (var u in team2_alife)
            if (u is { IsAlive: true }) u.DisableAllRenderer();
        saveModeTimeout = 1;
        foreach (var o in hideObjectOnSaverMode)
            if (o is { IsAlive: true }) o.SetActive(false);
    }

    /// <summary>The saver screen's way back to the battle.</summary>
    public void TurnOffSaverMode()
    {
        Clock.TargetFrameRate = 60;
        Clock.RenderFrameInterval = 0;
        AudioManager.PlayBGM(saveClip);
        isSaverMode = false;
        cam?.Owner.SetActive(true);
        MapController.instance?.Owner.SetActive(true);
        if (PlayerStatus.instance is { } player && !IsEndCombat && player.GetLevel() > SwitchLevel) overlayChat?.SetActive(true);
        saveModeCamera?.Owner.SetActive(false);
        foreach (var u in team1_alife)
            if (u is { IsAlive: true }) u.EnableAllRenderer();
        foreach (var u in team2_alife)
            if (u is { IsAlive: true }) u.EnableAllRenderer();
        foreach (var o in hideObjectOnSaverMode)
            if (o is { IsAlive: true }) o.SetActive(true);
        saveModeTimeout = 0;
    }

    public void ResetSaveModeTimeout() => saveModeTimeout = 0;

    // ---- switches ----

    void ShowSwitches(PlayerStatus player)
    {
        var on = player.GetLevel() >= SwitchLevel;
        // The auto-skill switch shows while a slot holds a skill (the developer panel may change them mid-battle).
        Show(autoSkillButton, BattleSkills.instance is { IsAlive: true, HasAnySkill: true });
        Indicator(autoSkillButton, isAutoSkill);
        Show(autoCombatButton, on);
        Show(enegrySaverButton, on);
        if (!on) return;
        Indicator(autoCombatButton, autoCombat);
        Indicator(enegrySaverButton, enegrySaverEnable);
    }

    static void Show(SceneObject? o, bool on)
    {
        if (o != null && o.ActiveSelf != on) o.SetActive(on);
    }

    /// <summary>A switch's "on" mark, as its layout made it.</summary>
    static void Indicator(SceneObject? button, bool on)
    {
        if (button.GetParts<SwitchParts>() is { } parts) Show(parts.On, on);
    }

    public void Auto()
    {
        if (playerCombat is { IsAlive: true, isDead: false }) autoCombat = !autoCombat;
    }

    public void SaveModeEnable()
    {
        if (playerCombat is not { IsAlive: true, isDead: false }) return;
        enegrySaverEnable = !enegrySaverEnable;
        LocalPreferences.Shared.SetInt(SaverPreference, enegrySaverEnable ? 1 : 0);
    }

    public void OnAutoSkillTick()
    {
        if (!BattleSkills.TryToggleAutoSkill(playerCombat)) autoSkillAlert?.SetActive(true);
        else Indicator(autoSkillButton, isAutoSkill);
    }

    /// <summary>The developer panel's "clear all": the biome starts over at its first chapter, its wave and kill
    /// counters before their first step.</summary>
    public void ResetToFirstChapter()
    {
        WorldMap.saveSelectedChapter = 0;
        current_stage = -1;
        killCountInChapter = -1;
    }

    /// <summary>Leaves the battle's state behind before the way back to the lobby: the fight values, the x1.5 and the pause.</summary>
    public void BackToLobby()
    {
        PlayerStatus.instance?.Reset_Combat_variable();
        TimeScale.instance?.SwitchOff();
        PauseCombat.instance?.Resume();
    }

    /// <summary>Runs the battle's frame once more.</summary>
    public void StartSaveGame() => OnLateUpdate();
}
