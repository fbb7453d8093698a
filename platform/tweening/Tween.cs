using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Engine;
using Platform.Rendering;
using Platform.Tasks;

namespace Platform.Tweening;

/// <summary>
/// Value tweens: a value runs from one end to the other over a duration, handed to a setter once per frame in the
/// update phase. The start value is set at once, the end value on the last frame; a duration of 0 or less sets the end
/// at once. Cancelling stops the tween, leaves the last value set and cancels the task.
/// </summary>
public static class Tween
{
    /// <summary>
    /// The ease of a sequence member (<see cref="Tweener"/>) made without one: a gentle stop. The one-call tweens of this
    /// class keep <see cref="Ease.Linear"/> as their default.
    /// </summary>
    public const Ease DefaultEase = Ease.OutQuad;

    private static readonly Func<float, float, float, float> LerpFloat = static (a, b, t) => a + ((b - a) * t);
    private static readonly Func<Vector3, Vector3, float, Vector3> LerpVector3 = static (a, b, t) => a + ((b - a) * t);
    private static readonly Func<Color, Color, float, Color> LerpColor = static (a, b, t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));

    public static ValueTask Float(float from, float to, float duration, Action<float> setter, Ease ease = Ease.Linear, bool ignoreTimeScale = false, CancellationToken cancellationToken = default)
        => Run(from, to, duration, LerpFloat, setter, ease, ignoreTimeScale, cancellationToken);

    public static ValueTask Vector3(Vector3 from, Vector3 to, float duration, Action<Vector3> setter, Ease ease = Ease.Linear, bool ignoreTimeScale = false, CancellationToken cancellationToken = default)
        => Run(from, to, duration, LerpVector3, setter, ease, ignoreTimeScale, cancellationToken);

    public static ValueTask Color(Color from, Color to, float duration, Action<Color> setter, Ease ease = Ease.Linear, bool ignoreTimeScale = false, CancellationToken cancellationToken = default)
        => Run(from, to, duration, LerpColor, setter, ease, ignoreTimeScale, cancellationToken);

    /// <summary>Tweens any value with its own interpolation (an overshooting ease such as InBack hands the lerp progress below 0).</summary>
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
    public static async ValueTask Run<T>(T from, T to, float duration, Func<T, T, float, T> lerp, Action<T> setter, Ease ease = Ease.Linear, bool ignoreTimeScale = false, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(lerp);
        ArgumentNullException.ThrowIfNull(setter);
        if (float.IsNaN(duration))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween needs a duration in seconds.");
        }

        cancellationToken.ThrowIfCancellationRequested();
        if (!(duration > 0f))
        {
            setter(to);
            return;
        }

        var time = EngineContext.Current.Time;
        setter(from);
        double elapsed = 0;
        while (true)
        {
            await Frame.Next(FramePhase.Update, cancellationToken);
            elapsed += ignoreTimeScale ? time.UnscaledDeltaTime : time.DeltaTime;

            // A little slack keeps float deltas that sum to the duration from costing an extra frame.
            if (elapsed + 1e-6 >= duration)
            {
                setter(to);
                return;
            }

            setter(lerp(from, to, Easing.Evaluate(ease, (float)(elapsed / duration))));
        }
    }
}
