/*
 * Checks shader warm-up through the recorder that a headless engine uses, and the vertex layout
 * that goes with it. The tests ask for programs by name, directly or through a collection, then
 * compare the answers with the list of compiled programs.
 */
using Platform.Hosting;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public sealed class GraphicsShaderWarmupTests : IDisposable
{
    private static readonly ShaderWarmupSetup Setup = new(VertexAttributeDescriptor.Of(Mesh.Box));

    private readonly GameHost _host = GameHost.Create();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The cast relies on a default host using the recording warm-up; with another kind it would
    /// throw here.
    /// </summary>
    private RecordingShaderWarmup Warmup => (RecordingShaderWarmup)_host.Engine.Rendering.ShaderWarmup;

    [Fact]
    public void A_collection_warms_only_the_programs_it_holds_and_unknown_names_are_skipped()
    {
        var collection = new ShaderVariantCollection("Field_m", [ShaderPrograms.Unlit, "Toon"]);

        // Lit is a known program but not in the collection, while Toon is in the collection but
        // not known. Both conditions must hold for a warm-up to succeed.
        Assert.False(Warmup.WarmupShaderFromCollection(collection, ShaderPrograms.Lit, Setup));
        Assert.True(Warmup.WarmupShaderFromCollection(collection, ShaderPrograms.Unlit, Setup));
        Assert.False(Warmup.WarmupShaderFromCollection(collection, "Toon", Setup));
        Assert.False(Warmup.WarmupShader("Toon", Setup));

        // Four calls leave one entry, so a refused name records nothing.
        Assert.Equal([ShaderPrograms.Unlit], Warmup.Compiled.Select(c => c.Program));
        // Compiling directly throws for an unknown name, where warming up only returns false.
        Assert.Throws<ArgumentException>(() => Warmup.Compile("Toon", Setup));
    }

    [Fact]
    public void Every_mesh_declares_position_normal_and_one_set_of_texture_coordinates()
    {
        Assert.Equal(
            [
                new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3),
                new VertexAttributeDescriptor(VertexAttribute.Normal, VertexAttributeFormat.Float32, 3),
                new VertexAttributeDescriptor(VertexAttribute.TexCoord0, VertexAttributeFormat.Float32, 2),
            ],
            Setup.VertexAttributes);
        // A dimension of 5 and a stream of 4 are both out of range and refused on construction.
        Assert.Throws<ArgumentOutOfRangeException>(() => new VertexAttributeDescriptor(VertexAttribute.Color, dimension: 5));
        Assert.Throws<ArgumentOutOfRangeException>(() => new VertexAttributeDescriptor(VertexAttribute.Color, stream: 4));
    }
}
