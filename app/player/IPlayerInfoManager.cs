/*
 * Lets readers poll the name but subscribe to the stone counters, which replay their current
 * value.
 */
using R3;

namespace App.Players;

/// <summary>The player's name and counters.</summary>
public interface IPlayerInfoManager
{
    string PlayerName { get; }

    ReadOnlyReactiveProperty<int> OdoStoneCount { get; }

    ReadOnlyReactiveProperty<int> LowEnhancementOdoStoneCount { get; }

    ReadOnlyReactiveProperty<int> HighEnhancementOdoStoneCount { get; }
}
