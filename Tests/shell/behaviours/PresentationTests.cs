/*
 * Checks the small display components: timers, a level-bound hint, a radial layout, edge setters,
 * safe-area padding and the frame rate text. Most tests put a component on a new object, set its
 * fields in the AddBehaviour callback, step the runtime and read the object's state. Where a
 * component acts on being enabled, the test switches its owner off and on to trigger it again.
 */
using System.Numerics;
using Game.player;
using Game.shell.behaviours;
using Game.shell.ui;
using Platform.Core;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Tests.shell.behaviours;

public class PresentationTests : ShellFixture
{
    [Fact]
    public void A_hidden_timer_restarts_when_shown_again_and_a_destroy_timer_never_does()
    {
        var hint = new SceneObject("Hint").AddBehaviour<HideObjectOnTime>().Owner;
        var effect = new SceneObject("Effect").AddBehaviour<DestroyOnTime>().Owner;
        // After 1.5 s both objects are switched off and on. At 3.1 s the effect has used up its
        // time and is gone, while the hint has counted only 1.6 s since its restart; 0.4 s more
        // brings it to 2 s and hides it.
        Runtime.RunFor(1.5);
        hint.SetActive(false);
        hint.SetActive(true);
        effect.SetActive(false);
        effect.SetActive(true);
        Runtime.RunFor(1.6);
        Assert.True(hint.ActiveSelf);
        Assert.False(effect.IsAlive);
        Runtime.RunFor(0.4);
        Assert.False(hint.ActiveSelf);
    }

    /// <summary>
    /// The limit is exclusive: with lv_to_show_this at 10, level 9 still sees the hint and level 10
    /// does not.
    /// </summary>
    [Theory]
    [InlineData(9, true)]
    [InlineData(10, false)]
    public void A_beginner_hint_shows_below_its_level(int level, bool shown)
    {
        new SceneObject("Player").AddBehaviour<PlayerStatus>(p =>
        {
            p.isPlayer = true;
            p.level_p = level;
        });
        var hint = new SceneObject("Hint").AddBehaviour<HideObject_via_player_lv>(h => h.lv_to_show_this = 10).Owner;
        Runtime.Step();
        Assert.Equal(shown, hint.ActiveSelf);
    }

    [Fact]
    public void A_radial_layout_spreads_its_children_over_the_range()
    {
        var ring = UiFactory.Element("Ring", null).Owner.AddBehaviour<RadialLayout>(r =>
        {
            r.fDistance = 100;
            r.MaxAngle = 360;
        });
        var children = Enumerable.Range(0, 4).Select(i => UiFactory.Element("Item " + i, ring.Owner)).ToList();
        // The children were added after the layout component, so switching it off and on makes it
        // place all four.
        ring.Owner.SetActive(false);
        ring.Owner.SetActive(true);
        // Four children over 360 degrees stand 90 degrees apart, starting on the right: the second
        // is at (100 cos 90, 100 sin 90) = (0, 100). Sine and cosine leave tiny remainders, hence
        // the comparison to three decimals.
        Vector2[] expected = [new(100, 0), new(0, 100), new(-100, 0), new(0, -100)];
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(expected[i].X, children[i].AnchoredPosition.X, 3);
            Assert.Equal(expected[i].Y, children[i].AnchoredPosition.Y, 3);
        }
    }

    [Fact]
    public void Edge_setters_inset_each_edge_from_its_anchor()
    {
        var rt = UiFactory.Element("Panel", null);
        // The offsets start at other values so that the test also shows what each setter leaves
        // alone: SetLeft keeps the minimum's Y and SetTop the maximum's X.
        rt.OffsetMin = new Vector2(5, 0);
        rt.OffsetMax = new Vector2(-20, 4);
        rt.SetLeft(10);
        rt.SetTop(10);
        Assert.Equal(new Vector2(10, 0), rt.OffsetMin);
        Assert.Equal(new Vector2(-20, -10), rt.OffsetMax);
        // Right and top insets are stored negated, because they run inwards from the upper anchor:
        // 30 becomes -30. Left and bottom are stored as given.
        rt.SetRight(30);
        rt.SetBottom(176);
        Assert.Equal(new Vector2(10, 176), rt.OffsetMin);
        Assert.Equal(new Vector2(-30, -10), rt.OffsetMax);
    }

    [Theory]
    [InlineData("Android OS 13 / API-33", 12f)]
    [InlineData("iPadOS 17.2", 30f)]
    [InlineData("Linux 6.1", 0f)]
    public void Platform_insets_follow_the_device_description(string os, float bottom)
    {
        // The description is set before the component exists and picks its box. The Linux text
        // matches neither box, so the edge stays at 0.
        Settings.Set("device.os", os);
        var rt = UiFactory.Element("Safe Area", null);
        rt.Stretch();
        rt.Owner.AddBehaviour<UI_Padding_OS>(p =>
        {
            p.android = new Box { bottom = 12 };
            p.ipad = new Box { bottom = 30 };
        });
        Runtime.Step();
        Assert.Equal(bottom, rt.OffsetMin.Y);
    }

    // The shown rate follows the real frame time through a running average that starts from nothing, so a
    // first frame of a tenth of a second reads 100, and steady 60 a second settle on 60.
    [Fact]
    public void The_frame_rate_text_follows_a_running_average_of_the_real_frame_time()
    {
        var text = UiFactory.Label(UiFactory.Canvas("Canvas").Owner, "FPS", "");
        var display = new SceneObject("FPS").AddBehaviour<FPSDisplay>(f => f.display_Text = text);
        // A reading of 100 fits an average that moves a tenth of the way to each new frame time:
        // 0.1 * 0.1 s = 0.01 s, or 100 a second.
        Runtime.Step(0.1f);
        Assert.Equal("FPS : 100", text.Content);
        // With game time stopped, the text can only settle on 60 if it is fed by unscaled time.
        // After 120 frames about 0.9^120 of the starting gap is left, far too little to show.
        Clock.TimeScale = 0;
        for (var i = 0; i < 120; i++) Runtime.Step(1 / 60f);
        Assert.Equal("FPS : 60", text.Content);
        Assert.Equal(60, display.avgFrameRate);
    }
}
