/*
 * Drives an animator through a small state machine and checks the states it enters, the pose it
 * writes and the events it sends. Most tests build the same idle, walk and attack controller,
 * attach it to a unit with one arm and an event log, then set parameters or start a state and step
 * the runtime by chosen times. Parameters take effect on the next step, whereas starting a state
 * directly changes the current state at once. The last test loads a different controller from JSON
 * to cover rotation, colour, sprite and active tracks.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Platform.Engine;
using Platform.Rendering;
using Platform.World2D;
using static Tests.World2D.WorldTestKit;

namespace Tests.World2D;

public class AnimatorTests : WorldFixture
{
    /// <summary>
    /// Sits on the animated object and turns the events it receives into text, arguments included,
    /// so a test can compare order and content in one list.
    /// </summary>
    public sealed class EventLog : Behaviour, IAnimationEventReceiver
    {
        public readonly List<string> Seen = [];

        public bool OnAnimationEvent(AnimationEventArgs e)
        {
            switch (e.Name)
            {
                case "Step": Seen.Add($"Step {e.Text}"); return true;
                case "Loop": Seen.Add("Loop"); return true;
                case "Hit": Seen.Add($"Hit {e.Float} in {e.State}"); return true;
                case "End": Seen.Add("End"); return true;
                // Returning false tells the animator that nobody knew the event, which is what
                // leads to the warning about "Unheard".
                default: return false;
            }
        }

        /// <summary>
        /// Matches by prefix, because an entry may carry its argument: "Step left" counts as a
        /// "Step".
        /// </summary>
        public int Count(string name) => Seen.Count(s => s.StartsWith(name, StringComparison.Ordinal));
    }

    static AnimationTransition When(string to, params AnimationCondition[] conditions) => new() { To = to, Conditions = [.. conditions] };

    static AnimationCondition Condition(string parameter, AnimationConditionMode mode, float threshold = 0) =>
        new() { Parameter = parameter, Mode = mode, Threshold = threshold };

    /// <summary>idle ⇄ walk on "IsWalk"; idle → attack on the trigger "Attack", back at the attack's end;
    /// walk moves the arm from x 0 to 2 over its one-second loop.</summary>
    static AnimationController Controller(AnimationCondition? classCondition = null)
    {
        var idle = new AnimationState
        {
            Name = "idle",
            Clip = "idle",
            Transitions = [When("walk", Condition("IsWalk", AnimationConditionMode.If)), When("attack", Condition("Attack", AnimationConditionMode.If))],
        };
        // The extra transition comes last in idle's list, and its target has no clip, so a test
        // can see the choice of state alone.
        if (classCondition != null) idle.Transitions.Add(When("picked", classCondition));
        // Events are deliberately usable out of time order here: attack lists 0.5, 0.25 and 0.1,
        // and walk lists 0.5 before 0. The attack clip sets no loop flag, so it ends, and its exit
        // time of 1 then leads back to idle.
        return new AnimationController
        {
            Name = "unit",
            Parameters =
            [
                new AnimationParameter { Name = "IsWalk", Type = AnimationParameterType.Bool },
                new AnimationParameter { Name = "Class", Type = AnimationParameterType.Int },
                new AnimationParameter { Name = "Attack", Type = AnimationParameterType.Trigger },
            ],
            Clips =
            [
                new AnimationClip { Name = "idle", Loop = true, Length = 1, Tracks = [new BoneTrack { Path = "Arm", Position = [new VectorKey(0, 0, 0)] }] },
                new AnimationClip
                {
                    Name = "walk",
                    Loop = true,
                    Length = 1,
                    Tracks = [new BoneTrack { Path = "Arm", Position = [new VectorKey(0, 0, 0), new VectorKey(1, 2, 0)] }],
                    Events = [new AnimationEvent { Time = 0.5f, Name = "Step", Text = "left" }, new AnimationEvent { Time = 0, Name = "Loop" }],
                },
                new AnimationClip
                {
                    Name = "attack",
                    Length = 0.5f,
                    Events =
                    [
                        new AnimationEvent { Time = 0.5f, Name = "End" },
                        new AnimationEvent { Time = 0.25f, Name = "Hit", Float = 1.5f },
                        new AnimationEvent { Time = 0.1f, Name = "Unheard" },
                    ],
                },
            ],
            States =
            [
                idle,
                new AnimationState { Name = "walk", Clip = "walk", Transitions = [When("idle", Condition("IsWalk", AnimationConditionMode.IfNot))] },
                new AnimationState { Name = "attack", Clip = "attack", Transitions = [new AnimationTransition { To = "idle", HasExitTime = true, ExitTime = 1 }] },
                new AnimationState { Name = "picked" },
            ],
        };
    }

    /// <summary>
    /// The state list is live: the animator's handlers keep adding to it as the test steps on.
    /// </summary>
    sealed record Unit(Animator Animator, EventLog Events, SceneObject Arm, List<string> States);

    /// <summary>
    /// The arm's name has to match the "Arm" path in the clips, or their tracks would find nothing
    /// to move. The handlers are attached before any step is run, so the entry into the first state
    /// is recorded too.
    /// </summary>
    static Unit MakeUnit(AnimationController controller)
    {
        var root = new SceneObject("Unit");
        var arm = new SceneObject("Arm");
        arm.SetParent(root);
        var states = new List<string>();
        var animator = root.AddBehaviour<Animator>(a => a.Controller = controller);
        animator.StateEntered += s => states.Add("enter " + s);
        animator.StateExited += s => states.Add("exit " + s);
        return new Unit(animator, root.AddBehaviour<EventLog>(), arm, states);
    }

    [Fact]
    public void A_bool_switches_states_both_ways()
    {
        var u = MakeUnit(Controller());
        Runtime.Step();
        Assert.Equal("idle", u.Animator.CurrentStateName);
        u.Animator.SetBool("IsWalk", true);
        Runtime.Step();
        Assert.Equal("walk", u.Animator.CurrentStateName);
        Runtime.RunFrames(5);
        u.Animator.SetBool("IsWalk", false);
        Runtime.Step();
        Assert.Equal("idle", u.Animator.CurrentStateName);
        // In a plain switch the old state is left before the new one is entered; a cross-fade
        // reports them the other way round.
        Assert.Equal(["enter idle", "exit idle", "enter walk", "exit walk", "enter idle"], u.States);
    }

    [Theory]
    [InlineData(AnimationConditionMode.Equals, 2, 2, true)]
    [InlineData(AnimationConditionMode.Equals, 2, 1, false)]
    [InlineData(AnimationConditionMode.NotEqual, 2, 1, true)]
    [InlineData(AnimationConditionMode.NotEqual, 2, 2, false)]
    [InlineData(AnimationConditionMode.Greater, 2, 3, true)]
    [InlineData(AnimationConditionMode.Greater, 2, 2, false)]
    [InlineData(AnimationConditionMode.Less, 2, 1, true)]
    [InlineData(AnimationConditionMode.Less, 2, 2, false)]
    public void An_int_condition_decides_the_transition(AnimationConditionMode mode, int threshold, int value, bool taken)
    {
        var u = MakeUnit(Controller(Condition("Class", mode, threshold)));
        u.Animator.SetInteger("Class", value);
        // The value is set before the first frame; three frames leave room to enter idle and then
        // take the transition. Greater and Less are strict, so 2 against 2 stays in idle.
        Runtime.RunFrames(3);
        Assert.Equal(taken ? "picked" : "idle", u.Animator.CurrentStateName);
        Assert.Equal(value, u.Animator.GetInteger("Class"));
    }

    [Fact]
    public void A_trigger_is_used_up_by_the_transition_it_fires_and_waits_until_one_can_take_it()
    {
        var u = MakeUnit(Controller());
        // Eighths of a second are exact in binary, so the frame that reaches the exit time does
        // not depend on rounding.
        Runtime.Step(0.125f);
        u.Animator.SetTrigger("Attack");
        // The frame that takes the transition leaves attack at time 0, so the three steps below
        // give 0.375 / 0.5 = 0.75.
        Runtime.Step(0.125f);
        Assert.Equal("attack", u.Animator.CurrentStateName);
        Assert.False(u.Animator.IsTriggerSet("Attack"));

        // Exit time 1 of a half-second clip: the fourth eighth-second frame reaches it.
        Runtime.Step(0.125f);
        Runtime.Step(0.125f);
        Runtime.Step(0.125f);
        Assert.Equal("attack", u.Animator.CurrentStateName);
        Assert.Equal(0.75f, u.Animator.CurrentNormalizedTime, 0.0001f);
        Assert.Equal(0.5f, u.Animator.CurrentStateLength);
        Runtime.Step(0.125f);
        Assert.Equal("idle", u.Animator.CurrentStateName);
        // Had the trigger survived its first use, idle would start a second attack within these
        // frames.
        Runtime.RunFrames(30);
        Assert.Equal(1, u.States.Count(s => s == "enter attack"));

        // Set where no transition tests it, the trigger stays set until the way back to idle can use it.
        u.Animator.SetBool("IsWalk", true);
        Runtime.Step();
        u.Animator.SetTrigger("Attack");
        Runtime.RunFrames(5);
        Assert.Equal("walk", u.Animator.CurrentStateName);
        Assert.True(u.Animator.IsTriggerSet("Attack"));
        u.Animator.SetBool("IsWalk", false);
        // Two frames are needed, one from walk to idle and one from idle to attack, where the
        // waiting trigger is used up.
        Runtime.RunFrames(2);
        Assert.Equal("attack", u.Animator.CurrentStateName);
        Assert.False(u.Animator.IsTriggerSet("Attack"));
    }

    [Fact]
    public void Play_starts_a_state_at_a_normalized_time_and_poses_from_there()
    {
        var u = MakeUnit(Controller());
        Runtime.Step();
        // Without this, walk's own transition on a false "IsWalk" would send the unit back to idle
        // on the next step.
        u.Animator.SetBool("IsWalk", true);
        Assert.True(u.Animator.Play("walk", 0.5f));
        Assert.Equal("walk", u.Animator.CurrentStateName);
        Assert.Equal(0.5f, u.Animator.CurrentNormalizedTime, 0.0001f);

        // A step of no length still poses the arm and fires an event lying exactly on the start
        // time. Half-way through walk, x is half of 2.
        Runtime.Step(0f);
        Assert.Equal(1f, u.Arm.Transform.LocalPosition.X, 0.0001f);
        Assert.Equal(["Step left"], u.Events.Seen);
        // The playhead moves on to 0.75, so x is 1.5; the event it started on must not fire again.
        Runtime.Step(0.25f);
        Assert.Equal(1.5f, u.Arm.Transform.LocalPosition.X, 0.0001f);
        Assert.Equal(["Step left"], u.Events.Seen);

        // An unknown state name is refused with a warning, and the current state plays on.
        Assert.False(u.Animator.Play("fly"));
        Assert.Equal("walk", u.Animator.CurrentStateName);
        Assert.Contains(Warnings, w => w.Contains("'fly'"));
    }

    [Fact]
    public void A_cross_fade_blends_both_clips_and_ends_in_the_target_state()
    {
        var u = MakeUnit(Controller());
        Runtime.Step();
        // Drops the "enter idle" entry, so the list shows what the fade itself reports.
        u.States.Clear();
        u.Animator.SetBool("IsWalk", true);
        // The target is reported as entered as soon as the fade begins, but idle remains the
        // current state until the fade is over.
        u.Animator.CrossFade("walk", 0.5f);
        Assert.Equal(["enter walk"], u.States);

        Runtime.Step(0.25f);
        Assert.True(u.Animator.IsInTransition);
        Assert.Equal("idle", u.Animator.CurrentStateName);
        Assert.Equal("walk", u.Animator.NextStateName);
        // Half-way through the fade: half of idle's 0 and walk's 0.5 at a quarter of its loop.
        Assert.Equal(0.25f, u.Arm.Transform.LocalPosition.X, 0.0001f);

        // The fade's 0.5 seconds are up. Walk has been running since the fade began, so it stands
        // at 0.5 with the arm at x 1, not at its start.
        Runtime.Step(0.25f);
        Assert.False(u.Animator.IsInTransition);
        Assert.Equal("walk", u.Animator.CurrentStateName);
        Assert.Equal(1f, u.Arm.Transform.LocalPosition.X, 0.0001f);
        Assert.Equal(["enter walk", "exit idle"], u.States);
    }

    [Fact]
    public void A_looping_event_fires_on_the_frame_the_playhead_reaches_it()
    {
        var u = MakeUnit(Controller());
        u.Animator.SetBool("IsWalk", true);
        u.Animator.Play("walk");
        var frames = 0;
        // The frame cap keeps a missing event from hanging the test; the count below would then
        // fail instead.
        while (u.Events.Count("Step") == 0 && frames < 100)
        {
            Runtime.Step(1f / 60f);
            frames++;
        }
        Assert.Equal(30, frames);
        // Ninety frames make 1.5 seconds: "Step" falls at 0.5 and 1.5, "Loop" at 0 and 1.
        Runtime.RunFrames(60);
        Assert.Equal(2, u.Events.Count("Step"));
        Assert.Equal(2, u.Events.Count("Loop"));
    }

    [Theory]
    [InlineData(new[] { 0.8f }, new[] { 1 }, new[] { 1 })]
    [InlineData(new[] { 0.3f, 0.9f, 0.4f, 2.0f }, new[] { 0, 1, 2, 4 }, new[] { 1, 2, 2, 4 })]
    [InlineData(new[] { 0.5f, 0f, 0.5f }, new[] { 1, 1, 1 }, new[] { 1, 1, 2 })]
    public void Looping_events_fire_once_per_pass_even_when_a_frame_skips_over_them(float[] frames, int[] steps, int[] loops)
    {
        var u = MakeUnit(Controller());
        u.Animator.SetBool("IsWalk", true);
        u.Animator.Play("walk");
        // In the second case the playhead reaches 0.3, 1.2, 1.6 and 3.6. The last frame alone
        // passes "Step" at 2.5 and 3.5 and "Loop" at 2 and 3, taking both counts from 2 to 4. In
        // the third, a frame of no length resting on 0.5 must not repeat "Step".
        for (var i = 0; i < frames.Length; i++)
        {
            Runtime.Step(frames[i]);
            Assert.Equal(steps[i], u.Events.Count("Step"));
            Assert.Equal(loops[i], u.Events.Count("Loop"));
        }
    }

    [Fact]
    public void A_clip_that_does_not_loop_fires_each_event_once_with_its_argument()
    {
        var u = MakeUnit(Controller());
        u.Animator.Play("attack");
        // This passes "Unheard" at 0.1, which the log turns down, so the list stays empty.
        Runtime.Step(0.2f);
        Assert.Empty(u.Events.Seen);
        Runtime.Step(0.1f);
        Assert.Equal(["Hit 1.5 in attack"], u.Events.Seen);
        // At speed 0 even a five-second frame leaves the playhead at 0.3, short of "End".
        u.Animator.Speed = 0;
        Runtime.Step(5f);
        Assert.Equal(["Hit 1.5 in attack"], u.Events.Seen);
        u.Animator.Speed = 1;
        // The frame runs far past the clip's end, yet the event at exactly 0.5 must still fire
        // before the state is left.
        Runtime.Step(5f);
        Assert.Equal(["Hit 1.5 in attack", "End"], u.Events.Seen);

        // The event no receiver knows is reported once, however often it plays.
        u.Animator.Play("attack");
        Runtime.Step(1f);
        Assert.Single(Warnings, w => w.Contains("'Unheard'"));
    }

    /// <summary>
    /// Paths start below the animated object, so "Leaf/Lock" is a grandchild of the door. The
    /// opening state has no transition, so it holds its final pose.
    /// </summary>
    const string DoorJson = """
        {
          "Name": "door",
          "Parameters": [ { "Name": "open", "Type": "Trigger" } ],
          "Clips": [
            { "Name": "shut", "Loop": true, "Tracks": [ { "Path": "Leaf", "Rotation": [ { "Time": 0, "Value": 0 } ] } ] },
            {
              "Name": "opening", "Length": 0.5,
              "Tracks": [
                {
                  "Path": "Leaf",
                  "Rotation": [ { "Time": 0, "Value": 0 }, { "Time": 0.5, "Value": 90 } ],
                  "Color": [ { "Time": 0, "Color": "#FFFFFF" }, { "Time": 0.5, "Color": "#FF0000" } ],
                  "Sprite": [ { "Time": 0.25, "Sprite": "leaf_open" } ]
                },
                { "Path": "Leaf/Lock", "Active": [ { "Time": 0, "Active": false } ] }
              ],
              "Events": [ { "Time": 0.5, "Name": "End" } ]
            }
          ],
          "States": [
            { "Name": "shut", "Clip": "shut", "Transitions": [ { "To": "opening", "Conditions": [ { "Parameter": "open", "Mode": "If" } ] } ] },
            { "Name": "opening", "Clip": "opening" }
          ]
        }
        """;

    [Fact]
    public void A_controller_authored_as_json_plays_its_tracks_and_events()
    {
        // Enum values such as "Trigger" and "If" are written as names, which the serializer reads
        // only with the converter; members that are fields are filled only with the fields option.
        var options = new JsonSerializerOptions { IncludeFields = true, Converters = { new JsonStringEnumConverter() } };
        var controller = JsonSerializer.Deserialize<AnimationController>(DoorJson, options)!;
        var door = new SceneObject("Door");
        var leaf = new SceneObject("Leaf");
        leaf.SetParent(door);
        var leafSprite = leaf.AddBehaviour<SpriteRenderer>(r => r.Sprite = Solid("leaf_shut"));
        var lockObject = new SceneObject("Lock");
        lockObject.SetParent(leaf);
        var animator = door.AddBehaviour<Animator>(a =>
        {
            a.Controller = controller;
            // The sprite track holds just a name, which is looked up in this library; the starting
            // sprite is set directly and need not be in it.
            a.Sprites = new SpriteLibrary().Add(Solid("leaf_open"));
        });
        var events = door.AddBehaviour<EventLog>();

        Runtime.Step(0.1f);
        animator.SetTrigger("open");
        // The switch happens in this frame with the new clip at time 0, where the lock's key
        // already turns it off.
        Runtime.Step(0.1f);
        Assert.Equal("opening", animator.CurrentStateName);
        Assert.False(lockObject.ActiveSelf);
        // A quarter of the clip gives 90 / 4 = 22.5 degrees. The sprite key at 0.25 is not
        // reached, and a sprite cannot be blended, so the old one stays.
        Runtime.Step(0.125f);
        Assert.Equal(22.5f, leaf.Transform.LocalRotation, 0.001f);
        Assert.Equal("leaf_shut", leafSprite.Sprite?.Name);
        // Now exactly at 0.25: rotation and colour are half-way, white to red giving (1, 0.5,
        // 0.5), and the sprite changes on its key.
        Runtime.Step(0.125f);
        Assert.Equal(45f, leaf.Transform.LocalRotation, 0.001f);
        Assert.Equal(new Color(1, 0.5f, 0.5f), leafSprite.Color);
        Assert.Equal("leaf_open", leafSprite.Sprite?.Name);
        // Running past the end leaves the last keys in place, and "End" fires once.
        Runtime.Step(1f);
        Assert.Equal(90f, leaf.Transform.LocalRotation);
        Assert.Equal(Color.Red, leafSprite.Color);
        Assert.Equal(["End"], events.Seen);
        Assert.Empty(Warnings);
    }
}
