/*
 * Puts the black fade behind an interface; the implementation here holds no state and forwards to
 * the static PlayerGlobalBlinder, so separate instances act on the same blinder.
 */
using App.Players.Cameras;

namespace App.Dungeons;

/// <summary>The full-screen fade the dungeon hides its scene changes behind.</summary>
public interface IDungeonBlinder
{
    ValueTask ShowBlack(float durationSecond, CancellationToken cancellationToken);

    ValueTask Hide(float durationSecond, CancellationToken cancellationToken);
}

/// <summary>The game's global blinder.</summary>
public sealed class PlayerGlobalDungeonBlinder : IDungeonBlinder
{
    /// <summary>
    /// The pattern is fixed to black here, so callers choose only the duration.
    /// </summary>
    public ValueTask ShowBlack(float durationSecond, CancellationToken cancellationToken)
        => PlayerGlobalBlinder.ShowBy(durationSecond, PlayerGlobalBlinderPattern.Black, cancellationToken);

    public ValueTask Hide(float durationSecond, CancellationToken cancellationToken) => PlayerGlobalBlinder.HideBy(durationSecond, cancellationToken);
}
