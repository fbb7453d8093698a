using Platform.XR;
using R3;

namespace Draskel;

/// <summary>A polled source: the reactive value it alone writes, handed out as its input.</summary>
public abstract class DraskelEventSource<T> : IDraskelUpdatableGameInput
{
    private readonly ReactiveProperty<T> _value;

    protected DraskelEventSource(T initial)
    {
        _value = new ReactiveProperty<T>(initial);
        GameInput = new DraskelGameInput<T>(_value);
    }

    public DraskelGameInput<T> GameInput { get; }

    protected ReactiveProperty<T> Value => _value;

    public abstract void UpdateState();
}

/// <summary>A source that reads one control of the VR runtime.</summary>
public abstract class DraskelOVREventSource<T> : DraskelEventSource<T>
{
    protected DraskelOVREventSource(IXRControllerInput runtime, T initial)
        : base(initial)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Runtime = runtime;
    }

    protected IXRControllerInput Runtime { get; }
}
