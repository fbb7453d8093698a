/*
 * Checks when the processor levels are set and when shader compile times are published, using a
 * GraphicsTestBed that provides graphics, host and log. The level tests use a manager directly or
 * publish main scene messages, then read the levels and the log. The detector test feeds compile
 * times by hand, one host frame at a time.
 */
using App.Graphics;
using Platform.Logging;
using Platform.Rendering;
using R3;

namespace App.Tests.Graphics;

public sealed class ProcessorLevelTests
{
    [Fact]
    public void The_level_manager_sets_gpu_3_and_cpu_4_and_logs_what_the_runtime_reports()
    {
        using var bed = new GraphicsTestBed();
        var manager = new Quest2SystemUsingLevelManager(bed.Graphics, bed.Host.Engine.Console);

        manager.InvokeUsingLevelCheckTimerStart();

        // The tuple is CPU first, then GPU, as in the log line.
        Assert.Equal((4, 3), (bed.Graphics.CpuLevel, bed.Graphics.GpuLevel));
        Assert.Single(bed.Log, e => e.Type == LogType.Log && e.Message == "Current UsingLevel CPU:4 GPU:3");
        manager.Dispose();
        // A disposed manager must refuse to start again, not quietly set the levels.
        Assert.Throws<ObjectDisposedException>(manager.InvokeUsingLevelCheckTimerStart);
    }

    [Fact]
    public void On_a_quest_2_every_main_scene_message_sets_the_levels_with_a_new_manager_and_disposes_the_old()
    {
        using var bed = new GraphicsTestBed(GraphicsTestBed.Quest2);
        bed.Initialize();
        var state = GraphicManagerState.Of(bed.Host.Engine);
        var first = state.UsingLevelManager;
        // Initializing creates a manager but leaves the levels alone; only a main scene message
        // sets them.
        Assert.Equal((0, 0), (bed.Graphics.CpuLevel, bed.Graphics.GpuLevel));

        bed.PublishMainSceneMessage(0);
        var second = state.UsingLevelManager;
        // Each message replaces the manager: the first message disposes first, this one disposes
        // second, and the newest stays alive. Two messages therefore give two log lines.
        bed.PublishMainSceneMessage(2);

        Assert.Equal((4, 3), (bed.Graphics.CpuLevel, bed.Graphics.GpuLevel));
        Assert.True(first.IsDisposed);
        Assert.True(second.IsDisposed);
        Assert.False(state.UsingLevelManager.IsDisposed);
        Assert.Equal(2, bed.Log.Count(e => e.Message.StartsWith("Current UsingLevel", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The display name is the same in all the rows, so it is the headset number and the Android
    /// flag that keep the levels unset.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(8, true)]
    [InlineData(4100, false)]
    public void Off_a_quest_2_the_levels_are_never_set(int headset, bool android)
    {
        using var bed = new GraphicsTestBed(new GraphicsDevice(GraphicManagerState.OculusDisplayName, headset, android));
        bed.Initialize();

        bed.PublishMainSceneMessage();

        Assert.Equal((0, 0), (bed.Graphics.CpuLevel, bed.Graphics.GpuLevel));
        Assert.DoesNotContain(bed.Log, e => e.Message.StartsWith("Current UsingLevel", StringComparison.Ordinal));
    }

    [Fact]
    public void The_hot_load_detector_publishes_only_frames_that_created_programs()
    {
        using var bed = new GraphicsTestBed();
        var recorder = new SteppedCompileTimes();
        var detector = new ShaderHotLoadDetector(recorder);
        var published = new List<long>();
        using var subscription = detector.OnLoadShader.Subscribe(published.Add);
        using var cts = new CancellationTokenSource();
        var task = bed.Host.Run(() => detector.InvokeGpuProfilingTask(cts.Token).AsTask());

        // Four frames run: one at zero, one at 3 ms and two at zero again. Only the 3 ms frame may
        // publish.
        bed.Host.Step();
        recorder.LastFrameCompileTime = TimeSpan.FromMilliseconds(3);
        bed.Host.Step();
        recorder.LastFrameCompileTime = TimeSpan.Zero;
        bed.Host.Step(2);
        // The profiling task runs until its token is cancelled, so it has to be cancelled before
        // it is awaited.
        cts.Cancel();
        bed.Host.Await(task);

        // Values are published in nanoseconds: 3 ms is 3,000,000.
        Assert.Equal([3_000_000L], published);
    }

    /// <summary>
    /// Only LastFrameCompileTime matters here; the test sets it between steps.
    /// </summary>
    private sealed class SteppedCompileTimes : IShaderWarmup
    {
        public IReadOnlyList<string> Programs => ShaderPrograms.All;

        public TimeSpan LastFrameCompileTime { get; set; }

        public bool IsCompiled(string program) => true;

        public bool Compile(string program, ShaderWarmupSetup setup) => false;
    }
}
