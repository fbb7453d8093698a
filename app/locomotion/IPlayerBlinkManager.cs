using R3;

namespace App.Players.MoveSystems;

/// <summary>The blink dash's charges.</summary>
public interface IPlayerBlinkManager
{
    /// <summary>The charges left (3 when blinking is on; a spent one returns 3 s later); a new subscriber gets it at once.</summary>
    ReadOnlyReactiveProperty<int> RemainBlinkableCount { get; }
}
