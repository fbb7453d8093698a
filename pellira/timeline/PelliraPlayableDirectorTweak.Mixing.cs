namespace Pellira;

// The per-frame weights: the timeline's from the fader, the idle animations' the rest, shared between two idle
// animations while a cue marker's cross-fade runs.
public sealed partial class PelliraPlayableDirectorTweak
{
    /// <summary>
    /// Each frame while playing: at or past the timeline's end the idle animation takes the whole weight; before it,
    /// the fader's weights at the controller's time are applied, and the override layers get the override weight.
    /// </summary>
    public void ProcessUpdate()
    {
        if (!_animationMixerPlayable.IsValid || _state != State.Playing || _fader is null || _parentController is null)
        {
            return;
        }

        var time = _parentController.CurrentTimelineTime;
        if (time >= _timelineDuration)
        {
            SetWeight(_idleAnimationPlayableIndex, 1d);
            SetWeight(_timelineAnimationPlayableIndex, 0d);
            return;
        }

        _fader.Update(time);
        ProcessMixing();
        if (_isOverrideTrackAvailable && _generatedMixerPlayable.IsValid)
        {
            for (var i = 3; i < _generatedMixerPlayable.InputCount; i++)
            {
                _generatedMixerPlayable.SetInputWeight(i, (float)_fader.OverrideWeight);
            }
        }
    }

    /// <summary>
    /// The timeline input gets the fader's timeline weight W, the current idle animation 1 − W, shared with the next
    /// one by how far the cross-fade has gone. A cross-fade of no length switches at once; a time before its cue calls
    /// it off.
    /// </summary>
    public void ProcessMixing()
    {
        if (_fader is null || !_animationMixerPlayable.IsValid)
        {
            return;
        }

        var w = _fader.TimelineWeight;
        var c = _idleAnimationPlayableIndex;
        var n = _nextIdleAnimationPlayableIndex;
        if (c == n)
        {
            SetWeight(c, 1d - w);
        }
        else
        {
            var time = _parentController?.CurrentTimelineTime ?? 0d;
            if (time < _idleAnimationEasingStart)
            {
                SetWeight(c, 1d - w);
                SetWeight(n, 0d);
                _nextIdleAnimationPlayableIndex = c;
            }
            else
            {
                // A duration of 0 or less would divide by zero: the change is made at once.
                var r = _idleAnimationEasingDuration > 0d ? (time - _idleAnimationEasingStart) / _idleAnimationEasingDuration : double.PositiveInfinity;
                if (r > 1d)
                {
                    SetWeight(c, 0d);
                    SetWeight(n, 1d - w);
                    _idleAnimationPlayableIndex = n;
                    SetWeight(_timelineAnimationPlayableIndex, w);
                    return;
                }

                SetWeight(c, (1d - r) * (1d - w));
                SetWeight(n, r * (1d - w));
            }
        }

        SetWeight(_timelineAnimationPlayableIndex, w);
    }
}
