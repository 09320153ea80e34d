/*
 * Checks what each kind of wait resumes on, when a routine stops, and when a loading screen has a
 * step due. Each test starts an iterator on a Host behaviour, whose object the routine depends on,
 * then advances the manual clock and looks at what the iterator has recorded. StartRoutine runs
 * the iterator at once up to its first yield, so the frames that follow only resume it.
 */
using System.Collections;
using Platform.Engine;

namespace Tests.Engine;

public class RoutineTests : EngineFixture
{
    public sealed class Host : Behaviour { }

    [Fact]
    public void A_loading_screen_has_a_step_due_while_a_routine_resumes_next_frame_and_none_while_it_only_waits()
    {
        var host = new SceneObject("Host").AddBehaviour<Host>();
        var answer = new TaskCompletionSource();
        IEnumerator Sequence()
        {
            yield return Wait.For(answer.Task);
            yield return null;
            yield return Wait.Seconds(1);
        }
        host.StartRoutine(Sequence());
        Assert.False(Runtime.LoadingStepDue);
        Clock.LoadingScreen = true;
        // Waiting on an answer: nothing for the next frame until it comes, then the step after it is due at once.
        Runtime.Step();
        Assert.False(Runtime.LoadingStepDue);
        answer.SetResult();
        Assert.True(Runtime.LoadingStepDue);
        Runtime.Step();
        // The last step carried the routine from the answer to "yield return null", which asks for
        // the very next frame.
        Assert.True(Runtime.LoadingStepDue);
        // A timed wait is left to the beat.
        Runtime.Step();
        Assert.False(Runtime.LoadingStepDue);
        // So is nothing at all; an asynchronous scene load is a step in each frame until it has come in.
        Runtime.RunFor(1.1);
        Assert.False(Runtime.LoadingStepDue);
        Scenes.Register("Next");
        Scenes.LoadAsync("Next");
        Assert.True(Runtime.LoadingStepDue);
    }

    [Fact]
    public void Waits_seconds_then_a_condition_under_the_manual_clock()
    {
        var host = new SceneObject("Host").AddBehaviour<Host>();
        var flag = false;
        var log = new List<string>();
        IEnumerator Body()
        {
            log.Add("begin");
            yield return Wait.Seconds(0.5f);
            log.Add($"half at {Clock.Time:0.00}");
            yield return Wait.Until(() => flag);
            log.Add("flag");
            // A yielded iterator runs to its end before Body goes on, so "nested" is logged ahead
            // of "end".
            yield return Nested();
            log.Add("end");
        }
        IEnumerator Nested()
        {
            yield return null;
            log.Add("nested");
        }

        var r = host.StartRoutine(Body());
        Assert.Equal(["begin"], log);
        // At 1/60 s a frame this is 27 frames, short of the 0.5 s wait. The next 0.1 s passes it,
        // and the routine resumes on frame 30, at 0.50.
        Runtime.RunFor(0.45);
        Assert.Single(log);
        Runtime.RunFor(0.1);
        Assert.Equal("half at 0.50", log[1]);
        Runtime.RunFrames(5);
        Assert.Equal(2, log.Count);
        flag = true;
        // Enough frames for the condition to be seen, for the one-frame wait inside Nested and for
        // the return to Body.
        Runtime.RunFrames(3);
        Assert.Equal(["begin", "half at 0.50", "flag", "nested", "end"], log);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void Time_scale_zero_holds_game_waits_but_not_real_ones()
    {
        var host = new SceneObject("Host").AddBehaviour<Host>();
        bool game = false, real = false;
        IEnumerator G() { yield return Wait.Seconds(1f); game = true; }
        IEnumerator R() { yield return Wait.RealSeconds(1f); real = true; }
        host.StartRoutine(G());
        host.StartRoutine(R());
        Clock.TimeScale = 0f;
        // RunFor counts unscaled time, so it ends even at scale zero; game time stands still and
        // only the real wait completes.
        Runtime.RunFor(2);
        Assert.False(game);
        Assert.True(real);
        Clock.TimeScale = 1.5f;
        // 0.7 s at scale 1.5 is 1.05 s of game time, just over the 1 s wait, none of which was
        // used up during the pause.
        Runtime.RunFor(0.7);
        Assert.True(game);
    }

    [Fact]
    public void Routines_stop_with_their_object_and_on_request()
    {
        var host = new SceneObject("Host").AddBehaviour<Host>();
        var ticks = 0;
        IEnumerator Tick() { while (true) { ticks++; yield return null; } }
        var a = host.StartRoutine(Tick());
        Runtime.RunFrames(3);
        host.StopRoutine(a);
        var before = ticks;
        Runtime.RunFrames(3);
        Assert.Equal(before, ticks);

        var b = host.StartRoutine(Tick());
        // Hiding the owner ends the routine and does not merely pause it, as IsRunning turns
        // false.
        host.Owner.SetActive(false);
        Runtime.RunFrames(2);
        Assert.False(b.IsRunning);
    }

    [Fact]
    public void End_of_frame_resumes_in_the_same_frame_and_invokes_repeat()
    {
        var host = new SceneObject("Host").AddBehaviour<Host>();
        long frame = -1;
        IEnumerator E() { yield return Wait.EndOfFrame; frame = Clock.FrameCount; }
        Runtime.Step();
        host.StartRoutine(E());
        Runtime.Step();
        // The first step is frame 1 and the routine starts after it, so it must resume within
        // frame 2, not in frame 3.
        Assert.Equal(2, frame);

        var calls = 0;
        host.InvokeRepeating(() => calls++, 1f, 1f);
        // Calls fall at 1, 2 and 3 s; the extra 0.05 s keeps the third clear of rounding.
        Runtime.RunFor(3.05);
        Assert.Equal(3, calls);
        host.CancelInvoke();
        Runtime.RunFor(2);
        Assert.Equal(3, calls);
    }
}
