using Pellira.Fader;
using Pellira.Timeline;
using Platform.Animation;
using Platform.Assets;
using Platform.Engine;
using Platform.Playables;
using Platform.Timelines;

namespace Pellira;

/// <summary>
/// One animated character of a director's timeline, on the director's object. When its controller initialises it, it
/// rewires the graph so that the character's timeline animation passes through a Pellira mixer beside the character's
/// idle animations, and each frame it weighs the timeline against the idle animation by a fader built from the
/// timeline's clips (<see cref="PelliraAnimationFader"/>). Cue markers addressed to its name switch the idle
/// animation with a cross-fade.
/// </summary>
public sealed partial class PelliraPlayableDirectorTweak : Behaviour, INotificationReceiver, IPrefabComponent<PelliraPlayableDirectorTweak>
{
    private readonly Queue<PelliraCueIdleAnimationMarker> _pendingCueMarkers = new();
    private string _tweakName = string.Empty;
    private Animator? _targetAnimator;
    private AnimationClip[] _idleAnimationClips = [];
    private PelliraTimelineController? _parentController;
    private PlayableOutput _output;
    private Playable[] _idlePlayables = [];
    private Playable _animationMixerPlayable;
    private Playable _generatedMixerPlayable;
    private int _idleAnimationPlayableIndex;
    private int _nextIdleAnimationPlayableIndex;
    private double _idleAnimationEasingDuration;
    private double _idleAnimationEasingStart;
    private int _timelineAnimationPlayableIndex;
    private double _timelineDuration;
    private State _state = State.Initial;
    private bool _isInitialized;
    private bool _isOverrideTrackAvailable;
    private PelliraAnimationFader? _fader;

    public enum State
    {
        Initial = 0,
        Playing = 1,
        Paused = 2,
    }

    /// <summary>The name cue markers address.</summary>
    public string TweakName => _tweakName;

    /// <summary>The character whose timeline animation is mixed.</summary>
    public Animator? TargetAnimator => _targetAnimator;

    /// <summary>The idle animations, indexed from 0.</summary>
    public IReadOnlyList<AnimationClip> IdleAnimationClips => _idleAnimationClips;

    public State CurrentState => _state;

    public bool IsInitialized => _isInitialized;

    /// <summary>Whether the character's track has an override track, laid over the Pellira mixer by the fader's override weight.</summary>
    public bool IsOverrideTrackAvailable => _isOverrideTrackAvailable;

    /// <summary>The idle animation showing (or being faded out of).</summary>
    public int IdleAnimationIndex => _idleAnimationPlayableIndex;

    /// <summary>The idle animation being faded in; the current one when no change is under way.</summary>
    public int NextIdleAnimationIndex => _nextIdleAnimationPlayableIndex;

    /// <summary>The Pellira mixer: idle inputs 0 to n − 1, the timeline at input n; its weights are not normalised.</summary>
    public Playable MixerPlayable => _animationMixerPlayable;

    /// <summary>The first branching node of the character's timeline animation, which the mixer took in.</summary>
    public Playable GeneratedMixerPlayable => _generatedMixerPlayable;

    /// <summary>The output named "Pellira2" that now poses the character.</summary>
    public PlayableOutput Output => _output;

    public PelliraAnimationFader? Fader => _fader;

    public static void DescribePrefabFields(PrefabFields<PelliraPlayableDirectorTweak> fields) => fields
        .String("tweakName", static (t, v) => t._tweakName = v ?? string.Empty)
        .Reference<Animator>("targetAnimator", static (t, v) => t._targetAnimator = v)
        .Field("idleAnimationClips", PrefabValue.ArrayOf(PrefabValue.AnimationClip), static (t, v) => t._idleAnimationClips = v);

    /// <summary>Replaces the three authored settings; for authoring tools and code that builds a scene.</summary>
    public void SetProperties(string newTweakName, Animator? newTargetAnimator, AnimationClip[] newIdleAnimationClips)
    {
        ArgumentNullException.ThrowIfNull(newTweakName);
        ArgumentNullException.ThrowIfNull(newIdleAnimationClips);
        _tweakName = newTweakName;
        _targetAnimator = newTargetAnimator;
        _idleAnimationClips = [.. newIdleAnimationClips];
    }

    public void SetToPlaying() => _state = State.Playing;

    /// <summary>Stops mixing each frame; an idle change under way completes at once.</summary>
    public void SetToPaused()
    {
        _state = State.Paused;
        if (_idleAnimationPlayableIndex == _nextIdleAnimationPlayableIndex || _fader is null || !_animationMixerPlayable.IsValid || _parentController is null)
        {
            return;
        }

        _fader.Update(_parentController.CurrentTimelineTime);
        var idle = 1d - _fader.TimelineWeight;
        SetWeight(_idleAnimationPlayableIndex, 0d);
        SetWeight(_nextIdleAnimationPlayableIndex, idle);
        _idleAnimationPlayableIndex = _nextIdleAnimationPlayableIndex;
    }

    /// <summary>Rewinds the fader and mixes again with its last weights: the next update walks the sections from the start.</summary>
    public void ForceRestartMix()
    {
        if (_fader is null || !_animationMixerPlayable.IsValid)
        {
            return;
        }

        _fader.Rewind();
        ProcessMixing();
    }

    /// <summary>Takes the cue markers addressed to it; before initialisation they wait and take effect then, in order.</summary>
    public void OnNotify(Playable origin, INotification notification, object? context)
    {
        if (notification is not PelliraCueIdleAnimationMarker marker
            || !string.Equals(marker.TargetTweakName, _tweakName, StringComparison.Ordinal)
            || marker.ChangeToAnimationId == _idleAnimationPlayableIndex)
        {
            return;
        }

        if (_isInitialized)
        {
            ProcessCueMarker(marker);
        }
        else
        {
            _pendingCueMarkers.Enqueue(marker);
        }
    }

    /// <summary>Starts the cross-fade to the marker's idle animation, from the controller's time now.</summary>
    public void ProcessCueMarker(PelliraCueIdleAnimationMarker marker)
    {
        ArgumentNullException.ThrowIfNull(marker);
        if ((uint)marker.ChangeToAnimationId >= (uint)_idleAnimationClips.Length)
        {
            Engine.Console.LogWarning($"PelliraCueIdleAnimationMarkerのchangeToAnimationId {marker.ChangeToAnimationId} は'{_tweakName}'の待機アニメ（{_idleAnimationClips.Length}個）の範囲外です。無視します。");
            return;
        }

        _nextIdleAnimationPlayableIndex = marker.ChangeToAnimationId;
        _idleAnimationEasingDuration = marker.BaseMixingDuration;
        _idleAnimationEasingStart = _parentController?.CurrentTimelineTime ?? 0d;
    }

    private void SetWeight(int input, double weight) => _animationMixerPlayable.SetInputWeight(input, (float)weight);
}
