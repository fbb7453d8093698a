using System.Numerics;
using Platform.Engine;

namespace Platform.Animation;

/// <summary>
/// A body for a tracked head and two tracked hands. Each late update it turns the body's root to the head target's
/// heading and moves it so that the neck bone lands <see cref="NeckOffset"/> from the head target (in the heading's
/// frame), turns the neck to the target's rotation, then bends each arm with its <see cref="TwoBoneIK"/> towards its
/// target. The arm solvers are driven from here: leave them disabled so they do not solve a second time.
/// </summary>
public sealed class VRIK : Behaviour
{
    /// <summary>The bone the body hangs from (the hips); turned and moved each solve.</summary>
    public Transform? Root { get; set; }

    /// <summary>The bone that is carried to the head target (the neck).</summary>
    public Transform? Neck { get; set; }

    public Transform? HeadTarget { get; set; }

    public TwoBoneIK? LeftArm { get; set; }

    public TwoBoneIK? RightArm { get; set; }

    /// <summary>Where the neck sits from the head target, in metres, in the heading's axes (−Z forward).</summary>
    public Vector3 NeckOffset { get; set; } = new(0f, -0.12f, 0.08f);

    /// <summary>Raised after every solve, once the body is posed for the frame.</summary>
    public event Action? OnPostUpdate;

    /// <summary>Points the arms at new targets (none leaves an arm where it is).</summary>
    public void SetArmTargets(Transform? head, Transform? leftHand, Transform? rightHand)
    {
        HeadTarget = head;
        if (LeftArm is { } left)
        {
            left.Target = leftHand;
        }

        if (RightArm is { } right)
        {
            right.Target = rightHand;
        }
    }

    /// <summary>Forgets the arms' last solution, so that the next solve starts from the bones as they stand.</summary>
    public void ResetSolver()
    {
        LeftArm?.ResetSolver();
        RightArm?.ResetSolver();
    }

    public void Solve()
    {
        if (Root is { IsDestroyed: false } root && Neck is { IsDestroyed: false } neck && HeadTarget is { IsDestroyed: false } head)
        {
            var forward = head.Forward;
            var flat = new Vector3(forward.X, 0f, forward.Z);
            if (flat.LengthSquared() < 1e-6f)
            {
                // Looking straight up or down: the heading is where the top of the head points.
                var up = head.Up;
                flat = -new Vector3(up.X, 0f, up.Z) * MathF.Sign(forward.Y);
            }

            if (flat.LengthSquared() > 1e-6f)
            {
                root.Rotation = MathUtil.LookRotation(Vector3.Normalize(flat), Vector3.UnitY);
            }

            var heading = root.Rotation;
            var goal = head.Position + Vector3.Transform(NeckOffset, heading);
            root.Position += goal - neck.Position;
            neck.Rotation = head.Rotation;
        }

        LeftArm?.Solve();
        RightArm?.Solve();
        OnPostUpdate?.Invoke();
    }

    protected internal override void OnEnable() => ResetSolver();

    protected internal override void LateUpdate() => Solve();
}
