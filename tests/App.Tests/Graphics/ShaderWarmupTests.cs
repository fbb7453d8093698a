using App.Graphics;
using Platform.Engine;
using Platform.Hosting;
using Platform.Rendering;
using Platform.Tasks;
using R3;

namespace App.Tests.Graphics;

public sealed class ShaderWarmupTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create();

    public ShaderWarmupTests() => _host.Engine.Scenes.CreateScene("Splash");

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_sample_mesh_gives_position_normal_and_texture_coordinates_in_order()
    {
        var loader = Loader(Mesh.Sphere);

        var setup = loader.CreateShaderWarmupSetupBy();

        Assert.Equal(
            [(VertexAttribute.Position, 3), (VertexAttribute.Normal, 3), (VertexAttribute.TexCoord0, 2)],
            setup.VertexAttributes.Select(a => (a.Attribute, a.Dimension)));
        Assert.All(setup.VertexAttributes, a => Assert.Equal((VertexAttributeFormat.Float32, 0), (a.Format, a.Stream)));
        Assert.Equal(loader.FetchVertexAttributeDescriptions().Select(d => d.ToVertexAttributeDescriptor()), setup.VertexAttributes);
    }

    [Fact]
    public void A_loader_without_a_sample_mesh_says_so()
    {
        var error = Assert.Throws<InvalidOperationException>(() => Loader(null).CreateShaderWarmupSetupBy());

        Assert.Contains("no sample mesh", error.Message, StringComparison.Ordinal);
    }

    /// <summary>The splash screen's order: initialise, the "_m" collections with every shader, then each shader alone.</summary>
    [Fact]
    public void The_authored_warm_up_compiles_every_program_once_in_order_and_its_progress_reaches_one()
    {
        var database = GraphicDatabase.Load(_host.Engine.Assets);
        GraphicManager.Initialize(database, []);
        var setup = Loader(Mesh.Quad).CreateShaderWarmupSetupBy();
        var shaders = database.RuntimeLoadTargetShaders();
        var warmup = (RecordingShaderWarmup)_host.Engine.Rendering.ShaderWarmup;
        using var table = _host.Await(App.Utilities.AddressableExtensions.ComponentHandleExtension.CreateHandleTask(database.VariantCollectionPrefab, CancellationToken.None));

        foreach (var collection in table.Instance!.Collections.Where(c => c.Name.Contains("_m", StringComparison.Ordinal)))
        {
            foreach (var shader in shaders)
            {
                warmup.WarmupShaderFromCollection(collection, shader, setup);
            }
        }

        var sequence = new ShaderWarmupSequence(warmup, shaders, setup);
        var progress = new List<float>();
        using (sequence.Progress.Subscribe(progress.Add))
        {
            _host.Await(() => sequence.RunAsync(FramePhase.Update, CancellationToken.None));
        }

        Assert.Equal(["Lit", "Unlit", "ScreenFilter"], warmup.Compiled.Select(c => c.Program));
        Assert.All(warmup.Compiled, c => Assert.Same(setup, c.Setup));
        Assert.Equal([0f, 1f / 3, 2f / 3, 1f], progress);
    }

    private VertexAttributeLoader Loader(Mesh? mesh)
    {
        MeshRenderer? sample = null;
        if (mesh is not null)
        {
            sample = new GameObject("Sample").AddComponent<MeshRenderer>();
            sample.Mesh = mesh;
        }

        var loader = new GameObject("Loader").AddComponent<VertexAttributeLoader>();
        loader.SampleMeshFilter = sample;
        return loader;
    }
}
