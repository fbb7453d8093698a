namespace App.EndlessDungeon;

/// <summary>What a cost spends.</summary>
public enum CostType
{
    ActionPoint = 0,
    EnemyHpBuff = 1,
    EnemyAttackBuff = 2,
    EnemyDefenceBuff = 3,
}
