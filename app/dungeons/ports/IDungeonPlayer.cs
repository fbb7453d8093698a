using System.Numerics;
using App.Players;

namespace App.Dungeons;

/// <summary>
/// What the dungeons do to the player: her state, the refills on entering and leaving, and placing her in an area.
/// One seam, so the dungeon logic runs against the player core the game has and against a recording player in tests.
/// </summary>
public interface IDungeonPlayer
{
    PlayerState CurrentState { get; }

    void ChangeStateTo(PlayerState state);

    /// <summary>Fills the current parameters from the maximum; <paramref name="shouldClampMax"/> false keeps values above it.</summary>
    void SetParametersByMaxParameter(bool shouldClampMax);

    /// <summary>Fills health to the maximum, not keeping a value above it.</summary>
    void FillUpHealth();

    void FillUpCartridge();

    /// <summary>Empties the ultimate gauge and switches its infinity mode off.</summary>
    void ResetUltimateAbilityPoint();

    void ActivateVevevadBuff();

    void RemoveVevevadEffect();

    /// <summary>Starts removing every enchant without waiting.</summary>
    void UnGrantAllEnchant();

    /// <summary>Lets the current mover, if any, move the player's position again.</summary>
    void AllowMovePosition();

    void SetPositionAndRotation(Vector3 position, Quaternion rotation);

    void ShowAvatar(bool hideEquipments);
}
