using App.Players.Repositories.UltimateAbilities;
using App.Utilities;
using R3;

namespace App.UltimateAbilities;

/// <summary>The ultimate ability the player has equipped, loaded from and saved to the player's data.</summary>
public sealed class PlayerUltimateAbilityEquipManager : IPlayerUltimateAbilityEquipManager, IDisposable
{
    private readonly UltimateAbilityDatabase _database;
    private readonly IPlayerUltimateAbilityRepository _repository;
    private readonly Subject<TinyUnit> _updateAbility = new();

    public PlayerUltimateAbilityEquipManager(UltimateAbilityDatabase ultimateAbilityDatabase, IPlayerUltimateAbilityRepository ultimateAbilityRepository)
    {
        ArgumentNullException.ThrowIfNull(ultimateAbilityDatabase);
        ArgumentNullException.ThrowIfNull(ultimateAbilityRepository);
        _database = ultimateAbilityDatabase;
        _repository = ultimateAbilityRepository;
    }

    public UltimateAbilityMasterData? CurrentEquippedAbility { get; private set; }

    /// <summary>0 when nothing is equipped.</summary>
    public int CurrentEquippedAbilityId => CurrentEquippedAbility?.Id ?? 0;

    public Observable<TinyUnit> OnUpdateAbility => _updateAbility;

    /// <summary>
    /// Equips the stored ability. A stored id the database lacks (0 for none among them) leaves the slot empty, so a game
    /// loaded after another never keeps the other game's ability; the display hears of that change.
    /// </summary>
    public async Task LoadByProvider()
    {
        var id = await _repository.FetchEquippedAbilityId();
        if (_database.GetItemById(id) is { } data)
        {
            Equip(data);
            return;
        }

        if (CurrentEquippedAbility is not null)
        {
            CurrentEquippedAbility = null;
            _updateAbility.OnNext(TinyUnit.Default);
        }
    }

    /// <summary>Equips the ability (the menu's change); none is ignored. The display hears of it even when it was equipped already.</summary>
    public void UpdateEquippedAbilityBy(UltimateAbilityMasterData? masterData)
    {
        if (masterData is not null)
        {
            Equip(masterData);
        }
    }

    public void Dispose() => _updateAbility.Dispose();

    private void Equip(UltimateAbilityMasterData data)
    {
        CurrentEquippedAbility = data;
        _updateAbility.OnNext(TinyUnit.Default);
    }
}
