/*
 * Checks the shader warm-up from both ends: the vertex layout that VertexAttributeLoader reads
 * from a sample mesh, and the order and pace in which ShaderLoadReporter compiles programs. The
 * warm-up test runs a reporter in a host of its own, with a RecordingShaderWarmup noting what was
 * compiled and a StepViewer noting the frame of each step. Those records are compared with rows
 * worked out for the authored table and for one written to a temporary content folder.
 */
using App.Graphics;
using App.Systems.Boot.Splash;
using Platform.Engine;
using Platform.Hosting;
using Platform.Rendering;
using R3;

namespace App.Tests.Graphics;

public sealed class ShaderWarmupTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create();

    /// <summary>
    /// The loader and its sample are game objects, so a scene is created before any test makes
    /// them.
    /// </summary>
    public ShaderWarmupTests() => _host.Engine.Scenes.CreateScene("Splash");

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_sample_mesh_gives_position_normal_and_texture_coordinates_in_order()
    {
        var loader = Loader(Mesh.Sphere);

        var setup = loader.CreateShaderWarmupSetupBy();

        // The order is part of what is checked, since the sequences are compared element by
        // element.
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

    /// <summary>
    /// Seven marked collections are one more than the six that run before a pause. Field has no
    /// "_m", so it counts as a step but compiles nothing. A_m compiles Unlit, B_m to F_m add
    /// nothing new, and after the sixth a frame passes, so G_m runs in frame 1 and compiles
    /// ScreenFilter. The single shaders follow in frames 1, 2 and 3, where only Lit is new. That
    /// makes 8 + 3 = 11 steps.
    /// </summary>
    private const string SevenMarkedCollections = """
        { "collections": [
          { "name": "Field", "shaders": ["Lit"] },
          { "name": "A_m", "shaders": ["Unlit"] }, { "name": "B_m", "shaders": ["Unlit"] }, { "name": "C_m", "shaders": ["Unlit"] },
          { "name": "D_m", "shaders": ["Unlit"] }, { "name": "E_m", "shaders": ["Unlit"] }, { "name": "F_m", "shaders": ["Unlit"] },
          { "name": "G_m", "shaders": ["ScreenFilter"] } ] }
        """;

    /// <summary>
    /// Per step of the splash's warm-up: the frame it ran in (from the first step) and how many programs were compiled
    /// before it. The authored table has Field_m {Lit, Unlit, Sky, Shadow}, Interface {Unlit} and ScreenFilters_m
    /// {ScreenFilter, Bloom}; the authored database lists all six programs.
    /// </summary>
    public static TheoryData<string?, string[], int[], int[]> WarmupOrders => new()
    {
        { null, ["Lit", "Unlit", "Sky", "Shadow", "ScreenFilter", "Bloom"], [0, 0, 0, 0, 1, 2, 3, 4, 5], [0, 4, 4, 6, 6, 6, 6, 6, 6] },
        { SevenMarkedCollections, ["Unlit", "ScreenFilter", "Lit"], [0, 0, 0, 0, 0, 0, 0, 1, 1, 2, 3], [0, 0, 1, 1, 1, 1, 1, 1, 2, 3, 3] },
    };

    /// <summary>
    /// The splash's warm-up: the "_m" collections with every shader, a frame after each sixth of them, then each shader
    /// alone, one a frame; every collection and shader is one step of the progress.
    /// </summary>
    [Theory]
    [MemberData(nameof(WarmupOrders))]
    public void The_splash_warms_the_marked_collections_then_each_shader_and_its_progress_reaches_one(string? table, string[] compiled, int[] stepFrames, int[] compiledBeforeStep)
    {
        // The random name keeps the two rows, and parallel runs, out of each other's folders. The
        // folder is created only for a row that brings its own table.
        var content = Path.Combine(Path.GetTempPath(), "vorlen-warmup-" + Guid.NewGuid().ToString("N"));
        if (table is not null)
        {
            Directory.CreateDirectory(Path.Combine(content, "tests"));
            File.WriteAllText(Path.Combine(content, "tests", "Table.json"), table);
        }

        try
        {
            using var host = table is null ? GameHost.Create() : GameHost.Create(o => o.ContentRoot = content);
            // This database lists three programs over its two shader lists, which gives the last
            // three steps of the second row. Its table path has no extension, while the file
            // written above ends in .json.
            var database = table is null
                ? GraphicDatabase.Load(host.Engine.Assets)
                : new GraphicDatabase(false, TargetDeviceType.Undefined, [], [ShaderPrograms.Lit, ShaderPrograms.Unlit], [ShaderPrograms.ScreenFilter], "", "tests/Table");
            var warmup = (RecordingShaderWarmup)host.Engine.Rendering.ShaderWarmup;
            var viewer = new StepViewer(host, warmup);
            var reporter = host.Run(() =>
            {
                host.Engine.Scenes.CreateScene("Splash");
                return new ShaderLoadReporter(viewer, database, Loader(Mesh.Quad));
            });
            var progress = new List<float>();
            // Watching starts before the load, so the first value seen is the 0 that precedes any
            // step. Each step then adds an equal share, 1/9 or 1/11, up to 1.
            using var watch = reporter.Progress.Subscribe(progress.Add);

            Assert.Equal(ProgressResult.Success, host.Await(() => reporter.WaitLoadTask(CancellationToken.None)));

            var steps = stepFrames.Length;
            // A program appears once, at its first compile, although the single-shader pass comes
            // to it again.
            Assert.Equal(compiled, warmup.Compiled.Select(c => c.Program));
            // Frames are counted from the first step, so frames the host ran earlier do not
            // matter.
            Assert.Equal(stepFrames, viewer.Steps.Select(s => (int)(s.Frame - viewer.Steps[0].Frame)));
            Assert.Equal(compiledBeforeStep, viewer.Steps.Select(s => s.CompiledBefore));
            Assert.Equal([steps], viewer.Initialized);
            Assert.Equal([0f, .. Enumerable.Range(1, steps).Select(i => (float)i / steps)], progress);
        }
        finally
        {
            // The host is declared inside the try, so it is disposed before its content folder is
            // deleted here.
            if (Directory.Exists(content))
            {
                Directory.Delete(content, recursive: true);
            }
        }
    }

    /// <summary>
    /// A null mesh leaves the loader without a sample, which is the case the error test needs.
    /// </summary>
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

    /// <summary>
    /// Notes the frame and the compile count at the moment a step is reported. The reporter
    /// announces a step before compiling for it, so the first entry's count is 0.
    /// </summary>
    private sealed class StepViewer(GameHost host, RecordingShaderWarmup warmup) : IReportViewer
    {
        public List<int> Initialized { get; } = new();

        public List<(long Frame, int CompiledBefore)> Steps { get; } = new();

        public void Initialize(int maxCount) => Initialized.Add(maxCount);

        /// <summary>
        /// The count passed in is not kept; the steps' numbering is checked through the progress
        /// values.
        /// </summary>
        public void UpdateCount(int currentCount) => Steps.Add((host.FrameCount, warmup.Compiled.Count));
    }
}
