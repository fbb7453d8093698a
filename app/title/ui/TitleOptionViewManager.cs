using App.Systems.Inputs;
using App.Systems.Options;
using Platform.Engine;
using Platform.Injection;
using Platform.Tasks;
using Platform.UI;

namespace App.Scenes.Title.UI;

/// <summary>
/// The title's options: a root menu that leads to four pages in a ring. The cancel action goes back from a page to the
/// root and from the root out; every change is stored by the pages as it is made.
/// </summary>
public sealed class TitleOptionViewManager : Behaviour
{
    private SettingsManager? _settingsManager;
    private TitleOptionViewState _currentState;

    public Button? ControlButton { get; set; }

    public Button? PostureButton { get; set; }

    public Button? SoundButton { get; set; }

    public Button? LanguageButton { get; set; }

    public TitleControlSettingView? ControlSettingView { get; set; }

    public TitlePostureSettingView? PostureSettingView { get; set; }

    public TitleSoundSettingView? SoundSettingView { get; set; }

    public TitleLanguageSettingView? LanguageSettingView { get; set; }

    public GameObject? RootViewContainer { get; set; }

    public GameObject? ControlViewContainer { get; set; }

    public GameObject? PostureViewContainer { get; set; }

    public GameObject? SoundViewContainer { get; set; }

    public GameObject? LanguageViewContainer { get; set; }

    /// <summary>Shown on the pages only.</summary>
    public GameObject? NavigationButtons { get; set; }

    public Button? NextButton { get; set; }

    public Button? PrevButton { get; set; }

    public TitleOptionViewState CurrentState => _currentState;

    [Inject]
    public void Contract(SettingsManager settingsManager) => _settingsManager = settingsManager;

    /// <summary>
    /// Runs the options from the root menu until the player leaves them. Cancelling <paramref name="ct"/> on a page ends it
    /// normally; on the root menu it ends it as cancelled.
    /// </summary>
    public async ValueTask StartOptionViewTask(SystemGameInputEventProvider inputEventProvider, CancellationToken ct)
    {
        _currentState = TitleOptionViewState.Root;
        using var life = CancellationTokenSource.CreateLinkedTokenSource(ct, DestroyCancellationToken);
        while (true)
        {
            using var view = new CancellationTokenSource();
            using var linked = CancellationTokenSource.CreateLinkedTokenSource(view.Token, life.Token);
            try
            {
                _currentState = await StartViewTask(_currentState, inputEventProvider, linked.Token);
            }
            finally
            {
                view.Cancel();
            }

            if (_currentState == TitleOptionViewState.Exit || life.IsCancellationRequested || GameObject.Scene is not { IsLoaded: true })
            {
                return;
            }
        }
    }

    /// <summary>Shows and runs one view; gives the view that follows.</summary>
    public async ValueTask<TitleOptionViewState> StartViewTask(TitleOptionViewState state, SystemGameInputEventProvider inputEventProvider, CancellationToken ct)
    {
        ToggleViewByCurrentState();
        var settings = _settingsManager ?? throw new InvalidOperationException($"{nameof(TitleOptionViewManager)} on '{GameObject.Name}' was not injected.");
        ITitleOptionPage? view = state switch
        {
            TitleOptionViewState.Root or TitleOptionViewState.Exit => null,
            TitleOptionViewState.Control => Require(ControlSettingView),
            TitleOptionViewState.Posture => Require(PostureSettingView),
            TitleOptionViewState.Sound => Require(SoundSettingView),
            TitleOptionViewState.Language => Require(LanguageSettingView),
            _ => throw new ArgumentOutOfRangeException(nameof(state), state, "No options view shows this state."),
        };
        if (state == TitleOptionViewState.Root)
        {
            return await StartRootViewTask(inputEventProvider, ct);
        }

        if (view is null)
        {
            return TitleOptionViewState.Exit;
        }

        // The page ends when a navigation button wins; its closing steps then run before the next view opens.
        using var pageEnd = CancellationTokenSource.CreateLinkedTokenSource(ct);
        using var navigationEnd = CancellationTokenSource.CreateLinkedTokenSource(ct);
        var page = view.StartViewTask(settings, inputEventProvider, pageEnd.Token).AsTask();
        var (index, result) = await Frame.WhenAny(
            WaitClickNextBtn(navigationEnd.Token),
            WaitClickPrevBtn(navigationEnd.Token),
            new ValueTask<TitleOptionViewState>(page));
        navigationEnd.Cancel();
        if (index != 2)
        {
            pageEnd.Cancel();
            await page;
        }

        return result;
    }

    /// <summary>The root menu: a page button opens its page, a fresh cancel press leaves the options with the back cue.</summary>
    public async ValueTask<TitleOptionViewState> StartRootViewTask(SystemGameInputEventProvider inputEventProvider, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(inputEventProvider);
        using var race = CancellationTokenSource.CreateLinkedTokenSource(ct);
        try
        {
            var (index, _) = await Frame.WhenAny(
                inputEventProvider.WaitFreshCancelPress(race.Token),
                Require(ControlButton).WaitPress(race.Token),
                Require(PostureButton).WaitPress(race.Token),
                Require(SoundButton).WaitPress(race.Token),
                Require(LanguageButton).WaitPress(race.Token));
            ct.ThrowIfCancellationRequested();
            switch (index)
            {
                case 0:
                    TitleSounds.PlayBack();
                    return TitleOptionViewState.Exit;
                case 1:
                    return TitleOptionViewState.Control;
                case 2:
                    return TitleOptionViewState.Posture;
                case 3:
                    return TitleOptionViewState.Sound;
                case 4:
                    return TitleOptionViewState.Language;
                default:
                    throw new ArgumentOutOfRangeException(nameof(index), index, "Not a root menu wait.");
            }
        }
        finally
        {
            race.Cancel();
        }
    }

    /// <summary>The state the next button leads to once it is pressed; the same, quietly, when cancelled first.</summary>
    public async ValueTask<TitleOptionViewState> WaitClickNextBtn(CancellationToken ct)
    {
        var target = _currentState.Next();
        await Require(NextButton).WaitPress(ct);
        return target;
    }

    public async ValueTask<TitleOptionViewState> WaitClickPrevBtn(CancellationToken ct)
    {
        var target = _currentState.Prev();
        await Require(PrevButton).WaitPress(ct);
        return target;
    }

    /// <summary>Shows the root menu alone, or a page with the navigation buttons, or nothing when leaving.</summary>
    public void ToggleViewByCurrentState()
    {
        RootViewContainer?.SetActive(false);
        ControlViewContainer?.SetActive(false);
        PostureViewContainer?.SetActive(false);
        SoundViewContainer?.SetActive(false);
        LanguageViewContainer?.SetActive(false);
        NavigationButtons?.SetActive(false);
        var page = _currentState switch
        {
            TitleOptionViewState.Root => RootViewContainer,
            TitleOptionViewState.Control => ControlViewContainer,
            TitleOptionViewState.Posture => PostureViewContainer,
            TitleOptionViewState.Sound => SoundViewContainer,
            TitleOptionViewState.Language => LanguageViewContainer,
            _ => null,
        };
        if (_currentState is not (TitleOptionViewState.Root or TitleOptionViewState.Exit))
        {
            NavigationButtons?.SetActive(true);
        }

        page?.SetActive(true);
    }

    private T Require<T>(T? part)
        where T : class
        => part ?? throw new InvalidOperationException($"{nameof(TitleOptionViewManager)} on '{GameObject.Name}' has no {typeof(T).Name}.");
}
