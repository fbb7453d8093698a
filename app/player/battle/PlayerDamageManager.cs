using App.Attackers;
using App.Characters.Parameters;
using App.Damages;
using App.Players.Cameras;
using App.Players.Parameters;
using App.Systems.Telemetries;
using App.UltimateAbilities;
using Platform.Engine;
using Platform.Tasks;
using R3;

namespace App.Players.BattleSystems;

/// <summary>
/// The single way in for damage to the player: every hit on the avatar's volumes and every enchant's damage is scaled
/// by the current defence here, reported on <see cref="OnDamaged"/>, felt on the vest, recorded for telemetry and run on
/// the player's parameters. In battle it also follows her health with the red damage overlay.
/// </summary>
public class PlayerDamageManager : IDamageApplicable, IPlayerDeadEventReceivable, IPlayerRestartRequestable, IDisposable
{
    public const string ImpactHapticPattern = "impact";

    private readonly CharacterParameterManager? _parameterManager;
    private readonly IPlayerUltimateAbilityManager? _ultimateAbilityManager;
    private readonly IMainCameraRig? _mainCameraRig;
    private readonly Subject<Damage> _onDamaged = new();
    private readonly CompositeDisposable _restartableDisposables = new();
    private DamageCameraFilter? _damageCameraFilter;
    private DamageablePointsManager? _damageablePointsManager;
    private int _cachedIntHealth;

    public PlayerDamageManager(PlayerParameterManagerController parameterManagerController)
        : this(parameterManagerController, null, null)
    {
    }

    public PlayerDamageManager(PlayerParameterManagerController parameterManagerController, IPlayerUltimateAbilityManager? ultimateAbilityManager, IMainCameraRig? mainCameraRig)
    {
        ArgumentNullException.ThrowIfNull(parameterManagerController);
        _parameterManager = parameterManagerController.ParameterManager;
        _ultimateAbilityManager = ultimateAbilityManager;
        _mainCameraRig = mainCameraRig;
        _cachedIntHealth = _parameterManager.MaxParameter.IntHealth;
    }

    /// <summary>For stand-ins that only report the low-health flag; such a manager takes no damage.</summary>
    protected PlayerDamageManager()
    {
    }

    /// <summary>Every damage that reaches the player, after the defence multiplication; a hit's is lent for the call (a subscriber that keeps it keeps a copy).</summary>
    public Observable<Damage> OnDamaged => _onDamaged;

    /// <summary>True while health is low (at most 30 % of the maximum, above 0).</summary>
    public bool IsDamaged { get; protected set; }

    /// <summary>The state last shown by the overlay; none before the first battle.</summary>
    public PlayerDamageState? CurrentDamageState { get; private set; }

    private CharacterParameterManager ParameterManager
        => _parameterManager ?? throw new InvalidOperationException("This damage manager is a stand-in without the player's parameters.");

    /// <summary>Takes the avatar's hit volumes, whose hits come in while in battle, and the rig's damage overlay.</summary>
    public void Initialize(DamageablePointsManager damageablePointsManager)
    {
        ArgumentNullException.ThrowIfNull(damageablePointsManager);
        _damageablePointsManager = damageablePointsManager;
        _damageCameraFilter = _mainCameraRig?.FilterProvider.DamageCameraFilter;
    }

    /// <summary>
    /// Scales the damage (in place) by the current defence, reports it, plays the vest's impact (not for the player's
    /// own hits) and records it, then runs its effects on the player's parameters; yields whether they were cancelled.
    /// The hit's position is not read.
    /// </summary>
    public virtual ValueTask<bool> WaitApplyDamage(Damage damage, DamagedInfo damagedInfo, CancellationToken externalCancellationToken = default)
    {
        var parameterManager = ParameterManager;
        damage.MultiplyWith(parameterManager.CurrentParameter.DefenceDamageMultiplyValue);
        _onDamaged.OnNext(damage);
        if (damage.Attacker is not PlayerAttacker)
        {
            EngineContext.Current.HapticVest.Play(ImpactHapticPattern);
        }

        // A damage without an attacker is still taken; telemetry names it as such.
        Analytics.PlayerHit(damage.Attacker?.GetType().Name ?? "None", damage.ParameterEffects.GetHealthDamageSum());
        return parameterManager.WaitApplyEffects(damage.ParameterEffects, externalCancellationToken);
    }

    /// <summary>Battle starts: the overlay shows the present health, and hits and health changes are followed.</summary>
    public void OnActive()
    {
        _restartableDisposables.Clear();
        _cachedIntHealth = ParameterManager.CurrentParameter.IntHealth;
        CalculatePlayerDamageStateAndPlayEffect(_cachedIntHealth, true);
        SetDamageablePointsEvent();
    }

    public void OnDeactivate()
    {
        SetDamageState(PlayerDamageState.Clear);
        _restartableDisposables.Clear();
    }

    public void OnDiePlayer() => _restartableDisposables.Clear();

    public void RequestRestart()
    {
        _restartableDisposables.Clear();
        SetDamageablePointsEvent();
    }

    /// <summary>
    /// The overlay's state for <paramref name="currentHealth"/>: above 30 % of the maximum a hit flashes (a heal
    /// clears), above 10 % is low, above 0 is little, and 0 clears.
    /// </summary>
    public PlayerDamageState CalculatePlayerDamageStateAndPlayEffect(int currentHealth, bool isIncrease)
    {
        var max = ParameterManager.MaxParameter.Health;
        var state = currentHealth > 0.3f * max ? (isIncrease ? PlayerDamageState.Clear : PlayerDamageState.OnDamage)
            : currentHealth > 0.1f * max ? PlayerDamageState.LowHealth
            : currentHealth <= 0 ? PlayerDamageState.Clear
            : PlayerDamageState.LittleHealth;
        IsDamaged = state is PlayerDamageState.LowHealth or PlayerDamageState.LittleHealth;
        SetDamageState(state);
        return state;
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (disposing)
        {
            _restartableDisposables.Dispose();
            _onDamaged.Dispose();
        }
    }

    private void SetDamageablePointsEvent()
    {
        if (_damageablePointsManager is { } points)
        {
            points.OnDamaged
                .Where(this, static (_, self) => self._ultimateAbilityManager is not { IsEmitting.CurrentValue: true })
                .Subscribe(this, static (hit, self) => self.WaitApplyDamage(hit.Damage, hit.DamagedInfo).Forget())
                .AddTo(_restartableDisposables);
        }

        ParameterManager.OnUpdateCurrentParameter
            .Subscribe(this, static (parameter, self) => self.OnUpdateHealth(parameter.IntHealth))
            .AddTo(_restartableDisposables);
    }

    private void OnUpdateHealth(int intHealth)
    {
        if (intHealth == _cachedIntHealth)
        {
            return;
        }

        var isIncrease = _cachedIntHealth < intHealth;
        _cachedIntHealth = intHealth;
        CalculatePlayerDamageStateAndPlayEffect(intHealth, isIncrease);
    }

    private void SetDamageState(PlayerDamageState state)
    {
        CurrentDamageState = state;
        if (_damageCameraFilter is { } filter && filter.IsAlive())
        {
            filter.SetDamageState(state);
        }
    }
}
