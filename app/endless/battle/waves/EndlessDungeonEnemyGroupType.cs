namespace App.EndlessDungeon.Enemies.Waves;

/// <summary>The kind of enemy group a wave asks a stage's pool for.</summary>
public enum EndlessDungeonEnemyGroupType
{
    NormalEnemy = 0,
    StrongEnemy = 1,
    BossEnemy = 2,
    NormalEnemy2 = 3,
    StrongEnemy2 = 4,
    BossEnemy2 = 5,
}
