using App.Utilities;
using Platform.Engine;
using Platform.Physics;
using R3;

namespace App.Magics;

/// <summary>
/// The avatar's reload-pose area: pausing while the right hand's volume is inside it. It follows the hand's enter and
/// leave events only and does not look again at what is inside.
/// </summary>
public sealed class PlayerMagicReloadPauseDetector : Behaviour
{
    public const string RightHandTag = "RightHand";

    private ReactiveProperty<bool> _isPausing = new(false);

    /// <summary>A trigger volume; authored on the avatar.</summary>
    public Collider? TriggerArea { get; set; }

    public ReadOnlyReactiveProperty<bool> IsPausing => _isPausing;

    protected override void Start()
    {
        if (TriggerArea is not { } area)
        {
            return;
        }

        var trigger = ObservableTriggerTrigger.On(area.GameObject);
        var lifetime = DestroyCancellationToken;
        trigger.OnTriggerEnterAsObservable.Where(static other => other.GameObject.CompareTag(RightHandTag))
            .Subscribe(this, static (_, detector) => detector._isPausing.Value = true).RegisterTo(lifetime);
        trigger.OnTriggerExitAsObservable.Where(static other => other.GameObject.CompareTag(RightHandTag))
            .Subscribe(this, static (_, detector) => detector._isPausing.Value = false).RegisterTo(lifetime);
    }

    protected override void OnCloned(Component original) => _isPausing = new ReactiveProperty<bool>(false);

    protected override void OnDestroy() => _isPausing.Dispose();
}
