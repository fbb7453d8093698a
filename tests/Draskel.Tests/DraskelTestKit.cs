/*
 * Provides the shared parts of the input library's tests: a hand-set controller runtime, a system
 * with pluggable set-up, a source that counts its polls, and a rig that joins them to a headless
 * host. A test sets control states on the runtime, polls the system by hand or lets the host's
 * frames do it after Initialize, and then reads the inputs. States stay as set until the test sets
 * them again, so a down or up edge does not clear itself after a frame.
 */
using System.Numerics;
using Platform.Hosting;
using Platform.Input;
using Platform.XR;

namespace Draskel.Tests;

/// <summary>A runtime whose every control is set by hand, frame state and all, for the sources' rules.</summary>
internal sealed class FakeRuntime : IXRControllerInput
{
    /// <summary>
    /// Holds four control kinds in one map. Raw buttons use their plain number and the other kinds
    /// add a high bit of their own, so a touch with value 1 is stored under 0x1000_0001 and a raw
    /// button with value 1 under 1. Each Set and its matching reads must use the same tag.
    /// </summary>
    private readonly Dictionary<uint, (bool Held, bool Down, bool Up)> _buttons = new();
    private readonly Dictionary<RawAxis1D, float> _triggers = new();
    private readonly Dictionary<RawAxis2D, Vector2> _sticks = new();

    public Controller ActiveController { get; set; } = Controller.Touch;

    /// <summary>Masks the controls were asked through, last first.</summary>
    public List<Controller> Masks { get; } = new();

    /// <summary>
    /// Replaces the whole state. The edges default to false and are not worked out from held, so
    /// setting only held also removes an earlier down edge.
    /// </summary>
    public void Set(RawButton button, bool held, bool down = false, bool up = false) => _buttons[(uint)button] = (held, down, up);

    public void Set(RawTouch touch, bool held, bool down = false, bool up = false) => _buttons[0x1000_0000u | (uint)touch] = (held, down, up);

    public void Set(RawNearTouch near, bool held, bool down = false, bool up = false) => _buttons[0x2000_0000u | (uint)near] = (held, down, up);

    public void Set(LogicalButton button, bool held, bool down = false, bool up = false) => _buttons[0x4000_0000u | (uint)button] = (held, down, up);

    public void Set(RawAxis1D axis, float value) => _triggers[axis] = value;

    public void Set(RawAxis2D axis, Vector2 value) => _sticks[axis] = value;

    /// <summary>
    /// The mask is noted but does not filter the answer. Raw controls default to all controllers
    /// and logical ones to the active ones, as the interface's callers may leave the mask out.
    /// </summary>
    public bool Get(RawButton button, Controller mask = Controller.All) => Read((uint)button, mask).Held;

    public bool GetDown(RawButton button, Controller mask = Controller.All) => Read((uint)button, mask).Down;

    public bool GetUp(RawButton button, Controller mask = Controller.All) => Read((uint)button, mask).Up;

    public bool Get(RawTouch touch, Controller mask = Controller.All) => Read(0x1000_0000u | (uint)touch, mask).Held;

    public bool GetDown(RawTouch touch, Controller mask = Controller.All) => Read(0x1000_0000u | (uint)touch, mask).Down;

    public bool GetUp(RawTouch touch, Controller mask = Controller.All) => Read(0x1000_0000u | (uint)touch, mask).Up;

    public bool Get(RawNearTouch nearTouch, Controller mask = Controller.All) => Read(0x2000_0000u | (uint)nearTouch, mask).Held;

    public bool GetDown(RawNearTouch nearTouch, Controller mask = Controller.All) => Read(0x2000_0000u | (uint)nearTouch, mask).Down;

    public bool GetUp(RawNearTouch nearTouch, Controller mask = Controller.All) => Read(0x2000_0000u | (uint)nearTouch, mask).Up;

    public float Get(RawAxis1D axis, Controller mask = Controller.All)
    {
        Masks.Insert(0, mask);
        // An axis that was not set reads 0.
        return _triggers.GetValueOrDefault(axis);
    }

    public Vector2 Get(RawAxis2D axis, Controller mask = Controller.All)
    {
        Masks.Insert(0, mask);
        return _sticks.GetValueOrDefault(axis);
    }

    public bool Get(LogicalButton button, Controller mask = Controller.Active) => Read(0x4000_0000u | (uint)button, mask).Held;

    public bool GetDown(LogicalButton button, Controller mask = Controller.Active) => Read(0x4000_0000u | (uint)button, mask).Down;

    public bool GetUp(LogicalButton button, Controller mask = Controller.Active) => Read(0x4000_0000u | (uint)button, mask).Up;

    /// <summary>
    /// Logical axes have no setter and stay at rest; asking for them still records the mask.
    /// </summary>
    public float Get(Axis1D axis, Controller mask = Controller.Active)
    {
        Masks.Insert(0, mask);
        return 0f;
    }

    public Vector2 Get(Axis2D axis, Controller mask = Controller.Active)
    {
        Masks.Insert(0, mask);
        return Vector2.Zero;
    }

    private (bool Held, bool Down, bool Up) Read(uint key, Controller mask)
    {
        // Inserted at the front so that Masks[0] is the latest request. A control that was not set
        // reads as not held and without edges.
        Masks.Insert(0, mask);
        return _buttons.GetValueOrDefault(key);
    }
}

/// <summary>A system whose set-up is given by the test.</summary>
internal sealed class TestInputSystem(IXRControllerInput xrInput, IInput keyboard, Action<DraskelGameInputSystem>? setUp = null)
    : DraskelGameInputSystem(xrInput, keyboard)
{
    /// <summary>
    /// The action receives the system itself, because the test has no variable for it yet while
    /// writing the action. Without an action the system starts empty and the test takes its inputs
    /// afterwards.
    /// </summary>
    protected override void SetUpInputs() => setUp?.Invoke(this);
}

/// <summary>A source that counts its polls and can run an action inside one.</summary>
internal sealed class CountingSource : IDraskelUpdatableGameInput
{
    public int Updates { get; private set; }

    public Action? OnUpdate { get; set; }

    public void UpdateState()
    {
        // Counted before the action runs, so the action sees the number of its own poll, 1 on the
        // first, and a poll whose action throws is counted too.
        Updates++;
        OnUpdate?.Invoke();
    }
}

/// <summary>A headless host and a fake runtime, for the library's frame-driven behaviour.</summary>
internal sealed class InputRig : IDisposable
{
    public GameHost Host { get; } = GameHost.Create();

    public FakeRuntime Runtime { get; } = new();

    /// <summary>
    /// Each call makes a new system over the same runtime and keyboard. The caller disposes it; the
    /// rig disposes only the host.
    /// </summary>
    public TestInputSystem System(Action<DraskelGameInputSystem>? setUp = null) => new(Runtime, Host.Engine.Input, setUp);

    /// <summary>Every value the input notifies, in order, the current one first.</summary>
    public static List<T> Record<T>(DraskelGameInput<T> input)
    {
        var values = new List<T>();
        // Subscribing delivers the current value at once, which is why the list starts with it.
        // The list goes on growing after the return as later polls notify.
        R3.ObservableSubscribeExtensions.Subscribe(input.Value, values.Add);
        return values;
    }

    public void Dispose() => Host.Dispose();
}
