/*
 * Runs iterators as routines spread over frames. Start runs a body at once up to its first wait;
 * later RunFrame resumes it, or RunEndOfFrame if it yielded WaitEndOfFrame. Both use Advance,
 * which steps the innermost iterator and has SetWait record what must pass first. Stopping only
 * marks a routine; the run methods remove marked ones after their loops, so routines can start or
 * stop others during a pass.
 */
using System.Collections;

namespace Platform.Engine;

/// <summary>Runs the routines of one runtime: resumes each once per frame when its wait is over.</summary>
internal sealed class RoutineScheduler(GameRuntime runtime)
{
    readonly List<Routine> routines = [];
    readonly List<Routine> endOfFrame = [];

    public int Count => routines.Count;

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        if (owner.destroyed) throw new InvalidOperationException($"Cannot start a routine on destroyed {owner}.");
        var r = new Routine(owner, body);
        if (!owner.Owner.ActiveInHierarchy)
        {
            Core.Log.Warning($"A routine cannot start on {owner}: its object is inactive.");
            // Not running from the outset, so a routine that yields this one does not wait on it.
            r.IsRunning = false;
            return r;
        }
        // Listed before its first step, so that StopAll called from inside the body finds it.
        routines.Add(r);
        Advance(r);
        return r;
    }

    public void Stop(Routine r)
    {
        r.IsRunning = false;
        r.stack.Clear();
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var r in routines)
            if (r.Owner == owner) Stop(r);
    }

    public void StopAllOn(SceneObject obj)
    {
        foreach (var r in routines)
            if (r.Owner.Owner == obj) Stop(r);
    }

    /// <summary>Resumes the routines whose waits are over (after the updates).</summary>
    public void RunFrame()
    {
        var frame = runtime.FrameCount;
        // Routines started during the pass are appended beyond this count and wait for a later
        // pass; a foreach would throw when the list grew.
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = routines[i];
            if (!r.IsRunning || frame < r.notBeforeFrame) continue;
            if (r.waitingOn is WaitEndOfFrame) continue;
            if (!Ready(r)) continue;
            Advance(r);
        }
        routines.RemoveAll(r => !r.IsRunning);
    }

    /// <summary>Resumes the routines that wait for the end of the frame.</summary>
    public void RunEndOfFrame()
    {
        // A separate list, because advancing a routine may add to the main one.
        endOfFrame.Clear();
        foreach (var r in routines)
            if (r.IsRunning && r.waitingOn is WaitEndOfFrame) endOfFrame.Add(r);
        foreach (var r in endOfFrame)
            if (r.IsRunning) Advance(r);
        routines.RemoveAll(r => !r.IsRunning);
    }

    /// <summary>Whether a routine would resume if the next frame ran now: one waiting for the next frame (or its
    /// end), or one whose wait (a condition, a task, another routine) is over. A timed wait is left to the
    /// frame rate's beat.</summary>
    public bool AnyResumesNextFrame()
    {
        foreach (var r in routines)
        {
            if (!r.IsRunning) continue;
            switch (r.waitingOn)
            {
                case null or WaitEndOfFrame: return true;
                case WaitSeconds: continue;
                case IWait w when !w.KeepWaiting: return true;
            }
        }
        return false;
    }

    bool Ready(Routine r) => r.waitingOn switch
    {
        null => true,
        WaitSeconds w => (w.Real ? runtime.RealtimeSinceStartup : runtime.Time) >= r.resumeAt,
        IWait w => !w.KeepWaiting,
        _ => true,
    };

    void Advance(Routine r)
    {
        while (r.IsRunning && r.stack.Count > 0)
        {
            var top = r.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Core.Log.Error($"Routine on {r.Owner} failed: {e}");
                Stop(r);
                return;
            }
            // The step may have stopped its own routine, which empties the stack, so Pop below
            // would throw.
            if (!r.IsRunning) return;
            if (!moved)
            {
                // A finished nested iterator hands back to the one that yielded it within the same
                // frame.
                r.stack.Pop();
                continue;
            }
            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                r.stack.Push(nested);
                continue;
            }
            SetWait(r, yielded);
            return;
        }
        r.IsRunning = false;
    }

    void SetWait(Routine r, object? yielded)
    {
        r.notBeforeFrame = runtime.FrameCount + 1;
        switch (yielded)
        {
            case WaitSeconds w:
                r.waitingOn = w;
                // A deadline on the clock that Ready reads: at time 5 with Seconds 2, the first
                // RunFrame at 7 or later resumes it.
                r.resumeAt = (w.Real ? runtime.RealtimeSinceStartup : runtime.Time) + w.Seconds;
                break;
            case WaitEndOfFrame:
                r.waitingOn = yielded;
                // RunFrame skips this wait by its type, so the routine can resume at the end of
                // this same frame.
                r.notBeforeFrame = runtime.FrameCount;
                break;
            case Task t:
                r.waitingOn = Wait.For(t);
                break;
            case IWait:
                r.waitingOn = yielded;
                break;
            default:
                // Null or an unrecognised value waits just until the next frame.
                r.waitingOn = null;
                break;
        }
    }
}
