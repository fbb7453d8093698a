/*
 * Exercises what the player sees during boot: the logo sequence, the entry manager that leads on
 * to the environment scene, the shader warm-up and the progress bar. Timed tests start a task
 * inside the host, step game time to a chosen moment, check alphas there and then go on. The
 * warm-up and bar tests replace the viewer or the reporters with small recording doubles, so
 * counts and shares can be checked exactly.
 */
using System.Numerics;
using App.Graphics;
using App.Systems.Boot;
using App.Systems.Boot.Splash;
using Platform.Engine;
using Platform.Hosting;
using Platform.Rendering;
using Platform.UI;

namespace App.Tests.Startup.Boot;

public sealed class BootScreenTests
{
    [Fact]
    public void A_logo_that_stays_shown_keeps_its_alpha_while_the_next_logo_plays_and_fades()
    {
        using var host = GameHost.Create();
        var (sequencer, held, next) = host.Run(() =>
        {
            host.Engine.Scenes.CreateScene("Entry");
            var logos = new GameObject("Logos").AddComponent<EntryLoadProgressInitialSequencer>();
            var a = Group(logos, "A");
            var b = Group(logos, "B");
            // Each phase lasts 0.2 seconds, and a held logo skips its fade-out. A is therefore
            // done at 0.4 and B is about halfway through its fade-in at 0.5; had A faded out, B
            // would not begin until 0.6 and its alpha would still be 0.
            logos.FadeProperties.Add(new FadeCanvasGroupProperty(0.2f, 0.2f, 0.2f, a, isShowHold: true));
            logos.FadeProperties.Add(new FadeCanvasGroupProperty(0.2f, 0.2f, 0.2f, b, isShowHold: false));
            return (logos, a, b);
        });

        // Turned into a task and left running, so the alphas can be read midway before it is
        // awaited.
        var run = host.Run(() => sequencer.PlaySequenceTask(CancellationToken.None).AsTask());
        host.StepSeconds(0.5);
        Assert.Equal(1f, held.Alpha);
        Assert.True(next.Alpha > 0f);
        host.Await(run);

        Assert.Equal((1f, 0f), (held.Alpha, next.Alpha));
        // The sequencer has moved out of the scene it was created in, which lets the logos outlive
        // that scene.
        Assert.Same(host.Engine.Scenes.PersistentScene, sequencer.GameObject.Scene);
    }

    [Fact]
    public void Destroying_the_entry_manager_during_the_first_hold_skips_the_rest_and_still_loads_the_environment()
    {
        using var host = GameHost.Create(o =>
        {
            o.Installers.Add(new StartupServicesInstaller());
            o.Scenes.Register("Environment", static _ => { });
            o.Scenes.Register("Entry", static context =>
            {
                var logos = context.CreateObject("Logos").AddComponent<EntryLoadProgressInitialSequencer>();
                // The ten-second hold puts the check at one second well inside it, since the
                // fade-in ends at 0.1.
                logos.FadeProperties.Add(new FadeCanvasGroupProperty(0.1f, 10f, 0.1f, Group(logos, "First"), isShowHold: false));
                logos.FadeProperties.Add(new FadeCanvasGroupProperty(0.1f, 0.1f, 0.1f, Group(logos, "Second"), isShowHold: false));
                var manager = context.CreateObject("Manager").AddComponent<ApplicationEntryPointSceneManager>();
                // Index 0 is Environment because it is registered ahead of Entry; swapping the
                // registrations would change the scene loaded.
                manager.EnvironmentSceneBuildIndex = 0;
                manager.Sequencer = logos;
            });
        });
        host.LoadScene("Entry");
        host.StepSeconds(1.0);
        var manager = host.Engine.Scenes.GetSceneByName("Entry")!.FindAll<ApplicationEntryPointSceneManager>().Single();
        // Looked up in the persistent scene, as the sequencer has left Entry by now. That is also
        // why its groups can still be read once Entry is unloaded.
        var logos = host.Engine.Scenes.PersistentScene.FindAll<EntryLoadProgressInitialSequencer>().Single();

        host.Run(() => EngineObject.Destroy(manager.GameObject));
        host.Step(3);

        Assert.Equal(["Environment"], host.Engine.Scenes.LoadedScenes.Select(s => s.Name));
        // The second logo still has the alpha of 0 it was created with, so it was skipped; the
        // first stays at 1, so its fade-out was skipped too.
        Assert.Equal(0f, logos.FadeProperties[1].CanvasGroup.Alpha);
        Assert.Equal(1f, logos.FadeProperties[0].CanvasGroup.Alpha);
    }

    /// <summary>
    /// The first table gives two collections plus two shaders, so four steps; the second gives no
    /// steps at all and covers the empty case.
    /// </summary>
    [Theory]
    [InlineData("""{ "collections": [ { "name": "Field", "shaders": ["Lit"] }, { "name": "UI", "shaders": ["Unlit"] } ] }""", 2)]
    [InlineData("""{ "collections": [] }""", 0)]
    public void The_warm_up_counts_every_collection_and_shader_and_fills_the_bar(string table, int collections)
    {
        var content = Path.Combine(Path.GetTempPath(), "vorlen-splash-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(content, "tests"));
        File.WriteAllText(Path.Combine(content, "tests", "Table.json"), table);
        try
        {
            using var host = GameHost.Create(o => o.ContentRoot = content);
            string[] shaders = collections == 0 ? [] : [ShaderPrograms.Lit, ShaderPrograms.ScreenFilter];
            // The last argument is the table's address, matching the tests/Table.json file written
            // above without its extension.
            var database = new GraphicDatabase(false, TargetDeviceType.OtherVr, [], shaders, [], "tests", "tests/Table");
            var viewer = new CountingViewer();
            var (reporter, loader) = host.Run(() =>
            {
                host.Engine.Scenes.CreateScene("Splash");
                var sample = new GameObject("Sample");
                var renderer = sample.AddComponent<MeshRenderer>();
                renderer.Mesh = Mesh.Box;
                var attributes = sample.AddComponent<VertexAttributeLoader>();
                attributes.SampleMeshFilter = renderer;
                return (new ShaderLoadReporter(viewer, database, attributes), attributes);
            });
            var progress = new List<float>();
            // A reactive property hands its current value to a new subscriber, so the list has an
            // entry even when there are no steps, and progress[^1] is valid.
            using var watch = R3.ObservableSubscribeExtensions.Subscribe(reporter.Progress, progress.Add);

            var result = host.Await(() => reporter.WaitLoadTask(CancellationToken.None));

            Assert.Equal(ProgressResult.Success, result);
            var steps = collections + shaders.Length;
            Assert.Equal([steps], viewer.Initialized);
            // Counts run from 1 to the total without gaps or repeats; for zero steps the range is
            // empty, so no update may arrive.
            Assert.Equal(Enumerable.Range(1, steps), viewer.Counts);
            Assert.Equal(steps == 0 ? 0f : 1f, progress[^1]);
            var compiled = ((RecordingShaderWarmup)host.Engine.Rendering.ShaderWarmup).Compiled.Select(c => c.Program);
            // Neither Field nor UI ends in the _m mark, so they count as steps but add nothing
            // here: the compiled list is the database's shaders in order.
            Assert.Equal(shaders, compiled);
            Assert.True(GraphicManager.IsInitialized.CurrentValue);
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    /// <summary>
    /// The mark is a case-sensitive suffix: Field_m has it, m_Field has it at the wrong end and
    /// FIELD_M in the wrong case.
    /// </summary>
    [Theory]
    [InlineData("Field_m", true)]
    [InlineData("m_Field", false)]
    [InlineData("FIELD_M", false)]
    public void Only_collections_named_with_the_mark_are_warmed_on_any_device(string name, bool warmed)
    {
        var collection = new ShaderVariantCollection(name, [ShaderPrograms.Lit]);
        foreach (var device in Enum.GetValues<TargetDeviceType>())
        {
            Assert.Equal(warmed, ShaderLoadReporter.IsLoadTargetVariant(collection, device));
        }
    }

    [Fact]
    public void The_bar_adds_each_reporters_share_of_the_whole()
    {
        using var host = GameHost.Create();
        var (bar, image) = host.Run(() =>
        {
            host.Engine.Scenes.CreateScene("Splash");
            var go = new GameObject("Bar");
            var view = go.AddComponent<ProgressBarView>();
            view.ProgressBar = go.AddComponent<Image>();
            return (view, view.ProgressBar);
        });
        var first = new Reporter();
        var second = new Reporter();
        bar.Initialize([first, second]);

        // Called once ahead of each reporter's run to move the bar on. With two reporters each is
        // worth half, so 0.5 of the first fills 0.25, and all of the first plus 0.5 of the second
        // fills 0.75.
        bar.StartNextProgress();
        first.Report(0.5f);
        Assert.Equal(0.25f, image.FillAmount, 3);
        first.Report(1f);
        bar.StartNextProgress();
        second.Report(0.5f);

        Assert.Equal(0.75f, image.FillAmount, 3);
    }

    private static CanvasGroup Group(Component owner, string name)
    {
        var go = new GameObject(name, owner.Transform);
        var group = go.AddComponent<CanvasGroup>();
        // Starts hidden, so a later alpha above zero can be put down to the sequencer.
        group.Alpha = 0f;
        return group;
    }

    private sealed class CountingViewer : IReportViewer
    {
        public List<int> Initialized { get; } = new();

        public List<int> Counts { get; } = new();

        public void Initialize(int maxCount) => Initialized.Add(maxCount);

        public void UpdateCount(int currentCount) => Counts.Add(currentCount);
    }

    /// <summary>
    /// Progress is pushed by hand through Report, which lets a test stop at any fraction; the load
    /// task is complete from the start.
    /// </summary>
    private sealed class Reporter : ILoadReporter
    {
        private readonly R3.ReactiveProperty<float> _progress = new(0f);

        public R3.ReadOnlyReactiveProperty<float> Progress => _progress;

        public void Report(float value) => _progress.Value = value;

        public ValueTask<ProgressResult> WaitLoadTask(CancellationToken cancellationToken) => ValueTask.FromResult(ProgressResult.Success);
    }
}
