/*
 * Checks how player and monster values reach labels, the health bar and the level-up banner. The
 * constructor gives each test a new player and a language manager, and the widgets are built in
 * the test itself. A test sets fields, steps the runtime so that the widgets update, then reads
 * what they show.
 */
using Game.player;
using Game.shell.language;
using Platform.Engine;
using Platform.UI.Widgets;
using Tests.Engine;

namespace Tests.player;

using Text = Platform.UI.Widgets.Text;

public class PlayerTextTests : EngineFixture
{
    readonly PlayerStatus player;

    public PlayerTextTests()
    {
        // The static reference outlives a test, so it is cleared before the new player is created.
        PlayerStatus.instance = null;
        player = new SceneObject("Player").AddBehaviour<PlayerStatus>(p => p.isPlayer = true);
        new SceneObject("Language Manager").AddBehaviour<LanguageManager>(m => m.databaseList = LanguageDatabase.BuiltIn);
    }

    /// <summary>
    /// Puts the text and its filler on one object and steps once, so the returned label has been
    /// through an update. Null templates leave the component's own in place.
    /// </summary>
    Text StatusLabel(string name, string[]? templates = null, bool live = false)
    {
        var o = new SceneObject("Stat");
        var label = o.AddBehaviour<Text>();
        o.AddBehaviour<StatusText>(s => { s.propertiesName = name; s.realTimeUpdate = live; if (templates != null) s.text = templates; });
        Runtime.Step();
        return label;
    }

    [Fact]
    public void Values_show_in_their_formats_and_templates()
    {
        // Both get the same number, so only the format can differ: diamonds are grouped by
        // thousands, coins are not.
        player.diamond_p = 12345;
        player.coin_p = 12345;
        Assert.Equal("12,345", StatusLabel("GetDiamond").Content);
        Assert.Equal("12345", StatusLabel("GetCoin").Content);
        // Three templates go in and nine come out; the last added one is the bare placeholder,
        // which shows just the value.
        var widened = StatusLabel("GetLevel", ["Level [$]", "เลเวล [$]", "Niveau [$]"]);
        Assert.Equal("Level 1", widened.Content);
        Assert.Equal(9, widened.GetBehaviour<StatusText>()!.text.Length);
        Assert.Equal("[$]", widened.GetBehaviour<StatusText>()!.text[8]);
    }

    [Fact]
    public void An_unknown_name_shows_nothing_new_and_no_method_is_called_by_name()
    {
        var warnings = new List<string>();
        Platform.Core.Log.LineWritten += (_, m) => warnings.Add(m);
        var label = StatusLabel("ResetAll");
        Assert.Equal("", label.Content);
        Assert.Contains(warnings, w => w.Contains("ResetAll") && w.Contains("PlayerStatus"));
        Assert.Equal(1, player.level_p);
    }

    [Fact]
    public void The_exp_text_reads_gathered_over_needed()
    {
        player.LEVEL = 5;
        player.EXP = 1520;
        var o = new SceneObject("Exp");
        var label = o.AddBehaviour<Text>();
        o.AddBehaviour<StatusText_EXP>();
        Runtime.Step();
        Assert.Equal("1520/3200", label.Content);
    }

    [Fact]
    public void The_bar_shows_all_hp_bars_and_hides_when_empty()
    {
        var canvas = UiFactory.Canvas("Canvas");
        var unit = new SceneObject("Boss").AddBehaviour<MonsterStatus>(m => { m.maxHp = 1000; m.__max_HP_Multiple = 3; });
        // One full bar of 1000 plus 500 in the current one makes 1500 of 3000, hence 0.5.
        unit.__current_HP_Multiple = 2;
        unit._hp_p = 500;
        var bar = HealthBar.Build(canvas, unit.Owner, unit);
        Runtime.Step();
        Assert.Equal(0.5f, bar.bar!.Value, 3);
        unit._hp_p = 0;
        // Hiding is checked on the last bar with no health left in it.
        unit.__current_HP_Multiple = 1;
        Runtime.Step();
        Assert.False(bar.Owner.ActiveSelf);
    }

    [Fact]
    public void The_banner_shows_the_new_level_and_hides_after_its_time()
    {
        var hud = LEVELUP_HUD.Build();
        Runtime.Step();
        player.LEVEL = 1;
        player.EXP = 0;
        // From level 1 with no experience, 130 is enough to reach level 2.
        player.AddExp(130);
        Assert.True(hud.levelUp!.ActiveSelf);
        Assert.Equal("2", hud.textLevelUp!.Content);
        Runtime.RunFor(2.1);
        Assert.False(hud.levelUp.ActiveSelf);
    }
}
