using System.Globalization;
using System.Numerics;
using App.Utilities;
using Platform.Engine;
using Platform.Rendering;
using Platform.Tasks;
using Platform.Tweening;
using Platform.UI;

namespace App.EndlessDungeon.UI.Battles;

/// <summary>
/// The battle's notices: the 3-2-1 count-down before the enemies come, and the start, clear and defeat notices, each
/// faded in, held and faded out. Every wait runs on scaled time and ends the operation quietly when its token is
/// cancelled, leaving the canvases as they are.
/// </summary>
public sealed partial class EndlessDungeonPeriodAttentionDialog : Behaviour
{
    public const float FadeInSecond = 0.25f;
    public const float HoldSecond = 0.5f;
    public const float FadeOutSecond = 0.5f;
    public const float CountSecond = 1f;
    public const float CountPopSecond = 0.5f;
    public const float CountPopScale = 2f;

    private float _countFontSize;

    public GameObject? OnStart { get; set; }

    public GameObject? OnClear { get; set; }

    public GameObject? OnDefeat { get; set; }

    public CanvasGroup? PeriodCanvasGroup { get; set; }

    public GameObject? PeriodCanvas { get; set; }

    public Text? CountText { get; set; }

    public GameObject? CountDownCanvas { get; set; }

    /// <summary>Shows only the notice of <paramref name="type"/>: a fade in, a hold and a fade out, 1.25 s in all.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not one of the three notices.</exception>
    public async ValueTask ShowPeriodTask(BattleDialogType type, CancellationToken ct)
    {
        var group = Require(PeriodCanvasGroup, "periodCanvasGroup");
        CountDownCanvas?.SetActive(false);
        PeriodCanvas?.SetActive(true);
        FadeGraphic.FadeToHide(group, 0f, ct: ct).Forget();
        OnStart?.SetActive(false);
        OnClear?.SetActive(false);
        OnDefeat?.SetActive(false);
        var notice = type switch
        {
            BattleDialogType.OnStart => OnStart,
            BattleDialogType.OnClear => OnClear,
            BattleDialogType.OnDefeat => OnDefeat,
            _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Not a battle notice."),
        };
        notice?.SetActive(true);

        if (await FadeGraphic.FadeToShow(group, FadeInSecond, ct: ct).SuppressCancellationThrow()
            || await Frame.Delay(HoldSecond, ct).SuppressCancellationThrow())
        {
            return;
        }

        await FadeGraphic.FadeToHide(group, FadeOutSecond, ct: ct).SuppressCancellationThrow();
    }

    /// <summary>Counts 3, 2, 1, a second each, every number popping from twice its size with a bounce; 3 s in all.</summary>
    public async ValueTask WaitCountDownTask(CancellationToken ct)
    {
        var text = Require(CountText, "countText");
        if (_countFontSize <= 0f)
        {
            _countFontSize = text.FontSize;
        }

        text.Color = Color.Clear;
        CountDownCanvas?.SetActive(true);
        PeriodCanvas?.SetActive(false);
        text.Color = Color.White;
        for (var count = 3; count > 0; count--)
        {
            text.Content = string.Format(CultureInfo.InvariantCulture, "{0:0}", count);
            Tween.Float(CountPopScale, 1f, CountPopSecond, SetCountScale, Ease.OutBounce, cancellationToken: ct).Forget();
            if (await Frame.Delay(CountSecond, ct).SuppressCancellationThrow())
            {
                return;
            }
        }
    }

    // The canvas lays text out at its font size, so the pop scales the font with the transform.
    private void SetCountScale(float scale)
    {
        if (CountText is not { IsDestroyed: false } text)
        {
            return;
        }

        text.Transform.LocalScale = new Vector3(scale);
        text.FontSize = _countFontSize * scale;
    }

    private T Require<T>(T? part, string name)
        where T : class
        => part ?? throw new InvalidOperationException($"The period attention dialog on '{GameObject.Name}' has no {name}.");
}
