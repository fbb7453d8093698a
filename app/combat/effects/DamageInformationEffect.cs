using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Engine;
using Platform.Rendering;
using Platform.Tasks;

namespace App.Damages.Effects;

/// <summary>
/// A floating damage number: it rises and fades over its curves, turned to the player and sized with its distance so it
/// reads the same near and far. One animation at a time: a new number ends the running one and starts from the beginning.
/// </summary>
public sealed class DamageInformationEffect : Behaviour
{
    private Transform? _transform;
    private Camera? _mainCamera;
    private int _animation;

    /// <summary>The rise over the normalised time, per metre of distance to the player.</summary>
    public FloatCurve MotionCurve { get; set; } = FloatCurve.Linear(0f, 0f);

    public FloatCurve AlphaCurve { get; set; } = new();

    /// <summary>The text of a normal hit (authored).</summary>
    public TextMesh? LowTextMesh { get; set; }

    /// <summary>The text of a critical hit (authored).</summary>
    public TextMesh? HighTextMesh { get; set; }

    public float RandomPositionRange { get; set; } = 0.5f;

    public float MasterScale { get; set; } = 0.2f;

    /// <summary>Where the start offsets are drawn from.</summary>
    public Random Random { get; set; } = Random.Shared;

    /// <summary>The texts of numbers, shared by a pool's numbers so that a number shown once costs nothing again.</summary>
    public DamageNumberTexts Texts { get; set; } = new();

    /// <summary>Shows the number at the hit for 3 s; completes when it has gone (also when it is ended early).</summary>
    public ValueTask PlayEffectBy(int healthDamage, DamagedInfo damagedInfo)
    {
        var text = damagedInfo.Type == DamagedType.Critical ? HighTextMesh : LowTextMesh;
        if (text is null)
        {
            throw new InvalidOperationException($"The damage number on '{Name}' has no text for a {damagedInfo.Type} hit.");
        }

        HideTexts();
        (_transform ??= Transform).Position = damagedInfo.Position;
        text.Text = Texts.Of(healthDamage);
        return InvokeEffectUpdateLoop(text, 3f, ++_animation);
    }

    /// <summary>Ends the running animation, if any, and hides its text.</summary>
    public void KillPlayEffect()
    {
        _animation++;
        HideTexts();
    }

    protected override void Awake()
    {
        _transform = Transform;
        _mainCamera = Camera.Main;
        HideTexts();
    }

    protected override void OnDestroy()
    {
        _animation++;
        if (!GameObject.IsDestroyed)
        {
            Destroy(GameObject);
        }
    }

    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
    private async ValueTask InvokeEffectUpdateLoop(TextMesh targetTextMesh, float durationSecond, int animation)
    {
        var token = DestroyCancellationToken;
        var transform = _transform!;
        var textTransform = targetTextMesh.Transform;
        var t = 0f;
        targetTextMesh.Enabled = true;
        textTransform.LocalPosition = new Vector3(RandomOffset(), RandomOffset(), 0f);
        while (!await Frame.Next(FramePhase.Update, token).SuppressCancellationThrow() && animation == _animation && !(t > 1f))
        {
            t += Time.DeltaTime / durationSecond;
            var camera = CurrentCamera();
            if (camera is null)
            {
                continue;
            }

            var cameraPosition = camera.Transform.Position;
            var textPosition = textTransform.Position;
            transform.LookAt(new Vector3(cameraPosition.X, textPosition.Y, cameraPosition.Z));
            var distance = Vector2.Distance(new Vector2(textPosition.X, textPosition.Z), new Vector2(cameraPosition.X, cameraPosition.Z));
            textTransform.LocalScale = new Vector3(distance * MasterScale);
            var local = textTransform.LocalPosition;
            textTransform.LocalPosition = new Vector3(local.X, distance * MotionCurve.Evaluate(t), local.Z);
            targetTextMesh.Color = targetTextMesh.Color.WithAlpha(Math.Clamp(AlphaCurve.Evaluate(t), 0f, 1f));
        }

        // A newer number on this component keeps its text.
        if (animation == _animation && !targetTextMesh.IsDestroyed)
        {
            targetTextMesh.Enabled = false;
        }
    }

    // Pooled numbers outlive scenes; a camera of a scene that has gone is looked up again.
    private Camera? CurrentCamera()
    {
        if (_mainCamera is null || _mainCamera.IsDestroyed)
        {
            _mainCamera = Camera.Main;
        }

        return _mainCamera;
    }

    private float RandomOffset() => ((Random.NextSingle() * 2f) - 1f) * RandomPositionRange;

    private void HideTexts()
    {
        if (LowTextMesh is { IsDestroyed: false })
        {
            LowTextMesh.Enabled = false;
        }

        if (HighTextMesh is { IsDestroyed: false })
        {
            HighTextMesh.Enabled = false;
        }
    }
}

/// <summary>The texts of whole numbers, each made once; numbers far outside what a hit deals are made every time.</summary>
public sealed class DamageNumberTexts
{
    private const int CachedRange = 10_000;
    private readonly string?[] _texts = new string?[CachedRange];

    public string Of(int value)
    {
        if ((uint)value >= CachedRange)
        {
            return value.ToString(CultureInfo.InvariantCulture);
        }

        return _texts[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }
}
