using Game.character.forge;
using Game.items;
using Game.player;
using Game.progression.tutorial;
using Game.shell.signin;
using Platform.Core;
using Platform.Engine;

namespace Game.combat.dev;

/// <summary>
/// A new player of a class as the game makes one, in memory only: the character that creation makes (level
/// 1, the class's starting weapon and sub-weapon worn), and what the tutorial does with it after its first
/// battle: the first battle's EXP to a player still at level 1, the forge lesson's craft of the three weapons
/// the first chapter handed out into the next one, the bag lesson's wearing of it and the profile lesson's
/// point in the class's main attribute. Kept across scenes, like the signed-in player's own models, until
/// <see cref="Leave"/>.
/// </summary>
public sealed class NewcomerRoad
{
    readonly List<SceneObject> kept = [];

    public WeaponClass Class { get; }

    public PlayerStatus Player { get; }

    NewcomerRoad(WeaponClass weaponClass, ItemPoolManager catalogue)
    {
        Class = weaponClass;
        Player = Keep(new SceneObject("Newcomer")).AddBehaviour<PlayerStatus>(p => p.isPlayer = true);
        Player.ResetAll();
        (Player.characterName, Player.classPlayer) = ("Newcomer " + weaponClass, weaponClass);
        Keep(new SceneObject("Newcomer Inventory")).AddBehaviour<CharacterInventory>().ResetAll();
        // The creation's picker order: Sword, Knight, Bow, Mage.
        var (weapon, subWeapon) = CreateCharacterScene.StartingWeapons[weaponClass switch
        {
            WeaponClass.Knight => 1,
            WeaponClass.Archer => 2,
            WeaponClass.Mage => 3,
            _ => 0,
        }];
        CharacterInventory.SetItemToSlot(3, catalogue.GetItemByString(weapon + "|1|"), SlotType.UseSlot);
        CharacterInventory.SetItemToSlot(5, catalogue.GetItemByString(subWeapon + "|1|"), SlotType.UseSlot);
        Player.CalulateItemStatus(CharacterInventory.itemSlot, CharacterInventory.fashionSlot);
    }

    /// <summary>A newcomer of the class just made; the catalogue must be loaded.</summary>
    public static NewcomerRoad Start(WeaponClass weaponClass, ItemPoolManager catalogue) => new(weaponClass, catalogue);

    SceneObject Keep(SceneObject o)
    {
        o.KeepAcrossLoads();
        kept.Add(o);
        return o;
    }

    /// <summary>The first chapter is chosen: its three weapons go into the bag, as the tutorial gives them.</summary>
    public void ChooseFirstChapter() => TutorialManager.GiveStarterWeapon();

    /// <summary>
    /// The lessons between the first battle and the next: the first battle's EXP (to a player still at level
    /// 1), the craft of the three handed-out weapons, the crafted weapon worn and one point in the class's main
    /// attribute (strength, agility for the archer, intelligence for the mage).
    /// </summary>
    public void TakeTheLessons()
    {
        if (Player.GetLevel() == 1) Player.AddExp(TutorialManager.FirstBattleExp);
        var bag = CharacterInventory.inventorySlot;
        var weapon = bag.Take(3).Select(s => s.itemData).FirstOrDefault(i => i is { canCraft: true });
        if (weapon != null && bag.Take(3).All(s => s.itemData?.itemCode == weapon.itemCode) && ForgeRules.CraftResult(weapon) is { } crafted)
        {
            Player.COIN -= ForgeRules.CraftPrice(weapon);
            for (var i = 0; i < 3; i++) bag[i].itemData = null;
            var worn = CharacterInventory.itemSlot[3].itemData;
            CharacterInventory.SetItemToSlot(3, crafted, SlotType.UseSlot);
            bag[0].itemData = worn;
        }
        else Log.Warning($"Newcomer {Class}: the first chapter's three weapons are not in the bag; nothing was crafted.");
        if (Player.POINT > 0)
        {
            Player.POINT -= 1;
            switch (Class)
            {
                case WeaponClass.Archer: Player.GET_AGI += 1; break;
                case WeaponClass.Mage: Player.GET_INT += 1; break;
                default: Player.GET_STR += 1; break;
            }
        }
        Player.CalulateItemStatus(CharacterInventory.itemSlot, CharacterInventory.fashionSlot);
    }

    /// <summary>What the newcomer wears, as item codes from the weapon slot on.</summary>
    public string Worn => string.Join(", ", CharacterInventory.itemSlot.Where(s => s.itemData != null).Select(s => s.itemData!.itemCode));

    /// <summary>The newcomer's models go, and the bag and equipment with them.</summary>
    public void Leave()
    {
        CharacterInventory.instance?.ResetAll();
        foreach (var o in kept) SceneObject.DestroyNow(o);
        kept.Clear();
        if (ReferenceEquals(PlayerStatus.instance, Player)) PlayerStatus.instance = null;
    }
}
