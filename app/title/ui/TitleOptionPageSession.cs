using App.Systems.Inputs;
using R3;

namespace App.Scenes.Title.UI;

/// <summary>
/// How every options page stays open: its subscriptions live until a fresh cancel press or the page's token, then the
/// back cue plays and the root menu comes next. The page object's destruction ends the subscriptions at once.
/// </summary>
internal static class TitleOptionPageSession
{
    /// <param name="pageLifetime">The page object's destroy token.</param>
    /// <param name="subscribe">Adds the page's subscriptions.</param>
    /// <param name="closing">Runs after the back cue, before the subscriptions end.</param>
    public static async ValueTask<TitleOptionViewState> StayOpen(
        CancellationToken pageLifetime, SystemGameInputEventProvider inputEventProvider, Action<CompositeDisposable> subscribe, CancellationToken ct,
        Action? closing = null)
    {
        var subscriptions = new CompositeDisposable();
        using var closeWithPage = pageLifetime.Register(static bag => ((IDisposable)bag!).Dispose(), subscriptions);
        try
        {
            subscribe(subscriptions);
            await inputEventProvider.WaitFreshCancelPress(ct);
            TitleSounds.PlayBack();
            closing?.Invoke();
            return TitleOptionViewState.Root;
        }
        finally
        {
            subscriptions.Dispose();
        }
    }
}
