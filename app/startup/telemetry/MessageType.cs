namespace App.Systems.Telemetries;

/// <summary>The kind of a telemetry record, written as one byte. Unknown, Menu, UseItem and Equipment are never written.</summary>
public enum MessageType : byte
{
    Unknown = 0,
    SceneChanged = 1,
    WriteFPS = 2,
    PosRot = 3,
    EnemyAttack = 4,
    EnemyHit = 5,
    PlayerAttack = 6,
    PlayerHit = 7,
    Blink = 8,
    Guard = 9,
    Menu = 10,
    Reload = 11,
    UseItem = 12,
    Equipment = 13,
    Parry = 14,
    UltimateAbility = 15,
    GrantEnchant = 16,
    UnGrantEnchant = 17,
    HpChanged = 18,
}
