using System.Numerics;
using App.Enemies;
using App.Enemies.AI;
using App.Magics;
using App.Tests.Magic;
using R3;

namespace App.Tests.Enemies;

/// <summary>
/// Every kind of enemy, set nine metres before the player on a floor with its navigation mesh, finds her (and the
/// battle music starts), closes to its range and attacks her from within the attack distance its brain uses there;
/// the kinds whose magic can be cast today hit her with it.
/// </summary>
[Collection(PointQuakeCollection.Name)]
public sealed class EnemyFightTests
{
    public enum Reach
    {
        First,
        Second,
    }

    [Theory]
    [InlineData(EnemiesType.Crab, Reach.First, true)]
    [InlineData(EnemiesType.Fly, Reach.First, false)]
    [InlineData(EnemiesType.Scorpion, Reach.Second, false)]
    [InlineData(EnemiesType.Dog, Reach.First, false)]
    [InlineData(EnemiesType.Wizard, Reach.Second, false)]
    [InlineData(EnemiesType.Makia, Reach.Second, true)]
    [InlineData(EnemiesType.Tank, Reach.Second, false)]
    [InlineData(EnemiesType.Rogue, Reach.Second, false)]
    [InlineData(EnemiesType.MakiaBoss, Reach.Second, false)]
    [InlineData(EnemiesType.RogueBoss, Reach.First, false)]
    [InlineData(EnemiesType.TankImpact, Reach.First, false)]
    [InlineData(EnemiesType.Angel, Reach.Second, false)]
    [InlineData(EnemiesType.GuildMaster, Reach.Second, false)]
    [InlineData(EnemiesType.Dragon, Reach.Second, true)]
    [InlineData(EnemiesType.Uketsuke, Reach.Second, false)]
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
        using var magic = MagicDatabase.Load(rig.Host.Engine.Assets, MagicFamilies.CreateRegistry());
        var died = false;
        using var death = rig.Enemy.OnDieAsync.Subscribe(_ => died = true);
        var gunner = PlayerGunner.Arm(rig.Player, rig.Enemy, magic.GetItemById(1)!);

        rig.Run(60f, () => died);

        Assert.Empty(rig.Failures);
        Assert.True(died, $"{kind} still stands after {gunner.Shots} shots in {rig.Seconds:F1} s");
        Assert.True(rig.Enemy.IsDisposed);
    }
}
