/*
 * Tests the end-of-battle panel with its video bonus, the ADS object beneath it, the sums gathered
 * from unit events, and the monster sheet. The constructor sets up a scene with a player of 1000
 * coins, a battle with fixed earnings and a local ad service; Panel() then wires an EndCombat to
 * them. A bonus test scripts the service, calls ViewADS, moves time on by hand and reads coins,
 * labels and message. The service registry and autoCombat are static, so Dispose puts them back.
 */
using Game.combat.battle;
using Game.combat.results;
using Game.combat.units;
using Game.player;
using Game.shell.ui;
using Game.shops.ads;
using Platform.Engine;
using Platform.Input;
using Platform.Services;
using Platform.Services.Ads;
using Platform.UI.Events;
using Platform.UI.Widgets;
using Tests.Engine;

namespace Tests.combat.results;

/// <summary>The result panel with its video bonus, the battle's sums and the monster's stat sheet.</summary>
public class ResultTests : EngineFixture
{
    readonly LocalAdService ads = new();
    readonly PlayerStatus player;
    readonly CombatManager battle;

    public ResultTests()
    {
        Runtime.LoadSceneNow(Scenes.Register("Result test"));
        ShellScreens.EnsureShell();
        ServiceRegistry.Ads = ads;
        player = new SceneObject("Player").AddBehaviour<PlayerStatus>(p => (p.isPlayer, p.coin_p) = (true, 1000));
        // The odd 101 makes half the EXP a broken number, 50.5, so rounding shows, while 1234
        // halves evenly to 617. ExpEarned equals ExpEarnedBeforeBonus, which means that no EXP
        // bonus is in play.
        battle = new SceneObject("Combat").AddBehaviour<CombatManager>(m => (m.GoldEarned, m.ExpEarned, m.ExpEarnedBeforeBonus) = (1234, 101, 101));
    }

    public override void Dispose()
    {
        // The registry and autoCombat would otherwise carry over into the next test; they are
        // reset before the fixture itself is torn down.
        ServiceRegistry.Reset();
        CombatManager.autoCombat = false;
        base.Dispose();
    }

    /// <summary>
    /// Puts the whole panel on one canvas object and hands over its parts in the configure
    /// callback. The e.ads set here is the ADS behaviour, not the ad service held in this class's
    /// field of the same name.
    /// </summary>
    EndCombat Panel()
    {
        var canvas = UiFactory.Canvas("Result");
        var coin = UiFactory.Label(canvas.Owner, "Coin", "");
        var exp = UiFactory.Label(canvas.Owner, "EXP", "");
        var button = UiFactory.Button(canvas.Owner, "Video", "Video");
        var video = canvas.Owner.AddBehaviour<ADS>();
        return canvas.Owner.AddBehaviour<EndCombat>(e => (e.Coin_Earned, e.Exp_Earned, e.combatM, e.ads, e.BTN_ViewADS) = (coin, exp, battle, video, button.Transform));
    }

    /// <summary>Runs frames until the condition holds; the ad stand-in answers from another thread, so real time passes too.</summary>
    void StepUntil(Func<bool> condition)
    {
        // The limit is in real milliseconds, not scene time, so an answer that does not come fails
        // the test after 5 s instead of hanging it.
        var deadline = Environment.TickCount64 + 5_000;
        while (!condition())
        {
            Assert.True(Environment.TickCount64 < deadline, "Not reached in time.");
            Runtime.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Null when there is no warning window, when its plain panel is missing or hidden, or when the
    /// text is not found; the tests read null as no message on show.
    /// </summary>
    string? Message => Warning_Window.warning?.Owner.Find(Warning_Window.PlainPanel) is { ActiveSelf: true } panel ? panel.Find("BG/Text")?.GetBehaviour<Platform.UI.Widgets.Text>()?.Content : null;

    [Fact]
    public void The_counters_run_to_the_totals_and_a_watched_video_pays_half_as_much_again_once()
    {
        CombatManager.autoCombat = true;
        var panel = Panel();
        Runtime.RunFor(3);
        Assert.False(CombatManager.autoCombat);
        Assert.Equal(("+1,234", "+101"), (panel.Coin_Earned!.Content, panel.Exp_Earned!.Content));

        ads.Videos.Script = v => v.Tick(AdCountdown.Seconds);
        var exp = player.EXP;
        panel.ViewADS();
        // Coins above 1000 are the first sign of payment. The three seconds after it let the
        // counters finish and would also expose a second payment.
        StepUntil(() => player.COIN > 1000);
        Runtime.RunFor(3);
        Assert.Null(Message);
        Assert.False(panel.BTN_ViewADS!.Owner.ActiveSelf);
        // Half the coins, and half the EXP of the kills before the EXP bonus (none here).
        Assert.Equal((1000 + 617L, 50L), (player.COIN, player.EXP - exp));
        // 1234 plus 617 gives 1851. The EXP label reads 152, one more than 101 plus the 50 paid:
        // the half, 50.5, is paid as 50, while the total, 151.5, is shown as 152.
        Assert.Equal(("+1,851", "+152"), (panel.Coin_Earned.Content, panel.Exp_Earned.Content));
        Assert.Equal(ADS.AdsComplete, panel.ads!.status);
    }

    [Fact]
    public void A_video_that_does_not_load_still_pays_the_bonus_and_says_so()
    {
        ads.ScriptedFailure = "no fill";
        var panel = Panel();
        panel.ViewADS();
        StepUntil(() => Message != null);
        Assert.Equal(EndCombat.LoadVideoFail, Message);
        Assert.Equal(1000 + 617L, player.COIN);
    }

    [Fact]
    public void A_video_closed_before_its_end_pays_nothing_and_says_so()
    {
        // A closed video leaves the coins as they were, so there is no payment to wait for; the
        // script raises this flag once it has run.
        var closed = false;
        ads.Videos.Script = v =>
        {
            v.Close();
            closed = true;
        };
        var exp = player.EXP;
        var panel = Panel();
        panel.ViewADS();
        StepUntil(() => closed);
        // The closed video ends the wait at once, well before the show's time-out.
        Runtime.RunFor(1);
        Assert.Equal(EndCombat.AdsFail, Message);
        Runtime.RunFor(EndCombat.ShowTimeout);
        Assert.Equal((1000L, exp), (player.COIN, player.EXP));
    }

    [Fact]
    public void A_video_service_that_never_answers_is_given_up_as_a_failed_load()
    {
        ServiceRegistry.Ads = new SilentAds();
        var panel = Panel();
        panel.ViewADS();
        Runtime.RunFor(1);
        Assert.True(Loading_Window.instance!.window!.ActiveSelf);
        Runtime.RunFor(EndCombat.LoadTimeout);
        Assert.False(Loading_Window.instance.window.ActiveSelf);
        Assert.Equal(EndCombat.LoadVideoFail, Message);
        Assert.Equal(1000 + 617L, player.COIN);
    }

    /// <summary>A video service that starts and then answers nothing.</summary>
    sealed class SilentAds : IAdService
    {
        /// <summary>
        /// Claims to be ready while Load and Show drop their callbacks, so a caller hears neither
        /// success nor failure and has only its own time-out to end the wait.
        /// </summary>
        public bool IsInitialised => true;
        public BannerState Banner => new(false, false, BannerAnchor.BottomCenter);
        public void Initialise(string gameId, bool testMode, Action completed, Action<string> failed) { }
        public void Load(string placement, Action<string> loaded, Action<string, string> failed) { }
        public void Show(string placement, Action<AdShowEnd> ended) { }
        public void LoadBanner(string placement, Action loaded, Action<string> failed) { }
        public void ShowBanner(BannerAnchor anchor) { }
        public void HideBanner() { }
    }

    [Fact]
    public void The_video_object_shows_only_a_loaded_video_and_a_new_load_starts_over()
    {
        var video = new SceneObject("Ads").AddBehaviour<ADS>();
        Assert.Equal(("", AdPlacements.Rewarded), (video.status, video._adUnitId));
        video.ShowAd();
        Runtime.Step();
        Assert.Null(ads.Videos.Current);
        video.LoadAd();
        Assert.Equal(ADS.IsLoad, video.status);
        StepUntil(() => video.status == ADS.LoadComplete);
        ads.Videos.Script = v => v.Fail();
        video.ShowAd();
        StepUntil(() => video.status == ADS.LoadFail);
        video.ShowAd();
        Runtime.RunFrames(3);
        Assert.Equal(ADS.LoadFail, video.status);
    }

    [Fact]
    public void The_battles_sums_come_from_the_listened_units_events_and_it_lets_go_of_that_hub()
    {
        var hub = new SceneObject("Hero").AddBehaviour<EventTriggerManager>();
        var other = new SceneObject("Other").AddBehaviour<EventTriggerManager>();
        var listener = hub.Owner.AddBehaviour<Statistic_CharacterCombat>(s => s.evt_trigger = hub);
        // The listener must have subscribed by the end of this step: the calls below invoke the
        // hub's delegates directly, and without a subscriber they would be null and throw.
        Runtime.Step();
        var sums = battle.statistic_Combat;
        var someone = other.Owner.AddBehaviour<CharacterCombat>();
        hub.afterTakeAttack!(someone, 100, 70);
        hub.afterTakeAttack(someone, 100, 130);
        hub.afterAttack!(someone, 50, 40);
        hub.onKilled!(someone);
        hub.onHeal!(12);
        hub.onTakeDamage!(70);
        hub.onCritical!(someone, 90);
        hub.onDodge!(someone, 33);
        // DamageReduce adds the size of each gap: 100 to 70 and 100 to 130 are 30 each, so 60,
        // where signed gaps would cancel to 0. DamageDeal takes the last number of the event, 40
        // and not 50.
        Assert.Equal((60L, 40L, 1, 12L, 70L, 90L, 33L), (sums.DamageReduce, sums.DamageDeal, sums.kill, sums.Heal, sums.DamageReceive, sums.CriticalDamage, sums.DamageDodged));

        // The hub it subscribed to is the one it leaves, whatever its field points at by then.
        listener.evt_trigger = other;
        listener.Enabled = false;
        Assert.Null(hub.afterAttack);
        Assert.Null(hub.onDead);
        Assert.False(listener.Trigger_is_setted);
    }

    /// <summary>
    /// Shortening begins above 1000, not at it. The tail is the number of decimals, kept even when
    /// zero (2.0B), and the negative number is shown as it is.
    /// </summary>
    [Theory]
    [InlineData(1000L, 0, "1000")]
    [InlineData(1001L, 0, "1K")]
    [InlineData(1_500_000L, 1, "1.5M")]
    [InlineData(2_000_000_001L, 1, "2.0B")]
    [InlineData(-5000L, 0, "-5000")]
    public void The_monster_sheet_shortens_big_numbers(long number, int tail, string shown) =>
        Assert.Equal(shown, Canvas_Monster_Status.NumberSorter(number, tail));

    [Fact]
    public void A_press_on_a_monster_shows_its_sheet_until_the_press_ends()
    {
        var canvas = UiFactory.Canvas("Sheet");
        var panel = UiFactory.Panel(canvas.Owner, "Monster Status");
        var (dps, t1, t2) = (UiFactory.Label(panel.Owner, "DPS", ""), UiFactory.Label(panel.Owner, "1", ""), UiFactory.Label(panel.Owner, "2", ""));
        panel.Owner.AddBehaviour<Canvas_Monster_Status>(c => (c.Dps_txt, c.text1, c.text2) = (dps, t1, t2));
        // A maxHp of 5000 times the multiple of 2 gives the 10K on the sheet, and an attackSpeed
        // of 150 reads as 1.5/s, so it is in hundredths.
        var monster = new SceneObject("Slime").AddBehaviour<MonsterStatus>(m => (m.maxHp, m.__max_HP_Multiple, m.attack, m.attackSpeed, m.defend) = (5000, 2, 1234, 150, 20));
        Runtime.Step();
        Assert.False(panel.Owner.ActiveSelf);

        // The button must already be held when the pointer event arrives, because the sheet closes
        // once it finds the button up.
        InputState.SetButton(PointerButton.Left, true);
        monster.OnPointerDown(new PointerEventData());
        Runtime.Step();
        Assert.True(panel.Owner.ActiveSelf);
        Assert.StartsWith("Atk: 1,234\nAtk Speed: 1.5/s\n", t1.Content, StringComparison.Ordinal);
        Assert.StartsWith("MaxHP: 10K\nDef: 20\n", t2.Content, StringComparison.Ordinal);
        InputState.BeginFrame();
        InputState.SetButton(PointerButton.Left, false);
        Runtime.Step();
        Assert.False(panel.Owner.ActiveSelf);
        InputState.Reset();
    }
}
