using App.Damages;
using Platform.Engine;

namespace App.Magics.Entities;

// After a parry: home on the thrower's homing point, or fly straight back the way it came.
public abstract partial class ThrownMagicObject
{
    private ReflectHoming _homing = new();

    public DamageablePoint? HomingTarget => _homing.Target;

    /// <summary>Homes on the target; with none, turns back to where it was thrown from (or last turned) and flies there.</summary>
    public void ActivateHomingMode(DamageablePoint? target)
        => _homing.Activate(target, this, OwnTransform, () => _onReflectHomingSpeed, SetVelocity);

    public void DeActivateHomingMode() => _homing.Deactivate();

    private void SetVelocity(System.Numerics.Vector3 velocity)
    {
        if (_rigidbody.IsAlive())
        {
            _rigidbody.Velocity = velocity * TimeScale;
        }
    }
}
