/*
 * Checks which looks the store hands to the figure's dresser when UpdateSuitData reads the worn,
 * fashion and fashion show slots. A recording dresser and a recording face stand on one figure, so
 * a test can compare the chosen looks, the order of the dresser's calls and whether the face was
 * shown. The last test leaves the call to the frame loop and follows it across a scene load.
 */
using Game.items;
using Game.lobby;
using Game.player;
using Platform.Engine;

namespace Tests.items;

public sealed class LookTests : InventoryFixture
{
    readonly RecordingDresser dresser;
    readonly RecordingFace face;

    public LookTests()
    {
        var figure = new SceneObject("Figure");
        face = figure.AddBehaviour<RecordingFace>();
        dresser = figure.AddBehaviour<RecordingDresser>(d => d.face = face);
        Store.costumeManater = dresser;
        dresser.Calls.Clear(); // a new figure dresses itself once; the tests look at what the store asks after that
        // Each test starts with both an equipped suit and a fashion suit, so a suit that wins has
        // really beaten another one.
        Put(4, "SUIT01|1|", SlotType.UseSlot);
        Put(3, "FSUIT01|1|", SlotType.FashionSlot);
    }

    SuitData Look(string code, int index = 0) => Looks[code][index];

    [Fact]
    public void AFashionShowSuitIsWornOverTheFashionSuitAndHidesTheEquippedSuit()
    {
        Put(3, "FSUIT02|1|", SlotType.FashionShowSlot);

        Store.UpdateSuitData();

        Assert.Equal([Look("FSUIT02")], dresser.suitDataList);
        Assert.Equal(["hair", "costume"], dresser.Calls);
        Assert.True(face.Shown);
    }

    [Fact]
    public void WithItsFlagOffNoFashionSuitIsWornAndTheEquippedSuitShows()
    {
        Put(3, "FSUIT02|1|", SlotType.FashionShowSlot);
        Store.showSkin_suit = false;

        Store.UpdateSuitData();

        Assert.Equal([Look("SUIT01")], dresser.suitDataList);
    }

    /// <summary>
    /// The skin has several looks and the worn weapon picks the index: 3 for SM0001, 0 for BM0001.
    /// Without a weapon no look is added, which -1 stands for.
    /// </summary>
    [Theory]
    [InlineData("SM0001|1|", 3)]
    [InlineData("BM0001|1|", 0)]
    [InlineData(null, -1)]
    public void AWeaponSkinFollowsTheClassOfTheWornWeapon(string? weapon, int look)
    {
        if (weapon != null) Put(3, weapon, SlotType.UseSlot);
        Put(2, "FWEAPON01|1|", SlotType.FashionSlot);

        Store.UpdateSuitData();

        // Math.Max keeps the index valid in the case without a weapon; the count below then rules
        // out the skin's other looks.
        Assert.Equal(look >= 0, dresser.suitDataList.Contains(Look("FWEAPON01", Math.Max(0, look))));
        Assert.Equal(look >= 0 ? 2 : 1, dresser.suitDataList.Count); // the fashion suit, and the skin when there is one
    }

    /// <summary>
    /// The same skin lies in both fashion lists, so this also shows that the store doesn't fall
    /// back from one to the other.
    /// </summary>
    [Fact]
    public void AShowSkinForAClasslessWeaponLeavesNoWeaponLookAtAll()
    {
        Put(3, "NOCLASS|1|", SlotType.UseSlot);
        Put(2, "FWEAPON01|1|", SlotType.FashionShowSlot);
        Put(2, "FWEAPON01|1|", SlotType.FashionSlot);

        Store.UpdateSuitData();

        Assert.Equal([Look("FSUIT01")], dresser.suitDataList);
    }

    [Fact]
    public void WornHairAndFacePiecesReplaceTheFiguresOwn()
    {
        Put(7, "FHAIR01|1|", SlotType.FashionSlot);
        Put(6, "FFACE01|1|", SlotType.FashionSlot);

        Store.UpdateSuitData();

        Assert.Equal(["no hair", "costume"], dresser.Calls);
        Assert.False(face.Shown);
        Assert.Equal([Look("FSUIT01"), Look("FFACE01"), Look("FHAIR01")], dresser.suitDataList);
    }

    [Fact]
    public void EachSceneDressesThePlayerAndRebuildsTheItemStatsOnce()
    {
        var player = new SceneObject("Player").AddBehaviour<PlayerStatus>(p => p.isPlayer = true);
        player.ResetAll();
        Put(3, "SM0001|1|+2", SlotType.UseSlot);

        Runtime.Step();
        Assert.Equal(1, dresser.Calls.Count(c => c == "costume"));
        Assert.Equal((10 + 2, WeaponClass.Sword, 2.5f), (player.i_attack, player.classPlayer, player.i_attackRange)); // +2 adds 11 % of 10, rounded up

        // Zero serves as a marker: a second rebuild in the same scene would bring 12 back.
        player.i_attack = 0;
        Runtime.Step();
        Assert.Equal(1, dresser.Calls.Count(c => c == "costume"));
        Assert.Equal(0, player.i_attack);

        // The store, the player and the dresser must survive the load, or nothing would be left to
        // dress and count in the new scene.
        foreach (var kept in new[] { Store.Owner, player.Owner, dresser.Owner }) kept.KeepAcrossLoads();
        Scenes.Register("4_Lobby");
        Scenes.Load("4_Lobby");
        Runtime.RunFrames(2);
        Assert.Equal(2, dresser.Calls.Count(c => c == "costume"));
        Assert.Equal(12, player.i_attack);
    }
}
