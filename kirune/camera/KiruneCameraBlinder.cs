using Platform.Engine;
using Platform.Rendering;
using Platform.Tasks;

namespace Tolvane.Kirunes;

/// <summary>
/// The blinder filter: its fades run one at a time behind its own one-slot gate. A new fade stops the running
/// one and waits its turn; a cancellation (while waiting or fading) ends the fade quietly where it stands.
/// </summary>
public sealed class KiruneCameraBlinder : Behaviour, IKiruneCameraFilter
{
    private readonly AsyncGate _gate = new();
    private CancellationTokenSource _fadeCts = new();

    public KiruneMaterialPropertyChanger? ColorBlindChanger { get; set; }

    /// <summary>The colour of the last fade in.</summary>
    public Color CurrentTargetColor { get; private set; } = Color.Black;

    private KiruneMaterialPropertyChanger Changer
        => ColorBlindChanger ?? throw new InvalidOperationException($"{nameof(KiruneCameraBlinder)} on '{GameObject.Name}' has no material changer.");

    public async ValueTask ShowBy(Color blindColor, float durationSecond, CancellationToken cancellationToken)
    {
        var token = StopRunningFade(cancellationToken);
        if (await _gate.EnterAsync(token).SuppressCancellationThrow())
        {
            return;
        }

        try
        {
            CurrentTargetColor = blindColor;
            Changer.SetRendererActive(true);
            await Fade(blindColor, durationSecond, token);
        }
        finally
        {
            _gate.Exit();
        }
    }

    public async ValueTask HideBy(float durationSecond, CancellationToken cancellationToken)
    {
        var token = StopRunningFade(cancellationToken);
        if (await _gate.EnterAsync(token).SuppressCancellationThrow())
        {
            return;
        }

        try
        {
            await Fade(CurrentTargetColor.WithAlpha(0f), durationSecond, token);
            if (!token.IsCancellationRequested)
            {
                Changer.SetRendererActive(false);
            }
        }
        finally
        {
            _gate.Exit();
        }
    }

    public ValueTask ChangeColorTo(Color finishColor, float durationSecond, CancellationToken cancellationToken)
    {
        var token = StopRunningFade(cancellationToken);
        CurrentTargetColor = finishColor;
        return Fade(finishColor, durationSecond, token);
    }

    public void OverwriteColorBy(Color setColor)
    {
        var token = StopRunningFade(CancellationToken.None);
        CurrentTargetColor = setColor;
        Fade(setColor, 0f, token).Forget();
    }

    public void ResetProperties()
    {
        Changer.SetRendererActive(false);
        Changer.ResetMaterialProperty();
    }

    protected override void OnDestroy()
    {
        _fadeCts.Cancel();
        _fadeCts.Dispose();
        base.OnDestroy();
    }

    private CancellationToken StopRunningFade(CancellationToken cancellationToken)
    {
        _fadeCts.Cancel();
        _fadeCts.Dispose();
        _fadeCts = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, DestroyCancellationToken);
        return _fadeCts.Token;
    }

    private ValueTask Fade(Color color, float durationSecond, CancellationToken token)
        => Changer.ApplyMaterialProperty([MaterialPropertyKeyValuePair.ColorKeyValuePair(Material.ColorProperty, color)], token, durationSecond);
}
