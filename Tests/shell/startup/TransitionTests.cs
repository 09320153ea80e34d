/*
 * Checks scene transitions frame by frame on the manual clock: the order of fade, player reset and
 * scene activation, the networked variant, and the refused, repeated and stuck cases. The
 * constructor adds a holder with the overlay and a player, then each test starts a transition and
 * usually lets RunTransition step the runtime until loading ends. The recorded frames are then
 * searched for the first one in which a state appears, and the indexes are compared. The last test
 * uses the same set-up to check which holders remove themselves.
 */
using Game.player;
using Game.shell.startup;
using Platform.Engine;
using Platform.Services;

namespace Tests.shell.startup;

public class TransitionTests : StartupFixture
{
    readonly SceneObject holder;
    readonly PlayerStatus player;

    public TransitionTests()
    {
        holder = PatchScene.AddHolder();
        player = new SceneObject("Player").AddBehaviour<PlayerStatus>(p => p.isPlayer = true);
        // The player has to outlive the scene change, because each recorded frame reads its
        // c_maxHp.
        player.Owner.KeepAcrossLoads();
        // One frame runs here, so test bodies start with the holder and player already stepped
        // once.
        Runtime.Step();
    }

    /// <summary>
    /// The base constructor clears this static before the holder is added, so the instance belongs
    /// to the current test.
    /// </summary>
    AdventureTransition Overlay => AdventureTransition.instance!;

    FadePanel Panel(string name) => holder.Find("AdventureTransition/" + name)!.GetBehaviour<FadePanel>()!;

    /// <summary>What one frame ended with.</summary>
    record Frame(string Adventure, string Dungeon, float Bar, float CombatMaxHp, string Scene, bool Loading);

    List<Frame> RunTransition(Action? duringFirstFrames = null)
    {
        var frames = new List<Frame>();
        // The cap of 600 frames keeps a stuck transition from hanging the test. When it is hit,
        // the last frame still has Loading true, which the callers' check on frames[^1] catches.
        while (Overlay.isLoading && frames.Count < 600)
        {
            Runtime.Step();
            // Runs after the fourth step but before that frame is recorded, so the fourth entry
            // already shows what the action changed at once.
            if (frames.Count == 3) duringFirstFrames?.Invoke();
            frames.Add(new(Panel(AdventureTransition.PanelAdventure).CurrentStateName, Panel(AdventureTransition.PanelDungeon).CurrentStateName,
                Overlay.progessBar.Value, player.c_maxHp, Scenes.ActiveSceneName, Overlay.isLoading));
        }
        return frames;
    }

    [Theory]
    [InlineData(BiomeType.Adventure, AdventureTransition.PanelAdventure)]
    [InlineData(BiomeType.Dungeon, AdventureTransition.PanelDungeon)]
    public void TheFadeCoversThenThePlayerIsClearedThenTheSceneActivatesAtNinetyPercent(BiomeType type, string panel)
    {
        // A non-zero value makes the later drop to 0 visible as the moment the player is cleared.
        player.c_maxHp = 50;
        AdventureTransition.LoadScene("5_Combat", type);
        Assert.True(Overlay.isLoading);

        var frames = RunTransition();
        string State(Frame f) => panel == AdventureTransition.PanelAdventure ? f.Adventure : f.Dungeon;
        string Other(Frame f) => panel == AdventureTransition.PanelAdventure ? f.Dungeon : f.Adventure;

        Assert.All(frames, f => Assert.Equal(FadePanel.Idle, Other(f)));
        var covered = frames.FindIndex(f => State(f) == FadePanel.Covered);
        // Rejects both -1 (never covered) and 0; with 0 the next check would pass over an empty
        // list.
        Assert.True(covered > 0);
        Assert.All(frames.Take(covered), f => Assert.Equal((FadePanel.FadeIn, 50f), (State(f), f.CombatMaxHp)));
        var cleared = frames.FindIndex(f => f.CombatMaxHp == 0f);
        // Since covered is above 0, this also fails when cleared is -1.
        Assert.True(cleared >= covered);
        Assert.Equal((FadePanel.Covered, "Untitled"), (State(frames[cleared]), frames[cleared].Scene));

        // The frame whose bar reaches 0.9 allows activation, so it ends in the new scene; the bar then shows 1
        // while the panel still covers the screen.
        var ninety = frames.FindIndex(f => f.Bar >= 0.9f);
        // The search accepts 0.9 or more, but the value must be exactly 0.9, so a bar that jumps
        // past it fails.
        Assert.Equal((0.9f, "5_Combat"), (frames[ninety].Bar, frames[ninety].Scene));
        Assert.All(frames.Take(ninety), f => Assert.Equal("Untitled", f.Scene));
        Assert.Equal((1f, FadePanel.Covered), (frames[ninety + 1].Bar, State(frames[ninety + 1])));
        Assert.False(frames[^1].Loading);

        // RunTransition stops as soon as isLoading drops; the extra time lets the panel finish
        // fading out.
        Runtime.RunFor(1);
        Assert.Equal((FadePanel.Idle, 0f), (Panel(panel).CurrentStateName, Panel(panel).Alpha));
    }

    [Fact]
    public void TheNetworkedTransitionFadesAndOpensTheRoomScene()
    {
        // Set to true first, so the later check proves that the transition switched it off.
        ServiceRegistry.Rooms.AutomaticallySyncScene = true;
        AdventureTransition.LoadSceneNetworked("9_Online_Village");

        var frames = RunTransition();

        Assert.Equal("9_Online_Village", Scenes.ActiveSceneName);
        Assert.False(ServiceRegistry.Rooms.AutomaticallySyncScene);
        Assert.All(frames, f => Assert.Equal(0f, f.Bar));
        Assert.Contains(frames, f => f.Adventure == FadePanel.Covered);
        Assert.Contains("Load Scene Networked : 9_Online_Village", Messages);
    }

    [Fact]
    public void ASecondTransitionWhileOneRunsChangesNothing()
    {
        AdventureTransition.LoadScene("5_Combat", BiomeType.Adventure);

        // The second call names another scene and the other panel, so any effect would show in the
        // active scene or in the Dungeon state.
        var frames = RunTransition(() => AdventureTransition.LoadScene("6_PVP", BiomeType.Dungeon));

        Assert.Equal("5_Combat", Scenes.ActiveSceneName);
        Assert.All(frames, f => Assert.Equal(FadePanel.Idle, f.Dungeon));
        // Runs on after loading has ended, to catch a second load that was merely postponed.
        Runtime.RunFor(1);
        Assert.Equal("5_Combat", Scenes.ActiveSceneName);
    }

    [Fact]
    public void ASceneOutsideTheBuildListIsRefusedAndLaterTransitionsStillRun()
    {
        // The doubled last letter is deliberate: it gives a name the build list lacks. No frame is
        // stepped before the checks, so the refusal must happen inside the call.
        AdventureTransition.LoadScene("5_Combatt", BiomeType.Adventure);

        Assert.False(Overlay.isLoading);
        Assert.Contains("Scene '5_Combatt' is not in the build list; the transition was not started.", Messages);
        AdventureTransition.LoadScene("4_Lobby", BiomeType.Adventure);
        RunTransition();
        Assert.Equal("4_Lobby", Scenes.ActiveSceneName);
    }

    [Fact]
    public void APanelThatNeverCoversIsGivenUpAndTheTransitionEnds()
    {
        Panel(AdventureTransition.PanelAdventure).fadeSeconds = 1000f;
        AdventureTransition.LoadScene("4_Lobby", BiomeType.Adventure);

        var frames = RunTransition();

        Assert.Equal("4_Lobby", Scenes.ActiveSceneName);
        Assert.False(frames[^1].Loading);
        // 300 to 320 frames is well below the cap of 600, so the transition ended by itself.
        Assert.InRange(frames.Count, 5 * 60, 5 * 60 + 20);
    }

    [Fact]
    public void AnEmptyHolderGoesAfterASecondAndOneWithChildrenStays()
    {
        var secondHolder = PatchScene.AddHolder();
        var empty = new SceneObject("Empty holder");
        empty.AddBehaviour<DontDestroyObject>();
        Runtime.Step();

        // The copies of the singletons in the second holder removed themselves; the first ones stay.
        Assert.Equal(0, secondHolder.ChildCount);
        // 0.9 and then 0.2 more bracket the one-second limit: both holders must live at 0.9 and be
        // gone by 1.1.
        Runtime.RunFor(0.9);
        Assert.True(empty.IsAlive && secondHolder.IsAlive);
        Runtime.RunFor(0.2);

        Assert.False(empty.IsAlive);
        Assert.False(secondHolder.IsAlive);
        Assert.True(holder.IsAlive);
        Assert.Equal(3, holder.ChildCount);
        Assert.Same(holder, AdventureTransition.instance!.Owner.Parent);
    }
}
