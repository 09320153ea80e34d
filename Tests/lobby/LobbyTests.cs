/*
 * Exercises lobby behaviours by building scene objects in code, letting Runtime advance them, and
 * then checking sprites, active states, settings and player fields. Much of the state is static
 * and shared: PlayerStatus.instance, WindowsBase.isOpen, Warning_Window.warning,
 * AudioManager.instance and LocalPreferences.Shared. Tests that need the warning window or the
 * audio manager therefore call ShellScreens.EnsureShell first. Where a behaviour needs time to
 * react, the test runs Step or RunFor before it asserts.
 */
using Game.art.figures;
using Game.lobby;
using Game.player;
using Game.shell.audio;
using Game.shell.signin;
using Game.shell.ui;
using Platform.Data;
using Platform.Engine;
using Platform.World2D;
using Tests.shell;
using Xunit;

namespace Tests.lobby;

public sealed class LobbyTests : ShellFixture
{
    /// <summary>
    /// xunit creates a new instance of the class for each test case, so this registration runs
    /// before each one.
    /// </summary>
    public LobbyTests() => CharacterLooks.RegisterResources();

    static CostumeManater Figure(PlayerStatus status, params string[] looks)
    {
        // The names are resolved in the order given and appended in that order, which matters
        // because a later look wins over an earlier one. The ! does no checking at run time.
        var figure = CharacterLooks.BuildFigure(status.Owner, isPlayerCostume: false, m =>
            m.suitDataList.AddRange(looks.Select(l => CharacterLooks.Find(l)!)));
        return figure;
    }

    /// <summary>
    /// Single throws unless the figure has exactly one part for the asked body part, so a missing
    /// or doubled part fails the test here.
    /// </summary>
    static Platform.Rendering.Sprite? PartSprite(CostumeManater figure, BodyPart part) =>
        figure.Owner.GetBehavioursInChildren<CostumePart>(true).Single(p => p.bodyPart == part).Renderer!.Sprite;

    [Fact]
    public void A_figure_wears_its_looks_on_the_right_parts_the_later_look_winning_and_bare_parts_nude()
    {
        // Hair 3 and face 2 are checked below as the object name "Hair3(Clone)" and the sprite
        // under FaceKey(2, 1).
        var status = new SceneObject("Figure").AddBehaviour<PlayerStatus>(p => (p.hair_index, p.hair_color, p.face_index) = (3, "#FF0000", 2));
        var figure = Figure(status, "Look/AD0005", "Look/KM0005", "Look/FSUIT_PIRATE");
        Runtime.Step();

        // The pirate suit comes last in the list, so it supplies the body, while the weapon still
        // comes from the earlier KM0005.
        Assert.Same(CharacterArt.Piece("Look/FSUIT_PIRATE", "Body"), PartSprite(figure, BodyPart.Body));
        Assert.Same(CharacterArt.Piece("Look/KM0005", "Weapon1"), PartSprite(figure, BodyPart.Weapon1));
        Assert.Null(PartSprite(figure, BodyPart.Hat));
        var hair = figure.HairObject!;
        Assert.Equal("Hair3(Clone)", hair.Name);
        Assert.All(hair.GetBehavioursInChildren<SpriteRenderer>(true), r => Assert.Equal("#FF0000", r.Color.ToHex()));
        var face = figure.Owner.Find(FaceManager.FacePath)!.GetBehaviour<SpriteRenderer>()!;
        Assert.Same(CharacterArt.Library.Find(CharacterArt.FaceKey(2, 1)), face.Sprite);

        // Dressed again with nothing: the bare body comes back and the weapon goes.
        figure.suitDataList.Clear();
        // No Step follows, so UpdateCostume itself must redraw the parts from the emptied list
        // before the assertions read them.
        figure.UpdateCostume();
        Assert.Same(CharacterArt.Piece(CharacterArt.NudeLook, "Body"), PartSprite(figure, BodyPart.Body));
        Assert.Null(PartSprite(figure, BodyPart.Weapon1));
    }

    [Fact]
    public void The_player_panel_shows_the_built_in_avatar_and_follows_a_change()
    {
        // The panel is given no reference to this player; the static instance is what links the
        // two, and it is cleared at the end so that it doesn't outlive the test.
        PlayerStatus.instance = new SceneObject("Player").AddBehaviour<PlayerStatus>(p => p.avatar = 3);
        var canvas = Platform.UI.Widgets.UiFactory.Canvas("Canvas");
        var image = Platform.UI.Widgets.UiFactory.Image(canvas.Owner, "Avatar");
        new SceneObject("HUD").AddBehaviour<YouHaveStatusPoint>(h => h.avatarIcon = image);
        var icons = Enumerable.Range(0, CharacterArt.AvatarCount).Select(i => ResourceLibrary.Load<Platform.Rendering.Sprite>(CharacterLooks.AvatarIconPath(i))).ToList();
        Assert.All(icons, Assert.NotNull);
        // The icons must all differ, or matching icons[3] and later icons[5] would not prove which
        // avatar is displayed.
        Assert.Equal(icons.Count, icons.Distinct().Count());

        // The image is checked after 0.6 of running time rather than at once, both at the start
        // and after the change.
        Runtime.RunFor(0.6);
        Assert.Same(icons[3], image.Sprite);
        PlayerStatus.instance.avatar = 5;
        Runtime.RunFor(0.6);
        Assert.Same(icons[5], image.Sprite);
        PlayerStatus.instance = null;
    }

    [Fact]
    public void An_npc_tap_is_refused_while_a_window_is_open_and_otherwise_says_coming_soon()
    {
        ShellScreens.EnsureShell();
        var npc = new SceneObject("NPC_Shop").AddBehaviour<LobbyNpc>(n => n.featureName = "Shop");
        // Looked up before the first tap so that the same panel object can be checked closed, then
        // open.
        var plain = Warning_Window.warning!.Owner.Find(Warning_Window.PlainPanel)!;
        Runtime.Step();

        // Setting the static flag stands for an open window, so no real one has to be opened.
        WindowsBase.isOpen = true;
        Assert.False(npc.Tap());
        Assert.False(plain.ActiveSelf);

        WindowsBase.isOpen = false;
        Assert.True(npc.Tap());
        Assert.True(plain.ActiveSelf);
        Assert.Contains("Coming soon!", string.Join("\n", plain.GetBehavioursInChildren<Platform.UI.Widgets.Text>(true).Select(t => t.Content)));
    }

    [Fact]
    public void Settings_apply_at_once_persist_and_come_back_at_the_next_start()
    {
        ShellScreens.EnsureShell();
        var manager = new SceneObject("Settings").AddBehaviour<SettingManager>();
        // This object hides at HIGH, the reverse of Q_HideOnLow below, so each quality change must
        // show one and hide the other.
        var low = new SceneObject("Low only").AddBehaviour<Q_Setting_Object>(q => q.hideWhenQuality = Quality.HIGH);
        Runtime.Step();
        Assert.Equal((1f, 1f, 2), (manager.sfx, manager.bgm, manager.quality));

        manager.SetSfx(0.25f);
        manager.SetBgm(0.5f);
        manager.SetQuality((int)Quality.LOW);
        // Created after the switch to LOW and checked without a Step, so it must read the current
        // quality when added; the later switch to HIGH shows that it also follows changes.
        var hiddenWhenLow = new SceneObject("Grass").AddBehaviour<Q_HideOnLow>().Owner;
        Assert.True(low.Owner.ActiveSelf);
        Assert.False(hiddenWhenLow.ActiveSelf);
        Assert.Equal(0.25f, AudioManager.instance!.sfx!.Volume);

        manager.SetQuality((int)Quality.HIGH);
        Assert.False(low.Owner.ActiveSelf);
        Assert.True(hiddenWhenLow.ActiveSelf);

        var prefs = LocalPreferences.Shared;
        Assert.Equal((0.25f, 0.5f, 2), (prefs.GetFloat("SFX"), prefs.GetFloat("BGM"), prefs.GetInt("Q")));
        // The first manager is gone before the second is made, so the 0.25 and 0.5 it reports,
        // unlike the starting value of 1, have to come from the saved preferences.
        SceneObject.DestroyNow(manager.Owner);
        var next = new SceneObject("Settings again").AddBehaviour<SettingManager>();
        Assert.Equal((0.25f, 0.5f, 2), (next.sfx, next.bgm, next.quality));
    }

    /// <summary>
    /// The rows are level one, a higher level not yet reset, and the same level already reset; the
    /// middle one alone expects a reset.
    /// </summary>
    [Theory]
    [InlineData(1, false, false)]
    [InlineData(10, false, true)]
    [InlineData(10, true, false)]
    public void The_passive_skill_reset_runs_once_above_level_one(int level, bool alreadyDone, bool resets)
    {
        var player = new SceneObject("Player").AddBehaviour<PlayerStatus>(p =>
        {
            p.isPlayer = true;
            p.forceResetPassiveSkill = alreadyDone;
        });
        player.LEVEL = level;
        player.passiveSkill[4] = 3;
        var notice = new SceneObject("Notice");
        // Starts hidden, so finding it active afterwards means the script showed it.
        notice.SetActive(false);
        var fix = new SceneObject("Fix").AddBehaviour<NewUpdatePassiveSkillFixScript>(f =>
        {
            f.warningWindow = notice;
            f.passiveSkill = new SceneObject("Passive tab").AddBehaviour<Game.combat.skillwindow.TabManager_Passive>();
        });
        fix.SetStart();
        // 70 steps of 1/60 come to about 1.17 seconds, which leaves room for work that SetStart
        // doesn't finish at once.
        for (var i = 0; i < 70; i++) Runtime.Step(1 / 60f);

        // The flag ends up true in all three cases, so a level-one player is marked as done too,
        // although the 3 points in skill 4 stay and no notice appears.
        Assert.True(player.forceResetPassiveSkill);
        Assert.Equal(resets, notice.ActiveSelf);
        Assert.Equal(resets ? 0 : 3, player.passiveSkill[4]);
        if (resets) Assert.Equal(20, player.PASSIVE_SKILL_POINT);
    }
}
