/*
 * Holds Magic1 for a chosen time and checks which of two inner rounds leaves. Magic 4 is a wrapper
 * around light round 11 and heavy round 12, and swaps one for the other after 0.5 seconds of
 * charge. The constructor loads and activates it, so each test starts ready to press; Wrappers and
 * Flying then pick the live wrappers and the emitted rounds out of the scene.
 */
using App.Characters.Parameters;
using App.Magics;
using App.Magics.Entities.FireChargeMagics;
using App.Magics.Entities.StandardMagics;
using Platform.Engine;

namespace App.Tests.Magic.Player;

/// <summary>The standard magic: the light round held from the press, the heavy one after the charge time, and what goes when.</summary>
[Collection(PointQuakeCollection.Name)]
public sealed class StandardMagicTests : IDisposable
{
    private readonly PlayerMagicRig _rig = new([PlayerMagicFixtures.Standard(4, light: 11, heavy: 12, swapSeconds: 0.5f), PlayerMagicFixtures.Shot(11, 3), PlayerMagicFixtures.Shot(12, 20)]);

    public StandardMagicTests()
    {
        _rig.Load(4);
        _rig.Manager.Activate();
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The limit is 0.5 seconds times the multiplier: 0.3 seconds held passes 0.25 and gives damage
    /// 20, but falls short of 1.0 and gives 3.
    /// </summary>
    [Theory]
    [InlineData(0.2, 1f, 3)]
    [InlineData(0.7, 1f, 20)]
    [InlineData(0.3, 0.5f, 20)]
    [InlineData(0.3, 2f, 3)]
    public void Releasing_before_the_charge_time_emits_the_light_round_and_after_it_the_heavy_one(double heldSeconds, float chargeTimeMultiplier, int damage)
    {
        _rig.Parameters.ParameterManager.UpdateCurrentParameterTo(new CharacterParameter(100f, 1f, 1f, 1f, 1f, chargeTimeMultiplier));

        _rig.Hold(_rig.Keys.Magic1, heldSeconds);

        var shot = Assert.Single(Flying());
        Assert.Equal(damage, MagicRig.HealthDamage(shot.CurrentDamage));
        // The emission is reported under the wrapper's id 4, not 11 or 12, and takes one of six
        // cartridges.
        Assert.Equal([4], _rig.Emitted.Select(m => m.Id));
        Assert.Equal(5, _rig.Cartridges.RemainCartridgeCount.CurrentValue);
    }

    [Theory]
    [InlineData(0.2)]
    [InlineData(0.7)]
    public void A_cancelled_charge_drops_the_round_held_then_and_emits_nothing(double heldSeconds)
    {
        _rig.Keys.Magic1.Value = true;
        _rig.Magic.Frames(1);
        _rig.Magic.Seconds(heldSeconds);
        // At 0.7 seconds the swap has already happened, so the cancel has to drop the heavy round
        // too.
        var wrapper = Assert.Single(Wrappers());
        Assert.Equal(heldSeconds > 0.5, wrapper.IsCharged);

        _rig.Emitters.CancelEmitOnSelectingEmitter();
        _rig.Magic.Frames(2);

        Assert.Empty(Wrappers());
        Assert.Empty(Flying());
        Assert.Empty(_rig.Emitted);
    }

    [Fact]
    public void The_wrapper_goes_once_its_round_is_emitted_and_the_round_flies_on_without_it()
    {
        _rig.Hold(_rig.Keys.Magic1, 0.2);
        _rig.Magic.Frames(2);

        Assert.Empty(Wrappers());
        Assert.False(Assert.Single(Flying()).IsDisposed);
    }

    [Fact]
    public void A_held_magic_the_database_lacks_is_reported_with_the_template_field()
    {
        var lonely = PlayerMagicFixtures.Standard(40, light: 77, heavy: 12, swapSeconds: 0.5f);
        // Resolving with 77 missing passes quietly; the error comes only on asking for it, and
        // names the field given.
        lonely.ResolveReferencedMagics(_rig.Magics.GetValueOrDefault);

        var error = Assert.Throws<InvalidOperationException>(() => lonely.GetHeldMagic(77, "nonChargedMagicId"));

        Assert.Contains("nonChargedMagicId 77", error.Message, StringComparison.Ordinal);
    }

    private IEnumerable<StandardMagicController> Wrappers()
        => _rig.Live<StandardMagicController>().Where(w => !w.IsDisposed);

    /// <summary>
    /// A round still held in a wrapper is not yet emitted and does not count here.
    /// </summary>
    private IEnumerable<FireChargeMagicController> Flying()
        => _rig.Live<FireChargeMagicController>().Where(c => c.IsEmitted && !c.IsDisposed);
}
