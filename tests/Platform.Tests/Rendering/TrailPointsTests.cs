using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

/// <summary>
/// A trail under a moving, turned and scaled holder lays, expires and draws exactly the points a plain list of every
/// place it was laid gives: the same positions to the bit, newest first, with the head only where it left the newest.
/// </summary>
public sealed class TrailPointsTests : IDisposable
{
    private const float Lifetime = 0.2f;

    private readonly RenderScene _scene = new();

    public TrailPointsTests() => _scene.AddCamera();

    public void Dispose() => _scene.Dispose();

    [Theory]
    [InlineData(128, 0.1f, 1)]
    [InlineData(6, 0.05f, 2)] // the ring fills and drops its oldest before they expire
    [InlineData(3, 0f, 3)] // a point every frame, standing still too, and the ring wraps each few
    [InlineData(128, 0.4f, 4)] // most steps lay nothing
    public void The_drawn_points_are_the_places_laid_newest_first_to_the_bit(int maxPoints, float minDistance, int seed)
    {
        var random = new Random(seed);
        var (root, holder, trail) = Build(maxPoints, minDistance);
        var model = new TrailModel(maxPoints, minDistance);
        for (var frame = 0; frame < 240; frame++)
        {
            var emitting = frame % 70 < 55;
            _scene.Host.Run(() =>
            {
                trail.Emitting = emitting;
                Move(root, holder, random);
            });
            _scene.Host.Step();

            // Read after the frame: the next move makes the trail's node stale again.
            model.Frame(_scene.Host.Engine.Time.DeltaTime, trail.Transform.Position, emitting);
            Assert.Equal(model.Laid.Count, trail.PointCount);
            AssertDrawn(model, trail, emitting);
        }
    }

    [Fact]
    public void A_copy_starts_empty_and_lays_its_own_points_apart_from_the_original()
    {
        var (root, _, trail) = Build(16, 0.05f);
        for (var frame = 0; frame < 10; frame++)
        {
            _scene.Host.Run(() => root.Position += new Vector3(0.3f, 0f, 0f));
            _scene.Host.Step();
        }

        // A last full step lays a point where the trail stands, so it is drawn without a head from here on.
        _scene.Host.Run(() => root.Position += new Vector3(0f, 1f, 0f));
        _scene.Host.Step();
        var before = _scene.Frame.PointsOf(DrawOf(trail)).ToArray();
        var copy = _scene.Host.Run(() => EngineObject.Instantiate(root.GameObject).GetComponentInChildren<TrailRenderer>()!);
        Assert.Equal(0, copy.PointCount);

        var model = new TrailModel(16, 0.05f);
        for (var frame = 0; frame < 6; frame++)
        {
            _scene.Host.Run(() => copy.Transform.Parent!.Parent!.Position += new Vector3(0f, 0f, -0.2f));
            _scene.Host.Step();
            model.Frame(_scene.Host.Engine.Time.DeltaTime, copy.Transform.Position, emitting: true);
        }

        AssertDrawn(model, copy, emitting: true, widths: false);

        // The original stood still meanwhile: its newest points are left as they were, the oldest aged off the end.
        var after = _scene.Frame.PointsOf(DrawOf(trail)).ToArray();
        Assert.InRange(after.Length, 2, before.Length - 1);
        Assert.Equal(before.Take(after.Length).Select(p => Bits(p.Position)), after.Select(p => Bits(p.Position)));
    }

    private (Transform Root, Transform Holder, TrailRenderer Trail) Build(int maxPoints, float minDistance)
        => _scene.Host.Run(() =>
        {
            var root = new GameObject("root").Transform;
            var holder = new GameObject("holder", root).Transform;
            holder.LocalScale = new Vector3(1.45f, 0.75f, -1.3f);
            holder.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.4f, -0.2f, 0.9f);
            var go = new GameObject("trail", holder);
            go.Transform.LocalPosition = new Vector3(0.3f, -0.2f, 0.55f);
            var trail = go.AddComponent<TrailRenderer>();
            trail.MaxPoints = maxPoints;
            trail.Lifetime = Lifetime;
            trail.MinVertexDistance = minDistance;
            trail.Width = 0.16f;
            trail.WidthCurve = FloatCurve.Linear(1f, 0f);
            return (root, holder, trail);
        });

    // Still, a step shorter than the laying distance, or a full one; now and then the holder turns.
    private static void Move(Transform root, Transform holder, Random random)
    {
        var kind = random.Next(5);
        var step = kind == 0 ? 0f : kind == 1 ? 0.01f : 0.05f + ((float)random.NextDouble() * 0.3f);
        if (step > 0f)
        {
            root.Position += new Vector3(step, step * 0.37f, -step * 1.9f);
        }

        if (random.Next(4) == 0)
        {
            holder.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.05f);
        }
    }

    // A copy keeps its original's clock, which the model does not know, so its widths are not compared.
    private void AssertDrawn(TrailModel model, TrailRenderer trail, bool emitting, bool widths = true)
    {
        var expected = model.Drawn(trail.Transform.Position, emitting);
        var draws = _scene.Frame.Trails.Where(d => d.Source == trail).ToArray();
        if (expected.Count < 2)
        {
            Assert.Empty(draws);
            return;
        }

        var points = _scene.Frame.PointsOf(Assert.Single(draws)).ToArray();
        Assert.Equal(expected.Select(p => Bits(p.Position)), points.Select(p => Bits(p.Position)));
        if (widths)
        {
            Assert.Equal(expected.Select(p => 0.16f * trail.WidthCurve!.Evaluate(p.T)), points.Select(p => p.Width));
        }
    }

    private TrailDraw DrawOf(TrailRenderer trail) => _scene.Frame.Trails.Single(d => d.Source == trail);

    private static (int, int, int) Bits(Vector3 v)
        => (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));

    // Every laid point in a list, oldest first: what the trail's ring stands for.
    private sealed class TrailModel(int maxPoints, float minDistance)
    {
        private float _clock;

        public List<(Vector3 Position, float Birth)> Laid { get; } = new();

        public void Frame(float delta, Vector3 position, bool emitting)
        {
            _clock += delta;
            while (Laid.Count > 0 && _clock - Laid[0].Birth > Lifetime)
            {
                Laid.RemoveAt(0);
            }

            if (emitting && (Laid.Count == 0 || Vector3.DistanceSquared(position, Laid[^1].Position) >= minDistance * minDistance))
            {
                if (Laid.Count == maxPoints)
                {
                    Laid.RemoveAt(0);
                }

                Laid.Add((position, _clock));
            }
        }

        public List<(Vector3 Position, float T)> Drawn(Vector3 head, bool emitting)
        {
            var drawn = new List<(Vector3, float)>();
            if (emitting && (Laid.Count == 0 || head != Laid[^1].Position))
            {
                drawn.Add((head, 0f));
            }

            for (var i = Laid.Count - 1; i >= 0; i--)
            {
                drawn.Add((Laid[i].Position, Math.Clamp((_clock - Laid[i].Birth) / Lifetime, 0f, 1f)));
            }

            return drawn;
        }
    }
}
