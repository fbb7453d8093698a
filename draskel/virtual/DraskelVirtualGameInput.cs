using System.Numerics;
using R3;

namespace Draskel;

/// <summary>
/// Inputs computed from other inputs: projections of a stick, threshold buttons, combos (held while all are held) and
/// fuses (following whichever button changed last). They react inside their sources' poll and are never polled.
/// </summary>
public static class DraskelVirtualGameInput
{
    public static DraskelGameInput<float> Create1DAxisFromReactiveProperty(ReadOnlyReactiveProperty<float> value) => new(value);

    public static DraskelGameInput<Vector2> Create2DAxisFromReactiveProperty(ReadOnlyReactiveProperty<Vector2> value) => new(value);

    public static DraskelGameInput<bool> CreateGameButtonFromReactiveProperty(ReadOnlyReactiveProperty<bool> value) => new(value);

    /// <summary>The x of the stick, notified only when it changes (the stick itself may notify every frame).</summary>
    public static DraskelGameInput<float> TakeHorizontalInputFrom(DraskelGameInput<Vector2> axis2D)
    {
        ArgumentNullException.ThrowIfNull(axis2D);
        return new DraskelGameInput<float>(Follow(axis2D.Value.Select(static v => v.X), 0f));
    }

    public static DraskelGameInput<float> TakeVerticalInputFrom(DraskelGameInput<Vector2> axis2D)
    {
        ArgumentNullException.ThrowIfNull(axis2D);
        return new DraskelGameInput<float>(Follow(axis2D.Value.Select(static v => v.Y), 0f));
    }

    /// <summary>
    /// Follows the latest change of any of the buttons: pressing B while A is held keeps it true, releasing B then makes
    /// it false although A is still held. It starts at the last button's value, or false with none.
    /// </summary>
    public static DraskelGameInput<bool> FuseButtons(DraskelGameInput<bool>[] buttons)
    {
        ArgumentNullException.ThrowIfNull(buttons);
        var seed = new ReactiveProperty<bool>(false);
        var streams = new Observable<bool>[buttons.Length + 1];
        streams[0] = seed;
        for (var i = 0; i < buttons.Length; i++)
        {
            streams[i + 1] = (buttons[i] ?? throw new ArgumentException("A fuse holds a null button.", nameof(buttons))).Value;
        }

        return new DraskelGameInput<bool>(Follow(Observable.Merge(streams), false));
    }

    /// <summary>True exactly while every button is held; always true with none.</summary>
    public static DraskelGameInput<bool> CreateComboButtonFrom(DraskelGameInput<bool>[] buttons)
    {
        ArgumentNullException.ThrowIfNull(buttons);
        ReadOnlyReactiveProperty<bool> running = new ReactiveProperty<bool>(true);
        foreach (var button in buttons)
        {
            var next = (button ?? throw new ArgumentException("A combo holds a null button.", nameof(buttons))).Value;
            running = Follow(running.CombineLatest(next, static (a, b) => a && b), running.CurrentValue && next.CurrentValue);
        }

        return new DraskelGameInput<bool>(running);
    }

    public static DraskelGameInput<bool> CreateButtonFrom1DAxis(DraskelGameInputSystem gameInputSystem, DraskelGameInput<float> axis1D, SmartThreshold threshold)
    {
        ArgumentNullException.ThrowIfNull(gameInputSystem);
        var button = new Draskel1DAxisVirtualButton(axis1D, threshold);
        gameInputSystem.AddActiveVirtualInput(button);
        return button.GameInput;
    }

    public static DraskelGameInput<bool> CreateButtonFrom2DAxisOn1Direction(
        DraskelGameInputSystem gameInputSystem, DraskelGameInput<Vector2> axis2D, Vector1SmartThreshold threshold, Draskel2DAxisOn1DirectionButton.TargetDirection targetDirection)
    {
        ArgumentNullException.ThrowIfNull(gameInputSystem);
        var button = new Draskel2DAxisOn1DirectionButton(axis2D, threshold, targetDirection);
        gameInputSystem.AddActiveVirtualInput(button);
        return button.GameInput;
    }

    // A property that takes every value of the stream and notifies only when its own value changes. The subscription
    // lives as long as its sources: nothing ends it.
    private static ReadOnlyReactiveProperty<T> Follow<T>(Observable<T> source, T initial)
    {
        var property = new ReactiveProperty<T>(initial);
        source.Subscribe(property, static (value, p) => p.Value = value);
        return property;
    }
}
