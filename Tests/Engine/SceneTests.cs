/*
 * Exercises scene loading: held activation, objects that outlive a load, the loading-screen flag,
 * unknown names and the cost of many frames. Scenes are registered by name, mostly with a builder
 * that fills them; Load and LoadAsync request a change that comes in during a later step, so the
 * tests step before they look. Lobby and Battle each build a Keeper with a Manager, and the static
 * instance decides which copy stays. Those statics outlive a test, so the constructor resets them.
 */
using Platform.Engine;

namespace Tests.Engine;

public class SceneTests : EngineFixture
{
    public sealed class Manager : Behaviour
    {
        public static Manager? instance;
        public static int Created;
        protected override void OnCreate()
        {
            // FirstWins takes the field by reference so that the first manager can claim it. A
            // later copy gets false and leaves before it is counted or kept, and the test below
            // expects it to be destroyed.
            if (!Singleton.FirstWins(ref instance, this)) return;
            Created++;
            Owner.KeepAcrossLoads();
        }
    }

    public SceneTests()
    {
        Manager.instance = null;
        Manager.Created = 0;
        Scenes.Register("0");
        Scenes.Register("Lobby", _ => new SceneObject("Keeper").AddBehaviour<Manager>());
        Scenes.Register("Battle", _ => new SceneObject("Keeper").AddBehaviour<Manager>());
    }

    [Fact]
    public void Held_activation_stops_at_ninety_percent_until_allowed()
    {
        // While activation is held, progress stays at 0.9 however many frames run; the rest comes
        // with the step that activates the scene.
        var op = Scenes.LoadAsync("Lobby", allowActivation: false)!;
        Runtime.RunFrames(10);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.NotEqual("Lobby", Scenes.ActiveSceneName);
        op.AllowActivation = true;
        Runtime.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Lobby", Scenes.ActiveSceneName);
    }

    [Fact]
    public void Kept_objects_survive_a_load_and_a_second_copy_destroys_itself()
    {
        Assert.True(Scenes.Load("Lobby"));
        Runtime.Step();
        var first = Manager.instance;
        var plain = new SceneObject("Plain");
        Scenes.Load("Battle");
        Runtime.Step();
        // Battle's own Keeper appears at the end of the step before; this one gives its
        // destruction a frame to take effect.
        Runtime.Step();
        Assert.Equal("Battle", Scenes.ActiveSceneName);
        Assert.Same(first, Manager.instance);
        Assert.True(first!.IsAlive);
        Assert.Equal(1, Manager.Created);
        Assert.False(plain.IsAlive);
        Assert.Single(SceneObject.FindBehaviours<Manager>());
    }

    [Fact]
    public void A_loading_screen_ends_with_the_next_scene_loaded_unless_that_scene_is_one_itself()
    {
        // The builder raises the flag while its own scene comes in, so the load must not clear it
        // afterwards.
        Scenes.Register("Loader", _ => Clock.LoadingScreen = true);
        foreach (var direct in new[] { true, false })
        {
            Clock.LoadingScreen = true;
            if (direct) Scenes.Load("Lobby");
            else Scenes.LoadAsync("Lobby");
            // Still loading until the scene comes in, at the end of a frame.
            Runtime.Step();
            // One step is enough for a direct load, which clears the flag; the asynchronous one
            // needs further frames, so the flag is still up.
            Assert.Equal(!direct, Clock.LoadingScreen);
            Runtime.RunFrames(3);
            Assert.Equal("Lobby", Scenes.ActiveSceneName);
            Assert.False(Clock.LoadingScreen);
        }
        Scenes.Load("Loader");
        Runtime.Step();
        Assert.True(Clock.LoadingScreen);
    }

    [Fact]
    public void Unknown_scene_names_are_refused()
    {
        Assert.False(Scenes.Load("Nowhere"));
        Assert.Null(Scenes.LoadAsync("Nowhere"));
        Assert.Equal(1, Scenes.BuildList[1].BuildIndex);
    }

    [Fact]
    public void Six_hundred_frames_of_a_scene_run_well_under_a_second()
    {
        Scenes.Load("Lobby");
        for (var i = 0; i < 200; i++) new SceneObject("Mover" + i).AddBehaviour<Spinner>();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        Runtime.RunFrames(600);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(1), $"600 frames took {watch.Elapsed.TotalMilliseconds} ms");
        // 600 frames of 1/60 s make 10 s of game time, compared to three decimals because the sum
        // is rounded.
        Assert.Equal(10.0, Clock.Time, 3);
    }

    public sealed class Spinner : Behaviour
    {
        protected override void OnUpdate() => Transform.LocalRotation += 90f * Clock.DeltaTime;
    }
}
