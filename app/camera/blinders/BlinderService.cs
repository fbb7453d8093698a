using Platform.Engine;
using Platform.Tasks;
using R3;
using Tolvane.Kirunes;

namespace App.Players.Cameras;

/// <summary>
/// The state behind one kind of full-screen blinder for a running game: its filter, the object it switches and the
/// one-slot gate that carries its fades out strictly one at a time. The first component that initialises it
/// serves for the life of the game.
/// </summary>
internal sealed class BlinderService
{
    public const float DefaultDurationSecond = 1.5f;

    private readonly AsyncGate _gate = new();
    private readonly ReactiveProperty<bool> _isInitialized = new(false);
    private IKiruneCameraFilter? _kiruneCameraFilter;
    private CameraFilterActiveSwitcher? _switcher;
    private CancellationTokenSource _cts = new();

    public BlinderService(string name) => Name = name;

    public string Name { get; }

    public float DefaultDuration { get; private set; } = DefaultDurationSecond;

    public ReadOnlyReactiveProperty<bool> IsInitialized => _isInitialized;

    /// <summary>Takes the filter and its object; does nothing once initialised.</summary>
    public void Initialize(IKiruneCameraFilter filter, GameObject filterObject, float defaultDurationSecond)
    {
        if (_isInitialized.Value)
        {
            return;
        }

        _kiruneCameraFilter = filter;
        DefaultDuration = defaultDurationSecond;
        _isInitialized.Value = true;
        _switcher = new CameraFilterActiveSwitcher(filterObject);
    }

    public ValueTask ShowBy(float? durationSecond, PlayerGlobalBlinderPattern targetPattern, CancellationToken cancellationToken)
        => Request(new BlinderRequest(true, durationSecond ?? DefaultDuration, targetPattern.ToColor()), cancellationToken);

    public ValueTask HideBy(float? durationSecond, CancellationToken cancellationToken)
        => Request(new BlinderRequest(false, durationSecond ?? DefaultDuration, default), cancellationToken);

    /// <summary>Stops the fade in progress where it stands and ties every later fade to <paramref name="token"/>.</summary>
    public void Cancel(CancellationToken token)
    {
        _cts.Cancel();
        _cts = CancellationTokenSource.CreateLinkedTokenSource(token);
    }

    private async ValueTask Request(BlinderRequest request, CancellationToken cancellationToken)
    {
        var filter = _kiruneCameraFilter ?? throw new InvalidOperationException($"There is no {Name} in the running game.");
        var switcher = _switcher!;
        await _gate.EnterAsync(cancellationToken);
        try
        {
            // From here on only Cancel stops the fade, not the caller's token.
            var token = _cts.Token;
            if (request.IsActive)
            {
                switcher.Activate();
                await filter.ShowBy(request.EndColor, request.Time, token);
            }
            else
            {
                await filter.HideBy(request.Time, token);
                switcher.Deactivate();
            }
        }
        finally
        {
            _gate.Exit();
        }
    }
}
