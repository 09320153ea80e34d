/*
 * Pins the order in which the engine calls a behaviour's callbacks, how activation, enabling and
 * destruction change it, how objects are looked up, and what Instantiate copies or shares.
 * Recorder writes its callbacks as label:event into one static list, which the tests compare with
 * an expected sequence after stepping the runtime by hand. That list outlives a test, so the
 * constructor empties it first. xUnit runs the tests of one class one after another, which keeps
 * their entries from mixing.
 */
using Platform.Engine;

namespace Tests.Engine;

public class LifecycleTests : EngineFixture
{
    public sealed class Recorder : Behaviour
    {
        public static readonly List<string> Calls = [];
        /// <summary>
        /// The callback passed to AddBehaviour sets this before OnCreate runs; otherwise the first
        /// entry would read ":create" instead of "a:create".
        /// </summary>
        public string Label = "";
        void Note(string what) => Calls.Add(Label + ":" + what);
        protected override void OnCreate() => Note("create");
        protected override void OnEnabled() => Note("enable");
        protected override void OnStart() => Note("start");
        protected override void OnUpdate() => Note("update");
        protected override void OnLateUpdate() => Note("late");
        protected override void OnDisabled() => Note("disable");
        protected override void OnDestroyed() => Note("destroy");
    }

    /// <summary>
    /// The negative order puts this type's update ahead of Recorder's, which carries no attribute,
    /// even when its object is made last.
    /// </summary>
    [RunOrder(-10)]
    public sealed class Early : Behaviour
    {
        protected override void OnUpdate() => Recorder.Calls.Add("early");
    }

    /// <summary>
    /// Fails in both update phases, so a test can check that each phase carries on past the
    /// exception.
    /// </summary>
    public sealed class Thrower : Behaviour
    {
        protected override void OnUpdate() => throw new InvalidOperationException("broken update");
        protected override void OnLateUpdate() => throw new InvalidOperationException("broken late update");
    }

    public LifecycleTests() => Recorder.Calls.Clear();

    [Fact]
    public void Callbacks_run_in_the_documented_order()
    {
        var o = new SceneObject("A");
        o.AddBehaviour<Recorder>(r => r.Label = "a");
        // Create and enable have already run inside AddBehaviour; start waits for the first step,
        // just ahead of the first update.
        Assert.Equal(["a:create", "a:enable"], Recorder.Calls);
        Runtime.Step();
        Assert.Equal(["a:create", "a:enable", "a:start", "a:update", "a:late"], Recorder.Calls);

        Recorder.Calls.Clear();
        o.SetActive(false);
        // A step while the object is inactive must add neither an update nor a late entry.
        Runtime.Step();
        o.SetActive(true);
        // Nothing is recorded at this call. The next step still runs update and late, and only
        // then disable and destroy. No second start appears, because the object had already
        // started before it was hidden.
        SceneObject.Destroy(o);
        Assert.Equal(["a:disable", "a:enable"], Recorder.Calls);
        Runtime.Step();
        Assert.Equal(["a:disable", "a:enable", "a:update", "a:late", "a:disable", "a:destroy"], Recorder.Calls);
        Assert.False(o.IsAlive);
    }

    [Fact]
    public void An_inactive_object_creates_its_behaviours_only_when_first_shown()
    {
        var parent = new SceneObject("Window");
        parent.SetActive(false);
        var child = new SceneObject("Child");
        // The child is never switched off itself; its inactive parent alone holds back OnCreate.
        child.SetParent(parent);
        child.AddBehaviour<Recorder>(r => r.Label = "c");
        Runtime.Step();
        Assert.Empty(Recorder.Calls);
        SceneObject.Destroy(parent);
        Runtime.Step();
        Assert.Empty(Recorder.Calls); // never created, so never told it is destroyed

        var shown = new SceneObject("Shown");
        shown.SetActive(false);
        shown.AddBehaviour<Recorder>(r => r.Label = "s");
        // Activation runs the postponed create and enable at once, without a step.
        shown.SetActive(true);
        Assert.Equal(["s:create", "s:enable"], Recorder.Calls);
    }

    [Fact]
    public void Run_order_puts_early_types_first_and_same_order_by_start()
    {
        new SceneObject("1").AddBehaviour<Recorder>(r => r.Label = "first");
        new SceneObject("2").AddBehaviour<Recorder>(r => r.Label = "second");
        new SceneObject("3").AddBehaviour<Early>();
        Runtime.Step();
        // Early writes no label, so its entry is matched by its whole text while Recorder's are
        // matched by their ending.
        var updates = Recorder.Calls.Where(c => c.EndsWith("update") || c == "early").ToList();
        Assert.Equal(["early", "first:update", "second:update"], updates);
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_the_others_after_it_still_run()
    {
        var errors = new List<string>();
        void Collect(Platform.Core.LogLevel level, string line)
        {
            if (level == Platform.Core.LogLevel.Error) errors.Add(line);
        }
        // The event is static, so the handler has to come off in the finally block, or it would go
        // on collecting lines from later tests. A named local function lets the same handler be
        // removed.
        Platform.Core.Log.LineWritten += Collect;
        try
        {
            new SceneObject("1").AddBehaviour<Recorder>(r => r.Label = "first");
            // Sits between the two recorders, so the entries of "second" prove that the loop goes
            // on after the exception.
            new SceneObject("Broken").AddBehaviour<Thrower>();
            new SceneObject("2").AddBehaviour<Recorder>(r => r.Label = "second");
            Runtime.RunFrames(2);
        }
        finally { Platform.Core.Log.LineWritten -= Collect; }
        var calls = Recorder.Calls.Where(c => c.EndsWith("update") || c.EndsWith("late")).ToList();
        Assert.Equal(["first:update", "second:update", "first:late", "second:late", "first:update", "second:update", "first:late", "second:late"], calls);
        // Two throwing callbacks times two frames make four errors, which also shows that a
        // failing behaviour is called again in the next frame.
        Assert.Equal(4, errors.Count);
        Assert.Contains(errors, e => e.Contains("Thrower on Broken.OnUpdate failed") && e.Contains("broken update"));
        Assert.Contains(errors, e => e.Contains("Thrower on Broken.OnLateUpdate failed"));
    }

    [Fact]
    public void A_disabled_behaviour_skips_updates_and_resumes_without_a_second_start()
    {
        var r = new SceneObject("A").AddBehaviour<Recorder>(x => x.Label = "a");
        Runtime.Step();
        r.Enabled = false;
        Runtime.RunFrames(3);
        r.Enabled = true;
        Runtime.Step();
        Assert.Equal(1, Recorder.Calls.Count(c => c == "a:start"));
        // One update before the pause and one after it; the three disabled frames add none.
        Assert.Equal(2, Recorder.Calls.Count(c => c == "a:update"));
    }

    [Fact]
    public void Lookups_by_path_tag_type_and_parent()
    {
        var canvas = new SceneObject("Canvas");
        var bg = new SceneObject("BG");
        bg.SetParent(canvas);
        var close = new SceneObject("Close") { Tag = "Player" };
        close.SetParent(bg);
        var text = new SceneObject("Text");
        text.SetParent(close);
        var rec = text.AddBehaviour<Recorder>();

        // Find looks below the object it is called on, so the path leaves out "Canvas"; FindByPath
        // starts at a root and needs it.
        Assert.Same(text, canvas.Find("BG/Close/Text"));
        Assert.Same(text, SceneObject.FindByPath("/Canvas/BG/Close/Text"));
        Assert.Null(canvas.Find("BG/Missing"));
        Assert.Same(close, SceneObject.FindWithTag("Player"));
        Assert.Same(bg, canvas.GetChild(0));
        Assert.Same(rec, canvas.GetBehaviourInChildren<Recorder>());
        // The upward search begins with the object itself, since rec sits on text and not on a
        // parent.
        Assert.Same(rec, text.GetBehaviourInParent<Recorder>());

        // Only BG is switched off, yet Text two levels down drops out of the lookups as well,
        // unless inactive objects are asked for.
        bg.SetActive(false);
        Assert.Null(SceneObject.FindByPath("Canvas/BG/Close/Text"));
        Assert.Null(canvas.GetBehaviourInChildren<Recorder>());
        Assert.Same(rec, canvas.GetBehaviourInChildren<Recorder>(includeInactive: true));
        Assert.Empty(SceneObject.FindBehaviours<Recorder>());
        Assert.Single(SceneObject.FindBehaviours<Recorder>(includeInactive: true));
    }

    /// <summary>
    /// Public fields for Instantiate to carry over: a single reference, a list of plain values and
    /// a list of references.
    /// </summary>
    public sealed class Holder : Behaviour
    {
        public SceneObject? Target;
        public List<int> Numbers = [];
        public List<SceneObject> Marks = [];
    }

    [Fact]
    public void Instantiate_copies_a_template_and_points_inner_references_at_the_copy()
    {
        var template = SceneObject.CreateTemplate("Slot");
        var icon = new SceneObject("Icon");
        icon.SetParent(template);
        var outside = new SceneObject("Outside");
        // Marks mixes an object inside the template with one outside it, so the copy must redirect
        // the first entry and keep the second.
        template.AddBehaviour<Holder>(h => { h.Target = icon; h.Marks.Add(icon); h.Marks.Add(outside); h.Numbers.Add(1); });
        Assert.Null(SceneObject.FindByPath("Slot"));

        var copy = SceneObject.Instantiate(template);
        var h = copy.GetBehaviour<Holder>()!;
        Assert.Equal("Slot(Clone)", copy.Name);
        Assert.Same(copy.Find("Icon"), h.Target);
        Assert.Same(copy.Find("Icon"), h.Marks[0]);
        Assert.Same(outside, h.Marks[1]);
        // Adding to the copy's list must leave the template's at one entry, which shows that the
        // list itself was copied and not shared.
        h.Numbers.Add(2);
        Assert.Single(template.GetBehaviour<Holder>()!.Numbers);
        Assert.True(copy.ActiveInHierarchy);
    }

    /// <summary>
    /// Refers to an object inside the template, so the copy needs a record of its own that points
    /// at its own icon.
    /// </summary>
    public sealed record IconParts(SceneObject Icon, List<SceneObject> Marks);

    /// <summary>
    /// Refers to nothing inside the template, so there is nothing to redirect and the copy gets the
    /// very same record.
    /// </summary>
    public sealed record OutsideParts(SceneObject Outside, int[] Numbers);

    [Fact]
    public void Instantiate_gives_the_copy_its_own_parts_record_and_shares_one_that_points_outside()
    {
        var template = SceneObject.CreateTemplate("Cell");
        var icon = new SceneObject("Icon");
        icon.SetParent(template);
        var outside = new SceneObject("Outside");
        var elsewhere = template.HoldParts(new OutsideParts(outside, [1, 2]));
        template.HoldParts(new IconParts(icon, [icon, outside]));

        var copy = SceneObject.Instantiate(template);
        Assert.Same(copy.Find("Icon"), copy.GetParts<IconParts>()!.Icon);
        Assert.Equal([copy.Find("Icon")!, outside], copy.GetParts<IconParts>()!.Marks);
        // Redirecting the copy's record must not alter the one the template holds.
        Assert.Same(icon, template.GetParts<IconParts>()!.Icon);
        Assert.Same(elsewhere, copy.GetParts<OutsideParts>());
        Assert.Null(outside.GetParts<IconParts>());
    }

    [Fact]
    public void Delayed_destroy_waits_its_game_seconds()
    {
        var o = new SceneObject("Popup");
        // Due at 1 s: the first run ends at 0.9 s, short of it, and the second at 1.1 s, past it.
        SceneObject.Destroy(o, 1f);
        Runtime.RunFor(0.9);
        Assert.True(o.IsAlive);
        Runtime.RunFor(0.2);
        Assert.False(o.IsAlive);
    }
}
