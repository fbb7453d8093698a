namespace App.Enemies;

/// <summary>The enemy's item holder. Enemies drop and use no items, so it holds none; it keeps the enemy's place for them.</summary>
public sealed class EnemyItemManager
{
}
