/*
 * Checks the pets in two ways. The short tests call the rules for pulling, damping, power and
 * reading the pet table directly, with fixed numbers. The long one opens the pet window in a
 * headless lobby and goes through browsing, using, swapping and putting away a pet, with the pet
 * following the character in between. Its steps build on each other, so moving one changes what
 * the later ones see.
 */
using System.Numerics;
using Game.art.pets;
using Game.lobby.pets;
using Game.shell.ui;
using Platform.Engine;
using Platform.World2D;
using Tests.progression;

namespace Tests.lobby.pets;

/// <summary>The lobby's pets: how one follows, sleeps and wakes, its power, and the pet window in the real lobby.</summary>
public class PetTests
{
    /// <summary>
    /// Null means no pull at all, and a distance of exactly 3 still gives null. The sign of the
    /// pull follows the side the target is on.
    /// </summary>
    [Theory]
    [InlineData(2.5f, null)]
    [InlineData(3f, null)]
    [InlineData(5f, 4.5f)]
    [InlineData(-5f, -4.5f)]
    public void A_pet_is_pulled_only_beyond_three_units_and_harder_the_farther(float targetX, float? pull) =>
        Assert.Equal(pull, AI_PetFollowInLobby.Pull(Vector2.Zero, new Vector2(targetX, 0), 2f));

    /// <summary>
    /// The cap comes first: 6 is cut to 5 and then loses a tenth, giving 4.5. A speed of 2 is under
    /// the cap and only loses the tenth, giving 1.8.
    /// </summary>
    [Theory]
    [InlineData(6f, 4.5f)]
    [InlineData(-6f, -4.5f)]
    [InlineData(2f, 1.8f)]
    public void A_pets_speed_is_capped_then_eased_off_a_tenth(float vx, float after) =>
        Assert.Equal(after, AI_PetFollowInLobby.Damp(vx, 5f), 4);

    [Fact]
    public void A_pets_power_follows_its_stats()
    {
        var pet = new PetStatus { attack = 100, attackRange = 1, criChance = 10, criDamage = 150, attackSpeed = 100, defend = 10, _hp_p = 1000, hpRegen = 5, dodge = 0, ccResistance = 0 };
        Assert.Equal(227, pet.GetCharacterPower());
        // None of these four is set above, so they are the defaults of a new pet; exp starts at 0
        // while EXP starts at 1.
        Assert.Equal((1, 1, 1, 0), (pet.LEVEL, pet.EXP, pet.level, pet.exp));
    }

    [Fact]
    public void Every_pet_of_the_content_is_drawn_awake_and_asleep_and_a_broken_record_is_left_out()
    {
        Assert.True(PetBook.Pets.Count >= 3);
        foreach (var pet in PetBook.Pets)
        {
            Assert.NotNull(PetArt.Library.Find(PetArt.BodyKey(pet.key)));
            Assert.NotNull(PetArt.Library.Find(PetArt.BodyKey(pet.key, asleep: true)));
        }
        // One good record and three that must be skipped without failing the rest: b has an
        // unknown shape, c has a colour that is not in hex form, and the last repeats the key a.
        const string table = """
            { "pets": [
              { "key": "a", "name": "A", "shape": "cat", "color": "#FFFFFF", "accent": "#000000" },
              { "key": "b", "name": "B", "shape": "dragon", "color": "#FFFFFF", "accent": "#000000" },
              { "key": "c", "name": "C", "shape": "fox", "color": "red", "accent": "#000000" },
              { "key": "a", "name": "A again", "shape": "pup", "color": "#FFFFFF", "accent": "#000000" } ] }
            """;
        var read = PetBook.Read(table);
        Assert.Equal(["a"], read.Select(p => p.key));
    }

    /// <summary>The pets the lobby camera shows.</summary>
    static List<SceneObject> PetsInView()
    {
        var camera = Camera.Main!;
        // Keeps the active pets whose position falls on the screen, edges included. A pet shown
        // only inside the window's own view must not turn up here.
        return [.. SceneObject.FindBehaviours<PetCharacter>().Where(p => p.Owner.ActiveInHierarchy).Select(p => p.Owner).Where(o =>
        {
            var at = camera.WorldToScreen(o.Transform.Position);
            return at.X >= 0 && at.X <= Platform.Rendering.Screen.Width && at.Y >= 0 && at.Y <= Platform.Rendering.Screen.Height;
        })];
    }

    [Fact]
    public void The_pet_window_views_uses_swaps_and_puts_away_a_pet_that_follows_sleeps_and_wakes()
    {
        using var w = new LobbyWorld();
        var window = SceneObject.FindBehaviours<PetWindow>(includeInactive: true).Single();
        w.W.Runtime.Step();
        var manager = PetManager.instance!;
        var n = manager.petList.Count;
        var character = SceneObject.FindByPath(PetManager.CharacterName)!;

        // With another window marked as open, OpenWindow does nothing. The flag is static and set
        // by hand, so it is cleared by hand before the real opening.
        WindowsBase.isOpen = true;
        window.OpenWindow();
        Assert.False(window.window!.ActiveSelf);
        WindowsBase.isOpen = false;
        window.OpenWindow();
        Assert.True(window.window.ActiveSelf);
        Assert.Equal(n, window.cardContentParent!.ChildCount);
        Assert.Equal(manager.petList[0].status!.characterName, window.nameText!.Content);

        // Browsing goes round: Back from the first pet lands on n - 1, and Next from there returns
        // to 0.
        window.BackPet();
        Assert.Equal(n - 1, window.petSelectedToViewIndex);
        window.NextPet();
        Assert.Equal(0, window.petSelectedToViewIndex);
        // The mark on the viewed card is found by child positions alone, so a change in the card's
        // layout breaks this line.
        Assert.True(window.cardContentParent.GetChild(0).GetChild(0).GetChild(4).ActiveSelf);

        window.UsePet();
        var first = manager.currentPet!;
        // Checked before any frame runs, while the pet is still where it was placed, 1.5 to the
        // right of the character.
        Assert.Equal(character.Transform.Position.X + 1.5f, first.Transform.Position.X, 3);
        // Viewing another pet does not swap it in; that takes UsePet. A step then runs before the
        // first pet is checked as gone.
        window.SelectPetInList(1);
        Assert.True(window.useButton!.ActiveSelf);
        window.UsePet();
        w.W.Runtime.Step();
        Assert.False(first.IsAlive);
        Assert.Equal(1, manager.currentIndex);
        Assert.Equal((false, true), (window.useButton.ActiveSelf, window.unusingButton!.ActiveSelf));
        // The buttons follow the viewed pet: pet 1 is in use and pet 0 is viewed, so the use
        // button is back.
        window.SelectPetInList(0);
        Assert.Equal((true, false), (window.useButton.ActiveSelf, window.unusingButton.ActiveSelf));
        window.CloseWindow();
        // One pet stands in the village, the one in use: the window's own view of a pet stays in the window.
        w.W.Runtime.RunFrames(30);
        Assert.Equal([manager.currentPet!.Owner], PetsInView());

        // The pet catches up with a character that walks off, then dozes off once left standing for 10 s.
        var pet = manager.currentPet!;
        var animator = pet.Owner.GetChild(0).GetBehaviour<Animator>()!;
        // Eight units is well beyond the three at which the pull starts. The pet need only come
        // back to about that distance, hence 3.5 and not 0.
        character.Transform.Position += new Vector3(8, 0, 0);
        w.Play(8, frame: 1f / 30);
        Assert.InRange(MathF.Abs(pet.Transform.Position.X - character.Transform.Position.X), 0, 3.5f);
        w.Play(11, frame: 1f / 30);
        Assert.True(animator.GetBool("isSleep"));
        Assert.Equal("sleep", animator.CurrentStateName);
        // Moving away again must wake the pet within half a second.
        character.Transform.Position += new Vector3(8, 0, 0);
        w.Play(0.5, frame: 1f / 30);
        Assert.False(animator.GetBool("isSleep"));

        window.UnusingPet();
        // An index of -1 stands for no pet in use.
        Assert.Equal(-1, manager.currentIndex);
        Assert.Null(manager.currentPet);

        // A lobby without pets shows the empty panel alone.
        manager.petList = [];
        window.OpenWindow();
        Assert.False(window.window.Find("Middle")!.ActiveSelf);
        Assert.True(window.window.Find("NULL")!.ActiveSelf);
        window.CloseWindow();
    }
}
