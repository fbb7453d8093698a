/*
 * Throws molotov bottles with scripted randomness and follows them from burst through scattered
 * fire areas to the burns a target takes. Most of the tests cast through a PlacedCaster, step _rig
 * until the areas have landed, and then read a HitLog or the controller's state. Two work on areas
 * without a bottle: one compares their random draws, the other lays an area on the floor by hand.
 * Timing matters throughout, as each wait is chosen to fall between two events.
 */
using System.Numerics;
using App.Magics.Entities.MolotovCocktailMagics;
using Platform.Engine;
using Platform.Physics;
using static App.Tests.Magic.Placed.PlacedMagicTemplates;

namespace App.Tests.Magic.Placed;

/// <summary>The molotov: its bottle's burst, its fire areas' landing, and the burning of what stands in them.</summary>
public sealed class MolotovMagicTests : IDisposable
{
    private static readonly Vector3 Hand = new(0f, 1f, 0f);
    private static readonly Vector3 Drop = new(0f, 0f, -3f);

    private readonly MagicRig _rig = new();

    public MolotovMagicTests() => Floor(Vector3.Zero);

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Burns fall at 0, 0.5 and 1.0 s after entry. Leaving at 0.2 s catches the first, leaving at
    /// 0.7 s the first two, and staying 10 s still gives three because the count is used up.
    /// </summary>
    [Theory]
    [InlineData(10.0, 3)]
    [InlineData(0.7, 2)]
    [InlineData(0.2, 1)]
    public void A_target_in_a_burning_area_burns_at_once_and_every_interval_until_its_count_or_until_it_leaves(double leavesAfter, int burns)
    {
        var caster = new PlacedCaster(_rig, Molotov([MolotovLevel(burn: 2, count: 3, interval: 0.5f, areas: 1, areaLife: 5f)], FireArea(new ScriptedRandom(0.5f))), _rig.Player, Hand, Drop);
        caster.Cast();
        var bottle = caster.Last<MolotovCocktailMagicController>().EmittedMagic!;
        _rig.Seconds(1.5);
        var area = Assert.Single(bottle.GetComponentsInChildren<MolotovCocktailDamageArea>());
        Assert.True(area.IsBurning);

        var log = new HitLog();
        // The burning box is 1.2 wide and reaches 1 up from the area's origin, so a point 0.4 up
        // lies inside it. The later shift of 5 along X clears its 0.6 half width.
        var target = _rig.Volume(area.Transform.Position + new Vector3(0f, 0.4f, 0f), radius: 0.2f, log: log);
        _rig.Seconds(leavesAfter);
        target.Transform.Position += new Vector3(5f, 0f, 0f);
        // Four more intervals, so that a burn wrongly continuing after the exit would show in the
        // log.
        _rig.Seconds(2.0);

        Assert.Equal(Enumerable.Repeat(2, burns), log.Hits.Select(h => h.Health));
    }

    /// <summary>
    /// A letter names the area and the sign says enter or leave. The last row leaves the only area
    /// and then enters another, which has to start the burning again.
    /// </summary>
    [Theory]
    [InlineData("A+ B+ A-", true)]
    [InlineData("A+ B+ B-", true)]
    [InlineData("A+ B+ A- B-", false)]
    [InlineData("A+ A-", false)]
    [InlineData("A+ A- B+", true)]
    public void A_target_in_two_overlapping_areas_burns_on_until_it_has_left_both(string steps, bool burnsOn)
    {
        // Twenty burns at 0.25 s and areas that live 8 s keep count and lifetime from ending the
        // burning during the check, so only the steps can.
        var caster = new PlacedCaster(_rig, Molotov([MolotovLevel(burn: 2, count: 20, interval: 0.25f, areas: 2, areaLife: 8f)], FireArea(new ScriptedRandom(0.5f))), _rig.Player, Hand, Drop);
        caster.Cast();
        var controller = caster.Last<MolotovCocktailMagicController>();
        _rig.Seconds(1.5);
        var areas = controller.EmittedMagic!.GetComponentsInChildren<MolotovCocktailDamageArea>();
        Assert.All(areas, a => Assert.True(a.IsBurning));

        // Far from the fire, so only the steps below move it in and out.
        var log = new HitLog();
        var target = _rig.Volume(new Vector3(12f, 0.5f, 12f), radius: 0.2f, log: log).GetComponent<SphereCollider>()!;
        foreach (var step in steps.Split(' '))
        {
            // 'A' gives index 0 and 'B' index 1. The trigger methods are called directly, so the
            // target never has to move.
            var area = areas[step[0] - 'A'];
            if (step[1] == '+')
            {
                area.OnTriggerEnter(target);
            }
            else
            {
                area.OnTriggerExit(target);
            }
        }

        // Counted after the steps, so the burn dealt on entry is not mistaken for one that goes
        // on.
        var before = log.Hits.Count;
        _rig.Seconds(1.0);

        Assert.Equal(burnsOn, log.Hits.Count > before);
        // One target counts once, even while it stands in both areas.
        Assert.Equal(burnsOn ? 1 : 0, controller.BurningTargetCount);
    }

    [Fact]
    public void Areas_without_a_random_of_their_own_scatter_alike_in_every_run_and_unlike_each_other()
    {
        // Two draws come from the first area and one from the second. Index 0 against index 2
        // therefore compares the opening draws of both areas, while comparing whole arrays checks
        // that a second run repeats the first.
        static int[] Draws()
        {
            using var rig = new MagicRig();
            var first = new GameObject("First").AddComponent<MolotovCocktailDamageArea>();
            var second = new GameObject("Second").AddComponent<MolotovCocktailDamageArea>();
            return [first.Random.Next(), first.Random.Next(), second.Random.Next()];
        }

        var run = Draws();
        Assert.Equal(run, Draws());
        Assert.NotEqual(run[0], run[2]);
    }

    [Fact]
    public void An_area_already_lying_on_the_floor_when_its_first_moments_end_lands_and_burns()
    {
        // Without power or gravity the area stays put. At 0.05 up, its flight ball of radius 0.1
        // overlaps the floor from the start, so landing cannot depend on a fresh contact after the
        // ignored time.
        var area = EngineObject.Instantiate(FireArea(new ScriptedRandom(0.5f), throwPower: 0f, gravity: false)).GetComponent<MolotovCocktailDamageArea>()!;
        area.Transform.Position = new Vector3(0f, 0.05f, 0f);
        area.Initialize(5f);
        _ = area.ThrowByRandomAngle();

        _rig.Seconds(MolotovCocktailDamageArea.FloorIgnoreSecond / 2);
        Assert.False(area.IsLanded);
        _rig.Seconds(0.2);

        Assert.True(area.IsLanded);
        Assert.True(area.IsBurning);
        Assert.Equal(0f, area.Transform.Position.Y, 0.01f);
    }

    /// <summary>
    /// Both times count from the check 0.45 s after the cast. With no areas the magic must already
    /// have ended there, since aliveAt 0 makes the expected value false. With two areas it must
    /// live at 0.9 s and be gone at 1.6 s.
    /// </summary>
    [Theory]
    [InlineData(0, 0.5f, 0.0, 0.2)]
    [InlineData(2, 0.5f, 0.9, 1.6)]
    public void The_magic_ends_when_its_last_area_has_burnt_out(int areas, float areaLife, double aliveAt, double goneAt)
    {
        var caster = new PlacedCaster(_rig, Molotov([MolotovLevel(areas: areas, areaLife: areaLife)], FireArea(new ScriptedRandom(0.5f))), _rig.Player, Hand, Drop);
        caster.Cast();
        var controller = caster.Last<MolotovCocktailMagicController>();
        _rig.Seconds(0.45);
        Assert.True(controller.IsAlreadyBurst);

        _rig.Seconds(aliveAt);
        Assert.Equal(aliveAt > 0, !MagicRig.HasEnded(controller));
        _rig.Seconds(goneAt - aliveAt);
        Assert.True(MagicRig.HasEnded(controller));
    }

    [Theory]
    [InlineData(true, 5)]
    [InlineData(false, 0)]
    public void The_bottle_bursts_on_the_first_thing_it_meets_with_direct_damage_only_on_a_target_and_throws_its_areas_either_way(bool target, int direct)
    {
        var log = new HitLog();
        if (target)
        {
            _rig.Volume(new Vector3(0f, 0.7f, -0.6f), radius: 0.25f, log: log);
        }
        else
        {
            _rig.Wall(new Vector3(0f, 0.7f, -0.6f), new Vector3(1f, 1f, 0.2f));
        }

        var caster = new PlacedCaster(_rig, Molotov([MolotovLevel(hit: 5, areas: 2)], FireArea(new ScriptedRandom(0.5f))), _rig.Player, Hand, Drop);
        caster.Cast();
        var controller = caster.Last<MolotovCocktailMagicController>();
        // Shorter than the fall to the floor of about 0.45 s, so the burst can only come from the
        // target or wall in the way.
        _rig.Seconds(0.3);

        Assert.True(controller.IsAlreadyBurst);
        // With an empty log FirstOrDefault yields a default hit whose Health is 0, which is what
        // the wall case expects. The direct hit of 5 also differs from the burn of 2, so neither
        // passes for the other.
        Assert.Equal(direct, log.Hits.FirstOrDefault().Health);
        Assert.Equal(2, controller.EmittedMagic!.GetComponentsInChildren<MolotovCocktailDamageArea>().Length);
    }
}
