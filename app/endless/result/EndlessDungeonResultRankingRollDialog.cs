using System.Numerics;
using App.Localizations;
using App.Utilities;
using Platform.Engine;
using Platform.Tasks;
using Platform.Tweening;
using Platform.UI;
using R3;

namespace App.EndlessDungeon.Results;

/// <summary>
/// The player's rank after the post, rolled in like a slot machine: random numbers for 1.5 s up to ten times the size
/// of the rank she had, then the rank itself, and an up or a keep mark. A fresh OK press closes it.
/// </summary>
public sealed class EndlessDungeonResultRankingRollDialog : Behaviour
{
    public const float RollSecond = 1.5f;
    public const float SettleSecond = 0.5f;
    public const float IconFadeSecond = 0.1f;

    private ReadOnlyReactiveProperty<bool>? _skipInput;
    private EndlessDungeonResultRankingData _resultRankingData;

    public Text? RankingText { get; set; }

    /// <summary>Shown in place of the rank when the roll lands on none.</summary>
    public Text? UnableRankingText { get; set; }

    public Graphic? UpAttentionIcon { get; set; }

    public Graphic? KeepAttentionIcon { get; set; }

    public GameObject? OkInputAttention { get; set; }

    /// <summary>Draws the rolling numbers.</summary>
    public Random Random { get; set; } = new();

    public void Initialize(ReadOnlyReactiveProperty<bool> skipInput, EndlessDungeonResultRankingData scoreData)
    {
        ArgumentNullException.ThrowIfNull(skipInput);
        _skipInput = skipInput;
        _resultRankingData = scoreData;
        UnableRankingText?.GameObject.SetActive(false);
        RankingText?.GameObject.SetActive(false);
        OkInputAttention?.SetActive(false);
    }

    /// <summary>The roll, the mark, then a fresh OK press.</summary>
    public async ValueTask WaitAnimation(CancellationToken ct)
    {
        var up = Require(UpAttentionIcon);
        var keep = Require(KeepAttentionIcon);
        FadeGraphic.FadeToHide(up, 0f, ct: ct).Forget();
        FadeGraphic.FadeToHide(keep, 0f, ct: ct).Forget();
        var image = _resultRankingData.IsUpdatedRank() ? up : keep;
        UnableRankingText?.GameObject.SetActive(false);
        Require(RankingText).GameObject.SetActive(true);
        await ScoreRollAnimationTask(image, ct);
        if (ct.IsCancellationRequested)
        {
            return;
        }

        await WaitPressSkip(ct);
    }

    /// <summary>The largest number the roll draws: 10 to the power of the digits of the rank before, so 10 for none.</summary>
    public static float RollCeiling(long beforeRank) => MathF.Pow(10f, Math.Max(beforeRank, 0).ToString(System.Globalization.CultureInfo.InvariantCulture).Length);

    private async ValueTask ScoreRollAnimationTask(Graphic image, CancellationToken ct)
    {
        var text = Require(RankingText);
        var ceiling = RollCeiling(_resultRankingData.BeforeRank);
        var final = _resultRankingData.ResultScore;
        var rolled = await Tween.Float(0f, 1f, RollSecond, value => text.Content = value < 1f
            ? LocaleNumbers.Decimal(Random.NextSingle() * ceiling, "0")
            : LocaleNumbers.Decimal(final, "0"), cancellationToken: ct).SuppressCancellationThrow();
        if (rolled || ct.IsCancellationRequested)
        {
            return;
        }

        // A rank of none is no number to land on: the notice shows instead.
        if (final < 1 && UnableRankingText is { } unable)
        {
            text.GameObject.SetActive(false);
            unable.GameObject.SetActive(true);
        }

        if (await Scale(text.Transform, ct).SuppressCancellationThrow() || ct.IsCancellationRequested)
        {
            return;
        }

        await Frame.WhenAll(FadeGraphic.FadeToShow(image, IconFadeSecond, _skipInput, ct), Scale(image.Transform, ct)).SuppressCancellationThrow();
    }

    private static ValueTask Scale(Transform target, CancellationToken ct)
        => Tween.Vector3(new Vector3(2f), Vector3.One, SettleSecond, scale => target.LocalScale = scale, Ease.InBack, cancellationToken: ct);

    // The prompt, then a fresh press: one held as the prompt shows must be let go first. The prompt stays till the dialogue closes.
    private async ValueTask WaitPressSkip(CancellationToken ct)
    {
        var input = _skipInput ?? throw new InvalidOperationException($"The rank roll '{GameObject.Name}' was not initialised.");
        OkInputAttention?.SetActive(true);
        await FadeGraphic.WaitInput(input, ct).SuppressCancellationThrow();
    }

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _skipInput = null;
        _resultRankingData = default;
        Random = new Random();
    }

    private T Require<T>(T? part)
        where T : class
        => part ?? throw new InvalidOperationException($"The rank roll '{GameObject.Name}' is missing a part.");
}
