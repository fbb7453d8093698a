using App.Systems.Inputs;
using App.Systems.Options;
using Platform.Engine;
using Platform.Injection;

namespace App.Scenes.Title.UI;

/// <summary>
/// The first-run set-up: language, then posture and height, then a confirmation. Each step is a view that answers forwards
/// or back; every choice is stored through the settings manager as it is made.
/// </summary>
public sealed class InitialSetUpViewManager : Behaviour
{
    private SettingsManager? _settingsManager;
    private InitialSetUpViewState _currentState;

    public InitialSetUpLanguageSettingView? LanguageSettingView { get; set; }

    public InitialSetUpPostureSettingView? PostureSettingView { get; set; }

    public InitialSetUpConfirmView? ConfirmView { get; set; }

    public GameObject? LanguageViewContainer { get; set; }

    public GameObject? PostureViewContainer { get; set; }

    public GameObject? ConfirmViewContainer { get; set; }

    public InitialSetUpViewState CurrentState => _currentState;

    /// <summary>True once the last run reached its end through the confirmation, not cut short.</summary>
    public bool IsCompleted { get; private set; }

    [Inject]
    public void Contract(SettingsManager settingsManager) => _settingsManager = settingsManager;

    /// <summary>
    /// Runs the set-up until the player confirms, or quietly until <paramref name="ct"/> is cancelled or the set-up is
    /// destroyed; <see cref="IsCompleted"/> tells the two apart.
    /// </summary>
    public async ValueTask StartInitialSetUpViewTask(SystemGameInputEventProvider inputEventProvider, CancellationToken ct)
    {
        IsCompleted = false;
        _currentState = InitialSetUpViewState.Language;
        using var life = CancellationTokenSource.CreateLinkedTokenSource(ct, DestroyCancellationToken);
        while (true)
        {
            using var step = new CancellationTokenSource();
            using var linked = CancellationTokenSource.CreateLinkedTokenSource(step.Token, life.Token);
            _currentState = await StartViewTask(_currentState, inputEventProvider, linked.Token);
            step.Cancel();

            // While its scene unloads the views go before the manager, and their waits end quietly: that is no answer.
            if (life.IsCancellationRequested || GameObject.Scene is not { IsLoaded: true })
            {
                return;
            }

            if (_currentState == InitialSetUpViewState.Exit)
            {
                IsCompleted = true;
                return;
            }
        }
    }

    /// <summary>Shows and runs one step; gives the step that follows.</summary>
    public async ValueTask<InitialSetUpViewState> StartViewTask(InitialSetUpViewState state, SystemGameInputEventProvider inputEventProvider, CancellationToken ct)
    {
        ToggleViewByCurrentState();
        var settings = _settingsManager ?? throw new InvalidOperationException($"{nameof(InitialSetUpViewManager)} on '{GameObject.Name}' was not injected.");
        var forwards = state switch
        {
            InitialSetUpViewState.Language => await Require(LanguageSettingView).StartViewTask(settings, inputEventProvider, ct),
            InitialSetUpViewState.Posture => await Require(PostureSettingView).StartViewTask(settings, inputEventProvider, ct),
            InitialSetUpViewState.Confirm => await Require(ConfirmView).StartViewTask(inputEventProvider, ct),
            InitialSetUpViewState.Exit => true,
            _ => throw new ArgumentOutOfRangeException(nameof(state), state, "No set-up view shows this step."),
        };
        return forwards ? state.Next() : state.Prev();
    }

    /// <summary>Shows the container of the current step only; none for <see cref="InitialSetUpViewState.Exit"/>.</summary>
    public void ToggleViewByCurrentState()
    {
        LanguageViewContainer?.SetActive(false);
        PostureViewContainer?.SetActive(false);
        ConfirmViewContainer?.SetActive(false);
        var shown = _currentState switch
        {
            InitialSetUpViewState.Language => LanguageViewContainer,
            InitialSetUpViewState.Posture => PostureViewContainer,
            InitialSetUpViewState.Confirm => ConfirmViewContainer,
            _ => null,
        };
        shown?.SetActive(true);
    }

    private T Require<T>(T? view)
        where T : class
        => view ?? throw new InvalidOperationException($"{nameof(InitialSetUpViewManager)} on '{GameObject.Name}' has no {typeof(T).Name}.");
}
