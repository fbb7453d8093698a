/*
 * Carries four independent flags in which true withholds the action, so a default value equals
 * NotRestrictData().
 */
namespace App.Players.BattleSystems;

/// <summary>Which battle actions are withheld from the player.</summary>
public readonly record struct PlayerBattleSystemRestrictInfo(
    bool IsRestrictBlink,
    bool IsRestrictJustAvoid,
    bool IsRestrictParry,
    bool IsRestrictUltimateAbility)
{
    /// <summary>Nothing withheld.</summary>
    public static PlayerBattleSystemRestrictInfo NotRestrictData() => new(false, false, false, false);

    /// <summary>
    /// Arguments are positional: the last true lands on IsRestrictUltimateAbility, so reordering
    /// the record's parameters would silently change these presets.
    /// </summary>
    public static PlayerBattleSystemRestrictInfo RestrictOnlyUltimateAbilityData() => new(false, false, false, true);

    public static PlayerBattleSystemRestrictInfo AllRestrictData() => new(true, true, true, true);
}
