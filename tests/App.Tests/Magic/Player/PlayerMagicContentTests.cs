/*
 * Loads the game's real magic database and checks authored entries by instantiating their
 * templates, so an incomplete template fails here and not in battle. Each test loads the database
 * from the host's assets, makes a scene with a holder object, and parents what it instantiates to
 * that holder. Standard magics are wrappers that only name two other magics by id, so the tests
 * resolve those ids through GetHeldMagic and then inspect the rounds themselves. Blast and Damage
 * do that inspection: the first for explosion rounds, the second for either family that a wrapper
 * may hold.
 */
using App.Magics;
using App.Magics.Entities.FireChargeMagics;
using App.Magics.Entities.PointExplosionMagics;
using App.Magics.Entities.StandardMagics;
using App.Magics.Entities.TrackingMagics;
using App.Magics.Reticles;
using App.Systems.Boot;
using Platform.Engine;
using Platform.Hosting;

namespace App.Tests.Magic.Player;

/// <summary>The authored standard and homing magics: every level's template is complete and names magics the game has.</summary>
public sealed class PlayerMagicContentTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own host
    /// and Dispose ends it.
    /// </summary>
    private readonly GameHost _host = GameHost.Create(o => o.Installers.Add(new StartupServicesInstaller()));

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(4, typeof(FireChargeMagicMasterData))]
    [InlineData(5, typeof(PointExplosionMagicMasterData))]
    public void Each_standard_magic_level_holds_a_light_and_a_heavier_round_of_the_database(int id, Type family)
    {
        using var database = MagicDatabase.Load(_host.Engine.Assets, MagicFamilies.CreateRegistry());
        var standard = Assert.IsType<StandardMagicMasterData>(database.GetItemById(id));
        _host.Engine.Scenes.CreateScene("Check");
        var holder = new GameObject("holder");

        Assert.Equal(3, standard.LevelCount);
        foreach (var template in standard.LevelMagicPrefabs)
        {
            // The wrapper carries ids, not damage. The ids are resolved against the database, so a
            // wrapper naming a magic of another family fails the type checks below.
            var wrapper = template.Instantiate(holder.Transform);
            var light = standard.GetHeldMagic(wrapper.NonChargedMagicId, "nonChargedMagicId");
            var heavy = standard.GetHeldMagic(wrapper.ChargedMagicId, "chargedMagicId");
            Assert.IsType(family, light);
            Assert.IsType(family, heavy);
            Assert.True(wrapper.ChargeLevelInfo.ChangeToNextMagicTimeSecond > 0f);
            for (var level = 1; level <= 3; level++)
            {
                // Damage is compared at all three levels for every wrapper, not just at the
                // wrapper's own level. With three wrappers that makes nine comparisons per id.
                Assert.True(Damage(light, level, holder) < Damage(heavy, level, holder));
            }
        }
    }

    [Fact]
    public void Each_homing_level_charges_through_growing_volleys_whose_bullets_are_complete()
    {
        using var database = MagicDatabase.Load(_host.Engine.Assets, MagicFamilies.CreateRegistry());
        var homing = Assert.IsType<TrackingMagicMasterData>(database.GetItemById(14));
        _host.Engine.Scenes.CreateScene("Check");
        var holder = new GameObject("holder");

        foreach (var template in homing.LevelMagicPrefabs)
        {
            var charger = template.Instantiate(holder.Transform);
            Assert.Null(charger.FindLevelProblem());
            // Bullet counts are read in charge order. Comparing them with their sorted copy allows
            // equal neighbours: 1, 1, 3 passes, while 3, 1 fails.
            var counts = Enumerable.Range(0, charger.ChargeLevelCount).Select(i => charger.GetChargeLevelInfo(i).BulletCount).ToArray();
            Assert.Equal(counts.Order(), counts);
            var bullet = EngineObject.Instantiate(charger.GetChargeLevelInfo(0).TrackingMagicController!, holder.Transform).GetComponent<TrackingMagicController>();
            // The null-conditional chain folds three failures into one: no controller on the
            // template's root, no bullet in it, or no conflictable on the bullet.
            Assert.NotNull(bullet?.TrackingMagic?.OwnMagicConflictable);
        }
    }

    [Fact]
    public void Each_grenade_round_is_one_complete_blast_within_reach_and_the_charged_one_is_wider()
    {
        using var database = MagicDatabase.Load(_host.Engine.Assets, MagicFamilies.CreateRegistry());
        var standard = Assert.IsType<StandardMagicMasterData>(database.GetItemById(5));
        _host.Engine.Scenes.CreateScene("Check");
        var holder = new GameObject("holder");

        Assert.Equal(MagicReticleType.ChangableByMagic, standard.ReticleType);
        for (var level = 1; level <= 3; level++)
        {
            // Levels count from 1 and the list from 0, so level 1 reads index 0. The same level
            // then picks the prefab inside each held magic.
            var wrapper = standard.LevelMagicPrefabs[level - 1].Instantiate(holder.Transform);
            var light = Blast(standard.GetHeldMagic(wrapper.NonChargedMagicId, "nonChargedMagicId"), level, holder);
            var heavy = Blast(standard.GetHeldMagic(wrapper.ChargedMagicId, "chargedMagicId"), level, holder);
            Assert.True(light.ExplosionScale < heavy.ExplosionScale);
            // InRange includes both ends, so distances of exactly 10 and 20 pass.
            Assert.All(new[] { light, heavy }, blast => Assert.InRange(blast.LineDistance, 10f, AimedThrowRange));
        }
    }

    // As far as a thrown magic's aim reaches, and farther than a room.
    private const float AimedThrowRange = 20f;

    private static Magics.Entities.PointExplosionMagics.ChargeLevelInfo Blast(MagicMasterData magic, int level, GameObject holder)
    {
        var data = Assert.IsType<PointExplosionMagicMasterData>(magic);
        Assert.Equal(MagicReticleType.ChangableByMagic, data.ReticleType);
        var controller = Assert.IsType<PointExplosionMagicController>(data.GetMagicPrefabBy(level).InstantiateMagic(holder.Transform));
        Assert.Null(controller.FindLevelProblem());
        // A single charge level means that index 0, read next, describes the whole round.
        Assert.Equal(1, controller.ChargeLevelCount);
        var blast = controller.GetChargeLevelInfo(0);
        Assert.NotNull(blast.PointExplosionMagic);
        Assert.NotNull(blast.PredictPointExplosionObject);
        return blast;
    }

    private static int Damage(MagicMasterData magic, int level, GameObject holder)
    {
        // The two controllers expose their effects through different charge level types, hence the
        // switch. A wrapper holding a further family needs its own arm, or this throws.
        var effects = magic.GetMagicPrefabBy(level).InstantiateMagic(holder.Transform) switch
        {
            FireChargeMagicController shot => shot.GetChargeLevelInfo(0).ParameterEffects,
            PointExplosionMagicController blast => blast.GetChargeLevelInfo(0).ParameterEffects,
            var other => throw new InvalidOperationException($"{other.GetType().Name} is no round of a standard magic."),
        };
        // Health damage sums to a negative number, so the sign is flipped: -12 becomes 12. Without
        // that, the lighter round would compare as the greater one.
        return -Characters.Parameters.ParameterEffectExtensions.GetHealthDamageSum(effects);
    }
}
