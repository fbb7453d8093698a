using System.Numerics;
using App.Enemies;
using App.Enemies.AI;
using App.Magics;
using App.Tests.Magic;
using R3;

namespace App.Tests.Enemies;

/// <summary>
/// Every kind of enemy, set nine metres before the player on a floor with its navigation mesh, finds her (and the
/// battle music starts), closes to its range and attacks her from within the attack distance its brain uses there,
/// and hits her with its magic. The homing shot's family is not in the game yet: the two kinds that cast it attack
/// but cannot hurt her.
/// </summary>
[Collection(PointQuakeCollection.Name)]
public sealed class EnemyFightTests
{
    /// <summary>Normal's health for the player: a boss that takes this much from her has killed her.</summary>
    private const int PlayerHealth = 100;

    /// <summary>Two and a half minutes with the first weapon, charged in full: the longest a boss may hold out.</summary>
    private const float FairBossFightSeconds = 150f;

    public enum Reach
    {
        First,
        Second,
    }

    [Theory]
    [InlineData(EnemiesType.Crab, Reach.First, true)]
    [InlineData(EnemiesType.Fly, Reach.First, true)]
    [InlineData(EnemiesType.Scorpion, Reach.Second, true)]
    [InlineData(EnemiesType.Dog, Reach.First, true)]
    [InlineData(EnemiesType.Wizard, Reach.Second, true)]
    [InlineData(EnemiesType.Makia, Reach.Second, true)]
    [InlineData(EnemiesType.Tank, Reach.Second, true)]
    [InlineData(EnemiesType.Rogue, Reach.Second, true)]
    [InlineData(EnemiesType.MakiaBoss, Reach.Second, true)]
    [InlineData(EnemiesType.RogueBoss, Reach.First, true)]
    [InlineData(EnemiesType.TankImpact, Reach.First, true)]
    [InlineData(EnemiesType.Angel, Reach.Second, true)]
    [InlineData(EnemiesType.GuildMaster, Reach.Second, true)]
    [InlineData(EnemiesType.Dragon, Reach.Second, true)]
    [InlineData(EnemiesType.Uketsuke, Reach.Second, true)]
    public void Each_kind_finds_the_player_and_attacks_her_within_its_attack_distance(EnemiesType kind, Reach reach, bool castsToday)
    {
        using var rig = new EnemyArenaRig(kind, new Vector3(0f, 0f, -9f), Vector3.Zero);
        var tuning = rig.Enemy.GetComponent<EnemyAiParameter>()!;
        var distance = reach == Reach.First ? tuning.Attack1Distance : tuning.Attack2Distance;

        rig.Run(20f, () => rig.Attacks.Count >= 2 && (!castsToday || rig.Player.Hits > 0));

        Assert.Empty(rig.Failures);
        Assert.Contains(rig.Enemy.InstanceGuid, rig.Found.FoundedGuids);
        Assert.Equal(["play Dungeon", "play Battle_Common"], rig.Music);
        Assert.True(rig.Attacks.Count >= 2, $"{kind} attacked {rig.Attacks.Count} times in {rig.Seconds:F1} s");

        // Agents come to rest a little past the point they were sent to.
        Assert.All(rig.Attacks, a => Assert.InRange(a.Distance, 0f, distance + 0.3f));
        Assert.Equal(castsToday, rig.Player.Hits > 0);
    }

    [Theory]
    [InlineData(EnemiesType.Crab)]
    [InlineData(EnemiesType.Fly)]
    [InlineData(EnemiesType.Scorpion)]
    [InlineData(EnemiesType.Dog)]
    [InlineData(EnemiesType.Wizard)]
    [InlineData(EnemiesType.Makia)]
    [InlineData(EnemiesType.Tank)]
    [InlineData(EnemiesType.Rogue)]
    public void A_player_who_keeps_shooting_the_fire_ball_kills_each_normal_kind(EnemiesType kind)
    {
        using var rig = new EnemyArenaRig(kind, new Vector3(0f, 0f, -9f), Vector3.Zero);

        ShootTheFireBallUntilItDies(rig, 60f, gunner => { });

        Assert.True(rig.Enemy.IsDisposed);
    }

    [Theory]
    [InlineData(EnemiesType.MakiaBoss)]
    [InlineData(EnemiesType.RogueBoss)]
    [InlineData(EnemiesType.TankImpact)]
    [InlineData(EnemiesType.Angel)]
    [InlineData(EnemiesType.GuildMaster)]
    [InlineData(EnemiesType.Dragon)]
    [InlineData(EnemiesType.Uketsuke)]
    public void A_player_who_keeps_shooting_the_fire_ball_beats_each_boss_in_a_fair_time(EnemiesType kind)
    {
        using var rig = new EnemyArenaRig(kind, new Vector3(0f, 0f, -12f), Vector3.Zero);

        // A boss is worth the full charge: the trigger is held past the fire ball's last level.
        ShootTheFireBallUntilItDies(rig, FairBossFightSeconds, gunner =>
        {
            gunner.HoldSeconds = 1.5f;
            gunner.PeriodSeconds = 1.9f;
        });
    }

    [Theory]
    [InlineData(EnemiesType.MakiaBoss, true)]
    [InlineData(EnemiesType.RogueBoss, true)]
    [InlineData(EnemiesType.TankImpact, true)]
    [InlineData(EnemiesType.Angel, true)]
    [InlineData(EnemiesType.GuildMaster, true)]
    [InlineData(EnemiesType.Dragon, true)]
    [InlineData(EnemiesType.Uketsuke, true)]
    public void Each_boss_kills_a_player_who_stands_still(EnemiesType kind, bool castsToday)
    {
        using var rig = new EnemyArenaRig(kind, new Vector3(0f, 0f, -12f), Vector3.Zero);

        rig.Run(FairBossFightSeconds, () => rig.Player.HealthLost >= PlayerHealth);

        Assert.Empty(rig.Failures);
        Assert.Equal(castsToday, rig.Player.HealthLost >= PlayerHealth);
    }

    private static void ShootTheFireBallUntilItDies(EnemyArenaRig rig, float seconds, Action<PlayerGunner> aim)
    {
        using var magic = MagicDatabase.Load(rig.Host.Engine.Assets, MagicFamilies.CreateRegistry());
        var died = false;
        using var death = rig.Enemy.OnDieAsync.Subscribe(_ => died = true);
        var gunner = PlayerGunner.Arm(rig.Player, rig.Enemy, magic.GetItemById(1)!);
        aim(gunner);

        rig.Run(seconds, () => died);

        Assert.Empty(rig.Failures);
        Assert.True(died, $"{rig.Enemy.Name} still stands after {gunner.Shots} shots in {rig.Seconds:F1} s");
    }
}
