/*
 * Two kinds of shake are stepped frame by frame on a child transform: CameraShaker's trauma shake,
 * which fades at a given rate or lasts until cancelled, and the Shake extension, which moves a
 * transform about its start for a set time. They end differently: the trauma shake leaves its last
 * offset in place until ForceRecovery is called, while a cancelled transform shake restores the
 * start itself. Random sources are seeded so that each run repeats.
 */
using System.Numerics;
using App.Utilities;
using Platform.Tweening;
using Platform.Engine;
using Platform.Hosting;

namespace App.Tests.Core.Shake;

/// <summary>Each frame is 0.125 s.</summary>
public sealed class ShakeTests : IDisposable
{
    /// <summary>
    /// Each axis moves by at most 1, so the longest offset is the length of (1, 1, 1).
    /// </summary>
    private static readonly float MaxOffset = MathF.Sqrt(3f);

    private readonly GameHost _host = GameHost.Create(o => o.FrameDelta = 0.125);
    private readonly CameraShaker _shaker;
    private readonly Transform _target;

    public ShakeTests()
    {
        _host.Engine.Scenes.CreateScene("Shake");
        _shaker = new GameObject("rig").AddComponent<CameraShaker>();
        _shaker.Random = new Random(7);
        _target = new GameObject("camera", _shaker.Transform).Transform;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The exponent shapes the fade but not its length: trauma itself falls evenly, so both rows
    /// end after four frames.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void A_decaying_shake_stays_within_its_falling_trauma_and_ends_when_it_reaches_zero(float traumaExponent)
    {
        _shaker.TraumaExponent = traumaExponent;
        var shake = _shaker.InvokeShakeTask(_target, 1f, 2f, CancellationToken.None).AsTask();
        var extents = new List<float>();
        // The cap of ten frames turns a shake that never ends into a failed count instead of a
        // hang.
        while (!shake.IsCompleted && extents.Count < 10)
        {
            _host.Step();
            extents.Add(_target.LocalPosition.Length());
        }

        // Trauma falls by 0.25 a frame: the step of frame n shakes with trauma 1 − (n − 1)/4.
        Assert.Equal(4, extents.Count);
        for (var n = 1; n <= extents.Count; n++)
        {
            // For example, with exponent 2 the third frame has trauma 0.5, so the bound is 0.25 *
            // 1.732, about 0.433.
            var bound = MathF.Pow(1f - ((n - 1) / 4f), traumaExponent) * MaxOffset;
            Assert.True(extents[n - 1] <= bound + 1e-5f, $"frame {n}: {extents[n - 1]} > {bound}");
        }

        // A target that never moved would satisfy each bound, so some real motion is required as
        // well.
        Assert.Contains(extents, e => e > 0.01f);
        Assert.NotEqual(Vector3.Zero, _target.LocalPosition);
    }

    [Fact]
    public void A_rate_of_zero_holds_the_target_at_rest_until_the_trauma_is_gone()
    {
        // A decay of 4 takes 0.5 off the trauma per frame, so the shake lasts exactly two steps
        // even though nothing moves.
        var shake = _shaker.InvokeShakeTask(_target, 0f, 4f, CancellationToken.None).AsTask();
        _host.Step();

        Assert.Equal(Vector3.Zero, _target.LocalPosition);
        Assert.Equal(Quaternion.Identity, _target.LocalRotation);
        _host.Step();
        Assert.True(shake.IsCompletedSuccessfully);
    }

    [Fact]
    public void Shakes_that_never_recover_end_by_cancellation_and_force_recovery_resets_the_target()
    {
        using var cts = new CancellationTokenSource();
        var decaying = _shaker.InvokeShakeTask(_target, 1f, 0f, cts.Token).AsTask();
        var sustained = _shaker.InvokeSustainShakeTask(_target, 1f, cts.Token).AsTask();
        // Forty frames are 5 s, far longer than the fading shakes in this class last.
        _host.Step(40);
        Assert.False(decaying.IsCompleted || sustained.IsCompleted);

        cts.Cancel();
        _host.Step();

        // Cancellation is the normal way out of these shakes: the tasks complete successfully
        // instead of ending as cancelled.
        Assert.True(decaying.IsCompletedSuccessfully);
        Assert.True(sustained.IsCompletedSuccessfully);
        Assert.NotEqual(Vector3.Zero, _target.LocalPosition);

        CameraShaker.ForceRecovery(_target);

        Assert.Equal(Vector3.Zero, _target.LocalPosition);
        Assert.Equal(Quaternion.Identity, _target.LocalRotation);
    }

    [Fact]
    public void The_transform_shake_zigzags_within_its_strength_and_comes_back_near_its_start()
    {
        var start = new Vector3(1f, 2f, 3f);
        // A start away from zero shows that the offsets are relative to it and that the shake
        // returns there, not to the origin.
        _target.LocalPosition = start;
        _target.Shake(1f, CancellationToken.None, strength: 0.5f, random: new Random(3));
        var farthest = 0f;
        // Twelve frames are 1.5 s, which runs past the 1 s shake and so includes its end.
        for (var i = 0; i < 12; i++)
        {
            _host.Step();
            farthest = MathF.Max(farthest, Vector3.Distance(_target.LocalPosition, start));
        }

        // The lower limit rules out a shake that does nothing; the upper one is the strength plus
        // a rounding margin.
        Assert.InRange(farthest, 0.05f, 0.5f + 1e-4f);

        // The last half step heads back to the start; its final frame stands as it was set.
        Assert.True(Vector3.Distance(_target.LocalPosition, start) <= 0.15f + 1e-4f);
    }

    /// <summary>
    /// The first row cancels in mid-shake, after 0.375 s of 1 s. In the second the whole shake is
    /// shorter than the single 0.125 s frame that runs before the cancel.
    /// </summary>
    [Theory]
    [InlineData(1f, 10f, 3)]
    [InlineData(0.1f, 10f, 1)]
    public void A_cancelled_transform_shake_puts_the_transform_exactly_back(float duration, float vibrato, int framesBeforeCancel)
    {
        var start = new Vector3(-2f, 0.5f, 4f);
        _target.LocalPosition = start;
        using var cts = new CancellationTokenSource();
        _target.Shake(duration, cts.Token, vibrato: vibrato, random: new Random(5));
        _host.Step(framesBeforeCancel);
        cts.Cancel();
        _host.Step();

        // Equality is exact, so the start must be stored and written back, not reached by
        // subtracting offsets.
        Assert.Equal(start, _target.LocalPosition);
    }
}
