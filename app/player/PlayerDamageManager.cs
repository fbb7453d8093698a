namespace App.Players.BattleSystems;

/// <summary>
/// The single way in for damage to the player. So far only its low-health flag stands: true while the current health
/// is at most 30 % of the maximum and above 0, recomputed by the manager whenever the health changes.
/// </summary>
public class PlayerDamageManager
{
    public bool IsDamaged { get; protected set; }
}
