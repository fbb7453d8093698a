/*
 * Exercises breakable walls and mines by applying damage straight to their DamageablePoint, with
 * no attacker object in the scene. Wall and Mine build a gimmick and hand back its hit point; a
 * test subscribes to the signals it wants to count, applies the hits, then steps the host before
 * reading the result. The ConflictRule given to each gimmick decides which kinds of attacker
 * count. Signals are recorded while hits are applied, whereas destruction is read only after a
 * frame has run.
 */
using System.Numerics;
using App.Attackers;
using App.Damages;
using App.Dungeons.StageParts.Gimmicks.BreakableWalls;
using App.Dungeons.StageParts.Gimmicks.Mines;
using App.Systems;
using App.Systems.Audio;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using R3;

namespace App.Tests.Dungeons;

/// <summary>Breakable walls and mines: which hits count, when they break, and what is left.</summary>
public sealed class GimmickTests : IDisposable
{
    /// <summary>
    /// One attacker of each kind that a ConflictRule can switch on or off; here they only serve as
    /// the source of a hit.
    /// </summary>
    private static readonly PlayerAttacker Player = new(LayerNumber.Player, LayerNumber.PlayerEquipment, null);
    private static readonly EnemyAttacker Enemy = new(LayerNumber.Enemy, LayerNumber.EnemyEquipment, null);
    private static readonly StageAttacker Stage = new(LayerNumber.Field, null);

    /// <summary>
    /// xUnit creates a new instance of the class per test case, so no case sees objects or game
    /// time left by another.
    /// </summary>
    private readonly StageRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// A fifth of 300 is 60, and the limit is inclusive: 120 + 120 leaves exactly 60, so the alert
    /// comes on hit 2. With 100 + 100 there is still 100 left, so a third hit of 100 raises alert
    /// and break together, alert first, while a third hit of 80 leaves 20 and only alerts.
    /// </summary>
    public static TheoryData<string, string, bool, string> WallHits => new()
    {
        // The wall of 300: the attacker of each hit and its damage; then what the wall heard.
        { "player", "100 100 100", true, "alert@3 broken@3" },
        { "player", "100 100 80", true, "alert@3" },
        { "player", "120 120 60", true, "alert@2 broken@3" },
        { "enemy", "100 100 100", true, "alert@3 broken@3" },
        { "stage", "300", true, "alert@1 broken@1" },
        { "player", "100 100 100", false, "" },
    };

    [Theory]
    [MemberData(nameof(WallHits))]
    public void A_wall_alerts_at_a_fifth_of_its_durability_and_breaks_at_zero_counting_only_the_attackers_it_takes(string who, string hits, bool countsIt, string expected)
    {
        // Only the switch for the attacking kind is varied, so the last row shows that clearing
        // Player alone is enough to silence the wall.
        var (manager, wall, point) = Wall(who switch
        {
            "player" => ConflictRule.All with { Player = countsIt },
            "enemy" => ConflictRule.All with { Enemy = countsIt },
            _ => ConflictRule.All with { Stage = countsIt },
        });
        var attacker = who switch { "player" => Player, "enemy" => (IAttacker)Enemy, _ => Stage };
        var heard = new List<string>();
        var hit = 0;
        // The filter drops false values, so an initial "not almost broken" state leaves no entry.
        // The handler reads hit when the signal arrives, which ties each entry to the blow that
        // caused it.
        using var alert = manager.IsAlmostBreak.Where(static v => v).Subscribe(_ => heard.Add($"alert@{hit}"));
        using var broken = manager.OnBrokenAsync.Subscribe(_ => heard.Add($"broken@{hit}"));

        foreach (var damage in hits.Split(' ').Select(int.Parse))
        {
            // Counted before the damage is applied, because the handlers run during the call and
            // must see the number of the current hit.
            hit++;
            point.WaitApplyDamage(Damage.GenerateOneShotHealthDamage(damage, attacker, CueInfo.Empty()), Vector3.Zero, DamageEffectType.Default);
        }

        _rig.Host.Step();
        Assert.Equal(expected, string.Join(' ', heard));
        Assert.Equal(expected.Contains("broken", StringComparison.Ordinal), wall.IsDestroyed);
        // The alert material stays on after a break, so a row with both signals still expects
        // "Alert"; a row with neither keeps "Stone".
        Assert.Equal(expected.Contains("alert", StringComparison.Ordinal), wall.WallRenderer!.SharedMaterial!.Name == "Alert");
    }

    [Fact]
    public void A_broken_wall_leaves_its_break_effect_in_the_world_and_counts_no_later_hit()
    {
        // A single hit of 400 exceeds the wall's 300, so the first blow breaks it.
        var (manager, wall, point) = Wall(ConflictRule.All);
        var effect = wall.OnBreakEffect!;
        var damaged = 0;
        using var _ = manager.OnDamaged.Subscribe(_ => damaged++);

        point.WaitApplyDamage(Damage.GenerateOneShotHealthDamage(400, Player, CueInfo.Empty()), new Vector3(1f, 1f, 0f), DamageEffectType.Default);
        // Lands before any frame has run since the break, so the wall has to ignore it by its own
        // state and cannot count on being gone already.
        point.WaitApplyDamage(Damage.GenerateOneShotHealthDamage(400, Player, CueInfo.Empty()), Vector3.Zero, DamageEffectType.Default);
        _rig.Host.Step();

        Assert.Equal(1, damaged);
        Assert.True(wall.IsBroken);
        Assert.False(effect.IsDestroyed);
        // The effect began as an inactive child of the wall. Having no parent shows it was
        // detached, without which it would be destroyed along with the wall.
        Assert.Null(effect.Transform.Parent);
        Assert.True(effect.ActiveSelf);
    }

    /// <summary>
    /// Hits are counted, not their damage, which is 10 throughout. In the third row the two enemy
    /// hits are ignored, leaving 2 of 3; in the fourth they count, and the single player hit makes
    /// 3.
    /// </summary>
    [Theory]
    [InlineData(3, "player player player", true, true)]
    [InlineData(3, "player player", true, false)]
    [InlineData(3, "enemy enemy player player", false, false)]
    [InlineData(3, "enemy enemy player", true, true)]
    [InlineData(1, "stage", true, true)]
    public void A_mine_goes_off_on_its_last_counted_hit_and_removes_itself(int breakCount, string hits, bool countsEnemies, bool explodes)
    {
        // Stands 1 unit from the mine at the origin, on the one layer in the mine's target mask,
        // so the explosion should reach it.
        var victim = new GameObject("Victim") { Layer = LayerNumber.Player };
        victim.AddComponent<SphereCollider>().Radius = 0.3f;
        var victimPoint = victim.AddComponent<DamageablePoint>();
        victim.Transform.Position = new Vector3(1f, 0f, 0f);
        var victimHits = 0;
        using var _ = victimPoint.OnDamaged.Subscribe(_ => victimHits++);
        var (mine, point) = Mine(breakCount, ConflictRule.All with { Enemy = countsEnemies });
        _rig.Host.Step(2);

        foreach (var who in hits.Split(' '))
        {
            IAttacker attacker = who switch { "player" => Player, "enemy" => Enemy, _ => Stage };
            point.WaitApplyDamage(Damage.GenerateOneShotHealthDamage(10, attacker, CueInfo.Empty()), Vector3.Zero, DamageEffectType.Default);
        }

        _rig.Host.Step(2);
        Assert.Equal(explodes, mine.IsDestroyed);
        // Exactly one hit is expected from an explosion, so a blast that struck the same victim
        // twice would fail here.
        Assert.Equal(explodes ? 1 : 0, victimHits);
    }

    /// <summary>
    /// The object is switched off before components are added, so they wake only at the final
    /// SetActive, with their references in place. Durability is not set here, so the 300 in the
    /// WallHits table is the manager's own default; changing that default means reworking the
    /// table.
    /// </summary>
    private static (BreakableWallDurabilityManager, BreakableWall, DamageablePoint) Wall(ConflictRule conflicts)
    {
        var go = new GameObject("Wall") { Layer = LayerNumber.Field };
        go.SetActive(false);
        go.AddComponent<BoxCollider>();
        var point = go.AddComponent<DamageablePoint>();
        var manager = go.AddComponent<BreakableWallDurabilityManager>();
        manager.DamageablePoint = point;
        manager.Conflicts = conflicts;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material { Name = "Stone" };
        var effect = new GameObject("BreakEffect", go.Transform);
        effect.SetActive(false);
        var wall = go.AddComponent<BreakableWall>();
        wall.DurabilityManager = manager;
        wall.WallRenderer = renderer;
        wall.AlertMaterial = new Material { Name = "Alert" };
        wall.OnBreakEffect = effect;
        go.SetActive(true);
        return (manager, wall, point);
    }

    /// <summary>
    /// Built inactive for the same reason as the wall: the counter and the mine must have their
    /// references before they wake.
    /// </summary>
    private static (Mine, DamageablePoint) Mine(int breakCount, ConflictRule conflicts)
    {
        var go = new GameObject("Mine") { Layer = LayerNumber.Field };
        go.SetActive(false);
        go.AddComponent<SphereCollider>().IsTrigger = true;
        var point = go.AddComponent<DamageablePoint>();
        var counter = go.AddComponent<MineDamageCountManager>();
        counter.BreakDamageCount = breakCount;
        counter.DamageablePoint = point;
        counter.Conflicts = conflicts;
        var mine = go.AddComponent<Mine>();
        mine.DamageCountManager = counter;
        mine.ExplosionScale = 2f;
        // The mask holds one bit per layer, so the layer number is turned into a bit by shifting.
        mine.TargetLayerMask = 1 << LayerNumber.Player;
        go.SetActive(true);
        return (mine, point);
    }
}
