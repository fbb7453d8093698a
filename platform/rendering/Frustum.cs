using System.Numerics;
using System.Runtime.Intrinsics;

namespace Platform.Rendering;

/// <summary>
/// The six planes around what a view-projection shows. A box is outside only when it lies wholly behind one plane, so
/// a box the view shows any part of is never taken for outside (some boxes near the corners are kept that are not seen).
/// </summary>
public readonly struct Frustum
{
    // The planes by component, four to a vector, so one test weighs a box against four planes at once: left, right,
    // bottom and top, then near and far with two that nothing is behind.
    private readonly Vector128<float> _sidesX;
    private readonly Vector128<float> _sidesY;
    private readonly Vector128<float> _sidesZ;
    private readonly Vector128<float> _sidesW;
    private readonly Vector128<float> _depthX;
    private readonly Vector128<float> _depthY;
    private readonly Vector128<float> _depthZ;
    private readonly Vector128<float> _depthW;

    /// <summary>The planes of <paramref name="viewProjection"/> (row vectors; depth from 0 at the near plane to 1 at the far one, as System.Numerics projects).</summary>
    public Frustum(in Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        var left = c4 + c1;
        var right = c4 - c1;
        var bottom = c4 + c2;
        var top = c4 - c2;
        var near = c3;
        var far = c4 - c3;
        _sidesX = Vector128.Create(left.X, right.X, bottom.X, top.X);
        _sidesY = Vector128.Create(left.Y, right.Y, bottom.Y, top.Y);
        _sidesZ = Vector128.Create(left.Z, right.Z, bottom.Z, top.Z);
        _sidesW = Vector128.Create(left.W, right.W, bottom.W, top.W);
        _depthX = Vector128.Create(near.X, far.X, 0f, 0f);
        _depthY = Vector128.Create(near.Y, far.Y, 0f, 0f);
        _depthZ = Vector128.Create(near.Z, far.Z, 0f, 0f);
        _depthW = Vector128.Create(near.W, far.W, 1f, 1f);
    }

    /// <summary>Whether the box of <paramref name="center"/> and half-size <paramref name="extents"/> may be seen.</summary>
    public bool Intersects(Vector3 center, Vector3 extents)
    {
        var cx = Vector128.Create(center.X);
        var cy = Vector128.Create(center.Y);
        var cz = Vector128.Create(center.Z);
        var ex = Vector128.Create(extents.X);
        var ey = Vector128.Create(extents.Y);
        var ez = Vector128.Create(extents.Z);
        return !Behind(_sidesX, _sidesY, _sidesZ, _sidesW, cx, cy, cz, ex, ey, ez)
            && !Behind(_depthX, _depthY, _depthZ, _depthW, cx, cy, cz, ex, ey, ez);
    }

    public bool Intersects(in BoundingBox box) => Intersects(box.Center, box.Extents);

    // Wholly on the outer side of any of four planes: even the box corner farthest along that plane's normal is outside.
    private static bool Behind(
        Vector128<float> x, Vector128<float> y, Vector128<float> z, Vector128<float> w,
        Vector128<float> cx, Vector128<float> cy, Vector128<float> cz,
        Vector128<float> ex, Vector128<float> ey, Vector128<float> ez)
    {
        var reach = (Vector128.Abs(x) * ex) + (Vector128.Abs(y) * ey) + (Vector128.Abs(z) * ez);
        var distance = (x * cx) + (y * cy) + (z * cz) + w;
        return Vector128.LessThanAny(distance + reach, Vector128<float>.Zero);
    }
}
