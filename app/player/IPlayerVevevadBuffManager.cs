using R3;

namespace App.Players;

/// <summary>The drink buff in effect.</summary>
public interface IPlayerVevevadBuffManager
{
    /// <summary>The master data id of the drink whose buff is applied, 0 when none.</summary>
    int ApplyingVevevadBuffId { get; }

    /// <summary>The resurrections left from the drink in effect; a new subscriber gets it at once.</summary>
    ReadOnlyReactiveProperty<int> ResurrectionCount => throw new NotSupportedException("The drink buff arrives with the player subsystem.");
}
