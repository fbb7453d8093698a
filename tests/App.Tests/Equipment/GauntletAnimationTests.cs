/*
 * Checks hand poses at two levels: requests made straight to the worn gauntlet's animator, and
 * requests made through the façade that decides what that animator plays. Poses show up as
 * triggers on the avatar's body animator, except that a mechanical gauntlet moves its right hand
 * through states on an animator of its own. Wearing a gauntlet through the shared equipment
 * manager reaches the façade as well, so a test wears one first, then sets fingers, mode, requests
 * or locks and reads the animators.
 */
using App.Players.Avatars;
using App.Players.Avatars.Hands;
using App.Players.Equipments;
using App.Players.Equipments.Gauntlets;
using Platform.Animation;
using R3;

namespace App.Tests.Equipment;

/// <summary>The hand poses by arm on each gauntlet's animator, and the façade that arbitrates between fingers, requests and locks.</summary>
public sealed class GauntletAnimationTests : IDisposable
{
    private readonly EquipmentRig _rig = new();
    private readonly PlayerCurrentEquipmentManager _current;
    private readonly Fingers _fingers = new();
    private readonly PlayerHandAnimatorFacade _facade;

    /// <summary>
    /// The façade is built before any gauntlet is worn and picks up each one from the equipment
    /// manager. It starts in explore mode, which the tests that never change the mode rely on.
    /// </summary>
    public GauntletAnimationTests()
    {
        _current = _rig.CurrentManager();
        _facade = new PlayerHandAnimatorFacade(_current, _fingers, _rig.Avatar);
    }

    public void Dispose()
    {
        _facade.Dispose();
        _current.Dispose();
        _rig.Dispose();
    }

    private Animator Body => _rig.Avatar.Components.PlayerAvatarAnimator!;

    /// <summary>
    /// The names are spelled out because they do not follow from the pose name by one rule:
    /// GrabPortion becomes Grab_Portion, GrabCanon becomes Grab_GrabCanon, and GrabNorivaHand on
    /// the left arm falls back to L_Default.
    /// </summary>
    public static TheoryData<HandAnimationPattern, ArmSide, string> Triggers => new()
    {
        { HandAnimationPattern.Pistol, ArmSide.Right, "R_Pistol" },
        { HandAnimationPattern.Pistol, ArmSide.Left, "L_Pistol" },
        { HandAnimationPattern.GrabPortion, ArmSide.Left, "L_Grab_Portion" },
        { HandAnimationPattern.GrabEnableMagicSword, ArmSide.Right, "R_Grab_Enable_MagicSword" },
        { HandAnimationPattern.GrabNorivaHand, ArmSide.Left, "L_Default" },
        { HandAnimationPattern.GrabNorivaHand, ArmSide.Right, "R_Grab_GrabNorivaHand" },
        { HandAnimationPattern.GrabCanon, ArmSide.Left, "L_Grab_GrabCanon" },
    };

    [Theory]
    [MemberData(nameof(Triggers))]
    public void The_common_gauntlet_sets_the_pose_s_trigger_of_the_arm_after_resetting_the_arm_s_last(HandAnimationPattern pattern, ArmSide arm, string trigger)
    {
        Wear(5);
        var animator = Animator<CommonGauntletAnimator>();
        // Gives the arm an earlier pose to reset. For the Pistol and Right row, R_Genkotsu is set
        // here and must be cleared when R_Pistol is set, or two poses would be asked for at once.
        animator.PlayAnimationBy(new HandAnimationRequest(HandAnimationPattern.Genkotsu, arm));

        animator.PlayAnimationBy(new HandAnimationRequest(pattern, arm));

        Assert.True(Body.GetBool(trigger));
        Assert.False(Body.GetBool(arm == ArmSide.Left ? "L_Genkotsu" : "R_Genkotsu"));
    }

    /// <summary>
    /// The same pose can lead to different states on the two gauntlets: Chop is Grab on 7 but Idle
    /// on 6, and Pistol is Idle on 7 but Gu on 6.
    /// </summary>
    public static TheoryData<int, HandAnimationPattern, string> RightStates => new()
    {
        { 7, HandAnimationPattern.Pistol, "Idle" },
        { 7, HandAnimationPattern.GoodJob, "Grab" },
        { 7, HandAnimationPattern.PointMagic, "Charge" },
        { 7, HandAnimationPattern.Chop, "Grab" },
        { 6, HandAnimationPattern.Pistol, "Gu" },
        { 6, HandAnimationPattern.Chop, "Idle" },
        { 6, HandAnimationPattern.ThrowMagic, "Charge" },
        { 6, HandAnimationPattern.GrabCam, "Grab" },
    };

    [Theory]
    [MemberData(nameof(RightStates))]
    public void A_mechanical_gauntlet_cross_fades_its_own_right_hand_into_the_pose_s_state(int gauntlet, HandAnimationPattern pattern, string state)
    {
        Wear(gauntlet);
        var animator = _current.Gauntlet!.ViewManager!.GauntletAnimator!;

        animator.PlayAnimationBy(new HandAnimationRequest(pattern, ArmSide.Right));

        var own = animator.GauntletAnimator!;
        // No frame has been stepped since the request, so the cross fade is still under way and
        // the pose's state is read as the next one, not the current one.
        Assert.True(own.IsInTransition(0));
        // The type is written in full because a bare Animator in an expression would bind to this
        // class's own Animator method.
        Assert.Equal(Platform.Animation.Animator.StringToHash(state), own.GetNextStateInfo(0).ShortNameHash);
        Assert.False(Body.GetBool(pattern.ToTriggerName(isLeft: false)));
    }

    [Theory]
    [InlineData(6, HandAnimationPattern.GrabCanon)]
    [InlineData(7, HandAnimationPattern.GrabJamming)]
    [InlineData(7, HandAnimationPattern.GrabNorivaHand)]
    public void A_right_hand_pose_a_mechanical_gauntlet_has_no_state_for_is_an_error_while_its_left_hand_takes_the_trigger(int gauntlet, HandAnimationPattern pattern)
    {
        Wear(gauntlet);
        var animator = _current.Gauntlet!.ViewManager!.GauntletAnimator!;

        // The refused right-hand request comes first, so the left-hand one after it also shows
        // that the animator still works after the error.
        Assert.Equal("handAnimationPattern", Assert.Throws<ArgumentOutOfRangeException>(() => animator.PlayAnimationBy(new HandAnimationRequest(pattern, ArmSide.Right))).ParamName);
        animator.PlayAnimationBy(new HandAnimationRequest(pattern, ArmSide.Left));
        Assert.True(Body.GetBool(pattern.ToTriggerName(isLeft: true)));
    }

    [Fact]
    public void A_locked_hand_keeps_its_pose_and_the_lock_is_shown_on_the_animator()
    {
        Wear(5);
        var animator = Animator<CommonGauntletAnimator>();
        animator.PlayAnimationBy(new HandAnimationRequest(HandAnimationPattern.GrabPaper, ArmSide.Left));
        animator.LockLeftHand(true);

        animator.PlayAnimationBy(new HandAnimationRequest(HandAnimationPattern.Pistol, ArmSide.Left));

        Assert.True(Body.GetBool("L_Grab_Paper"));
        Assert.False(Body.GetBool("L_Pistol"));
        // Despite its name, this flag is true while the left hand is locked; it reads false again
        // after an unlock through the façade.
        Assert.True(Body.GetBool(CommonGauntletAnimator.LeftUnLock));
        // The left hand is still locked here, yet an arm that is neither left nor right raises an
        // error instead of being ignored.
        Assert.Throws<ArgumentOutOfRangeException>(() => animator.PlayAnimationBy(new HandAnimationRequest(HandAnimationPattern.Pistol, (ArmSide)2)));
    }

    [Fact]
    public void Exploring_a_battle_pose_waits_for_battle_and_exploring_again_shows_the_fingers()
    {
        Wear(5);
        _fingers.Right.Value = FingerPattern.Pistol;

        // ChargeMagic is one of the three battle poses, so in explore mode it is remembered and
        // not played. Entering battle plays it, and going back to exploring hands the arm to the
        // finger shape, here Pistol.
        _facade.RequestPlayAnimation(HandAnimationPattern.ChargeMagic, ArmSide.Right);
        Assert.False(Body.GetBool("R_ChargeMagic"));
        _facade.ChangeModeTo(PlayerGauntletAnimatorMode.Battle);
        Assert.True(Body.GetBool("R_ChargeMagic"));
        _facade.ChangeModeTo(PlayerGauntletAnimatorMode.Explore);

        Assert.True(Body.GetBool("R_Pistol"));
        Assert.False(Body.GetBool("R_ChargeMagic"));
    }

    [Fact]
    public void Into_battle_with_nothing_asked_both_hands_open_and_the_same_mode_again_changes_nothing()
    {
        Wear(5);
        _fingers.Left.Value = FingerPattern.Genkotsu;
        Assert.True(Body.GetBool("L_Genkotsu"));

        _facade.ChangeModeTo(PlayerGauntletAnimatorMode.Battle);
        Assert.True(Body.GetBool("L_Default"));
        Assert.True(Body.GetBool("R_Default"));
        // In battle the fingers no longer drive the hand. Asking for battle a second time must not
        // apply the new finger shape either, so L_Pistol stays unset after both steps.
        _fingers.Left.Value = FingerPattern.Pistol;
        _facade.ChangeModeTo(PlayerGauntletAnimatorMode.Battle);

        Assert.False(Body.GetBool("L_Pistol"));
    }

    [Fact]
    public void A_locked_arm_records_later_requests_and_plays_the_latest_when_unlocked()
    {
        Wear(5);
        // GrabPaper is not a battle pose, so it plays while exploring and only then locks the arm.
        // GrabCam arrives during the lock and is kept as the latest request, which the unlock
        // plays.
        _facade.RequestPlayAnimation(HandAnimationPattern.GrabPaper, ArmSide.Left, withLock: true);
        _facade.RequestPlayAnimation(HandAnimationPattern.GrabCam, ArmSide.Left);
        Assert.True(Body.GetBool("L_Grab_Paper"));
        Assert.False(Body.GetBool("L_Grab_Cam"));

        _facade.UnLockArmAnimation(ArmSide.Left);

        Assert.True(Body.GetBool("L_Grab_Cam"));
        Assert.False(Body.GetBool(CommonGauntletAnimator.LeftUnLock));
        Assert.Equal("armSide", Assert.Throws<ArgumentOutOfRangeException>(() => _facade.UnLockArmAnimation((ArmSide)5)).ParamName);
    }

    [Fact]
    public void A_new_gauntlet_gets_the_body_s_animator_and_replays_the_latest_requests_without_being_told_of_the_lock()
    {
        Wear(5);
        _facade.ChangeModeTo(PlayerGauntletAnimatorMode.Battle);
        _facade.RequestPlayAnimation(HandAnimationPattern.ChargeMagic, ArmSide.Right, withLock: true);
        _facade.RequestPlayAnimation(HandAnimationPattern.GrabVevevad, ArmSide.Left);

        // Changing gauntlets replays both arms: ChargeMagic becomes the Charge state on the new
        // gauntlet's own right hand, and the left pose goes to the body as a trigger. The right
        // arm was locked in the façade, but the lock flag on the new animator stays false.
        Wear(7);

        var animator = (VortexDriverGauntletAnimator)_current.Gauntlet!.ViewManager!.GauntletAnimator!;
        Assert.Same(Body, animator.AvatarHandAnimator);
        Assert.Equal(VortexDriverGauntletAnimationState.Charge, animator.LastRightState);
        Assert.True(Body.GetBool("L_Grab_GrabVevevad"));
        Assert.False(animator.GauntletAnimator!.GetBool(VortexDriverGauntletAnimator.RightLockHash));
    }

    [Fact]
    public void Clearing_an_arm_forgets_its_request_and_shows_its_resting_pose_for_the_mode()
    {
        Wear(5);
        _facade.ChangeModeTo(PlayerGauntletAnimatorMode.Battle);
        _facade.RequestPlayAnimation(HandAnimationPattern.GrabGrenade, ArmSide.Right);

        // In battle a cleared arm rests in the default pose, while in explore mode it rests in the
        // finger shape. GrabGrenade is not limited to battle, so its absence after the switch
        // shows that the request was forgotten.
        _facade.ClearAnimation(ArmSide.Right);
        Assert.True(Body.GetBool("R_Default"));
        _fingers.Right.Value = FingerPattern.GoodJob;
        _facade.ChangeModeTo(PlayerGauntletAnimatorMode.Explore);

        Assert.True(Body.GetBool("R_GoodJob"));
        Assert.False(Body.GetBool("R_Grab_Grenade"));
    }

    [Theory]
    [InlineData(9)]
    [InlineData(16)]
    [InlineData(24)]
    public void An_unused_pose_value_is_refused(int value)
        => Assert.Equal("pattern", Assert.Throws<ArgumentOutOfRangeException>(() => ((HandAnimationPattern)value).ToAnimationHash(true)).ParamName);

    [Fact]
    public void Only_the_charge_point_and_throw_poses_are_for_battle_and_every_finger_shape_is_the_pose_of_its_number()
    {
        // Enum.GetValues returns values in numeric order, so the expected poses must be listed in
        // that order too.
        Assert.Equal([HandAnimationPattern.ChargeMagic, HandAnimationPattern.PointMagic, HandAnimationPattern.ThrowMagic], Enum.GetValues<HandAnimationPattern>().Where(p => p.IsForBattle()));
        // Finger shapes turn into poses by number, so a new finger shape needs a pose with the
        // same value; 5 has no finger shape and is refused.
        Assert.All(Enum.GetValues<FingerPattern>(), f => Assert.Equal((int)f, (int)f.ToGauntletAnimationPattern()));
        Assert.Equal("fingerPattern", Assert.Throws<ArgumentOutOfRangeException>(() => ((FingerPattern)5).ToGauntletAnimationPattern()).ParamName);
    }

    /// <summary>
    /// Needs a gauntlet worn beforehand, and the cast fails if the worn one has another animator
    /// type.
    /// </summary>
    private T Animator<T>()
        where T : BaseGauntletAnimator
        => (T)_current.Gauntlet!.ViewManager!.GauntletAnimator!;

    private void Wear(int id) => _current.UpdateGauntletByMasterData(_rig.Data<GauntletMasterData>(id));

    /// <summary>
    /// Finger input under the test's control: the test writes Left and Right, and the façade sees
    /// the same properties as read-only. A new value is passed on at once, so tests can check the
    /// body without stepping a frame.
    /// </summary>
    private sealed class Fingers : IFingerPatternDetector
    {
        public ReactiveProperty<FingerPattern> Left { get; } = new(FingerPattern.Default);

        public ReactiveProperty<FingerPattern> Right { get; } = new(FingerPattern.Default);

        public ReadOnlyReactiveProperty<FingerPattern> LeftFingerPattern => Left;

        public ReadOnlyReactiveProperty<FingerPattern> RightFingerPattern => Right;
    }
}
