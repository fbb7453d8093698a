using App.Characters.Parameters;
using R3;

namespace App.Enemies.HealthBars;

/// <summary>One bar's source: its entry of the start message, then its index and fill at each change.</summary>
public interface IHUDBossHpBarSenderProcess : IDisposable
{
    /// <summary>(bar index, fill) at the start and at each change of health.</summary>
    Observable<(int Index, float Fill)> OnUpdateHpBar { get; }

    /// <summary>The bar's fill now and the boss's name, for the start message.</summary>
    (float Fill, string Name) BuildStartBossBattleRequestParam();

    void StartProcess();
}

/// <summary>
/// One boss on one bar: its health over its maximum taken when the process was made (so a maximum raised later gives
/// fills above 1), and its name in the language of then.
/// </summary>
public sealed class HUDBossHpBarSenderProcess : IHUDBossHpBarSenderProcess
{
    private readonly float _maxHealth;
    private readonly string _bossName;
    private readonly EnemyCore _enemyCore;
    private readonly int _ownIndex;
    private readonly Subject<(int Index, float Fill)> _updateHpBarSubject = new();
    private readonly CompositeDisposable _disposables = new();

    /// <exception cref="InvalidOperationException">The enemy is not set up yet.</exception>
    public HUDBossHpBarSenderProcess(EnemyCore enemyCore, int ownIndex)
    {
        ArgumentNullException.ThrowIfNull(enemyCore);
        _enemyCore = enemyCore;
        _ownIndex = ownIndex;
        _maxHealth = ParametersOf(enemyCore).MaxParameter.Health;
        _bossName = enemyCore.DataReference?.Name ?? string.Empty;
    }

    public Observable<(int Index, float Fill)> OnUpdateHpBar => _updateHpBarSubject;

    public float GetHpBarFromCurrentHealth() => ToHpBarFrom(ParametersOf(_enemyCore).CurrentParameter.Health);

    public float ToHpBarFrom(float health) => health / _maxHealth;

    public (float Fill, string Name) BuildStartBossBattleRequestParam() => (GetHpBarFromCurrentHealth(), _bossName);

    public void StartProcess()
    {
        _updateHpBarSubject.OnNext((_ownIndex, GetHpBarFromCurrentHealth()));

        // A boss already dead has closed its stream: its bar keeps its last fill.
        if (_enemyCore.IsDisposed)
        {
            return;
        }

        ParametersOf(_enemyCore).OnUpdateCurrentParameter.Synchronize()
            .Subscribe(this, static (parameter, process) => process._updateHpBarSubject.OnNext((process._ownIndex, process.ToHpBarFrom(parameter.Health))))
            .AddTo(_disposables);
    }

    public void Dispose()
    {
        _disposables.Dispose();
        _updateHpBarSubject.Dispose();
    }

    internal static CharacterParameterManager ParametersOf(EnemyCore enemy)
        => enemy.ParameterManager ?? throw new InvalidOperationException($"The boss '{enemy.GameObject.Name}' has no parameters: it is not set up yet.");
}

/// <summary>A boss made of several enemies (its phases) on one bar, index 0: their summed health over their summed maximum.</summary>
public sealed class HUDHasPhaseBossHpBarSenderProcess : IHUDBossHpBarSenderProcess
{
    private readonly float _maxHealth;
    private readonly string _bossName;
    private readonly EnemyCore[] _enemyCores;
    private readonly Subject<(int Index, float Fill)> _updateHpBarSubject = new();
    private readonly CompositeDisposable _disposables = new();

    /// <exception cref="ArgumentException">No enemy: the bar is named after the first.</exception>
    /// <exception cref="InvalidOperationException">An enemy is not set up yet.</exception>
    public HUDHasPhaseBossHpBarSenderProcess(EnemyCore[] enemyCores)
    {
        ArgumentNullException.ThrowIfNull(enemyCores);
        if (enemyCores.Length == 0)
        {
            throw new ArgumentException("A boss with phases needs at least one enemy: its bar is named after the first.", nameof(enemyCores));
        }

        _enemyCores = [.. enemyCores];
        _maxHealth = _enemyCores.Sum(static e => HUDBossHpBarSenderProcess.ParametersOf(e).MaxParameter.Health);
        _bossName = _enemyCores[0].DataReference?.Name ?? string.Empty;
    }

    public Observable<(int Index, float Fill)> OnUpdateHpBar => _updateHpBarSubject;

    public float GetHpBarFromCurrentHealth() => _enemyCores.Sum(static e => HUDBossHpBarSenderProcess.ParametersOf(e).CurrentParameter.Health) / _maxHealth;

    public (float Fill, string Name) BuildStartBossBattleRequestParam() => (GetHpBarFromCurrentHealth(), _bossName);

    public void StartProcess()
    {
        _updateHpBarSubject.OnNext((0, GetHpBarFromCurrentHealth()));
        _enemyCores.Where(static e => !e.IsDisposed).Select(static e => HUDBossHpBarSenderProcess.ParametersOf(e).OnUpdateCurrentParameter).Merge().Synchronize()
            .Subscribe(this, static (_, process) => process._updateHpBarSubject.OnNext((0, process.GetHpBarFromCurrentHealth())))
            .AddTo(_disposables);
    }

    public void Dispose()
    {
        _disposables.Dispose();
        _updateHpBarSubject.Dispose();
    }
}
