using Platform.Rendering;
using Platform.Tasks;
using R3;

namespace App.Graphics;

/// <summary>Watches the creation of GPU programs and publishes the time each frame spent on it.</summary>
public sealed class ShaderHotLoadDetector
{
    /// <summary>The profiler sample this stands for.</summary>
    public const string GpuProgramSampleName = "Shader.CreateGPUProgram";

    private readonly IShaderWarmup _gpuProgramRecode;
    private readonly Subject<long> _onLoadShader = new();

    public ShaderHotLoadDetector(IShaderWarmup gpuProgramRecode)
    {
        ArgumentNullException.ThrowIfNull(gpuProgramRecode);
        _gpuProgramRecode = gpuProgramRecode;
    }

    /// <summary>Nanoseconds of GPU program creation, once for each frame that created any.</summary>
    public Observable<long> OnLoadShader => _onLoadShader;

    /// <summary>Looks once per frame, at the update phase, until <paramref name="ct"/> is cancelled.</summary>
    public async ValueTask InvokeGpuProfilingTask(CancellationToken ct)
    {
        while (!ct.IsCancellationRequested)
        {
            var elapsed = _gpuProgramRecode.LastFrameCompileTime;
            if (elapsed != TimeSpan.Zero)
            {
                _onLoadShader.OnNext(elapsed.Ticks * TimeSpan.NanosecondsPerTick);
            }

            if (await Frame.Next(FramePhase.Update, ct).SuppressCancellationThrow())
            {
                return;
            }
        }
    }
}
