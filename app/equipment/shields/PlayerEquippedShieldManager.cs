using App.Chronos;
using App.Magics;
using App.Systems.Inputs;
using App.Systems.Inputs.Vibrations;
using App.Systems.Telemetries;
using App.UltimateAbilities;
using Platform.Tasks;
using R3;

namespace App.Players.Equipments.Shields;

/// <summary>
/// The player's side of the equipped shield in battle: the parry button opens a parry window and then a cooldown,
/// holding it grips the shield, and the shield's guards, parries and overheats are answered with ultimate points,
/// vibration, slow motion and telemetry. It follows every shield change, and owns the processors every player shield
/// is built with.
/// </summary>
public sealed class PlayerEquippedShieldManager : IPlayerRestartRequestable, IDisposable
{
    public const float OnGuardIncreaseUltimateAbilityPoint = 2f;
    public const float OnParryIncreaseUltimateAbilityPoint = 4f;

    private readonly PlayerCurrentEquipmentManager _currentEquipmentManager;
    private readonly PlayerUltimateAbilityPointIncreaseEventHub _ultimateAbilityPointIncreaseEventHub;
    private readonly DungeonGameInputEventProvider _dungeonGameInputEventProvider;
    private readonly SlowMotionController _slowMotionController;
    private readonly EquippedShieldVibrator _shieldVibrator;
    private readonly CompositeDisposable _updateShieldDisposables = new();
    private readonly CompositeDisposable _disposables = new();
    private bool _canParry = true;
    private bool _isParryExecuting;

    public PlayerEquippedShieldManager(
        PlayerCurrentEquipmentManager currentEquipmentManager,
        PlayerUltimateAbilityPointIncreaseEventHub ultimateAbilityPointIncreaseEventHub,
        DungeonGameInputEventProvider dungeonGameInputEventProvider,
        IControllerVibrator controllerVibrator,
        SlowMotionController slowMotionController)
    {
        ArgumentNullException.ThrowIfNull(currentEquipmentManager);
        ArgumentNullException.ThrowIfNull(ultimateAbilityPointIncreaseEventHub);
        ArgumentNullException.ThrowIfNull(dungeonGameInputEventProvider);
        ArgumentNullException.ThrowIfNull(slowMotionController);
        _currentEquipmentManager = currentEquipmentManager;
        _ultimateAbilityPointIncreaseEventHub = ultimateAbilityPointIncreaseEventHub;
        _dungeonGameInputEventProvider = dungeonGameInputEventProvider;
        _slowMotionController = slowMotionController;
        _shieldVibrator = new EquippedShieldVibrator(controllerVibrator);
        DamageProcessors = [new DefaultShieldDamageProcessor()];
    }

    /// <summary>What every shield of the player is built with.</summary>
    public IShieldDamageProcessor[] DamageProcessors { get; }

    /// <summary>The equipped shield, or none.</summary>
    public IShield? EquippedShieldRef => _currentEquipmentManager.Shield;

    /// <summary>True from the opening of a parry window to the end of its cooldown.</summary>
    public bool IsParryExecuting => _isParryExecuting;

    private bool CanParryNow => _canParry && EquippedShieldRef is { } shield && !shield.IsOverheating.CurrentValue;

    /// <summary>Follows the equipped shield (and every later one) and the parry button.</summary>
    public void Activate()
    {
        OnChangeShield();
        _currentEquipmentManager.OnChangeShield.Subscribe(this, static (_, manager) =>
        {
            manager._updateShieldDisposables.Clear();
            manager.OnChangeShield();
        }).AddTo(_disposables);
        RegisterToggleParryModeEvent();
    }

    /// <summary>Nothing of the shield or the button reaches the manager afterwards; a running window finishes its timers.</summary>
    public void DeActivate()
    {
        _updateShieldDisposables.Clear();
        _disposables.Clear();
    }

    /// <summary>The battle system's restriction: false keeps the button from opening windows or gripping.</summary>
    public void UpdateCanParryStatus(bool value) => _canParry = value;

    /// <summary>Ends an overheat and refills the equipped shield; without one nothing happens.</summary>
    public void RequestRestart() => EquippedShieldRef?.RecoverShield();

    public void Dispose()
    {
        _disposables.Dispose();
        _updateShieldDisposables.Dispose();
        _shieldVibrator.Dispose();
    }

    private void OnChangeShield()
    {
        if (EquippedShieldRef is not { } shield)
        {
            return;
        }

        if (!shield.IsOverheating.CurrentValue)
        {
            shield.UpdateParryStatus(false);
        }

        shield.OnGuard.Subscribe(this, static (_, manager) => manager.OnGuardAtShield()).AddTo(_updateShieldDisposables);
        shield.OnParry.Subscribe(this, static (magic, manager) => manager.OnParryAtShield(magic)).AddTo(_updateShieldDisposables);
        shield.IsOverheating.Skip(1).Subscribe(this, static (value, manager) => manager.OnChangeOverHeatAtShield(value)).AddTo(_updateShieldDisposables);
    }

    private void RegisterToggleParryModeEvent()
    {
        var input = _dungeonGameInputEventProvider.ParryInput;
        input.Where(this, static (pressed, manager) => pressed && manager.CanParryNow)
            .Subscribe(this, static (_, manager) => manager.ExecuteParry().Forget())
            .AddTo(_disposables);
        input.Select(this, static (pressed, manager) => pressed && manager.CanParryNow)
            .Subscribe(this, static (gripping, manager) => manager.EquippedShieldRef?.UpdateGrippingStatus(gripping))
            .AddTo(_disposables);
    }

    // One window, then its cooldown; a press meanwhile is dropped. Each wait is as long as the shield equipped when it
    // starts says, or, with none equipped then, the one the window opened on.
    private async ValueTask ExecuteParry()
    {
        if (_isParryExecuting || EquippedShieldRef is not { } opened)
        {
            return;
        }

        _isParryExecuting = true;
        try
        {
            UpdateShieldParryStatus(true);
            await Frame.Delay((EquippedShieldRef ?? opened).DataReference.ParryActiveTimeSecond, false, FramePhase.Update);
            UpdateShieldParryStatus(false);
            await Frame.Delay((EquippedShieldRef ?? opened).DataReference.ParryIntervalSecond, false, FramePhase.Update);
        }
        finally
        {
            _isParryExecuting = false;
        }
    }

    private void UpdateShieldParryStatus(bool value) => EquippedShieldRef?.UpdateParryStatus(value);

    private void OnGuardAtShield()
    {
        _ultimateAbilityPointIncreaseEventHub.Send(OnGuardIncreaseUltimateAbilityPoint);
        _shieldVibrator.RequestShieldVibration(ShieldVibrationPattern.Guard);
        if (EquippedShieldRef is { } shield)
        {
            Analytics.Guard((int)shield.DataReference.ShieldType, shield.Level, shield.CurrentDurability);
        }
    }

    private void OnParryAtShield(BaseMagic magic)
    {
        _ultimateAbilityPointIncreaseEventHub.Send(OnParryIncreaseUltimateAbilityPoint);
        _shieldVibrator.RequestShieldVibration(ShieldVibrationPattern.Parry);
        _slowMotionController.RequestSlowMotion(RequestType.Parry);
        if (EquippedShieldRef is { } shield)
        {
            Analytics.Parry((int)shield.DataReference.ShieldType, shield.Level, shield.CurrentDurability, magic.GetType().Name);
        }
    }

    private void OnChangeOverHeatAtShield(bool isOverheating)
    {
        _shieldVibrator.RequestShieldVibration(isOverheating ? ShieldVibrationPattern.OverHeatLoop : ShieldVibrationPattern.OverHeatFinish);
        if (isOverheating)
        {
            _slowMotionController.RequestSlowMotion(RequestType.OverHeat);
        }
    }
}
