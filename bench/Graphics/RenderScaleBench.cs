using System.Diagnostics;
using App.DevTools;
using App.Players.DevelopUtilities;
using App.Scenes.CheckBattle.Players;
using Autofac;
using Platform.Engine;
using Platform.Hosting;
using Platform.Injection;
using Platform.Rendering;
using Platform.Tasks;

namespace Bench.Graphics;

/// <summary>
/// The battle check's fight floor in the real game's window (run under xvfb-run), uncapped: booted as "--debug
/// --enemy-fight" starts it, the world then stopped (as the debug panel's button stops it) so every frame draws the
/// same picture. In alternating rounds it times the plain frame (render scale 1, no anti-aliasing) against scale 0.5,
/// scale 0.5 with FXAA and scale 1 with FXAA, and counts the main thread's bytes per frame with the debug panel's player
/// debugger shown and with it hidden: a steady frame should allocate nothing for it.
/// </summary>
public static class RenderScaleBench
{
    public const string Command = "render-scale";

    private const int Rounds = 9;
    private const int WarmupFrames = 20;
    private const int TimedFrames = 60;

    // The plain frame first: every other variant is given as a multiple of it.
    private static readonly (string Name, float Scale, AntialiasingMode Aa, bool Panel)[] Variants =
    [
        ("scale 1.0", 1f, AntialiasingMode.None, true),
        ("scale 0.5", 0.5f, AntialiasingMode.None, true),
        ("scale 0.5 + FXAA", 0.5f, AntialiasingMode.FastApproximateAntialiasing, true),
        ("scale 1.0 + FXAA", 1f, AntialiasingMode.FastApproximateAntialiasing, true),
        ("scale 1.0, debug panel hidden", 1f, AntialiasingMode.None, false),
    ];

    // The order turns round each round, so that a change of the machine's load hits every variant alike.
    private static readonly int[] Schedule = [.. Enumerable.Range(0, Rounds).SelectMany(static r => r % 2 == 0 ? Enumerable.Range(0, Variants.Length) : Enumerable.Range(0, Variants.Length).Reverse())];

    public static int Run(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var data = Title.PastSetUpDevice.Create();
        try
        {
            var measure = new Measurement(output);
            var check = CheckSceneOption.Checks.Single(static c => c.Flag == CheckSceneOption.FightFlag);
            var setup = App.Program.Setup();
            setup = setup with
            {
                Installers =
                [
                    .. setup.Installers,
                    new DelegateInstaller(b =>
                    {
                        b.RegisterInstance(new DeveloperCheckRequest(check.Flag, check.Route)).AsSelf();
                        b.RegisterBuildCallback(scope => measure.Attach(scope.Resolve<Platform.Engine.Engine>()));
                    }),
                ],
            };
            var runner = new GameRunner(setup, static settings => App.Program.OpenWindow(settings with { Uncapped = true }), TextWriter.Null, output);
            var code = runner.Run(new CommandLineOptions { DataDir = data, Debug = true, Frames = 200_000 });
            if (code != ExitCodes.Ok || !measure.IsDone)
            {
                output.WriteLine($"error: the battle check was not measured (exit code {code})");
                return ExitCodes.Failure;
            }

            return ExitCodes.Ok;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>Runs at the start of every frame: finds the check, stops the world, then steps through the rounds.</summary>
    private sealed class Measurement(TextWriter output)
    {
        private readonly Dictionary<string, List<double>> _milliseconds = Variants.ToDictionary(static v => v.Name, static _ => new List<double>());
        private readonly Dictionary<string, List<double>> _bytes = Variants.ToDictionary(static v => v.Name, static _ => new List<double>());
        private Platform.Engine.Engine? _engine;
        private GameObject? _panel;
        private int _settleFrames = 240;
        private int _step;
        private int _frame;
        private long _start;
        private long _allocated;

        public bool IsDone { get; private set; }

        public void Attach(Platform.Engine.Engine engine)
        {
            _engine = engine;
            engine.Loop.AddSystem(FramePhase.Initialization, int.MinValue, "render scale bench", OnFrame);
        }

        private void OnFrame()
        {
            var engine = _engine!;
            if (IsDone)
            {
                return;
            }

            if (_panel is null)
            {
                FindCheck(engine);
                return;
            }

            if (_settleFrames > 0)
            {
                // Out of the fade and the first casts, then the world stops and every frame draws the same picture.
                if (--_settleFrames == 0)
                {
                    engine.Time.TimeScale = StopTheWorldButton.StoppedScale;
                    Apply(engine, Variants[Schedule[0]]);
                }

                return;
            }

            if (_frame == WarmupFrames)
            {
                _start = Stopwatch.GetTimestamp();
                _allocated = GC.GetAllocatedBytesForCurrentThread();
            }

            if (_frame++ < WarmupFrames + TimedFrames)
            {
                return;
            }

            var name = Variants[Schedule[_step]].Name;
            _milliseconds[name].Add(Stopwatch.GetElapsedTime(_start).TotalMilliseconds / TimedFrames);
            _bytes[name].Add((double)(GC.GetAllocatedBytesForCurrentThread() - _allocated) / TimedFrames);
            _frame = 0;
            if (++_step == Schedule.Length)
            {
                Report(engine);
                return;
            }

            Apply(engine, Variants[Schedule[_step]]);
        }

        private void FindCheck(Platform.Engine.Engine engine)
        {
            foreach (var scene in engine.Scenes.LoadedScenes)
            {
                if (scene.FindAll<CheckBattlePlayerManager>() is [{ IsReady: true }, ..] && scene.FindAll<PlayerDebugger>() is [var debugger, ..])
                {
                    _panel = debugger.GameObject;
                    return;
                }
            }
        }

        private void Apply(Platform.Engine.Engine engine, (string Name, float Scale, AntialiasingMode Aa, bool Panel) variant)
        {
            engine.Rendering.Graphics.RenderScale = variant.Scale;
            if (engine.Rendering.MainCamera is { } camera)
            {
                camera.GetGraphicsSettings().Antialiasing = variant.Aa;
            }

            _panel!.SetActive(variant.Panel);
        }

        private void Report(Platform.Engine.Engine engine)
        {
            IsDone = true;
            var plain = Median(_milliseconds[Variants[0].Name]);
            output.WriteLine($"The battle check's fight floor, window {engine.Backend.Window.Width}x{engine.Backend.Window.Height}, uncapped, the world stopped; "
                + $"medians of {Rounds} alternating rounds of {TimedFrames} frames after {WarmupFrames} warm-up frames each:");
            foreach (var (name, _, _, _) in Variants)
            {
                var ms = Median(_milliseconds[name]);
                output.WriteLine($"  {name,-28} {ms,7:F2} ms/frame  {ms / plain,5:F2}x the plain frame  {Median(_bytes[name]),8:F1} B/frame on the main thread");
            }

            output.WriteLine($"  the player debugger shown costs {Median(_bytes[Variants[0].Name]) - Median(_bytes[Variants[^1].Name]):F1} B/frame against it hidden");
            engine.Lifetime.Quit();
        }

        private static double Median(List<double> values)
        {
            var sorted = values.Order().ToArray();
            return sorted[sorted.Length / 2];
        }
    }
}
