using System.Diagnostics;
using Platform.Core;

namespace Platform.Engine;

/// <summary>
/// The running engine: the loaded scenes, the clock, the frame loop and the schedulers. One runtime is
/// current per process. A frame (<see cref="Step()"/>) runs, in this order:
/// <list type="number">
/// <item>the clock advances (measured, or by the manual frame time under a manual clock);</item>
/// <item>work posted to the main thread runs;</item>
/// <item>asynchronous scene loads make progress;</item>
/// <item>behaviours that became live since the last frame get <c>OnStart</c>;</item>
/// <item>fixed steps (<c>OnFixedUpdate</c>), as many as the elapsed game time holds;</item>
/// <item><c>OnUpdate</c>;</item>
/// <item>routines and delayed calls resume;</item>
/// <item><c>OnLateUpdate</c>;</item>
/// <item>the <see cref="FrameRendering"/> event (the window draws here);</item>
/// <item>end-of-frame routines;</item>
/// <item>destruction that was asked for, then a pending scene change.</item>
/// </list>
/// </summary>
public sealed class GameRuntime
{
    static GameRuntime? current;

    readonly CallList<UpdateCall> updates = new();
    readonly CallList<LateUpdateCall> lateUpdates = new();
    readonly CallList<FixedUpdateCall> fixedUpdates = new();
    readonly List<Behaviour> startQueue = [];
    readonly List<(object Target, double Due)> destroyQueue = [];
    readonly List<SceneLoad> loads = [];
    readonly Stopwatch realClock = Stopwatch.StartNew();
    readonly List<SceneDefinition> buildList = [];
    SceneDefinition? directLoad;
    Scene? building;
    long startSerial;
    double lastRealSeconds;
    double fixedAccumulator;

    GameRuntime(bool manualClock)
    {
        ManualClock = manualClock;
        Routines = new RoutineScheduler(this);
        Timers = new TimerScheduler(this);
        ActiveScene = new Scene(this, "Untitled", -1);
        PersistentScene = new Scene(this, "KeptAcrossLoads", -1);
        MainThread.Adopt();
    }

    /// <summary>The current runtime; made on first use with the real clock.</summary>
    public static GameRuntime Current => current ??= new GameRuntime(manualClock: false);

    /// <summary>Starts a fresh runtime. The old one's objects are destroyed first, with their callbacks, so
    /// that one-of-a-kind objects let go of their static instances. Tests use the manual clock so that each
    /// <see cref="Step()"/> advances by <see cref="ManualFrameTime"/>.</summary>
    public static GameRuntime StartNew(bool manualClock)
    {
        current?.DestroyEverything();
        MainThread.Clear();
        current = new GameRuntime(manualClock);
        return current;
    }

    void DestroyEverything()
    {
        foreach (var scene in new[] { ActiveScene, PersistentScene })
            foreach (var root in scene.RootObjects.ToArray())
                DestroyObjectNow(root);
    }

    internal RoutineScheduler Routines { get; }
    internal TimerScheduler Timers { get; }

    // ---- clock ----

    public bool ManualClock { get; }

    /// <summary>Frame time of one manual step, in real seconds (default 1/60).</summary>
    public float ManualFrameTime { get; set; } = 1f / 60f;

    public float TimeScale { get; set; } = 1f;
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public double RealtimeSinceStartup => ManualClock ? UnscaledTime : realClock.Elapsed.TotalSeconds;
    public long FrameCount { get; private set; }
    public float FixedDeltaTime { get; set; } = 0.02f;
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Set while a loading screen is up (the start and the patch screen): a frame of it that has a step
    /// for the next frame (<see cref="LoadingStepDue"/>) need not wait for the frame rate's beat, and the window
    /// runs the next one at once. Loading a scene clears it, so the scene that comes next keeps the game's pace
    /// unless it is a loading screen itself.</summary>
    public bool LoadingScreen { get; set; }

    /// <summary>Whether a loading screen has a step for the next frame: a routine that would resume in it (see
    /// <see cref="RoutineScheduler.AnyResumesNextFrame"/>), a behaviour to start, an asynchronous scene load
    /// under way or work posted to the main thread. While it only waits (on the network, a download's pause,
    /// the player), it has none, and its frames keep the beat.</summary>
    public bool LoadingStepDue => LoadingScreen
        && (startQueue.Count > 0 || directLoad != null || MainThread.PendingCount > 0 || loads.Exists(l => l.Progress < 0.9f || l.AllowActivation)
            || Routines.AnyResumesNextFrame());

    /// <summary>Draw only every n-th frame (0 or 1: every frame); the frames between still run and take input.</summary>
    public int RenderFrameInterval { get; set; }

    /// <summary>Whether this frame is one the window draws, by <see cref="RenderFrameInterval"/>.</summary>
    public bool RendersThisFrame => RenderFrameInterval <= 1 || FrameCount % RenderFrameInterval == 0;
    public bool InFixedStep { get; private set; }

    /// <summary>The longest frame the fixed steps catch up on, so that a stall does not run hundreds of steps.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    // ---- ending the program ----

    /// <summary>The code the program ends with (0 unless something made it fail, such as a damaged data file).</summary>
    public int ExitCode { get; set; }

    /// <summary>Set once the game asked to end: the frame loop (the window's or the headless one) stops after this frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Ends the program after this frame, with <paramref name="exitCode"/> when given.</summary>
    public void Quit(int? exitCode = null)
    {
        if (exitCode is { } code) ExitCode = code;
        QuitRequested = true;
    }

    // ---- scenes ----

    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene { get; }
    internal Scene SceneForNewObjects => building ?? ActiveScene;

    public IReadOnlyList<SceneDefinition> BuildList => buildList;

    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised after the late updates of every frame; the window draws the scene here.</summary>
    public event Action? FrameRendering;

    public SceneDefinition Register(string name, Action<Scene>? build = null)
    {
        if (buildList.Any(d => d.Name == name)) throw new InvalidOperationException($"Scene '{name}' is registered twice.");
        var def = new SceneDefinition(name, buildList.Count, build ?? (_ => { }));
        buildList.Add(def);
        return def;
    }

    public SceneDefinition? FindScene(string name) => buildList.FirstOrDefault(d => d.Name == name);

    public SceneDefinition? FindScene(int index) => index >= 0 && index < buildList.Count ? buildList[index] : null;

    /// <summary>Replaces the current scene at the end of this frame.</summary>
    public bool LoadScene(SceneDefinition? def, string asked)
    {
        if (def == null)
        {
            Log.Error($"Scene '{asked}' is not in the build list.");
            return false;
        }
        directLoad = def;
        return true;
    }

    public SceneLoad? LoadSceneAsync(SceneDefinition? def, string asked, bool allowActivation = true)
    {
        if (def == null)
        {
            Log.Error($"Scene '{asked}' is not in the build list.");
            return null;
        }
        var op = new SceneLoad(def, allowActivation);
        loads.Add(op);
        return op;
    }

    /// <summary>Builds a scene now, replacing the current one (the first scene at start-up, and tests).</summary>
    public Scene LoadSceneNow(SceneDefinition def)
    {
        foreach (var root in ActiveScene.RootObjects.ToArray()) DestroyObjectNow(root);
        ActiveScene.IsLoaded = false;
        LoadingScreen = false;
        var scene = new Scene(this, def.Name, def.BuildIndex);
        ActiveScene = scene;
        HierarchyTouched();
        building = scene;
        try { def.Build(scene); }
        catch (Exception e) { Log.Error($"Building scene '{def.Name}' failed: {e}"); }
        finally { building = null; }
        Log.Info($"Scene '{def.Name}' loaded.");
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    // ---- the frame ----

    /// <summary>Runs one frame with the clock's own frame time.</summary>
    public void Step() => Step(null);

    /// <summary>Runs one frame of the given real length (manual clocks take it as the frame time).</summary>
    public void Step(float? frameTime)
    {
        AdvanceClock(frameTime);
        MainThread.RunPending();
        ProgressLoads();
        RunStarts();
        updates.Settle();
        lateUpdates.Settle();
        fixedUpdates.Settle();
        RunFixedSteps();
        updates.CallAll();
        Routines.RunFrame();
        Timers.RunFrame();
        lateUpdates.CallAll();
        try { FrameRendering?.Invoke(); }
        catch (Exception e) { Log.Error("Drawing the frame failed: " + e); }
        Routines.RunEndOfFrame();
        RunDestroyQueue();
        FinishLoads();
    }

    /// <summary>Runs frames for a span of game time (manual clock: in steps of <see cref="ManualFrameTime"/>).</summary>
    public void RunFor(double seconds)
    {
        var end = UnscaledTime + seconds - 1e-9;
        while (UnscaledTime < end) Step();
    }

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++) Step();
    }

    void AdvanceClock(float? frameTime)
    {
        float dt;
        if (frameTime is { } given) dt = given;
        else if (ManualClock) dt = ManualFrameTime;
        else
        {
            var now = realClock.Elapsed.TotalSeconds;
            dt = FrameCount == 0 ? 0f : (float)(now - lastRealSeconds);
            lastRealSeconds = now;
        }
        if (dt < 0) dt = 0;
        FrameCount++;
        UnscaledDeltaTime = dt;
        DeltaTime = dt * TimeScale;
        UnscaledTime += dt;
        Time += DeltaTime;
    }

    void RunFixedSteps()
    {
        fixedAccumulator += Math.Min(DeltaTime, MaximumDeltaTime);
        if (FixedDeltaTime <= 0) return;
        var normalDelta = DeltaTime;
        while (fixedAccumulator + 1e-9 >= FixedDeltaTime)
        {
            fixedAccumulator -= FixedDeltaTime;
            InFixedStep = true;
            DeltaTime = FixedDeltaTime;
            fixedUpdates.CallAll();
            InFixedStep = false;
            DeltaTime = normalDelta;
        }
    }

    void RunStarts()
    {
        if (startQueue.Count == 0) return;
        var batch = startQueue.ToArray();
        startQueue.Clear();
        foreach (var b in batch)
        {
            b.startQueued = false;
            if (!b.live || b.started || b.destroyed) continue;
            b.started = true;
            b.startSerial = ++startSerial;
            try { b.CallStart(); }
            catch (Exception e) { Log.Error($"{b}.OnStart failed: {e}"); }
            if (b.live) JoinCalls(b);
        }
    }

    void JoinCalls(Behaviour b)
    {
        var info = BehaviourTypeInfo.Of(b.GetType());
        if (info.HasUpdate) updates.Join(b);
        if (info.HasLateUpdate) lateUpdates.Join(b);
        if (info.HasFixedUpdate) fixedUpdates.Join(b);
    }

    void LeaveCalls(Behaviour b)
    {
        updates.Leave(b);
        lateUpdates.Leave(b);
        fixedUpdates.Leave(b);
    }

    // ---- lifecycle ----

    /// <summary>Recomputes active-in-hierarchy for an object and its descendants and gives each behaviour the
    /// callbacks its change of state calls for, parents before children.</summary>
    internal void RefreshHierarchy(SceneObject obj)
    {
        var parentActive = obj.Parent == null ? !obj.IsTemplate : obj.Parent.activeInHierarchy;
        Apply(obj, parentActive);

        void Apply(SceneObject o, bool parentOn)
        {
            if (o.destroyed) return;
            var now = parentOn && o.ActiveSelf && !o.IsTemplate;
            var was = o.activeInHierarchy;
            o.activeInHierarchy = now;
            if (was != now)
            {
                if (!now) Routines.StopAllOn(o);
                foreach (var b in o.BehaviourList.ToArray()) RefreshLive(b);
            }
            else if (now)
            {
                // Unchanged but possibly never created (added while inactive, then parent flipped twice).
                foreach (var b in o.BehaviourList.ToArray())
                    if (!b.created) RefreshLive(b);
            }
            foreach (var c in o.Children.ToArray()) Apply(c, o.activeInHierarchy);
        }
    }

    /// <summary>Brings one behaviour's created/live state in line with its flags and its object.</summary>
    internal void RefreshLive(Behaviour b)
    {
        if (b.destroyed) return;
        var o = b.Owner;
        if (o.IsTemplate || !o.activeInHierarchy)
        {
            if (b.live) GoDark(b);
            return;
        }
        if (!b.created)
        {
            b.created = true;
            try { b.CallCreate(); }
            catch (Exception e) { Log.Error($"{b}.OnCreate failed: {e}"); }
            // OnCreate may have changed anything: look again.
            RefreshLive(b);
            return;
        }
        var shouldLive = b.Enabled && o.activeInHierarchy;
        if (shouldLive && !b.live)
        {
            b.live = true;
            try { b.CallEnabled(); }
            catch (Exception e) { Log.Error($"{b}.OnEnabled failed: {e}"); }
            if (!b.live) return;
            if (!b.started)
            {
                if (!b.startQueued) { b.startQueued = true; startQueue.Add(b); }
            }
            else JoinCalls(b);
        }
        else if (!shouldLive && b.live) GoDark(b);
    }

    void GoDark(Behaviour b)
    {
        b.live = false;
        LeaveCalls(b);
        try { b.CallDisabled(); }
        catch (Exception e) { Log.Error($"{b}.OnDisabled failed: {e}"); }
    }

    internal void QueueDestroy(object target, float delay)
    {
        if (target is SceneObject o) o.destroyQueued = true;
        destroyQueue.Add((target, Time + Math.Max(0f, delay)));
    }

    void RunDestroyQueue()
    {
        if (destroyQueue.Count == 0) return;
        var due = destroyQueue.Where(d => d.Due <= Time + 1e-9).ToList();
        if (due.Count == 0) return;
        destroyQueue.RemoveAll(d => d.Due <= Time + 1e-9);
        foreach (var (target, _) in due)
        {
            if (target is SceneObject o) DestroyObjectNow(o);
            else if (target is Behaviour b) DestroyBehaviourNow(b);
        }
    }

    internal void DestroyObjectNow(SceneObject obj)
    {
        if (obj.destroyed) return;
        var all = obj.SelfAndDescendants().ToList();
        foreach (var o in all)
        {
            Routines.StopAllOn(o);
            foreach (var b in o.BehaviourList.ToArray())
                if (b.live) GoDark(b);
        }
        foreach (var o in all)
        {
            foreach (var b in o.BehaviourList.ToArray()) FinishBehaviour(b);
            o.MarkDestroyed();
        }
        obj.DetachFromParentForDestroy();
    }

    internal void DestroyBehaviourNow(Behaviour b)
    {
        if (b.destroyed) return;
        Routines.StopAll(b);
        if (b.live) GoDark(b);
        FinishBehaviour(b);
        b.Owner.DetachBehaviour(b);
    }

    void FinishBehaviour(Behaviour b)
    {
        if (b.destroyed) return;
        var wasCreated = b.created;
        b.destroyed = true;
        LeaveCalls(b);
        Timers.CancelAll(b);
        if (!wasCreated) return;
        try { b.CallDestroyed(); }
        catch (Exception e) { Log.Error($"{b}.OnDestroyed failed: {e}"); }
    }

    void ProgressLoads()
    {
        foreach (var op in loads)
            if (op.Progress < 0.9f) op.Progress = MathF.Min(0.9f, op.Progress + 0.45f);
    }

    void FinishLoads()
    {
        if (directLoad != null)
        {
            var def = directLoad;
            directLoad = null;
            LoadSceneNow(def);
        }
        // Loads activate in the order they were asked for; a held one holds those after it.
        while (loads.Count > 0)
        {
            var op = loads[0];
            if (op.Progress < 0.9f || !op.AllowActivation) break;
            loads.RemoveAt(0);
            LoadSceneNow(op.Definition);
            op.Progress = 1f;
            op.IsDone = true;
            op.RaiseCompleted();
        }
    }

    // ---- focus ----

    /// <summary>The window gained or lost the focus: every live behaviour that listens is told.</summary>
    public void SetFocus(bool focused)
    {
        foreach (var o in AllObjects(false).ToList())
            foreach (var b in o.BehaviourList.ToArray())
                if (b.live && BehaviourTypeInfo.Of(b.GetType()).HasFocus)
                {
                    try { b.CallFocusChanged(focused); }
                    catch (Exception e) { Log.Error($"{b}.OnFocusChanged failed: {e}"); }
                }
    }

    // ---- lookups ----

    /// <summary>Objects of the active scene, then those kept across loads, depth first in hierarchy order.</summary>
    internal IEnumerable<SceneObject> AllObjects(bool includeInactive)
    {
        foreach (var scene in new[] { ActiveScene, PersistentScene })
            foreach (var root in scene.RootObjects.ToArray())
                foreach (var o in Walk(root))
                    yield return o;

        IEnumerable<SceneObject> Walk(SceneObject o)
        {
            if (!includeInactive && !o.ActiveInHierarchy) yield break;
            yield return o;
            foreach (var c in o.Children.ToArray())
                foreach (var d in Walk(c))
                    yield return d;
        }
    }

    internal SceneObject? FindByPath(string path)
    {
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        foreach (var scene in new[] { ActiveScene, PersistentScene })
            foreach (var root in scene.RootObjects)
            {
                if (root.Name != parts[0] || !root.ActiveInHierarchy) continue;
                var found = parts.Length == 1 ? root : root.Find(string.Join('/', parts, 1, parts.Length - 1));
                if (found != null && found.ActiveInHierarchy) return found;
            }
        return null;
    }

    internal long NextStartSerial() => ++startSerial;

    /// <summary>
    /// Moves on whenever anything that decides what is drawn, and in what order, may have changed: an object
    /// shown, hidden, moved in the hierarchy, added or destroyed, a behaviour added, removed, enabled or
    /// disabled, a layer or a sorting key changed, a scene loaded. Drawing passes keep what they worked out
    /// from the hierarchy while it stays the same.
    /// </summary>
    public long HierarchyVersion { get; private set; }

    internal void HierarchyTouched() => HierarchyVersion++;
}
