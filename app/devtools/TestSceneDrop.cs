using System.Numerics;
using Platform.Engine;
using Platform.Physics;

namespace App.DevTools;

/// <summary>Puts its rigid body back where it started, at rest, every <see cref="Interval"/> seconds, so a long run keeps moving.</summary>
public sealed class TestSceneDrop : Behaviour
{
    private Vector3 _home;
    private float _elapsed;

    public float Interval { get; set; } = 6f;

    protected override void Start() => _home = Transform.Position;

    protected override void Update()
    {
        _elapsed += Time.DeltaTime;
        if (_elapsed < Interval || GetComponent<Rigidbody>() is not { } body)
        {
            return;
        }

        _elapsed = 0f;
        Transform.SetPositionAndRotation(_home, Quaternion.Identity);
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }
}
