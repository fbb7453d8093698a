/*
 * Checks the shipped magic data, not templates built in code: a GameHost with the startup services
 * loads the MagicDatabase, and the tests instantiate prefabs from it. The theory runs each id
 * through its gauntlet levels and hands the controller to Levels, which checks the charge levels
 * and returns their measured reach. The two other tests take the trap prefab out of id 16,
 * initialise a copy and look at its enchant and its ending. Host and database are rebuilt for each
 * test.
 */
using App.Enchants;
using App.Magics;
using App.Magics.Entities;
using App.Magics.Entities.BaseTrapMagics;
using App.Magics.Entities.IceTurretMagics;
using App.Magics.Entities.MolotovCocktailMagics;
using App.Magics.Entities.ThunderDomeMagics;
using App.Systems.Boot;
using App.Utilities;
using App.Utilities.Extensions.Chronos;
using Platform.Engine;
using Platform.Hosting;

namespace App.Tests.Magic.Placed;

/// <summary>The authored placed and thrown magics: every level template builds, its charge levels are complete and grow.</summary>
public sealed class PlacedMagicContentTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create(o => o.Installers.Add(new StartupServicesInstaller()));
    private readonly MagicDatabase _database;

    public PlacedMagicContentTests()
    {
        // The host exists before this body runs. The database comes last, since it is read through
        // that host's assets.
        _host.Engine.Clocks.RegisterGlobalClocks();
        _host.Engine.Scenes.CreateScene("Check");
        _database = MagicDatabase.Load(_host.Engine.Assets, MagicFamilies.CreateRegistry());
    }

    public void Dispose()
    {
        // The database was loaded from the host's assets, so it is released while the host is
        // still alive.
        _database.Dispose();
        _host.Dispose();
    }

    [Theory]
    [InlineData(16)]
    [InlineData(15)]
    [InlineData(11)]
    [InlineData(10)]
    public void Each_level_template_builds_a_controller_whose_charge_levels_are_complete_and_grow(int id)
    {
        var data = _database.GetItemById(id)!;
        Assert.Equal(3, data.LevelCount);
        var holder = new GameObject("holder");
        // Starts at zero, so the first gauntlet level must also measure above nothing.
        var previousTop = 0f;
        for (var level = 1; level <= 3; level++)
        {
            var magic = data.GetMagicPrefabBy(level).InstantiateMagic(holder.Transform);
            // Each family has its own yardstick: search range, durability, total burn or scale.
            // The numbers are compared only within one id, so the units need not match.
            var reach = magic switch
            {
                BaseTrapMagicController trap => Levels(trap, c => trap.GetChargeLevelInfo(c).TrapParameter.SearchRange, c => trap.GetThrownObject(c)),
                IceTurretMagicController ice => Levels(ice, c => ice.GetChargeLevelInfo(c).TurretParameter.InitialDurability, c => ice.GetThrownObject(c)),
                MolotovCocktailMagicController molotov => Levels(molotov, c => BurnPerEntry(molotov.GetChargeLevelInfo(c)), c => molotov.GetThrownObject(c)),
                ThunderDomeMagicController dome => Levels(dome, c => dome.GetChargeLevelInfo(c).Scale, c => dome.GetDome(c)),
                _ => throw new InvalidOperationException($"{magic} is not a placed magic"),
            };
            // Only the highest charge levels are compared. A lower charge of the next gauntlet
            // level may still fall short of the previous top.
            Assert.True(reach[^1] > previousTop, $"gauntlet level {level} reaches no farther than the level before");
            previousTop = reach[^1];
            // Nothing is asked of the emitter beyond being built and disposed without throwing.
            using var emitter = data.GetEmitterBy(level);
        }
    }

    [Fact]
    public void The_icicle_mine_s_trap_slows_with_the_authored_slow_status_effect()
    {
        var data = (BaseTrapMagicMasterData)_database.GetItemById(16)!;
        var controller = data.LevelMagicPrefabs[0].Instantiate(new GameObject("holder").Transform);
        var copy = EngineObject.Instantiate(controller.GetThrownObject(0)!.TrapPrefab!);
        var trap = copy.GetComponent<BaseTrap>()!;

        // The enchant list is read after Initialize, so the slow must be there once the trap is
        // ready for use.
        trap.Initialize(controller.GetChargeLevelInfo(0).TrapParameter, new App.Attackers.PlayerAttacker(App.Systems.LayerNumber.Player, App.Systems.LayerNumber.PlayerEquipment, null), 0);

        var slow = Assert.IsType<ChronosEnchantMasterData>(Assert.Single(trap.EnchantMasterDataList));
        Assert.Equal(EnchantType.Slow, slow.Type);
    }

    [Fact]
    public void The_slow_trap_s_jaws_snap_up_and_play_to_their_end_before_the_trap_goes()
    {
        var data = (BaseTrapMagicMasterData)_database.GetItemById(16)!;
        var controller = data.LevelMagicPrefabs[0].Instantiate(new GameObject("holder").Transform);
        var trap = EngineObject.Instantiate(controller.GetThrownObject(0)!.TrapPrefab!).GetComponent<BaseTrap>()!;
        var burst = trap.Transform.Find("Burst")!.GameObject;
        // Range 1 and life 0.2 with nobody near, so the trap springs because its time is up. It
        // must have sprung by 0.3 s, still be showing its burst at 0.8 s and be gone by 1.4 s.
        trap.Initialize(new TrapParameter(1f, 0.2f, []), new App.Attackers.PlayerAttacker(App.Systems.LayerNumber.Player, App.Systems.LayerNumber.PlayerEquipment, null), 0);

        _host.StepSeconds(0.3);
        Assert.True(trap.HasSprung);
        _host.StepSeconds(0.5);
        Assert.False(trap.IsDestroyed);
        Assert.True(burst.ActiveSelf);
        _host.StepSeconds(0.6);
        Assert.True(trap.IsDestroyed);
    }

    /// <summary>
    /// Damage enters the sum as a negative number, so the sign is turned to let a stronger burn
    /// measure higher: 3 burns of -2 give 6.
    /// </summary>
    private static float BurnPerEntry(App.Magics.Entities.MolotovCocktailMagics.ChargeLevelInfo level)
        => -level.ContinuousCount * Characters.Parameters.ParameterEffectExtensions.GetHealthDamageSum(level.ContinuousParameterEffects);

    // Every charge level has its record and its object, and each reaches farther than the one before.
    private static float[] Levels<TRecord>(ChargeLevelMagicController<TRecord> controller, Func<int, float> reach, Func<int, EngineObject?> levelObject)
        where TRecord : ChargeLevelRecord
    {
        Assert.Null(controller.FindLevelProblem());
        // With a single level the pairwise comparison below would have no pairs and pass without
        // checking anything.
        Assert.True(controller.ChargeLevelCount >= 2);
        var values = Enumerable.Range(0, controller.ChargeLevelCount).Select(reach).ToArray();
        Assert.All(Enumerable.Range(0, controller.ChargeLevelCount), c => Assert.NotNull(levelObject(c)));
        // Pairs each value with its successor, so 1, 2, 3 gives (1, 2) and (2, 3). The comparison
        // is strict, and two equal levels fail.
        Assert.True(values.Zip(values.Skip(1)).All(static p => p.Second > p.First), $"the charge levels of '{controller.Name}' do not grow: {string.Join(", ", values)}");
        return values;
    }
}
