/*
 * Drives the wait for a sequence scene's end through a real host, and the player that raises the
 * end signal directly. A test sets the mode of a small scene component, starts the wait on a route
 * to that scene, then steps frames until the signal or the caller's token ends it. The signal goes
 * through one global player and the mode is static, so both are shared by the whole process; the
 * collection keeps these tests from running alongside others in it. The mode has to be set before
 * the routing starts, because the component reads it as it wakes and starts.
 */
using App.Sequences;
using App.Systems;
using App.Systems.SceneRoutes;
using App.Tests.Startup;
using App.Utilities;
using Platform.Engine;
using Platform.Hosting;
using Platform.Tasks;
using R3;

namespace App.Tests.Story;

/// <summary>
/// The shared play-end signal and the wait on it: a sequence scene that ends while it is being routed to, after it,
/// with nothing to play or never, and a caller that gives up; the signal reaches every wait and replays nothing.
/// </summary>
[Collection(SequenceEndSignalCollection.Name)]
public sealed class AwaitableSequenceScenePlayerTests : IDisposable
{
    /// <summary>
    /// One host serves a whole test. xUnit builds the class anew for each case, so a route taken in
    /// one case is not current in the next.
    /// </summary>
    private readonly GameHost _host;
    private readonly SceneRoute _route;

    public AwaitableSequenceScenePlayerTests()
    {
        _host = GameHost.Create(o =>
        {
            o.Scenes.Register("Town", static _ => { });
            o.Scenes.Register("Sequence", static context => context.CreateObject("Ender").AddComponent<SignalEnder>());
        });
        // The route refers to its scene by build index, which exists only once the scene is
        // registered, so it is looked up here rather than written as a number.
        var index = _host.Engine.Scenes.Registry.TryGet("Sequence", out var registration) ? registration.BuildIndex : throw new InvalidOperationException("The sequence scene is not registered.");
        _route = RouterRig.Route("Ep9_9", SceneRouteType.Any, RouterRig.Field("Sequence", index));
        var log = new StepLog();
        // The router gets its services before a test routes anywhere; the fakes share one step log
        // that these tests do not read.
        _host.Run(() => GameMaster.Instance.SceneRouter.BindServices(new CountingCueSheets(log), new RecordingCrashReporter(log)));
    }

    public void Dispose() => _host.Dispose();

    public enum Ending
    {
        WhileRouted,
        FramesAfter,
        Never,
    }

    /// <summary>
    /// The expected value is the wait's result: true when the token ended it, false when the signal
    /// did. In the last row the token is cancelled too, but only after the signal has come, so the
    /// result stays false.
    /// </summary>
    [Theory]
    [InlineData(Ending.WhileRouted, false, false)]
    [InlineData(Ending.FramesAfter, false, false)]
    [InlineData(Ending.Never, true, true)]
    [InlineData(Ending.FramesAfter, true, false)]
    public void The_wait_ends_on_the_scenes_signal_wherever_it_comes_or_on_the_callers_token(Ending ending, bool cancelDuringRoute, bool expected)
    {
        SignalEnder.Mode = ending;
        using var caller = new CancellationTokenSource();
        var wait = _host.Run(() =>
        {
            var task = AwaitableSequenceScenePlayer.WaitSequencePlayEndOn(_route, caller.Token).AsTask();
            // Cancelling in the same run that started the wait, before a frame is stepped, makes
            // the token end while the routing is still under way.
            if (cancelDuringRoute && ending == Ending.Never)
            {
                caller.Cancel();
            }

            return task;
        });

        // Ten frames leave room for the routing and for the three-frame delay before the late
        // signal.
        _host.Step(10);
        if (cancelDuringRoute && ending != Ending.Never)
        {
            // Given up after the scene has already signalled: the signal counts.
            caller.Cancel();
        }

        _host.Step(2);
        // Completion is checked before the result is read, since reading the result of a pending
        // task would block the thread that steps the host.
        Assert.True(wait.IsCompleted, $"The wait for a scene that ends {ending} is still pending.");
        Assert.Equal(expected, wait.Result);
        // The route is reached in each row, even where the caller gave up while it was being
        // taken.
        Assert.Equal("Ep9_9", _host.Run(() => GameMaster.Instance.SceneRouter.CurrentSceneRoute?.Name));
    }

    [Fact]
    public void A_scene_that_never_signals_keeps_the_wait_until_its_token_ends_it()
    {
        SignalEnder.Mode = Ending.Never;
        using var caller = new CancellationTokenSource();
        var wait = _host.Run(() => AwaitableSequenceScenePlayer.WaitSequencePlayEndOn(_route, caller.Token).AsTask());
        _host.Step(120);
        Assert.False(wait.IsCompleted);

        caller.Cancel();
        _host.Step(2);
        Assert.True(wait.Result);
    }

    [Fact]
    public void One_signal_ends_every_pending_wait_and_a_signal_with_no_listener_is_lost()
    {
        var player = new KiruneSequencePlayer();
        // Nobody listens yet, so this signal must not reach the two subscriptions made below; the
        // empty list proves that nothing is replayed.
        player.NotifyPlayEnd();
        var heard = new List<int>();
        using var first = player.OnPlayEndSequence.Subscribe(_ => heard.Add(1));
        using var second = player.OnPlayEndSequence.Subscribe(_ => heard.Add(2));
        Assert.Empty(heard);

        player.NotifyPlayEnd();
        Assert.Equal([1, 2], heard);
        player.Dispose();
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Playing_no_sequence_ends_at_once_and_signals_only_when_asked(bool willAutoNotifyPlayEnd, int signals)
    {
        using var player = new KiruneSequencePlayer();
        var heard = 0;
        using var listening = player.OnPlayEndSequence.Subscribe(_ => heard++);
        var play = _host.Run(() => player.PlaySequence(null, willAutoNotifyPlayEnd, CancellationToken.None).AsTask());
        _host.Step();
        Assert.True(play.IsCompletedSuccessfully);
        Assert.Equal(signals, heard);
    }

    [Fact]
    public void A_cancelled_play_passes_the_cancellation_on_and_raises_no_signal()
    {
        using var player = new KiruneSequencePlayer();
        var heard = 0;
        using var listening = player.OnPlayEndSequence.Subscribe(_ => heard++);
        // The sequence's only command waits five seconds, so the play is still busy when it is
        // cancelled a few frames in.
        var sequence = _host.Run(() =>
        {
            var s = new GameObject("Sequence").AddComponent<Tolvane.Kirunes.Sequences.KiruneSequence>();
            s.CommandList = [new Tolvane.Kirunes.Commands.WaitForSeconds(5f)];
            return s;
        });
        using var cancel = new CancellationTokenSource();
        var play = _host.Run(() => player.PlaySequence(sequence, true, cancel.Token).AsTask());
        _host.Step(3);
        cancel.Cancel();
        _host.Step(3);
        // Either a cancelled or a faulted task counts as passing the cancellation on; a play that
        // completed normally would fail here.
        Assert.True(play.IsCanceled || play.IsFaulted);
        Assert.Equal(0, heard);
    }

    // Raises the shared signal as its mode says: as the scene wakes (inside the routing), a few frames on, or never.
    private sealed class SignalEnder : Behaviour
    {
        /// <summary>
        /// Static because the scene creates the component itself, so a test has no instance to
        /// configure beforehand. The value stays until the next test sets it.
        /// </summary>
        public static Ending Mode { get; set; }

        protected override void Awake()
        {
            if (Mode == Ending.WhileRouted)
            {
                KiruneSequencePlayer.Global.NotifyPlayEnd();
            }
        }

        protected override void Start()
        {
            if (Mode == Ending.FramesAfter)
            {
                Later().Forget();
            }
        }

        private async ValueTask Later()
        {
            // The delay is tied to the object's own token, so a scene that goes within the three
            // frames raises no late signal into whatever runs next.
            await Frame.DelayFrames(3, FramePhase.Update, DestroyCancellationToken);
            KiruneSequencePlayer.Global.NotifyPlayEnd();
        }
    }
}
