/*
 * Follows the thunder dome's floor marker through a whole charge: hidden at first, shown at the
 * first level's size, grown to the last level's, and hidden again on release. The test takes the
 * avatar's default muzzle and its range reticle from a ready-made rig, loads the dome from the
 * magic database and initializes a copy on that muzzle. It then lets simulated time pass, so the
 * waits are worked out from the dome's own charge times and the reticle's growth time.
 */
using System.Numerics;
using App.Attackers;
using App.Magics;
using App.Magics.Reticles;
using App.Systems;
using App.Tests.Player;

namespace App.Tests.Avatar;

/// <summary>The avatar's range reticle: the thunder dome's marker on the floor under her hand, grown as the charge climbs.</summary>
public sealed class AvatarRangeReticleTests
{
    [Fact]
    public void Charging_the_thunder_dome_shows_the_avatar_s_floor_marker_at_twice_each_level_s_radius_and_the_release_hides_it()
    {
        using var rig = new PlayerCheckGroundRig();
        var muzzle = rig.Host.Run(() => rig.Avatar.Components.MagicMuzzleManager!.GetMuzzlesBy(MagicMuzzleType.Default).Single());
        var range = Assert.IsType<RangeMagicReticle>(muzzle.ReticleManager!.RangeMagicReticle);
        var marker = range.RangeReticle!;
        Assert.False(marker.ActiveSelf);

        using var database = rig.Host.Run(() => MagicDatabase.Load(rig.Host.Engine.Assets, MagicFamilies.CreateRegistry()));
        var dome = database.GetItemById(10)!;
        // Checks the data first, so that a dome without a range reticle fails here and not at the
        // missing marker.
        Assert.Equal((MagicReticleType.Range, true), (dome.ReticleType, dome.IsRequireReticle));
        var magic = (IChargeableMagic)rig.Host.Run(() =>
        {
            var copy = dome.GetMagicPrefabBy(1).InstantiateMagic(muzzle.Transform);
            copy.Initialize(1, dome, null, muzzle, null, new PlayerAttacker(LayerNumber.Player, LayerNumber.PlayerEquipment, null), null);
            return copy;
        });
        var controller = (App.Magics.Entities.ThunderDomeMagics.ThunderDomeMagicController)magic;
        // Waits out the marker's growth with 0.2 s to spare; measured sooner, it could still be on
        // its way to full size.
        rig.Host.StepSeconds(RangeMagicReticle.DurationSecond + 0.2);

        Assert.True(marker.ActiveInHierarchy, "the dome's charge shows no marker");
        // Scale is a radius and the marker's local scale a diameter, hence the factor of two.
        Assert.Equal(2f * controller.GetChargeLevelInfo(0).Scale, marker.Transform.LocalScale.X, 2);
        Assert.InRange(marker.Transform.Position.Y - rig.Body.Position.Y, 0f, 0.05f);
        // Height is left out, since the hand is well above the floor.
        var underHand = new Vector2(marker.Transform.Position.X - muzzle.Transform.Position.X, marker.Transform.Position.Z - muzzle.Transform.Position.Z);
        Assert.True(underHand.Length() < 0.5f, $"the marker lies {underHand.Length()} m from under the hand");

        rig.Host.Run(() => magic.InvokeChargeLoop(new EmptyMagicChargeSpeedProcessor(), CancellationToken.None).AsTask());
        var last = controller.ChargeLevelCount - 1;
        // Adds up the levels that lead to another one and skips the last: with three levels, last
        // is 2 and the times of levels 0 and 1 are summed.
        var climb = Enumerable.Range(0, last).Sum(level => controller.GetChargeLevelInfo(level).ChangeToNextMagicTimeSecond);
        rig.Host.StepSeconds(climb + RangeMagicReticle.DurationSecond + 0.2);
        Assert.Equal(last, controller.CurrentChargeLevel);
        Assert.Equal(2f * controller.GetChargeLevelInfo(last).Scale, marker.Transform.LocalScale.X, 2);

        rig.Host.Run(controller.Emit);
        rig.Host.Step(2);
        Assert.False(marker.ActiveSelf);
    }
}
