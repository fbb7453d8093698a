using System.Numerics;
using App.Utilities.Extensions;
using Platform.Assets;
using Platform.Engine;
using Platform.Rendering;
using Platform.Tasks;

namespace App.Magics.Reticles;

/// <summary>
/// The ground marker of area magics: shown while a magic visualises it, and scaled toward twice the radius it is given.
/// It stands where it is authored; only its x and z scale change.
/// </summary>
public sealed class RangeMagicReticle : BaseMagicReticle, IPrefabComponent<RangeMagicReticle>
{
    public const float DurationSecond = 1.5f;

    private GameObject? _rangeReticle;
    private FloatCurve _scaleCurve = FloatCurve.Linear(0f, 1f);
    private Transform? _reticleTransform;
    private Vector3 _defaultScale = Vector3.One;
    private CancellationTokenSource _reticlePositionUpdateCts = new();

    public GameObject? RangeReticle
    {
        get => _rangeReticle;
        set => _rangeReticle = value;
    }

    /// <summary>Easing of one scale change over normalised time 0..1.</summary>
    public FloatCurve ScaleCurve
    {
        get => _scaleCurve;
        set => _scaleCurve = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static void DescribePrefabFields(PrefabFields<RangeMagicReticle> fields) => fields
        .Reference<GameObject>("rangeReticle", static (c, v) => c._rangeReticle = v)
        .Curve("scaleCurve", static (c, v) => c._scaleCurve = v.Clone());

    /// <summary>Scales the marker toward a diameter of twice <paramref name="scale"/> over <see cref="DurationSecond"/>.</summary>
    public void SetScaleAndPosition(float scale, Transform? targetTransform)
    {
        ShowByVisualize();
        RestartCancellation();
        InvokeReticlePositionUpdate(2f * scale, _reticlePositionUpdateCts.Token).Forget();
    }

    protected override void Awake()
    {
        _reticleTransform = _rangeReticle?.Transform;
        _defaultScale = _reticleTransform?.LocalScale ?? Vector3.One;
    }

    protected override void OnActivate() => RestartCancellation();

    protected override void OnDeActivate()
    {
        _reticlePositionUpdateCts.Cancel();
        if (_reticleTransform is not null)
        {
            _reticleTransform.LocalScale = _defaultScale;
        }

        ShowByVisualize();
    }

    protected override void OnCloned(Component original) => _reticlePositionUpdateCts = new CancellationTokenSource();

    protected override void OnDestroy() => _reticlePositionUpdateCts.Cancel();

    private void RestartCancellation()
    {
        _reticlePositionUpdateCts.Cancel();
        _reticlePositionUpdateCts.Dispose();
        _reticlePositionUpdateCts = new CancellationTokenSource();
        _reticlePositionUpdateCts.CancelWith(this);
    }

    // Each step eases from the scale reached, not from the start, so the marker closes in faster than the curve alone.
    private async ValueTask InvokeReticlePositionUpdate(float targetScale, CancellationToken cancellationToken)
    {
        if (_reticleTransform is not { } marker)
        {
            return;
        }

        var current = marker.LocalScale.X;
        var progress = 0f;
        while (true)
        {
            if (await Frame.Next(FramePhase.Update, cancellationToken).SuppressCancellationThrow() || progress > 1f || !marker.IsAlive())
            {
                return;
            }

            progress += Time.DeltaTime / DurationSecond;
            current = float.Lerp(current, targetScale, _scaleCurve.Evaluate(progress));
            marker.LocalScale = new Vector3(current, _defaultScale.Y, current);
            ShowByVisualize();
        }
    }

    private void ShowByVisualize() => _rangeReticle?.SetActive(IsVisualize);
}
