using App.Attackers;
using App.Players.Avatars;
using App.Players.Avatars.Hands;
using App.Players.BattleSystems;
using App.Players.Equipments;
using App.Systems.Inputs;
using App.Systems.Telemetries;
using App.UltimateAbilities.Anchors;
using App.Utilities;
using Platform.Tasks;
using R3;

namespace App.UltimateAbilities;

/// <summary>
/// The player's ultimate emitter: while active, a loop waits for a full gauge and the player's gesture, then announces
/// the release (the gauge empties), runs the equipped ability's controller to its end and disposes it. The gesture
/// withholds the player's ordinary magic; a running ability makes the player take no damage and may keep her still.
/// </summary>
public abstract partial class BasePlayerUltimateAbilityEmitter : IPlayerUltimateAbilityEmitter, IDisposable
{
    /// <summary>The enemies' layer, which every ability strikes.</summary>
    public const int TargetLayerMask = 1 << App.Systems.LayerNumber.Enemy;

    private readonly PlayerUltimateAbilityEquipManager _equipManager;
    private readonly IPlayerUltimateAbilityInputEventProxy _ultimateAbilityInputEventProxy;
    private readonly IPlayerHandAnimatorFacade? _handAnimatorFacade;
    private readonly PlayerEquipmentLevelManager _levelManager;
    private readonly IPlayerAvatarManager _avatarManager;
    private readonly IAttacker _attacker;
    private readonly ReactiveProperty<bool> _canEmit = new(false);
    private readonly ReactiveProperty<bool> _isBlockEmitMagic = new(false);
    private readonly ReactiveProperty<bool> _isUltimateAbilityMode = new(false);
    private readonly ReactiveProperty<bool> _isEmitting = new(false);
    private PlayerUltimateAbilityEquipManagerType _activeEquipManagerType = PlayerUltimateAbilityEquipManagerType.Standard;
    private IPlayerUltimateAbilityEquipManager? _temporaryEquipManager;
    private CancellationTokenSource? _restartableCts;
    private bool _isDisposed;

    protected BasePlayerUltimateAbilityEmitter(PlayerUltimateAbilityEquipManager equipManager, DungeonGameInputEventProvider dungeonGameInputEventProvider,
        IPlayerAvatarManager avatarManager, IPlayerUltimateAbilityInputEventProxy ultimateAbilityInputEventProxy, PlayerAttackerManager attackerManager,
        PlayerEquipmentLevelManager levelManager, IPlayerHandAnimatorFacade? handAnimatorFacade = null)
    {
        ArgumentNullException.ThrowIfNull(equipManager);
        ArgumentNullException.ThrowIfNull(dungeonGameInputEventProvider);
        ArgumentNullException.ThrowIfNull(avatarManager);
        ArgumentNullException.ThrowIfNull(ultimateAbilityInputEventProxy);
        ArgumentNullException.ThrowIfNull(attackerManager);
        ArgumentNullException.ThrowIfNull(levelManager);
        _equipManager = equipManager;
        _ultimateAbilityInputEventProxy = ultimateAbilityInputEventProxy;
        _handAnimatorFacade = handAnimatorFacade;
        _levelManager = levelManager;
        _avatarManager = avatarManager;
        _attacker = attackerManager.CastedAttacker;
        DungeonInput = dungeonGameInputEventProvider;
    }

    public ReadOnlyReactiveProperty<bool> IsBlockEmitMagic => _isBlockEmitMagic;

    public TaskMessageBroker PreEmitTaskMessageBroker { get; } = new();

    public ReadOnlyReactiveProperty<bool> IsEmitting => _isEmitting;

    public bool IsBlockMove { get; private set; }

    /// <summary>True while a release is carried out.</summary>
    public ReadOnlyReactiveProperty<bool> IsUltimateAbilityMode => _isUltimateAbilityMode;

    /// <summary>The gauge is full.</summary>
    public ReadOnlyReactiveProperty<bool> CanEmit => _canEmit;

    public IPlayerUltimateAbilityEquipManager ActiveEquipManager => _activeEquipManagerType == PlayerUltimateAbilityEquipManagerType.Temporary && _temporaryEquipManager is { } temporary
        ? temporary
        : _equipManager;

    /// <summary>The hand animator the player core handed over; the emitter itself does not animate.</summary>
    public IPlayerHandAnimatorFacade? HandAnimatorFacade => _handAnimatorFacade;

    protected DungeonGameInputEventProvider DungeonInput { get; }

    protected Observable<bool> CanEmitActivateObservable => _canEmit.Where(static v => v);

    protected Observable<bool> CanEmitDeActivateObservable => _canEmit.Where(static v => !v);

    protected Observable<bool> UltimateButtonDownObservable => DungeonInput.UseUltimateAbilityInput.Where(static v => v);

    protected Observable<bool> UltimateButtonReleaseObservable => DungeonInput.UseUltimateAbilityInput.Where(static v => !v);

    public void Activate()
    {
        ObjectDisposedException.ThrowIf(_isDisposed, this);
        _isEmitting.Value = false;
        _restartableCts?.Cancel();
        _restartableCts?.Dispose();
        _restartableCts = new CancellationTokenSource();
        if (ActiveEquipManager.CurrentEquippedAbility is not null)
        {
            InvokeEmitEventLoop(_restartableCts.Token).Forget();
        }
    }

    /// <summary>Stops the wait (a running ability finishes early); nothing stays withheld from the player's magic.</summary>
    public void DeActivate()
    {
        _isEmitting.Value = false;
        _restartableCts?.Cancel();
        _isBlockEmitMagic.Value = false;
    }

    public void UpdateCanEmitStatus(bool value) => _canEmit.Value = value;

    public void SetTemporaryEquipManager(IPlayerUltimateAbilityEquipManager equipManager)
    {
        ArgumentNullException.ThrowIfNull(equipManager);
        _temporaryEquipManager = equipManager;
        _activeEquipManagerType = PlayerUltimateAbilityEquipManagerType.Temporary;
    }

    public void RemoveTemporaryEquipManager()
    {
        _temporaryEquipManager = null;
        _activeEquipManagerType = PlayerUltimateAbilityEquipManagerType.Standard;
    }

    public void Dispose()
    {
        if (_isDisposed)
        {
            return;
        }

        _isDisposed = true;
        _restartableCts?.Cancel();
        _restartableCts?.Dispose();
        _restartableCts = null;
        _isBlockEmitMagic.Dispose();
        PreEmitTaskMessageBroker.Dispose();
        _canEmit.Dispose();
        _isUltimateAbilityMode.Dispose();
        _isEmitting.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Waits for releases until <paramref name="cancellationToken"/> fires; started without awaiting.</summary>
    protected abstract ValueTask InvokeEmitEventLoop(CancellationToken cancellationToken);

    /// <summary>
    /// The end of every gesture: the ultimate button let go while the gauge stays full. Then, when an ability can be
    /// released, the release is announced (the gauge empties) and carried out; with nothing to release nothing is spent.
    /// The race's result: 0 when the button was let go.
    /// </summary>
    protected async ValueTask<int> WaitReleaseAndEmit(CancellationToken cancellationToken)
    {
        var released = await Race(cancellationToken, UltimateButtonReleaseObservable, CanEmitDeActivateObservable);
        if (released != 0 || cancellationToken.IsCancellationRequested
            || ActiveEquipManager.CurrentEquippedAbility is not { UltimateAbilityControllerTemplate: { } } ability)
        {
            return released;
        }

        await PreEmitTaskMessageBroker.PublishAsync(TinyUnit.Default);
        await WaitEmitComplete(ability, cancellationToken);
        return released;
    }

    /// <summary>One release of <paramref name="ability"/>: its controller runs to its end and is disposed, whatever happens to it.</summary>
    private async ValueTask WaitEmitComplete(UltimateAbilityMasterData ability, CancellationToken cancellationToken)
    {
        _isUltimateAbilityMode.Value = true;
        try
        {
            var anchors = _avatarManager.Components.UltimateAbilityEmitAnchorProvider
                ?? throw new InvalidOperationException("The player's avatar has no ultimate emit anchors.");
            var controller = ability.UltimateAbilityControllerTemplate!.Instantiate();
            try
            {
                _isEmitting.Value = true;
                Analytics.UltimateAbility(TelemetryName(ability));
                await controller.WaitEmitComplete(anchors, _ultimateAbilityInputEventProxy, _attacker, TargetLayerMask, BlockMove, _levelManager.GauntletLevel, cancellationToken);
            }
            finally
            {
                _isEmitting.Value = false;
                IsBlockMove = false;
                controller.Dispose();
            }
        }
        finally
        {
            _isUltimateAbilityMode.Value = false;
        }
    }

    protected void SetBlockEmitMagic(bool value) => _isBlockEmitMagic.Value = value;

    // Telemetry is read the same in every language.
    private static string TelemetryName(UltimateAbilityMasterData ability) => ability.AbilityName.English ?? ability.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void BlockMove() => IsBlockMove = true;
}
