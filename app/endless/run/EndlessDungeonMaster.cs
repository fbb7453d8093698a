using App.Dungeons;
using App.EndlessDungeon.Battles;
using App.EndlessDungeon.Results;
using App.EndlessDungeon.Standbys;
using App.Players;
using App.Systems.Audio;
using App.Systems.SceneRoutes;
using App.Utilities;
using Platform.Engine;
using R3;
using BgmCue = kexo.BGM.Cue;

namespace App.EndlessDungeon;

/// <summary>
/// The Endless Dungeon run: it enters and leaves a run, moves from stage to stage, runs the standby and battle phases
/// when the stage scene asks, and ends the run on defeat or retire. A stage change and the run's exit each shut out the
/// other and a retire until they are done, so one run ends once; a failure on the way out of a stage is reported once
/// and leaves the run for the lobby, with the view lifted.
/// </summary>
public sealed partial class EndlessDungeonMaster : IEndlessDungeonMaster, IRetireable, IDisposable
{
    public const float FadeSecond = 2.0f;

    private readonly IDungeonPlayer _player;
    private readonly EndlessDungeonResultManager _resultManager;
    private readonly SceneRoute _lobbySceneRoute;
    private readonly IBgmManager _bgmManager;
    private readonly RetireManager _retireManager;
    private readonly IDungeonSceneRouter _sceneRouter;
    private readonly IDungeonBlinder _blinder;
    private readonly IEndlessDungeonContentCheck _contentCheck;
    private readonly ReactiveProperty<bool> _canRetire = new(true);
    private readonly IDisposable _stateSubscription;
    private bool _isChangingStage;
    private bool _isExiting;

    public EndlessDungeonMaster(
        EndlessDungeonStandbyManager standbyManager,
        EndlessDungeonBattleManager battleManager,
        IDungeonPlayer player,
        EndlessDungeonResultManager resultManager,
        SceneRoute lobbySceneRoute,
        IBgmManager bgmManager,
        RetireManager retireManager,
        IDungeonSceneRouter sceneRouter,
        IDungeonBlinder blinder,
        IEndlessDungeonContentCheck contentCheck)
    {
        ArgumentNullException.ThrowIfNull(standbyManager);
        ArgumentNullException.ThrowIfNull(battleManager);
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(resultManager);
        ArgumentNullException.ThrowIfNull(lobbySceneRoute);
        ArgumentNullException.ThrowIfNull(bgmManager);
        ArgumentNullException.ThrowIfNull(retireManager);
        ArgumentNullException.ThrowIfNull(sceneRouter);
        ArgumentNullException.ThrowIfNull(blinder);
        ArgumentNullException.ThrowIfNull(contentCheck);
        StandbyManager = standbyManager;
        BattleManager = battleManager;
        _player = player;
        _resultManager = resultManager;
        _lobbySceneRoute = lobbySceneRoute;
        _bgmManager = bgmManager;
        _retireManager = retireManager;
        _sceneRouter = sceneRouter;
        _blinder = blinder;
        _contentCheck = contentCheck;
        _stateSubscription = battleManager.State.Subscribe(this, static (_, self) => self.UpdateCanRetire());
    }

    public EndlessDungeonStandbyManager StandbyManager { get; }

    public EndlessDungeonBattleManager BattleManager { get; }

    /// <summary>True while the battle is not over and no stage change or exit runs; true from the start, before any run.</summary>
    public ReadOnlyReactiveProperty<bool> CanRetire => _canRetire;

    public bool IsEnteringEndlessDungeon { get; private set; }

    /// <summary>True from a stage change's first fade until the next stage has loaded.</summary>
    public bool IsChangingStage => _isChangingStage;

    /// <summary>True from the start of the run's end until the lobby has loaded.</summary>
    public bool IsExiting => _isExiting;

    /// <summary>
    /// Starts a run: the managers reset, the run's loadout on, the score counting, then the first stage; from a stage
    /// opened directly (<paramref name="isEnterByDebugMode"/>) the first battle is built and that scene stays.
    /// </summary>
    public async ValueTask EnterToEndlessDungeon(bool isEnterByDebugMode)
    {
        if (IsEnteringEndlessDungeon)
        {
            EndlessLog.Warning("A run is already entered; entering again is ignored.");
            return;
        }

        try
        {
            IsEnteringEndlessDungeon = true;
            _retireManager.OnEnterDungeon(this, static () => DungeonType.Endless);
            Initialize();
            StandbyManager.OnEnterToEndlessDungeon();
            _resultManager.ScoreManager.StartRecordScore();
        }
        catch (Exception e)
        {
            await LeaveAfterFailure(e);
            return;
        }

        if (!isEnterByDebugMode)
        {
            await GotoNextStage();
            return;
        }

        try
        {
            await EnsurePlayableContent();
            await BattleManager.UpdateToNextBattle();
            StandbyManager.OnGotoNextPhase();
        }
        catch (Exception e)
        {
            await LeaveAfterFailure(e);
        }
    }

    /// <summary>Builds the next battle and routes to its stage; ignored outside a run and while another stage change or the exit runs.</summary>
    public async ValueTask GotoNextStage()
    {
        if (IsBusy(nameof(GotoNextStage)))
        {
            return;
        }

        _isChangingStage = true;
        UpdateCanRetire();
        try
        {
            await _blinder.ShowBlack(FadeSecond, CancellationToken.None);
            await EnsurePlayableContent();
            await BattleManager.UpdateToNextBattle();
            StandbyManager.OnGotoNextPhase();
            await RouteTo(BattleManager.CurrentBattleInfo.Stage);
        }
        catch (Exception e)
        {
            await LeaveAfterFailure(e);
        }
        finally
        {
            _isChangingStage = false;
            UpdateCanRetire();
        }
    }

    public ValueTask StartStandbyPhase(CancellationToken ct) => StandbyManager.Start(this, ct);

    /// <summary>The count-down, the boss music and the battle; true when every wave was cleared.</summary>
    public async ValueTask<bool> StartBattlePhase(CancellationToken ct, Transform enemySummonParent)
    {
        _bgmManager.Stop();
        await BattleManager.SummonEnemyCountDownTask(ct);
        _bgmManager.Play(BgmCue.Boss);
        return await BattleManager.StartBattle(ct, enemySummonParent);
    }

    /// <summary>Ends the run and routes to the lobby, where its result is shown; ignored outside a run and while a stage change or the exit runs.</summary>
    public async ValueTask OnDefeat()
    {
        if (IsBusy(nameof(OnDefeat)))
        {
            return;
        }

        _isExiting = true;
        UpdateCanRetire();
        try
        {
            _resultManager.ScoreManager.FinishRecordScore();
            _resultManager.ResisterResultSequenceTask();
            _player.ChangeStateTo(PlayerState.Explore);
            await _blinder.ShowBlack(FadeSecond, CancellationToken.None);
            ExitFromEndlessDungeon();
            await RouteTo(_lobbySceneRoute);
        }
        catch (Exception e)
        {
            await LeaveAfterFailure(e);
        }
        finally
        {
            _isExiting = false;
            UpdateCanRetire();
        }
    }

    /// <summary>
    /// Gives the run up: a running battle is told to end as lost (the stage scene then takes the defeat path); in
    /// standby the run ends at once. While a stage change or the exit runs, the first of them wins and this is ignored.
    /// </summary>
    public async ValueTask Retire()
    {
        if (IsBusy(nameof(Retire)))
        {
            return;
        }

        if (BattleManager.State.CurrentValue == BattleState.Playing)
        {
            BattleManager.ShouldExit();
            return;
        }

        await OnDefeat();
    }

    /// <summary>Leaves the run: the retire manager forgets it, the player's own loadout comes back, the battles stop. Nothing outside a run.</summary>
    public void ExitFromEndlessDungeon()
    {
        if (!IsEnteringEndlessDungeon)
        {
            return;
        }

        IsEnteringEndlessDungeon = false;
        _retireManager.OnExitDungeon();
        StandbyManager.OnExitFromEndlessDungeon();
        BattleManager.OnExitFromEndlessDungeon();
    }

    public void Dispose()
    {
        _stateSubscription.Dispose();
        _canRetire.Dispose();
    }

    // Content that cannot make every battle is refused before the first is built, while the view is black, rather
    // than failing in the middle of a later stage change; the check runs once for the process.
    private async ValueTask EnsurePlayableContent()
    {
        if (await _contentCheck.FindProblem() is { } problem)
        {
            throw new InvalidDataException($"The Endless Dungeon's content cannot make its battles: {problem}");
        }
    }

    /// <summary>The three managers of a run back to their start.</summary>
    private void Initialize()
    {
        StandbyManager.Initialize();
        BattleManager.Initialize();
        _resultManager.Initialize();
    }

    private async ValueTask RouteTo(SceneRoute route)
    {
        await _blinder.ShowBlack(FadeSecond, CancellationToken.None);
        _player.ChangeStateTo(PlayerState.NotPlayable);
        await _sceneRouter.UnloadAllSubScenes();
        await _sceneRouter.RouteTo(route, shouldReloadIfSameRoute: true);
    }

    private bool IsBusy(string operation)
    {
        if (!IsEnteringEndlessDungeon)
        {
            EndlessLog.Warning($"{operation} is ignored: no run is entered.");
            return true;
        }

        if (!_isChangingStage && !_isExiting)
        {
            return false;
        }

        EndlessLog.Warning($"{operation} is ignored: {(_isExiting ? "the run is ending" : "the next stage is loading")}.");
        return true;
    }

    private void UpdateCanRetire()
        => _canRetire.Value = BattleManager.State.CurrentValue != BattleState.Finished && !_isChangingStage && !_isExiting;
}
