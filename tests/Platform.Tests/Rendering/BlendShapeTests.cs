/*
 * Checks that blend shape weights set on a renderer deform a copy of its mesh and leave the mesh
 * itself alone. The triangle's top starts at y 1 and full "Up" adds 2, so each expected height is
 * 1 + 2 × weight / 100. Drawn gives what the renderer draws under its present weights, so it is
 * asked again after each change.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public sealed class BlendShapeTests : IDisposable
{
    private readonly RenderScene _scene = new();

    /// <summary>
    /// xUnit makes a new instance for each test, so each has its own scene and camera, disposed
    /// after it.
    /// </summary>
    public BlendShapeTests() => _scene.AddCamera();

    public void Dispose() => _scene.Dispose();

    /// <summary>A triangle facing +z whose "Up" shape lifts its top by 2 and whose "Tilt" leans its normals to +x.</summary>
    private static Mesh Triangle() => Mesh.Create("tri", [new Vector3(-1f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(0f, 1f, 0f)], [0, 1, 2])
        .WithBlendShapes(
            new BlendShape("Up", [Vector3.Zero, Vector3.Zero, new Vector3(0f, 2f, 0f)]),
            new BlendShape("Tilt", [Vector3.Zero, Vector3.Zero, Vector3.Zero], [Vector3.UnitX, Vector3.UnitX, Vector3.UnitX]));

    [Fact]
    public void A_weighted_renderer_draws_its_own_moved_copy_and_the_mesh_stays_as_it_was()
    {
        var renderer = _scene.AddRenderer("face");
        renderer.Mesh = Triangle();

        // With no weight set the renderer draws the shared mesh itself, not a copy.
        Assert.Same(renderer.Mesh, _scene.Drawn(renderer)!.Value.Mesh);

        renderer.SetBlendShapeWeight(0, 25f);
        renderer.SetBlendShapeWeight(1, 100f);
        var drawn = _scene.Drawn(renderer)!.Value.Mesh;
        Assert.NotSame(renderer.Mesh, drawn);
        // A quarter of the lift of 2 on a top at 1 gives 1.5.
        Assert.Equal(1.5f, drawn.Vertices[2].Y, 5);
        // The normal (0, 0, 1) plus the full tilt (1, 0, 0) is (1, 0, 1), which must be brought
        // back to unit length.
        Assert.Equal(Vector3.Normalize(new Vector3(1f, 0f, 1f)), drawn.Normals[0]);
        Assert.Equal(1f, renderer.Mesh!.Vertices[2].Y);
        // At weight 25 the top is only at 1.5, yet the bounds already reach the 3 of full weight.
        Assert.True(drawn.Bounds.Max.Y >= 3f, "the box must hold the shape at full weight");

        // The copy is kept and says when its vertices moved.
        var version = drawn.Version;
        Assert.Same(drawn, _scene.Drawn(renderer)!.Value.Mesh);
        Assert.Equal(version, drawn.Version);
        // Weights are clamped to 100, so the top ends at 1 + 2 = 3 in the same copy, under a
        // higher version.
        renderer.SetBlendShapeWeight(0, 250f);
        Assert.Same(drawn, _scene.Drawn(renderer)!.Value.Mesh);
        Assert.True(drawn.Version > version);
        Assert.Equal(100f, renderer.GetBlendShapeWeight(0));
        Assert.Equal(3f, drawn.Vertices[2].Y, 5);

        renderer.SetBlendShapeWeight(0, 0f);
        // A negative weight counts as none, so with both shapes at rest the shared mesh is drawn
        // again.
        renderer.SetBlendShapeWeight(1, -5f);
        Assert.Same(renderer.Mesh, _scene.Drawn(renderer)!.Value.Mesh);
    }

    [Fact]
    public void Weights_belong_to_the_mesh_they_were_set_for_and_a_copy_keeps_its_own()
    {
        var renderer = _scene.AddRenderer("face");
        renderer.Mesh = Triangle();
        renderer.SetBlendShapeWeight(0, 50f);
        var copy = _scene.Host.Run(() => EngineObject.Instantiate(renderer));

        copy.SetBlendShapeWeight(0, 10f);
        Assert.Equal(50f, renderer.GetBlendShapeWeight(0));
        Assert.Equal(2f, _scene.Drawn(renderer)!.Value.Mesh.Vertices[2].Y, 5);
        Assert.Equal(1.2f, _scene.Drawn(copy)!.Value.Mesh.Vertices[2].Y, 5);

        // Another mesh resets the weights, even one with the same shapes.
        renderer.Mesh = Triangle();
        Assert.Equal(0f, renderer.GetBlendShapeWeight(0));
        renderer.Mesh = Mesh.Box;
        Assert.Equal(0, renderer.BlendShapeCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => renderer.SetBlendShapeWeight(0, 10f));
        // The copy still has its triangle with two shapes, so index 2 is just past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => copy.SetBlendShapeWeight(2, 10f));
    }

    [Fact]
    public void Blend_shapes_must_fit_their_mesh()
    {
        var mesh = Mesh.Create("tri", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 2]);

        // One offset for three vertices: a shape needs one for each vertex.
        Assert.Throws<ArgumentException>(() => mesh.WithBlendShapes(new BlendShape("Up", [Vector3.UnitY])));
        // Two shapes of one mesh may not share a name, as they are looked up by it.
        Assert.Throws<ArgumentException>(() => mesh.WithBlendShapes(new BlendShape("A", new Vector3[3]), new BlendShape("A", new Vector3[3])));
        Assert.Throws<ArgumentException>(() => new BlendShape("Bad", [new Vector3(float.NaN, 0f, 0f)]));
        Assert.Throws<ArgumentException>(() => new BlendShape("Bad", new Vector3[3], new Vector3[2]));
        var shaped = mesh.WithBlendShapes(new BlendShape("Up", new Vector3[3]), new BlendShape("Down", new Vector3[3]));
        Assert.Equal(1, shaped.GetBlendShapeIndex("Down"));
        Assert.Equal(-1, shaped.GetBlendShapeIndex("Left"));
        // WithBlendShapes returns a new mesh and leaves the one it was called on without shapes.
        Assert.Equal(0, mesh.BlendShapeCount);
    }
}
