/*
 * Casts a thunder dome from a raised hand over a floor at the origin and checks who is struck,
 * where the dome stands and what the release costs. Each test puts its volumes or shield into the
 * shared rig first, because Cast releases the magic at once and the hit logs are read with no
 * frames stepped in between by the test. Cast hands back the controller of the latest release,
 * through which the tests reach the emitted dome. xUnit builds a new instance for each case, so
 * the floor and rig are never carried over.
 */
using System.Numerics;
using App.Magics;
using App.Magics.Entities.ThunderDomeMagics;
using App.Systems;
using static App.Tests.Magic.Placed.PlacedMagicTemplates;

namespace App.Tests.Magic.Placed;

/// <summary>The thunder dome: where it comes down, whom it strikes and how often.</summary>
public sealed class ThunderDomeMagicTests : IDisposable
{
    private static readonly Vector3 Hand = new(0f, 1.3f, 0f);

    private readonly MagicRig _rig = new();

    public ThunderDomeMagicTests() => Floor(Vector3.Zero);

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The expected count works out as min(volumes, max(1, maxHitCount)): three volumes with a
    /// limit of 0 still give one strike, and two volumes with a limit of 5 give two.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(3, 1, 1)]
    [InlineData(3, 2, 2)]
    [InlineData(3, 0, 1)]
    [InlineData(2, 5, 2)]
    public void A_character_is_struck_at_most_the_level_s_hit_count_however_many_of_its_volumes_are_inside(int volumes, int maxHitCount, int struck)
    {
        var log = new HitLog();
        var character = Guid.NewGuid();
        for (var i = 0; i < volumes; i++)
        {
            // The shared HittableId makes the stacked volumes, at heights 0.3, 0.7 and 1.1, count
            // as one character; they stand about 1.4 from the axis, well inside the radius of 3.
            _rig.Volume(new Vector3(1f, 0.3f + (0.4f * i), -1f), radius: 0.2f, log: log).HittableId = character;
        }

        Cast(DomeLevel(radius: 3f, damage: 7, maxHitCount: maxHitCount));

        Assert.Equal(Enumerable.Repeat(7, struck), log.Hits.Select(h => h.Health));
    }

    /// <summary>
    /// The volumes have radius 0.2, so a centre at -0.08 still reaches 0.12 above the floor and is
    /// struck, while one at -0.3 tops out at -0.1 and is not. At x 3.5 the near edge is 3.3,
    /// outside the radius of 3. The last row is within reach but on the caster's own layer.
    /// </summary>
    public static TheoryData<Vector3, int, bool> Targets => new()
    {
        { new(1f, 0.3f, -1f), LayerNumber.Enemy, true },
        { new(0f, 1.8f, 1f), LayerNumber.Enemy, true },
        { new(2f, -0.08f, 0f), LayerNumber.Enemy, true },
        { new(2f, -0.3f, 0f), LayerNumber.Enemy, false },
        { new(3.5f, 0.3f, 0f), LayerNumber.Enemy, false },
        { new(1f, 0.3f, -1f), LayerNumber.Player, false },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void The_dome_comes_down_on_the_floor_below_the_hand_and_strikes_what_stands_above_its_floor_line(Vector3 at, int layer, bool struck)
    {
        var log = new HitLog();
        _rig.Volume(at, radius: 0.2f, layer: layer, log: log);

        var controller = Cast(DomeLevel(radius: 3f, damage: 7));

        Assert.Equal(struck ? 1 : 0, log.Hits.Count);
        var dome = controller.EmittedMagic!.Transform;
        Assert.True(Vector3.Distance(new Vector3(Hand.X, 0f, Hand.Z), dome.Position) < 1e-4f, $"the dome stands at {dome.Position}");
        Assert.True(Vector3.Dot(dome.Up, Vector3.UnitY) > 0.9999f, $"the dome leans, up {dome.Up}");
        Assert.Equal(new Vector3(3f), dome.LocalScale);
    }

    [Fact]
    public void A_guard_inside_is_told_and_takes_nothing_a_parry_cannot_turn_the_dome_and_the_release_costs_one_bullet()
    {
        // The shield would answer with a successful parry if it were consulted, so Asked staying
        // at 0 below shows that the dome only tells it.
        var shield = _rig.Shield(new Vector3(0.5f, 1f, -1f), _rig.Enemy, static (_, _) => MagicGuardResult.SuccessByParry(null));
        shield.GameObject.Layer = LayerNumber.EnemyEquipment;
        var magazine = new SkillMagicEmitterMagazine(new SkillMagicProperty(3, 30f));

        var controller = Cast(DomeLevel(radius: 3f, damage: 7), magazine);

        Assert.Equal(1, shield.Told);
        Assert.Equal(0, shield.Asked);
        Assert.False(controller.CanReflect);
        Assert.Equal(2, magazine.RemainBulletCount.CurrentValue);
        _rig.Frames(2);
        Assert.True(controller.IsDestroyed);
    }

    private ThunderDomeMagicController Cast(App.Magics.Entities.ThunderDomeMagics.ChargeLevelInfo level, IMagicEmitterMagazine? magazine = null)
    {
        var caster = new PlacedCaster(_rig, ThunderDome([level]), _rig.Player, Hand, Vector3.Zero, magazine);

        // The hand held tilted: the dome still stands upright on the floor.
        caster.Muzzle.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, -0.6f, 0.2f);
        caster.Cast();
        return caster.Last<ThunderDomeMagicController>();
    }
}
