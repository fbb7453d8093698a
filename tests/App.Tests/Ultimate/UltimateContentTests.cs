/*
 * Boots a game host with the startup installer and checks that authored ability data turns into
 * live controllers. The theory loads the ability database from the host's assets, looks an id up,
 * instantiates its template and then looks into the controller's own settings and prefabs. The
 * other test builds a template by hand and expects its instantiation to be refused. Both create a
 * scene before they instantiate, and xUnit makes a new instance of the class for each case, so
 * each case has its own host and disposes it.
 */
using App.Characters.Parameters;
using App.Systems.Boot;
using App.UltimateAbilities;
using App.UltimateAbilities.Entities;
using App.UltimateAbilities.Entities.LaserBeam;
using App.UltimateAbilities.Entities.MagicSword;
using App.UltimateAbilities.Entities.PointExplosion;
using Platform.Engine;
using Platform.Hosting;

namespace App.Tests.Ultimate;

/// <summary>The authored abilities: each one's controller template builds the controller it names, with the parts it needs.</summary>
public sealed class UltimateContentTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create(o => o.Installers.Add(new StartupServicesInstaller()));

    /// <summary>
    /// Each type listed here has its own branch in the switch of the test; a row with a further
    /// type would have its type checked and nothing more.
    /// </summary>
    public static TheoryData<int, Type> Abilities => new()
    {
        { 1, typeof(LaserBeamUltimateAbilityController) },
        { 2, typeof(MagicSwordUltimateAbilityController) },
        { 3, typeof(PointExplosionUltimateAbilityController) },
    };

    public void Dispose() => _host.Dispose();

    [Theory]
    [MemberData(nameof(Abilities))]
    public void Each_ability_instantiates_its_controller(int id, Type controllerType)
    {
        using var database = UltimateAbilityDatabase.Load(_host.Engine.Assets);
        _host.Engine.Scenes.CreateScene("Check");

        var ability = Assert.IsType<UltimateAbilityMasterData>(database.GetItemById(id));
        var controller = ability.UltimateAbilityControllerTemplate!.Instantiate();

        Assert.IsType(controllerType, controller);
        switch (controller)
        {
            case LaserBeamUltimateAbilityController laser:
                Assert.Equal(3f, laser.EmitDurationSecond);
                Assert.NotNull(laser.LaserBeamPrefab);
                var beam = EngineObject.Instantiate(laser.LaserBeamPrefab!).GetComponent<LaserBeam>()!;
                Assert.True(beam.HalfExtents.Z > 5f);
                // The damage must grow with the level: l * 2 + 4 gives 6, 8 and 10 for levels 1 to
                // 3.
                Assert.Equal(Enumerable.Range(1, 3).Select(static l => l * 2 + 4), Enumerable.Range(1, 3).Select(l => Health(beam.GetParameterEffectsBy(l))));
                break;
            case MagicSwordUltimateAbilityController swords:
                // At least one whole hit interval has to fit into a sword's life.
                Assert.True(swords.LifeTimeSecond > swords.HitIntervalTimeSecond);
                Assert.NotNull(EngineObject.Instantiate(swords.MagicSwordPrefab!).GetComponent<UltimateMagicSword>()!.OwnCollider);
                break;
            case PointExplosionUltimateAbilityController explosions:
                Assert.Equal(3, explosions.MaxExplosionCount);
                var system = EngineObject.Instantiate(explosions.UltimatePointExplosionPrefab!).GetComponent<UltimatePointExplosionSystem>()!;
                Assert.NotNull(system.ChangableByMagicReticle);
                Assert.Equal(3, system.LevelMagicPrefabs.Length);
                break;
        }
    }

    [Fact]
    public void A_template_without_a_controller_on_its_root_is_refused_by_name()
    {
        _host.Engine.Scenes.CreateScene("Check");
        // The builder adds nothing, so the root has no controller to return, and the name given
        // here is the one the message must quote.
        var template = new UltimateAbilityControllerTemplate(GameObjectTemplate.FromBuilder("Empty", static _ => { }));

        var error = Assert.Throws<InvalidOperationException>(template.Instantiate);

        Assert.Contains("'Empty'", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The sum is negative for these effects, -6 at level 1, so the sign is turned to compare plain
    /// amounts.
    /// </summary>
    private static int Health(ParameterEffect[] effects) => -effects.GetHealthDamageSum();
}
