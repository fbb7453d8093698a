/*
 * Runs the authored magics, loaded once per test into a MagicDatabase, through real emitters in a
 * simulated rig. The rows pick magics by id, and Fire takes one through press, two-second hold and
 * release, then returns the magic announced by the emitter. The tests advance simulated time
 * themselves and compare hits or wall state with the values the magic reports, so few authored
 * numbers are repeated here.
 */
using System.Numerics;
using App.Magics;
using App.Magics.Entities.ParticleMagics;
using App.Magics.Entities.PointExplosionMagics;
using App.Magics.Entities.ShockWaveMagics;
using App.Magics.Entities.WallMagics;
using App.Systems;
using Platform.Engine;
using R3;

namespace App.Tests.Magic;

/// <summary>The authored streams, wave, explosion and wall: every gauntlet level makes an emitter, and a full charge does what it says.</summary>
[Collection(PointQuakeCollection.Name)]
public sealed class StreamMagicContentTests : IDisposable
{
    private static readonly Vector3 Hand = new(0f, 1f, 0f);

    private readonly MagicRig _rig = new(withContent: true);
    private readonly StreamCaster _caster;
    private readonly MagicDatabase _database;

    public StreamMagicContentTests()
    {
        _caster = new StreamCaster(_rig);
        _database = MagicDatabase.Load(_rig.Host.Engine.Assets, MagicFamilies.CreateRegistry());
        _rig.Wall(new Vector3(0f, -0.5f, -10f), new Vector3(10f, 1f, 30f), TagName.Floor);
    }

    public void Dispose()
    {
        // The database was loaded from the assets of the rig's engine, so it is released while
        // that engine still exists.
        _database.Dispose();
        _rig.Dispose();
    }

    [Theory]
    [InlineData(2, typeof(ParticleMagicMasterData))]
    [InlineData(3, typeof(ShockWaveMagicMasterData))]
    [InlineData(6, typeof(ParticleMagicMasterData))]
    [InlineData(12, typeof(WallMagicMasterData))]
    [InlineData(13, typeof(PointExplosionMagicMasterData))]
    public void Each_magic_makes_a_new_emitter_for_each_of_its_three_levels_and_refuses_a_fourth(int id, Type type)
    {
        var data = _database.GetItemById(id)!;

        Assert.IsType(type, data);
        Assert.Equal(3, data.LevelCount);
        for (var level = 1; level <= 3; level++)
        {
            using var emitter = data.GetEmitterBy(level);
            Assert.NotNull(emitter);
        }

        // Gauntlet levels count from 1, so with three levels 1 to 3 are valid and 4 is the first
        // number past the end.
        Assert.Throws<IndexOutOfRangeException>(() => data.GetEmitterBy(4));
    }

    [Theory]
    [InlineData(2, 1)]
    [InlineData(2, 3)]
    [InlineData(3, 3)]
    [InlineData(6, 3)]
    [InlineData(13, 3)]
    public void A_full_charge_strikes_a_target_ahead_with_the_last_level_s_damage(int id, int gauntletLevel)
    {
        var log = new HitLog();
        _rig.Volume(new Vector3(0f, 0.6f, -5f), radius: 0.6f, log: log);
        var muzzle = _caster.AimedMuzzle(Hand, out var reticle);
        reticle.Aim(new Vector3(0f, 0.6f, -5f));
        // The rows mix families, so the reticle's hit point and the muzzle's direction are both
        // set to the target's centre.
        muzzle.Transform.LookAt(new Vector3(0f, 0.6f, -5f));

        var magic = Fire(id, gauntletLevel, muzzle);
        // The expected damage is read straight after the release, because the three seconds that
        // follow also bring the magic to its end.
        var damage = MagicRig.HealthDamage(magic.CurrentDamage);
        _rig.Seconds(3.0);

        Assert.NotEmpty(log.Hits);
        Assert.All(log.Hits, h => Assert.Equal(damage, h.Health));
        Assert.True(MagicRig.HasEnded(magic));
    }

    [Fact]
    public void A_full_charge_of_the_magic_shield_stands_its_larger_wall_where_the_reticle_aims()
    {
        var muzzle = _caster.AimedMuzzle(Hand, out var reticle);
        reticle.Aim(new Vector3(0f, 0f, -5f));

        var wall = (WallMagicController)Fire(12, 1, muzzle);

        // Charge levels count from 0, unlike gauntlet levels: index 1 is the second charge level,
        // reached during the two-second hold, while the emitter is of gauntlet level 1.
        Assert.Same(wall.GetChargeLevelInfo(1).WallMagic, wall.EmittedMagic);
        Assert.Equal(new Vector3(0f, 0f, -5f), wall.EmittedMagic!.Transform.Position);
        Assert.Equal(wall.GetChargeLevelInfo(1).MaxDurability, wall.EmittedMagic.WallMagicDurabilityManager!.Durability);
    }

    /// <summary>
    /// Subscribes before activating and pressing, so the emission at release can't be missed. The
    /// frame after the press lets the emitter see it before the hold begins, and the frame after
    /// the release lets it fire. If several magics are emitted, the last is returned; if none is,
    /// the exception names the id.
    /// </summary>
    private BaseMagic Fire(int id, int gauntletLevel, MagicMuzzle muzzle)
    {
        var data = _database.GetItemById(id)!;
        var trigger = new ScriptedTrigger();
        var emitter = data.GetEmitterBy(gauntletLevel);
        BaseMagic? emitted = null;
        emitter.Initialize([muzzle], InfinityMagicEmitterMagazine.Default, trigger, new App.Players.Avatars.NPCThrowVelocityCalculator(), _rig.Player, null, null);
        emitter.OnEmitMagic.Subscribe(e => emitted = e.Magic);
        emitter.Activate();
        trigger.Press();
        _rig.Frames(1);
        _rig.Seconds(2.0);
        trigger.Release();
        _rig.Frames(1);
        return emitted ?? throw new InvalidOperationException($"magic {id} fired nothing");
    }
}
