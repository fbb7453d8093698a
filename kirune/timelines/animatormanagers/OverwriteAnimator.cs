using System.Numerics;
using Platform.Animation;
using Platform.Assets;
using Platform.Engine;
using Platform.Tasks;
using Platform.Timelines;
using R3;

namespace Tolvane.Kirunes.Timelines.AnimatorManagers;

/// <summary>
/// Hands a character from a timeline to an idle motion smoothly. While the director is paused or stopped, the target
/// rig's pose and its place in the world blend over <see cref="Duration"/> from where the timeline left them to the
/// source rig's, which plays the idle motion; after the blend the target follows the source each fixed step, until the
/// director plays again. A <see cref="PlayableAssets.KiruneOverwriteAnimatorTrack"/> chooses the source's idle motion.
/// </summary>
public sealed class OverwriteAnimator : Behaviour, IPrefabComponent<OverwriteAnimator>
{
    private readonly HierarchyPose _humanPose = new();
    private readonly HierarchyPose _pausedHumanPose = new();
    private Animator? _sourceAnimator;
    private Animator? _targetAnimator;
    private float _duration = 0.5f;
    private float _initialTime;
    private PlayableDirector? _controlledPlayableDirector;
    private HierarchyPoseHandler? _sourceHumanPoseHandler;
    private HierarchyPoseHandler? _targetHumanPoseHandler;
    private Vector3 _pausedPosition;
    private Quaternion _pausedRotation = Quaternion.Identity;
    private bool _started;

    /// <summary>The rig that plays the idle motion.</summary>
    public Animator? SourceAnimator => _sourceAnimator;

    /// <summary>The rig the timeline animates.</summary>
    public Animator? TargetAnimator => _targetAnimator;

    /// <summary>Seconds of the blend.</summary>
    public float Duration => _duration;

    /// <summary>Seconds since the last pause or stop.</summary>
    public float InitialTime => _initialTime;

    public PlayableDirector? ControlledPlayableDirector => _controlledPlayableDirector;

    public static void DescribePrefabFields(PrefabFields<OverwriteAnimator> fields) => fields
        .Reference<Animator>("sourceAnimator", static (o, v) => o._sourceAnimator = v)
        .Reference<Animator>("targetAnimator", static (o, v) => o._targetAnimator = v)
        .Float("duration", static (o, v) => o._duration = v)
        .Reference<PlayableDirector>("controlledPlayableDirector", static (o, v) => o._controlledPlayableDirector = v);

    /// <summary>The settings a prefab gives, for code that builds the scene; then <see cref="Begin"/>.</summary>
    public void Setup(Animator sourceAnimator, Animator targetAnimator, PlayableDirector controlledPlayableDirector, float duration = 0.5f)
    {
        ArgumentNullException.ThrowIfNull(sourceAnimator);
        ArgumentNullException.ThrowIfNull(targetAnimator);
        ArgumentNullException.ThrowIfNull(controlledPlayableDirector);
        _sourceAnimator = sourceAnimator;
        _targetAnimator = targetAnimator;
        _controlledPlayableDirector = controlledPlayableDirector;
        _duration = duration;
    }

    /// <summary>
    /// Once: the two pose accessors, the director's paused and stopped streams, and the blend loop. Runs when a
    /// component set up from data is created.
    /// </summary>
    public void Begin()
    {
        if (_started || _sourceAnimator is null || _targetAnimator is null || _controlledPlayableDirector is null)
        {
            return;
        }

        _started = true;
        _sourceHumanPoseHandler = new HierarchyPoseHandler(_sourceAnimator.Transform);
        _targetHumanPoseHandler = new HierarchyPoseHandler(_targetAnimator.Transform);
        _controlledPlayableDirector.Paused.Subscribe(this, static (d, o) => o.OnPlayableDirectorPaused(d)).RegisterTo(DestroyCancellationToken);
        _controlledPlayableDirector.Stopped.Subscribe(this, static (d, o) => o.OnPlayableDirectorPaused(d)).RegisterTo(DestroyCancellationToken);
        InvokeSyncPauseLoop().Forget();
    }

    /// <summary>Captures the target's pose and place and starts the blend clock again.</summary>
    public void OnPlayableDirectorPaused(PlayableDirector obj)
    {
        if (_targetHumanPoseHandler is null || _targetAnimator is not { IsDestroyed: false } target)
        {
            return;
        }

        _initialTime = 0f;
        _targetHumanPoseHandler.GetPose(_pausedHumanPose);
        _pausedPosition = target.Transform.Position;
        _pausedRotation = target.Transform.Rotation;
    }

    /// <summary>Plays the source's state named like <paramref name="animationClip"/> on layer 0, unless that state plays already.</summary>
    public void ChangeSourceAnimationClipTo(AnimationClip animationClip)
    {
        ArgumentNullException.ThrowIfNull(animationClip);
        if (_sourceAnimator is not { IsDestroyed: false, LayerCount: > 0 } source)
        {
            return;
        }

        var hash = Animator.StringToHash(animationClip.Name);
        if (source.GetCurrentStateInfo(0).ShortNameHash != hash)
        {
            source.Play(hash, 0);
        }
    }

    /// <summary>The blend loop: each fixed step while the director is not playing, until the component is destroyed.</summary>
    public async ValueTask InvokeSyncPauseLoop()
    {
        var token = DestroyCancellationToken;
        while (true)
        {
            if (await Frame.Next(FramePhase.FixedUpdate, token).SuppressCancellationThrow())
            {
                return;
            }

            if (_controlledPlayableDirector is not { IsDestroyed: false } director || director.State == Platform.Playables.PlayState.Playing)
            {
                continue;
            }

            Step();
        }
    }

    protected override void Awake() => Begin();

    private void Step()
    {
        if (_sourceHumanPoseHandler is null || _targetHumanPoseHandler is null || _sourceAnimator is not { IsDestroyed: false } source || _targetAnimator is not { IsDestroyed: false } target)
        {
            return;
        }

        _sourceHumanPoseHandler.GetPose(_humanPose);
        if (!_humanPose.HasBones || !_pausedHumanPose.HasBones)
        {
            return;
        }

        // A blend of no length is over at once: k is 1 rather than 0 / 0.
        _initialTime += Time.DeltaTime;
        var k = _duration > 0f ? Math.Clamp(_initialTime / _duration, 0f, 1f) : 1f;
        HierarchyPose.Blend(_pausedHumanPose, _humanPose, k, _humanPose);
        target.Transform.SetPositionAndRotation(
            Vector3.Lerp(_pausedPosition, source.Transform.Position, k),
            Quaternion.Slerp(_pausedRotation, source.Transform.Rotation, k));
        _targetHumanPoseHandler.SetPose(_humanPose);
    }
}
