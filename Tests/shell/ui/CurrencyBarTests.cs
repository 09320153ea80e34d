/*
 * Builds a player, an energy counter and the currency bar, then changes the player's values and
 * reads what the bar displays. Values changed through the COIN and ENERGY properties also spawn
 * floating texts beside the number, which Floating collects. The constructor steps the runtime
 * once after building, so the bar has taken up the starting values before a test reads it.
 */
using Game.player;
using Game.shell.ui;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Tests.shell.ui;

public class CurrencyBarTests : ShellFixture
{
    readonly PlayerStatus player;
    readonly GameCounter counter;
    readonly Currency_Hud bar;

    public CurrencyBarTests()
    {
        player = new SceneObject("Player").AddBehaviour<PlayerStatus>(p =>
        {
            p.isPlayer = true;
            p.coin_p = 1_999_999;
            p.diamond_p = 250;
            p.energy_p = 19;
        });
        counter = new SceneObject("Counter").AddBehaviour<GameCounter>(c => c.isPlayer = true);
        bar = ShellScreens.BuildCurrencyBar();
        Runtime.Step();
    }

    /// <summary>
    /// Floating texts are siblings of the number's label, found by the start of their name;
    /// renaming them would leave this list empty.
    /// </summary>
    IEnumerable<(string Text, Platform.Rendering.Color Color)> Floating(Platform.UI.Widgets.Text beside) =>
        beside.Owner.Parent!.Children.Where(c => c.Name.StartsWith("TextOnScreen", StringComparison.Ordinal))
            .Select(c => c.GetBehaviour<Platform.UI.Widgets.Text>()!).Select(t => (t.Content, t.Color));

    [Fact]
    public void The_bar_shows_the_formatted_values_and_each_change_floats()
    {
        // 1,999,999 is cut to two decimals, not rounded up to 2.00m.
        Assert.Equal("1.99m", bar.txt_coin!.Content);
        Assert.Equal("250", bar.txt_diamond!.Content);
        Assert.Equal("19/20", bar.txt_energy!.Content);

        // 19 + 3 = 22 is above the maximum of 20, and the gauge stays at full.
        player.ENERGY += 3;
        Assert.Equal(1f, bar.energy!.Value);
        Assert.Equal(("+3", bar.increase_color), Floating(bar.txt_energy).Single());
        // A change of zero floats too, and takes the decrease colour.
        player.COIN += 0;
        Assert.Equal(("0", bar.decrease_color), Floating(bar.txt_coin).Single());
        // 1,999,999 - 2,500,000 = -500,001: the negative total is written out in full, while the
        // floating change is shortened.
        player.COIN -= 2_500_000;
        Assert.Equal("-500001", bar.txt_coin.Content);
        Assert.Contains(("-2.50m", bar.decrease_color), Floating(bar.txt_coin));
    }

    [Fact]
    public void The_countdown_shows_below_the_maximum_and_hides_at_it()
    {
        counter.time_countdown_add_enegey = 61;
        Runtime.RunFor(0.6);
        Assert.True(bar.energy_counter!.ActiveSelf);
        // The 61 s already counted and the 239 s shown make 300 s, so the label gives what is left
        // of five minutes.
        Assert.Equal("03:59", Label.Get(bar.energy_counter.GetChild(0)));

        player.energy_p = 20;
        Runtime.RunFor(0.6);
        Assert.False(bar.energy_counter.ActiveSelf);
        Assert.Equal("20/20", bar.txt_energy!.Content);

        bar.Hide_HUD();
        Assert.All(bar.Owner.GetChild(0).Children.Take(3), p => Assert.False(p.ActiveSelf));
        bar.Show_HUD();
        Assert.All(bar.Owner.GetChild(0).Children.Take(3), p => Assert.True(p.ActiveSelf));
    }
}
