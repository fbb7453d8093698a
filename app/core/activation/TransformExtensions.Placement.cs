using System.Numerics;
using Platform.Engine;

namespace App.Utilities.Extensions;

public static partial class TransformExtensions
{
    /// <summary>Makes <paramref name="targetTransform"/> a child of <paramref name="transform"/>, at its origin and orientation.</summary>
    public static void SetChildWithMoveSamePlace(this Transform transform, Transform targetTransform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        ArgumentNullException.ThrowIfNull(targetTransform);
        targetTransform.SetParent(transform, worldPositionStays: true);
        targetTransform.LocalPosition = Vector3.Zero;
        targetTransform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Copies <paramref name="template"/>'s object at the transform's place and makes it a child; returns the copy's component.</summary>
    public static T InstantiateChildInSamePlace<T>(this Transform transform, T template)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(transform);
        ArgumentNullException.ThrowIfNull(template);
        T copy;

        // The copy wakes only once it stands at the transform's pose, so its awake and enable (a collider joining the
        // world) see where it really is.
        using (transform.Engine.Objects.SuspendAwake())
        {
            copy = EngineObject.Instantiate(template);
            copy.Transform.SetPositionAndRotation(transform.Position, transform.Rotation);
        }

        copy.Transform.SetParent(transform, worldPositionStays: true);
        return copy;
    }
}
