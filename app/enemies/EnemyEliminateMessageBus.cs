namespace App.Enemies;

/// <summary>The bus on which enemy kills arrive; bound by the application base for the enemies to come.</summary>
public sealed class EnemyEliminateMessageBus
{
}
