using App.Players;
using App.Players.BattleSystems;
using App.Players.MoveSystems;
using App.UltimateAbilities;
using App.Utilities;
using R3;

namespace App.Magics;

/// <summary>The player's battle system, as the save service, the game master and the shield's display use it.</summary>
public interface IPlayerBattleSystem
{
    IPlayerMagicManager MagicManager { get; }

    IPlayerUltimateAbilityManager UltimateAbilityManager { get; }

    IPlayerBlinkManager BlinkManager => throw new NotSupportedException("The blink arrives with the player subsystem.");

    /// <summary>The restrictions in force.</summary>
    PlayerBattleSystemRestrictInfo RestrictInfo { get; }

    /// <summary>One item after every <see cref="UpdateRestrictInfo"/>.</summary>
    Observable<TinyUnit> OnUpdateRestrictInfo { get; }

    /// <summary>Applies the flags that differ from the stored record (all of them when forced) and stores it.</summary>
    void UpdateRestrictInfo(PlayerBattleSystemRestrictInfo restrictInfo, bool forceUpdate);
}

/// <summary>The player's magic side, as the battle system drives it and the movers, HUD and save service read it.</summary>
public interface IPlayerMagicManager : IPlayerDeadEventReceivable, IPlayerRestartRequestable
{
    IPlayerMagicInventory Inventory { get; }

    IPlayerMagicEquipManager MagicEquipManager { get; }

    IPlayerMagicEmittersManager MagicEmittersManager => throw new NotSupportedException("The magic emitters arrive with the player subsystem.");

    IPlayerMagicReloader MagicReloader => throw new NotSupportedException("The reload arrives with the player subsystem.");

    /// <summary>True while a magic that blocks movement during its charge is charging on the primary or the selected skill emitter.</summary>
    bool IsBlockMove { get; }

    /// <summary>The master data of every magic the player's emitters emit.</summary>
    Observable<MagicMasterData> OnEmitMagic { get; }

    /// <summary>Loads the owned and the equipped magics from their repository, both at once.</summary>
    Task LoadByProvider(CancellationToken cancellationToken = default);

    /// <summary>Starts the magic side on entering battle: the skill changer, the reloader, the emit canceller, then the emitters built anew.</summary>
    void Activate();

    /// <summary>Stops the magic side on leaving battle and takes the emitters down.</summary>
    void DeActivate();
}

/// <summary>The reload of the gauntlet's cartridges.</summary>
public interface IPlayerMagicReloader
{
    /// <summary>True while a reload runs; a new subscriber gets it at once.</summary>
    ReadOnlyReactiveProperty<bool> IsReloading { get; }
}

public interface IPlayerMagicInventory
{
    /// <summary>A new list of the owned magics' ids, in inventory order.</summary>
    List<int> BuildAllMagicIds();
}

public interface IPlayerMagicEquipManager
{
    /// <summary>The equipped primary magic, or none.</summary>
    MagicMasterData? EquippedPrimaryMagic { get; }

    /// <summary>The two equipped skill magics, in slot order (an empty slot is none).</summary>
    IReadOnlyList<MagicMasterData?> EquippedSkillMagics { get; }

    /// <summary>A new record of the equipped magics, with a new skill id array.</summary>
    PlayerEquipmentMagicInfo BuildEquipmentMagicInfo();
}
