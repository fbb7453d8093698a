using System.Numerics;
using App.Characters.Parameters;
using App.Dungeons;
using App.EndlessDungeon;
using App.EndlessDungeon.Debugs;
using App.Players;
using App.Scenes.EndlessDungeon.Stages;
using App.Systems.Audio;
using Platform.Engine;
using Platform.Injection;
using Platform.Tasks;
using R3;
using BgmCue = kexo.BGM.Cue;

namespace App.Scenes.EndlessDungeon.GameManagers;

/// <summary>
/// Runs one stage of a run, once: the player placed at the start, the standby phase, the gate opened until she walks
/// into the battle area, the battle, then on to the next stage or to the defeat path. Parameter effects are blocked
/// from arrival to the battle and again after it. Unloading the scene stops the loop quietly wherever it waits.
/// </summary>
public sealed class EndlessDungeonAreaManager : BaseDungeonAreaManager
{
    public const float FadeInSecond = 2.0f;

    private EndlessDungeonSceneManager? _sceneManager;
    private IDungeonPlayer? _player;
    private IDungeonBlinder? _blinder;
    private EndlessDungeonMaster? _endlessDungeonMaster;
    private IBgmManager? _bgmManager;
    private CancellationToken _ct;

    public Vector3 InitialPosition { get; set; }

    /// <summary>The player's facing, as Euler angles in degrees.</summary>
    public Vector3 InitialRotation { get; set; }

    public EndlessDungeonBattleAreaManager? BattleAreaManager { get; set; }

    /// <summary>Fight the test waves instead of the run's battle.</summary>
    public bool IsTestWaveMode { get; set; }

    public EndlessDungeonTestWaveManager? TestWaveManager { get; set; }

    public Transform? PartnerSummonToTransform { get; set; }

    /// <summary>Where the loop stands, for the checks and the flows.</summary>
    public EndlessDungeonStagePhase Phase { get; private set; }

    [Inject]
    public void Contract(EndlessDungeonSceneManager sceneManager, IDungeonPlayer player, IDungeonBlinder blinder, EndlessDungeonMaster endlessDungeonMaster, IBgmManager bgmManager)
    {
        ArgumentNullException.ThrowIfNull(sceneManager);
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(blinder);
        ArgumentNullException.ThrowIfNull(endlessDungeonMaster);
        ArgumentNullException.ThrowIfNull(bgmManager);
        _sceneManager = sceneManager;
        _player = player;
        _blinder = blinder;
        _endlessDungeonMaster = endlessDungeonMaster;
        _bgmManager = bgmManager;
        StartStandbyPhase();
    }

    /// <summary>Leaves for the next stage at once, as a developer's control may ask.</summary>
    public void GotoNextBattle() => _endlessDungeonMaster!.GotoNextStage().Forget();

    public void StartStandbyPhase() => Guarded(ArriveAndStandBy).Forget();

    public void PreparationForBattlePhase() => Guarded(PrepareAndFight).Forget();

    private async ValueTask ArriveAndStandBy()
    {
        GlobalParameterEffectBlocker.EnableBlock();
        EndlessLog.Info("start endless dungeon scene");
        _ct = DestroyCancellationToken;
        Phase = EndlessDungeonStagePhase.Loading;
        var ready = await _sceneManager!.OnSceneReadyAsync.FirstOrDefaultAsync(default, _ct).SuppressCancellationThrow();
        if (ready.IsCanceled)
        {
            return;
        }

        EndlessLog.Info("endless dungeon scene ready");
        _bgmManager!.Play(BgmCue.Dungeon);
        if (GameObject.Scene is { } scene)
        {
            var globals = Engine.BehaviourTrees.GlobalsOf(scene);
            foreach (var name in DungeonEnemyManager.GroupActionTypeVariables)
            {
                globals.SetValue(name, 0);
            }
        }

        var player = _player!;
        player.ChangeStateTo(PlayerState.NotPlayable);
        player.SetPositionAndRotation(InitialPosition, Quaternion.CreateFromYawPitchRoll(InitialRotation.Y * MathF.PI / 180f, InitialRotation.X * MathF.PI / 180f, InitialRotation.Z * MathF.PI / 180f));
        player.ShowAvatar(false);

        // Her body stood where the last scene left her until now, maybe inside this battle area: the area is read only
        // once a physics step has seen her at the start.
        if (await Frame.Next(FramePhase.FixedUpdate, _ct).SuppressCancellationThrow() || await Frame.Next(FramePhase.Update, _ct).SuppressCancellationThrow())
        {
            return;
        }

        SetInitialized();
        _blinder!.Hide(FadeInSecond, CancellationToken.None).Forget();

        var master = _endlessDungeonMaster!;
        if (!master.IsEnteringEndlessDungeon)
        {
            await master.EnterToEndlessDungeon(isEnterByDebugMode: true);
            if (!master.IsEnteringEndlessDungeon)
            {
                EndlessLog.Warning($"The stage '{GameObject.Scene?.Name}' was opened without a run, and none could be entered.");
                return;
            }
        }

        Phase = EndlessDungeonStagePhase.Standby;
        await master.StartStandbyPhase(_ct);
        if (!_ct.IsCancellationRequested)
        {
            PreparationForBattlePhase();
        }
    }

    private async ValueTask PrepareAndFight()
    {
        var player = _player!;
        var area = BattleAreaManager ?? throw new InvalidOperationException($"The stage on '{GameObject.Name}' has no battle area.");
        Phase = EndlessDungeonStagePhase.Preparation;
        player.ChangeStateTo(PlayerState.Battle);
        player.AllowMovePosition();
        area.OpenGate();
        var (canceled, entered) = await area.WaitPlayerEnterToBattleArea(_ct).SuppressCancellationThrow();
        if (canceled || !entered)
        {
            return;
        }

        area.CloseGate();
        var master = _endlessDungeonMaster!;
        master.StandbyManager.PartnerManager.TrySummon(PartnerSummonToTransform ?? Transform);
        Phase = EndlessDungeonStagePhase.Battle;
        var cleared = IsTestWaveMode
            ? await (TestWaveManager ?? throw new InvalidOperationException($"The stage on '{GameObject.Name}' is in test-wave mode with no test waves.")).StartGameLoop()
            : await master.StartBattlePhase(_ct, Transform);
        GlobalParameterEffectBlocker.EnableBlock();
        if (_ct.IsCancellationRequested)
        {
            return;
        }

        Phase = EndlessDungeonStagePhase.Departure;
        if (cleared)
        {
            EndlessLog.Info("goto next scene");
            master.GotoNextStage().Forget();
        }
        else
        {
            master.OnDefeat().Forget();
        }
    }

    // The loop's own stop is quiet: a cancellation under the scene's lifetime is the scene going. Any other failure
    // takes the run to the lobby, as a stage change that fails does.
    private async ValueTask Guarded(Func<ValueTask> phase)
    {
        try
        {
            await phase();
        }
        catch (OperationCanceledException) when (DestroyCancellationToken.IsCancellationRequested)
        {
        }
        catch (Exception e)
        {
            await _endlessDungeonMaster!.LeaveAfterFailure(e);
        }
    }
}

/// <summary>Where a stage's loop stands.</summary>
public enum EndlessDungeonStagePhase
{
    Loading = 0,
    Standby = 1,
    Preparation = 2,
    Battle = 3,
    Departure = 4,
}
