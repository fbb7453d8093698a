/*
 * Drives the static PlayerGlobalBlinder on a host whose time moves only when a test steps it.
 * Blinder builds a camera and its blinder in a new scene, and Start launches a fade inside the
 * host and returns its Task. The tests then step some seconds and read Alpha, IsShowing and the
 * task's status, so a check depends on the time stepped before it. The tests at the end check the
 * pattern colours and CameraFilterActiveSwitcher without a blinder.
 */
using App.Players.Cameras;
using Platform.Engine;
using Platform.Hosting;
using Platform.Rendering;
using Tolvane.Kirunes;

namespace App.Tests.Cameras;

public sealed class BlinderTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create();
    private PlayerGlobalBlinder _blinder = null!;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_fade_without_a_duration_takes_the_blinder_s_default()
    {
        Blinder(hidden: true);

        // About half covered at 0.75 s and finished by 1.55 s fits an even fade of about 1.5 s.
        var show = Start(() => PlayerGlobalBlinder.ShowBy());
        _host.StepSeconds(0.75);
        Assert.InRange(_blinder.Alpha, 0.4f, 0.6f);
        _host.StepSeconds(0.8);

        Assert.True(show.IsCompletedSuccessfully);
        Assert.Equal((true, 1f), (_blinder.IsShowing, _blinder.Alpha));
    }

    [Fact]
    public void Requests_run_one_after_another_and_a_fade_out_ends_with_the_blinder_off()
    {
        Blinder(hidden: true);

        var show = Start(() => PlayerGlobalBlinder.ShowBy(2f));
        // The hide is asked for at once but has to wait out the 2 s show. At 1.9 s alpha is near
        // 0.95, at 2.5 s the hide is about half done, and by 3.2 s both have ended.
        var hide = Start(() => PlayerGlobalBlinder.HideBy(1f));
        _host.StepSeconds(1.9);
        Assert.False(hide.IsCompleted);
        Assert.InRange(_blinder.Alpha, 0.9f, 1f);
        _host.StepSeconds(0.6);
        Assert.True(show.IsCompletedSuccessfully);
        Assert.InRange(_blinder.Alpha, 0.4f, 0.75f);
        _host.StepSeconds(0.7);

        Assert.True(hide.IsCompletedSuccessfully);
        Assert.False(_blinder.IsShowing);
    }

    [Fact]
    public void A_request_cancelled_while_it_waits_never_touches_the_screen()
    {
        Blinder(hidden: true);
        using var cts = new CancellationTokenSource();

        var show = Start(() => PlayerGlobalBlinder.ShowBy(1f));
        // A hide of no duration would switch the blinder off the moment it got its turn, so full
        // alpha at the end proves that it never ran. The cancel comes at 0.5 s, while the 1 s show
        // still holds the turn.
        var hide = Start(() => PlayerGlobalBlinder.HideBy(0f, cts.Token));
        _host.StepSeconds(0.5);
        cts.Cancel();
        _host.StepSeconds(1.5);

        Assert.True(show.IsCompletedSuccessfully);
        Assert.True(hide.IsCanceled, $"the waiting fade ended {hide.Status}: {hide.Exception?.InnerException?.GetType().Name} {hide.Exception?.InnerException?.Message}");
        Assert.Equal((true, 1f), (_blinder.IsShowing, _blinder.Alpha));
    }

    [Fact]
    public void Cancel_stops_a_fade_where_it_stands_and_the_next_fade_goes_on_from_there()
    {
        Blinder(hidden: true);

        var show = Start(() => PlayerGlobalBlinder.ShowBy(2f));
        _host.StepSeconds(1.0);
        // Stopping through Cancel lets the running fade end as completed, unlike a caller's own
        // token, which leaves its task cancelled.
        _host.Run(() => PlayerGlobalBlinder.Cancel(CancellationToken.None));
        _host.Step(2);
        var stopped = _blinder.Alpha;

        Assert.True(show.IsCompletedSuccessfully);
        Assert.InRange(stopped, 0.4f, 0.6f);
        Assert.True(_blinder.IsShowing);
        _host.StepSeconds(0.5);
        Assert.Equal(stopped, _blinder.Alpha);

        var again = Start(() => PlayerGlobalBlinder.ShowBy(1f));
        _host.Step(2);
        // A fade that began again from clear would read below the stopped alpha here, so the lower
        // bound proves that it goes on from there.
        Assert.InRange(_blinder.Alpha, stopped, stopped + 0.1f);
        _host.StepSeconds(1.1);
        Assert.True(again.IsCompletedSuccessfully);
        Assert.Equal(1f, _blinder.Alpha);
    }

    [Fact]
    public void A_fade_that_fails_gives_its_turn_up_so_the_next_request_still_runs()
    {
        var filter = new FailingFilter();
        // The _blinder field stays unset in this test, so it reads only the tasks and the filter's
        // calls.
        _host.Run(() => PlayerGlobalBlinder.InitializeWith(filter, new GameObject("Blinder"), 1f));

        // The filter throws inside the call itself, yet Start must still return: the failure has
        // to end up in the task, not escape from ShowBy.
        var failed = Start(() => PlayerGlobalBlinder.ShowBy(1f));
        _host.Step();
        var next = Start(() => PlayerGlobalBlinder.HideBy(0f));
        _host.Step();

        Assert.True(failed.IsFaulted);
        Assert.True(next.IsCompletedSuccessfully);
        Assert.Equal(["show", "hide"], filter.Calls);
    }

    [Fact]
    public void A_fade_before_any_blinder_says_so()
    {
        // GetResult rethrows the error unwrapped, which Assert.Throws needs because it accepts
        // only the exact type.
        var error = Assert.Throws<InvalidOperationException>(() => _host.Run(() => PlayerGlobalBlinder.ShowBy(1f).AsTask().GetAwaiter().GetResult()));
        Assert.Contains("no player global blinder", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(PlayerGlobalBlinderPattern.Black, 0f)]
    [InlineData(PlayerGlobalBlinderPattern.White, 1f)]
    public void The_patterns_are_opaque_black_and_white(PlayerGlobalBlinderPattern pattern, float channel)
        => Assert.Equal(new Color(channel, channel, channel, 1f), pattern.ToColor());

    [Fact]
    public void Another_pattern_is_refused_naming_it()
        => Assert.Equal("pattern", Assert.Throws<ArgumentOutOfRangeException>(() => ((PlayerGlobalBlinderPattern)7).ToColor()).ParamName);

    [Fact]
    public void Each_switcher_remembers_its_own_object_s_state()
    {
        var (first, second) = _host.Run(() =>
        {
            _host.Engine.Scenes.CreateScene("Switchers");
            return (new GameObject("First"), new GameObject("Second"));
        });
        var a = new CameraFilterActiveSwitcher(first);
        var b = new CameraFilterActiveSwitcher(second);

        _host.Run(() =>
        {
            a.Deactivate();
            b.Deactivate();
        });
        Assert.Equal((false, false), (first.ActiveSelf, second.ActiveSelf));

        _host.Run(() =>
        {
            // The object is already off when Deactivate runs again, and Activate still turns it
            // on, so the second call must not replace the state remembered by the first.
            first.SetActive(false);
            a.Deactivate();
            a.Activate();
        });
        Assert.True(first.ActiveSelf);
    }

    private void Blinder(bool hidden)
    {
        _blinder = _host.Run(() =>
        {
            _host.Engine.Scenes.CreateScene("Blinder");
            var camera = new GameObject("Camera").AddComponent<Platform.Rendering.Camera>();
            return PlayerGlobalBlinder.Create(camera);
        });
        if (hidden)
        {
            // A hide of no duration, awaited, gives the fades a known start with the blinder off.
            _host.Await(() => PlayerGlobalBlinder.HideBy(0f));
        }
    }

    /// <summary>
    /// A ValueTask may be consumed only once, so it becomes a Task whose status the tests can read
    /// repeatedly.
    /// </summary>
    private Task Start(Func<ValueTask> fade) => _host.Run(() => fade().AsTask());

    private sealed class FailingFilter : IKiruneCameraFilter
    {
        public List<string> Calls { get; } = [];

        public ValueTask ShowBy(Color blindColor, float durationSecond, CancellationToken cancellationToken)
        {
            // Recorded before the throw, so that the failed attempt still shows in the order of
            // calls.
            Calls.Add("show");
            throw new InvalidOperationException("The overlay broke.");
        }

        public ValueTask HideBy(float durationSecond, CancellationToken cancellationToken)
        {
            Calls.Add("hide");
            return ValueTask.CompletedTask;
        }

        public ValueTask ChangeColorTo(Color finishColor, float durationSecond, CancellationToken cancellationToken) => ValueTask.CompletedTask;

        public void OverwriteColorBy(Color setColor)
        {
        }

        public void ResetProperties()
        {
        }
    }
}
