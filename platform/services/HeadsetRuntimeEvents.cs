using System.Runtime.CompilerServices;
using Platform.Tasks;

namespace Platform.Services;

/// <summary>
/// The VR runtime's announcements of the headset's state. On the desktop the window stands in for the headset: its
/// focus, polled once per frame before behaviours update, is the input and VR focus, and the headset counts as mounted
/// while the window has focus. Get it with <see cref="HeadsetRuntimeEngineExtensions.GetHeadsetRuntimeEvents"/>.
/// </summary>
public sealed class HeadsetRuntimeEvents : IDisposable
{
    private readonly Engine.Engine _engine;
    private readonly IDisposable _poll;

    internal HeadsetRuntimeEvents(Engine.Engine engine)
    {
        _engine = engine;
        HasFocus = engine.Backend.Window.HasFocus;
        _poll = engine.Loop.AddSystem(FramePhase.EarlyUpdate, -50, "headset focus", Poll);
    }

    /// <summary>The focus as last polled.</summary>
    public bool HasFocus { get; private set; }

    public event Action? InputFocusAcquired;

    public event Action? InputFocusLost;

    public event Action? HMDAcquired;

    public event Action? HMDLost;

    public event Action? HMDMounted;

    public event Action? HMDUnmounted;

    public event Action? VrFocusAcquired;

    public event Action? VrFocusLost;

    public event Action? AudioOutChanged;

    public event Action? AudioInChanged;

    public event Action? TrackingAcquired;

    public event Action? TrackingLost;

    /// <summary>Raises a headset event that the desktop never produces by itself (tracking, audio devices, the headset link).</summary>
    public void Raise(HeadsetRuntimeEvent kind)
    {
        var handler = kind switch
        {
            HeadsetRuntimeEvent.HMDAcquired => HMDAcquired,
            HeadsetRuntimeEvent.HMDLost => HMDLost,
            HeadsetRuntimeEvent.AudioOutChanged => AudioOutChanged,
            HeadsetRuntimeEvent.AudioInChanged => AudioInChanged,
            HeadsetRuntimeEvent.TrackingAcquired => TrackingAcquired,
            HeadsetRuntimeEvent.TrackingLost => TrackingLost,
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Focus and mount events follow the window's focus."),
        };
        handler?.Invoke();
    }

    private void Poll()
    {
        var focus = _engine.Backend.Window.HasFocus;
        if (focus == HasFocus)
        {
            return;
        }

        HasFocus = focus;
        if (focus)
        {
            HMDMounted?.Invoke();
            VrFocusAcquired?.Invoke();
            InputFocusAcquired?.Invoke();
        }
        else
        {
            InputFocusLost?.Invoke();
            VrFocusLost?.Invoke();
            HMDUnmounted?.Invoke();
        }
    }

    public void Dispose() => _poll.Dispose();
}

/// <summary>The headset events that are raised by hand on the desktop.</summary>
public enum HeadsetRuntimeEvent
{
    HMDAcquired = 0,
    HMDLost = 1,
    AudioOutChanged = 2,
    AudioInChanged = 3,
    TrackingAcquired = 4,
    TrackingLost = 5,
}

public static class HeadsetRuntimeEngineExtensions
{
    // One per engine, made on first use (polling starts then) and gone with its engine.
    private static readonly ConditionalWeakTable<Engine.Engine, HeadsetRuntimeEvents> Events = new();

    public static HeadsetRuntimeEvents GetHeadsetRuntimeEvents(this Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ObjectDisposedException.ThrowIf(engine.IsDisposed, engine);
        return Events.GetValue(engine, static e => new HeadsetRuntimeEvents(e));
    }
}
