/*
 * Checks what a drag and drop does to the two slots involved and to the signed-in player's "item"
 * record. Drop sets the source on the DragIcon, lets go over the target and runs frames so that
 * the writes can finish. Tests then compare the lists in memory with the text in the database; a
 * refused drop must leave both untouched. Where a stack goes into storage with a picker window
 * present, the move waits for the player's answer.
 */
using Game.items;
using Game.player;
using Platform.Engine;
using Platform.UI.Widgets;
using Xunit;

namespace Tests.items;

/// <summary>The drop rules with the slots and the "item" record after each drop.</summary>
public sealed class DragDropTests : InventoryFixture
{
    readonly DragIcon drag;

    /// <summary>
    /// Signing in comes first so that drops write to the in-memory database. The icon is also
    /// placed in its static field, which outlives the test.
    /// </summary>
    public DragDropTests()
    {
        SignIn();
        PlayerStatus.instance = new SceneObject("Player").AddBehaviour<PlayerStatus>();
        drag = new SceneObject("DragIcon").AddBehaviour<DragIcon>();
        DragIcon.dragIcon = drag;
    }

    /// <summary>
    /// The base class clears PlayerStatus but not these two statics, and a picker left behind would
    /// make the drops of a later test wait for an answer.
    /// </summary>
    public override void Dispose()
    {
        DragIcon.dragIcon = null;
        ItemValueSelectWindow.instance = null;
        base.Dispose();
    }

    /// <summary>The stored form of a short item string ("IRON|5" is kept as "IRON|5|").</summary>
    static string Stored(string text) => text.Length == 0 ? "" : text + "|";

    static Slot At(string kind, int id) => CharacterInventory.GetSlotList(kind)![id];

    /// <summary>
    /// The condition is true at once, so RunUntil runs a single frame and the extra step makes two.
    /// Frames deliver the posted database completions, so without them the record could be read too
    /// early.
    /// </summary>
    void Drop(string fromKind, int fromId, string toKind, int toId)
    {
        drag.dragingSlot = At(fromKind, fromId);
        drag.DropItem(At(toKind, toId));
        RunUntil(() => true);
        Runtime.Step();
    }

    // source kind, id, item; target kind, id, item; then what each holds after, in the lists and in the record.
    [Theory]
    [InlineData("InventorySlot", 0, "IRON|70", "InventorySlot", 1, "IRON|50", "IRON|21", "IRON|99")]
    [InlineData("InventorySlot", 0, "IRON|30", "InventorySlot", 1, "IRON|50", "", "IRON|80")]
    [InlineData("InventorySlot", 0, "SM0001|1", "InventorySlot", 1, "SUIT01|1", "SUIT01|1", "SM0001|1")]
    [InlineData("InventorySlot", 0, "SM0001|1", "UseSlot", 3, "", "", "SM0001|1")]
    [InlineData("InventorySlot", 0, "SM0001|1", "UseSlot", 3, "BM0001|1", "BM0001|1", "SM0001|1")]
    [InlineData("InventorySlot", 0, "SUIT01|1", "UseSlot", 3, "", "SUIT01|1", "")]
    [InlineData("UseSlot", 3, "SM0001|1", "InventorySlot", 0, "SUIT01|1", "SM0001|1", "SUIT01|1")]
    [InlineData("UseSlot", 3, "SM0001|1", "InventorySlot", 0, "", "", "SM0001|1")]
    [InlineData("UseSlot", 3, "SM0001|1", "Storage", 0, "IRON|3", "SM0001|1", "IRON|3")]
    [InlineData("InventorySlot", 0, "FSUIT01|1", "FashionSlot", 3, "", "", "FSUIT01|1")]
    [InlineData("InventorySlot", 0, "FSUIT01|1", "FashionSlot", 5, "", "FSUIT01|1", "")]
    [InlineData("InventorySlot", 0, "IRON|1", "Storage", 0, "", "", "IRON|1")]
    [InlineData("InventorySlot", 7, "IRON|1", "Storage", 7, "IRON|3", "", "IRON|4")]
    [InlineData("Storage", 0, "IRON|5", "InventorySlot", 0, "", "", "IRON|5")]
    [InlineData("Storage", 0, "IRON|5", "Storage", 1, "SM0001|1", "SM0001|1", "IRON|5")]
    [InlineData("InventorySlot", 0, "SM0001|1", "Storage", 20, "", "SM0001|1", "")]
    public void A_drop_leaves_both_slots_and_their_record_as_the_rules_say(string fromKind, int fromId, string d, string toKind,
        int toId, string e, string sourceAfter, string targetAfter)
    {
        // In the first row 70 IRON meet 50: the target takes 49 to reach 99 and 21 stay behind. In
        // the second, 30 + 50 = 80 fits, so the source empties. Different items swap places, but
        // only if each may lie in its new slot; a suit can't go into worn slot 3, which is for
        // weapons. Storage slot 20 is refused because just the first 14 are open.
        Put(fromId, d, fromKind);
        if (e.Length > 0) Put(toId, e, toKind);
        Drop(fromKind, fromId, toKind, toId);
        Assert.Equal(Stored(sourceAfter), At(fromKind, fromId).StoredText());
        Assert.Equal(Stored(targetAfter), At(toKind, toId).StoredText());
        // In these rows an unchanged source means that the drop was refused, and then the target
        // must have no entry in the record at all.
        if (sourceAfter != d)
        {
            // The record names its lists differently from the slot types, for example
            // "storageSlot" for "Storage", so GetRecordKey has to translate.
            Assert.Equal(Stored(sourceAfter), StoredAt(CharacterInventory.GetRecordKey(fromKind) + "/" + fromId));
            Assert.Equal(Stored(targetAfter), StoredAt(CharacterInventory.GetRecordKey(toKind) + "/" + toId));
        }
        else Assert.Equal("(missing)", StoredAt(CharacterInventory.GetRecordKey(toKind) + "/" + toId));
        Assert.Null(drag.dragingSlot);
    }

    /// <summary>
    /// Treated as a merge, the stack would be added to itself or cleared; it must stay at 5 with no
    /// write.
    /// </summary>
    [Fact]
    public void A_drop_onto_its_own_slot_changes_and_writes_nothing()
    {
        Put(0, "IRON|5");
        Drop("InventorySlot", 0, "InventorySlot", 0);
        Assert.Equal(Stored("IRON|5"), Bag(0).StoredText());
        Assert.Equal("(missing)", StoredAt("inventorySlot/0"));
    }

    [Theory]
    [InlineData("UpgradeSlot", 0, "IRON|2", DragIcon.CannotUpgrade)]
    [InlineData("Rune", 0, "SM0001|1", DragIcon.CannotUse)]
    [InlineData("TranferSlot", 0, "IRON|2", DragIcon.CannotTransfer)]
    public void A_refused_forge_or_rune_drop_says_why_and_keeps_the_item(string toKind, int toId, string d, string message)
    {
        Put(0, d);
        Drop("InventorySlot", 0, toKind, toId);
        Assert.Equal(Stored(d), Bag(0).StoredText());
        Assert.Null(At(toKind, toId).itemData);
        Assert.Equal(message, MessageShown);
    }

    /// <summary>
    /// Only tests that want the question call this. Without a picker, the same kind of drop moves
    /// the stack at once. The slider is built by hand, in whole numbers, because a unit can't be
    /// split.
    /// </summary>
    ItemValueSelectWindow Picker()
    {
        var picker = new SceneObject("Picker").AddBehaviour<ItemValueSelectWindow>();
        picker.slider = UiFactory.Slider(picker.Owner, "Slider", wholeNumbers: true);
        Runtime.Step();
        return picker;
    }

    /// <summary>
    /// A choice of -1 stands for cancelling. Choosing 2 of 5 leaves 3 in the bag, and choosing all
    /// 5 empties the slot.
    /// </summary>
    [Theory]
    [InlineData(2, "IRON|3", "IRON|2")]
    [InlineData(5, "", "IRON|5")]
    [InlineData(-1, "IRON|5", "")]
    public void A_stack_into_storage_asks_how_many_and_moves_that_many(int chosen, string bagAfter, string storageAfter)
    {
        var picker = Picker();
        Put(0, "IRON|5");
        Drop("InventorySlot", 0, "Storage", 0);
        // The slider starts at the whole stack, so confirming without touching it moves
        // everything.
        Assert.Equal(5, picker.slider!.Value);
        if (chosen < 0) picker.IsCancle();
        else
        {
            picker.slider.Value = chosen;
            picker.IsClick();
        }
        Runtime.Step();
        RunUntil(() => true);
        Assert.Equal(Stored(bagAfter), Bag(0).StoredText());
        Assert.Equal(Stored(storageAfter), At("Storage", 0).StoredText());
        if (chosen > 0) Assert.Equal(Stored(storageAfter), StoredAt("storageSlot/0"));
    }

    /// <summary>
    /// The stack shrinks from 5 to 4 while the question is open. Two units could still be taken,
    /// but the answer belonged to a stack of 5, so nothing moves.
    /// </summary>
    [Fact]
    public void A_picker_answer_after_the_stack_changed_moves_nothing()
    {
        var picker = Picker();
        Put(0, "IRON|5");
        Drop("InventorySlot", 0, "Storage", 0);
        Bag(0).itemData!.count = 4;
        picker.slider!.Value = 2;
        picker.IsClick();
        Runtime.Step();
        Runtime.Step();
        Assert.Equal(Stored("IRON|4"), Bag(0).StoredText());
        Assert.Null(At("Storage", 0).itemData);
    }
}
