using Game.battle_modes.content;
using Game.combat.content;
using Game.items;
using Platform.Core;
using Platform.Data;

namespace Game.battle_modes.soultower;

/// <summary>
/// The soul tower as the content describes it (Content/item/SoulTower.json): the top floor, the six souls the
/// floors pay (the same items in the window and in the fight) and the monster templates, one per five floors.
/// <code>
/// { "topFloor": 84, "reward_r_small": code, "reward_w_small": code, "reward_y_small": code,
///   "reward_r_middle": code, "reward_w_middle": code, "reward_y_middle": code, "monsterTemplate": [unit name] }
/// </code>
/// Every value is checked: a top floor outside 1 to the level cap's last floor is brought inside it, an item
/// code the catalogue lacks pays nothing and a template the fight's content lacks is left out (each logged);
/// floors beyond the last template fight the last one.
/// </summary>
public sealed class SoulTowerContent
{
    public int topFloor = SoulTowerFloors.LevelCapFloor;
    public ItemData? reward_r_small, reward_w_small, reward_y_small, reward_r_middle, reward_w_middle, reward_y_middle;
    public List<string> monsterTemplate = [];

    [Serializable]
    sealed class TowerFile
    {
        public int topFloor = SoulTowerFloors.LevelCapFloor;
        public string reward_r_small = "";
        public string reward_w_small = "";
        public string reward_y_small = "";
        public string reward_r_middle = "";
        public string reward_w_middle = "";
        public string reward_y_middle = "";
        public List<string> monsterTemplate = [];
    }

    /// <summary>The tower from the content, with the live item catalogue and the fight's units.</summary>
    public static SoulTowerContent Load() =>
        Read(BattleModeContent.Text(BattleModeContent.TowerAsset), code => ItemPoolManager.instance?.GetItemByString(code + "|1|"), CombatContent.Catalogue.units.ContainsKey);

    public static SoulTowerContent Read(string? json, Func<string, ItemData?> items, Func<string, bool> unitExists)
    {
        var tower = new SoulTowerContent();
        if (json == null || !RecordJson.TryFromJson<TowerFile>(json, out var file))
        {
            Log.Error("Soul tower: the tower's content is missing or not JSON; there are no floors to fight.");
            tower.topFloor = 0;
            return tower;
        }
        tower.topFloor = Math.Clamp(file.topFloor, 1, SoulTowerFloors.LevelCapFloor);
        if (tower.topFloor != file.topFloor)
            Log.Warning($"Soul tower: the top floor {file.topFloor} is outside 1 to {SoulTowerFloors.LevelCapFloor}; the tower ends at {tower.topFloor}.");
        ItemData? Soul(string code, string name)
        {
            var item = code.Length > 0 ? items(code) : null;
            if (item == null) Log.Warning($"Soul tower: {name} \"{code}\" is not in the item catalogue; its floors pay nothing.");
            return item;
        }
        tower.reward_r_small = Soul(file.reward_r_small, "reward_r_small");
        tower.reward_w_small = Soul(file.reward_w_small, "reward_w_small");
        tower.reward_y_small = Soul(file.reward_y_small, "reward_y_small");
        tower.reward_r_middle = Soul(file.reward_r_middle, "reward_r_middle");
        tower.reward_w_middle = Soul(file.reward_w_middle, "reward_w_middle");
        tower.reward_y_middle = Soul(file.reward_y_middle, "reward_y_middle");
        foreach (var name in file.monsterTemplate)
        {
            if (name != null && unitExists(name)) tower.monsterTemplate.Add(name);
            else Log.Warning($"Soul tower: the monster template \"{name}\" is not a unit of the fight's content; it is left out.");
        }
        var needed = SoulTowerFloors.TemplateIndex(tower.topFloor) + 1;
        if (tower.monsterTemplate.Count > 0 && tower.monsterTemplate.Count < needed)
            Log.Warning($"Soul tower: {tower.monsterTemplate.Count} monster templates for {needed} groups of floors; the floors beyond fight the last one.");
        return tower;
    }

    /// <summary>The template of a floor's monster; null when the tower has none.</summary>
    public string? TemplateOf(int floor) =>
        monsterTemplate.Count == 0 ? null : monsterTemplate[Math.Min(SoulTowerFloors.TemplateIndex(floor), monsterTemplate.Count - 1)];

    public ItemData? SoulOf(int position, int floor) =>
        SoulTowerFloors.SoulOf(position, floor, reward_r_small, reward_w_small, reward_y_small, reward_r_middle, reward_w_middle, reward_y_middle);
}
