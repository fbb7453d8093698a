namespace App.Enemies.AI;

/// <summary>The states the enemies' trees speak of; no component branches on them.</summary>
public enum EnemyState
{
    Stay = 0,
    Search = 1,
    ReadyAttack = 2,
    Targeting = 3,
    Attack = 4,
    Guard = 5,
    Death = 6,
}
