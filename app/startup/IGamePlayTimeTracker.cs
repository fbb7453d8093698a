using R3;

namespace App.Systems;

/// <summary>The play-time counter, as the save service reads it.</summary>
public interface IGamePlayTimeTracker
{
    /// <summary>The play time in seconds.</summary>
    ReadOnlyReactiveProperty<float> CurrentPlayTime { get; }
}
