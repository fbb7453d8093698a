using System.Numerics;
using App.Attackers;
using App.Damages;
using App.Magics;
using App.Magics.Entities.TrackingMagics;
using App.Players.Avatars;
using App.Systems;
using Platform.Engine;
using Platform.Physics;
using R3;

namespace App.Tests.Magic;

/// <summary>
/// The game's own homing volley, cast as an enemy casts it at the player's head: the charger and every bullet's
/// controller come back once their looks have played, so a second volley must fly from the same copies and strike as
/// the first did, with nothing of the first left in them.
/// </summary>
[Collection(PointQuakeCollection.Name)]
public sealed class AuthoredHomingReuseTests : IDisposable
{
    private static readonly Vector3 Hand = new(0f, 1f, 0f);
    /// <summary>
    /// Eight units ahead of the hand and half a unit higher, at (0, 1.5, -8).
    /// </summary>
    private static readonly Vector3 Head = Hand + new Vector3(0f, 0.5f, -8f);

    private readonly MagicRig _rig = new(withContent: true);
    private readonly MagicDatabase _database;
    private readonly ScriptedTrigger _trigger = new();
    private readonly List<TrackingMagicCharger> _emitted = new();
    private readonly HitLog _log = new();

    public AuthoredHomingReuseTests() => _database = MagicDatabase.Load(_rig.Host.Engine.Assets, MagicFamilies.CreateRegistry());

    public void Dispose()
    {
        _database.Dispose();
        _rig.Dispose();
    }

    /// <summary>
    /// Covers a brief hold at magic level 1 and a hold of three seconds at level 3, so that reuse
    /// is checked for two different volleys.
    /// </summary>
    [Theory]
    [InlineData(1, 0.05)]
    [InlineData(3, 3.0)]
    public void A_second_volley_flies_from_the_first_volley_s_copies_and_strikes_as_often_for_the_same_damage(int magicLevel, double heldSeconds)
    {
        Head_at(Head);
        var emitter = Armed(magicLevel);

        Cast(heldSeconds);
        var first = _emitted[0];
        // Copied to an array because the charger itself is reused, and its list will describe the
        // second volley after the next cast.
        var firstControllers = first.LaunchedControllers.ToArray();
        var firstBullets = firstControllers.Select(c => c.TrackingMagic!).ToArray();
        Assert.NotEmpty(firstControllers);
        StepUntil(() => MagicRig.HasEnded(first) && firstControllers.All(MagicRig.HasEnded) && firstBullets.All(MagicRig.HasEnded), "the first volley never came home");
        var firstHits = _log.Hits.ToArray();
        // Each bullet strikes exactly once, which makes the number of bullets the measure for the
        // hits.
        Assert.Equal(firstControllers.Length, firstHits.Length);
        Assert.Equal(1, emitter.MagicPool.IdleCount);

        Cast(heldSeconds);
        var second = _emitted[1];
        Assert.Same(first, second);
        var controllers = second.LaunchedControllers.ToArray();
        Assert.Equal(firstControllers.Length, controllers.Length);
        // Compared as sets, because the pool may hand the same copies out in another order.
        Assert.Equal(firstControllers.ToHashSet(), controllers.ToHashSet());
        // Looks at the bullets just after launch, when a leftover of the first flight would still
        // be visible: the burst, the approach to the target, a stopped homing or a reflection.
        Assert.All(controllers, c =>
        {
            var bullet = c.TrackingMagic!;
            Assert.True(bullet.GameObject.ActiveInHierarchy);
            Assert.False(bullet.IsBursted);
            Assert.False(bullet.IsCloserTarget);
            Assert.True(bullet.IsTracking);
            Assert.Same(_rig.Player, bullet.Attacker);
            Assert.Null(c.ReflectByInstanceId);
            Assert.False(bullet.OwnMagicConflictable!.ConflictProperty.IsReflected);
        });

        StepUntil(() => MagicRig.HasEnded(second) && controllers.All(MagicRig.HasEnded) && controllers.All(c => MagicRig.HasEnded(c.TrackingMagic!)), "the second volley never came home");
        // The log runs on through both volleys, so the hits of the first are skipped.
        var secondHits = _log.Hits.Skip(firstHits.Length).ToArray();
        Assert.Equal(firstHits.Select(h => h.Health), secondHits.Select(h => h.Health));
        Assert.All(secondHits, h => Assert.Same(_rig.Player, h.Attacker));
        Assert.Equal(1, emitter.MagicPool.IdleCount);
        Assert.Empty(_rig.Failures);
    }

    /// <summary>
    /// Here the caster is an enemy with a hit volume of its own, and a shield in front of the head
    /// parries each bullet back to it. A parry changes a bullet's attacker and damage, so the
    /// second volley shows whether those changes are undone on reuse.
    /// </summary>
    [Fact]
    public void Bullets_parried_back_onto_their_caster_leave_no_parry_behind_and_the_next_volley_is_parried_back_as_often()
    {
        var casterLog = new HitLog();
        // Stands beside and behind the hand, at (2, 1, 1), away from the path of the outgoing
        // bullets.
        var casterPoint = _rig.Volume(Hand + new Vector3(2f, 0f, 1f), layer: LayerNumber.Enemy, log: casterLog);
        var caster = new EnemyAttacker(LayerNumber.Enemy, LayerNumber.EnemyEquipment, casterPoint);
        var head = _rig.Volume(Head, layer: LayerNumber.Player, log: _log);
        // The reticle finds its target through this component, so the head needs it as well as a
        // hit volume.
        head.GameObject.AddComponent<PlayerHeadColliderStore>().PlayerHeadColliderTransform = head.Transform;
        // Stands 0.7 units in front of the head, so bullets meet it first. Each parry answers with
        // twice the bullet's health damage, in the player's name.
        var shield = _rig.Shield(Head + new Vector3(0f, 0f, 0.7f), _rig.Player, (damage, _) => MagicGuardResult.SuccessByParry(MagicRig.Hit(MagicRig.HealthDamage(damage) * 2, _rig.Player)));
        Armed(1, caster);

        Cast(0.05);
        var charger = _emitted[0];
        var controllers = charger.LaunchedControllers.ToArray();
        StepUntil(() => controllers.All(MagicRig.HasEnded) && controllers.All(c => MagicRig.HasEnded(c.TrackingMagic!)), "the parried volley never came home");
        var parried = casterLog.Hits.Count;
        // Each bullet returned and struck its caster once; the next check adds that the shield was
        // asked once for each, too.
        Assert.Equal(controllers.Length, parried);
        Assert.Equal(controllers.Length, shield.Asked);
        Assert.All(casterLog.Hits, h => Assert.Same(_rig.Player, h.Attacker));

        Cast(0.05);
        Assert.Same(charger, _emitted[1]);
        Assert.All(charger.LaunchedControllers, c =>
        {
            var bullet = c.TrackingMagic!;
            // The second volley uses only copies from the first, which is why the wait below can
            // go on using the first array.
            Assert.Contains(c, controllers);
            Assert.Same(caster, bullet.Attacker);
            // The damage is checked apart from the bullet's attacker, because the controller holds
            // its own record of who caused it.
            Assert.Same(caster, c.CurrentDamage.Attacker);
            Assert.Null(bullet.HomingTarget);
            Assert.Null(c.ReflectByInstanceId);
            Assert.False(bullet.OwnMagicConflictable!.ConflictProperty.IsReflected);
        });

        StepUntil(() => controllers.All(MagicRig.HasEnded) && controllers.All(c => MagicRig.HasEnded(c.TrackingMagic!)), "the second parried volley never came home");
        Assert.Equal(2 * parried, casterLog.Hits.Count);
        Assert.Equal(2 * parried, shield.Asked);
        // If the doubled damage of a parry stayed in a copy, the next parry would double it again:
        // 10 would return as 20 the first time and as 40 the second.
        Assert.Equal(casterLog.Hits[0].Health, casterLog.Hits[^1].Health);
        // The shield stopped all bullets of both volleys, so none reached the head.
        Assert.Empty(_log.Hits);
    }

    [Fact]
    public void A_volley_ended_in_flight_hears_no_late_touch_and_its_copies_next_volley_strikes_once_a_bullet()
    {
        var head = Head_at(Head);
        Armed(1);

        Cast(0.05);
        var controllers = _emitted[0].LaunchedControllers.ToArray();
        var bullets = controllers.Select(c => c.TrackingMagic!).ToArray();
        // Enough frames to be under way but too few to arrive, which the checks below confirm
        // before the volley is ended.
        _rig.Frames(3);
        Assert.NotEmpty(controllers);
        Assert.All(controllers, c => Assert.False(MagicRig.HasEnded(c)));
        Assert.Empty(_log.Hits);

        // Ended from outside before they land, then touched by the head in the same frame: nothing of it is a hit.
        foreach (var controller in controllers)
        {
            controller.Dispose();
        }

        // Calls the trigger handler directly, standing in for a contact that physics reports after
        // the bullet has already ended.
        var headCollider = head.GameObject.GetComponent<Collider>()!;
        foreach (var bullet in bullets)
        {
            bullet.OnTriggerEnter(headCollider);
        }

        _rig.Frames(1);
        Assert.All(controllers, c => Assert.True(MagicRig.HasEnded(c)));
        Assert.Empty(_log.Hits);

        // The next volley flies from the same copies and counts only its own touches.
        Cast(0.05);
        var again = _emitted[1].LaunchedControllers.ToArray();
        Assert.Equal(controllers.ToHashSet(), again.ToHashSet());
        StepUntil(() => again.All(MagicRig.HasEnded) && again.All(c => MagicRig.HasEnded(c.TrackingMagic!)), "the second volley never came home");
        // One hit for each bullet: a touch remembered from the ended volley would either add a hit
        // or use one up.
        Assert.Equal(again.Length, _log.Hits.Count);
        Assert.All(_log.Hits, h => Assert.Same(_rig.Player, h.Attacker));
        Assert.Empty(_rig.Failures);
    }

    [Fact]
    public void The_charger_s_copies_share_one_pool_of_bullets_made_ahead_for_the_largest_volley_and_it_goes_with_the_emitter()
    {
        Head_at(Head);
        var emitter = Armed(1);

        // Level 1 fires 2, 4 or 6 bullets of one kind: six wait before any cast, and a second charger copy adds none.
        var bullets = AllBulletControllers();
        // Checked before any cast, so these six exist because the emitter was set up and not
        // because something was fired.
        Assert.Equal(6, bullets.Count);
        Assert.All(bullets, b => Assert.True(b.IsIdle));
        // Asks for two idle chargers. If each charger had its own bullets, the second would bring
        // six more, and the comparison below would fail.
        emitter.WarmFor([emitter.MagicMuzzles[0]], 2);
        Assert.Equal(2, emitter.MagicPool.IdleCount);
        Assert.Equal(bullets, AllBulletControllers());

        // Three plain volleys in flight together take their six bullets from those.
        for (var i = 0; i < 3; i++)
        {
            // Cast runs for only a few frames, so the three volleys overlap. A brief hold fires
            // two bullets, and three times two uses up the six.
            Cast(0.05);
        }

        var launched = _emitted.SelectMany(c => c.LaunchedControllers).ToHashSet();
        Assert.Equal(3, _emitted.Count);
        // The first set passed is the one that must contain the other: each launched controller
        // was among the six made ahead.
        Assert.Subset(bullets, launched);
        Assert.Equal(bullets, AllBulletControllers());
        StepUntil(() => _emitted.All(MagicRig.HasEnded) && bullets.All(MagicRig.HasEnded), "the volleys never came home");
        // Six hits from six bullets, so sharing the pool loses none of them and counts none twice.
        Assert.Equal(6, _log.Hits.Count);
        Assert.Equal(bullets, AllBulletControllers());

        // Disposing the emitter must destroy the bullets as well as the chargers, since nothing
        // else would release the shared pool; the frames after it let the destruction take effect.
        emitter.Dispose();
        _rig.Frames(2);
        Assert.All(bullets, b => Assert.True(b.IsDestroyed));
        Assert.Empty(_rig.Failures);
    }

    [Fact]
    public void A_scene_that_unloads_takes_the_waiting_and_flying_copies_of_the_volley_with_it()
    {
        var battle = _rig.Host.Engine.Scenes.CreateScene("Battle");
        // Objects created inside this block belong to the new scene. The cast comes after the
        // block, so its copies must follow the scene of their emitter and not the one that is then
        // the target.
        using (_rig.Host.Engine.Scenes.TargetNewObjectsAt(battle))
        {
            // Moved 30 units further away, so that the bullets are still flying after the 20
            // frames below.
            Head_at(Head + new Vector3(0f, 0f, -30f));
            Armed(1);
        }

        Cast(0.05);
        _rig.Frames(20);
        var flying = _emitted[0].LaunchedControllers.ToArray();
        Assert.NotEmpty(flying);
        Assert.All(flying, c => Assert.False(MagicRig.HasEnded(c)));

        // The returned task is not awaited, because the unload advances with the frames that the
        // test runs itself.
        _ = _rig.Host.Engine.Scenes.UnloadSceneAsync(battle);
        _rig.Frames(3);

        Assert.All(flying, c => Assert.True(c.IsDestroyed));
        // Searches the scenes that remain, to show that no waiting or flying copy was left in one
        // of them.
        foreach (var scene in _rig.Host.Engine.Scenes.LoadedScenes)
        {
            Assert.Empty(scene.FindAll<BaseMagic>());
            Assert.Empty(scene.FindAll<TrackingMagic>());
        }

        Assert.Empty(_rig.Failures);
    }

    /// <summary>
    /// Counts bullets both idle and in flight, across all loaded scenes, and leaves out those
    /// already destroyed. The set lets a test show that no controller was added, by comparing it
    /// before and after.
    /// </summary>
    private HashSet<TrackingMagicController> AllBulletControllers()
        => _rig.Host.Engine.Scenes.LoadedScenes.SelectMany(s => s.FindAll<TrackingMagicController>()).Where(c => !c.IsDestroyed).ToHashSet();

    // The enemies' lock-on reticle aims at the player's head: here a hit volume.
    private DamageablePoint Head_at(Vector3 position)
    {
        var head = _rig.Volume(position, log: _log);
        head.GameObject.AddComponent<PlayerHeadColliderStore>().PlayerHeadColliderTransform = head.Transform;
        return head;
    }

    /// <summary>
    /// Builds a ready emitter from the magic with id 14 at the given level. Without a caster, the
    /// rig's player is the attacker. The subscription comes before any cast, because the tests find
    /// their chargers through _emitted.
    /// </summary>
    private BaseChargeMagicEmitter<TrackingMagicCharger> Armed(int magicLevel, IAttacker? caster = null)
    {
        var data = (TrackingMagicMasterData)_database.GetItemById(14)!;
        var emitter = (BaseChargeMagicEmitter<TrackingMagicCharger>)data.GetEmitterBy(magicLevel);
        var muzzle = _rig.Muzzle(Hand);
        muzzle.Transform.LookAt(Head);
        emitter.Initialize([muzzle], InfinityMagicEmitterMagazine.Default, _trigger, new NPCThrowVelocityCalculator(), caster ?? _rig.Player, null, null);
        emitter.OnEmitMagic.Subscribe(e => _emitted.Add((TrackingMagicCharger)e.Magic));
        emitter.Activate();
        return emitter;
    }

    /// <summary>
    /// Holds the trigger for two frames plus the given time. The frame after the release lets the
    /// volley leave, so _emitted and LaunchedControllers can be read on return.
    /// </summary>
    private void Cast(double heldSeconds)
    {
        _trigger.Press();
        _rig.Frames(2);
        _rig.Seconds(heldSeconds);
        _trigger.Release();
        _rig.Frames(1);
    }

    /// <summary>
    /// Gives up after 1080 frames and fails with the given message. The condition is tested before
    /// each frame, so nothing more runs once it holds.
    /// </summary>
    private void StepUntil(Func<bool> done, string failure)
    {
        for (var i = 0; i < 72 * 15 && !done(); i++)
        {
            _rig.Frames(1);
        }

        Assert.True(done(), failure);
    }
}
