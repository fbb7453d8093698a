using System.Runtime.CompilerServices;
using Platform.Engine;
using Platform.Rendering;
using Platform.Tasks;
using Tolvane.Kirunes.MaterialEffectors;

namespace Tolvane.Kirunes.Cameras.Filters;

/// <summary>
/// A colour overlay over the camera, faded through its material changer. It has no gate: every request cancels the
/// one before (whose fade stops at its next fixed step) and runs under a new source linked to its caller's token. A
/// fade out switches the renderer off when it ends, also cut short by its caller, but not when a newer request took
/// over: that one decides what shows. Hidden when it wakes.
/// </summary>
public abstract class KiruneCameraOverlayFilter : Behaviour, IKiruneCameraFilter
{
    public static readonly int ColorId = ShaderPropertyIds.PropertyToId(Material.ColorProperty);

    private CancellationTokenSource _blindApplyLoopTaskCts = new();
    private bool _hasRequest;
    private Color _currentTargetColor = Color.Black;

    /// <summary>Owns the overlay's renderer and tweens its material.</summary>
    public KiruneMaterialPropertyChanger? ColorBlindChanger { get; set; }

    /// <summary>The colour the latest request asked for; after a hide, its colour with alpha 0.</summary>
    public Color CurrentTargetColor
    {
        get => _currentTargetColor;
        protected set => _currentTargetColor = value;
    }

    protected KiruneMaterialPropertyChanger Changer
        => ColorBlindChanger ?? throw new InvalidOperationException($"{GetType().Name} on '{GameObject.Name}' has no material changer.");

    /// <summary>Switches the overlay on and fades it to <paramref name="blindColor"/>.</summary>
    public virtual ValueTask ShowBy(Color blindColor, float durationSecond, CancellationToken cancellationToken)
    {
        var request = CancelBlindApplyLoop(cancellationToken);
        _currentTargetColor = blindColor;
        Changer.SetRendererActive(true);
        return Tween(ShowTargets(blindColor), request.Token, durationSecond);
    }

    /// <summary>Fades the overlay out, keeping its colour, and switches it off unless a newer request took over meanwhile.</summary>
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
    public virtual async ValueTask HideBy(float durationSecond, CancellationToken cancellationToken)
    {
        var request = CancelBlindApplyLoop(cancellationToken);
        _currentTargetColor = _currentTargetColor.WithAlpha(0f);
        await Tween(HideTargets(_currentTargetColor), request.Token, durationSecond);
        if (IsCurrent(request) && ColorBlindChanger.IsAlive())
        {
            Changer.SetRendererActive(false);
            OnHidden();
        }
    }

    /// <summary>Fades to <paramref name="finishColor"/>; the overlay stays shown or hidden as it was.</summary>
    public virtual ValueTask ChangeColorTo(Color finishColor, float durationSecond, CancellationToken cancellationToken)
    {
        var request = CancelBlindApplyLoop(cancellationToken);
        _currentTargetColor = finishColor;
        return Tween(ShowTargets(finishColor), request.Token, durationSecond);
    }

    /// <summary>Writes the colour at once (the colour alone); the overlay stays shown or hidden as it was.</summary>
    public virtual void OverwriteColorBy(Color setColor)
    {
        var request = CancelBlindApplyLoop(CancellationToken.None);
        _currentTargetColor = setColor;
        Tween([ColorPair(setColor)], request.Token, 0f).Forget();
    }

    /// <summary>Switches the overlay off; the fade, colour and material values are left as they are.</summary>
    public virtual void ResetProperties() => Changer.SetRendererActive(false);

    protected static MaterialPropertyKeyValuePair ColorPair(Color color) => MaterialPropertyKeyValuePair.ColorKeyValuePair(ColorId, color);

    // Hidden until a request shows it; a request made before it woke (its object built inactive) has decided already.
    protected override void Awake()
    {
        if (!_hasRequest && ColorBlindChanger is { } changer)
        {
            changer.SetRendererActive(false);
        }
    }

    protected override void OnDestroy()
    {
        _blindApplyLoopTaskCts.Cancel();
        _blindApplyLoopTaskCts.Dispose();
    }

    /// <summary>The values a show or a change of colour fades to.</summary>
    protected virtual MaterialPropertyKeyValuePair[] ShowTargets(Color color) => [ColorPair(color)];

    /// <summary>The values a hide fades to (the colour with alpha 0).</summary>
    protected virtual MaterialPropertyKeyValuePair[] HideTargets(Color clearColor) => [ColorPair(clearColor)];

    /// <summary>After a hide that ended as the newest request, with the overlay off.</summary>
    protected virtual void OnHidden()
    {
    }

    /// <summary>Stops the running request's fade and makes the new request's source, linked to the caller's token.</summary>
    protected CancellationTokenSource CancelBlindApplyLoop(CancellationToken cancellationToken)
    {
        if (IsDestroyed)
        {
            // Gone: the request does nothing.
            var ended = new CancellationTokenSource();
            ended.Cancel();
            return ended;
        }

        _hasRequest = true;
        _blindApplyLoopTaskCts.Cancel();
        _blindApplyLoopTaskCts.Dispose();
        _blindApplyLoopTaskCts = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, DestroyCancellationToken);
        return _blindApplyLoopTaskCts;
    }

    /// <summary>Whether <paramref name="request"/> is still the newest request.</summary>
    protected bool IsCurrent(CancellationTokenSource request) => ReferenceEquals(request, _blindApplyLoopTaskCts);

    protected ValueTask Tween(MaterialPropertyKeyValuePair[] targets, CancellationToken token, float durationSecond)
        => ColorBlindChanger.IsAlive() ? Changer.ApplyMaterialProperty(targets, token, durationSecond) : ValueTask.CompletedTask;
}
