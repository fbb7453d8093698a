using System.Numerics;
using Platform.Engine;

namespace App.Players.MoveSystems;

/// <summary>The holoport's landing marker: green with an arrow of the facing to come where she may land, red where not.</summary>
public sealed class PlayerHoloportVisualizer : Behaviour
{
    /// <summary>The marker's root, switched on and off.</summary>
    public GameObject? Contents { get; set; }

    public GameObject? PositiveContents { get; set; }

    public GameObject? NegativeContents { get; set; }

    public Transform? ArrowTransform { get; set; }

    public GameObject? PositiveArrow { get; set; }

    public GameObject? NegativeArrow { get; set; }

    /// <summary>Placed one unit along the surface normal from the marker.</summary>
    public Transform? ContentsLook { get; set; }

    /// <summary>The layers the arc may hit.</summary>
    public int RaycastLayerMask { get; set; } = ~0;

    public bool IsShown => Contents is { ActiveSelf: true };

    /// <summary>Whether the positive (landing) contents are the ones shown.</summary>
    public bool IsShowingPositive => PositiveContents is { ActiveSelf: true };

    public void ShowEffect() => Contents?.SetActive(true);

    public void HideEffect() => Contents?.SetActive(false);

    public void ToggleVisualBy(bool canLanding)
    {
        PositiveContents?.SetActive(canLanding);
        PositiveArrow?.SetActive(canLanding);
        NegativeContents?.SetActive(!canLanding);
        NegativeArrow?.SetActive(!canLanding);
    }

    /// <summary>Lays the marker on the surface at <paramref name="position"/>, its up along the normal <paramref name="direction"/>.</summary>
    public void UpdateVisualOrigin(Vector3 position, Vector3 direction)
    {
        if (Contents is not { } contents)
        {
            return;
        }

        contents.Transform.Position = position;
        if (ContentsLook is { } look)
        {
            look.Position = position + direction;
        }

        contents.Transform.Rotation = Quaternion.Identity;
        if (direction.LengthSquared() > 1e-8f)
        {
            contents.Transform.Rotation = FromToRotation(Vector3.UnitY, Vector3.Normalize(direction));
        }
    }

    /// <summary>The arrow's heading on the marker, degrees clockwise seen from above.</summary>
    public void UpdateArrowRotate(float angle)
    {
        if (ArrowTransform is { } arrow)
        {
            var euler = arrow.LocalEulerAngles;
            arrow.LocalEulerAngles = euler with { Y = -angle };
        }
    }

    private static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var dot = Vector3.Dot(from, to);
        if (dot > 0.99999f)
        {
            return Quaternion.Identity;
        }

        if (dot < -0.99999f)
        {
            return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        }

        var axis = Vector3.Normalize(Vector3.Cross(from, to));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }
}
