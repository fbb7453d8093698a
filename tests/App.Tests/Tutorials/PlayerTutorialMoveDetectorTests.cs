/*
 * Drives a move detector through three sources the test owns: stick, move style and teleport. Each
 * wait starts inside the host's Run and is kept as a task, so a test can change a source, step
 * some frames and check the task in between. At 0.1 s a frame, step counts read as tenths of a
 * second of stick time. xUnit builds the class anew for each case, so no stick time carries over.
 */
using System.Numerics;
using App.Players.MoveSystems;
using App.Players.Tutorials;
using App.Utilities;
using Platform.Hosting;
using R3;

namespace App.Tests.Tutorials;

/// <summary>The move wait of step 18: total stick time, the deflection sum, teleports after the call, restarts and cancels.</summary>
public sealed class PlayerTutorialMoveDetectorTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create(o => o.FrameDelta = 0.1);
    private readonly ReactiveProperty<Vector2> _stick = new(Vector2.Zero);
    private readonly ReactiveProperty<PlayerMoveControllerType> _style = new(PlayerMoveControllerType.Direct);
    private readonly Subject<TinyUnit> _teleport = new();
    private readonly PlayerTutorialMoveDetector _detector;

    public PlayerTutorialMoveDetectorTests() => _detector = new PlayerTutorialMoveDetector(_stick, _style, _teleport);

    public void Dispose()
    {
        _detector.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void Stick_time_adds_up_over_pauses_and_a_small_deflection_counts_by_its_axis_sum()
    {
        _host.Run(() =>
        {
            var wait = _detector.WaitPlayerMoveBy(CancellationToken.None).AsTask();
            _stick.Value = new Vector2(0.1f, 0f);
            // Three seconds at an axis sum of 0.1 add nothing; the sum has to be larger to count.
            _host.Step(30);
            Assert.False(wait.IsCompleted);
            // The axis sum is 0.12, but the vector's length is only about 0.085, so a detector
            // that measured length would lose these 0.9 s.
            _stick.Value = new Vector2(0.06f, 0.06f);
            _host.Step(9);
            _stick.Value = Vector2.Zero;
            _host.Step(20);
            Assert.False(wait.IsCompleted);
            _stick.Value = new Vector2(-1f, 0f);
            // With the 0.9 s from before the pause this makes 1.4 s, still too short; four more
            // frames bring 1.8 s, which is enough. The negative x shows that direction does not
            // matter.
            _host.Step(5);
            Assert.False(wait.IsCompleted);
            _host.Step(4);
            Assert.True(wait.IsCompletedSuccessfully);
        });
    }

    [Fact]
    public void A_teleport_before_the_call_does_not_count_and_a_change_of_style_starts_over()
    {
        _host.Run(() =>
        {
            _style.Value = PlayerMoveControllerType.Holoport;
            _teleport.OnNext(TinyUnit.Default);
            var wait = _detector.WaitPlayerMoveBy(CancellationToken.None).AsTask();
            _host.Step(2);
            Assert.False(wait.IsCompleted);

            _style.Value = PlayerMoveControllerType.Direct;
            _teleport.OnNext(TinyUnit.Default);
            _stick.Value = Vector2.UnitY;
            _host.Step(10);
            // The stick stays up, so without a restart the two stretches of 1.0 s would together
            // be enough. After it only the second counts, and eight more frames bring that to 1.8
            // s.
            _style.Value = PlayerMoveControllerType.Holoport;
            _style.Value = PlayerMoveControllerType.Direct;
            _host.Step(10);
            Assert.False(wait.IsCompleted);
            _host.Step(8);
            Assert.True(wait.IsCompletedSuccessfully);
        });
    }

    [Theory]
    [InlineData(PlayerMoveControllerType.Direct, false)]
    [InlineData(PlayerMoveControllerType.Holoport, false)]
    [InlineData(PlayerMoveControllerType.Direct, true)]
    public void A_cancelled_or_disposed_wait_ends_cancelled_not_moved(PlayerMoveControllerType style, bool byDisposal)
    {
        _style.Value = style;
        _host.Run(() =>
        {
            using var cts = new CancellationTokenSource();
            var wait = _detector.WaitPlayerMoveBy(cts.Token).AsTask();
            _stick.Value = Vector2.UnitY;
            _host.Step(3);
            if (byDisposal)
            {
                // The test class disposes the detector again afterwards, so a second Dispose has
                // to be harmless.
                _detector.Dispose();
            }
            else
            {
                cts.Cancel();
            }

            _host.Step(2);
            Assert.True(wait.IsCanceled);
        });
    }

    [Fact]
    public void An_unknown_style_is_refused()
    {
        _style.Value = (PlayerMoveControllerType)7;
        _host.Run(() => Assert.ThrowsAsync<ArgumentOutOfRangeException>(() => _detector.WaitPlayerMoveBy(CancellationToken.None).AsTask()).GetAwaiter().GetResult());
    }
}
