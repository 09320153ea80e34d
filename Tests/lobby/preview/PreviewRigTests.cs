/*
 * Checks the rigs that show costumes on the lobby's figure. The first test steps the runtime by
 * exact amounts and compares the redresses noted by a dresser of its own with the expected cycle.
 * The second loads the dresser preview scene and works its browser, random toggle and fixed set,
 * reading the dresser's look list and the sprite on the body.
 */
using Game.art.figures;
using Game.items;
using Game.lobby;
using Game.lobby.preview;
using Game.shell.dev;
using Platform.Engine;
using Platform.World2D;
using Tests.shell;

namespace Tests.lobby.preview;

/// <summary>The preview rigs on the lobby's figure: the item cycle a shop's preview runs, the look browser, the fixed set.</summary>
public sealed class PreviewRigTests : ShellFixture
{
    /// <summary>
    /// The looks are registered anew before each test, as xUnit builds an instance for every one.
    /// </summary>
    public PreviewRigTests() => CharacterLooks.RegisterResources();

    /// <summary>A dresser that notes the looks of each redress.</summary>
    sealed class NotingDresser : CostumeManater
    {
        public readonly List<string[]> Worn = [];

        /// <summary>
        /// The names are copied into a new array before the base call, so later changes to the list
        /// do not alter what was noted.
        /// </summary>
        public override void UpdateCostume()
        {
            Worn.Add([.. suitDataList.Select(l => l.name)]);
            base.UpdateCostume();
        }
    }

    static ItemData Item(params string[] looks) => new() { suitDataList = [.. looks.Select(l => new SuitData { name = l })] };

    [Fact]
    public void The_item_cycle_dresses_the_next_suit_weapon_and_sub_weapon_every_035_s_each_list_going_round_and_an_empty_one_adding_nothing()
    {
        var dresser = new SceneObject("Rig").AddBehaviour<NotingDresser>();
        // Drops any redress noted before the cycle exists, so the counts below belong to the cycle
        // alone.
        dresser.Worn.Clear();
        dresser.Owner.AddBehaviour<ItemPreviewInCharacter>(p =>
        {
            p.costume = dresser;
            p.suitList = [Item("Suit0", "Suit0 cape"), Item("Suit1")];
            p.weaponList = [Item("Sword0"), Item("Sword1"), Item("Sword2")];
        });

        // The first set shows at once; each next one when 0.35 s have gone by, not before.
        Runtime.Step(0.01f);
        // After 0.3 s the count must not have moved; the further 0.05 s completes the 0.35 s and
        // brings the next set. Six rounds after the first set make seven.
        for (var shown = 1; shown < 7; shown++)
        {
            Runtime.Step(0.3f);
            Assert.Equal(shown, dresser.Worn.Count);
            Runtime.Step(0.05f);
        }

        // Two suits and three weapons go round independently. The fourth set has suit 3 % 2 = 1
        // and sword 3 % 3 = 0, and the seventh equals the first. No sub-weapons are given, so none
        // appear.
        string[][] expected =
        [
            ["Suit0", "Suit0 cape", "Sword0"], ["Suit1", "Sword1"], ["Suit0", "Suit0 cape", "Sword2"],
            ["Suit1", "Sword0"], ["Suit0", "Suit0 cape", "Sword1"], ["Suit1", "Sword2"], ["Suit0", "Suit0 cape", "Sword0"],
        ];
        Assert.Equal(expected, dresser.Worn);
    }

    [Fact]
    public void The_dresser_preview_browses_suit_looks_within_the_list_cleans_and_wears_a_random_look_a_second_while_its_toggle_is_on()
    {
        DeveloperScenes.RegisterAll();
        Runtime.LoadSceneNow(Runtime.FindScene(DresserPreviewScene.SceneName)!);
        Runtime.Step();
        var browser = SceneObject.FindBehaviour<TestSuitData>()!;
        var dresser = browser.costumeManager!;
        var looks = browser.suitDatas;
        Assert.True(looks.Count > 2);
        Assert.Contains(Assert.Single(dresser.suitDataList), looks);
        Assert.Equal((int)WeaponClass.Mage, dresser.GetBehaviour<Animator>()!.GetInteger(SetClass.ClassParameter));

        browser.Back();
        Assert.Equal((0, looks[0]), (browser.index, dresser.suitDataList[0]));
        browser.Next();
        Assert.Equal((1, looks[1]), (browser.index, dresser.suitDataList[0]));
        Assert.Same(looks[1].list.First(p => p.bodyPart == BodyPart.Body).sprite, BodySprite(dresser));
        // Next on the last look stays there instead of going round to the first.
        browser.index = looks.Count - 1;
        browser.Next();
        Assert.Equal((looks.Count - 1, looks[^1]), (browser.index, dresser.suitDataList[0]));

        browser.Clean_Suit();
        Assert.Empty(dresser.suitDataList);
        // With the list empty, the body must go back to the bare figure's sprite and not keep the
        // last suit's.
        Assert.Same(CharacterArt.Piece(CharacterArt.NudeLook, "Body"), BodySprite(dresser));

        browser.m_Toggle!.IsOn = true;
        Runtime.RunFor(2.5);
        // Three changes fit in 2.5 s because the first comes at once, then one after each full
        // second. With the toggle off, the count must stay at 3.
        Assert.Equal(3, LogLines.Count(l => l == TestSuitData.RandomLine));
        Assert.Contains(Assert.Single(dresser.suitDataList), looks);
        browser.m_Toggle.IsOn = false;
        Runtime.RunFor(3);
        Assert.Equal(3, LogLines.Count(l => l == TestSuitData.RandomLine));

        // The fixed set wears suit, weapon, sub-weapon, rune, mask and hat, in that order.
        var shown = SceneObject.FindBehaviour<ShowItem>()!;
        Assert.Equal(new[] { shown.suit, shown.weapon, shown.sub, shown.mask, shown.hat }.SelectMany(i => i!.suitDataList), shown.costume!.suitDataList);
    }

    /// <summary>
    /// Includes inactive parts, and Single fails if the rig has no body part or more than one.
    /// </summary>
    static Platform.Rendering.Sprite? BodySprite(CostumeManater dresser) =>
        dresser.Owner.GetBehavioursInChildren<CostumePart>(true).Single(p => p.bodyPart == BodyPart.Body).Renderer!.Sprite;
}
