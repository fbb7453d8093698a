using App.Characters.Parameters;
using App.EndlessDungeon.Enemies.Buffs;
using App.EndlessDungeon.Enemies.Waves;
using App.EndlessDungeon.Results;
using App.EndlessDungeon.UI.Battles;
using App.Utilities;
using Platform.Engine;
using Platform.Injection;
using Platform.Tasks;
using R3;

namespace App.EndlessDungeon.Battles;

/// <summary>
/// The battles of a run: it builds each stage's battle, counts the battles, plays the 3-2-1 count-down and runs the
/// waves one enemy group at a time with their notices. A battle is won when every wave is wiped out and lost when the
/// player dies or the run is given up; it keeps the run's battle time on the shield.
/// </summary>
public sealed class EndlessDungeonBattleManager : IDisposable
{
    private readonly IInstantiator _diContainer;
    private readonly EndlessDungeonBattleBuilder _battleBuilder;
    private readonly EndlessDungeonEnemyBuffManager _enemyBuffManager;
    private readonly IEndlessDungeonBattlePlayer _player;
    private readonly EndlessDungeonScoreManager _scoreManager;
    private readonly IEndlessDungeonPeriodNotices _notices;
    private readonly ReactiveProperty<BattleState> _currentState = new(BattleState.BeforePlay);
    private ReplaySubject<TinyUnit> _shouldExitAsyncSubject = new(1);

    public EndlessDungeonBattleManager(
        IInstantiator diContainer,
        EndlessDungeonBattleBuilder battleBuilder,
        EndlessDungeonEnemyBuffManager enemyBuffManager,
        IEndlessDungeonBattlePlayer player,
        EndlessDungeonScoreManager scoreManager,
        IEndlessDungeonPeriodNotices notices,
        ITime time)
    {
        ArgumentNullException.ThrowIfNull(diContainer);
        ArgumentNullException.ThrowIfNull(battleBuilder);
        ArgumentNullException.ThrowIfNull(enemyBuffManager);
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(scoreManager);
        ArgumentNullException.ThrowIfNull(notices);
        _diContainer = diContainer;
        _battleBuilder = battleBuilder;
        _enemyBuffManager = enemyBuffManager;
        _player = player;
        _scoreManager = scoreManager;
        _notices = notices;
        BattleTimer = new EndlessDungeonBattleTimer(player, time);
    }

    public EndlessDungeonBattleTimer BattleTimer { get; }

    /// <summary>The battle being prepared or fought.</summary>
    public EndlessDungeonBattleInfo CurrentBattleInfo { get; private set; }

    /// <summary>0 before the run's first battle, then 1, 2, 3 ...</summary>
    public int CurrentBattleCount { get; private set; }

    /// <summary>True through the standby and the battle of the run's first stage.</summary>
    public bool IsFirstBattle => CurrentBattleCount < 2;

    /// <summary>A new subscriber gets the current state at once.</summary>
    public ReadOnlyReactiveProperty<BattleState> State => _currentState;

    /// <summary>A new run: no battle yet, the player whole, the battle time from 0.</summary>
    public void Initialize()
    {
        CurrentBattleCount = 0;
        _currentState.Value = BattleState.BeforePlay;
        _player.RequestRestart();
        BattleTimer.Initialize();
    }

    /// <summary>The next stage's battle: counted, built, and the player made whole for it.</summary>
    public async ValueTask UpdateToNextBattle()
    {
        CurrentBattleCount++;
        _currentState.Value = BattleState.BeforePlay;
        CurrentBattleInfo = await _battleBuilder.Build(CurrentBattleCount);
        _player.RequestRestart();
    }

    /// <summary>The 3-2-1 before the enemies come, once no other modal session is open.</summary>
    public ValueTask SummonEnemyCountDownTask(CancellationToken ct) => _notices.CountDown(ct);

    /// <summary>
    /// Fights the current battle's waves under <paramref name="enemySummonParent"/>: true when every wave was wiped out,
    /// false when the player died, the run was given up (the lost wave's enemies stay) or <paramref name="ct"/> was
    /// cancelled (then without a notice).
    /// </summary>
    public async ValueTask<bool> StartBattle(CancellationToken ct, Transform enemySummonParent)
    {
        ArgumentNullException.ThrowIfNull(enemySummonParent);
        GlobalParameterEffectBlocker.DisableBlock();
        _player.ForceUpdatePocketVisual();
        BattleTimer.Resume();
        _shouldExitAsyncSubject.Dispose();
        _shouldExitAsyncSubject = new ReplaySubject<TinyUnit>(1);
        _currentState.Value = BattleState.Playing;

        var instantiator = InstantiatorFor(enemySummonParent);
        foreach (var wave in CurrentBattleInfo.Waves)
        {
            var waveObject = instantiator.Instantiate(wave, enemySummonParent);
            var group = waveObject.GetComponent<EndlessDungeonEnemyGroup>()
                ?? throw new InvalidOperationException($"The wave {wave} has no {nameof(EndlessDungeonEnemyGroup)} on its root.");
            group.Initialize(_enemyBuffManager);
            _notices.ShowPeriod(BattleDialogType.OnStart, ct).Forget();

            var cleared = await WaitWaveEnd(group, ct);
            if (ct.IsCancellationRequested)
            {
                Finish();
                return false;
            }

            if (!cleared)
            {
                Finish();
                await _notices.ShowPeriod(BattleDialogType.OnDefeat, ct);
                return false;
            }

            EngineObject.Destroy(waveObject);
        }

        Finish();
        _scoreManager.AddTimeBonusScoreBy(CurrentBattleInfo, BattleTimer.ElapsedTimeSecond);
        await _notices.ShowPeriod(BattleDialogType.OnClear, ct);
        return true;
    }

    /// <summary>Ends the running battle as lost; without one, the request is kept until the next battle starts, which forgets it.</summary>
    public void ShouldExit()
    {
        if (_shouldExitAsyncSubject.IsDisposed)
        {
            return;
        }

        _shouldExitAsyncSubject.OnNext(TinyUnit.Default);
        _shouldExitAsyncSubject.OnCompleted();
    }

    /// <summary>The run is over: the clock stopped and cleared, the last battle's pool released, the player whole.</summary>
    public void OnExitFromEndlessDungeon()
    {
        BattleTimer.Stop();
        _battleBuilder.Dispose();
        _player.RequestRestart();
    }

    public void Dispose()
    {
        BattleTimer.Stop();
        _currentState.Dispose();
        _shouldExitAsyncSubject.Dispose();
    }

    private void Finish()
    {
        BattleTimer.Pause();
        _currentState.Value = BattleState.Finished;
    }

    // True when the group died first; false when the player died or the run was given up. The losers' waits end with it.
    private async ValueTask<bool> WaitWaveEnd(EndlessDungeonEnemyGroup group, CancellationToken ct)
    {
        using var race = CancellationTokenSource.CreateLinkedTokenSource(ct);
        var allDead = group.WaitAllEnemyDead(race.Token).AsTask();
        var died = _player.OnDieAsync.FirstAsync(race.Token);
        var exit = _shouldExitAsyncSubject.FirstAsync(race.Token);
        var first = await Frame.WhenAny(allDead, died, exit);
        race.Cancel();
        await Task.WhenAll(allDead, died, exit).SuppressCancellationThrow();
        return first == 0;
    }

    // The enemies are made with the scene they join, whose context holds their hit effects and magic.
    private IInstantiator InstantiatorFor(Transform parent)
        => parent.GameObject.Scene?.Context is { } scene ? scene.Resolve<IInstantiator>() : _diContainer;
}
