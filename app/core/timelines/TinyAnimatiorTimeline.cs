using Platform.Animation;

namespace App.Utilities.Extensions.Chronos;

/// <summary>Copies its local clock's time scale into one animator's speed each frame, once the clock is in place.</summary>
public sealed class TinyAnimatiorTimeline : TinyTimelineBase
{
    public Animator? TargetAnimator { get; set; }

    private protected override string FollowerName => "animator follower";

    private protected override Action<float> RequireFollow()
    {
        var animator = TargetAnimator ?? throw Missing("animator");
        return scale => animator.Speed = scale;
    }
}
