using System.Numerics;
using Platform.Engine;
using Platform.Tasks;

namespace App.UI.Modals;

/// <summary>
/// Keeps an anchor over the player's head at a fixed height and turns it lazily about the vertical axis toward where
/// the head looks: small turns leave it still, large ones pull it round quickly. Each frame in the pre-update phase, so
/// menus are placed before the frame's updates read or draw them.
/// </summary>
public sealed class PlayerModalPositionController : Behaviour
{
    private Transform? _ownTransform;
    private float _modalLocalY;

    public Transform? HeadTarget { get; set; }

    /// <summary>Whose height the anchor keeps.</summary>
    public Transform? RootModalOrigin { get; set; }

    /// <summary>A child whose roll the loop keeps at zero.</summary>
    public Transform? ChildTransform { get; set; }

    /// <summary>The slowest follow: the share of the way the anchor keeps per frame at a half-turn.</summary>
    public float SyncDelay { get; set; } = 0.9f;

    /// <summary>The dead zone of the turn (about 2.7° of yaw at 0.1).</summary>
    public float AwakenRange { get; set; } = 0.1f;

    /// <summary>An authored height the follow loop does not use.</summary>
    public float ModalHeight { get; set; } = 1f;

    public void SetHeight(float height) => _modalLocalY = height;

    /// <summary>The dot product of the rotations about the vertical axis by <paramref name="ownEuler"/> and <paramref name="movedEuler"/> degrees: the cosine of half their difference.</summary>
    public static float CalculateRotateGap(float ownEuler, float movedEuler)
        => Quaternion.Dot(Yaw(ownEuler), Yaw(movedEuler));

    /// <summary>How far to follow for a gap: 0 inside the dead zone, toward 1 as the difference nears a half-turn.</summary>
    public float VectorToAngle(float vector) => MathF.Max(0f, ((1f - MathF.Abs(vector)) * 360f) - AwakenRange) / 360f;

    /// <summary>Sets the roll of <paramref name="target"/> to zero, keeping its pitch and yaw.</summary>
    public static void LockRotationYaw(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var euler = target.LocalEulerAngles;
        target.LocalEulerAngles = euler with { Z = 0f };
    }

    /// <summary>The follow loop, one step a frame from the next frame on, until <paramref name="cancellationToken"/> ends it.</summary>
    public async ValueTask InvokeDelaySyncUpRotation(CancellationToken cancellationToken)
    {
        while (!await Frame.Next(FramePhase.PreUpdate, cancellationToken).SuppressCancellationThrow())
        {
            Step();
        }
    }

    protected override void Start()
    {
        _ownTransform = Transform;
        InvokeDelaySyncUpRotation(DestroyCancellationToken).Forget();
    }

    private void Step()
    {
        var own = _ownTransform ?? Transform;
        if (HeadTarget is not { IsDestroyed: false } head)
        {
            return;
        }

        var headPosition = head.Position;
        var originY = RootModalOrigin is { IsDestroyed: false } origin ? origin.Position.Y : own.Position.Y;
        own.Position = new Vector3(headPosition.X, originY + _modalLocalY, headPosition.Z);

        var headYaw = head.EulerAngles.Y;
        var gap = CalculateRotateGap(headYaw, own.EulerAngles.Y);
        var follow = VectorToAngle(gap);
        var factor = Math.Clamp(SyncDelay + ((1f - SyncDelay) * (1f - follow)), 0f, 1f);
        var rotation = Quaternion.Slerp(head.Rotation, own.Rotation, factor);
        own.EulerAngles = new Vector3(0f, MathUtil.ToEulerDegrees(rotation).Y, 0f);
        LockRotationYaw(own);
        if (ChildTransform is { IsDestroyed: false } child)
        {
            LockRotationYaw(child);
        }
    }

    private static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
}
