namespace App.Players.Cameras;

/// <summary>What the damage overlay shows: a hit at good health, low health, very low health, or nothing.</summary>
public enum PlayerDamageState
{
    OnDamage = 0,
    LowHealth = 1,
    LittleHealth = 2,
    Clear = 3,
}
