using System.Runtime.CompilerServices;
using Platform.Assets;
using Platform.Engine;
using Platform.Rendering;
using Platform.Tasks;
using Tolvane.Kirunes.MaterialEffectors;

namespace Tolvane.Kirunes.Cameras.Filters;

/// <summary>
/// The blinder: fades the whole view to a colour and back, one request at a time behind its one-holder gate. A new
/// request stops the running one's fade at its next fixed step (the running one then finishes its last steps, a hide
/// switching the renderer off) and takes the gate next; a request still waiting when a newer one comes ends without
/// effect. A cancelled or superseded request ends quietly.
/// </summary>
public sealed class KiruneCameraBlinder : Behaviour, IKiruneCameraFilter, IPrefabComponent<KiruneCameraBlinder>
{
    public static readonly int ColorId = ShaderPropertyIds.PropertyToId(Material.ColorProperty);

    private readonly AsyncGate _processSemaphore = new();
    private Color _currentTargetColor = Color.Black;
    private CancellationTokenSource _blindApplyLoopTaskCts = new();
    private bool _hasRequest;

    public KiruneMaterialPropertyChanger? ColorBlindChanger { get; set; }

    /// <summary>The colour of the latest request; after a hide, its colour with alpha 0.</summary>
    public Color CurrentTargetColor => _currentTargetColor;

    /// <summary>True while a request holds the gate.</summary>
    public bool IsProcessing => _processSemaphore.IsHeld;

    private KiruneMaterialPropertyChanger Changer
        => ColorBlindChanger ?? throw new InvalidOperationException($"{nameof(KiruneCameraBlinder)} on '{GameObject.Name}' has no material changer.");

    public static void DescribePrefabFields(PrefabFields<KiruneCameraBlinder> fields) => fields
        .Reference<KiruneMaterialPropertyChanger>("colorBlindChanger", static (c, v) => c.ColorBlindChanger = v);

    /// <summary>Switches the renderer on and fades to <paramref name="blindColor"/>; with duration 0 on an idle blinder, done inside the call.</summary>
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
    public async ValueTask ShowBy(Color blindColor, float durationSecond, CancellationToken cancellationToken)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(CancelBlindApplyLoop(), cancellationToken);
        if (!await Enter(linked.Token))
        {
            return;
        }

        try
        {
            _currentTargetColor = blindColor;
            Changer.SetRendererActive(true);
            await Fade(_currentTargetColor, durationSecond, linked.Token);
        }
        finally
        {
            _processSemaphore.Exit();
        }
    }

    /// <summary>Fades the alpha to 0, keeping the colour, then switches the renderer off, also when the fade was cut short.</summary>
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
    public async ValueTask HideBy(float durationSecond, CancellationToken cancellationToken)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(CancelBlindApplyLoop(), cancellationToken);
        if (!await Enter(linked.Token))
        {
            return;
        }

        try
        {
            _currentTargetColor = _currentTargetColor.WithAlpha(0f);
            await Fade(_currentTargetColor, durationSecond, linked.Token);
            Changer.SetRendererActive(false);
        }
        finally
        {
            _processSemaphore.Exit();
        }
    }

    /// <summary>Fades to <paramref name="finishColor"/>; the renderer stays as it was, so a hidden blinder stays hidden.</summary>
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
    public async ValueTask ChangeColorTo(Color finishColor, float durationSecond, CancellationToken cancellationToken)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(CancelBlindApplyLoop(), cancellationToken);
        if (!await Enter(linked.Token))
        {
            return;
        }

        try
        {
            _currentTargetColor = finishColor;
            await Fade(_currentTargetColor, durationSecond, linked.Token);
        }
        finally
        {
            _processSemaphore.Exit();
        }
    }

    /// <summary>
    /// Sets the colour at once, without switching the renderer on. Like every request it supersedes the running one and
    /// takes the gate after it, never blocking the caller: on an idle blinder the colour is written inside the call.
    /// </summary>
    public void OverwriteColorBy(Color setColor) => ChangeColorTo(setColor, 0f, CancellationToken.None).Forget();

    /// <summary>Switches the renderer off; the fade, colour and material values are left as they are.</summary>
    public void ResetProperties() => Changer.SetRendererActive(false);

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

    // The newest request's source: the one before is cancelled, which stops its fade or its wait for the gate.
    private CancellationToken CancelBlindApplyLoop()
    {
        if (IsDestroyed)
        {
            return new CancellationToken(canceled: true);
        }

        _hasRequest = true;
        _blindApplyLoopTaskCts.Cancel();
        _blindApplyLoopTaskCts.Dispose();
        _blindApplyLoopTaskCts = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
        return _blindApplyLoopTaskCts.Token;
    }

    // False when the wait was cancelled (a newer request, the caller, the blinder's end): nothing is changed then.
    private async ValueTask<bool> Enter(CancellationToken token)
        => !token.IsCancellationRequested && !await _processSemaphore.EnterAsync(token).SuppressCancellationThrow();

    private ValueTask Fade(Color color, float durationSecond, CancellationToken token)
        => Changer.ApplyMaterialProperty([MaterialPropertyKeyValuePair.ColorKeyValuePair(ColorId, color)], token, durationSecond);
}
