using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

namespace Platform.Tweening;

/// <summary>
/// One member of a <see cref="TweenSequence"/>: a value that runs to its end over a duration. Its start is read when
/// the sequence reaches it, not when it is made, so a member appended after another on the same value starts where
/// that one ended. Made by the factories below; eased by <see cref="Tween.DefaultEase"/> unless told.
/// </summary>
public sealed class Tweener
{
    private readonly Action? _begin;
    private readonly Action<float> _apply;
    private Action? _onComplete;

    private Tweener(float duration, Ease ease, Action? begin, Action<float> apply)
    {
        if (!float.IsFinite(duration))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween needs a duration in seconds.");
        }

        Duration = Math.Max(0f, duration);
        Ease = ease;
        _begin = begin;
        _apply = apply;
    }

    /// <summary>Seconds from its start to its end; 0 sets the end as soon as the sequence reaches it.</summary>
    public float Duration { get; }

    public Ease Ease { get; private set; }

    public Tweener SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Called once when this member reaches its end (also when its sequence is killed with completion).</summary>
    public Tweener OnComplete(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _onComplete += callback;
        return this;
    }

    /// <summary>A float read by <paramref name="getter"/> when it starts and run to <paramref name="to"/>.</summary>
    public static Tweener Float(Func<float> getter, Action<float> setter, float to, float duration, Ease ease = Tween.DefaultEase)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var from = 0f;
        return new Tweener(duration, ease, () => from = getter(), t => setter(from + ((to - from) * t)));
    }

    public static Tweener Vector3(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration, Ease ease = Tween.DefaultEase)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var from = System.Numerics.Vector3.Zero;
        return new Tweener(duration, ease, () => from = getter(), t => setter(from + ((to - from) * t)));
    }

    public static Tweener Color(Func<Color> getter, Action<Color> setter, Color to, float duration, Ease ease = Tween.DefaultEase)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var from = Rendering.Color.Clear;
        return new Tweener(duration, ease, () => from = getter(), t => setter(new Color(
            from.R + ((to.R - from.R) * t), from.G + ((to.G - from.G) * t), from.B + ((to.B - from.B) * t), from.A + ((to.A - from.A) * t))));
    }

    /// <summary>Moves a transform's local position to <paramref name="to"/>.</summary>
    public static Tweener LocalMove(Transform transform, Vector3 to, float duration, Ease ease = Tween.DefaultEase)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Vector3(() => transform.LocalPosition, v => transform.LocalPosition = v, to, duration, ease);
    }

    /// <summary>Scales a transform's local scale to <paramref name="to"/>.</summary>
    public static Tweener Scale(Transform transform, Vector3 to, float duration, Ease ease = Tween.DefaultEase)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Vector3(() => transform.LocalScale, v => transform.LocalScale = v, to, duration, ease);
    }

    /// <summary>Waits; nothing changes.</summary>
    public static Tweener Interval(float duration) => new(duration, Ease.Linear, null, static _ => { });

    /// <summary>Runs <paramref name="callback"/> once when the sequence reaches it.</summary>
    public static Tweener Callback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return new Tweener(0f, Ease.Linear, null, static _ => { }).OnComplete(callback);
    }

    /// <summary>
    /// Zigzags a position around where it stands when the shake starts: <c>vibrato</c> turns a second, each at up to
    /// <paramref name="strength"/> from the start, turned from the last by 180° ± <paramref name="randomness"/>; with
    /// <paramref name="fadeOut"/> the strength falls to nothing by the end, which is back at the start.
    /// <paramref name="snapping"/> rounds every position to whole units. The turns are drawn from
    /// <paramref name="random"/> when the shake starts (the engine's random when none is given), so a seeded one
    /// gives the same path.
    /// </summary>
    public static Tweener Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, float strength = 1f, float vibrato = 10f, float randomness = 90f, bool snapping = false, bool fadeOut = true, Random? random = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var path = new ShakePath(duration, strength, vibrato, randomness, fadeOut);
        return new Tweener(duration, Ease.Linear, () => path.Begin(getter(), random ?? EngineContext.Current.Random), t =>
        {
            var p = path.At(t * path.Duration);
            setter(snapping ? new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z)) : p);
        });
    }

    /// <summary><see cref="Shake(Func{Vector3}, Action{Vector3}, float, float, float, float, bool, bool, Random?)"/> of a transform's local position.</summary>
    public static Tweener ShakePosition(Transform transform, float duration, float strength = 1f, float vibrato = 10f, float randomness = 90f, bool snapping = false, bool fadeOut = true, Random? random = null)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Shake(() => transform.LocalPosition, v => transform.LocalPosition = v, duration, strength, vibrato, randomness, snapping, fadeOut, random);
    }

    internal void Begin() => _begin?.Invoke();

    internal void Apply(float linearProgress) => _apply(Easing.Evaluate(Ease, linearProgress));

    internal void Complete() => _onComplete?.Invoke();
}
