using Platform.Core;
using Platform.Engine;

namespace Platform.World2D;

/// <summary>The live colliders and bodies of the current runtime, the trigger overlaps seen at the last step,
/// and the stepper object that drives them.</summary>
internal sealed class PhysicsWorld
{
    static readonly PerRuntime<PhysicsWorld> current = new(() => new PhysicsWorld());

    readonly List<Collider2D> colliders = [];
    readonly List<Rigidbody2D> bodies = [];
    Dictionary<(long, long), (Collider2D A, Collider2D B)> touching = [];
    Dictionary<(long, long), (Collider2D A, Collider2D B)> touchingNow = [];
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
        foreach (var b in bodies.ToArray()) b.Integrate(dt);
        UpdateTriggers();
    }

    void UpdateTriggers()
    {
        var live = colliders.Where(c => c.InWorld).Select(c => (Collider: c, Shape: c.WorldShape())).ToArray();
        touchingNow.Clear();
        for (var i = 0; i < live.Length; i++)
        {
            var (a, shapeA) = live[i];
            var boundsA = shapeA.Bounds;
            for (var j = i + 1; j < live.Length; j++)
            {
                var (b, shapeB) = live[j];
                if (!a.IsTrigger && !b.IsTrigger) continue;
                var boundsB = shapeB.Bounds;
                if (boundsA.X > boundsB.XMax || boundsB.X > boundsA.XMax || boundsA.Y > boundsB.YMax || boundsB.Y > boundsA.YMax) continue;
                if (shapeA.Overlaps(shapeB)) touchingNow[(a.Serial, b.Serial)] = (a, b);
            }
        }
        var ended = touching.Where(p => !touchingNow.ContainsKey(p.Key)).Select(p => p.Value).ToList();
        var started = touchingNow.Where(p => !touching.ContainsKey(p.Key)).Select(p => p.Value).ToList();
        (touching, touchingNow) = (touchingNow, touching);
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

    /// <summary>Tells the behaviours of a collider's object, and of its body's object when that is another.</summary>
    static void Tell(Collider2D self, Collider2D other, bool enter)
    {
        TellObject(self.Owner, other, enter);
        if (self.AttachedRigidbody is { } body && body.Owner != self.Owner) TellObject(body.Owner, other, enter);
    }

    static void TellObject(SceneObject o, Collider2D other, bool enter)
    {
        if (!o.IsAlive) return;
        foreach (var b in o.Behaviours.ToArray())
        {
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
