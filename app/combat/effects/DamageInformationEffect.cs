using System.Globalization;
using System.Numerics;
using App.Localizations;
using App.Utilities.Tasks;
using Platform.Engine;
using Platform.Rendering;

namespace App.Damages.Effects;

/// <summary>
/// A floating damage number: it rises and fades over its curves, turned to the player and sized with its distance so it
/// reads the same near and far. One animation at a time: a new number ends the running one and starts from the beginning.
/// </summary>
public sealed class DamageInformationEffect : Behaviour
{
    public const float DurationSecond = 3f;

    private Transform? _transform;
    private Camera? _mainCamera;
    private TextMesh? _playingText;
    private PooledCompletion? _playing;
    private float _t;
    private long _startedFrame;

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

    /// <summary>
    /// Shows the number at the hit for 3 s; completes when it has gone, also when it is ended early or replaced by the
    /// next number on this component (which starts from the beginning).
    /// </summary>
    public ValueTask PlayEffectBy(int healthDamage, DamagedInfo damagedInfo)
    {
        var text = damagedInfo.Type == DamagedType.Critical ? HighTextMesh : LowTextMesh;
        if (text is null)
        {
            throw new InvalidOperationException($"The damage number on '{Name}' has no text for a {damagedInfo.Type} hit.");
        }

        EndAnimation();
        (_transform ??= Transform).Position = damagedInfo.Position;
        text.Text = Texts.Of(healthDamage);
        text.Enabled = true;
        text.Transform.LocalPosition = new Vector3(RandomOffset(), RandomOffset(), 0f);
        _t = 0f;
        _startedFrame = Time.FrameCount;
        _playingText = text;
        _playing = PooledCompletion.Rent();
        return _playing.Task;
    }

    /// <summary>Ends the running animation, if any, and hides its text.</summary>
    public void KillPlayEffect() => EndAnimation();

    protected override void Awake()
    {
        _transform = Transform;
        _mainCamera = Camera.Main;
        HideTexts();
    }

    // One step of the animation a frame; the step that finds the time past its end hides the number.
    protected override void Update()
    {
        // The first step comes with the frame after the number appeared.
        var text = _playingText;
        if (text is null || Time.FrameCount == _startedFrame)
        {
            return;
        }

        if (_t > 1f || text.IsDestroyed)
        {
            EndAnimation();
            return;
        }

        _t += Time.DeltaTime / DurationSecond;
        var camera = CurrentCamera();
        if (camera is null)
        {
            return;
        }

        var textTransform = text.Transform;
        var cameraPosition = camera.Transform.Position;
        var textPosition = textTransform.Position;
        _transform!.LookAt(new Vector3(cameraPosition.X, textPosition.Y, cameraPosition.Z));
        var distance = Vector2.Distance(new Vector2(textPosition.X, textPosition.Z), new Vector2(cameraPosition.X, cameraPosition.Z));
        textTransform.LocalScale = new Vector3(distance * MasterScale);
        var local = textTransform.LocalPosition;
        textTransform.LocalPosition = new Vector3(local.X, distance * MotionCurve.Evaluate(_t), local.Z);
        text.Color = text.Color.WithAlpha(Math.Clamp(AlphaCurve.Evaluate(_t), 0f, 1f));
    }

    protected override void OnDestroy()
    {
        EndAnimation();
        if (!GameObject.IsDestroyed)
        {
            Destroy(GameObject);
        }
    }

    private void EndAnimation()
    {
        HideTexts();
        _playingText = null;
        var playing = _playing;
        _playing = null;
        playing?.SetResult();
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

/// <summary>
/// The texts of whole numbers, each made once (plain digits read the same in every language); numbers far outside
/// what a hit deals are made every time.
/// </summary>
public sealed class DamageNumberTexts
{
    private const int CachedRange = 10_000;
    private readonly string?[] _texts = new string?[CachedRange];

    public string Of(int value)
    {
        if ((uint)value >= CachedRange)
        {
            return LocaleNumbers.Whole(value);
        }

        return _texts[value] ??= LocaleNumbers.Whole(value);
    }
}
