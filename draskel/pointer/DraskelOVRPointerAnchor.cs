using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

namespace Draskel;

/// <summary>The line at a controller's tip: the UI laser, or the holoport arc on the left hand.</summary>
public abstract class DraskelOVRPointerAnchor : Behaviour
{
    public LineRenderer? LineRenderer { get; set; }

    /// <summary>How far a laser that hits nothing reaches, in metres.</summary>
    public float MaxLength { get; set; } = 10f;

    public Color InvalidColor { get; set; } = new(0.95f, 0.25f, 0.2f);

    public Color ValidColor { get; set; } = new(0.35f, 0.85f, 1f);

    public virtual void DrawNonHit(Vector3 startPoint, Vector3 direction) => Draw(startPoint, startPoint + (direction * MaxLength), ValidColor);

    public virtual void DrawHit(Vector3 startPoint, Vector3 endPoint) => Draw(startPoint, endPoint, ValidColor);

    public virtual void Hide()
    {
        if (LineRenderer is { } line)
        {
            line.Enabled = false;
        }
    }

    /// <summary>The first <paramref name="length"/> points of the arc, in the valid or the invalid colour.</summary>
    public void DrawHoloport(Vector3[] points, int length, bool isValid)
    {
        ArgumentNullException.ThrowIfNull(points);
        var line = Line();
        line.PositionCount = Math.Clamp(length, 0, points.Length);
        for (var i = 0; i < line.PositionCount; i++)
        {
            line.SetPosition(i, points[i]);
        }

        line.Color = isValid ? ValidColor : InvalidColor;
        line.Enabled = true;
    }

    private void Draw(Vector3 start, Vector3 end, Color color)
    {
        var line = Line();
        line.PositionCount = 2;
        line.SetPosition(0, start);
        line.SetPosition(1, end);
        line.Color = color;
        line.Enabled = true;
    }

    private LineRenderer Line() => LineRenderer ?? throw new InvalidOperationException($"The pointer anchor on '{GameObject.Name}' has no line renderer.");
}

public sealed class DraskelOVRPointerAnchorLeft : DraskelOVRPointerAnchor, IDraskelOVRPointerAnchor
{
    public Transform transform => Transform;
}

public sealed class DraskelOVRPointerAnchorRight : DraskelOVRPointerAnchor, IDraskelOVRPointerAnchor
{
    public Transform transform => Transform;
}
