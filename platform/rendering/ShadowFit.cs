using System.Numerics;
using Platform.Engine;

namespace Platform.Rendering;

/// <summary>
/// Places the shadow map: a square along the light around what the focus camera can see of the shadow receivers within
/// the shadow distance. Where the receivers' box is smaller than the view (a room), the square holds the view's slice
/// clipped by that box, its side stepping by quarter octaves, so that small turns keep the map's size; else it holds
/// the sphere round the view's slice, which keeps its size as the camera turns. Either way the centre moves in whole
/// texels of the map, so the shadows' edges hold still while the camera moves.
/// </summary>
internal static class ShadowFit
{
    /// <summary>No side kept yet: the next clipped fit takes the step it needs.</summary>
    public const int NoStep = int.MinValue;

    // A side's steps: 2^(step / StepsPerOctave) world units.
    private const int StepsPerOctave = 4;

    // The smallest side: a camera against a wall still gets a map round what stands near it.
    private const float MinSide = 1f;

    // Texels kept round the fitted part on each side, for the filter's looks and the lookup's offset along the normal.
    private const float MarginTexels = 4f;

    /// <param name="receivers">The box round the shadow receivers the camera sees; none fits the view alone.</param>
    /// <param name="keptStep">The clipped fit's side step of the frame before (<see cref="NoStep"/> for none), kept when
    /// it still holds the fitted part and is at most one step too large; set to this frame's.</param>
    public static ShadowView Fit(in CameraView camera, in LightDraw light, int lightIndex, GraphicsSettings graphics, BoundingBox? receivers, ref int keptStep)
    {
        var size = GraphicsSettings.ShadowMapSize(graphics.ShadowQuality);
        var near = camera.NearClipPlane;
        var far = MathF.Max(MathF.Min(camera.FarClipPlane, graphics.ShadowDistance), near * 1.001f);
        var (right, up) = LightAxes(light.Direction);
        var sphere = SliceSphere(camera, near, far);
        if (receivers is { } box && ClippedSlice(camera, near, far, box, right, up, light.Direction) is { } clipped)
        {
            var needed = (MathF.Max(clipped.Width, clipped.Height) * (1f + (2f * MarginTexels / size))) + 1e-4f;
            var step = KeepOrStep(needed, keptStep);
            var side = SideOf(step);
            if (side < 2f * sphere.Radius)
            {
                keptStep = step;
                var centre = (right * clipped.CentreX) + (up * clipped.CentreY) + (light.Direction * clipped.DepthMin);
                return View(centre, 0.5f * side, clipped.DepthMax - clipped.DepthMin, light, lightIndex, graphics, camera.CullingMask, size, right, up);
            }
        }

        keptStep = NoStep;
        var middle = sphere.Centre - (light.Direction * sphere.Radius);
        return View(middle, sphere.Radius, 2f * sphere.Radius, light, lightIndex, graphics, camera.CullingMask, size, right, up);
    }

    /// <summary>The side of a step, in world units.</summary>
    public static float SideOf(int step) => MathF.Max(MinSide, MathF.Pow(2f, (float)step / StepsPerOctave));

    /// <summary>The step whose side first holds <paramref name="needed"/>, or <paramref name="kept"/> while that holds it and is at most one step larger.</summary>
    public static int KeepOrStep(float needed, int kept)
    {
        var step = (int)MathF.Ceiling(MathF.Log2(MathF.Max(needed, MinSide)) * StepsPerOctave);
        while (SideOf(step) < needed)
        {
            step++;
        }

        return kept != NoStep && kept >= step && kept <= step + 1 ? kept : step;
    }

    /// <summary>The light view's right and up: square to the light and to each other.</summary>
    public static (Vector3 Right, Vector3 Up) LightAxes(Vector3 direction)
    {
        var upReference = MathF.Abs(direction.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(direction, upReference));
        return (right, Vector3.Cross(right, direction));
    }

    /// <summary>The part of the view's slice from <paramref name="near"/> to <paramref name="far"/> inside <paramref name="box"/>,
    /// as its extent along the light's axes; none when they do not meet.</summary>
    public static LightRect? ClippedSlice(in CameraView camera, float near, float far, BoundingBox box, Vector3 right, Vector3 up, Vector3 direction)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        SliceCorners(camera, near, far, corners);
        Span<Plane> planes = stackalloc Plane[6];
        SlicePlanes(corners, planes);
        var rect = new LightRectBuilder(right, up, direction);

        // The corners of the part are where an edge of one solid enters or leaves the other (or an edge's end inside it).
        for (var e = 0; e < SliceEdges.Length; e += 2)
        {
            AddInsideBox(corners[SliceEdges[e]], corners[SliceEdges[e + 1]], box, ref rect);
        }

        Span<Vector3> boxCorners = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            boxCorners[i] = new Vector3((i & 1) == 0 ? box.Min.X : box.Max.X, (i & 2) == 0 ? box.Min.Y : box.Max.Y, (i & 4) == 0 ? box.Min.Z : box.Max.Z);
        }

        for (var e = 0; e < BoxEdges.Length; e += 2)
        {
            AddInsideSlice(boxCorners[BoxEdges[e]], boxCorners[BoxEdges[e + 1]], planes, ref rect);
        }

        return rect.Result;
    }

    // The sphere round the view's slice: its centre on the view axis, as near the far corners as the near ones.
    private static (Vector3 Centre, float Radius) SliceSphere(in CameraView camera, float near, float far)
    {
        var tanY = MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad * 0.5f);
        var tanX = tanY * camera.Aspect;
        var k2 = (tanX * tanX) + (tanY * tanY);
        var t = (1f + k2) * (far + near) * 0.5f;
        float radius;
        if (t >= far)
        {
            t = far;
            radius = far * MathF.Sqrt(k2);
        }
        else
        {
            radius = MathF.Sqrt(((far - t) * (far - t)) + (far * far * k2));
        }

        return (camera.Position + (camera.Forward * t), radius);
    }

    // centre: the middle of the square, at the fitted part's nearest depth towards the light; depth: how deep the part goes.
    private static ShadowView View(Vector3 centre, float halfSize, float depth, in LightDraw light, int lightIndex, GraphicsSettings graphics, int cullingMask, int size, Vector3 right, Vector3 up)
    {
        var d = light.Direction;
        var texel = 2f * halfSize / size;
        var x = MathF.Round(Vector3.Dot(centre, right) / texel) * texel;
        var y = MathF.Round(Vector3.Dot(centre, up) / texel) * texel;
        var snapped = (right * x) + (up * y) + (d * Vector3.Dot(centre, d));

        // Room towards the light for casters above and beyond the view: a tower outside it still shades what is seen.
        var reach = MathF.Max(2f * halfSize, 20f);
        var eye = snapped - (d * reach);
        const float depthNear = 0.05f;
        var depthFar = depth + reach + depthNear;
        var view = Matrix4x4.CreateLookAt(eye, eye + d, up);
        var projection = Matrix4x4.CreateOrthographic(2f * halfSize, 2f * halfSize, depthNear, depthFar);
        var viewProjection = view * projection;
        return new ShadowView
        {
            Light = lightIndex,
            Eye = eye,
            Direction = d,
            Up = up,
            HalfSize = halfSize,
            Near = depthNear,
            Far = depthFar,
            MapSize = size,
            Soft = light.Shadows == LightShadows.Soft && graphics.ShadowQuality != ShadowQuality.Low,
            Quality = graphics.ShadowQuality,
            Strength = light.ShadowStrength,
            CullingMask = cullingMask,
            ViewProjection = viewProjection,
            Frustum = new Frustum(viewProjection),
        };
    }

    // Near corners 0-3, far corners 4-7, each as left-bottom, right-bottom, right-top, left-top.
    private static void SliceCorners(in CameraView camera, float near, float far, Span<Vector3> corners)
    {
        var tanY = MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad * 0.5f);
        var tanX = tanY * camera.Aspect;
        var forward = camera.Forward;
        var up = camera.Up;
        var right = Vector3.Normalize(Vector3.Cross(forward, up));
        for (var i = 0; i < 8; i++)
        {
            var depth = i < 4 ? near : far;
            var sx = (i & 3) is 1 or 2 ? 1f : -1f;
            var sy = (i & 3) >= 2 ? 1f : -1f;
            corners[i] = camera.Position + (forward * depth) + (right * (sx * tanX * depth)) + (up * (sy * tanY * depth));
        }
    }

    // The slice's six faces, each facing inwards, from three of its corners.
    private static void SlicePlanes(ReadOnlySpan<Vector3> c, Span<Plane> planes)
    {
        planes[0] = Inward(c[0], c[1], c[2], c);
        planes[1] = Inward(c[4], c[5], c[6], c);
        planes[2] = Inward(c[0], c[4], c[7], c);
        planes[3] = Inward(c[1], c[5], c[6], c);
        planes[4] = Inward(c[0], c[1], c[5], c);
        planes[5] = Inward(c[3], c[2], c[6], c);
    }

    private static Plane Inward(Vector3 a, Vector3 b, Vector3 c, ReadOnlySpan<Vector3> corners)
    {
        var plane = Plane.CreateFromVertices(a, b, c);
        var middle = Vector3.Zero;
        foreach (var corner in corners)
        {
            middle += corner;
        }

        middle /= corners.Length;
        return Plane.DotCoordinate(plane, middle) >= 0f ? plane : new Plane(-plane.Normal, -plane.D);
    }

    // The part of segment a-b inside the box (slab by slab), its ends added.
    private static void AddInsideBox(Vector3 a, Vector3 b, BoundingBox box, ref LightRectBuilder rect)
    {
        var from = 0f;
        var to = 1f;
        var delta = b - a;
        for (var axis = 0; axis < 3; axis++)
        {
            var start = a[axis];
            var step = delta[axis];
            var low = box.Min[axis];
            var high = box.Max[axis];
            if (MathF.Abs(step) < 1e-9f)
            {
                if (start < low || start > high)
                {
                    return;
                }

                continue;
            }

            var t0 = (low - start) / step;
            var t1 = (high - start) / step;
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
            }

            from = MathF.Max(from, t0);
            to = MathF.Min(to, t1);
            if (from > to)
            {
                return;
            }
        }

        rect.Add(a + (delta * from));
        rect.Add(a + (delta * to));
    }

    // The part of segment a-b on the inner side of every plane, its ends added.
    private static void AddInsideSlice(Vector3 a, Vector3 b, ReadOnlySpan<Plane> planes, ref LightRectBuilder rect)
    {
        var from = 0f;
        var to = 1f;
        foreach (var plane in planes)
        {
            var da = Plane.DotCoordinate(plane, a);
            var db = Plane.DotCoordinate(plane, b);
            if (da < 0f && db < 0f)
            {
                return;
            }

            if (da < 0f || db < 0f)
            {
                var t = da / (da - db);
                if (da < 0f)
                {
                    from = MathF.Max(from, t);
                }
                else
                {
                    to = MathF.Min(to, t);
                }

                if (from > to)
                {
                    return;
                }
            }
        }

        var delta = b - a;
        rect.Add(a + (delta * from));
        rect.Add(a + (delta * to));
    }

    private static readonly int[] SliceEdges = [0, 1, 1, 2, 2, 3, 3, 0, 4, 5, 5, 6, 6, 7, 7, 4, 0, 4, 1, 5, 2, 6, 3, 7];

    // Corners numbered by their bits: 1 for max X, 2 for max Y, 4 for max Z.
    private static readonly int[] BoxEdges = [0, 1, 2, 3, 4, 5, 6, 7, 0, 2, 1, 3, 4, 6, 5, 7, 0, 4, 1, 5, 2, 6, 3, 7];

    private struct LightRectBuilder(Vector3 right, Vector3 up, Vector3 direction)
    {
        private float _minX = float.PositiveInfinity;
        private float _maxX = float.NegativeInfinity;
        private float _minY = float.PositiveInfinity;
        private float _maxY = float.NegativeInfinity;
        private float _minD = float.PositiveInfinity;
        private float _maxD = float.NegativeInfinity;

        public readonly LightRect? Result => _minX <= _maxX
            ? new LightRect(0.5f * (_minX + _maxX), 0.5f * (_minY + _maxY), _maxX - _minX, _maxY - _minY, _minD, _maxD)
            : null;

        public void Add(Vector3 point)
        {
            var x = Vector3.Dot(point, right);
            var y = Vector3.Dot(point, up);
            var d = Vector3.Dot(point, direction);
            _minX = MathF.Min(_minX, x);
            _maxX = MathF.Max(_maxX, x);
            _minY = MathF.Min(_minY, y);
            _maxY = MathF.Max(_maxY, y);
            _minD = MathF.Min(_minD, d);
            _maxD = MathF.Max(_maxD, d);
        }
    }
}

/// <summary>A part of the world seen along a light: its middle and size across the light, and its depth along it.</summary>
internal readonly record struct LightRect(float CentreX, float CentreY, float Width, float Height, float DepthMin, float DepthMax);
