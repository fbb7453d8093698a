using App.Utilities;
using R3;
using Tolvane.Kirunes;
using Tolvane.Kirunes.Sequences;

namespace App.Sequences;

/// <summary>
/// The one scenario runner that sequence scenes play on, and the one signal every sequence scene raises when it is
/// done. The signal carries no identity and replays nothing: whichever scene raises it next ends whatever wait is
/// pending, and a listener hears only what is raised after it subscribed.
/// </summary>
public sealed class KiruneSequencePlayer : IDisposable
{
    private readonly Subject<TinyUnit> _playEndSequenceSubject;

    public KiruneSequencePlayer()
    {
        _playEndSequenceSubject = new Subject<TinyUnit>();
        Kirune = new Kirune();
    }

    /// <summary>The game's shared player; never replaced, never disposed.</summary>
    public static KiruneSequencePlayer Global { get; } = new();

    /// <summary>The runner; scenario scenes plug their window, filters and message bus into it while they play.</summary>
    public Kirune Kirune { get; }

    public Observable<TinyUnit> OnPlayEndSequence => _playEndSequenceSubject;

    /// <summary>
    /// Plays <paramref name="sequence"/> from <paramref name="initialIndex"/>, then raises the signal when asked. A play
    /// that ends by an exception (a cancellation) passes it on and raises nothing; a missing sequence plays nothing and
    /// still counts as ended.
    /// </summary>
    public async ValueTask PlaySequence(KiruneSequence? sequence, bool willAutoNotifyPlayEnd, CancellationToken cancellationToken, int initialIndex = 0)
    {
        _ = await Kirune.PlaySequence(sequence, cancellationToken, initialIndex);
        if (willAutoNotifyPlayEnd)
        {
            NotifyPlayEnd();
        }
    }

    public void NotifyPlayEnd() => _playEndSequenceSubject.OnNext(TinyUnit.Default);

    public void Dispose() => _playEndSequenceSubject.Dispose();
}
