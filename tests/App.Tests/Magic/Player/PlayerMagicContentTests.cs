using App.Magics;
using App.Magics.Entities.FireChargeMagics;
using App.Magics.Entities.StandardMagics;
using App.Magics.Entities.TrackingMagics;
using App.Systems.Boot;
using Platform.Engine;
using Platform.Hosting;

namespace App.Tests.Magic.Player;

/// <summary>The authored standard and homing magics: every level's template is complete and names magics the game has.</summary>
public sealed class PlayerMagicContentTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create(o => o.Installers.Add(new StartupServicesInstaller()));

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    public void Each_standard_magic_level_holds_a_light_and_a_heavier_fire_charge_of_the_database(int id)
    {
        using var database = MagicDatabase.Load(_host.Engine.Assets, MagicFamilies.CreateRegistry());
        var standard = Assert.IsType<StandardMagicMasterData>(database.GetItemById(id));
        _host.Engine.Scenes.CreateScene("Check");
        var holder = new GameObject("holder");

        Assert.Equal(3, standard.LevelCount);
        foreach (var template in standard.LevelMagicPrefabs)
        {
            var wrapper = template.Instantiate(holder.Transform);
            var light = Assert.IsType<FireChargeMagicMasterData>(standard.GetHeldMagic(wrapper.NonChargedMagicId, "nonChargedMagicId"));
            var heavy = Assert.IsType<FireChargeMagicMasterData>(standard.GetHeldMagic(wrapper.ChargedMagicId, "chargedMagicId"));
            Assert.True(wrapper.ChargeLevelInfo.ChangeToNextMagicTimeSecond > 0f);
            for (var level = 1; level <= 3; level++)
            {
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
            var counts = Enumerable.Range(0, charger.ChargeLevelCount).Select(i => charger.GetChargeLevelInfo(i).BulletCount).ToArray();
            Assert.Equal(counts.Order(), counts);
            var bullet = EngineObject.Instantiate(charger.GetChargeLevelInfo(0).TrackingMagicController!, holder.Transform).GetComponent<TrackingMagicController>();
            Assert.NotNull(bullet?.TrackingMagic?.OwnMagicConflictable);
        }
    }

    private static int Damage(FireChargeMagicMasterData magic, int level, GameObject holder)
        => -Characters.Parameters.ParameterEffectExtensions.GetHealthDamageSum(magic.LevelMagicPrefabs[level - 1].Instantiate(holder.Transform).GetChargeLevelInfo(0).ParameterEffects);
}
