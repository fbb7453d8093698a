namespace App.Enemies.HealthBars;

/// <summary>
/// A boss area's sender of the boss bars, as the boss's tree reaches it: <see cref="Initialize"/> sends a fresh
/// start-of-battle message from its enemies as they stand, so the bars show again, and then follows their health.
/// </summary>
public interface IBossHpBarSender
{
    /// <summary>Starts (or starts again) without being awaited.</summary>
    void Initialize();
}
