using Game.art.items;
using Game.items;
using Game.shell.data;
using Game.shell.dev;
using Game.shell.signin;
using Game.shell.ui;
using Platform.Core;
using Platform.Engine;
using Platform.Rendering;

namespace Game.progression.quests;

/// <summary>
/// The lobby's quest definitions: the daily, weekly and adventure lists, the two combos, the battle-pass
/// tracks and weekly missions, the VIP tiers and the login bonus. They come from the game's content when the
/// object is created; the quest manager evaluates them and the windows draw them.
/// </summary>
public class QuestManagerInLobby : Behaviour
{
    public const string PromotionByLevelPath = "Promotion_/Canvas Promotion by Level [350]";

    public static QuestManagerInLobby? instance;

    /// <summary>Where the definitions' JSON text comes from (the "QuestData" asset of the "item" bundle); set at start-up.</summary>
    public static Func<string?>? DefinitionSource { get; set; }

    public List<QuestData> fenlo_Quest_List = [];
    public List<QuestData> weekly_Quest_List = [];
    public List<QuestData> adventure_Quest_List = [];
    public QuestData? fenlo_quest_combo;
    public QuestData? weekly_quest_combo;
    public QuestData? battle_pass_free;
    public QuestData? battle_pass_paid;
    public List<QuestData> battle_pass_week1 = [];
    public List<QuestData> battle_pass_week2 = [];
    public List<QuestData> battle_pass_week3 = [];
    public List<QuestData> battle_pass_week4 = [];
    public QuestData? VIP;
    public QuestData? bonusLogin;

    /// <summary>The level-promotion window, found when the object starts (none while the lobby has none).</summary>
    public SceneObject? promotion_by_level;

    protected override void OnCreate()
    {
        if (!Singleton.FirstWins(ref instance, this)) return;
        if (DefinitionSource?.Invoke() is { } json) QuestCatalogueLoader.Fill(this, json, FindItem, FindIcon);
        else Log.Error("The quest definitions are missing; the lobby has no quests.");
    }

    protected override void OnStart() => promotion_by_level = SceneObject.FindByPath(PromotionByLevelPath);

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The weekly mission list of battle-pass week 1 to 4.</summary>
    public List<QuestData> BattlePassWeek(int week) => week switch
    {
        1 => battle_pass_week1,
        2 => battle_pass_week2,
        3 => battle_pass_week3,
        _ => battle_pass_week4,
    };

    static ItemData? FindItem(string code) =>
        ItemPoolManager.instance?.GetItemByString(code + "|1|");

    /// <summary>Card icons: the currency pictures by name, otherwise an item's icon.</summary>
    public static Sprite? FindIcon(string name) => name switch
    {
        "coin" => ShellArt.Coin,
        "diamond" => ShellArt.Diamond,
        "energy" => ShellArt.Energy,
        _ => ItemIcons.Find(name),
    };
}
