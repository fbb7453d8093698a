using Platform.Engine;
using Platform.Tasks;

namespace App.Graphics;

/// <summary>A developer component: runs a <see cref="ShaderHotLoadDetector"/> for as long as it lives. Nothing listens to it.</summary>
public sealed class ProfilingMessenger : Component
{
    private ShaderHotLoadDetector? _hotLoadDetector;

    /// <summary>Authored; not read.</summary>
    public string? LoadSprite { get; set; }

    public ShaderHotLoadDetector? HotLoadDetector => _hotLoadDetector;

    public void ResisterEvent()
    {
    }

    protected override void Awake()
    {
        _hotLoadDetector = new ShaderHotLoadDetector(Engine.Rendering.ShaderWarmup);
        _hotLoadDetector.InvokeGpuProfilingTask(DestroyCancellationToken).Forget();
    }
}
