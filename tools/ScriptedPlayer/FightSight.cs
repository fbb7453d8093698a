using System.Numerics;
using App.Attackers;
using App.Dungeons;
using App.Enemies;
using App.Magics.Entities.TrackingMagics;
using App.Players;
using App.Players.Items.Inventories.Columns;
using Platform.Animation;
using Platform.Engine;

namespace ScriptedPlayer;

/// <summary>What a fight shows on the screen, as a player goes by it: the enemies standing, which of them is attacking, the rounds in the air, the potions in the pocket.</summary>
public static class FightSight
{
    /// <summary>The enemies of the area still standing, as they are shown.</summary>
    public static EnemyCore[] LivingEnemies(DungeonAreaManager area)
        => [.. area.GameObject.Scene!.FindAll<EnemyCore>().Where(static e => !e.IsDisposed && !e.IsDestroyed && e.GameObject.ActiveInHierarchy)];

    /// <summary>The enemy with the most health at full: the one a practised player leaves for last.</summary>
    public static EnemyCore Biggest(IEnumerable<EnemyCore> enemies) => enemies.MaxBy(static e => e.ParameterManager!.MaxParameter.Health)!;

    /// <summary>The small ones first, the nearest of them to <paramref name="feet"/>; the big one once they are down.</summary>
    public static EnemyCore? SmallFirst(IReadOnlyCollection<EnemyCore> living, EnemyCore big, Vector3 feet)
        => living.Where(e => e != big).OrderBy(e => Vector3.Distance(e.Transform.Position, feet)).FirstOrDefault() ?? living.FirstOrDefault();

    /// <summary>Whether an enemy within <paramref name="metres"/> of <paramref name="feet"/> is swinging into its attack.</summary>
    public static bool AttackComing(IEnumerable<EnemyCore> living, Vector3 feet, float metres)
        => living.Any(e => Vector3.Distance(e.Transform.Position, feet) < metres && IsAttacking(e));

    /// <summary>The attack shows: the arm comes up (the animation's attack state) before the burst leaves the muzzle.</summary>
    public static bool IsAttacking(EnemyCore enemy)
    {
        if (enemy.GetComponent<Animator>() is not { } animator || animator.LayerCount == 0)
        {
            return false;
        }

        return animator.GetCurrentStateInfo(0).IsName("Attack") || (animator.IsInTransition(0) && animator.GetNextStateInfo(0).IsName("Attack"));
    }

    /// <summary>The enemies' rounds in the air.</summary>
    public static IEnumerable<TrackingMagic> EnemyRounds(Engine engine)
        => engine.Scenes.LoadedScenes.SelectMany(static s => s.FindAll<TrackingMagic>()).Where(static r => r.GameObject.ActiveInHierarchy && r.Attacker is EnemyAttacker);

    /// <summary>Whether an enemy's homing rounds, still following her, are within <paramref name="metres"/> of her eyes.</summary>
    public static bool HomingRoundsWithin(Engine engine, float metres)
    {
        var head = engine.Rendering.MainCamera!.Transform.Position;
        return EnemyRounds(engine).Any(r => r.IsTracking && Vector3.Distance(r.Transform.Position, head) < metres);
    }

    /// <summary>A healing potion (items 101 to 103) she still has some of.</summary>
    public static bool IsPotionLeft(IPlayerItemInventoryColumn column) => column.Count > 0 && column.BaseMasterDataRef.Id is >= 101 and <= 103;

    public static bool CarriesPotion(PlayerCore player) => player.ItemManager.Inventory.Columns.Any(IsPotionLeft);
}
