/*
 * Moves an object with a trail frame by frame and checks the points that reach the rendered frame.
 * Orb builds the trail inside the host, Move shifts it and steps the host once per shift, and the
 * tests then read the trail's own point count, the drawn points, or both. Index 0 is the newest
 * point, at the object, and the last index is the tail.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public sealed class TrailRendererTests : IDisposable
{
    private readonly RenderScene _scene = new();

    public void Dispose() => _scene.Dispose();

    // An orb moving 0.2 m along x each 1/60 s frame, with a half-second trail that narrows and fades to its tail.
    private TrailRenderer Orb()
        => _scene.Host.Run(() =>
        {
            var go = new GameObject("orb");
            var trail = go.AddComponent<TrailRenderer>();
            trail.Lifetime = 0.5f;
            trail.Width = 0.2f;
            trail.MinVertexDistance = 0.1f;
            trail.WidthCurve = FloatCurve.Linear(1f, 0f);
            trail.ColorGradient = ColorGradient.Linear(Color.White, new Color(0f, 0.5f, 1f, 0f));
            return trail;
        });

    /// <summary>
    /// The shift comes before the step, so each frame sees a new position. At 0.2 m it exceeds the
    /// 0.1 m minimum vertex distance, so no emitting frame is too short a move to leave a point.
    /// </summary>
    private void Move(TrailRenderer trail, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            trail.Transform.Position += new Vector3(0.2f, 0f, 0f);
            _scene.Host.Step();
        }
    }

    [Fact]
    public void A_trail_follows_its_object_for_its_lifetime_narrowing_and_fading_towards_its_tail()
    {
        _scene.AddCamera();
        var trail = Orb();
        Move(trail, 60);

        var draw = Assert.Single(_scene.Frame.Trails);
        var points = _scene.Frame.PointsOf(draw).ToArray();
        Assert.Equal(trail.Transform.Position, points[0].Position);
        Assert.Equal(0.2f, points[0].Width, 4);
        Assert.Equal(Color.White, points[0].Color);

        // Half a second at 12 m/s: six metres of trail behind the orb, its points newest first.
        var length = points[0].Position.X - points[^1].Position.X;
        // Sixty frames carry the orb 12 m, so the older half must have expired already; the lower
        // bound leaves room for two 0.2 m gaps.
        Assert.InRange(length, 5.6f, 6f);
        Assert.True(points.Zip(points.Skip(1)).All(p => p.First.Position.X > p.Second.Position.X));
        Assert.True(points[^1].Width < 0.02f && points[^1].Color.A < 0.1f, $"the tail is {points[^1].Width} wide, alpha {points[^1].Color.A}");
        Assert.Equal(EffectBlend.Additive, draw.Blend);
    }

    [Fact]
    public void A_trail_that_stops_emitting_fades_out_and_a_cleared_one_starts_again_from_its_object()
    {
        _scene.AddCamera();
        var trail = Orb();
        Move(trail, 10);
        Assert.True(trail.PointCount > 5);

        trail.Emitting = false;
        // Forty frames last about 0.67 s, longer than the 0.5 s lifetime, so even the last point
        // laid has expired.
        Move(trail, 40);
        Assert.Equal(0, trail.PointCount);
        Assert.Empty(_scene.Frame.Trails);

        trail.Emitting = true;
        Move(trail, 5);
        trail.Clear();
        Assert.Equal(0, trail.PointCount);
        Move(trail, 2);
        var points = _scene.Frame.PointsOf(Assert.Single(_scene.Frame.Trails)).ToArray();
        // Two moves since the clear give two points; one surviving from before it would make a
        // third.
        Assert.Equal(2, points.Length);
        Assert.Equal(0.2f, points[0].Position.X - points[1].Position.X, 3);
    }

    [Fact]
    public void A_trail_keeps_at_most_its_ring_of_points_dropping_the_oldest()
    {
        _scene.AddCamera();
        var trail = Orb();
        _scene.Host.Run(() => trail.MaxPoints = 8);
        Move(trail, 30);
        Assert.Equal(8, trail.PointCount);
        var points = _scene.Frame.PointsOf(_scene.Frame.Trails[0]).ToArray();
        Assert.Equal(8, points.Length);
        // Eight points span seven gaps, so the tail lies 1.4 m behind the orb, with the older
        // points overwritten well before their lifetime ends.
        Assert.Equal(trail.Transform.Position.X - (7 * 0.2f), points[^1].Position.X, 3);
    }
}
