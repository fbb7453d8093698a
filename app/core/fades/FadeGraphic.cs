using Platform.Tweening;
using Platform.UI;
using R3;

namespace App.Utilities;

/// <summary>
/// Fades the opacity of a UI graphic or a canvas group in or out. A skip input (true while its button is held) cuts the
/// fade short and sets the end value, but only a press that begins after the fade did.
/// </summary>
public static class FadeGraphic
{
    public static ValueTask FadeToShow(Graphic graphic, float durationSecond, ReadOnlyReactiveProperty<bool>? skipInput = null, CancellationToken ct = default)
        => FadeTo(GraphicAlphaSetter(graphic), durationSecond, 0f, 1f, skipInput, ct);

    public static ValueTask FadeToHide(Graphic graphic, float durationSecond, ReadOnlyReactiveProperty<bool>? skipInput = null, CancellationToken ct = default)
        => FadeTo(GraphicAlphaSetter(graphic), durationSecond, 1f, 0f, skipInput, ct);

    public static ValueTask FadeToShow(CanvasGroup graphic, float durationSecond, ReadOnlyReactiveProperty<bool>? skipInput = null, CancellationToken ct = default)
        => FadeTo(GroupAlphaSetter(graphic), durationSecond, 0f, 1f, skipInput, ct);

    public static ValueTask FadeToHide(CanvasGroup graphic, float durationSecond, ReadOnlyReactiveProperty<bool>? skipInput = null, CancellationToken ct = default)
        => FadeTo(GroupAlphaSetter(graphic), durationSecond, 1f, 0f, skipInput, ct);

    internal static async ValueTask FadeTo(Action<float> colorAlphaSetter, float durationSecond, float start, float end, ReadOnlyReactiveProperty<bool>? skipInput, CancellationToken ct)
    {
        var cts = CancellationTokenSource.CreateLinkedTokenSource(ct);
        try
        {
            var animation = Tween.Float(start, end, durationSecond, colorAlphaSetter, Ease.Linear, cancellationToken: cts.Token).AsTask();
            if (skipInput is null)
            {
                await animation;
                return;
            }

            var skip = WaitInput(skipInput, ct).AsTask();
            var first = await Task.WhenAny(skip, animation);
            if (first == animation)
            {
                await animation;
                return;
            }

            await skip;
            cts.Cancel();
            colorAlphaSetter(end);
        }
        finally
        {
            // A cancellation of ct can resume this method before it reaches the linked source; cancel the animation
            // here so that disposing the source never leaves it running.
            cts.Cancel();
            cts.Dispose();
        }
    }

    /// <summary>Completes on a fresh press: a button held at the call must be released first.</summary>
    internal static async ValueTask WaitInput(ReadOnlyReactiveProperty<bool> input, CancellationToken ct)
    {
        if (input.CurrentValue)
        {
            await input.FirstAsync(static pressed => !pressed, ct);
        }

        await input.FirstAsync(static pressed => pressed, ct);
    }

    private static Action<float> GraphicAlphaSetter(Graphic graphic)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return alpha => graphic.Color = graphic.Color with { A = alpha };
    }

    private static Action<float> GroupAlphaSetter(CanvasGroup group)
    {
        ArgumentNullException.ThrowIfNull(group);
        return alpha => group.Alpha = alpha;
    }
}
