using App.Players;
using App.Utilities;
using R3;

namespace App.UltimateAbilities;

/// <summary>The player's ultimate abilities, as the battle system drives them and the save service, the movers and the shield's display read them.</summary>
public interface IPlayerUltimateAbilityManager : IPlayerDeadEventReceivable, IPlayerRestartRequestable
{
    /// <summary>The top of the gauge.</summary>
    const float UltimateAbilityMaxPoint = 150f;

    IPlayerUltimateAbilityInventory Inventory { get; }

    IPlayerUltimateAbilityEquipManager EquipManager { get; }

    /// <summary>The gauge, from 0 to <see cref="UltimateAbilityMaxPoint"/>; a new subscriber gets it at once.</summary>
    ReadOnlyReactiveProperty<float> UltimateAbilityPoint { get; }

    IUltimateAbilityEmitter Emitter { get; }

    /// <summary>True while an ability is being released; the player takes no hits meanwhile.</summary>
    ReadOnlyReactiveProperty<bool> IsEmitting { get; }

    /// <summary>True while a release that holds the player in place runs.</summary>
    bool IsBlockMove { get; }

    /// <summary>Loads the equipped ability and the owned ones, both at once.</summary>
    Task LoadByProvider();

    /// <summary>Switches the emitter on and opens the gauge to points.</summary>
    void Activate();

    /// <summary>Switches the emitter off and closes the gauge to points.</summary>
    void DeActivate();
}

public interface IPlayerUltimateAbilityInventory
{
    /// <summary>A new list of the owned abilities' ids, in inventory order.</summary>
    List<int> BuildAllAbilityIds();
}

/// <summary>Where the equipped ability comes from: the player's own loadout, or a mode's run-local one that stands in for it.</summary>
public interface IPlayerUltimateAbilityEquipManager
{
    /// <summary>The equipped ability's id, 0 when none.</summary>
    int CurrentEquippedAbilityId { get; }

    /// <summary>The equipped ability, or none.</summary>
    UltimateAbilityMasterData? CurrentEquippedAbility { get; }

    /// <summary>One item each time the equipped ability is set.</summary>
    Observable<TinyUnit> OnUpdateAbility { get; }
}

/// <summary>What releases the ultimate abilities, as the displays read it.</summary>
public interface IUltimateAbilityEmitter
{
    /// <summary>The equip manager whose ability a release uses now.</summary>
    IPlayerUltimateAbilityEquipManager ActiveEquipManager { get; }
}
