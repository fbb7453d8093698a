using System.Globalization;
using App.Characters.Parameters;
using R3;

namespace App.EndlessDungeon.Enemies.Buffs;

/// <summary>
/// The run's three enemy buff levels (HP, attack, defence) and the magnifications they stand for, which it adds to
/// every endless enemy's maximum parameters as one of its decorators. The levels rise by one at every stage and by what
/// the player pays in buff costs; the magnifications follow only at the next stage.
/// </summary>
public sealed class EndlessDungeonEnemyBuffManager : IParameterDecorator, IDisposable
{
    private readonly EndlessDungeonEnemyBuffSettings _enemyBuffSettings;
    private readonly ReactiveProperty<int> _hpBuffLevel = new(0);
    private readonly ReactiveProperty<int> _attackBuffLevel = new(0);
    private readonly ReactiveProperty<int> _defenceBuffLevel = new(0);
    private float _currentHpBuffMagnification;
    private float _currentAttackBuffMagnification;
    private float _currentDefenceBuffMagnification;

    public EndlessDungeonEnemyBuffManager(EndlessDungeonEnemyBuffSettings enemyBuffSettings)
    {
        ArgumentNullException.ThrowIfNull(enemyBuffSettings);
        _enemyBuffSettings = enemyBuffSettings;
    }

    public ReadOnlyReactiveProperty<int> HpBuffLevel => _hpBuffLevel;

    public ReadOnlyReactiveProperty<int> AttackBuffLevel => _attackBuffLevel;

    public ReadOnlyReactiveProperty<int> DefenceBuffLevel => _defenceBuffLevel;

    /// <summary>The three levels added up, bought levels included at once; the score's kill bonus reads it.</summary>
    public int TotalBuffLevel => _hpBuffLevel.Value + _attackBuffLevel.Value + _defenceBuffLevel.Value;

    public float CurrentHpBuffMagnification => _currentHpBuffMagnification;

    public float CurrentAttackBuffMagnification => _currentAttackBuffMagnification;

    public float CurrentDefenceBuffMagnification => _currentDefenceBuffMagnification;

    /// <summary>A new run: every level -1, so that the first stage change brings them to 0.</summary>
    public void Initialize()
    {
        _hpBuffLevel.Value = -1;
        _attackBuffLevel.Value = -1;
        _defenceBuffLevel.Value = -1;
        OnUpdateLevels();
    }

    /// <summary>The next stage: every level one higher, and the magnifications recomputed.</summary>
    public void OnGotoNextPhase()
    {
        _hpBuffLevel.Value++;
        _attackBuffLevel.Value++;
        _defenceBuffLevel.Value++;
        OnUpdateLevels();
    }

    /// <summary>A paid buff cost: the level rises at once, its magnification at the next stage.</summary>
    public void AddHpBuffLevel(int amount) => _hpBuffLevel.Value += amount;

    public void AddAttackBuffLevel(int amount) => _attackBuffLevel.Value += amount;

    public void AddDefenceBuffLevel(int amount) => _defenceBuffLevel.Value += amount;

    /// <summary>Each magnification is its table's total percentage at the level, as a fraction (0 below level 1).</summary>
    public void OnUpdateLevels()
    {
        _currentHpBuffMagnification = _enemyBuffSettings.CalcHpBuffPercentageBy(_hpBuffLevel.Value) / 100f;
        _currentAttackBuffMagnification = _enemyBuffSettings.CalcAttackBuffPercentageBy(_attackBuffLevel.Value) / 100f;
        _currentDefenceBuffMagnification = _enemyBuffSettings.CalcDefenceBuffPercentageBy(_defenceBuffLevel.Value) / 100f;

        // To the log file, where a tester looks up what a stage's enemies were given.
        Platform.Logging.Debug.LogDebug(string.Create(
            CultureInfo.InvariantCulture,
            $"[Endless] Enemy buffs: HP level {_hpBuffLevel.Value} x{_currentHpBuffMagnification:0.##}, attack level {_attackBuffLevel.Value} x{_currentAttackBuffMagnification:0.##}, defence level {_defenceBuffLevel.Value} x{_currentDefenceBuffMagnification:0.##}"));
    }

    /// <summary>
    /// The source with its health grown by the HP magnification, and the raw attack and defence magnifications added to
    /// its two damage multipliers; speeds and charge untouched.
    /// </summary>
    public CharacterParameter Decorate(CharacterParameter sourceParameter)
        => sourceParameter + new CharacterParameter(
            sourceParameter.Health * _currentHpBuffMagnification,
            0f,
            0f,
            _currentAttackBuffMagnification,
            _currentDefenceBuffMagnification,
            0f);

    public void Dispose()
    {
        _hpBuffLevel.Dispose();
        _attackBuffLevel.Dispose();
        _defenceBuffLevel.Dispose();
    }
}
