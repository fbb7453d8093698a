using Platform.Engine;
using Platform.Tasks;

namespace Tolvane.Kirunes;

/// <summary>A time range of a timeline that scenes play by a user-defined id.</summary>
public readonly record struct KiruneControllableClip(int Id, double StartSecond, double EndSecond)
{
    public double Length => Math.Max(0d, EndSecond - StartSecond);
}

/// <summary>
/// Plays the controllable clips of a timeline by their ids, one at a time. This build has no timeline player behind
/// it yet: a clip lasts its length of game time and animates nothing.
/// </summary>
public sealed class KiruneTimelineController : Behaviour
{
    private IReadOnlyList<KiruneControllableClip> _clips = [];
    private Dictionary<int, KiruneControllableClip>? _clipTable;
    private CancellationTokenSource? _stopSource;
    private CancellationTokenSource? _playingSource;

    /// <summary>The authored clips; the first of several with one id is the one played.</summary>
    public IReadOnlyList<KiruneControllableClip> Clips
    {
        get => _clips;
        set => _clips = value ?? [];
    }

    public bool IsInitialized => _clipTable is not null;

    /// <summary>The id of the clip playing now, or none.</summary>
    public int? PlayingClipId { get; private set; }

    /// <summary>Once: builds the clip table and the stop source, which ends with the component.</summary>
    public void Initialize()
    {
        if (_clipTable is not null)
        {
            return;
        }

        var table = new Dictionary<int, KiruneControllableClip>();
        foreach (var clip in _clips)
        {
            table.TryAdd(clip.Id, clip);
        }

        _clipTable = table;
        _stopSource = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
    }

    /// <summary>
    /// Ends the clip playing and plays the clip of <paramref name="controllableTimelineClipId"/>; a once-played clip
    /// completes when it ends (or is ended), a looped one at once. An id that names no clip does nothing.
    /// </summary>
    public async ValueTask PlayControllableClip(int controllableTimelineClipId, bool isPlayOnLoop)
    {
        Initialize();
        _playingSource?.Cancel();
        _playingSource?.Dispose();
        _playingSource = null;
        PlayingClipId = null;
        if (!_clipTable!.TryGetValue(controllableTimelineClipId, out var clip))
        {
            return;
        }

        var source = CancellationTokenSource.CreateLinkedTokenSource(_stopSource!.Token);
        _playingSource = source;
        PlayingClipId = clip.Id;
        if (isPlayOnLoop)
        {
            Loop(clip, source).Forget();
            return;
        }

        await Play(clip, source);
    }

    protected override void OnDestroy()
    {
        _stopSource?.Cancel();
        _stopSource?.Dispose();
    }

    private async ValueTask Loop(KiruneControllableClip clip, CancellationTokenSource source)
    {
        // A clip of no length would spin within one frame; it holds for a frame per turn instead.
        while (!source.IsCancellationRequested)
        {
            var cancelled = clip.Length > 0d
                ? await Frame.Delay(clip.Length, cancellationToken: source.Token).SuppressCancellationThrow()
                : await Frame.Next(source.Token).SuppressCancellationThrow();
            if (cancelled)
            {
                return;
            }
        }
    }

    private async ValueTask Play(KiruneControllableClip clip, CancellationTokenSource source)
    {
        await Frame.Delay(clip.Length, cancellationToken: source.Token).SuppressCancellationThrow();
        if (ReferenceEquals(_playingSource, source))
        {
            PlayingClipId = null;
        }
    }
}
