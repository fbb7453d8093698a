/*
 * Builds a grid of UI panels once and then advances the engine one frame per call, so that the
 * cost of a frame can be measured. The constructor picks either a windowed engine it assembles
 * itself or a headless host, and the same scene code then fills whichever was made. Frame
 * optionally rewrites one label before stepping that engine, and Dispose tears down the one in
 * use. The benchmark class at the end drives the headless form over its parameter combinations.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform.Engine;
using Platform.Hosting;
using Platform.Raylib;
using Platform.Rendering;
using Platform.Storage;
using Platform.UI;
using GameEngine = Platform.Engine.Engine;

namespace Bench.UI;

/// <summary>
/// One world-space canvas of <c>panels</c> panels, each a background image, a fill bar and a label (three elements a
/// panel), in front of the main camera. Each frame either nothing changes, or one label's text changes.
/// </summary>
public sealed class CanvasScenario : IFrameScenario
{
    private static readonly string[] Labels = ["left", "right"];

    /// <summary>
    /// Exactly one of this and _host is set, and Frame and Dispose branch on which; _scope is set
    /// only together with this one.
    /// </summary>
    private readonly GameEngine? _windowed;
    private readonly EngineContext.Scope? _scope;
    private readonly GameHost? _host;
    private readonly Text[] _texts;
    private readonly bool _changeOne;
    private int _frame;

    /// <param name="window">Draw into a Raylib window (needs a display); otherwise the headless backend.</param>
    public CanvasScenario(int panels, bool changeOne, bool window = false)
    {
        _changeOne = changeOne;
        GameEngine engine;
        if (window)
        {
            var content = Path.Combine(AppContext.BaseDirectory, "content");
            var backend = new RaylibBackend(new WindowSettings("ui bench", 1280, 720, content), targetFps: 0);
            var data = Directory.CreateTempSubdirectory("ui-bench").FullName;
            _windowed = engine = new GameEngine(new EngineOptions { ContentRoot = content, Paths = DataPaths.Resolve(data) }, backend, new SceneRegistry(), []);
            // Entered before any GameObject is made, since those constructors are not told which
            // engine to use.
            _scope = EngineContext.Enter(engine);
            engine.SynchronizationContext.BindToCurrentThread();
        }
        else
        {
            _host = GameHost.Create();
            engine = _host.Engine;
        }

        engine.Scenes.CreateScene("bench");
        new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var canvasObject = new GameObject("Canvas");
        canvasObject.Transform.Position = new Vector3(0f, 0f, -2f);
        canvasObject.Transform.LocalScale = new Vector3(0.002f);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.Size = new Vector2(1200f, 1000f);
        _texts = new Text[panels];
        // A near-square grid: 100 panels give 10 columns of 120 by 100 cells, 1000 give 32
        // columns. The minimum of 1 keeps the cell size finite when there are no panels.
        var columns = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(panels)));
        var size = new Vector2(1200f / columns, 1000f / columns);
        for (var i = 0; i < panels; i++)
        {
            // Rows fill downwards from the top edge: with 100 panels, panel 0 is centred at (60,
            // 950) and panel 10 at (60, 850).
            var panel = UILayout.Child(canvasObject, "Panel" + i, Vector2.Zero, Vector2.Zero, new Vector2(((i % columns) + 0.5f) * size.X, 1000f - (((i / columns) + 0.5f) * size.Y)), size * 0.9f);
            panel.AddComponent<Image>().Color = new Color(0.1f, 0.12f, 0.2f, 0.9f);
            var bar = UILayout.Child(panel, "Bar", new Vector2(0f, 0f), new Vector2(1f, 0.2f), Vector2.Zero, Vector2.Zero).AddComponent<Image>();
            bar.Color = new Color(0.4f, 0.8f, 0.5f);
            bar.FillAmount = 0.6f;
            _texts[i] = UILayout.Fill(panel, "Label").AddText(Labels[0], 14f, Color.White);
        }

        Frame();
        Frame();
    }

    public void Frame()
    {
        if (_changeOne && _texts.Length > 0)
        {
            // Labels start as "left", so the first pass must write "right" for each write to be a
            // real change. With 100 panels, frames 0 to 99 write "right" and frames 100 to 199
            // write "left".
            _texts[_frame % _texts.Length].Content = Labels[(_frame / _texts.Length) & 1 ^ 1];
        }

        _frame++;
        if (_host is not null)
        {
            _host.Step();
        }
        else
        {
            _windowed!.RunFrame(1.0 / 60.0);
        }
    }

    public void Dispose()
    {
        _host?.Dispose();
        if (_windowed is not null)
        {
            // Taken before the engine is disposed, because the backend is released after it and
            // the scope last.
            var backend = _windowed.Backend;
            _windowed.Dispose();
            backend.Dispose();
            _scope?.Dispose();
        }
    }
}

/// <summary>A headless frame of a canvas of 100 or 1,000 panels (three elements each), steady or with one label changing a frame.</summary>
[MemoryDiagnoser]
public class CanvasFrameBenchmarks
{
    private CanvasScenario? _scenario;

    [Params(100, 1000)]
    public int Panels { get; set; }

    [Params(false, true)]
    public bool ChangeOneLabel { get; set; }

    /// <summary>
    /// Runs once per parameter combination, outside the measured time, so building the canvas is
    /// not counted.
    /// </summary>
    [GlobalSetup]
    public void Setup() => _scenario = new CanvasScenario(Panels, ChangeOneLabel);

    [GlobalCleanup]
    public void Cleanup() => _scenario?.Dispose();

    [Benchmark(Description = "one frame")]
    public void Frame() => _scenario!.Frame();
}
