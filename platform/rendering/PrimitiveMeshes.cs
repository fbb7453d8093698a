/*
 * Computes the box, plane, quad, sphere, capsule and cylinder around the origin as positions,
 * normals, texture coordinates and triangle indices. Each shape method fills a fresh Builder
 * through Grid, Revolve or Cap and ends with Build, which turns the collected lists into a Mesh.
 * Vertices pass through Add and triangles through Triangle, which takes the winding from the
 * vertex normals. A shape therefore has to supply correct normals but need not care about corner
 * order, and vertices must be added before the triangles that index them.
 */
using System.Numerics;

namespace Platform.Rendering;

/// <summary>Builds the vertex data of the built-in shapes.</summary>
internal static class PrimitiveMeshes
{
    /// <summary>
    /// Shared by Revolve and Cap, so the rim of a cylinder's lid falls on the same points as the
    /// edge of its side.
    /// </summary>
    private const int RoundSegments = 32;

    public static Mesh Box()
    {
        // Each face gets four vertices of its own, 24 in all, so a corner carries three different
        // normals and the edges stay hard.
        var b = new Builder();
        Face(b, Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(b, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(b, Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(b, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(b, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(b, -Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        return b.Build(PrimitiveType.Box);

        static void Face(Builder b, Vector3 normal, Vector3 right, Vector3 up)
            => b.Grid(normal * 0.5f, right, up, normal, 1, 1);
    }

    public static Mesh Plane()
    {
        var b = new Builder();
        // Cells are one unit wide: 11 × 11 = 121 vertices. Up is −Z, so v is 0 at z = −5 and 1 at
        // z = 5.
        b.Grid(Vector3.Zero, Vector3.UnitX * 10f, -Vector3.UnitZ * 10f, Vector3.UnitY, 10, 10);
        return b.Build(PrimitiveType.Plane);
    }

    public static Mesh Quad()
    {
        var b = new Builder();
        // Faces +Z, with triangles for that side only.
        b.Grid(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, 1, 1);
        return b.Build(PrimitiveType.Quad);
    }

    public static Mesh Sphere()
    {
        const int rings = 16;
        var profile = new ProfilePoint[rings + 1];
        for (var i = 0; i <= rings; i++)
        {
            // Runs from the top pole (0) to the bottom pole (π). At i = 8 the angle is π/2: radius
            // 0.5, height about 0, v 0.5.
            var phi = MathF.PI * i / rings;
            profile[i] = new ProfilePoint(0.5f * MathF.Sin(phi), 0.5f * MathF.Cos(phi), MathF.Sin(phi), MathF.Cos(phi), (float)i / rings);
        }

        var b = new Builder();
        b.Revolve(profile);
        return b.Build(PrimitiveType.Sphere);
    }

    public static Mesh Capsule()
    {
        const int capRings = 8;
        var profile = new List<ProfilePoint>();
        for (var i = 0; i <= capRings; i++)
        {
            var phi = MathF.PI / 2f * i / capRings;
            profile.Add(new ProfilePoint(0.5f * MathF.Sin(phi), 0.5f + (0.5f * MathF.Cos(phi)), MathF.Sin(phi), MathF.Cos(phi), 0f));
        }

        // Starts at the equator again, half a unit below the origin. The outline thus holds radius
        // 0.5 at both y = 0.5 and y = −0.5, and the strip Revolve puts between them is the
        // straight side.
        for (var i = 0; i <= capRings; i++)
        {
            var phi = (MathF.PI / 2f) + (MathF.PI / 2f * i / capRings);
            profile.Add(new ProfilePoint(0.5f * MathF.Sin(phi), -0.5f + (0.5f * MathF.Cos(phi)), MathF.Sin(phi), MathF.Cos(phi), 0f));
        }

        // Texture v runs from the top tip (0) to the bottom tip (1) along the height.
        for (var i = 0; i < profile.Count; i++)
        {
            // The tips lie at y = 1 and y = −1, so y = 0.5 gives v = 0.25 and y = −0.5 gives 0.75.
            profile[i] = profile[i] with { V = (1f - profile[i].Y) / 2f };
        }

        var b = new Builder();
        b.Revolve(profile.ToArray());
        return b.Build(PrimitiveType.Capsule);
    }

    public static Mesh Cylinder()
    {
        var b = new Builder();
        // The side's normals point straight out, while the lids add their own rim vertices with
        // vertical normals, which keeps the rim a hard edge.
        b.Revolve([new ProfilePoint(0.5f, 1f, 1f, 0f, 0f), new ProfilePoint(0.5f, -1f, 1f, 0f, 1f)]);
        b.Cap(1f, Vector3.UnitY);
        b.Cap(-1f, -Vector3.UnitY);
        return b.Build(PrimitiveType.Cylinder);
    }

    /// <summary>A point of a shape's outline in the (radius, y) plane, with its outward normal there.</summary>
    private readonly record struct ProfilePoint(float Radius, float Y, float NormalRadius, float NormalY, float V);

    private sealed class Builder
    {
        /// <summary>
        /// Parallel to the normals and texture coordinates: one index means the same vertex in all
        /// three, which holds because only Add appends to them.
        /// </summary>
        private readonly List<Vector3> _vertices = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Vector2> _uvs = new();
        private readonly List<int> _indices = new();

        /// <summary>A flat grid centred on <paramref name="center"/>, spanning <paramref name="right"/> × <paramref name="up"/>.</summary>
        public void Grid(Vector3 center, Vector3 right, Vector3 up, Vector3 normal, int columns, int rows)
        {
            // Indices count from here, so several grids can share one builder.
            var start = _vertices.Count;
            for (var r = 0; r <= rows; r++)
            {
                for (var c = 0; c <= columns; c++)
                {
                    var u = (float)c / columns;
                    var v = (float)r / rows;
                    Add(center + (right * (u - 0.5f)) + (up * (0.5f - v)), normal, new Vector2(u, v));
                }
            }

            for (var r = 0; r < rows; r++)
            {
                for (var c = 0; c < columns; c++)
                {
                    // A row holds columns + 1 vertices, so the vertex below is that many further
                    // on.
                    var a = start + (r * (columns + 1)) + c;
                    var below = a + columns + 1;
                    Quad(a, a + 1, below + 1, below);
                }
            }
        }

        /// <summary>Turns an outline about the Y axis.</summary>
        public void Revolve(ProfilePoint[] profile)
        {
            var start = _vertices.Count;
            for (var i = 0; i < profile.Length; i++)
            {
                var p = profile[i];
                // The last vertex of a ring repeats the first one's place with u = 1 instead of 0;
                // sharing one vertex would run the texture backwards across the last segment.
                for (var s = 0; s <= RoundSegments; s++)
                {
                    var theta = 2f * MathF.PI * s / RoundSegments;
                    var (sin, cos) = MathF.SinCos(theta);
                    Add(
                        new Vector3(p.Radius * cos, p.Y, p.Radius * sin),
                        new Vector3(p.NormalRadius * cos, p.NormalY, p.NormalRadius * sin),
                        new Vector2((float)s / RoundSegments, p.V));
                }
            }

            for (var i = 0; i < profile.Length - 1; i++)
            {
                for (var s = 0; s < RoundSegments; s++)
                {
                    var a = start + (i * (RoundSegments + 1)) + s;
                    var below = a + RoundSegments + 1;
                    Quad(a, a + 1, below + 1, below);
                }
            }
        }

        /// <summary>A round lid of radius 0.5 at height <paramref name="y"/>.</summary>
        public void Cap(float y, Vector3 normal)
        {
            var center = _vertices.Count;
            Add(new Vector3(0f, y, 0f), normal, new Vector2(0.5f, 0.5f));
            for (var s = 0; s <= RoundSegments; s++)
            {
                var theta = 2f * MathF.PI * s / RoundSegments;
                var (sin, cos) = MathF.SinCos(theta);
                // Maps the lid to the circle inscribed in the texture.
                Add(new Vector3(0.5f * cos, y, 0.5f * sin), normal, new Vector2(0.5f + (0.5f * cos), 0.5f - (0.5f * sin)));
            }

            for (var s = 0; s < RoundSegments; s++)
            {
                // The last step reads center + 33, the repeated rim vertex, so no wrap-around is
                // needed.
                Triangle(center, center + 1 + s, center + 2 + s);
            }
        }

        public Mesh Build(PrimitiveType type)
            => Mesh.CreatePrimitive(type, [.. _vertices], [.. _normals], [.. _uvs], [.. _indices]);

        private void Add(Vector3 position, Vector3 normal, Vector2 uv)
        {
            _vertices.Add(position);
            // A zero normal cannot be normalized without giving NaN, so it becomes straight up.
            _normals.Add(normal.LengthSquared() > 0f ? Vector3.Normalize(normal) : Vector3.UnitY);
            _uvs.Add(uv);
        }

        private void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        // Winds each triangle counter-clockwise seen from outside, as the vertex normals say; drops the empty ones at the poles.
        private void Triangle(int a, int b, int c)
        {
            // The cross product's length is twice the triangle's area; at a pole two corners
            // coincide and it is practically zero.
            var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            if (face.LengthSquared() < 1e-14f)
            {
                return;
            }

            // The summed corner normals stand for the outside; a face pointing against them has
            // its last two corners swapped.
            var outward = _normals[a] + _normals[b] + _normals[c];
            if (Vector3.Dot(face, outward) >= 0f)
            {
                _indices.Add(a);
                _indices.Add(b);
                _indices.Add(c);
            }
            else
            {
                _indices.Add(a);
                _indices.Add(c);
                _indices.Add(b);
            }
        }
    }
}
