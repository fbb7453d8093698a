/*
 * Follows a magic's reaction requests from the charging emitter to the muzzle, and on to the
 * vibrator, the hand animator and the reaction player. Those receivers are recording fakes, so the
 * tests compare lists of calls rather than effects. PlayerMuzzle must wire the fakes before Armed
 * activates an emitter on that muzzle, because a receiver supplied after the magic is bound is
 * ignored. Other tests call the muzzle, its manager or the charge effect directly to pin down
 * velocity measurement and the handling of unknown or missing entries.
 */
using System.Numerics;
using App.Characters.Parameters;
using App.Magics;
using App.Magics.Entities.FireChargeMagics;
using App.Players.Avatars;
using App.Players.Avatars.Hands;
using App.Systems.Inputs.Vibrations;
using App.Stories.Animations;
using Platform.Engine;
using Platform.Rendering;
using R3;

namespace App.Tests.Magic;

/// <summary>What a muzzle makes of its magic's reaction requests, level by level, and the body velocity it measures.</summary>
[Collection(PointQuakeCollection.Name)]
public sealed class MuzzleReactionTests : IDisposable
{
    /// <summary>
    /// Indexed by charge level, like EndColors; the values differ so that a reaction taken from the
    /// wrong level shows up.
    /// </summary>
    private static readonly float[] Pushes = [0.3f, 0.6f, 1.2f];
    private static readonly Color[] EndColors = [new(1f, 0.5f, 0.2f), new(1f, 0.3f, 0.1f), new(1f, 1f, 0.8f)];

    private readonly MagicRig _rig = new();
    private readonly ScriptedTrigger _trigger = new();
    private readonly FakeVibrator _vibrator = new();
    private readonly FakeHands _hands = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Levels change at 0.5 s and 1.0 s, so 0.6 s reaches level 1 and 1.5 s level 2. For level 1
    /// that means two sustained vibrations, two hand colours, an emit amplitude of 0.2 and a push
    /// of 0.6.
    /// </summary>
    [Theory]
    [InlineData(0.1, 0)]
    [InlineData(0.6, 1)]
    [InlineData(1.5, 2)]
    public void Each_charge_level_holds_its_own_vibration_and_hand_colour_and_the_emit_pushes_by_the_level_reached(double held, int level)
    {
        var (muzzle, pushes) = PlayerMuzzle();
        var emitter = Armed(muzzle);

        _trigger.Press();
        _rig.Frames(1);
        _rig.Seconds(held);
        Assert.Equal(level + 1, _vibrator.Sustained.Count);
        // A sustained vibration lasts until its token is cancelled, so entering a level must
        // cancel the one before it or they would overlap.
        Assert.All(_vibrator.Sustained.SkipLast(1), s => Assert.True(s.Token.IsCancellationRequested));
        Assert.Equal(Enumerable.Range(0, level + 1).Select(i => (HandAnimationPattern.ChargeMagic, ArmSide.Right, (Color?)EndColors[i], true)), _hands.Played);

        _trigger.Release();
        _rig.Frames(2);

        // The last level has no successor to stop its vibration; the release has to.
        Assert.True(_vibrator.Sustained[^1].Token.IsCancellationRequested);
        Assert.Equal([(float)(level + 1) / 10f], _vibrator.Completed.Select(p => p.Amplitude));
        Assert.Equal([Pushes[level]], pushes.Pushes);
        // The release first ends the charge pose, then the emit lets the arm go again.
        Assert.Equal([ArmSide.Right], _hands.Cleared);
        Assert.Equal([ArmSide.Right, ArmSide.Right], _hands.Unlocked);
        emitter.Dispose();
    }

    /// <summary>
    /// Cancelling must free the hand just as a release does, but there is no emit: the arm is
    /// unlocked once instead of twice, and neither the push nor the emit vibration happens.
    /// </summary>
    [Fact]
    public void A_charge_dropped_before_release_lets_the_hand_go_without_a_push()
    {
        var (muzzle, pushes) = PlayerMuzzle();
        var emitter = Armed(muzzle);
        _trigger.Press();
        _rig.Frames(3);

        emitter.CancelEmit();
        _rig.Frames(2);

        Assert.True(_vibrator.Sustained[^1].Token.IsCancellationRequested);
        Assert.Equal([ArmSide.Right], _hands.Cleared);
        Assert.Equal([ArmSide.Right], _hands.Unlocked);
        Assert.Empty(pushes.Pushes);
        Assert.Empty(_vibrator.Completed);
    }

    [Fact]
    public void A_muzzle_with_neither_a_reaction_player_nor_a_vibrator_listens_to_nothing_of_its_magic()
    {
        var muzzle = _rig.Muzzle(Vector3.Zero);
        Armed(muzzle);
        _trigger.Press();
        _rig.Frames(1);

        // A vibrator given once the magic is bound comes too late for it.
        muzzle.SetControllerVibrator(_vibrator);
        muzzle.VibrationTarget = VibrationTarget.ControllerRight;
        // Long enough to pass both level changes, so a late binding would have had several chances
        // to reach the vibrator.
        _rig.Seconds(1.5);

        Assert.Empty(_vibrator.Sustained);
        Assert.False(muzzle.CanVibrate);
    }

    /// <summary>
    /// Pins the order inside the muzzle: the vibration is started first and the pose is looked up
    /// afterwards, so the exception leaves one vibration begun and no hand animation.
    /// </summary>
    [Fact]
    public void A_charge_request_for_an_unknown_pose_is_refused_after_its_vibration_started()
    {
        var (muzzle, _) = PlayerMuzzle();
        var request = new MagicChargeReactionRequest((RequestAnimationType)9, new VibrationProperty(0f, 0.5f, 0.5f, ConflictVibrationResolveMethod.Overwrite),
            Color.White, Color.White, Vector2.One, 1f);

        Assert.Throws<ArgumentOutOfRangeException>(() => muzzle.OnRequestChargeReaction(request));
        Assert.Single(_vibrator.Sustained);
        Assert.Empty(_hands.Played);
    }

    [Fact]
    public void A_body_moving_a_metre_in_a_frame_of_twenty_milliseconds_reads_fifty_metres_a_second()
    {
        var body = new GameObject("body");
        var muzzle = new GameObject("muzzle").AddComponent<MagicMuzzle>();
        muzzle.AvatarRootTransform = body.Transform;
        // Frames at rest give the muzzle an earlier position to measure from and must read as zero
        // velocity.
        _rig.Host.Step(2, 0.02);
        Assert.Equal(Vector3.Zero, muzzle.AvatarRootVelocity);

        body.Transform.Position += Vector3.UnitX;
        _rig.Host.Step(1, 0.02);

        // One unit in 0.02 s is 1 / 0.02 = 50, compared to three decimals.
        Assert.Equal(50f, muzzle.AvatarRootVelocity.X, 3);
    }

    [Fact]
    public void Muzzle_groups_never_give_null_and_a_level_without_an_emit_animation_completes_at_once()
    {
        var manager = _rig.MuzzleManager(_rig.Muzzle(Vector3.Zero));
        var effect = new GameObject("effect").AddComponent<MagicChargeEffectController>();
        effect.AwaitableAnimator = effect.GameObject.AddComponent<AwaitableAnimator>();
        effect.OnEmitAnimationTriggers = ["Emit0", string.Empty];

        // A type outside the known groups yields an empty list, so callers can loop over the
        // result without a null check.
        Assert.Empty(manager.GetMuzzlesBy((MagicMuzzleType)5));
        Assert.Single(manager.GetMuzzlesBy(MagicMuzzleType.Default));
        Assert.True(effect.WaitPlayEmitAnimation(1, default).IsCompleted);
        // Level 4 lies beyond the two triggers given; the wait treats that as nothing to play
        // instead of failing.
        Assert.True(effect.WaitPlayEmitAnimation(4, default).IsCompleted);
        // Playing by charge level is stricter than the emit wait: with no charge triggers
        // assigned, even level 0 is out of range.
        Assert.Throws<IndexOutOfRangeException>(() => effect.PlayAnimationByChargeLevel(0));
    }

    private (MagicMuzzle Muzzle, PushRecorder Pushes) PlayerMuzzle()
    {
        // A muzzle knows whether it can react when it wakes, as a prefab's muzzle does.
        var hand = new GameObject("hand");
        // Keeps the muzzle from waking as soon as it is added, so the reaction player and
        // vibration target are in place when the object is switched on.
        hand.SetActive(false);
        var muzzle = hand.AddComponent<MagicMuzzle>();
        var pushes = hand.AddComponent<PushRecorder>();
        muzzle.ReactionPlayer = pushes;
        muzzle.VibrationTarget = VibrationTarget.ControllerRight;
        hand.SetActive(true);
        var manager = _rig.MuzzleManager(muzzle);
        // The manager passes the vibrator and the hands on to its muzzles, which is why the muzzle
        // is grouped first.
        manager.SetControllerVibrator(_vibrator);
        manager.SetHandAnimatorFacade(_hands);
        return (muzzle, pushes);
    }

    /// <summary>
    /// Builds three levels of 0.5 s whose vibrations, pushes and colours all depend on the index.
    /// The third constructor value of a vibration is its amplitude: i / 10 while holding and (i +
    /// 1) / 10 on emit, so the two kinds can be told apart within a level.
    /// </summary>
    private IMagicEmitter Armed(MagicMuzzle muzzle)
    {
        var template = new MagicTemplate<FireChargeMagicController>(GameObjectTemplate.FromBuilder("Charged", root =>
        {
            var records = Enumerable.Range(0, 3).Select(i =>
            {
                var hold = new VibrationRecord(0f, 0.5f, i / 10f);
                var emit = new VibrationRecord(0.1f, 0.8f, (i + 1) / 10f);
                return new FireChargeLevelRecord(0.5f, 10f, [ParameterEffect.OneShotHealthDamageEffect(1)], new MagicReactionPropertyRecord(Pushes[i], 0f, hold, emit),
                    Color.White, EndColors[i], [0f, 1f], kexo.FireBall.Cue.charge_start);
            }).ToArray();
            var controller = root.AddComponent<FireChargeMagicController>();
            controller.SetChargeLevels(records, [.. Enumerable.Range(0, 3).Select(i => MagicRig.Shot(root.Transform, "Shot" + i))]);
        }));
        var emitter = _rig.FireChargeData(template).GetEmitterBy(1);
        emitter.Initialize([muzzle], InfinityMagicEmitterMagazine.Default, _trigger, new NPCThrowVelocityCalculator(), _rig.Player, null, null);
        emitter.Activate();
        return emitter;
    }

    /// <summary>
    /// Stands in for the arm's physical recoil by noting the velocity it would have been pushed
    /// with.
    /// </summary>
    private sealed class PushRecorder : BaseReactionPlayer
    {
        public List<float> Pushes { get; } = new();

        public override void AddForceToMuzzle(float velocity) => Pushes.Add(velocity);
    }

    /// <summary>
    /// Keeps the token beside each sustained vibration, since cancelling it is the only stop signal
    /// the tests can observe.
    /// </summary>
    private sealed class FakeVibrator : IControllerVibrator
    {
        public List<(VibrationProperty Property, CancellationToken Token)> Sustained { get; } = new();

        public List<VibrationProperty> Completed { get; } = new();

        public ValueTask WaitCompleteVibration(VibrationProperty vibrationProperty, CancellationToken cancellationToken, VibrationTarget vibrationTarget = VibrationTarget.All)
        {
            // Recorded and finished at once, so an emit that awaits its vibration is not held up.
            Completed.Add(vibrationProperty);
            return ValueTask.CompletedTask;
        }

        public void InvokeSustainVibration(VibrationProperty vibrationProperty, CancellationToken cancellationToken, VibrationTarget vibrationTarget = VibrationTarget.All)
            => Sustained.Add((vibrationProperty, cancellationToken));

        /// <summary>
        /// Neither this nor ForceStop leaves a record, so these tests cannot tell whether they were
        /// called.
        /// </summary>
        public void DoVibration(VibrationProperty vibrationProperty, VibrationTarget vibrationTarget = VibrationTarget.All)
        {
        }

        public void ForceStop(VibrationTarget vibrationTarget = VibrationTarget.All)
        {
        }
    }

    /// <summary>
    /// Clearing a pose and unlocking an arm go to separate lists, so counts can be checked but not
    /// the order between the two.
    /// </summary>
    private sealed class FakeHands : IPlayerHandAnimatorFacade
    {
        public List<(HandAnimationPattern, ArmSide, Color?, bool)> Played { get; } = new();

        public List<ArmSide> Cleared { get; } = new();

        public List<ArmSide> Unlocked { get; } = new();

        public void RequestPlayAnimation(HandAnimationPattern animationPattern, ArmSide armSide, Color? color, bool withLock) => Played.Add((animationPattern, armSide, color, withLock));

        public void ClearAnimation(ArmSide armSide) => Cleared.Add(armSide);

        public void UnLockArmAnimation(ArmSide armSide) => Unlocked.Add(armSide);
    }
}
