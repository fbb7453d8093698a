namespace App.Turrets;

/// <summary>
/// A placed turret as the scene's magic disposal needs it: something it can end. The turret base implements it; its
/// own finishing sequence runs on after the call.
/// </summary>
public interface ITurret
{
    /// <summary>Ends the turret once; started and not awaited.</summary>
    ValueTask Kill();
}
