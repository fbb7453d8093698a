using System.Numerics;
using App.Utilities.Extensions;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;

namespace App.DevTools;

/// <summary>Casts a ray each frame and shows it with its object's line: to the hit point in one colour, or full length in another.</summary>
public sealed class TestSceneRay : Behaviour
{
    public static readonly Color MissColor = new(1f, 0.9f, 0.2f);
    public static readonly Color HitColor = new(1f, 0.15f, 0.2f);

    private Vector3 _direction = Vector3.UnitX;

    public Vector3 Origin { get; set; }

    public Vector3 Direction
    {
        get => _direction;
        set
        {
            if (!(value.LengthSquared() > 0f) || !float.IsFinite(value.LengthSquared()))
            {
                throw new ArgumentOutOfRangeException(nameof(Direction), value, "TestSceneRay.Direction must be a finite, non-zero vector.");
            }

            _direction = Vector3.Normalize(value);
        }
    }

    public float MaxDistance { get; set; } = 10f;

    /// <summary>What the last cast struck; no collider when it missed.</summary>
    public RaycastHit LastHit { get; private set; }

    protected override void Update()
    {
        if (GetComponent<LineRenderer>() is not { } line)
        {
            return;
        }

        var hit = Engine.GetPhysics().Raycast(Origin, _direction, out var found, MaxDistance);
        LastHit = found;
        line.Color = hit ? HitColor : MissColor;
        line.RenderSingleLine(Origin, hit ? found.Point : Origin + (_direction * MaxDistance));
    }
}
