/*
 * Checks what an emit anchor does with a charged reaction by playing one and reading what the
 * rig's hands and vibrator recorded. The reaction carries a pose, a one-shot vibration, a
 * sustained vibration and colours. The anchor asks the hands for the pose and starts both
 * vibrations on its own controller, and a reset has to undo what lasts. Each test gets a fresh
 * rig, so the recorded requests start out empty.
 */
using App.Players.Avatars.Hands;
using App.Systems.Audio;
using App.Systems.Inputs.Vibrations;
using App.UltimateAbilities;
using App.UltimateAbilities.Anchors;
using Platform.Engine;
using Platform.Rendering;

namespace App.Tests.Ultimate;

/// <summary>How an emit anchor plays an ability's reactions: both arms' pose, its own controller's vibration.</summary>
public sealed class EmitAnchorTests : IDisposable
{
    private static readonly VibrationProperty Shot = new(0.1f, 0.8f, 0.8f, ConflictVibrationResolveMethod.Overwrite);
    private static readonly VibrationProperty Held = new(0f, 0.4f, 0.3f, ConflictVibrationResolveMethod.Overwrite);

    private readonly ControllerRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Two_anchors_playing_one_reaction_lock_both_arms_once_and_vibrate_each_its_own_controller_until_reset()
    {
        _rig.Left.PlayReaction(Reaction(RequestUltimateAnimationType.Point));
        _rig.Right.PlayReaction(Reaction(RequestUltimateAnimationType.Point));

        // Each anchor asks for both arms, which makes four requests. The left anchor's two are
        // granted and lock the arms, so the right anchor's two are refused, while its vibrations
        // still start.
        Assert.Equal([true, true, false, false], _rig.Hands.Requests.Select(static r => r.Played));
        Assert.All(_rig.Hands.Requests, static r => Assert.Equal(HandAnimationPattern.PointMagic, r.Pattern));
        Assert.Equal([("shot", VibrationTarget.ControllerLeft), ("held", VibrationTarget.ControllerLeft), ("shot", VibrationTarget.ControllerRight), ("held", VibrationTarget.ControllerRight)],
            _rig.Vibrator.Started.Select(static s => (s.Kind, s.Target)));

        _rig.Left.ResetReaction();
        _rig.Right.ResetReaction();

        // Both anchors have been reset by now, so neither a locked arm nor a sustained vibration
        // may be left over from either one.
        Assert.Empty(_rig.Hands.Locked);
        Assert.Equal(0, _rig.Vibrator.RunningSustains);
    }

    [Fact]
    public void An_anchor_for_no_controller_never_vibrates_and_one_without_hands_only_vibrates()
    {
        // This anchor gets a vibrator and hands but no vibration target, so it may only pose the
        // arms.
        var silent = new GameObject("Silent").AddComponent<UltimateAbilityEmitAnchor>();
        silent.SetControllerVibrator(_rig.Vibrator);
        silent.UpdateGauntletAnimator(_rig.Hands);
        var handless = new GameObject("Handless").AddComponent<UltimateAbilityEmitAnchor>();
        handless.VibrationTarget = VibrationTarget.ControllerRight;
        handless.SetControllerVibrator(_rig.Vibrator);

        silent.PlayReaction(Reaction(RequestUltimateAnimationType.Charge));
        handless.PlayReaction(Reaction(RequestUltimateAnimationType.Charge));
        handless.ResetReaction();
        // An anchor that was given nothing and has played nothing must tolerate a reset; an
        // exception here would fail the test.
        new GameObject("Idle").AddComponent<UltimateAbilityEmitAnchor>().ResetReaction();

        Assert.Equal([VibrationTarget.ControllerRight, VibrationTarget.ControllerRight], _rig.Vibrator.Started.Select(static s => s.Target));
        // Both requests come from the silent anchor, one for each arm.
        Assert.Equal(2, _rig.Hands.Requests.Count);
    }

    [Fact]
    public void A_reaction_asking_for_no_known_pose_fails_after_its_vibration_started()
    {
        // The cast makes a value with no matching pose. The left anchor starts the shot and held
        // vibrations before it looks up the pose, so the two starts are on record although the
        // call throws and no hand was asked.
        Assert.Throws<ArgumentOutOfRangeException>(() => _rig.Left.PlayReaction(Reaction((RequestUltimateAnimationType)9)));

        Assert.Equal(2, _rig.Vibrator.Started.Count);
        Assert.Empty(_rig.Hands.Requests);
    }

    private static UltimateAbilityChargedReaction Reaction(RequestUltimateAnimationType type)
        => new(type, Shot, Held, Color.White, new Color(1f, 0.5f, 0.2f), CueInfo.Empty());
}
