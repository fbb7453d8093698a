/*
 * Runs the sequence check's panel, from which a developer plays story episodes and tries the
 * player's height, posture, hair and outfit. Injection starts Initialize, which shows the current
 * chapter, wires the controls, waits for the scene and her data, then places her and lifts the
 * blinder. Each page has its own button loop, which waits for one press, plays that episode and
 * routes back to the check. Turning the page cancels the old loop and starts another. The page
 * index is static, so it survives the scene change that an episode brings.
 */
using System.Numerics;
using App.Systems.Options;
using App.Systems.Options.SelectableOptions;
using App.Players;
using App.Players.Cameras;
using App.DevTools;
using App.Scenes.CheckSequence.Installers;
using App.Sequences;
using App.NorivaSkins;
using App.Systems.SceneRoutes;
using App.Utilities;
using App.Utilities.Extensions;
using Draskel;
using Platform.Engine;
using Platform.Injection;
using Platform.Tasks;
using Platform.UI;
using R3;

namespace App.Scenes.CheckSequence;

/// <summary>
/// The sequence check's panel: one page of episode buttons per chapter, the chosen episode played and the check opened
/// again on the same page; beside them the player's height, posture, hair and outfit.
/// </summary>
public sealed class CheckSequenceManager : Behaviour
{
    public const int MinHeight = 120;
    public const int MaxHeight = 190;
    public const float FadeSecond = 2f;

    /// <summary>
    /// These are the moduli that wrap the stepped numbers, so hair stays within 0 to 9 and outfit
    /// within 0 to 5 before the cast to their enums.
    /// </summary>
    private const int HairCount = 10;
    private const int WearCount = 6;

    // The page shown outlives the panel, so that the panel built again after an episode opens where it was.
    private static int _currentDisplayingEpisodeIndex;

    private readonly List<SequenceRouteButtonView> _sequenceRuteButtons = new();
    private readonly CompositeDisposable _disposables = new();
    /// <summary>
    /// One source serves one page of buttons: InvokeUpdateButtonLoop cancels and replaces it, which
    /// tells the earlier page's loop to stop.
    /// </summary>
    private CancellationTokenSource _cancellationTokenSource = new();
    private ChapterDatabase? _chapterDatabase;
    private IDraskelLaserBeamController? _laserBeamController;
    private KiruneSequencePlayer? _kiruneSequencePlayer;
    private PlayerCore? _playerCore;
    private PlayerStateManager? _playerStateManager;
    private CheckSequenceSceneManager? _sceneManager;
    private IMainCameraRig? _cameraRig;
    private SettingsManager? _settingsManager;
    private NorivaSkinPicker? _norivaSkinPicker;
    private int _norivaHairNum;
    private int _norivaWearNum;
    /// <summary>
    /// Set by UpdateCurrentViewEpisodes and read straight afterwards to build the buttons, so that
    /// call has to come first.
    /// </summary>
    private Chapter? _routeInfos;
    /// <summary>
    /// The starting value holds only until Initialize reads the height from the settings.
    /// </summary>
    private int _nowHeight = 165;

    /// <summary>The page shown, an index into the chapter list; kept for the whole run.</summary>
    public static int CurrentDisplayingEpisodeIndex
    {
        get => _currentDisplayingEpisodeIndex;
        internal set => _currentDisplayingEpisodeIndex = value;
    }

    /// <summary>
    /// Must be set before Contract is called, since Initialize uses it before its first await.
    /// </summary>
    public CheckSequencePanel? Panel { get; set; }

    /// <summary>The state she is put in at start.</summary>
    public PlayerState PlayerState { get; set; } = PlayerState.NotPlayable;

    /// <summary>
    /// A live view of the current page's buttons: it is refilled on each page turn and empty for a
    /// chapter without episodes.
    /// </summary>
    public IReadOnlyList<SequenceRouteButtonView> Buttons => _sequenceRuteButtons;

    public int NowHeight => _nowHeight;

    /// <summary>True once she stands before the panel with the pointer on.</summary>
    public bool IsReady { get; private set; }

    [Inject]
    public void Contract(ChapterDatabase chapterDatabase, IDraskelLaserBeamController laserBeamController, PlayerCore playerCore, PlayerStateManager stateManager,
        CheckSequenceSceneManager sceneManager, IMainCameraRig cameraRig, SettingsManager settingsManager, NorivaSkinPicker norivaSkinPicker)
    {
        _chapterDatabase = chapterDatabase ?? throw new ArgumentNullException(nameof(chapterDatabase));
        _laserBeamController = laserBeamController ?? throw new ArgumentNullException(nameof(laserBeamController));
        _playerCore = playerCore ?? throw new ArgumentNullException(nameof(playerCore));
        _playerStateManager = stateManager ?? throw new ArgumentNullException(nameof(stateManager));
        _sceneManager = sceneManager ?? throw new ArgumentNullException(nameof(sceneManager));
        _cameraRig = cameraRig ?? throw new ArgumentNullException(nameof(cameraRig));
        _settingsManager = settingsManager ?? throw new ArgumentNullException(nameof(settingsManager));
        _norivaSkinPicker = norivaSkinPicker ?? throw new ArgumentNullException(nameof(norivaSkinPicker));
        _kiruneSequencePlayer = KiruneSequencePlayer.Global;
        Initialize().Forget();
    }

    /// <summary>Moves the page by <paramref name="value"/>, past the last to the first and before the first to the last.</summary>
    public void IncrementCurrentViewEpisodeIndex(int value)
    {
        var last = _chapterDatabase!.Chapters.Count - 1;
        var next = _currentDisplayingEpisodeIndex + value;
        // With five chapters, last is 4: stepping +1 from 4 gives 5 and wraps to 0, and -1 from 0
        // wraps to 4. A larger overshoot is not carried over, so +3 from 3 also lands on 0.
        _currentDisplayingEpisodeIndex = next > last ? 0 : next < 0 ? last : next;
    }

    /// <summary>Shows the chapter at <paramref name="currentIndex"/>; an empty entry leaves the page as it was.</summary>
    public void UpdateCurrentViewEpisodes(int currentIndex)
    {
        if (_chapterDatabase!.Chapters[currentIndex] is not { } chapter)
        {
            return;
        }

        Panel!.EpisodeNameText.Content = chapter.Title;
        _routeInfos = chapter;
    }

    /// <summary>
    /// The button loop's source is left uncancelled here, because a loop that is playing an episode
    /// outlives the panel. Cancelling it would end the wait for the episode and skip the route back
    /// to the check.
    /// </summary>
    protected override void OnDestroy()
    {
        _disposables.Dispose();
        foreach (var button in _sequenceRuteButtons)
        {
            Destroy(button.GameObject);
        }

        _sequenceRuteButtons.Clear();
    }

    private async ValueTask Initialize()
    {
        UpdateCurrentViewEpisodes(_currentDisplayingEpisodeIndex);
        InvokeUpdateButtonLoop(_routeInfos!).Forget();
        ResisterButtonObservables();

        var ready = _sceneManager!.OnSceneReadyAsync.FirstOrDefaultAsync(default, DestroyCancellationToken);
        // The two waits run side by side, and the panel may be destroyed before both end, hence
        // the test before anything in the scene is touched.
        await Task.WhenAll(ready, _playerCore!.LoadPlayerDataByProviders(false).AsTask());
        if (IsDestroyed)
        {
            return;
        }

        // Camera, avatar, state and settings are all put in place before the blinder is lifted, so
        // that she does not see them change.
        _cameraRig!.ResetCameraTransformToInitial();
        _cameraRig.CameraObject.Transform.LocalRotation = Quaternion.Identity;
        var avatar = _playerCore.AvatarManager;
        avatar.SetPositionAndTransform(Vector3.Zero, Quaternion.Identity);
        avatar.HideAvatar();
        _playerStateManager!.ChangeStateTo(PlayerState);
        _playerCore.MoveSystemOrNone?.CurrentMover?.UpdateCanMovePositionStatus(true);
        var settings = _settingsManager!;
        settings.ApplyPlayModeAndHeightSettings();
        // Setting the toggle here writes nothing back to the settings, as the handler listens for
        // presses and not for the value.
        Panel!.IsSittingToggle.IsOn.Value = settings.PlayMode == PlayModeOption.Sitting;
        _nowHeight = settings.PlayerHeight;
        Panel.PlayerHeightText.Content = _nowHeight.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Destruction during the fade ends it without an exception, so IsDestroyed is tested again
        // before the pointer is switched on.
        await PlayerGlobalBlinder.HideBy(FadeSecond, DestroyCancellationToken).SuppressCancellationThrow();
        if (IsDestroyed)
        {
            return;
        }

        _laserBeamController!.SetBehavior(LaserBeamBehavior.On);
        IsReady = true;
    }

    /// <summary>
    /// Replaces the buttons with those of the given chapter, then waits for one to be pressed. A
    /// run lasts until a press, a cancelled page or the end of the played episode, so callers do
    /// not await it.
    /// </summary>
    private async ValueTask InvokeUpdateButtonLoop(Chapter chapterData)
    {
        foreach (var button in _sequenceRuteButtons)
        {
            Destroy(button.GameObject);
        }

        _sequenceRuteButtons.Clear();
        _cancellationTokenSource.Cancel();
        _cancellationTokenSource.Dispose();
        var source = new CancellationTokenSource();
        // The local keeps this run's own source: once a page turn replaces the field, the tests
        // below must still see the cancelled one.
        _cancellationTokenSource = source;
        // Without episodes there is nothing to wait for, and Task.WhenAny throws on an empty list.
        if (chapterData.Episodes.Count == 0)
        {
            return;
        }

        // Wait i belongs to episode i, and this shared order is what later turns the finished task
        // back into its episode: if the third button wins, IndexOf gives 2 and Episodes[2] is
        // played.
        var waits = new List<Task<bool>>(chapterData.Episodes.Count);
        for (var i = 0; i < chapterData.Episodes.Count; i++)
        {
            var view = EngineObject.Instantiate(Panel!.ButtonViewObject, Panel.ButtonParent);
            view.GameObject.Name = $"Episode {i}";
            view.GetComponent<RectTransform>()!.AnchoredPosition = CheckSequencePanel.EpisodePosition(i);
            view.GameObject.SetActive(true);
            _sequenceRuteButtons.Add(view);
            waits.Add(view.WaitButtonInput(chapterData.Episodes[i], source.Token).AsTask());
        }

        _laserBeamController!.SetBehavior(LaserBeamBehavior.On);
        var first = await Task.WhenAny(waits);
        // A true result ends the run without playing. The source is tested as well, since the page
        // may have been turned by the time this continues.
        if (await first || source.IsCancellationRequested)
        {
            return;
        }

        var episode = chapterData.Episodes[waits.IndexOf(first)];
        _laserBeamController.SetBehavior(LaserBeamBehavior.Off);
        Engine.Console.Log($"[Check] The sequence check plays {episode.SceneRoute!.Name}.");
        await PlayerGlobalBlinder.ShowBy(FadeSecond, PlayerGlobalBlinderPattern.Black, CancellationToken.None).SuppressCancellationThrow();
        await WaitPlayEndSequence(episode.SceneRoute, source.Token);
        // The route back is the one the scene manager recorded at its start; a cancelled run
        // leaves the routing alone.
        if (!source.IsCancellationRequested)
        {
            await _sceneManager!.MoveToNextScene(_sceneManager.OriginalSceneRoute!);
        }
    }

    /// <summary>
    /// Plays one route to its end and returns true if the wait was cancelled. Sub-scenes are
    /// unloaded twice: first the check's own, then the episode's, because MoveToNextScene has by
    /// then made the episode's route the manager's own request.
    /// </summary>
    private async ValueTask<bool> WaitPlayEndSequence(SceneRoute sceneRoute, CancellationToken cancellationToken)
    {
        var sceneManager = _sceneManager!;
        await sceneManager.UnLoadSubScenes();

        // Listen before routing: a sequence that ends at once must not end unheard.
        var playEnd = _kiruneSequencePlayer!.OnPlayEndSequence.FirstAsync(cancellationToken);
        // This returns without waiting for the new scene, so the real wait is on playEnd below.
        await sceneManager.MoveToNextScene(sceneRoute);
        var (isCanceled, _) = await playEnd.SuppressCancellationThrow();
        await sceneManager.UnLoadSubScenes();
        return isCanceled;
    }

    /// <summary>
    /// Ties each control to its action on press. Height, hair and outfit can be stepped freely; the
    /// Apply buttons are what put the choice on her.
    /// </summary>
    private void ResisterButtonObservables()
    {
        var panel = Panel!;
        OnDown(panel.NextButton, () => Page(+1));
        OnDown(panel.BackButton, () => Page(-1));
        OnDown(panel.HeightDownButton, () => SetHeight(Math.Max(_nowHeight - 1, MinHeight)));
        OnDown(panel.HeightUpButton, () => SetHeight(Math.Min(_nowHeight + 1, MaxHeight)));
        OnDown(panel.ApplyHeightButton, () => _settingsManager!.ApplyPlayModeAndHeightSettings());
        OnDown(panel.IsSittingToggle, () =>
        {
            // The toggle flips on the click that follows this press: it is about to take the other state.
            var sitting = !panel.IsSittingToggle.IsOn.Value;
            _settingsManager!.SetPlayModeValue(sitting ? PlayModeOption.Sitting : PlayModeOption.Standing);
            _settingsManager.SetPlayerHeightValue(_nowHeight);
        });

        var current = _norivaSkinPicker!.CurrentSetting.CurrentValue;
        _norivaHairNum = (int)current.Hair;
        _norivaWearNum = (int)current.Wear;
        ShowSkin();
        OnDown(panel.HairDownButton, () => StepHair(-1));
        OnDown(panel.HairUpButton, () => StepHair(+1));
        // Applying hair keeps the outfit she wears now, not the one shown in the panel; applying
        // an outfit treats hair the same way. An unapplied choice therefore stays a preview.
        OnDown(panel.ApplyHairButton, () => _norivaSkinPicker.SetSkin((NorivaHairType)_norivaHairNum, _norivaSkinPicker.CurrentSetting.CurrentValue.Wear));
        OnDown(panel.DressDownButton, () => StepWear(-1));
        OnDown(panel.DressUpButton, () => StepWear(+1));
        OnDown(panel.ApplyDressButton, () => _norivaSkinPicker.SetSkin(_norivaSkinPicker.CurrentSetting.CurrentValue.Hair, (NorivaWearType)_norivaWearNum));
    }

    private void Page(int step)
    {
        IncrementCurrentViewEpisodeIndex(step);
        UpdateCurrentViewEpisodes(_currentDisplayingEpisodeIndex);
        InvokeUpdateButtonLoop(_routeInfos!).Forget();
    }

    private void SetHeight(int height)
    {
        _nowHeight = height;
        Panel!.PlayerHeightText.Content = height.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The value is stored at every step, but takes effect through
        // ApplyPlayModeAndHeightSettings.
        _settingsManager!.SetPlayerHeightValue(height);
    }

    private void StepHair(int step)
    {
        // The count is added first because C# keeps the sign in a remainder: from 0, step -1 gives
        // 9 % 10 = 9, and from 9, step +1 gives 20 % 10 = 0.
        _norivaHairNum = (_norivaHairNum + step + HairCount) % HairCount;
        ShowSkin();
    }

    private void StepWear(int step)
    {
        _norivaWearNum = (_norivaWearNum + step + WearCount) % WearCount;
        ShowSkin();
    }

    private void ShowSkin()
    {
        Panel!.NorivaHairText.Content = ((NorivaHairType)_norivaHairNum).ToString();
        Panel.NorivaDressText.Content = ((NorivaWearType)_norivaWearNum).ToString();
    }

    /// <summary>
    /// The action travels as the subscription's state, so the callback captures nothing; OnDestroy
    /// ends the subscription through _disposables.
    /// </summary>
    private void OnDown(Component control, Action action)
        => PointerDownTrigger.On(control.GameObject).OnPointerDownAsObservable.Subscribe(action, static (_, a) => a()).AddTo(_disposables);
}
