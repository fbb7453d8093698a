using App.Magics;
using App.UltimateAbilities;
using App.Utilities;
using R3;

namespace App.DevTools;

/// <summary>The check ground's magic side: the player carries no magic there, so nothing charges, emits or blocks moving.</summary>
internal sealed class UnarmedMagicManager : IPlayerMagicManager, IPlayerMagicInventory, IPlayerMagicEquipManager
{
    public IPlayerMagicInventory Inventory => this;

    public IPlayerMagicEquipManager MagicEquipManager => this;

    public bool IsBlockMove => false;

    public Observable<MagicMasterData> OnEmitMagic => Observable.Never<MagicMasterData>();

    public MagicMasterData? EquippedPrimaryMagic => null;

    public IReadOnlyList<MagicMasterData?> EquippedSkillMagics => [null, null];

    /// <summary>Times the battle system switched the magic side on.</summary>
    public int ActivateCount { get; private set; }

    public Task LoadByProvider(CancellationToken cancellationToken = default) => Task.CompletedTask;

    public void Activate() => ActivateCount++;

    public void DeActivate()
    {
    }

    public void OnDiePlayer()
    {
    }

    public void RequestRestart()
    {
    }

    public List<int> BuildAllMagicIds() => [];

    public PlayerEquipmentMagicInfo BuildEquipmentMagicInfo() => new(0, []);
}

/// <summary>The check ground's ultimate side: an empty gauge and nothing to release.</summary>
internal sealed class UnarmedUltimateAbilityManager : IPlayerUltimateAbilityManager, IPlayerUltimateAbilityInventory, IPlayerUltimateAbilityEquipManager, IUltimateAbilityEmitter
{
    private readonly ReactiveProperty<float> _point = new(0f);
    private readonly ReactiveProperty<bool> _isEmitting = new(false);

    public IPlayerUltimateAbilityInventory Inventory => this;

    public IPlayerUltimateAbilityEquipManager EquipManager => this;

    public ReadOnlyReactiveProperty<float> UltimateAbilityPoint => _point;

    public IUltimateAbilityEmitter Emitter => this;

    public IPlayerUltimateAbilityEquipManager ActiveEquipManager => this;

    public ReadOnlyReactiveProperty<bool> IsEmitting => _isEmitting;

    public bool IsBlockMove => false;

    public int CurrentEquippedAbilityId => 0;

    public UltimateAbilityMasterData? CurrentEquippedAbility => null;

    public Observable<TinyUnit> OnUpdateAbility => Observable.Never<TinyUnit>();

    public Task LoadByProvider() => Task.CompletedTask;

    public void Activate()
    {
    }

    public void DeActivate()
    {
    }

    public void OnDiePlayer()
    {
    }

    public void RequestRestart()
    {
    }

    public List<int> BuildAllAbilityIds() => [];

    /// <summary>Stands in for a release, for the checks of what a release withholds.</summary>
    public void SetEmitting(bool value) => _isEmitting.Value = value;
}
