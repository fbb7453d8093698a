using System.Numerics;
using Platform.Engine;

namespace App.Utilities.Avatar;

/// <summary>An inverse-kinematics solver that tells when it has posed the limb for this frame.</summary>
public interface IIKSolverUpdates
{
    event Action? OnPostUpdate;
}

/// <summary>
/// Sits on a twist bone between a parent and a child bone and turns it about its length so that it takes a share of
/// the twist between them. It runs after its solver's update, or after all updates of the frame when it has none.
/// Only the twist bone moves: the child keeps its world rotation.
/// </summary>
public sealed class KexoTwistRelaxer : Behaviour
{
    private const float Rad2Deg = 180f / MathF.PI;
    private const float Deg2Rad = MathF.PI / 180f;

    private IIKSolverUpdates? _registeredWith;

    public IIKSolverUpdates? Ik { get; set; }

    public Transform? Parent { get; set; }

    public Transform? Child { get; set; }

    /// <summary>The share of the relaxation applied, 0 to 1.</summary>
    public float Weight { get; set; } = 1f;

    /// <summary>0 follows the parent's twist, 1 the child's.</summary>
    public float ParentChildCrossfade { get; set; } = 0.5f;

    /// <summary>Extra twist, in degrees.</summary>
    public float TwistAngleOffset { get; set; }

    /// <summary>The bone's length axis, in its local space.</summary>
    public Vector3 TwistAxis { get; set; } = Vector3.UnitX;

    /// <summary>An axis across the bone, in its local space.</summary>
    public Vector3 Axis { get; set; } = Vector3.UnitZ;

    public Vector3 AxisRelativeToParentDefault { get; set; }

    public Vector3 AxisRelativeToChildDefault { get; set; }

    public void Relax()
    {
        if (Weight <= 0f || Parent is null || Child is null)
        {
            return;
        }

        var rotation = Transform.Rotation;
        var offset = Quaternion.CreateFromAxisAngle(SafeNormalize(Vector3.Transform(TwistAxis, rotation)), TwistAngleOffset * Deg2Rad);
        var offsetRotation = offset * rotation;

        var fromParent = Vector3.Transform(AxisRelativeToParentDefault, offset * Parent.Rotation);
        var fromChild = Vector3.Transform(AxisRelativeToChildDefault, offset * Child.Rotation);
        var blended = SlerpDirection(fromParent, fromChild, ParentChildCrossfade);

        // The signed angle about the twist axis from the bone's cross axis to the blended one, both seen across the bone.
        var twist = SafeNormalize(Vector3.Transform(TwistAxis, offsetRotation));
        var across = Across(Vector3.Transform(Axis, offsetRotation), twist);
        var target = Across(blended, twist);
        var angle = MathF.Atan2(Vector3.Dot(twist, Vector3.Cross(across, target)), Vector3.Dot(across, target)) * Rad2Deg;

        var childRotation = Child.Rotation;
        Transform.Rotation = Quaternion.CreateFromAxisAngle(twist, angle * Weight * Deg2Rad) * offsetRotation;
        Child.Rotation = childRotation;
    }

    /// <summary>Takes the parent, the child and the axes from the current pose, and hooks the relaxer to its solver.</summary>
    public void Preset()
    {
        Parent ??= Transform.Parent;
        Child ??= Transform.ChildCount > 0 ? Transform.GetChild(0) : FirstOtherBelow(Parent);
        if (Child is null || Parent is null)
        {
            throw new InvalidOperationException($"The twist bone '{Name}' needs a parent and a child bone.");
        }

        var rotation = Transform.Rotation;
        TwistAxis = Vector3.Transform(Child.Position - Transform.Position, Quaternion.Inverse(rotation));
        Axis = new Vector3(TwistAxis.Y, TwistAxis.Z, TwistAxis.X);
        var worldAxis = Vector3.Transform(Axis, rotation);
        AxisRelativeToParentDefault = Vector3.Transform(worldAxis, Quaternion.Inverse(Parent.Rotation));
        AxisRelativeToChildDefault = Vector3.Transform(worldAxis, Quaternion.Inverse(Child.Rotation));
        if (Ik is not null && _registeredWith is null)
        {
            Ik.OnPostUpdate += OnPostUpdate;
            _registeredWith = Ik;
        }
    }

    protected override void LateUpdate()
    {
        if (Ik is null)
        {
            Relax();
        }
    }

    protected override void OnDestroy()
    {
        if (_registeredWith is not null)
        {
            _registeredWith.OnPostUpdate -= OnPostUpdate;
            _registeredWith = null;
        }
    }

    private void OnPostUpdate() => Relax();

    private Transform? FirstOtherBelow(Transform? parent)
    {
        if (parent is null)
        {
            return null;
        }

        var below = parent.GameObject.GetComponentsInChildren<Transform>(includeInactive: true);
        for (var i = 1; i < below.Length; i++)
        {
            if (!ReferenceEquals(below[i], Transform))
            {
                return below[i];
            }
        }

        return null;
    }

    private static Vector3 Across(Vector3 direction, Vector3 unitAxis) => direction - (unitAxis * Vector3.Dot(direction, unitAxis));

    private static Vector3 SafeNormalize(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.UnitX;

    // Turns from one direction toward the other by t, blending their lengths as it goes.
    private static Vector3 SlerpDirection(Vector3 from, Vector3 to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var fromLength = from.Length();
        var toLength = to.Length();
        if (fromLength < 1e-6f || toLength < 1e-6f)
        {
            return Vector3.Lerp(from, to, t);
        }

        var a = from / fromLength;
        var b = to / toLength;
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f));
        var length = fromLength + ((toLength - fromLength) * t);
        if (angle < 1e-5f)
        {
            return Vector3.Normalize(Vector3.Lerp(a, b, t)) * length;
        }

        var sin = MathF.Sin(angle);
        return ((a * (MathF.Sin((1f - t) * angle) / sin)) + (b * (MathF.Sin(t * angle) / sin))) * length;
    }
}
