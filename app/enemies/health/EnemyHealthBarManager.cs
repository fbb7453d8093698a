using App.Characters.Parameters;
using Platform.Assets;
using Platform.Engine;
using R3;

namespace App.Enemies.HealthBars;

/// <summary>
/// Follows an enemy's health onto its bar, in whole points: the gauge is rewritten only when the health rounded up
/// changes. It starts once the enemy is set up.
/// </summary>
/// <remarks>A maximum health of 0 shows an empty gauge rather than dividing by it.</remarks>
public sealed class EnemyHealthBarManager : Behaviour, IPrefabComponent<EnemyHealthBarManager>
{
    private CharacterParameterManager? _parameterManager;
    private IDisposable? _updateHealthDisposables;
    private IDisposable? _initializeSubscription;
    private int _lastIntHealth;

    /// <summary>The bar (authored; may be empty).</summary>
    public EnemyHealthBarView? HealthView { get; set; }

    /// <summary>The enemy followed (authored).</summary>
    public EnemyCore? EnemyCore { get; set; }

    public static void DescribePrefabFields(PrefabFields<EnemyHealthBarManager> fields) => fields
        .Reference<EnemyHealthBarView>("healthView", static (c, v) => c.HealthView = v)
        .Reference<EnemyCore>("enemyCore", static (c, v) => c.EnemyCore = v);

    public void Initialize(CharacterParameterManager parameterManager)
    {
        ArgumentNullException.ThrowIfNull(parameterManager);
        _updateHealthDisposables?.Dispose();
        _parameterManager = parameterManager;
        var current = parameterManager.CurrentParameter.IntHealth;
        _lastIntHealth = current;
        UpdateHealthGauge(RatioOf(current, parameterManager.MaxParameter.IntHealth));
        _updateHealthDisposables = parameterManager.OnUpdateCurrentParameter.Subscribe(this, static (p, self) => self.OnUpdatePlayerCurrentParameter(p));
    }

    public void OnUpdatePlayerCurrentParameter(CharacterParameter parameter)
    {
        if (_parameterManager is not { } parameters)
        {
            return;
        }

        var max = parameters.MaxParameter.IntHealth;
        var health = parameter.IntHealth;
        if (max == 0)
        {
            UpdateHealthGauge(0f);
            return;
        }

        if (health != _lastIntHealth)
        {
            UpdateHealthGauge(RatioOf(health, max));
            DisplayHealthBar();
        }

        _lastIntHealth = health;
    }

    /// <summary>Sets the bar's fill (0 to 1) when there is a bar.</summary>
    public void UpdateHealthGauge(float percentage) => HealthView?.UpdateHealthGauge(percentage);

    /// <summary>Called after each change of the gauge; the bar is always shown, so it does nothing.</summary>
    public void DisplayHealthBar()
    {
    }

    public void Dispose()
    {
        _updateHealthDisposables?.Dispose();
        _updateHealthDisposables = null;
    }

    protected override void Awake()
    {
        if (EnemyCore is { } enemy)
        {
            _initializeSubscription = enemy.InitializeAsyncSubject.Take(1).Subscribe(this, static (_, self) => self.StartFollowing());
        }
    }

    protected override void OnDestroy()
    {
        _initializeSubscription?.Dispose();
        Dispose();
    }

    protected override void OnCloned(Component original)
    {
        _parameterManager = null;
        _updateHealthDisposables = null;
        _initializeSubscription = null;
    }

    private static float RatioOf(int health, int max) => max == 0 ? 0f : (float)health / max;

    private void StartFollowing()
    {
        if (EnemyCore?.ParameterManager is { } parameters)
        {
            Initialize(parameters);
        }
    }
}
