using Platform.Engine;
using Platform.Tasks;

namespace App.Utilities.Animation;

/// <summary>Switches its object's baked mesh animator to a random clip every 1 to 4 seconds.</summary>
public sealed class BakedMeshRandomAnimation : Behaviour
{
    private CancellationTokenSource? _next;

    public BakedMeshAnimator? Animator { get; private set; }

    /// <summary>Where the choices come from; the shared generator unless set.</summary>
    public Random? Random { get; set; }

    /// <summary>Asks for a random clip at frame 0 and schedules the next change.</summary>
    public void Randomanimation()
    {
        var random = Random ?? System.Random.Shared;
        if (Animator is { Animations.Length: > 0 } animator)
        {
            animator.TransitionFrame = 0;
            animator.Anim = random.Next(0, animator.Animations.Length);
            animator.Transitioning = true;
        }

        _next?.Cancel();
        _next?.Dispose();
        _next = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
        ScheduleNext(random.Next(1, 5), _next.Token).Forget();
    }

    protected override void Start()
    {
        Animator = GetComponent<BakedMeshAnimator>();
        Randomanimation();
    }

    protected override void OnDestroy()
    {
        // The destroy token is cancelled only after this runs, and a disposed linked source would no longer hear it.
        _next?.Cancel();
        _next?.Dispose();
        _next = null;
    }

    private async ValueTask ScheduleNext(int seconds, CancellationToken ct)
    {
        if (!await Frame.Delay(seconds, ct).SuppressCancellationThrow())
        {
            Randomanimation();
        }
    }
}
