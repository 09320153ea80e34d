/*
 * Checks trigger events, ray casts, rigid body motion and pointer presses on 2D colliders. Place
 * puts a collider into the scene, and the small behaviours TriggerLog, PressLog and
 * FixedStepCounter record what the engine calls on them, so the tests can compare whole event
 * sequences. Trigger and gravity tests let the runtime run before they look, while ray casts and
 * presses are queried directly. Default boxes are one unit wide and default circles have a radius
 * of 0.5, which most expected numbers rest on.
 */
using System.Numerics;
using Platform.Engine;
using Platform.World2D;
using Tests.Engine;
using static Tests.World2D.WorldTestKit;

namespace Tests.World2D;

public class PhysicsTests : EngineFixture
{
    public sealed class TriggerLog : Behaviour, ITriggerHandler2D
    {
        public readonly List<string> Seen = [];
        public void OnTriggerEnter2D(Collider2D other) => Seen.Add("enter " + other.Name);
        public void OnTriggerExit2D(Collider2D other) => Seen.Add("exit " + other.Name);
    }

    public sealed class PressLog : Behaviour, IColliderPointerHandler
    {
        public readonly List<string> Seen = [];
        public void OnPointerPressed(ColliderPointerEventArgs e) => Seen.Add("press");
        public void OnPointerReleased(ColliderPointerEventArgs e) => Seen.Add(e.IsOverCollider ? "release over" : "release off");
    }

    public sealed class FixedStepCounter : Behaviour
    {
        public int Steps;
        protected override void OnFixedUpdate() => Steps++;
    }

    /// <summary>
    /// The position is set before the collider is added, so the collider starts life at its place
    /// and not at the origin.
    /// </summary>
    static T Place<T>(string name, Vector2 position, int layer = 0, Action<T>? setup = null) where T : Collider2D, new()
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = new Vector3(position, 0);
        return o.AddBehaviour(setup);
    }

    [Fact]
    public void Trigger_enter_and_exit_are_reported_once_each_to_both_objects()
    {
        var gate = Place<BoxCollider2D>("Gate", Vector2.Zero, setup: c => c.IsTrigger = true);
        var gateLog = gate.Owner.AddBehaviour<TriggerLog>();
        var runner = Place<CircleCollider2D>("Runner", new Vector2(-3, 0));
        var runnerLog = runner.Owner.AddBehaviour<TriggerLog>();
        runner.Owner.AddBehaviour<Rigidbody2D>(b => { b.IsKinematic = true; b.Velocity = new Vector2(6, 0); });

        // The shapes touch while the runner's x lies between -1 and 1. From -3 at 6 units a second
        // it enters after 0.33 s and leaves after 0.67 s, so 0.4 s ends inside the gate and a
        // further 1.0 s well past it.
        Runtime.RunFor(0.4);
        Assert.Equal(["enter Runner"], gateLog.Seen);
        Assert.Equal(["enter Gate"], runnerLog.Seen);
        Runtime.RunFor(1.0);
        Assert.Equal(["enter Runner", "exit Runner"], gateLog.Seen);
        Assert.Equal(["enter Gate", "exit Gate"], runnerLog.Seen);

        // Moved back in by hand, then destroyed inside: the gate hears it leave.
        runner.Owner.GetBehaviour<Rigidbody2D>()!.Velocity = Vector2.Zero;
        // The velocity was cleared first, or the runner would drift on. Running before the destroy
        // lets the gate register the new entry; without it there would be no contact to end.
        runner.Transform.Position = Vector3.Zero;
        Runtime.RunFor(0.1);
        SceneObject.Destroy(runner.Owner);
        Runtime.RunFor(0.1);
        Assert.Equal(["enter Runner", "exit Runner", "enter Runner", "exit Runner"], gateLog.Seen);

        // Two solid colliders report nothing.
        var wall = Place<BoxCollider2D>("Wall", new Vector2(10, 0));
        var wallLog = wall.Owner.AddBehaviour<TriggerLog>();
        // The crate fully overlaps the wall, so the empty log comes from neither being a trigger,
        // not from a lack of contact.
        Place<BoxCollider2D>("Crate", new Vector2(10, 0));
        Runtime.RunFor(0.1);
        Assert.Empty(wallLog.Seen);
    }

    [Fact]
    public void A_ray_cast_returns_the_first_hit_on_the_masked_layers()
    {
        var near = Place<BoxCollider2D>("Near", new Vector2(2, 0));
        Place<CircleCollider2D>("Middle", new Vector2(4, 0), layer: 8);
        Place<BoxCollider2D>("Far", new Vector2(6, 0), setup: c => c.Size = new Vector2(1, 4));
        Place<BoxCollider2D>("Above", new Vector2(2, 3));

        var hit = Physics2D.Raycast(Vector2.Zero, new Vector2(1, 0))!.Value;
        Assert.Same(near, hit.Collider);
        Assert.Equal(1.5f, hit.Distance, 0.0001f);
        Assert.Equal(new Vector2(1.5f, 0), hit.Point);
        Assert.Equal(new Vector2(-1, 0), hit.Normal);

        var onLayer8 = Physics2D.Raycast(Vector2.Zero, new Vector2(1, 0), layerMask: 1 << 8)!.Value;
        Assert.Equal("Middle", onLayer8.Object.Name);
        Assert.Equal(3.5f, onLayer8.Distance, 0.0001f);

        // The nearest face is at 1.5, beyond the ray's reach of 1.
        Assert.Null(Physics2D.Raycast(Vector2.Zero, new Vector2(1, 0), distance: 1f));
        // Hits come back nearest first, at 1.5, 3.5 and 5.5. Raised to y = 1.5, the ray passes
        // over "Near" and "Middle", whose tops are at 0.5, and under "Above", which begins at 2.5;
        // only "Far", 4 units high, is still in its way.
        Assert.Equal(["Near", "Middle", "Far"], Physics2D.RaycastAll(Vector2.Zero, new Vector2(1, 0)).Select(h => h.Object.Name));
        Assert.Equal(["Far"], Physics2D.RaycastAll(new Vector2(0, 1.5f), new Vector2(1, 0)).Select(h => h.Object.Name));

        // A zero direction tests the point; a ray starting inside hits at once.
        Assert.Equal("Middle", Physics2D.Raycast(new Vector2(4.2f, 0.2f), Vector2.Zero)?.Object.Name);
        Assert.Equal(0f, Physics2D.Raycast(new Vector2(2, 0), new Vector2(0, 1))!.Value.Distance);
        Assert.Equal("Above", Physics2D.OverlapPoint(new Vector2(2.4f, 3.4f))?.Name);
        // "Above" spans x from 1.5 to 2.5, so 2.4 is inside and 2.6 just outside.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(2.6f, 3.4f)));
    }

    [Theory]
    [InlineData(RigidbodyType2D.Dynamic, 1f, true, 1f)]
    [InlineData(RigidbodyType2D.Dynamic, 0.5f, true, 0.5f)]
    [InlineData(RigidbodyType2D.Kinematic, 1f, true, 0f)]
    [InlineData(RigidbodyType2D.Dynamic, 1f, false, 0f)]
    public void A_body_falls_under_gravity_in_the_fixed_step(RigidbodyType2D type, float gravityScale, bool simulated, float expectedShare)
    {
        // Counting the fixed steps lets the formulas below use the number that really ran.
        var counter = new SceneObject("Counter").AddBehaviour<FixedStepCounter>();
        var ball = new SceneObject("Ball");
        var body = ball.AddBehaviour<Rigidbody2D>(b =>
        {
            b.BodyType = type;
            b.GravityScale = gravityScale;
            b.Simulated = simulated;
        });

        Runtime.RunFor(1.0);

        // Each step adds g·dt to the speed, then moves by the new speed: after n steps
        // v = g·dt·n and y = g·dt²·n(n+1)/2.
        var n = counter.Steps;
        Assert.Equal(50, n);
        var g = -9.81f * expectedShare;
        const float dt = 0.02f;
        Assert.Equal(g * dt * n, body.Velocity.Y, 0.001f);
        // With full gravity, 50 steps give -9.81 · 0.0004 · 1275 = -5.003. Moving before adding
        // the speed would give 1225 in place of 1275, or -4.807, so this check also pins the order
        // within a step.
        Assert.Equal(g * dt * dt * n * (n + 1) / 2, ball.Transform.Position.Y, 0.001f);
    }

    [Fact]
    public void Forces_and_impulses_change_the_velocity_by_the_mass()
    {
        var body = new SceneObject("Cart").AddBehaviour<Rigidbody2D>(b => { b.GravityScale = 0; b.Mass = 2; });
        // An impulse changes the velocity at once, by 4 / 2 = 2, before any step runs.
        body.AddForce(new Vector2(4, 0), ForceMode2D.Impulse);
        Assert.Equal(new Vector2(2, 0), body.Velocity);
        Runtime.Step(0.02f);
        // A plain force acts over the next step: 100 / 2 · 0.02 adds 1 to the speed of 2. With
        // gravity off, y stays 0 and Speed equals the x velocity.
        body.AddForce(new Vector2(100, 0));
        Runtime.Step(0.02f);
        Assert.Equal(3f, body.Velocity.X, 0.0001f);
        Assert.Equal(3f, body.Speed, 0.0001f);
    }

    [Fact]
    public void A_press_reaches_the_collider_under_the_pointer_and_its_release_follows_it()
    {
        MainCamera();
        var npc = Place<BoxCollider2D>("NPC", new Vector2(1, 1));
        var log = npc.Owner.AddBehaviour<PressLog>();
        var npcOnScreen = new Vector2(712, 288);

        Assert.Same(npc, Physics2D.ColliderAtScreenPoint(npcOnScreen));
        Assert.Same(npc, ColliderPointer.Press(npcOnScreen));
        Assert.Same(npc, ColliderPointer.Release(npcOnScreen));
        // 20 pixels are about 0.28 units, still within the box's half width of 0.5. The release at
        // (100, 100) misses the box, but the collider that took the press is told all the same.
        Assert.Same(npc, ColliderPointer.Press(npcOnScreen + new Vector2(20, 0)));
        ColliderPointer.Release(new Vector2(100, 100));
        Assert.Equal(["press", "release over", "press", "release off"], log.Seen);

        Assert.Null(ColliderPointer.Press(new Vector2(100, 100)));
        // The press before hit nothing, so no collider is owed a release, even though the pointer
        // is now over the NPC.
        Assert.Null(ColliderPointer.Release(npcOnScreen));
        Assert.Equal(4, log.Seen.Count);
    }
    /// <summary>Of two colliders under a tap, the first the camera's ray meets takes it: the nearer one, and of
    /// two equally near the one drawn in front (its own renderers, its children's, or the sorting group it lies
    /// in), whichever came alive first.</summary>
    [Fact]
    public void A_tap_takes_the_collider_nearest_the_camera_and_then_the_one_drawn_in_front()
    {
        MainCamera();
        // Builds a two-unit box collider whose renderer sits on a child, so the draw order has to
        // be found through the hierarchy. The renderer has no sprite; its layer and order are
        // enough for the comparison.
        SceneObject Drawn(string name, string layer, int order, float z = 0)
        {
            var o = Place<BoxCollider2D>(name, new Vector2(1, 1), setup: c => c.Size = new Vector2(2, 2)).Owner;
            o.Transform.Position = o.Transform.Position with { Z = z };
            var look = new SceneObject(name + " look");
            look.SetParent(o, keepWorldPosition: false);
            look.AddBehaviour<SpriteRenderer>(r => (r.SortingLayer, r.OrderInLayer) = (layer, order));
            return o;
        }
        var at = new Vector2(712, 288);
        var stand = Drawn("Stand", "Background", 10);
        // The layer outranks the order: -40 in the default layer is still in front of 10 in
        // "Background". "Figure" also came second, and the next check lets the older "Stand" win,
        // so age does not decide.
        var figure = Drawn("Figure", SortingLayers.Default, -40);
        Assert.Same(figure, Physics2D.ColliderAtScreenPoint(at)?.Owner);

        // A sorting group draws all of its object at its own place.
        stand.AddBehaviour<SortingGroup>(g => g.SortingLayer = "Foreground");
        Assert.Same(stand, Physics2D.ColliderAtScreenPoint(at)?.Owner);

        // Nearer the camera comes first.
        var near = Drawn("Near", "Background", 0, z: -1);
        // With the camera at z = -10, "Near" is 9 units away and the others 10. It wins although
        // it is drawn behind both, so distance is compared before draw order.
        Assert.Same(near, Physics2D.ColliderAtScreenPoint(at)?.Owner);
    }
}
