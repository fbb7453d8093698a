/*
 * Checks the built-in primitive meshes and the meshes made from given arrays. Primitives are
 * fetched by type and tested for size, centre, winding and the direction of their normals.
 * Generated meshes are tested for copying their input, filling in missing normals, keeping vertex
 * colours, and refusing malformed arrays with a message that names the mesh and the fault.
 */
using System.Numerics;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public sealed class MeshTests
{
    /// <summary>
    /// Full sizes, not half extents. The plane lies flat in XZ, so its Y size is 0; the quad stands
    /// in XY, so its Z size is 0.
    /// </summary>
    public static TheoryData<PrimitiveType, Vector3> PrimitiveSizes => new()
    {
        { PrimitiveType.Box, new Vector3(1f, 1f, 1f) },
        { PrimitiveType.Sphere, new Vector3(1f, 1f, 1f) },
        { PrimitiveType.Capsule, new Vector3(1f, 2f, 1f) },
        { PrimitiveType.Cylinder, new Vector3(1f, 2f, 1f) },
        { PrimitiveType.Plane, new Vector3(10f, 0f, 10f) },
        { PrimitiveType.Quad, new Vector3(1f, 1f, 0f) },
    };

    [Theory]
    [MemberData(nameof(PrimitiveSizes))]
    public void Primitives_are_centred_and_sized_as_documented(PrimitiveType type, Vector3 size)
    {
        var mesh = Mesh.Get(type);

        Assert.Equal(type, mesh.Primitive);
        AssertClose(size, mesh.Bounds.Size);
        AssertClose(Vector3.Zero, mesh.Bounds.Center);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.Uvs.Length);
        // Asking again returns the same object, so a primitive mesh is shared by whoever asks for
        // it.
        Assert.Same(mesh, Mesh.Get(type));
    }

    [Theory]
    [InlineData(PrimitiveType.Box)]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Capsule)]
    [InlineData(PrimitiveType.Cylinder)]
    [InlineData(PrimitiveType.Plane)]
    [InlineData(PrimitiveType.Quad)]
    public void Primitive_triangles_wind_counter_clockwise_seen_from_outside(PrimitiveType type)
    {
        var mesh = Mesh.Get(type);
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var idx = mesh.Indices;
        Assert.True(mesh.TriangleCount > 0);
        for (var t = 0; t < idx.Length; t += 3)
        {
            // The cross product of two edges points towards a viewer who sees the corners
            // counter-clockwise. Corners (0,0,0), (1,0,0), (0,1,0) give (0,0,1).
            var face = Vector3.Cross(v[idx[t + 1]] - v[idx[t]], v[idx[t + 2]] - v[idx[t]]);
            // Only the sign of the dot product matters, so the three corner normals are added
            // without normalising.
            var outward = n[idx[t]] + n[idx[t + 1]] + n[idx[t + 2]];
            // A triangle with no area has a zero cross product. Testing it first keeps such a
            // triangle from being reported as facing inwards.
            Assert.True(face.LengthSquared() > 0f, $"{type}: triangle {t / 3} is empty");
            Assert.True(Vector3.Dot(face, outward) > 0f, $"{type}: triangle {t / 3} faces inwards");
        }

        // Closed shapes point every normal away from the centre.
        if (type is not (PrimitiveType.Plane or PrimitiveType.Quad))
        {
            for (var i = 0; i < v.Length; i++)
            {
                // The mesh is centred on the origin, so a vertex's position is also its direction
                // from the centre. On the flat shapes that direction is at right angles to the
                // normal and the product would be 0.
                Assert.True(Vector3.Dot(v[i], n[i]) > 0f, $"{type}: normal {i} points inwards");
            }
        }
    }

    [Fact]
    public void The_quad_faces_plus_z_and_the_plane_faces_up()
    {
        foreach (var normal in Mesh.Quad.Normals)
        {
            Assert.Equal(Vector3.UnitZ, normal);
        }

        foreach (var normal in Mesh.Plane.Normals)
        {
            Assert.Equal(Vector3.UnitY, normal);
        }
    }

    [Fact]
    public void A_generated_mesh_copies_its_arrays_and_computes_normals_when_given_none()
    {
        Vector3[] vertices = [new(0f, 0f, 0f), new(1f, 0f, 0f), new(0f, 1f, 0f)];
        int[] indices = [0, 1, 2];

        var mesh = Mesh.Create("tri", vertices, indices);
        // The caller's array is changed after creation; the mesh must still hold the old first
        // vertex.
        vertices[0] = new Vector3(9f, 9f, 9f);

        Assert.Null(mesh.Primitive);
        Assert.Equal(Vector3.Zero, mesh.Vertices[0]);
        Assert.Equal(1, mesh.TriangleCount);
        foreach (var normal in mesh.Normals)
        {
            AssertClose(Vector3.UnitZ, normal);
        }

        // The box runs from the smallest to the largest coordinates of the corners, and is flat in
        // Z.
        Assert.Equal(new BoundingBox(Vector3.Zero, new Vector3(1f, 1f, 0f)), mesh.Bounds);
    }

    [Fact]
    public void A_generated_mesh_keeps_its_vertex_colours_and_refuses_a_colour_per_vertex_short()
    {
        Vector3[] vertices = [new(0f, 0f, 0f), new(1f, 0f, 0f), new(0f, 1f, 0f)];
        Color[] colors = [Color.Red, Color.Green, Color.Blue];

        var painted = Mesh.Create("painted", vertices, [0, 1, 2], colors: colors);
        // Red is overwritten in the caller's array only; the mesh must still report it.
        colors[0] = Color.White;

        Assert.Equal([Color.Red, Color.Green, Color.Blue], painted.Colors.ToArray());
        Assert.False(Mesh.Create("plain", vertices, [0, 1, 2]).HasColors);
        var error = Assert.Throws<ArgumentException>(() => Mesh.Create("short", vertices, [0, 1, 2], colors: colors.AsSpan(0, 2)));
        Assert.Contains("2 colours for 3 vertices", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Empty normals or texture coordinates mean none were given, not too few. The last column is a
    /// piece of the expected message: with 3 vertices the valid indices are 0 to 2, so [0, 1, 3] is
    /// reported as "index 2 is 3", position first. The first row's indices also point past the end,
    /// yet the missing vertices must be what is reported.
    /// </summary>
    public static TheoryData<string, Vector3[], int[], Vector3[], Vector2[], string> BadMeshes => new()
    {
        { "no vertices", [], [0, 1, 2], [], [], "has no vertices" },
        { "a partial triangle", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1], [], [], "has 2 indices" },
        { "an index past the end", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 3], [], [], "index 2 is 3" },
        { "a negative index", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, -1, 2], [], [], "index 1 is -1" },
        { "too few normals", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 2], [Vector3.UnitZ], [], "1 normals for 3 vertices" },
        { "too many uvs", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 2], [], [default, default, default, default], "4 texture coordinates" },
        { "a point at infinity", [Vector3.Zero, new(float.PositiveInfinity, 0f, 0f), Vector3.UnitY], [0, 1, 2], [], [], "vertex 1 is not a finite point" },
    };

    [Theory]
    [MemberData(nameof(BadMeshes))]
    public void A_generated_mesh_refuses(string what, Vector3[] vertices, int[] indices, Vector3[] normals, Vector2[] uvs, string message)
    {
        var e = Assert.Throws<ArgumentException>(() => Mesh.Create(what, vertices, indices, normals, uvs));
        Assert.Contains($"Mesh '{what}'", e.Message);
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// Accepts a distance below 0.0001, to absorb rounding in computed positions and normals.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
