using Platform.Engine;
using Platform.Rendering;
using Platform.Tasks;

namespace Tolvane.Kirunes;

/// <summary>
/// A colour filter over the camera, faded through its material changer: every call first cancels the fade before it
/// (which ends quietly where it stands) and runs under a new token linked to the caller's. Hidden when created.
/// </summary>
public abstract class KiruneCameraOverlayFilter : Behaviour, IKiruneCameraFilter
{
    public const string ColorProperty = Material.ColorProperty;

    private CancellationTokenSource _blindApplyLoopTaskCts = new();

    /// <summary>Owns the overlay's renderer and tweens its material.</summary>
    public KiruneMaterialPropertyChanger? ColorBlindChanger { get; set; }

    /// <summary>The colour the last call asked for.</summary>
    public Color CurrentTargetColor { get; private set; } = Color.Black;

    protected KiruneMaterialPropertyChanger Changer
        => ColorBlindChanger ?? throw new InvalidOperationException($"{GetType().Name} on '{GameObject.Name}' has no material changer.");

    public virtual async ValueTask ShowBy(Color blindColor, float durationSecond, CancellationToken cancellationToken)
    {
        var token = CancelBlindApplyLoop(cancellationToken);
        CurrentTargetColor = blindColor;
        Changer.SetRendererActive(true);
        await Fade(blindColor, durationSecond, token);
    }

    public virtual async ValueTask HideBy(float durationSecond, CancellationToken cancellationToken)
    {
        var token = CancelBlindApplyLoop(cancellationToken);
        CurrentTargetColor = CurrentTargetColor.WithAlpha(0f);
        await Fade(CurrentTargetColor, durationSecond, token);
        if (!token.IsCancellationRequested && ColorBlindChanger.IsAlive())
        {
            Changer.SetRendererActive(false);
        }
    }

    public virtual async ValueTask ChangeColorTo(Color finishColor, float durationSecond, CancellationToken cancellationToken)
    {
        var token = CancelBlindApplyLoop(cancellationToken);
        CurrentTargetColor = finishColor;
        await Fade(finishColor, durationSecond, token);
    }

    public virtual void OverwriteColorBy(Color setColor)
    {
        var token = CancelBlindApplyLoop(CancellationToken.None);
        CurrentTargetColor = setColor;
        Fade(setColor, 0f, token).Forget();
    }

    public virtual void ResetProperties()
    {
        Changer.SetRendererActive(false);
        Changer.ResetMaterialProperty();
    }

    protected override void Awake()
    {
        if (ColorBlindChanger is { } changer)
        {
            changer.SetRendererActive(false);
        }
    }

    protected override void OnDestroy()
    {
        _blindApplyLoopTaskCts.Cancel();
        _blindApplyLoopTaskCts.Dispose();
        base.OnDestroy();
    }

    /// <summary>Stops the running fade and returns the token of the next, linked to <paramref name="cancellationToken"/>.</summary>
    protected CancellationToken CancelBlindApplyLoop(CancellationToken cancellationToken)
    {
        _blindApplyLoopTaskCts.Cancel();
        _blindApplyLoopTaskCts.Dispose();
        _blindApplyLoopTaskCts = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, DestroyCancellationToken);
        return _blindApplyLoopTaskCts.Token;
    }

    /// <summary>The material values a fade to <paramref name="color"/> reaches.</summary>
    protected virtual MaterialPropertyKeyValuePair[] FadeTargets(Color color) => [MaterialPropertyKeyValuePair.ColorKeyValuePair(ColorProperty, color)];

    private ValueTask Fade(Color color, float durationSecond, CancellationToken token)
        => Changer.ApplyMaterialProperty(FadeTargets(color), token, durationSecond);
}

/// <summary>The colour filter that scenario commands and timelines fade: its opacity is its own "_Alpha", faded with the colour.</summary>
public sealed class KiruneCameraColorFilter : KiruneCameraOverlayFilter
{
    public const string AlphaProperty = ShaderLibrary.AlphaProperty;

    protected override MaterialPropertyKeyValuePair[] FadeTargets(Color color)
        => [MaterialPropertyKeyValuePair.ColorKeyValuePair(ColorProperty, color), MaterialPropertyKeyValuePair.FloatKeyValuePair(AlphaProperty, color.A)];
}

/// <summary>The texture filter that scenario commands and timelines fade (its texture is its renderer's).</summary>
public sealed class KiruneCameraTextureFilter : KiruneCameraOverlayFilter
{
}
