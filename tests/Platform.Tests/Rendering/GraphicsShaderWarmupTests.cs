using Platform.Hosting;
using Platform.Rendering;
using Platform.Tasks;
using R3;

namespace Platform.Tests.Rendering;

public sealed class GraphicsShaderWarmupTests : IDisposable
{
    private static readonly ShaderWarmupSetup Setup = new(VertexAttributeDescriptor.Of(Mesh.Box));

    private readonly GameHost _host = GameHost.Create();

    public void Dispose() => _host.Dispose();

    private RecordingShaderWarmup Warmup => (RecordingShaderWarmup)_host.Engine.Rendering.ShaderWarmup;

    [Fact]
    public void A_sequence_compiles_one_program_a_frame_in_order_and_its_progress_reaches_one()
    {
        var sequence = new ShaderWarmupSequence(Warmup, ShaderPrograms.All, Setup);
        var progress = new List<float>();
        using var watch = sequence.Progress.Subscribe(progress.Add);
        var start = _host.FrameCount;

        _host.Await(() => sequence.RunAsync(FramePhase.Update, CancellationToken.None));

        Assert.Equal([ShaderPrograms.Lit, ShaderPrograms.Unlit, ShaderPrograms.ScreenFilter], Warmup.Compiled.Select(c => c.Program));
        Assert.Equal([0f, 1f / 3, 2f / 3, 1f], progress);
        Assert.Equal(2, _host.FrameCount - start);
        Assert.True(sequence.IsDone);
        Assert.False(sequence.Step());
    }

    [Fact]
    public void A_program_compiled_already_counts_as_a_step_without_compiling_again()
    {
        Warmup.Compile(ShaderPrograms.Unlit, Setup);
        var sequence = new ShaderWarmupSequence(Warmup, [ShaderPrograms.Unlit, ShaderPrograms.Lit, ShaderPrograms.Unlit], Setup);

        while (sequence.Step())
        {
        }

        Assert.Equal([ShaderPrograms.Unlit, ShaderPrograms.Lit], Warmup.Compiled.Select(c => c.Program));
        Assert.Equal(1f, sequence.Progress.CurrentValue);
    }

    [Fact]
    public void An_empty_list_is_done_from_the_start_and_an_unknown_program_is_refused()
    {
        var empty = new ShaderWarmupSequence(Warmup, [], Setup);
        Assert.True(empty.IsDone);
        Assert.Equal(1f, empty.Progress.CurrentValue);

        var error = Assert.Throws<ArgumentException>(() => new ShaderWarmupSequence(Warmup, [ShaderPrograms.Lit, "Toon"], Setup));
        Assert.Contains("'Toon'", error.Message, StringComparison.Ordinal);
        Assert.Empty(Warmup.Compiled);
    }

    [Fact]
    public void A_cancelled_sequence_stops_between_programs()
    {
        using var cts = new CancellationTokenSource();
        var sequence = new ShaderWarmupSequence(Warmup, ShaderPrograms.All, Setup);
        var task = _host.Run(() => sequence.RunAsync(FramePhase.Update, cts.Token).AsTask());

        cts.Cancel();
        _host.Step();

        Assert.True(task.IsCanceled);
        Assert.Equal(1, sequence.CompletedCount);
    }

    [Fact]
    public void A_collection_warms_only_the_programs_it_holds_and_unknown_names_are_skipped()
    {
        var collection = new ShaderVariantCollection("Field_m", [ShaderPrograms.Unlit, "Toon"]);

        Assert.False(Warmup.WarmupShaderFromCollection(collection, ShaderPrograms.Lit, Setup));
        Assert.True(Warmup.WarmupShaderFromCollection(collection, ShaderPrograms.Unlit, Setup));
        Assert.False(Warmup.WarmupShaderFromCollection(collection, "Toon", Setup));
        Assert.False(Warmup.WarmupShader("Toon", Setup));

        Assert.Equal([ShaderPrograms.Unlit], Warmup.Compiled.Select(c => c.Program));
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
        Assert.Throws<ArgumentOutOfRangeException>(() => new VertexAttributeDescriptor(VertexAttribute.Color, dimension: 5));
        Assert.Throws<ArgumentOutOfRangeException>(() => new VertexAttributeDescriptor(VertexAttribute.Color, stream: 4));
    }
}
