/*
 * Casts the authored fire ball through a real emitter and watches its copies leave the pool and
 * return. Two objects are followed for each cast: the charge controller, which the emitter's pool
 * holds, and the shot it emits. Armed sets up the emitter and records each emitted controller in
 * _emitted, Cast works the trigger, and StepUntil runs frames until a condition holds. Hits on the
 * target volume are gathered in _log, so a first and a second cast can be compared.
 */
using System.Numerics;
using App.Magics;
using App.Magics.Entities.FireChargeMagics;
using App.Players.Avatars;
using R3;

namespace App.Tests.Magic;

/// <summary>
/// The game's own fire ball, as the gauntlet casts it: its glow, burst and fade play before a copy goes back, so a
/// second cast must find that copy home and as fresh as a new one, and a cast during a burst must not take the copy
/// that is still bursting.
/// </summary>
[Collection(PointQuakeCollection.Name)]
public sealed class AuthoredFireBallReuseTests : IDisposable
{
    private static readonly Vector3 Hand = new(0f, 1f, 0f);
    /// <summary>
    /// Six units straight ahead of the hand along negative Z.
    /// </summary>
    private static readonly Vector3 Target = Hand + new Vector3(0f, 0f, -6f);

    private readonly MagicRig _rig = new(withContent: true);
    private readonly MagicDatabase _database;
    private readonly ScriptedTrigger _trigger = new();
    private readonly List<FireChargeMagicController> _emitted = new();
    private readonly HitLog _log = new();

    public AuthoredFireBallReuseTests() => _database = MagicDatabase.Load(_rig.Host.Engine.Assets, MagicFamilies.CreateRegistry());

    public void Dispose()
    {
        _database.Dispose();
        _rig.Dispose();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_second_cast_takes_the_copy_home_from_its_burst_and_flies_and_hits_as_the_first_did(int gauntletLevel)
    {
        _rig.Volume(Target, log: _log);
        var emitter = Armed(gauntletLevel);

        Cast();
        var first = _emitted[0];
        var firstShot = first.EmittedMagic!;
        // Both the controller and its shot must have ended, since either one may still be playing
        // its effects when the other is done.
        StepUntil(() => MagicRig.HasEnded(first) && MagicRig.HasEnded(firstShot), "the first fire ball never came home");
        Assert.Single(_log.Hits);
        Assert.Equal(1, emitter.MagicPool.IdleCount);

        // Presses without releasing, unlike Cast, so that the controller can be inspected while it
        // charges and before it emits.
        _trigger.Press();
        _rig.Frames(2);
        var second = _rig.LiveMagics<FireChargeMagicController>().Single();
        Assert.Same(first, second);
        // A charge level left over from the first cast would show here.
        Assert.Equal(0, second.CurrentChargeLevel);
        Assert.True(second.CheckIsValidReticle());
        Assert.False(second.IsEmitted);
        _trigger.Release();
        _rig.Frames(1);

        var shot = second.EmittedMagic!;
        Assert.Same(firstShot, shot);
        Assert.True(shot.GameObject.ActiveInHierarchy);
        Assert.False(shot.IsBursted);
        // The first shot ended near Z -6, so a copy that kept its old position would fall far
        // outside the tolerance of 0.5.
        Assert.Equal(Hand.Z, shot.Transform.Position.Z, 0.5f);
        Assert.True(shot.OwnCollider!.IsActiveAndEnabled);
        Assert.False(shot.OwnMagicConflictable!.ConflictProperty.IsReflected);
        Assert.Same(_rig.Player, shot.Attacker);
        StepUntil(() => _log.Hits.Count == 2, "the second fire ball never reached the volume");
        // Equal damage shows that nothing carried over from the first cast strengthens or weakens
        // the second.
        Assert.Equal(_log.Hits[0].Health, _log.Hits[1].Health);
        Assert.Same(_rig.Player, _log.Hits[1].Attacker);
        StepUntil(() => MagicRig.HasEnded(second) && MagicRig.HasEnded(shot), "the second fire ball never came home");
        Assert.Equal(1, emitter.MagicPool.IdleCount);
    }

    [Fact]
    public void A_cast_while_the_last_fire_ball_still_bursts_gets_a_copy_of_its_own_and_both_come_home()
    {
        _rig.Volume(Target, log: _log);
        var emitter = Armed(1);

        Cast();
        var first = _emitted[0];
        var firstShot = first.EmittedMagic!;
        StepUntil(() => firstShot.IsBursted, "the first fire ball never burst");
        // Guards the premise of the test: the burst has begun but the copy is not home yet, so the
        // pool must not hand it out.
        Assert.False(MagicRig.HasEnded(firstShot));

        Cast();
        var second = _emitted[1];
        Assert.NotSame(first, second);
        // The new cast must leave the first shot's burst running, not reset it.
        Assert.True(firstShot.IsBursted);
        StepUntil(() => _log.Hits.Count == 2, "the second fire ball never reached the volume");
        StepUntil(() => MagicRig.HasEnded(first) && MagicRig.HasEnded(second), "a fire ball never came home");
        // Two idle copies, one for each cast, show that the pool grew by one and got both back.
        Assert.Equal(2, emitter.MagicPool.IdleCount);
    }

    /// <summary>
    /// Builds a ready emitter from the magic with id 1 at the given gauntlet level, with its muzzle
    /// turned towards the target. The subscription comes before any cast, because the tests find
    /// their controllers through _emitted.
    /// </summary>
    private BaseChargeMagicEmitter<FireChargeMagicController> Armed(int gauntletLevel)
    {
        var data = (FireChargeMagicMasterData)_database.GetItemById(1)!;
        var emitter = (BaseChargeMagicEmitter<FireChargeMagicController>)data.GetEmitterBy(gauntletLevel);
        var muzzle = _rig.Muzzle(Hand);
        muzzle.Transform.LookAt(Target);
        emitter.Initialize([muzzle], InfinityMagicEmitterMagazine.Default, _trigger, new NPCThrowVelocityCalculator(), _rig.Player, null, null);
        emitter.OnEmitMagic.Subscribe(e => _emitted.Add((FireChargeMagicController)e.Magic));
        emitter.Activate();
        return emitter;
    }

    /// <summary>
    /// The frames between press and release let the charge begin, and the last one lets the release
    /// take effect, so _emitted can be read on return.
    /// </summary>
    private void Cast()
    {
        _trigger.Press();
        _rig.Frames(2);
        _trigger.Release();
        _rig.Frames(1);
    }

    /// <summary>
    /// Gives up after 720 frames, so a copy that never returns fails with the given message instead
    /// of hanging the run.
    /// </summary>
    private void StepUntil(Func<bool> done, string failure)
    {
        for (var i = 0; i < 72 * 10 && !done(); i++)
        {
            _rig.Frames(1);
        }

        Assert.True(done(), failure);
    }
}
