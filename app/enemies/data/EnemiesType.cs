namespace App.Enemies;

/// <summary>The kinds of enemy. There is no 0 and no 9; nothing branches on the kind, it labels content.</summary>
public enum EnemiesType
{
    Crab = 1,
    Fly = 2,
    Scorpion = 3,
    Dog = 4,
    Wizard = 5,
    Makia = 6,
    Tank = 7,
    Rogue = 8,
    MakiaBoss = 10,
    RogueBoss = 11,
    TankImpact = 12,
    Angel = 13,
    GuildMaster = 14,
    Dragon = 15,
    Uketsuke = 16,
}
