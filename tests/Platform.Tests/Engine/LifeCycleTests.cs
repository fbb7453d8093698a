/*
 * Pins down when behaviours wake, enable, start, update and die, and how transforms and copies
 * behave along the way. Most lifecycle tests give a Recorder the shared _log, change the object
 * tree, step the host and compare the whole log, so both order and absence of callbacks count.
 * Small behaviours nested at the end of the class act from inside a callback, for example by
 * hiding their own object in Awake, to test changes made halfway through a switch. The log is
 * assigned after the component is added, so what ran before that is not in it.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Hosting;
using Platform.Tasks;

namespace Platform.Tests.Engine;

public sealed class LifeCycleTests : IDisposable
{
    /// <summary>
    /// The logs expected below hold one fixed update per frame, so another step length here could
    /// change them.
    /// </summary>
    private readonly GameHost _host = GameHost.Create(o => o.FixedDeltaTime = 1f / 60f);
    private readonly List<string> _log = new();

    public LifeCycleTests() => _host.Engine.Scenes.CreateScene("Test");

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Callbacks_run_in_order_awake_enable_start_then_frame_phases()
    {
        var r = new GameObject("a").AddComponent<Recorder>();
        r.Log = _log;
        // Awake and enable happen at once for an active object, before the fields above were set; start the log now.
        _log.Clear();
        _host.Step(2);

        // Start appears once, ahead of the first fixed update; the second frame repeats only the
        // three frame phases.
        Assert.Equal(["r:start", "r:fixed", "r:update", "r:late", "r:fixed", "r:update", "r:late"], _log);
    }

    [Fact]
    public void Added_to_an_active_object_it_wakes_and_enables_at_once()
    {
        var go = new GameObject("a");
        // Switched off first, the object lets the recorder get its log before it wakes, so awake
        // and enable can be seen here.
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        r.Log = _log;
        Assert.Empty(_log);

        go.SetActive(true);
        Assert.Equal(["r:awake", "r:enable"], _log);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_cancels_the_token()
    {
        var r = new GameObject("a").AddComponent<Recorder>();
        r.Log = _log;
        var token = r.DestroyCancellationToken;
        // Destroy is asked for in the middle of the frame. The late update still runs, and disable
        // and destroy follow it.
        r.OnUpdate = self => EngineObject.Destroy(self.GameObject);
        _host.Step();

        Assert.True(r.IsDestroyed);
        Assert.True(r.GameObject.IsDestroyed);
        Assert.True(token.IsCancellationRequested);
        Assert.Equal(["r:start", "r:fixed", "r:update", "r:late", "r:disable", "r:destroy"], _log);
        _host.Step();
        // Still the six entries from the first frame: a destroyed behaviour gets no more
        // callbacks.
        Assert.Equal(6, _log.Count);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_enables_without_a_second_awake()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.Transform);
        var r = child.AddComponent<Recorder>();
        r.Log = _log;
        _log.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // ActiveSelf is the child's own switch and is not touched by the parent; only
        // ActiveInHierarchy takes the parent into account.
        Assert.True(child.ActiveSelf);
        parent.SetActive(true);

        Assert.Equal(["r:disable", "r:enable"], _log);
    }

    [Theory]
    [InlineData("awake")]
    [InlineData("enable")]
    public void An_object_that_hides_itself_on_activation_keeps_its_children_asleep(string when)
    {
        var parent = new GameObject("p");
        parent.SetActive(false);
        // The parent switches itself off inside its own activation, so SetActive(true) must notice
        // this and not go on to wake the children with an outdated answer.
        parent.AddComponent<SelfSwitch>().HideOn = when;
        var grandchild = new GameObject("g", new GameObject("c", parent.Transform).Transform);
        var r = grandchild.AddComponent<Recorder>();
        r.Log = _log;

        parent.SetActive(true);
        _host.Step();

        Assert.False(parent.ActiveSelf);
        Assert.False(grandchild.ActiveInHierarchy);
        Assert.Empty(_log);

        // The switch has used up its HideOn, so this activation goes through, and the grandchild
        // wakes for the first time.
        parent.SetActive(true);
        Assert.True(grandchild.ActiveInHierarchy);
        Assert.Equal(["r:awake", "r:enable"], _log);
    }

    [Fact]
    public void An_object_that_shows_itself_again_on_disable_keeps_its_components_and_children_running()
    {
        var parent = new GameObject("p");
        var own = parent.AddComponent<Recorder>();
        own.Label = "p";
        parent.AddComponent<SelfSwitch>().ShowOnDisable = true;
        var later = parent.AddComponent<Recorder>();
        later.Label = "q";
        var r = new GameObject("c", parent.Transform).AddComponent<Recorder>();
        own.Log = later.Log = r.Log = _log;

        // The switch turns the object on again between p and q. By then only p has been disabled,
        // so only p is enabled again; q and the child must see neither callback.
        parent.SetActive(false);

        Assert.True(parent.ActiveInHierarchy);
        Assert.True(later.IsActiveAndEnabled);
        Assert.True(r.IsActiveAndEnabled);
        Assert.Equal(["p:disable", "p:enable"], _log);
    }

    [Fact]
    public void A_disabled_behaviour_is_not_updated_and_starts_only_once_enabled()
    {
        var r = new GameObject("a").AddComponent<Recorder>();
        // The log is not set yet, so the disable made here is not recorded.
        r.Enabled = false;
        r.Log = _log;
        _host.Step();
        Assert.Empty(_log);

        r.Enabled = true;
        _host.Step();
        Assert.Equal(["r:enable", "r:start", "r:fixed", "r:update", "r:late"], _log);
    }

    /// <summary>
    /// Each case makes the copy inside a frame, in the named phase. Start must come directly before
    /// the first callback the copy then receives, whichever that is.
    /// </summary>
    [Theory]
    [InlineData(FramePhase.FixedUpdate, "r:fixed")]
    [InlineData(FramePhase.Update, "r:update")]
    [InlineData(FramePhase.PreLateUpdate, "r:late")]
    public void A_behaviour_made_after_the_start_pass_still_starts_before_its_first_callback(FramePhase phase, string firstCallback)
    {
        var proto = GameObject.CreatePrototype("proto", _host.Engine);
        proto.AddComponent<Recorder>();
        _host.Run(async () =>
        {
            await Frame.Next(phase);
            EngineObject.Instantiate(proto).GetComponent<Recorder>()!.Log = _log;
        });
        // The copy may miss its phase in the frame that makes it, so two frames are run, and only
        // the first two entries are compared.
        _host.Step(2);

        Assert.Equal(["r:start", firstCallback], _log.Take(2));
    }

    [Fact]
    public void An_awake_that_instantiates_returns_before_its_own_enable()
    {
        var inner = GameObject.CreatePrototype("inner", _host.Engine);
        // The inner copy gets a label but no log, so only the spawner's own entries can appear.
        inner.AddComponent<Recorder>().Label = "inner";
        var outer = GameObject.CreatePrototype("outer", _host.Engine);
        var spawner = outer.AddComponent<Spawner>();
        spawner.Prototype = inner;
        spawner.Log = _log;

        // The spawner's Awake calls Instantiate again while this call is still running. The inner
        // copy has to be active on return, but the outer enable must wait until Awake has ended.
        var clone = EngineObject.Instantiate(outer);

        Assert.Equal(["awake:begin", "awake:end", "enable"], _log);
        Assert.True(clone.GetComponent<Spawner>()!.Made!.GetComponent<Recorder>()!.IsActiveAndEnabled);
    }

    [Fact]
    public void Instantiate_at_a_pose_places_the_clone_before_it_wakes()
    {
        var proto = GameObject.CreatePrototype("proto", _host.Engine);
        proto.AddComponent<PoseOnAwake>();
        var rotation = MathUtil.FromEulerDegrees(0, 90, 0);

        // The pose is read in Awake, so setting it after the copy was activated would be too late.
        var clone = EngineObject.Instantiate(proto, new Vector3(1, 2, 3), rotation);

        var seen = clone.GetComponent<PoseOnAwake>()!;
        AssertNear(new Vector3(1, 2, 3), seen.Position);
        Assert.True(MathUtil.Angle(rotation, seen.Rotation) < 0.01f);
    }

    [Fact]
    public void A_behaviour_switched_on_while_its_object_is_destroyed_stops_with_it()
    {
        var go = new GameObject("a");
        var idle = go.AddComponent<Recorder>();
        idle.Enabled = false;
        idle.Log = _log;
        // While the object is being destroyed, the switch enables a recorder that was off. That
        // recorder must then be disabled and destroyed like the rest.
        go.AddComponent<SelfSwitch>().EnableOnDisable = idle;

        EngineObject.DestroyImmediate(go);
        _host.Step(2);

        Assert.Equal(["r:enable", "r:disable", "r:destroy"], _log);
        // Nothing may stay registered for updates, or a dead behaviour would be called in later
        // frames.
        Assert.Equal(0, _host.Engine.Objects.UpdateCount);
    }

    [Fact]
    public void SetParent_keeps_the_world_pose_unless_asked_not_to()
    {
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = MathUtil.FromEulerDegrees(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c");
        child.Transform.Position = new Vector3(1, 2, 3);

        child.Transform.SetParent(parent.Transform, worldPositionStays: true);
        AssertNear(new Vector3(1, 2, 3), child.Transform.Position);
        // Under a parent of scale 2, the child keeps a world scale of 1 only if its local scale is
        // changed to 0.5.
        AssertNear(Vector3.One, child.Transform.LossyScale);

        var other = new GameObject("o");
        other.Transform.LocalPosition = new Vector3(1, 0, 0);
        other.Transform.SetParent(parent.Transform, worldPositionStays: false);
        AssertNear(new Vector3(1, 0, 0), other.Transform.LocalPosition);
        // Yaw +90° turns local +X to world −Z; the parent doubles it.
        AssertNear(new Vector3(10, 0, -2), other.Transform.Position);
    }

    [Fact]
    public void Forward_is_minus_z_and_look_at_turns_forward_to_the_target()
    {
        var go = new GameObject("a");
        AssertNear(-Vector3.UnitZ, go.Transform.Forward);
        AssertNear(Vector3.UnitX, go.Transform.Right);

        go.Transform.Position = new Vector3(1, 1, 1);
        // The target lies 4 units along +Z, straight behind the starting direction, so this is a
        // half turn, and up must stay up.
        go.Transform.LookAt(new Vector3(1, 1, 5));
        AssertNear(Vector3.UnitZ, go.Transform.Forward);
        AssertNear(Vector3.UnitY, go.Transform.Up);
    }

    /// <summary>
    /// Different triples can describe one rotation, so rotations are compared, not angles. At a
    /// pitch of 90 yaw and roll turn about the same axis, and the triple need not come back as it
    /// went in.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(-80, 170, -20)]
    [InlineData(90, 30, 0)]
    public void Euler_angles_round_trip_to_the_same_rotation(float x, float y, float z)
    {
        var q = MathUtil.FromEulerDegrees(x, y, z);
        var back = MathUtil.FromEulerDegrees(MathUtil.ToEulerDegrees(q));
        Assert.True(MathUtil.Angle(q, back) < 0.05f, $"{MathUtil.ToEulerDegrees(q)}");
    }

    [Fact]
    public void Instantiate_clones_the_tree_and_remaps_references_inside_it()
    {
        var proto = GameObject.CreatePrototype("proto");
        var child = new GameObject("child", proto.Transform);
        var linker = proto.AddComponent<Linker>();
        linker.Target = child.Transform;
        // Not part of the copied tree, so the copy must keep pointing at this same transform.
        linker.Outside = new GameObject("outside").Transform;
        // References held in an array have to be redirected one by one, just like a single field.
        linker.Many = [child.Transform];

        var clone = EngineObject.Instantiate(proto);
        var cloneLinker = clone.GetComponent<Linker>()!;

        Assert.Equal("proto(Clone)", clone.Name);
        Assert.NotSame(linker, cloneLinker);
        Assert.Same(clone.Transform.GetChild(0), cloneLinker.Target);
        Assert.Same(linker.Outside, cloneLinker.Outside);
        Assert.Same(clone.Transform.GetChild(0), cloneLinker.Many![0]);
        // The copy wakes, but its prototype stays asleep, so the flag differs between them.
        Assert.True(cloneLinker.WasAwoken);
        Assert.False(linker.WasAwoken);
        Assert.True(clone.ActiveInHierarchy);
        Assert.False(proto.ActiveInHierarchy);
    }

    [Fact]
    public void Behaviours_keep_the_order_they_were_enabled_in_as_others_are_switched_off_and_on_around_them()
    {
        var r = "abcdef".Select(c => new GameObject(c.ToString()).AddComponent<Recorder>()).ToArray();
        foreach (var recorder in r)
        {
            recorder.Label = recorder.Name;
            recorder.Log = _log;
        }

        // Runs one frame and returns only its update and late entries. Start, enable, disable and
        // fixed entries are dropped, so the lists below show order alone.
        string[] Frame()
        {
            _log.Clear();
            _host.Step();
            return [.. _log.Where(l => l.EndsWith(":update", StringComparison.Ordinal) || l.EndsWith(":late", StringComparison.Ordinal))];
        }

        Assert.Equal(["a:update", "b:update", "c:update", "d:update", "e:update", "f:update", "a:late", "b:late", "c:late", "d:late", "e:late", "f:late"], Frame());

        // Taking d and b out must close the gaps without moving the others.
        r[3].Enabled = false;
        r[1].Enabled = false;
        Assert.Equal(["a:update", "c:update", "e:update", "f:update", "a:late", "c:late", "e:late", "f:late"], Frame());

        // Switched off later in the list by an update, it misses that update; switched on again, it joins at the end.
        r[2].OnUpdate = _ =>
        {
            r[4].Enabled = false;
            r[1].Enabled = true;
        };
        Assert.Equal(["a:update", "c:update", "f:update", "a:late", "c:late", "f:late", "b:late"], Frame());
        // From here b keeps its new place after f. In the frame before it joined too late for the
        // update but in time for the late update.
        r[2].OnUpdate = null;
        Assert.Equal(["a:update", "c:update", "f:update", "b:update", "a:late", "c:late", "f:late", "b:late"], Frame());

        // With f and a gone, c and b remain, and d joins behind them instead of returning to its
        // old place.
        r[5].Enabled = false;
        r[0].Enabled = false;
        r[3].Enabled = true;
        Assert.Equal(["c:update", "b:update", "d:update", "c:late", "b:late", "d:late"], Frame());
    }

    [Fact]
    public void A_failing_update_is_logged_and_the_others_still_run()
    {
        var errors = new List<string>();
        _host.Engine.Console.MessageLogged += e => errors.Add(e.Message);
        // Made first, so it throws before the good one has its turn, and the good one's entry
        // shows that the loop went on.
        var bad = new GameObject("bad").AddComponent<Recorder>();
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        var good = new GameObject("good").AddComponent<Recorder>();
        good.Log = _log;
        _host.Step();

        Assert.Contains(errors, m => m.Contains("boom") && m.Contains("'bad'"));
        Assert.Contains("r:update", _log);
    }

    [Fact]
    public void Layer_outside_0_to_31_is_refused()
    {
        var go = new GameObject("a");
        // 32 is the first value past the range and 31 the last one in it, so both sides of the
        // limit are tested.
        Assert.Throws<ArgumentOutOfRangeException>(() => go.Layer = 32);
        go.Layer = 31;
        Assert.Equal(31, go.Layer);
    }

    /// <summary>
    /// Rotations leave small rounding errors, so points count as equal when less than 0.0001 apart.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Switches its own object, or another behaviour, from inside a callback. HideOn and
    /// ShowOnDisable work once: they are cleared before the switch, because SetActive runs
    /// callbacks on this same behaviour before it returns.
    /// </summary>
    private sealed class SelfSwitch : Behaviour
    {
        public string? HideOn;
        public bool ShowOnDisable;
        public Behaviour? EnableOnDisable;

        protected internal override void Awake() => HideIf("awake");

        protected internal override void OnEnable() => HideIf("enable");

        protected internal override void OnDisable()
        {
            if (EnableOnDisable is not null)
            {
                EnableOnDisable.Enabled = true;
            }

            if (ShowOnDisable)
            {
                ShowOnDisable = false;
                GameObject.SetActive(true);
            }
        }

        private void HideIf(string when)
        {
            if (HideOn == when)
            {
                HideOn = null;
                GameObject.SetActive(false);
            }
        }
    }

    private sealed class Spawner : Behaviour
    {
        public GameObject? Prototype;
        public GameObject? Made;
        public List<string>? Log;
        /// <summary>
        /// Still false if OnEnable comes before Awake has finished, which would put "enable during
        /// awake" in the log.
        /// </summary>
        private bool _awakeDone;

        protected internal override void Awake()
        {
            Log?.Add("awake:begin");
            Made = Instantiate(Prototype!);
            _awakeDone = true;
            Log?.Add("awake:end");
        }

        protected internal override void OnEnable() => Log?.Add(_awakeDone ? "enable" : "enable during awake");
    }

    /// <summary>
    /// Keeps the pose as it stands in Awake, since a later reading could not tell when the pose was
    /// set.
    /// </summary>
    private sealed class PoseOnAwake : Behaviour
    {
        public Vector3 Position;
        public Quaternion Rotation;

        protected internal override void Awake()
        {
            Position = Transform.Position;
            Rotation = Transform.Rotation;
        }
    }

    /// <summary>
    /// Holds one reference for each case a copy must handle: inside the tree, outside it and in an
    /// array.
    /// </summary>
    private sealed class Linker : Behaviour
    {
        public Transform? Target;
        public Transform? Outside;
        public Transform[]? Many;
        public bool WasAwoken;

        protected internal override void Awake() => WasAwoken = true;
    }
}
