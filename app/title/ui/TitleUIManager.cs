/*
 * Drives the title screen from injection to the start of a chapter. Contract stores the services,
 * fills the slot list and starts StartTitleUIFlow, which fades in, shows storage notices, runs the
 * first-run set-up, and only then subscribes the buttons and shows the root menu. A button press
 * starts a Display method that hides the root menu, awaits its view and brings the menu back,
 * while new game and continue go on through ChooseSlot to EnterGame. The steps share the destroy
 * token copied at the start of the flow and the flag that mutes the root buttons under a modal.
 */
using App.DevTools;
using App.Localizations.UIStrings;
using App.Players.Cameras;
using App.Systems;
using App.Systems.Boot;
using App.Systems.Difficulties;
using App.Systems.InGameMessageLogs;
using App.Systems.Inputs;
using App.Systems.SaveData;
using App.Systems.SystemData.Repositories;
using App.UI;
using App.UI.Licenses;
using App.UI.Modals;
using App.Utilities;
using App.Utilities.Extensions;
using Draskel;
using Platform.Engine;
using Platform.Hosting;
using Platform.Injection;
using Platform.Services;
using Platform.Storage;
using Platform.Tasks;
using Platform.UI;
using R3;

namespace App.Scenes.Title.UI;

/// <summary>
/// The title screen: the fade-in, the first-run set-up on a new device, the root menu, the choice of a slot and of a
/// difficulty, and the start of the game. Each root button starts one asynchronous step; which screen shows is which
/// container is active.
/// </summary>
public sealed class TitleUIManager : Behaviour
{
    /// <summary>
    /// InitialSetUp looks up this key and compares the stored text with the value below. Changing
    /// that value makes devices that hold the old one run the set-up again.
    /// </summary>
    public const string InitialSetUpDoneKey = "kexo_spk_initialSetUpDone";
    public const string InitialSetUpDoneSetValue = "MiltoroChan";

    /// <summary>
    /// Used both for the fade-in and for the fade to black before a chapter.
    /// </summary>
    private const float FadeSeconds = 1.0f;

    private readonly CompositeDisposable _buttonEvents = new();
    private IDraskelLaserBeamController? _laserBeamController;
    private SystemGameInputEventProvider? _inputEventProvider;
    private SaveManager? _saveManager;
    private RestoreGameByRepositoriesExecutor? _restoreGameByRepositoriesExecutor;
    private IGameDifficultyRepository? _gameDifficultyRepository;
    private LicenseModalController? _licenseModalController;
    private GamePlayTimeTracker? _gamePlayTimeTracker;
    private ISystemDataRepository? _systemDataRepository;
    private IUrlOpener? _urlOpener;
    private StorageStatus? _storage;
    /// <summary>
    /// Copied from DestroyCancellationToken when the flow starts. Until then it is the default
    /// token, which never cancels, so the Display methods rely on the flow having begun.
    /// </summary>
    private CancellationToken _cancellationToken;
    /// <summary>
    /// Raised by the storage notice and the community-link warning, and read at the moment of a
    /// press. Both lower it in a finally block, since a flag left up would mute the root buttons
    /// for good.
    /// </summary>
    private bool _isModalOpening;

    public GameObject? RootUIContainer { get; set; }

    public GameObject? SaveDataButtonsContainer { get; set; }

    public GameObject? DifficultyButtonsContainer { get; set; }

    public GameObject? CreditUIContainer { get; set; }

    public GameObject? OverwriteSaveDataUIContainer { get; set; }

    /// <summary>The slot list's heading for a new game; the other heading shows for continue.</summary>
    public GameObject? NewGameSlotHeading { get; set; }

    public GameObject? ContinueSlotHeading { get; set; }

    public Button? NewGameButton { get; set; }

    public Button? ContinueGameButton { get; set; }

    public Button? OptionButton { get; set; }

    public Button? CreditButton { get; set; }

    public Button? DiscordButton { get; set; }

    public Button? OverwriteSaveDataButton { get; set; }

    public string? DiscordUrl { get; set; }

    public TitleModal? OpenDiscordWarnModal { get; set; }

    public TitleModal? SaveDataOverwriteWarnModal { get; set; }

    /// <summary>Tells, once, of save or preferences files set aside and of a data folder that takes no saves.</summary>
    public TitleModal? StorageNoticeModal { get; set; }

    /// <summary>The heading of <see cref="StorageNoticeModal"/>.</summary>
    public const string StorageNoticeHeading = "About your saved data";

    /// <summary>How many lines <see cref="StorageNoticeModal"/> shows; longer notices are cut with an ellipsis.</summary>
    public const int StorageNoticeLines = 9;

    /// <summary>
    /// The width, in columns, at which notice texts are wrapped before their lines are counted
    /// against StorageNoticeLines.
    /// </summary>
    private const int StorageNoticeColumns = 92;

    public SaveDataListViewManager? SaveDataListViewManager { get; set; }

    public SelectDifficultyViewManager? SelectDifficultyViewManager { get; set; }

    public GameObjectInitializer? GameObjectInitializer { get; set; }

    public LicenseModalView? LicenseModalView { get; set; }

    public TitleOptionViewManager? TitleOptionViewManager { get; set; }

    public InitialSetUpViewManager? InitialSetUpViewManager { get; set; }

    public App.Systems.SaveData.Debugs.SaveDataDebugOverwriter? SaveDataDebugOverwriter { get; set; }

    /// <summary>The start of the screen, until its root menu shows; null before injection.</summary>
    public Task? Flow { get; private set; }

    /// <summary>
    /// Injection is also the start signal. The fields are filled before the flow begins, because
    /// the flow runs synchronously up to its first unfinished await and may need them at once. If
    /// the slot list is missing, Require throws here and the flow does not start.
    /// </summary>
    [Inject]
    public void Contract(
        IDraskelLaserBeamController laserBeamController,
        SystemGameInputEventProvider inputEventProvider,
        SaveManager saveManager,
        RestoreGameByRepositoriesExecutor restoreGameByRepositoriesExecutor,
        IGameDifficultyRepository gameDifficultyRepository,
        UILocalizeStringDataBase uiLocalizeStringDataBase,
        LicenseModalController licenseModalController,
        GamePlayTimeTracker gamePlayTimeTracker,
        InGameMessageLogStore inGameMessageLogStore,
        ISystemDataRepository systemDataRepository,
        [InjectOptional] IUrlOpener? urlOpener,
        [InjectOptional] StorageStatus? storage)
    {
        ArgumentNullException.ThrowIfNull(uiLocalizeStringDataBase);
        _laserBeamController = laserBeamController;
        _inputEventProvider = inputEventProvider;
        _saveManager = saveManager;
        _restoreGameByRepositoriesExecutor = restoreGameByRepositoriesExecutor;
        _gameDifficultyRepository = gameDifficultyRepository;
        _licenseModalController = licenseModalController;
        _gamePlayTimeTracker = gamePlayTimeTracker;
        _systemDataRepository = systemDataRepository;
        _urlOpener = urlOpener;
        _storage = storage;

        inGameMessageLogStore.Clear();
        Require(SaveDataListViewManager).Initialize(saveManager.Repository);
        // A ValueTask may be consumed only once, so it becomes a Task that can be both kept in
        // Flow and forgotten here.
        var flow = StartTitleUIFlow().AsTask();
        Flow = flow;
        flow.Forget();
    }

    /// <summary>
    /// After each awaited step the flow asks whether the scene is still there, because a wait can
    /// end without throwing when the scene closes, and the next step would touch destroyed objects.
    /// </summary>
    public async ValueTask StartTitleUIFlow()
    {
        _cancellationToken = DestroyCancellationToken;
        var ct = _cancellationToken;
        // The initializer is optional; without one the fade-in starts straight away.
        if (GameObjectInitializer is { } initializer)
        {
            await initializer.WaitInitializeGameObjects(ct);
            if (ct.IsCancellationRequested)
            {
                return;
            }
        }

        await FadeIn(ct);
        if (IsClosing)
        {
            return;
        }

        Laser.SetBehavior(LaserBeamBehavior.On);
        // Notices come before the set-up, so the player hears of storage trouble before the set-up
        // tries to record its mark.
        await ShowStorageNotices(ct);
        if (IsClosing)
        {
            return;
        }

        await InitialSetUp(ct);
        if (IsClosing)
        {
            return;
        }

        // Subscribing this late means that a press during the fade, the notices or the set-up
        // starts nothing.
        RegisterButtonEvents();

        // The save overwriter writes slot 0 unasked: a developer's tool, offered in the debug flavour only.
        if (App.Systems.GameMaster.Instance.GameEnvironment == App.Systems.GameEnvironment.Debug)
        {
            ShowOverwriteSaveDataButton();
        }

        DisplayRootUI();
    }

    /// <summary>The data folder's notices not shown yet (files set aside, saving impossible), on one panel closed with OK.</summary>
    public async ValueTask ShowStorageNotices(CancellationToken ct)
    {
        // The panel is checked before the notices are taken, so they are not used up when there is
        // nothing to show them on.
        if (_storage is null || StorageNoticeModal is not { } modal)
        {
            return;
        }

        var notices = _storage.TakeNotices();
        if (notices.Count == 0)
        {
            return;
        }

        var lines = new List<string>();
        foreach (var notice in notices)
        {
            // An empty line separates two notices; the first gets none above it.
            if (lines.Count > 0)
            {
                lines.Add(string.Empty);
            }

            lines.AddRange(PlainTextWrap.Lines(notice.Text, StorageNoticeColumns));
        }

        // The ellipsis takes the place of the last line shown. With a limit of 9, a text of 12
        // lines becomes its first 8 and the ellipsis, while one of exactly 9 stays whole.
        if (lines.Count > StorageNoticeLines)
        {
            lines = [.. lines.Take(StorageNoticeLines - 1), "…"];
        }

        modal.SetBody(string.Join('\n', lines));
        _isModalOpening = true;
        modal.Open();
        try
        {
            // The answer is not looked at: however the wait ends, the panel closes and the flow
            // goes on, unless the wait throws.
            await modal.BuildConfirmTask(ct);
        }
        finally
        {
            // The wait may have ended because the scene was destroyed, and the panel with it.
            if (modal.IsAlive())
            {
                modal.Close();
            }

            _isModalOpening = false;
        }
    }

    /// <summary>Runs the first-run set-up unless the device has the mark; the mark is written only when the set-up was finished.</summary>
    public async ValueTask InitialSetUp(CancellationToken ct)
    {
        var systemData = Require(_systemDataRepository);
        var mark = systemData.LoadSpecifyValue(InitialSetUpDoneKey, string.Empty);
        // An exact, case-sensitive match counts as done; a missing or different mark runs the
        // set-up.
        if (string.Equals(mark, InitialSetUpDoneSetValue, StringComparison.Ordinal))
        {
            return;
        }

        var setUp = Require(InitialSetUpViewManager);
        setUp.GameObject.SetActive(true);
        await setUp.StartInitialSetUpViewTask(Require(_inputEventProvider), ct);
        if (setUp.IsAlive())
        {
            setUp.GameObject.SetActive(false);
        }

        // A set-up that was cut short leaves no mark, so it is offered again at the next start.
        if (ct.IsCancellationRequested || !setUp.IsCompleted)
        {
            return;
        }

        // Failing to write to disk must not keep the player from the root menu, so these two kinds
        // of exception are only logged. Others still end the flow.
        try
        {
            systemData.SaveSpecifyValue(InitialSetUpDoneKey, InitialSetUpDoneSetValue);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Console.LogError($"[Title] The first-run set-up is done but could not be recorded; it runs again at the next start: {e.Message}");
        }
    }

    /// <summary>Subscribes the root buttons' presses, ignored while the community-link warning is open.</summary>
    public void RegisterButtonEvents()
    {
        // Emptying the bag first lets this method be called again without a press running its
        // handler twice. Clear keeps the bag usable, whereas a disposed bag would drop new
        // subscriptions at once.
        _buttonEvents.Clear();
        // The handlers are started and not awaited, so nothing here waits for a view to finish.
        // Each view brings the root menu back by itself.
        Subscribe(NewGameButton, static self => self.DisplayNewGameUI().Forget());
        Subscribe(ContinueGameButton, static self => self.DisplayExistsSaveDataButtonsUI().Forget());
        Subscribe(OptionButton, static self => self.DisplayOptionsUI().Forget());
        Subscribe(CreditButton, static self => self.DisplayCreditUI().Forget());
        Subscribe(DiscordButton, static self => self.OpenDiscordUrl(self.DiscordUrl ?? string.Empty).Forget());
        Subscribe(OverwriteSaveDataButton, static self => self.DisplayOverwriteSaveDataUI().Forget());
    }

    /// <summary>
    /// The other screens are hidden before the root container is shown, so two never show together.
    /// Parts that are unset or already destroyed are passed over, which lets this run late in the
    /// scene's life.
    /// </summary>
    public void DisplayRootUI()
    {
        SetActive(TitleOptionViewManager?.GameObject, false);
        SetActive(SaveDataButtonsContainer, false);
        SetActive(DifficultyButtonsContainer, false);
        SetActive(CreditUIContainer, false);
        SetActive(OverwriteSaveDataUIContainer, false);
        SetActive(RootUIContainer, true);
    }

    /// <summary>New game: a slot (with a warning for a used one), then a difficulty; backing out before the difficulty writes nothing.</summary>
    public async ValueTask DisplayNewGameUI()
    {
        var ct = _cancellationToken;
        SetActive(RootUIContainer, false);
        SetActive(OverwriteSaveDataUIContainer, false);
        SetActive(DifficultyButtonsContainer, false);
        var list = Require(SaveDataListViewManager);
        // Becomes true once the player has backed out of the difficulty choice and stays so for
        // the rest of the loop.
        var backFromDifficulty = false;
        while (true)
        {
            // Shown again on every pass, because the difficulty step hides the list.
            ShowSlotList(forNewGame: true);
            // Null means that the player backed out and ChooseSlot has already shown the root
            // menu. Slot 0 is a real choice, so the test is for null and not for zero.
            if (await ChooseSlot(canSelectEmptyButton: true, needsFreshCancel: backFromDifficulty, ct) is not { } index)
            {
                return;
            }

            // Only a used slot asks for consent. Declining goes back to the list with nothing
            // written; accepting leads to the difficulty, and the slot is still untouched until
            // EnterGame.
            if (!list.IsEmptyAt(index))
            {
                var warning = Require(SaveDataOverwriteWarnModal);
                warning.Open();
                var accepted = await warning.BuildConfirmTask(ct);
                // Closed before the cancellation check, which may throw and would otherwise leave
                // the warning open.
                warning.Close();
                ct.ThrowIfCancellationRequested();
                if (!accepted)
                {
                    continue;
                }
            }

            SetActive(SaveDataButtonsContainer, false);
            SetActive(DifficultyButtonsContainer, true);
            if (await ChooseDifficulty(ct) is not { } difficulty)
            {
                // ChooseDifficulty gives no sound of its own, unlike ChooseSlot, so the back cue
                // is played here.
                TitleSounds.PlayBack();
                SetActive(DifficultyButtonsContainer, false);
                backFromDifficulty = true;
                continue;
            }

            await EnterGame(index, difficulty, ct);
            return;
        }
    }

    /// <summary>Continue: only slots with a readable save can be pressed.</summary>
    public async ValueTask DisplayExistsSaveDataButtonsUI()
    {
        var ct = _cancellationToken;
        SetActive(RootUIContainer, false);
        SetActive(DifficultyButtonsContainer, false);
        SetActive(OverwriteSaveDataUIContainer, false);
        ShowSlotList(forNewGame: false);
        // Empty slots cannot be chosen here. Backing out needs no further step, as ChooseSlot has
        // shown the root menu by then.
        if (await ChooseSlot(canSelectEmptyButton: false, needsFreshCancel: false, ct) is { } index)
        {
            // A null difficulty tells EnterGame to load what the slot holds instead of writing a
            // new game into it.
            await EnterGame(index, newGameDifficulty: null, ct);
        }
    }

    public async ValueTask DisplayOptionsUI()
    {
        SetActive(RootUIContainer, false);
        SetActive(SaveDataButtonsContainer, false);
        SetActive(DifficultyButtonsContainer, false);
        SetActive(OverwriteSaveDataUIContainer, false);
        var options = Require(TitleOptionViewManager);
        options.GameObject.SetActive(true);
        await options.StartOptionViewTask(Require(_inputEventProvider), _cancellationToken);
        // Cancelling while a page is open makes the options return normally, and on their root
        // menu it throws. This check covers the first case.
        if (_cancellationToken.IsCancellationRequested)
        {
            return;
        }

        Laser.SetBehavior(LaserBeamBehavior.On);
        DisplayRootUI();
    }

    public async ValueTask DisplayCreditUI()
    {
        SetActive(RootUIContainer, false);
        SetActive(SaveDataButtonsContainer, false);
        SetActive(DifficultyButtonsContainer, false);
        SetActive(OverwriteSaveDataUIContainer, false);
        SetActive(CreditUIContainer, true);
        await Require(_licenseModalController).LicenseModalTask(Require(LicenseModalView), DestroyCancellationToken);
        if (DestroyCancellationToken.IsCancellationRequested)
        {
            return;
        }

        Laser.SetBehavior(LaserBeamBehavior.On);
        DisplayRootUI();
    }

    /// <summary>
    /// The wait for the overwriter to close takes no token, so cancellation is noticed only once it
    /// has returned.
    /// </summary>
    public async ValueTask DisplayOverwriteSaveDataUI()
    {
        SetActive(RootUIContainer, false);
        SetActive(SaveDataButtonsContainer, false);
        SetActive(DifficultyButtonsContainer, false);
        SetActive(CreditUIContainer, false);
        SetActive(OverwriteSaveDataUIContainer, true);
        await Require(SaveDataDebugOverwriter).WaitClose();
        if (_cancellationToken.IsCancellationRequested)
        {
            return;
        }

        Laser.SetBehavior(LaserBeamBehavior.On);
        DisplayRootUI();
    }

    /// <summary>The community link: the browser opens only after the warning is accepted.</summary>
    public async ValueTask OpenDiscordUrl(string url)
    {
        var warning = Require(OpenDiscordWarnModal);
        // Raised before the warning appears, so that a press meant for the warning cannot also
        // start a root button beneath it.
        _isModalOpening = true;
        warning.GameObject.SetActive(true);
        bool accepted;
        try
        {
            accepted = await warning.BuildConfirmTask(_cancellationToken);
        }
        finally
        {
            if (warning.IsAlive())
            {
                warning.GameObject.SetActive(false);
            }

            _isModalOpening = false;
        }

        // An accepted warning is not enough: if the title was closing by the time the answer came,
        // the browser stays shut.
        if (accepted && !_cancellationToken.IsCancellationRequested)
        {
            TitleUrl.Open(_urlOpener, url, Engine.Console);
        }
    }

    public void ShowOverwriteSaveDataButton() => SetActive(OverwriteSaveDataButton?.GameObject, true);

    protected override void OnDestroy() => _buttonEvents.Dispose();

    private IDraskelLaserBeamController Laser => Require(_laserBeamController);

    // The scene is going away: its objects may already be destroyed while this component's own token is not yet cancelled.
    private bool IsClosing => _cancellationToken.IsCancellationRequested || IsDestroyed || GameObject.Scene is not { IsLoaded: true };

    /// <summary>
    /// Reacts to pointer down, not to a full click. A button that is not set is left out without an
    /// error, so a scene may lack some of them.
    /// </summary>
    private void Subscribe(Button? button, Action<TitleUIManager> handler)
    {
        if (button is null)
        {
            return;
        }

        // The component and the handler travel as state, which lets the lambdas stay static. The
        // modal flag is read for each press, not when subscribing.
        _buttonEvents.Add(PointerDownTrigger.On(button.GameObject).OnPointerDownAsObservable
            .Where(this, static (_, self) => !self._isModalOpening)
            .Subscribe((this, handler), static (_, state) => state.handler(state.Item1)));
    }

    /// <summary>
    /// Exactly one of the two headings is active, chosen by the same flag.
    /// </summary>
    private void ShowSlotList(bool forNewGame)
    {
        SetActive(NewGameSlotHeading, forNewGame);
        SetActive(ContinueSlotHeading, !forNewGame);
        SetActive(SaveDataButtonsContainer, true);
    }

    /// <summary>
    /// The slot pressed first, or none when the cancel action (with the back cue) or the list's cancel button won. A held
    /// cancel action closes the list at once, except when the list comes back from the difficulty choice: the press that
    /// left the difficulty must be released first, or one press would leave both.
    /// </summary>
    private async ValueTask<int?> ChooseSlot(bool canSelectEmptyButton, bool needsFreshCancel, CancellationToken ct)
    {
        var list = Require(SaveDataListViewManager);
        var input = Require(_inputEventProvider);
        // Cancelling this source ends the waits that lost, without touching the caller's token.
        using var race = CancellationTokenSource.CreateLinkedTokenSource(ct);
        // Kept as a Task because it is compared with the winner and then awaited again for its
        // result.
        var slot = list.WaitSelectSaveDataIndex(canSelectEmptyButton, race.Token).AsTask();
        // The plain wait accepts a cancel action that is already held; the fresh one needs a new
        // press. Say the player leaves the difficulty with one long press: the fresh wait ignores
        // it, and the list stays open.
        var cancelInput = needsFreshCancel ? FreshCancel(input, race.Token) : input.WaitCancelInput(race.Token).AsTask();
        var cancelButton = WaitClickQuietly(Require(list.CancelButton), race.Token);
        var first = await Task.WhenAny(slot, cancelInput, cancelButton);
        // WhenAny itself does not throw or stop the other waits. The losers are cancelled first,
        // then the caller's own cancellation is reported before a winner is read, since it would
        // also have ended these waits.
        race.Cancel();
        ct.ThrowIfCancellationRequested();
        if (first == slot)
        {
            // Already finished; awaiting it yields the index, or throws the failure the wait ended
            // with.
            return await slot;
        }

        if (first == cancelInput)
        {
            TitleSounds.PlayBack();
        }

        // The list's cancel button arrives here without the back cue. The root menu is restored
        // for both ways out, so a caller that gets null only has to return.
        DisplayRootUI();
        return null;
    }

    /// <summary>The difficulty pressed, or none when the cancel action won.</summary>
    private async ValueTask<GameDifficulty?> ChooseDifficulty(CancellationToken ct)
    {
        using var race = CancellationTokenSource.CreateLinkedTokenSource(ct);
        var difficulty = Require(SelectDifficultyViewManager).WaitSelectDifficulty(race.Token).AsTask();
        // The cancellation is suppressed so that this wait ends quietly when a difficulty is
        // pressed first.
        var cancelInput = Require(_inputEventProvider).WaitCancelInput(race.Token).SuppressCancellationThrow().AsTask();
        var first = await Task.WhenAny(difficulty, cancelInput);
        race.Cancel();
        ct.ThrowIfCancellationRequested();
        // A null result leaves both the cue and the hiding of the difficulty buttons to the
        // caller.
        return first == difficulty ? await difficulty : null;
    }

    /// <summary>
    /// Loads the slot (after writing a new game into it), restores the game, fades to black and hands over to the chapter.
    /// A failure is reported and the title comes back: the pointer on, the screen faded in and the root menu shown.
    /// </summary>
    private async ValueTask EnterGame(int index, GameDifficulty? newGameDifficulty, CancellationToken ct)
    {
        // The order matters: the slot index is set first because the saving and loading after it
        // work on the current slot, and a new game is written before it is loaded. The chapter is
        // looked up only after the restore has run.
        var saveManager = Require(_saveManager);
        var fadedOut = false;
        Laser.SetBehavior(LaserBeamBehavior.Off);
        try
        {
            saveManager.SetCurrentGameSaveDataIndex(index);
            if (newGameDifficulty is { } difficulty)
            {
                await saveManager.SaveNewGameToCurrentGameSaveData(difficulty);
            }

            var saveData = await saveManager.LoadCurrentGameData();
            await saveManager.LoadCurrentScoreData();
            var gameMaster = GameMaster.Instance;
            // The difficulty is fetched after the slot's data has been loaded, for a new game as
            // well as for a continued one.
            gameMaster.SetDifficulty(await Require(_gameDifficultyRepository).Fetch());
            await Require(_restoreGameByRepositoriesExecutor).Execute();
            // Set before the fade, not after it, so that a failure halfway through still brings
            // the screen back.
            fadedOut = true;
            await PlayerGlobalBlinder.ShowBy(FadeSeconds, PlayerGlobalBlinderPattern.Black, ct);
            await gameMaster.SceneRouter.UnloadAllSubScenes();
            // Continuing resumes the saved count: a slot with 3600 seconds starts at 3600. A new
            // game starts at 0.
            Require(_gamePlayTimeTracker).StartTrack(newGameDifficulty is null ? saveData.PlayGameElapsedTimeSecond : 0f);
            var chapter = gameMaster.CurrentChapterManager ?? throw new InvalidOperationException("No chapter manager was restored to start the game with.");
            chapter.StartGame();
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            // The title itself is going away, so there is no menu to return to. A cancellation
            // from another source, with this token still live, is handled as a failure below.
            throw;
        }
        catch (Exception e)
        {
            Engine.Console.LogException(e, $"[Title] Entering the game from slot {index} failed; back to the title menu");
            await ReturnToTitleMenu(fadedOut, ct);
        }
    }

    /// <summary>
    /// The clean-up steps are guarded one by one: a failed reset or slot reading is logged, and the
    /// player still gets the pointer and the root menu back.
    /// </summary>
    private async ValueTask ReturnToTitleMenu(bool fadedOut, CancellationToken ct)
    {
        try
        {
            GameMaster.Instance.Reset();
        }
        catch (Exception e)
        {
            Engine.Console.LogException(e, "[Title] Clearing the half-started game failed");
        }

        try
        {
            // A new game may have been written before the failure: the list must warn before that slot is written over.
            Require(SaveDataListViewManager).Initialize(Require(_saveManager).Repository);
        }
        catch (Exception e)
        {
            Engine.Console.LogException(e, "[Title] The save slots could not be read again");
        }

        // A failure before the fade left the screen visible, so there is nothing to fade in.
        if (fadedOut)
        {
            await FadeIn(ct);
        }

        Laser.SetBehavior(LaserBeamBehavior.On);
        DisplayRootUI();
    }

    /// <summary>
    /// An InvalidOperationException from the blinder becomes a warning and the caller goes on,
    /// because a missing fade should not block the menu. Cancellation is not caught here.
    /// </summary>
    private async ValueTask FadeIn(CancellationToken ct)
    {
        try
        {
            await PlayerGlobalBlinder.HideBy(FadeSeconds, ct);
        }
        catch (InvalidOperationException e)
        {
            Engine.Console.LogWarning($"[Title] The screen cannot fade in: {e.Message}");
        }
    }

    /// <summary>
    /// Turns the yes-or-no wait into a task for the race in ChooseSlot. A false result under a
    /// cancelled token ends the task as cancelled, so it does not pass for a press.
    /// </summary>
    private static async Task FreshCancel(SystemGameInputEventProvider input, CancellationToken ct)
    {
        if (!await input.WaitFreshCancelPress(ct))
        {
            ct.ThrowIfCancellationRequested();
        }
    }

    /// <summary>
    /// Completes normally even when cancelled, so losing the race leaves no exception behind.
    /// </summary>
    private static async Task WaitClickQuietly(Button button, CancellationToken ct) => await button.WaitClick(ct).SuppressCancellationThrow();

    /// <summary>
    /// Skips parts that are unset or destroyed, so screens can be switched without checking each
    /// container first.
    /// </summary>
    private static void SetActive(GameObject? gameObject, bool active)
    {
        if (gameObject is { IsDestroyed: false })
        {
            gameObject.SetActive(active);
        }
    }

    /// <summary>
    /// Turns a part that was not set or injected into an error naming its type and this object.
    /// Parts of the same type read alike: either missing warning is reported as TitleModal.
    /// </summary>
    private T Require<T>(T? part)
        where T : class
        => part ?? throw new InvalidOperationException($"{nameof(TitleUIManager)} on '{GameObject.Name}' has no {typeof(T).Name}.");
}
