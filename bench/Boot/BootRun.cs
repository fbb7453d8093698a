using System.Diagnostics;
using System.Text.Json;
using App.Scenes.Title.UI;
using Autofac;
using Platform.Engine;
using Platform.Hosting;
using Platform.Injection;
using Platform.Tasks;

namespace Bench.Boot;

/// <summary>
/// One boot of the real game in this process, from its entry scene to the title's root menu (a device past its
/// first-run set-up), in real time at the 60 fps cap: in the window, or on the headless backend paced like it. It times
/// the process start, the window, every frame and the title, then quits and prints one line for <see cref="BootBench"/>.
/// </summary>
public static class BootRun
{
    public const string Command = "boot-run";
    public const string ResultPrefix = "BOOT ";

    /// <param name="windowed">A real window (under Xvfb); otherwise the headless backend paced to the same frame cap.</param>
    public static int Run(bool windowed, TextWriter output)
    {
        // From the process start, so the runtime's own start-up is counted.
        var clock = Stopwatch.StartNew();
        var sinceProcessStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
        var data = Title.PastSetUpDevice.Create();
        try
        {
            var timer = new BootTimer(clock, sinceProcessStart);
            var setup = App.Program.Setup();
            setup = setup with { Installers = [.. setup.Installers, new DelegateInstaller(timer.Install)] };
            var runner = new GameRunner(setup, settings =>
            {
                IPlatformBackend window = windowed ? App.Program.OpenWindow(settings) : new PacedBackend(new HeadlessBackend(settings.Width, settings.Height, settings.Title));
                timer.WindowOpened();
                return window;
            }, TextWriter.Null, output);

            // Real time either way: the runner's window path, which the headless stand-in takes too.
            var options = new CommandLineOptions { DataDir = data, Frames = 100_000 };
            var code = runner.Run(options);
            if (code != ExitCodes.Ok || timer.Result is not { } result)
            {
                output.WriteLine($"error: the boot did not reach the title (exit code {code})");
                return ExitCodes.Failure;
            }

            output.WriteLine(ResultPrefix + JsonSerializer.Serialize(result, BootJsonContext.Default.BootResult));
            return ExitCodes.Ok;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>Times each frame from the first system of its first phase, and ends the run once the root menu shows.</summary>
    private sealed class BootTimer(Stopwatch clock, TimeSpan offset)
    {
        private readonly List<double> _frameStarts = new(4096);
        private readonly List<string> _loads = new();
        private readonly List<double> _jitAtStarts = new(4096);
        private double? _window;
        private Platform.Engine.Engine? _engine;
        private Scene? _title;
        private TitleUIManager? _menu;

        public BootResult? Result { get; private set; }

        public void Install(ContainerBuilder builder)
            => builder.RegisterBuildCallback(scope =>
            {
                _engine = scope.Resolve<Platform.Engine.Engine>();
                _engine.Loop.AddSystem(FramePhase.Initialization, int.MinValue, "boot timing", OnFrame);
                _engine.Scenes.SceneLoaded += (scene, _) =>
                {
                    _loads.Add($"{scene.Name}@{_frameStarts.Count - 1}");
                    _title = scene.Name == App.Scenes.Title.TitleScene.Name ? scene : _title;
                };
            });

        public void WindowOpened() => _window = Now();

        private double Now() => (offset + clock.Elapsed).TotalMilliseconds;

        private void OnFrame()
        {
            var now = Now();
            _frameStarts.Add(now);
            _jitAtStarts.Add(System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds);
            if (Result is not null || _title is null)
            {
                return;
            }

            _menu ??= _title.FindAll<TitleUIManager>() is [var menu, ..] ? menu : null;
            if (_menu?.RootUIContainer is not { ActiveInHierarchy: true })
            {
                return;
            }

            var engine = _engine!;
            var frames = new double[_frameStarts.Count - 1];
            for (var i = 1; i < _frameStarts.Count; i++)
            {
                frames[i - 1] = _frameStarts[i] - _frameStarts[i - 1];
            }

            var opened = _window ?? 0;
            var watched = frames.Where((_, i) => _frameStarts[i] >= opened).ToArray();
            Result = new BootResult
            {
                FirstFrameMs = _frameStarts[0],
                WindowMs = _window,
                TitleMs = now,
                Frames = frames.Length,
                LongestFrameMs = watched.DefaultIfEmpty().Max(),
                FramesOver100Ms = watched.Count(f => f > 100),
                OverBudgetMs = frames.Sum(f => Math.Max(0, f - (1000.0 / 60.0))),
                LongFrames = frames.Select((f, i) => (f, i)).Where(p => p.f > 50)
                    .Select(p => $"{p.i}:{p.f:F0}(jit {_jitAtStarts[p.i + 1] - _jitAtStarts[p.i]:F0})").ToArray(),
                SceneLoads = [.. _loads],
                MethodsJitted = System.Runtime.JitInfo.GetCompiledMethodCount(),
                JitMs = System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds,
            };
            engine.Lifetime.Quit();
        }
    }
}

/// <summary>The headless backend, with each frame held to the window's 60 fps cap as vsync would.</summary>
internal sealed class PacedBackend(HeadlessBackend inner) : IPlatformBackend
{
    private static readonly TimeSpan Frame = TimeSpan.FromSeconds(1.0 / 60.0);
    private readonly Stopwatch _clock = new();

    public IWindow Window => inner.Window;

    public Platform.Input.IInputBackend Input => inner.Input;

    public Platform.Rendering.IRenderBackend Renderer => inner.Renderer;

    public void BeginFrame()
    {
        if (_clock.IsRunning)
        {
            var wait = Frame - _clock.Elapsed;
            if (wait > TimeSpan.Zero)
            {
                Thread.Sleep(wait);
            }
        }

        _clock.Restart();
        inner.BeginFrame();
    }

    public void Dispose() => inner.Dispose();
}

/// <summary>Times in milliseconds from the process start.</summary>
public sealed record BootResult
{
    public double FirstFrameMs { get; init; }

    public double? WindowMs { get; init; }

    public double TitleMs { get; init; }

    public int Frames { get; init; }

    /// <summary>After the window opened.</summary>
    public double LongestFrameMs { get; init; }

    public int FramesOver100Ms { get; init; }

    /// <summary>How far the frames ran over the 60 fps budget, added up: the boot's work that the waits did not hide.</summary>
    public double OverBudgetMs { get; init; }

    /// <summary>Frames over 50 ms, as "index:ms(jit ms)", the JIT time being the main thread's.</summary>
    public string[] LongFrames { get; init; } = [];

    /// <summary>Each scene as "name@index" of the frame that loaded it.</summary>
    public string[] SceneLoads { get; init; } = [];

    public long MethodsJitted { get; init; }

    public double JitMs { get; init; }
}

[System.Text.Json.Serialization.JsonSerializable(typeof(BootResult))]
internal sealed partial class BootJsonContext : System.Text.Json.Serialization.JsonSerializerContext;
