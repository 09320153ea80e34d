using System.Runtime.InteropServices;
using Platform.Core;
using Platform.Engine;
using Platform.Rendering;

namespace Platform.World2D;

/// <summary>The live colliders and bodies of the current runtime, the trigger overlaps seen at the last step,
/// and the stepper object that drives them.</summary>
internal sealed class PhysicsWorld
{
    static readonly PerRuntime<PhysicsWorld> current = new(() => new PhysicsWorld());

    readonly List<Collider2D> colliders = [];
    readonly List<Rigidbody2D> bodies = [];
    // Every touching pair, by the two colliders' serials, with the step that last saw it.
    readonly Dictionary<ulong, (Collider2D A, Collider2D B, int Step)> touching = [];
    int step;
    long serial;
    PhysicsStepper? stepper;

    public static PhysicsWorld Current => current.Value;

    /// <summary>Live colliders in the order they came alive.</summary>
    public IReadOnlyList<Collider2D> Colliders => colliders;

    public void Add(Collider2D c)
    {
        c.Serial = ++serial;
        colliders.Add(c);
        EnsureStepper();
    }

    public void Remove(Collider2D c) => colliders.Remove(c);

    public void Add(Rigidbody2D b)
    {
        bodies.Add(b);
        EnsureStepper();
    }

    public void Remove(Rigidbody2D b) => bodies.Remove(b);

    void EnsureStepper()
    {
        if (stepper is { IsAlive: true }) return;
        var host = new SceneObject("Physics2D");
        host.KeepAcrossLoads();
        stepper = host.AddBehaviour<PhysicsStepper>();
    }

    public void Step(float dt)
    {
        for (var i = 0; i < bodies.Count; i++) bodies[i].Integrate(dt);
        UpdateTriggers();
    }

    // The pass runs every fixed step, so it keeps its working arrays between steps and makes no garbage.
    Collider2D[] live = [];
    Shape2D[] shapes = [];
    RectF[] bounds = [];
    bool[] triggers = [];
    int[] triggerAt = [];
    readonly List<(Collider2D A, Collider2D B)> ended = [];
    readonly List<(Collider2D A, Collider2D B)> started = [];

    void UpdateTriggers()
    {
        var count = 0;
        var triggerCount = 0;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.InWorld) continue;
            if (count == live.Length)
            {
                var size = Math.Max(16, live.Length * 2);
                Array.Resize(ref live, size);
                Array.Resize(ref shapes, size);
                Array.Resize(ref bounds, size);
                Array.Resize(ref triggers, size);
                Array.Resize(ref triggerAt, size);
            }
            live[count] = c;
            shapes[count] = c.WorldShape();
            bounds[count] = shapes[count].Bounds;
            triggers[count] = c.IsTrigger;
            if (c.IsTrigger) triggerAt[triggerCount++] = count;
            count++;
        }
        step++;
        ended.Clear();
        started.Clear();
        // Only pairs with a trigger in them can report anything. Each pair is looked at once, its earlier
        // collider first (the order they came alive): a trigger against everything after it, anything
        // else against the triggers after it.
        var firstTriggerAfter = 0;
        for (var i = 0; i < count; i++)
        {
            while (firstTriggerAfter < triggerCount && triggerAt[firstTriggerAfter] <= i) firstTriggerAfter++;
            if (triggers[i])
                for (var j = i + 1; j < count; j++) Touch(i, j);
            else
                for (var k = firstTriggerAfter; k < triggerCount; k++) Touch(i, triggerAt[k]);
        }
        Array.Clear(live, 0, count);
        foreach (var (key, pair) in touching)
            if (pair.Step != step)
            {
                ended.Add((pair.A, pair.B));
                touching.Remove(key);
            }
        foreach (var (a, b) in ended)
        {
            Tell(a, b, enter: false);
            Tell(b, a, enter: false);
        }
        foreach (var (a, b) in started)
        {
            Tell(a, b, enter: true);
            Tell(b, a, enter: true);
        }
    }

    void Touch(int i, int j)
    {
        ref readonly var a = ref bounds[i];
        ref readonly var b = ref bounds[j];
        if (a.X > b.XMax || b.X > a.XMax || a.Y > b.YMax || b.Y > a.YMax) return;
        var (first, second) = (live[i], live[j]);
        if ((first.ContactsWith & 1 << second.ContactGroup) == 0 || (second.ContactsWith & 1 << first.ContactGroup) == 0 || !shapes[i].Overlaps(shapes[j])) return;
        ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(touching, (ulong)first.Serial << 32 | (uint)second.Serial, out var known);
        if (!known) started.Add((first, second));
        pair = (first, second, step);
    }

    /// <summary>Tells the behaviours of a collider's object, and of its body's object when that is another.</summary>
    static void Tell(Collider2D self, Collider2D other, bool enter)
    {
        TellObject(self.Owner, other, enter);
        if (self.AttachedRigidbody is { } body && body.Owner != self.Owner) TellObject(body.Owner, other, enter);
    }

    static void TellObject(SceneObject o, Collider2D other, bool enter)
    {
        if (!o.IsAlive) return;
        // Behaviours are destroyed at the end of the frame, so the list only grows while it is walked; a
        // behaviour a handler adds hears of the next contact.
        var behaviours = o.Behaviours;
        var count = behaviours.Count;
        for (var i = 0; i < count && i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (b is not ITriggerHandler2D handler || !b.IsAlive) continue;
            try
            {
                if (enter) handler.OnTriggerEnter2D(other);
                else handler.OnTriggerExit2D(other);
            }
            catch (Exception e) { Log.Error($"{b}.{(enter ? "OnTriggerEnter2D" : "OnTriggerExit2D")} failed: {e}"); }
        }
    }
}
