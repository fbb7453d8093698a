/*
 * Checks the animator's state machine by building small controllers in code, or loading the sample
 * beacon, and stepping a host whose frames are of fixed length. Tests set parameters or call the
 * animator between steps, then read the state, transition weight, culling flag or transform that
 * the step left behind. The builders, the host and its disposal come from the base class. The
 * expected numbers follow from counting frames, so adding or removing a step shifts the assertions
 * after it. Tests of reported mistakes call Warnings first, because it gathers only what is logged
 * from then on.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Clocks;
using Platform.Engine;
using Platform.Logging;
using Platform.Rendering;

namespace Platform.Tests.Animation;

/// <summary>Frames of 0.125 s: a state's time after n frames is n × 0.125 s.</summary>
public sealed class AnimatorStateMachineTests : AnimationScene
{
    /// <summary>
    /// Follows one pulse frame by frame: the trigger is taken in frame 2, the fade in ends in frame
    /// 4, the event fires in frame 6, the fade out starts in frame 10 and idle is back in frame 12.
    /// </summary>
    [Fact]
    public void The_sample_beacon_pulses_on_its_trigger_fading_in_and_back_out_at_its_end()
    {
        var controller = Host.Engine.GetAnimationAssets().LoadController("animation/Samples/Beacon");
        var beacon = Beacon(controller);
        var log = beacon.GameObject.AddComponent<EventLog>();
        // The log refuses functions it does not know, so the name must be added before the pulse
        // plays.
        log.Known.Add("OnPulse");
        var body = beacon.Transform.Find("Body")!;
        var spark = beacon.Transform.Find("Spark")!.GameObject;
        Host.Step(1);
        Assert.Equal("Idle", Playing(beacon));

        beacon.SetTrigger("Pulse");
        Host.Step(1);
        Assert.True(beacon.IsInTransition(0));
        // The trigger is spent as soon as the transition starts, not when the fade ends; GetBool
        // reads a trigger like a bool.
        Assert.False(beacon.GetBool("Pulse"));
        Assert.True(beacon.GetNextStateInfo(0).IsName("Pulse"));

        // Half way through the 0.25 s fade, the pulse (at 0.125 s, scale 1.125) weighs half.
        Host.Step(1);
        Assert.Equal(0.5f, beacon.GetTransitionWeight(0), 4);
        // Half of idle's scale 1 and half of the pulse's 1.125 give 1.0625.
        Assert.Equal(1.0625f, body.LocalScale.X, 4);

        Host.Step(3);
        Assert.False(beacon.IsInTransition(0));
        Assert.Equal("Pulse", Playing(beacon));
        // The pulse entered at time 0 in frame 2, so in frame 6 it has run 4 × 0.125 = 0.5 s of
        // its one second.
        Assert.Equal(0.5f, beacon.GetCurrentStateInfo(0).NormalizedTime, 4);
        Assert.Equal(1.5f, body.LocalScale.Y, 4);
        Assert.True(spark.ActiveSelf);
        Assert.Equal(["OnPulse:1:peak@6"], log.Entries);

        // At its exit time (1) it fades back to idle.
        Host.Step(3);
        // At 0.875 s the pulse still plays alone, so it is the clip that hides the spark here, not
        // the return to idle.
        Assert.False(spark.ActiveSelf);
        Host.Step(1);
        Assert.True(beacon.IsInTransition(0));
        Host.Step(2);
        Assert.Equal("Idle", Playing(beacon));
        Assert.Equal(1f, body.LocalScale.Z, 4);

        // The second layer's state follows its time parameter.
        beacon.SetFloat("Glow", 0.5f);
        Host.Step(1);
        Assert.Equal(1f, beacon.Transform.Find("Halo")!.LocalScale.X, 4);
        // The event is still logged only once after the rest of the pulse and its fade out have
        // run.
        Assert.Single(log.Entries);
    }

    [Fact]
    public void Rebinding_puts_an_animator_used_before_back_in_its_default_state_with_no_trigger_waiting()
    {
        var controller = Host.Engine.GetAnimationAssets().LoadController("animation/Samples/Beacon");
        var beacon = Beacon(controller);
        Host.Step(1);
        beacon.SetTrigger("Pulse");
        beacon.SetFloat("Glow", 0.5f);
        // The first of these frames takes the trigger, and the sixth leaves the pulse at 0.625 s,
        // well past its fade.
        Host.Step(6);
        Assert.Equal("Pulse", Playing(beacon));

        beacon.GameObject.SetActive(false);
        // Set while the object is inactive, the trigger cannot be taken by a frame, so only Rebind
        // can clear it before the object wakes.
        beacon.SetTrigger("Pulse");
        beacon.Rebind();
        beacon.GameObject.SetActive(true);
        // A trigger left waiting would start a transition in the first of these frames and still
        // be fading in the second.
        Host.Step(2);

        Assert.Equal("Idle", Playing(beacon));
        Assert.False(beacon.IsInTransition(0));
        Assert.False(beacon.GetBool("Pulse"));
        Assert.Equal(0f, beacon.GetFloat("Glow"));
    }

    /// <summary>
    /// One float stands for a value of each type: it is cast for an int, and for a bool or trigger
    /// anything but 0 means set. The rows where value and threshold are equal show that greater and
    /// less are strict.
    /// </summary>
    [Theory]
    [InlineData("float", "greater", 0.5f, 0.6f, true)]
    [InlineData("float", "greater", 0.5f, 0.5f, false)]
    [InlineData("float", "less", 0.5f, 0.4f, true)]
    [InlineData("int", "greater", 2f, 3f, true)]
    [InlineData("int", "less", 2f, 2f, false)]
    [InlineData("int", "equals", 3f, 3f, true)]
    [InlineData("int", "equals", 3f, 2f, false)]
    [InlineData("int", "notEqual", 3f, 2f, true)]
    [InlineData("bool", "if", 0f, 1f, true)]
    [InlineData("bool", "if", 0f, 0f, false)]
    [InlineData("bool", "ifNot", 0f, 0f, true)]
    [InlineData("bool", "ifNot", 0f, 1f, false)]
    [InlineData("trigger", "if", 0f, 1f, true)]
    public void A_transition_is_taken_when_its_condition_holds(string type, string mode, float threshold, float value, bool taken)
    {
        // The transition has no duration and no exit time, so when the condition holds, B is
        // already the current state after a single step.
        var controller = Controller(
            [Parameter("P", type)],
            [State("A", null, To("B", conditions: When("P", mode, threshold))), State("B")]);
        var animator = Animate(controller);

        switch (type)
        {
            case "float":
                animator.SetFloat("P", value);
                break;
            case "int":
                animator.SetInteger("P", (int)value);
                break;
            case "bool":
                animator.SetBool("P", value != 0f);
                break;
            default:
                if (value != 0f)
                {
                    animator.SetTrigger("P");
                }

                break;
        }

        Host.Step(1);

        Assert.Equal(taken ? "B" : "A", Playing(animator));
    }

    /// <summary>
    /// Both states leave on the same trigger, so one that outlived its first use would send the
    /// animator straight back.
    /// </summary>
    [Fact]
    public void A_trigger_is_taken_by_one_transition_once_and_otherwise_stays_set()
    {
        var controller = Controller(
            [Parameter("Hit", "trigger"), Parameter("Ready", "bool")],
            [
                State("Idle", null, To("Flinch", conditions: When("Hit", "if"))),
                State("Flinch", null, To("Idle", conditions: When("Hit", "if"))),
            ]);
        var animator = Animate(controller);

        animator.SetTrigger("Hit");
        Host.Step(3);
        Assert.Equal("Flinch", Playing(animator));
        // Three swaps would also end in Flinch, so the state alone does not prove the trigger was
        // spent; this read does.
        Assert.False(animator.GetBool("Hit"));

        animator.SetTrigger("Hit");
        Host.Step(1);
        Assert.Equal("Idle", Playing(animator));

        animator.SetTrigger("Hit");
        // A trigger withdrawn before the next frame is never seen by a transition, so the animator
        // stays in Idle.
        animator.ResetTrigger("Hit");
        Host.Step(2);
        Assert.Equal("Idle", Playing(animator));
    }

    [Fact]
    public void An_exit_time_below_one_is_passed_once_a_loop_and_one_at_the_end_stays_reached()
    {
        // The curves hold still at 0; the clips matter only for their lengths and looping. Exit
        // times are fractions of the length: 0.5 of 1 s and 1 of 0.5 s both fall at 0.5 s.
        var loop = Clip("Loop", 1f, true, Curve("position.x", (0f, 0f)));
        var once = Clip("Once", 0.5f, false, Curve("position.x", (0f, 0f)));
        var looping = Animate(Controller([Parameter("Go", "bool")], [State("A", "Loop", To("B", exitTime: 0.5f, conditions: When("Go", "if"))), State("B")], loop));
        var oneShot = Animate(Controller([Parameter("Go", "bool")], [State("A", "Once", To("B", exitTime: 1f, conditions: When("Go", "if"))), State("B")], once));

        // Both pass their exit times (0.5 s) in frame 4 while the condition is false.
        Host.Step(5);
        looping.SetBool("Go", true);
        oneShot.SetBool("Go", true);
        // This frame is at 0.75 s. The loop's exit point went by in frame 4 and has to come round
        // again, while the finished clip still counts as having reached its end.
        Host.Step(1);
        Assert.Equal("A", Playing(looping));
        Assert.Equal("B", Playing(oneShot));

        // The loop passes 0.5 again at 1.5 s, in frame 12.
        Host.Step(5);
        Assert.Equal("A", Playing(looping));
        Host.Step(1);
        Assert.Equal("B", Playing(looping));
    }

    /// <summary>
    /// Idle also listens for the trigger but leads to Dodge, so arriving in Hurt shows that the
    /// transition from any state is tried first.
    /// </summary>
    [Fact]
    public void A_transition_from_any_state_comes_first_and_need_not_restart_the_state_it_goes_to()
    {
        var hurt = Clip("Hurt", 1f, false, Curve("position.x", (0f, 0f)));
        var controller = Controller(
            [Parameter("Hit", "trigger")],
            [
                new AnimatorLayerDefinition
                {
                    Name = "Base",
                    States = [State("Idle", null, To("Dodge", conditions: When("Hit", "if"))), State("Dodge"), State("Hurt", "Hurt", To("Idle", exitTime: 1f))],
                    AnyStateTransitions = [new AnimatorTransitionDefinition { To = "Hurt", Conditions = [When("Hit", "if")], CanTransitionToSelf = false }],
                },
            ],
            hurt);
        var animator = Animate(controller);

        animator.SetTrigger("Hit");
        Host.Step(1);
        Assert.Equal("Hurt", Playing(animator));

        // A second hit while hurt waits: it is not taken by the hurt state, so it stays set until idle takes it.
        Host.Step(2);
        animator.SetTrigger("Hit");
        Host.Step(1);
        // Hurt began at 0 in frame 1 and is at 3 × 0.125 = 0.375 in frame 4; a restart would have
        // put it back to 0.
        Assert.Equal(0.375f, animator.GetCurrentStateInfo(0).NormalizedTime, 4);
        Assert.True(animator.GetBool("Hit"));
        // The fifth of these frames brings Hurt to 1 s and its exit to Idle. The waiting trigger
        // is not taken in that same frame but in the next one.
        Host.Step(5);
        Assert.Equal("Idle", Playing(animator));
        Host.Step(1);
        Assert.Equal("Hurt", Playing(animator));
        Assert.False(animator.GetBool("Hit"));
    }

    [Fact]
    public void A_cross_fade_blends_the_two_states_by_the_time_it_has_run()
    {
        var left = Clip("Left", 1f, true, Curve("position.x", (0f, 0f)));
        var right = Clip("Right", 1f, true, Curve("position.x", (0f, 10f)));
        var animator = Animate(Controller([], [State("Left", "Left"), State("Right", "Right")], left, right));
        // Puts Left in play before the fade is asked for, so that there is a state to fade from.
        Host.Step(1);

        animator.CrossFade("Right", 1f);
        Host.Step(2);
        Assert.True(animator.IsInTransition(0));
        // A fade asked for between frames already advances in the next one: two frames give 0.25
        // of a length of 1. A transition found by its condition during a frame starts there at
        // weight 0 instead.
        Assert.Equal(0.25f, animator.GetTransitionWeight(0), 4);
        // Left holds 0 and Right holds 10, so a quarter of the way gives 2.5.
        Assert.Equal(2.5f, animator.Transform.LocalPosition.X, 4);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Left"));
        // A state answers to its bare name and to its name behind the layer's, as in Base.Right.
        Assert.True(animator.GetNextStateInfo(0).IsName("Base.Right"));

        Host.Step(6);
        Assert.False(animator.IsInTransition(0));
        Assert.Equal(10f, animator.Transform.LocalPosition.X, 4);
        // Right's time has run since the fade began, not since it ended. Normalised time is not
        // wrapped at the end of a loop, so it reads 1 and not 0.
        Assert.Equal(1f, animator.GetCurrentStateInfo(0).NormalizedTime, 4);

        // A fade into the state that plays restarts it through a blend of its two times.
        animator.CrossFade("Right", 0.25f);
        Host.Step(2);
        Assert.Equal("Right", Playing(animator));
        // Without the restart the state would have gone on from 1 to 1.25.
        Assert.Equal(0.25f, animator.GetCurrentStateInfo(0).NormalizedTime, 4);
    }

    [Fact]
    public void A_higher_layer_lays_its_clips_over_the_lower_ones_by_its_weight()
    {
        var stand = Clip("Stand", 1f, true, Curve("position.x", (0f, 0f)), Curve("position.y", (0f, 1f)));
        var lean = Clip("Lean", 1f, true, Curve("position.x", (0f, 4f)));
        var controller = Controller([],
            [
                new AnimatorLayerDefinition { Name = "Base", States = [State("Stand", "Stand")] },
                new AnimatorLayerDefinition { Name = "Upper", Weight = 0.5f, States = [State("Lean", "Lean")] },
            ],
            stand, lean);
        var animator = Animate(controller);

        Host.Step(1);
        // X goes half way from the lower layer's 0 to 4, which is 2. Y stays at 1 because the
        // upper clip has no curve for it.
        Assert.Equal(new Vector3(2f, 1f, 0f), animator.Transform.LocalPosition);
        Assert.Equal(1, animator.GetLayerIndex("Upper"));

        // With no weight the upper layer no longer counts, and X returns to the lower clip's 0.
        animator.SetLayerWeight(1, 0f);
        Host.Step(1);
        Assert.Equal(new Vector3(0f, 1f, 0f), animator.Transform.LocalPosition);
        // A weight above 1 is refused, and so is index 2 where the layers are 0 and 1.
        Assert.Throws<ArgumentOutOfRangeException>(() => animator.SetLayerWeight(1, 1.5f));
        Assert.Throws<ArgumentOutOfRangeException>(() => animator.GetLayerWeight(2));
    }

    [Fact]
    public void Play_switches_at_once_and_an_unknown_state_is_reported_and_changes_nothing()
    {
        var clip = Clip("Swing", 1f, false, Curve("rotation.y", (0f, 0f), (1f, 90f)));
        var animator = Animate(Controller([], [State("Rest"), State("Swing", "Swing")], clip));
        var warnings = Warnings();
        Host.Step(1);

        animator.Play("Swing", 0, 0.5f);
        Host.Step(1);
        // The start at 0.5 plus one frame of 0.125 gives 0.625, and 0.625 × 90° is 56.25°.
        Assert.Equal(0.625f, animator.GetCurrentStateInfo(0).NormalizedTime, 4);
        Assert.Equal(56.25f, animator.Transform.LocalEulerAngles.Y, 2);

        // Without a time a state that plays goes on; a state that does not loop counts past its end.
        animator.Play("Swing");
        Host.Step(7);
        // Seven frames add 0.875 to 0.625. The time runs on to 1.5 while the pose stays at the
        // last key's 90°.
        Assert.Equal(1.5f, animator.GetCurrentStateInfo(0).NormalizedTime, 4);
        Assert.Equal(90f, animator.Transform.LocalEulerAngles.Y, 2);

        // Asked for twice on purpose: the same unknown name must be reported only once.
        animator.Play("Swim");
        animator.Play("Swim");
        Host.Step(1);
        Assert.Equal("Swing", Playing(animator));
        Assert.Single(warnings, w => w.Contains("\"Swim\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Parameters_of_a_controller_keep_their_types_and_unknown_ones_are_reported()
    {
        var animator = Animate(Controller([Parameter("Speed", "float", 1.5f), Parameter("Armed", "bool", true), Parameter("Combo", "int", 2)], [State("A")]));
        var warnings = Warnings();

        Assert.Equal(1.5f, animator.GetFloat("Speed"));
        Assert.True(animator.GetBool("Armed"));
        Assert.Equal(2, animator.GetInteger("Combo"));

        // Neither write is kept: the first has the wrong type for its parameter, the second names
        // one the controller does not have. Each leaves one warning, and the reads that follow add
        // none.
        animator.SetBool("Speed", true);
        animator.SetFloat("Sped", 2f);
        Assert.Equal(1.5f, animator.GetFloat("Speed"));
        Assert.Equal(0f, animator.GetFloat("Sped"));
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("\"Sped\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Time_runs_at_the_speed_on_game_or_real_time_and_a_speed_parameter_multiplies_a_state()
    {
        var clip = Clip("Walk", 1f, true, Curve("position.x", (0f, 0f)));
        // Built directly because the State helper takes no speed parameter. The lookup returns the
        // one clip whatever name is asked for.
        var controller = AnimatorController.Build("Walker", new AnimatorControllerDefinition
        {
            Parameters = [Parameter("Pace", "float", 2f)],
            Layers = [new AnimatorLayerDefinition { Name = "Base", States = [new AnimatorStateDefinition { Name = "Walk", Clip = "Walk", SpeedParameter = "Pace" }] }],
        }, _ => clip);
        var game = Animate(controller, "game");
        var real = Animate(controller, "real");
        real.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        var slow = Animate(controller, "slow");
        slow.Speed = 0.5f;

        // An object's timeline gives its animator the pace of the clock it follows.
        Host.Engine.Clocks.Add(Timeline.DefaultGlobalClockKey).LocalTimeScale = 0.25f;
        var timed = Animate(controller, "timed");
        timed.GameObject.AddComponent<Timeline>();

        Host.Engine.Time.TimeScale = 0.5f;
        Host.Step(2);

        // Two frames are 0.25 s of real time and 0.125 s of game time, and Pace doubles each
        // animator's pace. That gives 0.125 × 2 = 0.25 for game, 0.25 × 2 = 0.5 for real, half of
        // game's for slow and a quarter of it for timed.
        Assert.Equal(0.25f, game.GetCurrentStateInfo(0).NormalizedTime, 4);
        Assert.Equal(0.5f, real.GetCurrentStateInfo(0).NormalizedTime, 4);
        Assert.Equal(0.125f, slow.GetCurrentStateInfo(0).NormalizedTime, 4);
        Assert.Equal(0.0625f, timed.GetCurrentStateInfo(0).NormalizedTime, 4);
        Assert.Equal(2f, game.GetCurrentStateInfo(0).SpeedMultiplier);
    }

    [Fact]
    public void A_culled_animator_waits_until_a_camera_sees_its_renderers()
    {
        var clip = Clip("Spin", 1f, true, Curve("rotation.y", (0f, 0f), (1f, 360f)));
        var animator = Animate(Controller([], [State("Spin", "Spin")], clip));
        animator.CullingMode = AnimatorCullingMode.CullCompletely;
        var look = new GameObject("look", animator.Transform).AddComponent<MeshRenderer>();
        look.Mesh = Mesh.Box;
        var eye = new GameObject("eye");
        eye.Transform.Position = new Vector3(0f, 0f, 5f);
        // Looks away from the animator at the origin, so its box starts out behind the camera.
        eye.Transform.LookAt(new Vector3(0f, 0f, 10f));
        var camera = eye.AddComponent<Camera>();

        Host.Step(2);
        Assert.True(animator.IsCulled);
        Assert.Equal(0f, animator.GetCurrentStateInfo(0).NormalizedTime);

        camera.Transform.LookAt(Vector3.Zero);
        Host.Step(2);
        Assert.False(animator.IsCulled);
        // Both frames after the turn count at once, and the two spent culled are not made up: 2 ×
        // 0.125 = 0.25.
        Assert.Equal(0.25f, animator.GetCurrentStateInfo(0).NormalizedTime, 4);

        animator.CullingMode = AnimatorCullingMode.AlwaysAnimate;
        // The camera turns away again, but in this mode the time goes on, from 0.25 to 0.5.
        camera.Transform.LookAt(new Vector3(0f, 0f, 10f));
        Host.Step(2);
        Assert.Equal(0.5f, animator.GetCurrentStateInfo(0).NormalizedTime, 4);
    }

    // A state held at the end of its clip keeps last frame's blend instead of making it again: it must still write it
    // over what the game set, and blend afresh once a layer's weight or state changes.
    [Fact]
    public void A_pose_held_at_the_end_of_its_clip_is_still_written_and_follows_its_layer()
    {
        var grow = Clip("Grow", 0.25f, false, Curve("scale.x", (0f, 1f), (0.25f, 2f)));
        var shrink = Clip("Shrink", 0.25f, false, Curve("scale.x", (0f, 2f), (0.25f, 0.5f)));
        // The base layer's state has no clip, so only the top layer drives the scale.
        var animator = Animate(Controller([Parameter("Go", "trigger")],
        [
            new AnimatorLayerDefinition { Name = "Base", States = [State("Idle")] },
            new AnimatorLayerDefinition { Name = "Top", States = [State("Grow", "Grow", To("Shrink", conditions: When("Go", "if"))), State("Shrink", "Shrink")] },
        ], grow, shrink));

        // Four frames are 0.5 s, twice the clip's length, so the pose is already being held when
        // the game overwrites it.
        Host.Step(4);
        Assert.Equal(2f, animator.Transform.LocalScale.X, 4);

        animator.Transform.LocalScale = new Vector3(5f, 1f, 1f);
        Host.Step(1);
        Assert.Equal(2f, animator.Transform.LocalScale.X, 4);

        animator.SetLayerWeight(1, 0.5f);
        Host.Step(1);
        // Half way from the object's starting scale of 1 to the held 2. The 5 set above plays no
        // part in it.
        Assert.Equal(1.5f, animator.Transform.LocalScale.X, 4);

        animator.SetLayerWeight(1, 1f);
        animator.SetTrigger("Go");
        // Shrink starts at 0 in the first frame and is at 0.375 s in the fourth, past its 0.25 s,
        // so it holds its last key.
        Host.Step(4);
        Assert.Equal(0.5f, animator.Transform.LocalScale.X, 4);
    }

    // A unit box 10 m ahead of a 90° lens drawing to 50 m: its corners leave the top side at a height of 11 and the
    // bottom at -11, the far side at a distance of 50.5. A hair either side of each, and well clear of it.
    [Theory]
    [InlineData(10.99f, -10f, false)]
    [InlineData(11.01f, -10f, true)]
    [InlineData(-10.99f, -10f, false)]
    [InlineData(-11.01f, -10f, true)]
    [InlineData(6f, -10f, false)]
    [InlineData(16f, -10f, true)]
    [InlineData(0f, -50.49f, false)]
    [InlineData(0f, -50.51f, true)]
    [InlineData(0f, -60f, true)]
    [InlineData(0f, 3f, true)]
    public void A_renderer_near_a_side_of_the_view_is_seen_as_its_corners_say(float y, float z, bool culled)
    {
        var clip = Clip("Spin", 1f, true, Curve("rotation.y", (0f, 0f), (1f, 360f)));
        var animator = Animate(Controller([], [State("Spin", "Spin")], clip));
        animator.CullingMode = AnimatorCullingMode.CullCompletely;
        // The box's far corners decide at the top and bottom. They lie 10.5 m ahead, where a 90°
        // lens reaches 10.5 up, and the box's lower edge passes that once its centre is above 11.
        // Likewise its near face, half a metre before its centre, passes 50 m at 50.5.
        animator.Transform.Position = new Vector3(0f, y, z);
        new GameObject("look", animator.Transform).AddComponent<MeshRenderer>().Mesh = Mesh.Box;
        var eye = new GameObject("eye");
        eye.Transform.LookAt(new Vector3(0f, 0f, -10f));
        var camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 90f;
        camera.FarClipPlane = 50f;

        Host.Step(1);
        Assert.Equal(culled, animator.IsCulled);
    }

    // The camera's matrices are kept between tests: a change of its lens or its place must still be seen.
    [Fact]
    public void A_culled_animator_follows_its_cameras_lens_and_place()
    {
        var clip = Clip("Spin", 1f, true, Curve("rotation.y", (0f, 0f), (1f, 360f)));
        var animator = Animate(Controller([], [State("Spin", "Spin")], clip));
        animator.CullingMode = AnimatorCullingMode.CullCompletely;
        // Off to one side, so that a narrower lens loses the box although the camera does not
        // move.
        animator.Transform.Position = new Vector3(3f, 0f, 0f);
        new GameObject("look", animator.Transform).AddComponent<MeshRenderer>().Mesh = Mesh.Box;
        var eye = new GameObject("eye");
        eye.Transform.Position = new Vector3(0f, 0f, 5f);
        eye.Transform.LookAt(Vector3.Zero);
        var camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 90f;

        Host.Step(2);
        Assert.False(animator.IsCulled);

        // The half height of the view five metres ahead shrinks from 5 to about 0.44, and the box
        // three metres aside falls out of it.
        camera.FieldOfView = 10f;
        Host.Step(1);
        Assert.True(animator.IsCulled);

        // Only the place changes: the camera keeps its direction and narrow lens, and now faces
        // the box straight on.
        eye.Transform.Position = new Vector3(3f, 0f, 5f);
        Host.Step(1);
        Assert.False(animator.IsCulled);
    }

    // Each change lands while the animator is culled; what it finds is looked for again once some tree changes, and
    // a tree changing elsewhere (a new object) must not leave a change under the animator unseen.
    [Theory]
    [InlineData("added")]
    [InlineData("moved in")]
    [InlineData("removed")]
    [InlineData("added two levels down")]
    [InlineData("moved out from two levels down")]
    [InlineData("switched on, then a tree changes elsewhere")]
    [InlineData("its object destroyed")]
    public void A_culled_animator_follows_the_renderers_its_tree_gains_and_loses(string change)
    {
        var clip = Clip("Spin", 1f, true, Curve("rotation.y", (0f, 0f), (1f, 360f)));
        var animator = Animate(Controller([], [State("Spin", "Spin")], clip));
        animator.CullingMode = AnimatorCullingMode.CullCompletely;
        var eye = new GameObject("eye");
        eye.Transform.Position = new Vector3(0f, 0f, 5f);
        eye.Transform.LookAt(Vector3.Zero);
        eye.AddComponent<Camera>();
        var deep = change.Contains("two levels down", StringComparison.Ordinal);
        // The extra level puts the renderer's object under a child of the animator, so the change
        // does not happen directly beneath it.
        var holder = deep ? new GameObject("holder", animator.Transform) : null;
        var part = change == "moved in" ? new GameObject("part") : new GameObject("part", (holder ?? animator.GameObject).Transform);
        // The two added cases start with an empty part, and the other cases bring their renderer
        // along from the start.
        if (change != "added" && change != "added two levels down")
        {
            part.AddComponent<MeshRenderer>().Mesh = Mesh.Box;
        }

        // These cases start without an active renderer in the tree and end with one; the rest go
        // the other way. An animator with no such renderer counts as culled even though the camera
        // faces it.
        var gains = change is "added" or "moved in" or "added two levels down" or "switched on, then a tree changes elsewhere";
        if (change.StartsWith("switched on", StringComparison.Ordinal))
        {
            part.SetActive(false);
        }

        Host.Step(2);
        Assert.Equal(!gains, !animator.IsCulled);

        switch (change)
        {
            case "added":
            case "added two levels down":
                part.AddComponent<MeshRenderer>().Mesh = Mesh.Box;
                break;
            case "moved in":
                // The part keeps its local position of zero and so lands on the animator, in front
                // of the camera.
                part.Transform.SetParent(animator.Transform, worldPositionStays: false);
                break;
            case "moved out from two levels down":
                // The part stays where the camera can see it, but as it no longer belongs to the
                // animator's tree it must not keep it awake.
                part.Transform.SetParent(null);
                break;
            case "switched on, then a tree changes elsewhere":
                part.SetActive(true);
                // Lets a frame pass between the switch and the change elsewhere, so that the two
                // are not noticed together.
                Host.Step(1);
                new GameObject("elsewhere").AddComponent<MeshRenderer>();
                break;
            case "its object destroyed":
                EngineObject.Destroy(part);
                break;
            default:
                // The removed case: only the renderer goes and its object stays in the tree,
                // unlike the case above.
                EngineObject.Destroy(part.GetComponent<MeshRenderer>()!);
                break;
        }

        Host.Step(2);
        Assert.Equal(gains, !animator.IsCulled);
    }

    [Fact]
    public void A_copy_of_an_animated_object_plays_its_own_parts()
    {
        var beacon = Beacon(Host.Engine.GetAnimationAssets().LoadController("animation/Samples/Beacon"));
        // The original has already played a frame when it is copied, so the copy must find its own
        // body and not go on writing to the original's.
        Host.Step(1);
        var copy = EngineObject.Instantiate(beacon.GameObject).GetComponent<Animator>()!;

        copy.SetTrigger("Pulse");
        // The first frame takes the trigger and the fifth has the pulse at 0.5 s, where the body's
        // scale is 1.5.
        Host.Step(5);

        Assert.Equal("Pulse", Playing(copy));
        Assert.Equal("Idle", Playing(beacon));
        Assert.Equal(1.5f, copy.Transform.Find("Body")!.LocalScale.X, 4);
        Assert.Equal(1f, beacon.Transform.Find("Body")!.LocalScale.X, 4);
    }

    /// <summary>
    /// Returns a list that goes on filling as warnings are logged, so it must be asked for before
    /// the calls under test. The handler is not removed and stays with the test's own host.
    /// </summary>
    private List<string> Warnings()
    {
        var warnings = new List<string>();
        Host.Engine.Console.MessageLogged += e =>
        {
            // Messages of other types are left out, so that tests can count the entries.
            if (e.Type == LogType.Warning)
            {
                warnings.Add(e.Message);
            }
        };
        return warnings;
    }
}
