using App.Players;
using App.Utilities;
using R3;

namespace App.UltimateAbilities;

/// <summary>
/// The ultimate side of the player's battle system: the gauge (0 to 150), the owned abilities, the equipped one and
/// the emitter, whose can-emit state follows the gauge. Points come through the hub while the manager is active; a
/// release empties the gauge unless infinity mode is on.
/// </summary>
public sealed class PlayerUltimateAbilityManager : IPlayerUltimateAbilityManager, IPlayerDeadEventReceivable, IPlayerRestartRequestable, IDisposable
{
    public const float UltimateAbilityMaxPoint = IPlayerUltimateAbilityManager.UltimateAbilityMaxPoint;

    private readonly PlayerUltimateAbilityPointIncreaseEventHub _pointIncreaseEventHub;
    private readonly ReactiveProperty<float> _ultimateAbilityPoint = new(0f);
    private readonly CompositeDisposable _disposables = new();
    private bool _isInfinityMode;

    public PlayerUltimateAbilityManager(PlayerUltimateAbilityInventory inventory, PlayerUltimateAbilityEquipManager equipManager, IPlayerUltimateAbilityEmitter emitter,
        PlayerUltimateAbilityPointIncreaseEventHub pointIncreaseEventHub)
    {
        ArgumentNullException.ThrowIfNull(inventory);
        ArgumentNullException.ThrowIfNull(equipManager);
        ArgumentNullException.ThrowIfNull(emitter);
        ArgumentNullException.ThrowIfNull(pointIncreaseEventHub);
        Inventory = inventory;
        EquipManager = equipManager;
        Emitter = emitter;
        _pointIncreaseEventHub = pointIncreaseEventHub;
        emitter.PreEmitTaskMessageBroker.Subscribe<TinyUnit>(OnPreEmit).AddTo(_disposables);
        _ultimateAbilityPoint.Subscribe(this, static (point, manager) => manager.Emitter.UpdateCanEmitStatus(point >= UltimateAbilityMaxPoint)).AddTo(_disposables);
        pointIncreaseEventHub.OnReceive.Subscribe(this, static (point, manager) => manager.Increase(point)).AddTo(_disposables);
    }

    public PlayerUltimateAbilityInventory Inventory { get; }

    public PlayerUltimateAbilityEquipManager EquipManager { get; }

    public IPlayerUltimateAbilityEmitter Emitter { get; }

    public ReadOnlyReactiveProperty<float> UltimateAbilityPoint => _ultimateAbilityPoint;

    public bool IsInfinityMode => _isInfinityMode;

    /// <summary>True while an ability runs: the player takes no damage.</summary>
    public ReadOnlyReactiveProperty<bool> IsEmitting => Emitter.IsEmitting;

    /// <summary>True while the running ability keeps the player still.</summary>
    public bool IsBlockMove => Emitter.IsBlockMove;

    IPlayerUltimateAbilityInventory IPlayerUltimateAbilityManager.Inventory => Inventory;

    IPlayerUltimateAbilityEquipManager IPlayerUltimateAbilityManager.EquipManager => EquipManager;

    IUltimateAbilityEmitter IPlayerUltimateAbilityManager.Emitter => Emitter;

    /// <summary>Loads the equipped ability and the owned ones together.</summary>
    public async Task LoadByProvider()
    {
        var equip = EquipManager.LoadByProvider();
        var inventory = Inventory.LoadByProvider();
        await Task.WhenAll(equip, inventory);
    }

    public void Activate()
    {
        Emitter.Activate();
        _pointIncreaseEventHub.Activate();
    }

    public void DeActivate()
    {
        Emitter.DeActivate();
        _pointIncreaseEventHub.DeActivate();
    }

    public void OnDiePlayer() => DeActivate();

    public void RequestRestart() => Activate();

    /// <summary>On, the gauge fills and releases leave it full; off, it keeps its value until the next release.</summary>
    public void UpdateInfinityModeStatus(bool value)
    {
        _isInfinityMode = value;
        if (value)
        {
            _ultimateAbilityPoint.Value = UltimateAbilityMaxPoint;
            Emitter.UpdateCanEmitStatus(true);
        }
    }

    /// <summary>Fills the gauge; its watchers hear of it even when it was full.</summary>
    public void FillUpUltimateAbilityPoint()
    {
        _ultimateAbilityPoint.OnNext(UltimateAbilityMaxPoint);
        Emitter.UpdateCanEmitStatus(true);
    }

    /// <summary>Empties the gauge; its watchers hear of it even when it was empty.</summary>
    public void ToEmptyUltimateAbilityPoint()
    {
        _ultimateAbilityPoint.OnNext(0f);
        Emitter.UpdateCanEmitStatus(false);
    }

    public void Dispose()
    {
        _disposables.Dispose();
        _ultimateAbilityPoint.Dispose();
    }

    private void Increase(float point) => _ultimateAbilityPoint.Value = Math.Clamp(_ultimateAbilityPoint.Value + point, 0f, UltimateAbilityMaxPoint);

    private ValueTask OnPreEmit(TinyUnit _)
    {
        if (!_isInfinityMode)
        {
            _ultimateAbilityPoint.Value = 0f;
            Emitter.UpdateCanEmitStatus(false);
        }

        return ValueTask.CompletedTask;
    }
}
