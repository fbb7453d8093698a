/*
 * Fires magics 2 and 6 from the loaded database twice through one emitter and compares the two
 * streams hit for hit. Cast drives the scripted trigger through a press and a release, the emitter
 * reports the emitted controller into the list, and StepUntil runs frames until that controller
 * has ended. The second cast must wait for that end, because the test expects the very same
 * controller to be handed out again.
 */
using System.Numerics;
using App.Magics;
using App.Magics.Entities.ParticleMagics;
using App.Players.Avatars;
using App.Systems;
using R3;

namespace App.Tests.Magic;

/// <summary>
/// The game's own spread and machine-gun shots, cast twice from one emitter as an enemy casts them: the second stream
/// comes from the copy the first left and strikes the volume as often as the first did.
/// </summary>
public sealed class AuthoredParticleMagicReuseTests : IDisposable
{
    private static readonly Vector3 Hand = new(0f, 1f, 0f);
    private static readonly Vector3 Target = Hand + new Vector3(0f, 0f, -5f);

    private readonly MagicRig _rig = new(withContent: true);
    private readonly MagicDatabase _database;
    private readonly ScriptedTrigger _trigger = new();
    private readonly List<ParticleMagicController> _emitted = new();
    private readonly HitLog _log = new();

    public AuthoredParticleMagicReuseTests() => _database = MagicDatabase.Load(_rig.Host.Engine.Assets, MagicFamilies.CreateRegistry());

    public void Dispose()
    {
        // The database was loaded through the rig's engine assets, so it is released while the rig
        // still stands.
        _database.Dispose();
        _rig.Dispose();
    }

    [Theory]
    [InlineData(2)]
    [InlineData(6)]
    public void A_second_cast_streams_from_the_copy_the_first_left_and_strikes_as_often(int magicId)
    {
        _rig.Volume(Target, radius: 1.2f, layer: LayerNumber.Player, log: _log);
        var emitter = (BaseMagicEmitter<ParticleMagicController>)_database.GetItemById(magicId)!.GetEmitterBy(1);
        var muzzle = _rig.Muzzle(Hand);
        muzzle.Transform.LookAt(Target);
        emitter.Initialize([muzzle], InfinityMagicEmitterMagazine.Default, _trigger, new NPCThrowVelocityCalculator(), _rig.Enemy, null, null);
        emitter.OnEmitMagic.Subscribe(e => _emitted.Add((ParticleMagicController)e.Magic));
        emitter.Activate();

        Cast();
        var first = _emitted[0];
        StepUntil(() => MagicRig.HasEnded(first), "the first stream never ended");
        var firstHits = _log.Hits.Count;
        Assert.True(firstHits > 0, "the first stream struck nothing");

        Cast();
        Assert.Same(first, _emitted[1]);
        // The reused controller must start again from level 0, whatever the first cast left in it.
        Assert.Equal(0, first.CurrentChargeLevel);
        StepUntil(() => MagicRig.HasEnded(first), "the second stream never ended");

        // The log is never cleared between casts, so 7 hits from the first stream would have to
        // read 14 here.
        Assert.Equal(2 * firstHits, _log.Hits.Count);
        Assert.All(_log.Hits, h => Assert.Equal(_log.Hits[0].Health, h.Health));
        Assert.Equal(1, emitter.MagicPool.IdleCount);
    }

    private void Cast()
    {
        _trigger.Press();
        _rig.Frames(2);
        _trigger.Release();
        _rig.Frames(1);
    }

    private void StepUntil(Func<bool> done, string failure)
    {
        // Gives up after 720 steps; the condition is asked once more below, so an end on the last
        // step still passes.
        for (var i = 0; i < 72 * 10 && !done(); i++)
        {
            _rig.Frames(1);
        }

        Assert.True(done(), failure);
    }
}
