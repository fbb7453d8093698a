using System.Numerics;
using Platform.Engine;

namespace App.DevTools;

/// <summary>Flies its object round a circle about <see cref="Center"/>, dipping and rising as it goes.</summary>
public sealed class TestSceneOrbit : Behaviour
{
    private float _angle;

    public Vector3 Center { get; set; }

    public float Radius { get; set; } = 1f;

    /// <summary>Radians a second.</summary>
    public float Speed { get; set; } = 2.2f;

    protected override void Update()
    {
        _angle += Speed * Time.DeltaTime;
        var (sin, cos) = MathF.SinCos(_angle);
        Transform.Position = Center + new Vector3(cos * Radius, 0.45f * MathF.Sin(2f * _angle), sin * Radius * 0.7f);
    }
}
