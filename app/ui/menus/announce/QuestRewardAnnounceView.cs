using System.Numerics;
using App.Localizations;
using App.Systems.Audio;
using App.Systems.Inputs;
using Platform.Engine;
using Platform.Tasks;
using Platform.Tweening;
using Platform.UI;
using R3;
using UICue = kexo.UI.Cue;

namespace App.UI;

/// <summary>The kind of an announcement; a tailor's description also shows the tailor's canvas.</summary>
public enum AnnounceMessageType
{
    Common = 0,
    TailorDescription = 1,
}

/// <summary>One announcement: its text in the eight languages and its kind.</summary>
public readonly record struct QuestRewardAnnounceMessage(LocalizeLargeStringTable StringTable, AnnounceMessageType Type);

public static class QuestRewardAnnounceMessageExtension
{
    /// <summary>One message of <paramref name="type"/> per table, in order.</summary>
    public static QuestRewardAnnounceMessage[] ToAnnounce(this LocalizeLargeStringTable[] stringTables, AnnounceMessageType type)
    {
        ArgumentNullException.ThrowIfNull(stringTables);
        return Array.ConvertAll(stringTables, table => new QuestRewardAnnounceMessage(table, type));
    }
}

/// <summary>
/// Announces what the player has just gained or unlocked, one message at a time: each slides up a little and fades in,
/// stays until OK is pressed and released, and fades out. A press during the appearance only completes it.
/// </summary>
public sealed class QuestRewardAnnounceView : Behaviour
{
    /// <summary>How far below its resting height (canvas units) a message starts its slide.</summary>
    public const float SlideDistance = 5f;

    /// <summary>The panel the slide moves.</summary>
    public RectTransform? Panel { get; set; }

    /// <summary>The panel's group, whose alpha the fades drive.</summary>
    public CanvasGroup? CanvasGroup { get; set; }

    public Text? ContentText { get; set; }

    /// <summary>The extra canvas of the tailor's descriptions.</summary>
    public GameObject? TailorAnnounceCanvas { get; set; }

    /// <summary>The fade-in and slide time in seconds; the fade-out takes half of it.</summary>
    public float DurationSecond { get; set; } = 0.5f;

    /// <summary>
    /// Shows the messages in order and completes once the last has faded out; an empty list completes at once. A
    /// cancelled <paramref name="ct"/> ends it quietly at its next wait and no further message shows. The panel must be
    /// at rest when it starts: its height now is where every message comes to rest.
    /// </summary>
    public async ValueTask PlaySequence(IReadOnlyList<QuestRewardAnnounceMessage> stringTables, SystemGameInputEventProvider inputEventProvider, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(stringTables);
        ArgumentNullException.ThrowIfNull(inputEventProvider);
        var ok = inputEventProvider.OkInput;
        var restY = Panel?.AnchoredPosition.Y ?? 0f;
        var startY = restY - SlideDistance;
        foreach (var message in stringTables)
        {
            SetAlpha(0f);
            if (ContentText is { } text)
            {
                text.Content = message.StringTable.GetCurrentLocaleString();
            }

            SetActiveAdditionalCanvas(true, message.Type);
            using (var appearance = CancellationTokenSource.CreateLinkedTokenSource(ct))
            {
                var fade = Tween.Float(0f, 1f, DurationSecond, SetAlpha, Ease.InOutQuad, cancellationToken: appearance.Token);
                var slide = Tween.Float(startY, restY, DurationSecond, SetHeight, Ease.InOutQuad, cancellationToken: appearance.Token);
                UISoundEffectPlayer.Play(UICue.disabled_btn_down);
                await Frame.WhenAny(Frame.WhenAll(fade, slide).SuppressCancellationThrow().AsTask(), Until(ok, held: true, appearance.Token).AsTask());
                appearance.Cancel();
            }

            if (ct.IsCancellationRequested)
            {
                return;
            }

            SetAlpha(1f);
            SetHeight(restY);
            if (await Until(ok, held: false, ct) || await Until(ok, held: true, ct) || await Until(ok, held: false, ct))
            {
                return;
            }

            if (await Tween.Float(1f, 0f, DurationSecond / 2f, SetAlpha, Ease.InOutQuad, cancellationToken: ct).SuppressCancellationThrow())
            {
                return;
            }

            SetActiveAdditionalCanvas(false, message.Type);
        }
    }

    /// <summary>The tailor's canvas follows <paramref name="isActive"/> for a tailor's description and is hidden for a common message.</summary>
    public void SetActiveAdditionalCanvas(bool isActive, AnnounceMessageType type)
    {
        switch (type)
        {
            case AnnounceMessageType.TailorDescription:
                TailorAnnounceCanvas?.SetActive(isActive);
                break;
            case AnnounceMessageType.Common:
                TailorAnnounceCanvas?.SetActive(false);
                break;
        }
    }

    // Takes the value at the start: OK still held from before counts as pressed at once. True when cancelled.
    private static ValueTask<bool> Until(ReadOnlyReactiveProperty<bool> input, bool held, CancellationToken ct)
        => Frame.WaitUntil(() => input.CurrentValue == held, FramePhase.Update, ct).SuppressCancellationThrow();

    private void SetAlpha(float alpha)
    {
        if (CanvasGroup is { IsDestroyed: false } group)
        {
            group.Alpha = alpha;
        }
    }

    private void SetHeight(float y)
    {
        if (Panel is { IsDestroyed: false } panel)
        {
            panel.AnchoredPosition = new Vector2(0f, y);
        }
    }
}
