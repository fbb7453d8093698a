using R3;
using Tolvane.Kirunes.Utilities;

namespace Tolvane.Kirunes.Timelines;

/// <summary>
/// Carries the player's skip requests to the timeline clips that listen at that moment; a request nobody listens for
/// is lost. The runner owns it.
/// </summary>
public sealed class KiruneTimelineSkipRequestSender : IDisposable
{
    private readonly Subject<TinyUnit> _requestSkipSubject = new();

    public Observable<TinyUnit> OnRequestSkip => _requestSkipSubject;

    public void RequestSkip() => _requestSkipSubject.OnNext(TinyUnit.Default);

    /// <summary>Ends the stream; no request may be sent after it.</summary>
    public void Dispose() => _requestSkipSubject.Dispose();
}
