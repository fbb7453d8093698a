using System.Numerics;
using Jitter2.Dynamics;

namespace Platform.Physics;

// The extent of the level's fixed geometry, for what is baked from it (navigation).
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The box around every solid collider on <paramref name="layerMask"/> that does not move by itself (static colliders
    /// and kinematic bodies), as the last step or sync left them; false when there is none.
    /// </summary>
    internal bool TryGetStaticBounds(int layerMask, out Vector3 min, out Vector3 max)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        var any = false;
        foreach (var collider in _byShape.Values)
        {
            if (collider.IsTrigger || (layerMask & (1 << collider.GameObject.Layer)) == 0
                || collider.Shape is not { } shape || shape.RigidBody.MotionType == MotionType.Dynamic)
            {
                continue;
            }

            var box = shape.WorldBoundingBox;
            min = Vector3.Min(min, box.Min.ToNumerics());
            max = Vector3.Max(max, box.Max.ToNumerics());
            any = true;
        }

        return any;
    }
}
