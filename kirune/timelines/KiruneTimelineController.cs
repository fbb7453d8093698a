using Platform.Assets;
using Platform.Engine;
using Platform.Playables;
using Platform.Tasks;
using Platform.Timelines;
using R3;
using Tolvane.Kirunes.Timelines.PlayableAssets;

namespace Tolvane.Kirunes;

/// <summary>A time range of a timeline that scenes play by a user-defined id.</summary>
public readonly record struct KiruneControllableClip(int Id, double StartSecond, double EndSecond)
{
    public double Length => Math.Max(0d, EndSecond - StartSecond);
}

/// <summary>
/// Plays the stretches of one timeline that its Kirune clips mark, one at a time, on the timeline's director: it sets
/// the director to the stretch's start and lets it play, then pauses it at the stretch's end, or keeps sending it back to
/// the start until it is told to stop.
/// </summary>
public sealed partial class KiruneTimelineController : Behaviour, IPrefabComponent<KiruneTimelineController>
{
    private readonly ReactiveProperty<bool> _isPlayingClip = new(false);
    private Dictionary<Guid, (double Start, double End)>? _clipsByGuid;
    private Dictionary<int, KiruneControllableClip>? _clipsById;
    private Dictionary<int, Guid> _guidsById = [];
    private CancellationTokenSource? _onCallStopCts;
    private PlayableDirector? _controlTargetDirector;

    /// <summary>The director whose timeline holds the clips; by default the one on this object.</summary>
    public PlayableDirector? ControlTargetDirector
    {
        get => _controlTargetDirector ??= GetComponent<PlayableDirector>();
        set => _controlTargetDirector = value;
    }

    /// <summary>The controllable clips of the timeline, in the order they are found; the first of several with one id is the one played.</summary>
    public IReadOnlyList<KiruneControllableClip> Clips => [.. ControllableClipsOf(ControlTargetDirector?.PlayableAsset).Select(static c => c.Clip)];

    public bool IsInitialized => _clipsById is not null;

    /// <summary>True from the moment a clip starts until its play ends.</summary>
    public ReadOnlyReactiveProperty<bool> IsPlayingClip => _isPlayingClip;

    /// <summary>The id of the controllable clip playing now, or none.</summary>
    public int? PlayingClipId { get; private set; }

    /// <summary>The GUID of the clip started last; kept when its play ends.</summary>
    public Guid? PlayingClipGuid { get; private set; }

    public static void DescribePrefabFields(PrefabFields<KiruneTimelineController> fields) => fields
        .Reference<PlayableDirector>("controlTargetDirector", static (c, v) => c.ControlTargetDirector = v);

    /// <summary>Once: reads the timeline's clips and makes the stop source, which ends with the component.</summary>
    public void Initialize()
    {
        if (_clipsById is not null)
        {
            return;
        }

        var timeline = ControlTargetDirector?.PlayableAsset;
        var byGuid = new Dictionary<Guid, (double, double)>();
        var byId = new Dictionary<int, KiruneControllableClip>();
        var guids = new Dictionary<int, Guid>();
        foreach (var (clip, guid, controllable) in AllClipsOf(timeline))
        {
            byGuid.TryAdd(guid, (clip.StartSecond, clip.EndSecond));
            if (controllable && byId.TryAdd(clip.Id, clip))
            {
                guids.Add(clip.Id, guid);
            }
        }

        _clipsByGuid = byGuid;
        _clipsById = byId;
        _guidsById = guids;
        _onCallStopCts = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
    }

    /// <summary>
    /// Stops the clip playing, then plays the controllable clip of <paramref name="controllableTimelineClipId"/>;
    /// completes when its play ends: at its end, or when it is stopped (a looped one only then). An id that names no
    /// clip only stops the one playing.
    /// </summary>
    public async ValueTask PlayControllableClip(int controllableTimelineClipId, bool isPlayOnLoop)
    {
        Initialize();
        if (!await StopPlayingClip())
        {
            return;
        }

        if (!_clipsById!.TryGetValue(controllableTimelineClipId, out var clip))
        {
            return;
        }

        PlayingClipId = clip.Id;
        await Play(_guidsById[clip.Id], (clip.StartSecond, clip.EndSecond), isPlayOnLoop);
    }

    /// <summary>The same for any Kirune clip of the timeline, by its GUID.</summary>
    public async ValueTask PlayClip(Guid targetClipGuid, bool isPlayOnLoop)
    {
        Initialize();
        if (!await StopPlayingClip() || !_clipsByGuid!.TryGetValue(targetClipGuid, out var range))
        {
            return;
        }

        PlayingClipId = null;
        foreach (var (id, guid) in _guidsById)
        {
            if (guid == targetClipGuid)
            {
                PlayingClipId = id;
                break;
            }
        }

        await Play(targetClipGuid, range, isPlayOnLoop);
    }

    /// <summary>Stops whatever clip is playing; its play ends at the next frame.</summary>
    public void ForceEndClipPlay()
    {
        if (!_isPlayingClip.Value || _onCallStopCts is null)
        {
            return;
        }

        _onCallStopCts.Cancel();
        _onCallStopCts.Dispose();
        _onCallStopCts = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
    }

    protected override void OnDestroy()
    {
        _isPlayingClip.Value = false;
        _onCallStopCts?.Cancel();
        _onCallStopCts?.Dispose();
        _onCallStopCts = null;
        if (_controlTargetDirector is { IsDestroyed: false } director)
        {
            director.Stop();
        }

        _isPlayingClip.Dispose();
    }

    // The Kirune clips of the timeline's output tracks, in track then clip order.
    private static IEnumerable<(KiruneControllableClip Clip, Guid Guid, bool Controllable)> AllClipsOf(TimelineAsset? timeline)
    {
        if (timeline is null)
        {
            yield break;
        }

        foreach (var track in timeline.OutputTracks)
        {
            foreach (var clip in track.Clips)
            {
                if (clip.Asset is KiruneTimelineClip kirune)
                {
                    yield return (new KiruneControllableClip(kirune.UserDefinedId, clip.Start, clip.End), kirune.Guid, kirune.CanControlByUser);
                }
            }
        }
    }

    private static IEnumerable<(KiruneControllableClip Clip, Guid Guid)> ControllableClipsOf(TimelineAsset? timeline)
        => AllClipsOf(timeline).Where(static c => c.Controllable).Select(static c => (c.Clip, c.Guid));

    // Stops the clip playing and waits for its play to end; false when another stop or play came first.
    private async ValueTask<bool> StopPlayingClip()
    {
        if (!_isPlayingClip.Value)
        {
            return true;
        }

        ForceEndClipPlay();
        var token = _onCallStopCts!.Token;
        return !await Frame.WaitUntil(() => !_isPlayingClip.Value, FramePhase.Update, token).SuppressCancellationThrow() && !IsDestroyed;
    }

    private async ValueTask Play(Guid guid, (double Start, double End) range, bool loop)
    {
        _isPlayingClip.Value = true;
        PlayingClipGuid = guid;
        try
        {
            await InvokePlayTimelineLoop(range, loop);
        }
        finally
        {
            if (!IsDestroyed)
            {
                _isPlayingClip.Value = false;
                PlayingClipId = null;
            }
        }
    }

    private async ValueTask InvokePlayTimelineLoop((double Start, double End) range, bool loop)
    {
        if (ControlTargetDirector is not { } director || IsDestroyed)
        {
            return;
        }

        director.Time = range.Start;
        director.Play();
        var token = _onCallStopCts!.Token;
        while (true)
        {
            if (director.IsDestroyed)
            {
                return;
            }

            if (director.Time >= range.End)
            {
                if (!loop)
                {
                    // The director may have run past the end in its last frame: it shows the end itself.
                    director.Pause();
                    director.Time = range.End;
                    director.Evaluate();
                    return;
                }

                director.Time = range.Start;
            }

            if (await Frame.Next(FramePhase.FixedUpdate, token).SuppressCancellationThrow())
            {
                break;
            }
        }

        // Stopped: a once-played stretch shows its end and pauses there; a looped one leaves the timeline running.
        if (!loop && !director.IsDestroyed)
        {
            director.Time = range.End;
            director.Evaluate();
            await Frame.Next(FramePhase.Update);
            if (!director.IsDestroyed)
            {
                director.Pause();
            }
        }
    }
}
