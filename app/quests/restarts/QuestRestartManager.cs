using App.Characters.Parameters;
using App.Dungeons;
using App.Enemies.HealthBars;
using App.Players;
using App.Systems.Audio;
using App.Systems.Pause;
using App.Utilities;
using Platform.Logging;
using Platform.Tasks;
using R3;

namespace App.Quests;

/// <summary>
/// What a death in a quest leads to: a resurrection power stands her up on the spot; without one the screen goes black
/// and a dialog offers a retry of the current area, at most <see cref="AllowRestartCount"/> times a quest; with none left,
/// or declined, it signals that the quest cannot go on.
/// </summary>
public sealed class QuestRestartManager : IDisposable
{
    public const int AllowRestartCount = 2;

    public const float DeathFadeSecond = 2.0f;

    private readonly IQuestPlayer _player;
    private readonly QuestResultManager _resultManager;
    private readonly DungeonMaster _dungeonMaster;
    private readonly IQuestRestartDialog _dialog;
    private readonly PauseController? _pauseController;
    private readonly IBgmManager? _bgmManager;
    private readonly IDungeonBlinder _blinder;
    private readonly IQuestSceneRouter _sceneRouter;
    private readonly ITaskMessageBroker _broker;
    private readonly EngineConsole? _console;
    private readonly ReplaySubject<TinyUnit> _impossibleRestartAsyncSubject = new(1);
    private readonly CompositeDisposable _restartDisposables = new();
    private readonly CancellationTokenSource _lifetime = new();
    private bool _isDisposed;
    private bool _isSettled;

    public QuestRestartManager(
        IQuestPlayer player,
        QuestResultManager resultManager,
        DungeonMaster dungeonMaster,
        IQuestRestartDialog dialog,
        IDungeonBlinder blinder,
        IQuestSceneRouter sceneRouter,
        PauseController? pauseController = null,
        IBgmManager? bgmManager = null,
        ITaskMessageBroker? broker = null,
        EngineConsole? console = null)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(resultManager);
        ArgumentNullException.ThrowIfNull(dungeonMaster);
        ArgumentNullException.ThrowIfNull(dialog);
        ArgumentNullException.ThrowIfNull(blinder);
        ArgumentNullException.ThrowIfNull(sceneRouter);
        _player = player;
        _resultManager = resultManager;
        _dungeonMaster = dungeonMaster;
        _dialog = dialog;
        _blinder = blinder;
        _sceneRouter = sceneRouter;
        _pauseController = pauseController;
        _bgmManager = bgmManager;
        _broker = broker ?? TaskMessageBroker.Default;
        _console = console;
        SetOnDiePlayerEvent();
    }

    /// <summary>Fires once when no retry is left or the retry was declined; a late subscriber still hears it.</summary>
    public Observable<TinyUnit> OnImpossibleRestartAsync => _impossibleRestartAsyncSubject;

    /// <summary>True from her death until she stands again or the quest is given up.</summary>
    public bool IsHandlingDeath { get; private set; }

    /// <summary>Watches her current death stream, once.</summary>
    public void SetOnDiePlayerEvent()
    {
        if (_isDisposed)
        {
            return;
        }

        _restartDisposables.Add(_player.OnDieAsync.Take(1).Subscribe(this, static (_, self) => self.OnDiePlayer().Forget()));
    }

    /// <summary>
    /// The quest is over: a death from now on (a last blow while the screen fades) offers no retry and fails nothing;
    /// she is simply made whole again, so that she leaves alive.
    /// </summary>
    public void Settle() => _isSettled = true;

    public async ValueTask OnDiePlayer()
    {
        if (_isSettled)
        {
            _restartDisposables.Clear();
            _player.RequestRestart();
            SetOnDiePlayerEvent();
            return;
        }

        IsHandlingDeath = true;
        GlobalParameterEffectBlocker.EnableBlock();
        _player.ChangeStateTo(PlayerState.Dead);
        try
        {
            if (_player.TryConsumeResurrectionPower())
            {
                await Resurrect(_lifetime.Token);
                return;
            }

            _player.ChangeStateTo(PlayerState.NotPlayable);
            _bgmManager?.Stop();
            await _blinder.ShowBlack(DeathFadeSecond, CancellationToken.None);
            await Frame.WhenAll(_sceneRouter.UnloadAllSubScenes(), _sceneRouter.UnloadMainScene());
            var restarts = _resultManager.RestartCount;
            if (_isDisposed)
            {
                return;
            }

            if (await WaitRestartConfirm(AllowRestartCount - restarts, restarts < AllowRestartCount))
            {
                RestartFromDead().Forget();
                return;
            }
        }
        catch (OperationCanceledException) when (_isDisposed)
        {
            return;
        }
        catch (Exception e)
        {
            // A death that cannot be answered must not leave her dead behind a black screen: the quest fails instead.
            _console?.LogError($"[Quest] The death could not be answered ({e.Message}); the quest fails.");
        }

        GiveUp();
    }

    /// <summary>A retry: one more restart, the area's kills taken back, her restored, the current area loaded again.</summary>
    public async ValueTask RestartFromDead()
    {
        _restartDisposables.Clear();
        _resultManager.IncrementRestartCount();
        _resultManager.OnRetry();
        _player.RequestRestart();
        if (_dungeonMaster.EnteringDungeonManager is not { } dungeon)
        {
            _console?.LogError("[Quest] A retry with no dungeon entered has no area to load again; the quest fails.");
            GiveUp();
            return;
        }

        try
        {
            await dungeon.ReloadCurrentArea();
        }
        catch (Exception e)
        {
            _console?.LogError($"[Quest] The area could not be loaded again ({e.Message}); the quest fails.");
            GiveUp();
            return;
        }

        IsHandlingDeath = false;
        SetOnDiePlayerEvent();
    }

    /// <summary>True for a retry. Pausing is forbidden and the avatar hidden while it asks.</summary>
    public async ValueTask<bool> WaitRestartConfirm(int remainRestartCount, bool allowRestart)
    {
        _pauseController?.ToggleAllowPause(false);
        _pauseController?.ExitPause();
        _player.HideAvatar();
        try
        {
            return await _dialog.Ask(remainRestartCount, allowRestart);
        }
        finally
        {
            _player.ShowAvatar();
            _pauseController?.ToggleAllowPause(true);
        }
    }

    public void Dispose()
    {
        if (_isDisposed)
        {
            return;
        }

        _isDisposed = true;
        _restartDisposables.Dispose();
        _lifetime.Cancel();
        _lifetime.Dispose();
        _impossibleRestartAsyncSubject.Dispose();
    }

    private async ValueTask Resurrect(CancellationToken ct)
    {
        await Frame.Next(FramePhase.Update, ct);
        _restartDisposables.Clear();
        _player.RequestRestart();
        SetOnDiePlayerEvent();
        await Frame.Next(FramePhase.Update, ct);
        _player.ChangeStateTo(PlayerState.NotPlayable);
        await Frame.Next(FramePhase.Update, ct);
        _player.ChangeStateTo(PlayerState.Battle);
        GlobalParameterEffectBlocker.DisableBlock();
        _player.AllowMovePosition();
        _player.PlayResurrectionSound();
        IsHandlingDeath = false;
        await Frame.Next(FramePhase.Update, ct);
        await _broker.PublishAsync(default(ReDisplayLastBossBattleHpBarRequest));
    }

    private void GiveUp()
    {
        if (_isDisposed)
        {
            return;
        }

        _player.RequestRestart();
        IsHandlingDeath = false;
        _impossibleRestartAsyncSubject.OnNext(TinyUnit.Default);
        _impossibleRestartAsyncSubject.OnCompleted();
    }
}
