using System.Numerics;
using Platform.Input;
using Platform.Tasks;
using Platform.XR;

namespace Draskel;

/// <summary>
/// The inputs of a game, shared by axis id, and the device sources behind them, polled once per frame at the
/// pre-update phase in the order they were first taken. Virtual inputs follow their sources inside that poll, so
/// everything that reacts to input has this frame's values before the update phase. A game derives its own system
/// and takes its inputs in <see cref="SetUpInputs"/>.
/// </summary>
public abstract class DraskelGameInputSystem : IDisposable
{
    private readonly List<IDraskelUpdatableGameInput> _inputSources = new();
    private readonly DraskelInputTable<DraskelGameInput<bool>> _buttonGameInputDictionary = new();
    private readonly DraskelInputTable<DraskelGameInput<float>> _axis1DGameInputDictionary = new();
    private readonly DraskelInputTable<DraskelGameInput<Vector2>> _axis2DGameInputDictionary = new();
    private CancellationTokenSource? _cancellationTokenSource = new();

    /// <param name="xrInput">The VR runtime the controller sources read.</param>
    /// <param name="keyboard">The keyboard the key sources read.</param>
    protected DraskelGameInputSystem(IXRControllerInput xrInput, IInput keyboard)
    {
        ArgumentNullException.ThrowIfNull(xrInput);
        ArgumentNullException.ThrowIfNull(keyboard);
        XRInput = xrInput;
        Keyboard = keyboard;
    }

    public IXRControllerInput XRInput { get; }

    public IInput Keyboard { get; }

    /// <summary>How many device sources are registered.</summary>
    public int InputSourceCount => _inputSources.Count;

    /// <summary>Runs <see cref="SetUpInputs"/>, then starts polling from the next pre-update phase.</summary>
    public void Initialize()
    {
        SetUpInputs();
        StartGameInputMainLoop().Forget();
    }

    /// <summary>Starts polling without setting up inputs.</summary>
    public void InternalInitialize() => StartGameInputMainLoop().Forget();

    public DraskelGameInput<bool> TakeGameInput(DraskelGameAxisInfo<bool> buttonAxisInfo)
    {
        ArgumentNullException.ThrowIfNull(buttonAxisInfo);
        return _buttonGameInputDictionary.GetOrAdd(buttonAxisInfo.AxisId, buttonAxisInfo.GetFactoryFor(this));
    }

    public DraskelGameInput<float> TakeGameInput(DraskelGameAxisInfo<float> axis1DAxisInfo)
    {
        ArgumentNullException.ThrowIfNull(axis1DAxisInfo);
        return _axis1DGameInputDictionary.GetOrAdd(axis1DAxisInfo.AxisId, axis1DAxisInfo.GetFactoryFor(this));
    }

    public DraskelGameInput<Vector2> TakeGameInput(DraskelGameAxisInfo<Vector2> axis2DAxisInfo)
    {
        ArgumentNullException.ThrowIfNull(axis2DAxisInfo);
        return _axis2DGameInputDictionary.GetOrAdd(axis2DAxisInfo.AxisId, axis2DAxisInfo.GetFactoryFor(this));
    }

    /// <summary>Polls <paramref name="source"/> from the next walk on (or later in this one, when a walk is running).</summary>
    public void AddGameInputSource(IDraskelUpdatableGameInput source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _inputSources.Add(source);
    }

    /// <summary>Starts the virtual input at once; it follows its source until the system is disposed.</summary>
    public void AddActiveVirtualInput(IDraskelActiveVirtualInput activeVirtualInput)
    {
        ArgumentNullException.ThrowIfNull(activeVirtualInput);
        activeVirtualInput.StartSubscriptionWithCancellationToken(_cancellationTokenSource?.Token ?? new CancellationToken(canceled: true));
    }

    /// <summary>Updates every source in registration order; one added during the walk is updated in it too.</summary>
    public void UpdateInputSources()
    {
        for (var i = 0; i < _inputSources.Count; i++)
        {
            _inputSources[i].UpdateState();
        }
    }

    /// <summary>Ends the polling and every virtual input's subscription; inputs keep their last values.</summary>
    public virtual void Dispose()
    {
        if (_cancellationTokenSource is { } source)
        {
            _cancellationTokenSource = null;
            source.Cancel();
            source.Dispose();
        }

        GC.SuppressFinalize(this);
    }

    /// <summary>Takes the game's inputs; empty here.</summary>
    protected virtual void SetUpInputs()
    {
    }

    // A failing source or subscriber ends the loop; its exception goes to the unobserved-exception handler.
    private async ValueTask StartGameInputMainLoop()
    {
        var token = _cancellationTokenSource?.Token ?? new CancellationToken(canceled: true);
        while (true)
        {
            if (await Frame.Next(FramePhase.PreUpdate, token).SuppressCancellationThrow())
            {
                return;
            }

            UpdateInputSources();
        }
    }
}
