using App.Systems.Inputs;
using Platform.Logging;
using Platform.Tasks;
using R3;

namespace App.Systems.Pause;

/// <summary>
/// The one pause state of the game, and the menu button that toggles it: a short press (released within 2 s of scaled
/// time) toggles at its release, a longer hold does nothing. Pausing stops no clock; what must halt reads
/// <see cref="IsPaused"/>. The button works only while activated; deactivating ends the pause and drops a press still
/// being timed, so a press racing a death or an area move cannot pause a game that may no longer be paused.
/// </summary>
public sealed class PauseController : IDisposable
{
    /// <summary>A hold this long (scaled seconds) is not a press.</summary>
    public const double LongHoldSeconds = 2.0;

    private readonly MenuGameInputEventProvider _menuGameInputEventProvider;
    private readonly EngineConsole _console;
    private readonly ReactiveProperty<bool> _isPaused = new(false);
    private readonly CompositeDisposable _restartableDisposables = new();
    private CancellationTokenSource _presses = new();
    private bool _isAllowPause = true;
    private bool _disposed;

    public PauseController(MenuGameInputEventProvider menuGameInputEventProvider, EngineConsole console)
    {
        ArgumentNullException.ThrowIfNull(menuGameInputEventProvider);
        ArgumentNullException.ThrowIfNull(console);
        _menuGameInputEventProvider = menuGameInputEventProvider;
        _console = console;
    }

    /// <summary>Tells only of changes; a new subscriber gets the current value.</summary>
    public ReadOnlyReactiveProperty<bool> IsPaused => _isPaused;

    /// <summary>Starts listening to the menu button afresh (once, however often it is called); the pause stays as it is.</summary>
    public void Activate()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Stop();
        _restartableDisposables.Add(_menuGameInputEventProvider.MenuInput.Skip(1).Where(static held => held)
            .Subscribe(this, static (_, controller) => controller.OnPress()));
    }

    /// <summary>Stops listening, drops any press still being timed, and ends the pause.</summary>
    public void DeActivate()
    {
        Stop();
        _isPaused.Value = false;
    }

    public void MenuButtonHandler() => _isPaused.Value = !_isPaused.Value;

    public void Pause() => _isPaused.Value = true;

    public void ExitPause() => _isPaused.Value = false;

    /// <summary>Sets (not inverts) whether a press may pause; read at each press, so a press being timed is not affected.</summary>
    public void ToggleAllowPause(bool isAllowPause)
    {
        _console.Log(isAllowPause ? "True" : "False");
        _isAllowPause = isAllowPause;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _presses.Cancel();
        _presses.Dispose();
        _restartableDisposables.Dispose();
        _isPaused.Dispose();
    }

    private void Stop()
    {
        _restartableDisposables.Clear();
        _presses.Cancel();
        _presses.Dispose();
        _presses = new CancellationTokenSource();
    }

    private void OnPress()
    {
        _console.Log($"gennzai ha {(_isAllowPause ? "True" : "False")}");
        if (!_isAllowPause)
        {
            return;
        }

        RaceRelease(_presses.Token).Forget();
    }

    private async ValueTask RaceRelease(CancellationToken ct)
    {
        using var race = CancellationTokenSource.CreateLinkedTokenSource(ct);
        var release = _menuGameInputEventProvider.MenuInput.Where(static held => !held).FirstAsync(race.Token);
        var hold = Frame.Delay(LongHoldSeconds, ignoreTimeScale: false, FramePhase.Update, race.Token).AsValueTask().AsTask();
        var first = await Task.WhenAny(release, hold);
        race.Cancel();
        if (first == release && release.IsCompletedSuccessfully && !ct.IsCancellationRequested)
        {
            MenuButtonHandler();
        }
    }
}
