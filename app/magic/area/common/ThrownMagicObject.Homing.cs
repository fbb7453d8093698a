using App.Damages;
using App.Utilities.Extensions;
using Platform.Engine;
using Platform.Tasks;

namespace App.Magics.Entities;

// After a parry: home on the thrower's homing point, re-aimed every physics step, or fly straight back the way it came.
public abstract partial class ThrownMagicObject
{
    private DamageablePoint? _homingTarget;
    private CancellationTokenSource? _homingCts;

    public DamageablePoint? HomingTarget => _homingTarget;

    /// <summary>Homes on the target; with none, turns back to where it was thrown from (or last turned) and flies there.</summary>
    public void ActivateHomingMode(DamageablePoint? target)
    {
        _homingTarget = target;
        _homingCts?.Cancel();
        _homingCts?.Dispose();
        _homingCts = new CancellationTokenSource();
        _homingCts.CancelWith(this);
        var transform = OwnTransform;
        if (target.IsAlive())
        {
            _emittedPosition = transform.Position;
            HomingLoop(_homingCts.Token).Forget();
            return;
        }

        transform.LookAt(_emittedPosition);
        _emittedPosition = transform.Position;
        SetVelocity(transform.Forward * _onReflectHomingSpeed);
    }

    public void DeActivateHomingMode()
    {
        _homingTarget = null;
        _homingCts?.Cancel();
    }

    private void SetVelocity(System.Numerics.Vector3 velocity)
    {
        if (_rigidbody.IsAlive())
        {
            _rigidbody.Velocity = velocity * TimeScale;
        }
    }

    private async ValueTask HomingLoop(CancellationToken cancellationToken)
    {
        while (true)
        {
            if (await Frame.Next(FramePhase.FixedUpdate, cancellationToken).SuppressCancellationThrow() || !_homingTarget.IsAlive())
            {
                return;
            }

            var transform = OwnTransform;
            transform.LookAt(_homingTarget.Transform.Position);
            SetVelocity(transform.Forward * _onReflectHomingSpeed);
        }
    }
}
