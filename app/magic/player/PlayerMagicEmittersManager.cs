using App.Attackers;
using App.Players.Avatars;
using App.Players.BattleSystems;
using App.Players.Equipments;
using App.Players.Parameters;
using App.Systems.Inputs;
using App.Systems.Loggers;
using App.Utilities;
using Microsoft.Extensions.Logging;
using R3;

namespace App.Magics.Players;

/// <summary>
/// The player's emitters, built from the active loadout at the gauntlet's level on every activation: one primary
/// emitter on the gauntlet's cartridges and one skill emitter per equipped skill magic, each on its own magazine. Only
/// the primary and the selected skill emitter run; pressing one trigger drops a charge held on the other.
/// </summary>
public sealed partial class PlayerMagicEmittersManager : IPlayerMagicEmittersManager, IDisposable
{
    private static readonly ILogger Logger = KexoLogManager.GetLogger<PlayerMagicEmittersManager>();

    private readonly IPlayerAvatarManager _avatarManager;
    private readonly PlayerMagicEquipManager _equipmentMagicManager;
    private readonly IAttacker _ownAttackerInfo;
    private readonly PlayerPrimaryMagicInputEventProxy _primaryMagicInputEventProxy;
    private readonly PlayerSecondaryMagicInputEventProxy _secondaryMagicInputEventProxy;
    private readonly IPlayerThrowVelocityCalculatorsManager _throwVelocityCalculatorsManager;
    private readonly IMagicChargeSpeedProcessor _magicChargeSpeedProcessor;
    private readonly CartridgeMagicEmitterMagazine _cartridgeMagicEmitterMagazine;
    private readonly PlayerEquipmentLevelManager _levelManager;
    private readonly ReactiveProperty<int> _selectingSkillMagicIndex = new(0);
    private readonly IMagicDamageProcessor[] _magicDamageProcessors;
    private readonly Subject<MagicMasterData> _emitMagicSubject = new();
    private readonly CompositeDisposable _disposables = new();
    private readonly Subject<TinyUnit> _updateEmittersSubject = new();
    private PlayerMagicEquipManagerType _activeEquipManagerType = PlayerMagicEquipManagerType.Standard;
    private IPlayerMagicEquipManager? _temporaryMagicEquipManager;
    private List<IMagicEmitter>? _skillMagicEmitters;

    public PlayerMagicEmittersManager(PlayerMagicEquipManager equipmentMagicManager, IPlayerAvatarManager avatarManager, PlayerAttackerManager attackerManager,
        PlayerParameterManagerController parameterManagerController, IPlayerMagicEmittableChecker magicEmittableChecker,
        IPlayerThrowVelocityCalculatorsManager throwVelocityCalculatorsManager, DungeonGameInputEventProvider dungeonGameInputEventProvider,
        PlayerEquipmentLevelManager levelManager)
    {
        ArgumentNullException.ThrowIfNull(equipmentMagicManager);
        ArgumentNullException.ThrowIfNull(avatarManager);
        ArgumentNullException.ThrowIfNull(attackerManager);
        ArgumentNullException.ThrowIfNull(parameterManagerController);
        ArgumentNullException.ThrowIfNull(throwVelocityCalculatorsManager);
        ArgumentNullException.ThrowIfNull(levelManager);
        _avatarManager = avatarManager;
        _equipmentMagicManager = equipmentMagicManager;
        _ownAttackerInfo = attackerManager.CastedAttacker;
        _primaryMagicInputEventProxy = new PlayerPrimaryMagicInputEventProxy(dungeonGameInputEventProvider, magicEmittableChecker);
        _secondaryMagicInputEventProxy = new PlayerSecondaryMagicInputEventProxy(dungeonGameInputEventProvider, magicEmittableChecker);
        _throwVelocityCalculatorsManager = throwVelocityCalculatorsManager;
        _magicChargeSpeedProcessor = new PlayerMagicChargeSpeedProcessor(parameterManagerController.ParameterManager);
        _cartridgeMagicEmitterMagazine = new CartridgeMagicEmitterMagazine(avatarManager.Components.CartridgesManagerProvider
            ?? throw new InvalidOperationException("The avatar has no hand cartridges manager provider: the primary magic has nothing to fire from."));
        _levelManager = levelManager;
        _magicDamageProcessors = [new PlayerMagicDamageProcessor(parameterManagerController.ParameterManager)];
    }

    public ReadOnlyReactiveProperty<int> SelectingSkillMagicIndex => _selectingSkillMagicIndex;

    /// <summary>None until built and after the emitters are taken down.</summary>
    public IMagicEmitter? PrimaryMagicEmitter { get; private set; }

    public IReadOnlyList<IMagicEmitter>? SkillMagicEmitters => _skillMagicEmitters;

    /// <summary>The skill emitter at the selected index; none for a missing list or an index out of it.</summary>
    public IMagicEmitter? SelectingSkillMagicEmitter
    {
        get
        {
            var index = _selectingSkillMagicIndex.Value;
            return _skillMagicEmitters is { } list && index >= 0 && index < list.Count ? list[index] : null;
        }
    }

    public Observable<MagicMasterData> OnEmitMagic => _emitMagicSubject;

    public Observable<TinyUnit> OnUpdateEmitters => _updateEmittersSubject;

    /// <summary>True while the primary emitter, or else the selected skill emitter, charges a magic that blocks movement.</summary>
    public bool IsBlockMove => PrimaryMagicEmitter is { } primary && primary.IsBlockMove || SelectingSkillMagicEmitter?.IsBlockMove == true;

    /// <exception cref="ArgumentOutOfRangeException">The stored type is neither of the two.</exception>
    public IPlayerMagicEquipManager ActiveMagicEquipManager => _activeEquipManagerType switch
    {
        PlayerMagicEquipManagerType.Standard => _equipmentMagicManager,
        PlayerMagicEquipManagerType.Temporary => _temporaryMagicEquipManager ?? _equipmentMagicManager,
        _ => throw new ArgumentOutOfRangeException(nameof(ActiveMagicEquipManager), _activeEquipManagerType, "The magic equip manager type is Standard or Temporary."),
    };

    /// <summary>The proxies, for the check tools and tests that drive the triggers through the battle input.</summary>
    public IMagicInputEventProxy PrimaryInputEventProxy => _primaryMagicInputEventProxy;

    public IMagicInputEventProxy SecondaryInputEventProxy => _secondaryMagicInputEventProxy;

    public void Activate()
    {
        _disposables.Clear();
        ReGenerateEmittersForEquippedMagic();

        // A loadout that shrank since the last battle would leave no skill selected, and the skill trigger dead.
        if (_selectingSkillMagicIndex.Value >= _skillMagicEmitters!.Count || _selectingSkillMagicIndex.Value < 0)
        {
            _selectingSkillMagicIndex.Value = 0;
        }

        _updateEmittersSubject.OnNext(TinyUnit.Default);
        ActivatePrimaryEmitter();
        ActivateSkillEmitter(_selectingSkillMagicIndex.Value);
    }

    public void DeActivate()
    {
        _disposables.Clear();
        DisposeEmitters();
        _updateEmittersSubject.OnNext(TinyUnit.Default);
    }

    public void ActivatePrimaryEmitter() => PrimaryMagicEmitter?.Activate();

    public void DeActivatePrimaryEmitter() => PrimaryMagicEmitter?.DeActivate();

    public void ActivateSkillEmitter(int targetIndex) => SkillAt(targetIndex)?.Activate();

    public void DeActivateSkillEmitter(int targetIndex) => SkillAt(targetIndex)?.DeActivate();

    public void DeActivateAll()
    {
        PrimaryMagicEmitter?.DeActivate();
        foreach (var emitter in _skillMagicEmitters ?? [])
        {
            emitter.DeActivate();
        }
    }

    public void CancelEmitOnSelectingEmitter()
    {
        PrimaryMagicEmitter?.CancelEmit();
        SelectingSkillMagicEmitter?.CancelEmit();
    }

    /// <summary>The next index, wrapping to 0 after the active loadout's last skill magic; the new index.</summary>
    public int UpdateSelectingIndexToNext()
    {
        var next = _selectingSkillMagicIndex.Value + 1;
        _selectingSkillMagicIndex.Value = next < ActiveMagicEquipManager.EquippedSkillMagics.Count ? next : 0;
        return _selectingSkillMagicIndex.Value;
    }

    /// <summary>Unchecked: an index out of the list selects no emitter.</summary>
    public void UpdateSelectingIndexTo(int changeToIndex) => _selectingSkillMagicIndex.Value = changeToIndex;

    /// <summary>Takes effect at the next <see cref="Activate"/>.</summary>
    public void SetTemporaryEquipManager(IPlayerMagicEquipManager equipManager)
    {
        ArgumentNullException.ThrowIfNull(equipManager);
        _temporaryMagicEquipManager = equipManager;
        _activeEquipManagerType = PlayerMagicEquipManagerType.Temporary;
    }

    public void RemoveTemporaryEquipManager()
    {
        _temporaryMagicEquipManager = null;
        _activeEquipManagerType = PlayerMagicEquipManagerType.Standard;
    }

    public void UpdateIsFreeModeOnMagazine(bool value)
    {
        PrimaryMagicEmitter?.Magazine.UpdateIsFreeModeStatus(value);
        foreach (var emitter in _skillMagicEmitters ?? [])
        {
            emitter.Magazine.UpdateIsFreeModeStatus(value);
        }
    }

    public void Dispose()
    {
        // The emitters first: a loop still waiting on a proxy would otherwise see its trigger stream end and fail.
        DisposeEmitters();
        _primaryMagicInputEventProxy.Dispose();
        _secondaryMagicInputEventProxy.Dispose();
        _updateEmittersSubject.Dispose();
        _disposables.Dispose();
        _emitMagicSubject.Dispose();
        _selectingSkillMagicIndex.Dispose();
    }

    private IMagicEmitter? SkillAt(int index) => _skillMagicEmitters is { } list && index >= 0 && index < list.Count ? list[index] : null;
}
