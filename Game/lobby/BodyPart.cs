namespace Game.lobby;

/// <summary>A body-part slot of a character rig. 0 to 4 are the bare body that the nude look fills; 5, 6 and
/// 9 are the weapons that stay empty in the stone dungeon.</summary>
public enum BodyPart
{
    Body = 0,
    Front_Hand = 1,
    Back_Hand = 2,
    Front_Leg = 3,
    Back_Leg = 4,
    Weapon1 = 5,
    Weapon2 = 6,
    BackItem = 7,
    WaistItem = 8,
    Weapon2_In = 9,
    Hat = 10,
    BackFashion_BaseOnBody = 11,
    BackFashion = 12,
    Mask = 13,
    FARM1 = 14,
    BARM1 = 15,
}
