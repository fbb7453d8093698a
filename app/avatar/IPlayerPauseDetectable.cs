using App.UltimateAbilities;

namespace App.Players.Avatars;

/// <summary>An avatar that carries pose detectors: the headset's does, the desktop's does not.</summary>
public interface IPlayerPauseDetectable
{
    PlayerUltimatePauseDetector? UltimatePauseDetector { get; }
}
