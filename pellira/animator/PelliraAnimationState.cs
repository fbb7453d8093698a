using Platform.Animation;
using Platform.Playables;

namespace Pellira;

/// <summary>
/// One clip of a <see cref="PelliraAnimator"/>: its node on the animator's mixer, its weight there and where a fade
/// takes it. It is steady, fading towards its target, or pinned by a timeline (its clip stands still at the timeline's
/// time, its weight written once).
/// </summary>
public sealed class PelliraAnimationState
{
    private readonly Playable _clipPlayable;

    public PelliraAnimationState(int clipNameHash, Playable clipPlayable, int inputIndex, bool isLooping)
    {
        ClipNameHash = clipNameHash;
        _clipPlayable = clipPlayable;
        InputIndex = inputIndex;
        IsLooping = isLooping;
    }

    /// <summary>The clip's name through <see cref="Animator.StringToHash"/>, as a timeline's Pellira track hashes it.</summary>
    public int ClipNameHash { get; }

    public Playable ClipPlayable => _clipPlayable;

    /// <summary>Its input on the animator's mixer.</summary>
    public int InputIndex { get; }

    public bool IsLooping { get; }

    /// <summary>The weight must be written to the mixer at the next frame.</summary>
    public bool IsRequestForceUpdate { get; internal set; }

    public bool IsFading { get; private set; }

    public float InputWeight { get; private set; }

    public float TargetInputWeight { get; private set; }

    /// <summary>Whether two weights are equal but for rounding: apart by less than a millionth of the larger, or a few of the smallest singles.</summary>
    public static bool Approximately(float a, float b)
        => MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    public void Play() => _clipPlayable.Play();

    public void Pause() => _clipPlayable.Pause();

    /// <summary>Pauses the clip at its start.</summary>
    public void Stop()
    {
        _clipPlayable.Pause();
        SetTime(0d);
    }

    /// <summary>Moves the clip to <paramref name="time"/> and clears its finished flag.</summary>
    public void SetTime(double time)
    {
        _clipPlayable.SetTime(time);
        _clipPlayable.SetDone(false);
    }

    public void SetTime(float time) => SetTime((double)time);

    /// <summary>Lets the clip run and fades towards <paramref name="targetInputWeight"/>, unless its weight is that already.</summary>
    public void StartFadeTo(float targetInputWeight)
    {
        _clipPlayable.SetSpeed(1d);
        TargetInputWeight = targetInputWeight;
        IsFading = !Approximately(InputWeight, targetInputWeight);
    }

    /// <summary>Pins the clip at <paramref name="time"/> and <paramref name="inputWeight"/>: it stands still until a fade lets it run.</summary>
    public void ForceSetTimeAndWeight(double time, float inputWeight)
    {
        _clipPlayable.SetSpeed(0d);
        IsRequestForceUpdate = true;
        IsFading = false;
        SetTime(time);
        InputWeight = inputWeight;
    }

    public void ForceSetInputWeight(float inputWeight, bool shouldCancelFade)
    {
        InputWeight = inputWeight;
        IsFading = !shouldCancelFade;
        IsRequestForceUpdate = true;
    }

    /// <summary>Adds <paramref name="value"/>; at or above the target the weight is the target and the fade ends.</summary>
    public void IncreaseInputWeight(float value)
    {
        InputWeight += value;
        if (InputWeight >= TargetInputWeight)
        {
            InputWeight = TargetInputWeight;
            IsFading = false;
        }
    }

    /// <summary>Takes <paramref name="value"/> off; at or below the target the weight is the target and the fade ends.</summary>
    public void DecreaseInputWeight(float value)
    {
        InputWeight -= value;
        if (InputWeight <= TargetInputWeight)
        {
            InputWeight = TargetInputWeight;
            IsFading = false;
        }
    }
}

/// <summary>What a timeline's Pellira track hands over for one of its clips each frame.</summary>
/// <param name="Time">The clip's local time, seconds.</param>
/// <param name="InputWeight">Its weight on the track's mixer.</param>
/// <param name="ClipNameHash">Its clip's name through <see cref="Animator.StringToHash"/>; 0 for an input without a clip.</param>
/// <param name="HasDiffProperty">Whether its time or weight changed since the last frame.</param>
public readonly record struct PelliraTimelineClipCurrentInfo(double Time, float InputWeight, int ClipNameHash, bool HasDiffProperty);
