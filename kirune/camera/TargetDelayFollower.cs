using System.Numerics;
using Platform.Engine;

namespace Tolvane.Kirunes;

/// <summary>Follows a target's position and rotation with a lag, each late update, until stopped.</summary>
public sealed class TargetDelayFollower : Behaviour
{
    private float _sharpness = 6f;

    public Transform? Target { get; set; }

    /// <summary>How fast the lag closes, per second; higher follows more tightly.</summary>
    public float Sharpness
    {
        get => _sharpness;
        set => _sharpness = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(Sharpness), value, "A follower's sharpness is a finite number of 0 or more.");
    }

    public bool IsFollowing { get; private set; } = true;

    /// <summary>Stays where it is until <see cref="ResumeFollow"/>.</summary>
    public void StopFollow() => IsFollowing = false;

    public void ResumeFollow() => IsFollowing = true;

    protected override void LateUpdate()
    {
        if (!IsFollowing || Target is not { IsDestroyed: false } target)
        {
            return;
        }

        var k = 1f - MathF.Exp(-_sharpness * Time.DeltaTime);
        Transform.Position = Vector3.Lerp(Transform.Position, target.Position, k);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, target.Rotation, k);
    }
}
