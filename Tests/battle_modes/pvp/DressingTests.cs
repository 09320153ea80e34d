/*
 * Checks which looks PVPStatic.UpdateSuitData puts on a duel opponent. Each row of the theory
 * spells out pieces as text; the test turns them into items with Piece, lays them in the holder's
 * three slot lists and dresses a figure whose rig and face only note what they are told. The notes
 * are then compared with the row's expected looks, hair and face.
 */
using Game.battle_modes.pvp;
using Game.items;
using Game.lobby;
using Game.player;
using Platform.Engine;
using Tests.Engine;

namespace Tests.battle_modes.pvp;

/// <summary>The duel opponent's figure dressed from the copy's slots and show switches, on a rig that records
/// what it is asked to wear.</summary>
public class DressingTests : EngineFixture
{
    /// <summary>
    /// Takes the place of the drawing rig, so a test needs no sprites.
    /// </summary>
    sealed class RecordingRig : CostumeManater
    {
        public List<string> worn = [];
        public string hair = "";

        /// <summary>
        /// Copies the names at the moment of the call; changes made to suitDataList without a later
        /// UpdateCostume are not seen.
        /// </summary>
        public override void UpdateCostume() => worn = [.. suitDataList.Select(l => l.name)];

        public override void UpdateHair() => hair = "own";

        public override void RemoveHair() => hair = "removed";
    }

    sealed class RecordingFace : FaceManager
    {
        /// <summary>
        /// Stays null until one of the two methods is called, so a face nobody decided on fails
        /// both expectations.
        /// </summary>
        public bool? shown;

        public override void ShowFace() => shown = true;

        public override void HideFace() => shown = false;
    }

    /// <summary>A piece: its list (s shown fashion, f worn fashion, e equipment), slot, kind and code; weapons
    /// name their class after a colon ("e3 Weapon SW:Sword").</summary>
    static ItemData Piece(string kind, string code)
    {
        // "W:Sword" gives code W and class Sword; without a colon the class is None.
        var parts = code.Split(':');
        var item = new ItemData
        {
            itemCode = parts[0],
            wearableType = Enum.Parse<WearableType>(kind),
            weaponClass = parts.Length > 1 ? Enum.Parse<WeaponClass>(parts[1]) : WeaponClass.None,
        };
        // Weapon and sub-weapon skins hold one look per class: Archer, Knight, Mage, Sword.
        var looks = kind is "Fashion_Weapon" or "Fashion_Sub_Weapon" ? 4 : 1;
        // The index in the name tells which look was picked: "FW/3" is the fourth one, for Sword.
        item.suitDataList = [.. Enumerable.Range(0, looks).Select(i => new SuitData { name = parts[0] + "/" + i })];
        return item;
    }

    /// <summary>
    /// Among the cases: a weapon skin without a weapon class gives no look at all, a hidden fashion
    /// suit lets the armour through, a wig removes the own hair, and of two face pieces only the
    /// first is worn. The last row fixes the order: fashion first, then equipment by slot, so NECK
    /// from slot 1 precedes RING from slot 7.
    /// </summary>
    [Theory]
    [InlineData("s3 Fashion_Weapon FW|e3 Weapon W:Archer", "", "FW/0", "own", true)]
    [InlineData("s3 Fashion_Weapon FW|e3 Weapon W:Sword", "", "FW/3", "own", true)]
    [InlineData("s3 Fashion_Weapon FW|e3 Weapon W:None", "", "", "own", true)]
    [InlineData("s0 Fashion_Hat SHOWN|f0 Fashion_Hat WORN", "", "SHOWN/0", "own", true)]
    [InlineData("f4 Fashion_Suit FS|e4 Suit ARMOUR", "suit", "ARMOUR/0", "own", true)]
    [InlineData("f4 Fashion_Suit FS|e4 Suit ARMOUR", "", "FS/0", "own", true)]
    [InlineData("f6 Fashion_Hair WIG", "", "WIG/0", "removed", true)]
    [InlineData("f7 Fashion_Face FACE1|f8 Fashion_Face FACE2", "", "FACE1/0", "own", false)]
    [InlineData("f0 Fashion_Hat HAT1|f1 Fashion_Hat HAT2", "", "HAT1/0,HAT2/0", "own", true)]
    [InlineData("e7 Ring RING|f5 Fashion_Wing WING|e1 Necklace NECK", "", "WING/0,NECK/0,RING/0", "own", true)]
    public void The_opponent_wears_shown_fashion_then_worn_fashion_then_equipment(string pieces, string hidden, string looks, string hair, bool faceShown)
    {
        var o = new SceneObject("Holder");
        o.AddBehaviour<PlayerStatus>();
        var holder = o.AddBehaviour<PVPStatic>();
        (holder.itemSlot, holder.fashionSlot, holder.fashionShowSlot) = (Nine(), Nine(), Nine());
        // The other show switches keep their defaults.
        if (hidden == "suit") holder.showSkin_suit = false;
        foreach (var piece in pieces.Split('|'))
        {
            var words = piece.Split(' ');
            // The letter picks the list and the digit the slot, so "e7" is itemSlot[7].
            var list = words[0][0] switch { 's' => holder.fashionShowSlot, 'f' => holder.fashionSlot, _ => holder.itemSlot };
            list[words[0][1] - '0'].itemData = Piece(words[1], words[2]);
        }
        var figure = new SceneObject("Figure");
        // Sits on the same object as the rig, whose dressing has to reach it.
        var face = figure.AddBehaviour<RecordingFace>();
        var rig = figure.AddBehaviour<RecordingRig>();
        var target = new SceneObject("Opponent").AddBehaviour<PlayerStatus>();
        // Cleared right before the call, so the hair asserted below can only come from
        // UpdateSuitData.
        rig.hair = "";

        holder.UpdateSuitData(rig, target);

        Assert.Equal(looks, string.Join(",", rig.worn));
        Assert.Equal(hair, rig.hair);
        Assert.Equal(faceShown, face.shown);
        Assert.Same(target, rig.playerStatus);
        // A boss or a floor monster has no rig: nothing happens.
        holder.UpdateSuitData(null, target);
    }

    /// <summary>
    /// Builds new slots 0 to 8 on each call, so the three lists share none.
    /// </summary>
    static List<Slot> Nine() => [.. Enumerable.Range(0, 9).Select(i => new Slot(i, SlotType.UseSlot))];
}
