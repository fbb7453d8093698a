namespace Platform.Rendering;

/// <summary>What the device tells the graphics about itself: the loaded VR display, the headset model and the system.</summary>
/// <param name="DisplayName">The name of the VR display device; empty when none is loaded.</param>
/// <param name="HeadsetType">The VR runtime's number of the headset model; 0 for none.</param>
/// <param name="IsAndroid">Whether the game runs on Android.</param>
public sealed record GraphicsDevice(string DisplayName, int HeadsetType, bool IsAndroid)
{
    /// <summary>The desktop: no VR display is loaded and no headset is reported.</summary>
    public static GraphicsDevice Desktop { get; } = new(string.Empty, 0, false);
}

/// <summary>
/// The VR runtime's side: foveation and the processor levels. The desktop has neither, so the values are only kept,
/// and read back as they were set.
/// </summary>
public sealed partial class GraphicsSettings
{
    /// <summary>The strongest fixed foveation level; 0 is off.</summary>
    public const int MaxFoveationLevel = 4;

    private GraphicsDevice _device = GraphicsDevice.Desktop;
    private int _foveationLevel;
    private int _cpuLevel;
    private int _gpuLevel;

    /// <summary>What the backend reports of the device; a host may set it to stand in for a headset.</summary>
    public GraphicsDevice Device
    {
        get => _device;
        set => _device = value ?? throw new ArgumentNullException(nameof(Device));
    }

    /// <summary>Whether the runtime can foveate; false on the desktop.</summary>
    public bool FixedFoveatedRenderingSupported { get; set; }

    /// <summary>Fixed foveated rendering, 0 (off) to <see cref="MaxFoveationLevel"/>.</summary>
    public int FixedFoveatedRenderingLevel
    {
        get => _foveationLevel;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value, nameof(FixedFoveatedRenderingLevel));
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, MaxFoveationLevel, nameof(FixedFoveatedRenderingLevel));
            _foveationLevel = value;
        }
    }

    /// <summary>The processor performance level asked of the runtime; the last one set holds.</summary>
    public int CpuLevel
    {
        get => _cpuLevel;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value, nameof(CpuLevel));
            _cpuLevel = value;
        }
    }

    /// <summary>The graphics processor performance level asked of the runtime; the last one set holds.</summary>
    public int GpuLevel
    {
        get => _gpuLevel;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value, nameof(GpuLevel));
            _gpuLevel = value;
        }
    }
}
