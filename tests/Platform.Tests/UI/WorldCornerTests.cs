using System.Numerics;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>A rect's world corners on a world-space canvas: bottom-left, top-left, top-right, bottom-right.</summary>
public sealed class WorldCornerTests : IDisposable
{
    private readonly UiScene _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void The_corners_of_a_rect_come_in_order_at_the_canvas_scale_and_follow_its_transform()
    {
        var canvas = _ui.AddCanvas("Roll", z: -2f);
        var rect = UiScene.AddRect(canvas.Transform, "Line", 100, 50, 200, 100).GetComponent<RectTransform>()!;
        var corners = new Vector3[4];

        rect.GetWorldCorners(corners);

        // The canvas is 400 × 300 units at 0.005 m each, centred on (0, 0, −2); the rect spans x 100..300, y 50..150 down.
        Expect(new Vector3(-0.5f, 0f, -2f), corners[0]);
        Expect(new Vector3(-0.5f, 0.5f, -2f), corners[1]);
        Expect(new Vector3(0.5f, 0.5f, -2f), corners[2]);
        Expect(new Vector3(0.5f, 0f, -2f), corners[3]);

        canvas.Transform.Position += new Vector3(0f, 1f, 0f);
        rect.GetWorldCorners(corners);
        Expect(new Vector3(-0.5f, 1.5f, -2f), corners[1]);
        Assert.Throws<ArgumentException>(() => rect.GetWorldCorners(new Vector3[3]));
    }

    private static void Expect(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, found {actual}");
}
