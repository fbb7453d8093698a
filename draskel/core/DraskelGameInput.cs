using R3;

namespace Draskel;

/// <summary>
/// One input: a read-only reactive value (a button, a 1D axis or a 2D axis) shared by axis id. It notifies only when
/// its value changes unless its writer forces it, and a new subscriber gets the current value at once.
/// </summary>
public sealed class DraskelGameInput<T>
{
    public DraskelGameInput(ReadOnlyReactiveProperty<T> eventSource)
    {
        ArgumentNullException.ThrowIfNull(eventSource);
        Value = eventSource;
    }

    /// <summary>Written only by whoever made it (a device source or a virtual input).</summary>
    public ReadOnlyReactiveProperty<T> Value { get; }
}

/// <summary>An input that a system can be asked for: its axis id and the factory that makes it with its source.</summary>
public sealed class DraskelGameAxisInfo<T>
{
    private readonly Func<DraskelGameInputSystem, DraskelGameInput<T>> _factory;

    public DraskelGameAxisInfo(string axisId, Func<DraskelGameInputSystem, DraskelGameInput<T>> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(axisId);
        ArgumentNullException.ThrowIfNull(factory);
        AxisId = axisId;
        _factory = factory;
    }

    public string AxisId { get; }

    /// <summary>The value factory of the system's table: it ignores the key and makes the input for this system.</summary>
    public Func<string, DraskelGameInput<T>> GetFactoryFor(DraskelGameInputSystem gameInputSystem)
    {
        ArgumentNullException.ThrowIfNull(gameInputSystem);
        return _ => _factory(gameInputSystem);
    }
}

/// <summary>A source polled once per frame: it reads its control and writes its value.</summary>
public interface IDraskelUpdatableGameInput
{
    void UpdateState();
}

/// <summary>A virtual input that follows its source from the moment it is started until the token is cancelled.</summary>
public interface IDraskelActiveVirtualInput
{
    void StartSubscriptionWithCancellationToken(CancellationToken ct);
}
