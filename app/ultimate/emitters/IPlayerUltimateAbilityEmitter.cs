using App.Utilities;
using R3;

namespace App.UltimateAbilities;

/// <summary>Which equip manager the player's ultimate emitter takes its ability from.</summary>
public enum PlayerUltimateAbilityEquipManagerType
{
    Standard = 0,
    Temporary = 1,
}

/// <summary>
/// Turns a full gauge and the player's gesture into one release of the equipped ultimate ability. The gauge manager
/// drives it; the player's magic, damage intake and movement read its flags.
/// </summary>
public interface IPlayerUltimateAbilityEmitter : IUltimateAbilityEmitter
{
    /// <summary>True while the gesture is under way: the player's ordinary magic is withheld.</summary>
    ReadOnlyReactiveProperty<bool> IsBlockEmitMagic { get; }

    /// <summary>Carries the pre-emit signal, one per release; the emitter awaits every receiver before the ability runs.</summary>
    TaskMessageBroker PreEmitTaskMessageBroker { get; }

    /// <summary>True while an ability runs: the player takes no damage.</summary>
    ReadOnlyReactiveProperty<bool> IsEmitting { get; }

    /// <summary>True once the running ability has asked the player to stand still, until the release ends.</summary>
    bool IsBlockMove { get; }

    /// <summary>Starts the wait for a release, replacing the one running; nothing waits while no ability is equipped.</summary>
    void Activate();

    void DeActivate();

    /// <summary>Whether the gauge is full.</summary>
    void UpdateCanEmitStatus(bool value);

    /// <summary>Releases the ability of <paramref name="equipManager"/> in place of the player's own until removed.</summary>
    void SetTemporaryEquipManager(IPlayerUltimateAbilityEquipManager equipManager);

    void RemoveTemporaryEquipManager();
}
