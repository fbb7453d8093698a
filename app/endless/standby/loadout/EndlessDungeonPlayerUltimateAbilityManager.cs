using App.UltimateAbilities;
using App.Utilities;
using Platform.Engine;
using R3;

namespace App.EndlessDungeon.Standbys.Loadouts;

/// <summary>The run's ultimate ability, which the player's emitter releases while a run lasts: the default one at first, then one drawn between battles unless kept.</summary>
public sealed class EndlessDungeonPlayerUltimateAbilityManager : IPlayerUltimateAbilityEquipManager, IDisposable
{
    private readonly IEndlessDungeonStandbyPlayer _player;
    private readonly UltimateAbilityDatabase _ultimateAbilityDatabase;
    private readonly EndlessDungeonPlayerDefaultStatus _defaultStatus;
    private readonly Subject<TinyUnit> _onUpdateAbility = new();

    public EndlessDungeonPlayerUltimateAbilityManager(IEndlessDungeonStandbyPlayer player, UltimateAbilityDatabase ultimateAbilityDatabase, EndlessDungeonPlayerDefaultStatus defaultStatus)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(ultimateAbilityDatabase);
        ArgumentNullException.ThrowIfNull(defaultStatus);
        _player = player;
        _ultimateAbilityDatabase = ultimateAbilityDatabase;
        _defaultStatus = defaultStatus;
    }

    public UltimateAbilityMasterData? CurrentEquippedAbility { get; private set; }

    public int CurrentEquippedAbilityId => CurrentEquippedAbility?.Id ?? 0;

    public Observable<TinyUnit> OnUpdateAbility => _onUpdateAbility;

    /// <summary>The draws' source; the game's own when none is set.</summary>
    public Random? Random { get; set; }

    public void OnEnterToEndlessDungeon() => _player.SetTemporaryUltimateAbilityEquipManager(this);

    public void OnExitFromEndlessDungeon() => _player.RemoveTemporaryUltimateAbilityEquipManager();

    public void SetDefaultUltimateAbility() => Set(_ultimateAbilityDatabase.GetItemById(_defaultStatus.Ult));

    /// <summary>Any ability of the database, each as likely (the one equipped too).</summary>
    public void SetRandomUltimateAbility()
    {
        var abilities = _ultimateAbilityDatabase.Contents;
        if (abilities.Count == 0)
        {
            return;
        }

        var id = abilities.Keys.OrderBy(static k => k).ElementAt((Random ?? EngineContext.Random).Next(abilities.Count));
        Set(_ultimateAbilityDatabase.GetItemById(id));
    }

    public void Dispose() => _onUpdateAbility.Dispose();

    private void Set(UltimateAbilityMasterData? ability)
    {
        CurrentEquippedAbility = ability;
        _onUpdateAbility.OnNext(TinyUnit.Default);
    }
}
