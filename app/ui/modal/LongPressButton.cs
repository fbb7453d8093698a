using Platform.Engine;
using Platform.Tasks;
using Platform.UI;
using R3;

namespace App.UI.Modals;

/// <summary>A gauge that fills while an input is held and completes once it has been held for <see cref="LongPressTime"/>; a release empties it.</summary>
public sealed class LongPressButton : Behaviour
{
    private float _longPressTime = 2f;

    /// <summary>A fill image whose fill amount shows the progress from 0 to 1.</summary>
    public Image? GaugeImage { get; set; }

    /// <summary>How long the input must be held, in seconds of scaled time.</summary>
    public float LongPressTime
    {
        get => _longPressTime;
        set => _longPressTime = value > 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(LongPressTime), value, "A long press lasts a positive number of seconds.");
    }

    /// <summary>True while a hold is in progress.</summary>
    public bool IsLongPressing { get; private set; }

    /// <summary>
    /// True once <paramref name="isPressButton"/> has been held for <see cref="LongPressTime"/> (counted each update
    /// from the next frame, a hold already begun counting at once); false when <paramref name="cancellationToken"/> is
    /// cancelled or the gauge is destroyed.
    /// </summary>
    public async ValueTask<bool> CreateLongPressInput(ReadOnlyReactiveProperty<bool> isPressButton, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(isPressButton);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, DestroyCancellationToken);
        IsLongPressing = false;
        var progress = 0f;
        try
        {
            while (true)
            {
                if (await Frame.Next(FramePhase.Update, linked.Token).SuppressCancellationThrow())
                {
                    return false;
                }

                var holding = isPressButton.CurrentValue;
                if (holding)
                {
                    progress += Time.DeltaTime;
                    if (progress >= _longPressTime)
                    {
                        return true;
                    }
                }
                else
                {
                    progress = 0f;
                }

                IsLongPressing = holding;
                if (GaugeImage is { IsDestroyed: false } gauge)
                {
                    gauge.FillAmount = progress / _longPressTime;
                }
            }
        }
        finally
        {
            // The gauge is left as the last frame set it; only the hold itself is over.
            if (cancellationToken.IsCancellationRequested)
            {
                IsLongPressing = false;
            }
        }
    }
}
