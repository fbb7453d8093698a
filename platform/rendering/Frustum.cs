using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// The six planes around what a view-projection shows. A box is outside only when it lies wholly behind one plane, so
/// a box the view shows any part of is never taken for outside (some boxes near the corners are kept that are not seen).
/// </summary>
public readonly struct Frustum
{
    private readonly Vector4 _left;
    private readonly Vector4 _right;
    private readonly Vector4 _bottom;
    private readonly Vector4 _top;
    private readonly Vector4 _near;
    private readonly Vector4 _far;

    /// <summary>The planes of <paramref name="viewProjection"/> (row vectors; depth from 0 at the near plane to 1 at the far one, as System.Numerics projects).</summary>
    public Frustum(in Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = c4 + c1;
        _right = c4 - c1;
        _bottom = c4 + c2;
        _top = c4 - c2;
        _near = c3;
        _far = c4 - c3;
    }

    /// <summary>Whether the box of <paramref name="center"/> and half-size <paramref name="extents"/> may be seen.</summary>
    public bool Intersects(Vector3 center, Vector3 extents)
        => !Behind(_left, center, extents) && !Behind(_right, center, extents)
            && !Behind(_bottom, center, extents) && !Behind(_top, center, extents)
            && !Behind(_near, center, extents) && !Behind(_far, center, extents);

    public bool Intersects(in BoundingBox box) => Intersects(box.Center, box.Extents);

    // Wholly on the outer side: even the box corner farthest along the plane's normal is outside.
    private static bool Behind(Vector4 plane, Vector3 center, Vector3 extents)
    {
        var normal = new Vector3(plane.X, plane.Y, plane.Z);
        var reach = Vector3.Dot(Vector3.Abs(normal), extents);
        return Vector3.Dot(normal, center) + plane.W + reach < 0f;
    }
}
