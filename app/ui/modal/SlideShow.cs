using App.Utilities;
using App.Utilities.Extensions;
using Platform.Engine;
using Platform.Tasks;
using Platform.UI;

namespace App.UI.Modals;

/// <summary>
/// A panel of slides with input hints that fades in and out (0.2 s each) and steps from slide to slide. The hints show
/// only while the panel is fully visible. A new show or hide cuts short the fade still running.
/// </summary>
public sealed class SlideShow : Behaviour
{
    public const float FadeSeconds = 0.2f;

    private CancellationTokenSource? _animationCts;
    private int _currentPageNum;

    public GameObject? Container { get; set; }

    public CanvasGroup? CommonCanvasGroup { get; set; }

    public GameObject[] Pages { get; set; } = [];

    public GameObject[] InputAttentions { get; set; } = [];

    public int CurrentPageNum => _currentPageNum;

    /// <summary>Switches every hint and slide on for one frame, then off again unless <paramref name="ct"/> was cancelled meanwhile.</summary>
    public async ValueTask InitializeSetActiveTask(CancellationToken ct)
    {
        SetActiveInputAttentions(true);
        SetAll(Pages, true);
        if (!await Frame.Next(FramePhase.Update, ct).SuppressCancellationThrow())
        {
            SetActiveInputAttentions(false);
            SetAll(Pages, false);
        }
    }

    /// <summary>Shows the current slide and fades the panel in; cut short by a later show or hide, it ends with the cancellation error and the hints stay as they were.</summary>
    public async ValueTask Show()
    {
        var ct = Restart();
        Page(_currentPageNum)?.SetActive(true);
        Container?.SetActive(true);
        await Group().FadeAsync<LinearEasing>(0f, 1f, FadeSeconds, ct);
        SetActiveInputAttentions(true);
    }

    /// <summary>Fades the panel out and hides it; cut short, it ends quietly with nothing hidden.</summary>
    public async ValueTask Hide()
    {
        var ct = Restart();
        if (await Group().FadeAsync<LinearEasing>(1f, 0f, FadeSeconds, ct).SuppressCancellationThrow())
        {
            return;
        }

        SetActiveInputAttentions(false);
        Container?.SetActive(false);
    }

    /// <summary>Fades out, moves to the next slide (the first after the last) and fades in.</summary>
    public async ValueTask SlideToNext()
    {
        await Hide();
        Page(_currentPageNum)?.SetActive(false);
        _currentPageNum = Pages.Length == 0 ? 0 : (_currentPageNum + 1) % Pages.Length;
        Page(_currentPageNum)?.SetActive(true);
        await Show();
    }

    /// <summary>Moves to the previous slide (the last before the first) at once, without a fade.</summary>
    public void SlideToPrev()
    {
        Page(_currentPageNum)?.SetActive(false);
        _currentPageNum = Pages.Length == 0 ? 0 : (_currentPageNum + Pages.Length - 1) % Pages.Length;
        Page(_currentPageNum)?.SetActive(true);
    }

    public void SetActiveInputAttentions(bool isActive) => SetAll(InputAttentions, isActive);

    protected override void OnCloned(Component original) => _animationCts = null;

    protected override void OnDestroy()
    {
        _animationCts?.Cancel();
        _animationCts?.Dispose();
        _animationCts = null;
    }

    private CancellationToken Restart()
    {
        _animationCts?.Cancel();
        _animationCts?.Dispose();
        _animationCts = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
        return _animationCts.Token;
    }

    private CanvasGroup Group() => CommonCanvasGroup ?? throw new InvalidOperationException($"The slide show on '{GameObject.Name}' has no canvas group.");

    private GameObject? Page(int index) => (uint)index < (uint)Pages.Length ? Pages[index] : null;

    private static void SetAll(GameObject[] objects, bool active)
    {
        foreach (var go in objects)
        {
            if (go is { IsDestroyed: false })
            {
                go.SetActive(active);
            }
        }
    }
}
