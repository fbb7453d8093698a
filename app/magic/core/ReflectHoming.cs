using System.Numerics;
using System.Runtime.CompilerServices;
using App.Damages;
using App.Utilities.Extensions;
using Platform.Engine;
using Platform.Tasks;

namespace App.Magics;

/// <summary>
/// A parried shot's flight: it homes on a hit volume, re-aimed every physics step, or with none turns back to where it
/// came from (or last turned) and flies there.
/// </summary>
/// <remarks>
/// A pooled shot may be parried many times over its life: each flight has a number instead of a token source of its
/// own, and a loop whose flight is no longer the current one wakes to nothing. The one source ends the loop when the
/// shot's object goes.
/// </remarks>
public sealed class ReflectHoming : IDisposable
{
    private CancellationTokenSource? _cts;
    private int _flight;

    public DamageablePoint? Target { get; private set; }

    /// <summary>Where a turn-back flies to: the launch point, then the point of the last turn.</summary>
    public Vector3 ReturnPoint { get; set; }

    /// <summary>Starts the flight of <paramref name="owner"/>, at <paramref name="speed"/> (asked each step), through <paramref name="setVelocity"/>.</summary>
    public void Activate(DamageablePoint? target, Behaviour owner, Transform transform, Func<float> speed, Action<Vector3> setVelocity)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(transform);
        ArgumentNullException.ThrowIfNull(speed);
        ArgumentNullException.ThrowIfNull(setVelocity);
        Target = target;
        var flight = ++_flight;
        if (_cts is not { IsCancellationRequested: false })
        {
            _cts?.Dispose();
            _cts = new CancellationTokenSource();
            _cts.CancelWith(owner);
        }

        if (target.IsAlive())
        {
            ReturnPoint = transform.Position;
            Loop(transform, speed, setVelocity, flight, _cts.Token).Forget();
            return;
        }

        transform.LookAt(ReturnPoint);
        ReturnPoint = transform.Position;
        setVelocity(transform.Forward * speed());
    }

    public void Deactivate()
    {
        Target = null;
        _flight++;
    }

    public void Dispose()
    {
        _cts?.Cancel();
        _cts?.Dispose();
        _cts = null;
    }

    [AsyncMethodBuilder(typeof(PooledValueTaskBuilder))]
    private async ValueTask Loop(Transform transform, Func<float> speed, Action<Vector3> setVelocity, int flight, CancellationToken cancellationToken)
    {
        while (Target.IsAlive())
        {
            if (await Frame.Next(FramePhase.FixedUpdate, cancellationToken).SuppressCancellationThrow() || flight != _flight || !Target.IsAlive())
            {
                return;
            }

            transform.LookAt(Target.Transform.Position);
            setVelocity(transform.Forward * speed());
        }
    }
}
