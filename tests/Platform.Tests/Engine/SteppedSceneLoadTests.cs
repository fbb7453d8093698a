/*
 * Checks how a scene built over several frames is loaded: the order of injection and waking, the
 * frames used, the queue, failure and cancelling. The tests register builders by scene name in
 * GameHost.Create, ask for a load through LoadScene or LoadSceneAsync, step the host until
 * something shows, then compare what was recorded. Steps and ReadThenBuild are the stepped
 * builders: the first can pause after each step, the second pauses before it makes anything.
 * Injected is the probe whose log lines give the order of injection and waking.
 */
using Platform.Engine;
using Platform.Hosting;
using Platform.Injection;

namespace Platform.Tests.Engine;

public sealed class SteppedSceneLoadTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_build_that_yields_ends_with_the_same_scene_and_the_same_wake_order_as_one_that_does_not(bool yields)
    {
        var log = new List<string>();
        using var host = GameHost.Create(o =>
        {
            o.Installers.Add(new DelegateInstaller(b => b.BindInstance(log)));
            o.Scenes.Register("Base", () => new Steps(yields,
                c => Injected.Add(c.CreateObject("first"), "first"),
                c =>
                {
                    var second = c.CreateObject("second");
                    Injected.Add(second, "second");
                    Injected.Add(c.CreateObject("child", second.Transform), "child");
                },
                c =>
                {
                    // Greeting is bound in the last step, yet the objects of the first two steps
                    // need it, so injection can only succeed once the whole build has run.
                    c.AddInstaller(new DelegateInstaller(b => b.BindInstanceWithId("Greeting", "hi")));
                    Injected.Add(c.Scene.Find("first")!, "late");
                }));
        });

        var scene = host.LoadScene("Base");

        Assert.Equal(["first", "second"], scene.GetRootGameObjects().Select(g => g.Name));
        // The two orders differ on purpose in late, which sits on the first object but was added
        // last. Injection goes object by object, so late comes right after first; waking goes in
        // the order of adding, so late is last.
        Assert.Equal(
            ["first:contract:hi", "late:contract:hi", "second:contract:hi", "child:contract:hi", "first:awake", "second:awake", "child:awake", "late:awake"],
            log);
        Assert.True(scene.IsLoaded);
        Assert.Same(scene, host.Engine.Scenes.ActiveScene);
    }

    [Fact]
    public void Each_step_has_a_frame_of_its_own_and_nothing_of_the_scene_wakes_before_it_is_injected_whole()
    {
        var log = new List<string>();
        var frames = new List<long>();
        using var host = GameHost.Create(o =>
        {
            o.Installers.Add(new DelegateInstaller(b => b.BindInstance(log)));
            o.Scenes.Register("Base", () => new Steps(
                true,
                c =>
                {
                    frames.Add(c.Engine.Time.FrameCount);
                    Injected.Add(c.CreateObject("first"), "first");
                },
                c =>
                {
                    frames.Add(c.Engine.Time.FrameCount);
                    c.AddInstaller(new DelegateInstaller(b => b.BindInstanceWithId("Greeting", "hi")));
                }));
        });

        var load = host.Engine.Scenes.LoadSceneAsync("Base");
        // Steps yields after its last step too, so when the second number is recorded the build
        // has still to be resumed once more and the load cannot be done.
        host.StepUntil(() => frames.Count == 2);
        Assert.Equal(frames[0] + 1, frames[1]);
        Assert.Empty(log);
        Assert.False(load.IsCompleted);

        host.StepUntil(() => load.IsCompleted);

        Assert.Equal(["first:contract:hi", "first:awake"], log);
        Assert.True(load.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_build_that_only_read_before_its_yield_makes_injects_and_wakes_its_objects_in_one_frame()
    {
        var log = new List<string>();
        var made = new List<long>();
        using var host = GameHost.Create(o =>
        {
            o.Installers.Add(new DelegateInstaller(b => b.BindInstance(log)));
            o.Scenes.Register("Level", () => new ReadThenBuild(c =>
            {
                made.Add(c.Engine.Time.FrameCount);
                Injected.Add(c.CreateObject("first"), "first");
                c.AddInstaller(new DelegateInstaller(b => b.BindInstanceWithId("Greeting", "hi")));
            }));
        });

        var load = host.Engine.Scenes.LoadSceneAsync("Level");
        // Read after the request and before any step of the host. If it is 10, the objects may be
        // made in frame 12 at the earliest, since the read takes a frame to itself.
        var asked = host.Engine.Time.FrameCount;
        // The host is not stepped again after this, so the full log and the finished load below
        // belong to the step that made the object.
        host.StepUntil(() => made.Count == 1);

        // The read had a frame of its own; the objects came, were injected and woke in the next, the load done with it.
        Assert.True(made[0] > asked + 1);
        Assert.Equal(["first:contract:hi", "first:awake"], log);
        Assert.True(load.IsCompletedSuccessfully);
    }

    [Fact]
    public void While_a_scene_builds_over_frames_other_objects_wake_as_usual_and_later_requests_wait_behind_it()
    {
        var events = new List<string>();
        using var host = GameHost.Create(o =>
        {
            o.Scenes.Register("Home", c => c.CreateObject("home"));
            // The empty second step keeps the build going for a further frame after its object is
            // made.
            o.Scenes.Register("Slow", () => new Steps(true, c => c.CreateObject("slow"), _ => { }));
            o.Scenes.Register("After", c => c.CreateObject("after"));
        });
        var home = host.LoadScene("Home");
        // Subscribed once Home has loaded, so only the two queued loads can show in events.
        host.Engine.Scenes.SceneLoaded += (s, _) => events.Add(s.Name);
        var slow = host.Engine.Scenes.LoadSceneAsync("Slow", LoadSceneMode.Additive);
        var after = host.Engine.Scenes.LoadSceneAsync("After", LoadSceneMode.Additive);
        // One step cannot finish Slow, whose two steps each yield a frame, so the outsider is made
        // while that load is pending.
        host.Step();

        var outsider = host.Run(() => new GameObject("outsider").AddComponent<Recorder>());

        Assert.True(outsider.Awoken);
        // A new object lands in Home, which the additive loads leave in place, and not in the
        // scene still being built.
        Assert.Same(home, outsider.GameObject.Scene);
        Assert.False(after.IsCompleted);
        host.StepUntil(() => after.IsCompleted);
        Assert.Equal(["Slow", "After"], events);
        Assert.True(slow.IsCompletedSuccessfully);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_load_that_fails_or_is_cancelled_midway_drops_its_objects_unwoken_and_the_queue_goes_on(bool cancel)
    {
        var log = new List<string>();
        // Declared before the host, so it is disposed after it and the source outlives the loads
        // that hold its token.
        using var cancellation = new CancellationTokenSource();
        Recorder? made = null;
        using var host = GameHost.Create(o =>
        {
            o.Scenes.Register("Home", c => c.CreateObject("home"));
            o.Scenes.Register("Broken", () => new Steps(
                true,
                c =>
                {
                    // Kept in a local of the test, so that its state can still be asked for once
                    // its scene has been dropped.
                    made = c.CreateObject("made").AddComponent<Recorder>();
                    made.Log = log;
                },
                _ =>
                {
                    if (cancel)
                    {
                        // Cancels from inside the build and then returns normally, so the load has
                        // to notice the token by itself. The third step is still to come, which
                        // keeps this cancel in the middle of the build.
                        cancellation.Cancel();
                        return;
                    }

                    throw new InvalidOperationException("the second step broke");
                },
                _ => { }));
            o.Scenes.Register("After", c => c.CreateObject("after"));
        });
        host.LoadScene("Home");
        var broken = host.Engine.Scenes.LoadSceneAsync("Broken", LoadSceneMode.Additive, cancellation.Token);
        var after = host.Engine.Scenes.LoadSceneAsync("After", LoadSceneMode.Additive);

        // After waits behind Broken, so its completion also tells that Broken has ended, and that
        // its failure did not stop the queue.
        host.StepUntil(() => after.IsCompleted);

        if (cancel)
        {
            Assert.True(broken.IsCanceled);
        }
        else
        {
            // The load has already ended here, so taking Result does not wait on a host that
            // nobody steps.
            var error = Assert.ThrowsAsync<SceneLoadException>(() => broken).Result;
            Assert.Contains("the second step broke", error.Message);
        }

        Assert.True(made!.IsDestroyed);
        Assert.Empty(log);
        Assert.Equal(["Home", "After"], host.Engine.Scenes.LoadedScenes.Select(s => s.Name));
    }

    /// <summary>A builder of the given steps, with or without a yield after each.</summary>
    private sealed class Steps(bool yields, params Action<SceneBuildContext>[] steps) : SceneBuilder
    {
        public override void Build(SceneBuildContext context) => BuildAllSteps(context);

        /// <summary>
        /// Without yields the first MoveNext runs all the steps and ends the iterator, so the same
        /// builder serves both sides of the comparison.
        /// </summary>
        public override IEnumerable<SceneBuildYield> BuildInSteps(SceneBuildContext context)
        {
            foreach (var step in steps)
            {
                step(context);
                if (yields)
                {
                    yield return SceneBuildYield.NextFrame;
                }
            }
        }
    }

    /// <summary>A builder that reads (nothing here) in one frame and makes its scene in the next.</summary>
    private sealed class ReadThenBuild(Action<SceneBuildContext> build) : SceneBuilder
    {
        public override void Build(SceneBuildContext context) => BuildAllSteps(context);

        public override IEnumerable<SceneBuildYield> BuildInSteps(SceneBuildContext context)
        {
            yield return SceneBuildYield.AfterReading;
            build(context);
        }
    }

    /// <summary>
    /// Logs its label when injected and again when woken. Awake writes through the list that
    /// Contract stored, so waking before injection would leave the awake line out of the log rather
    /// than throw.
    /// </summary>
    private sealed class Injected : Behaviour
    {
        private List<string>? _log;

        public string Label { get; set; } = "?";

        /// <summary>
        /// The label is set only after AddComponent returns. If Contract or Awake ran inside that
        /// call, the log would show "?" in place of the label.
        /// </summary>
        public static void Add(GameObject go, string label) => go.AddComponent<Injected>().Label = label;

        [Inject]
        public void Contract(List<string> log, [Id("Greeting")] string greeting)
        {
            _log = log;
            log.Add($"{Label}:contract:{greeting}");
        }

        protected internal override void Awake() => _log?.Add($"{Label}:awake");
    }
}
