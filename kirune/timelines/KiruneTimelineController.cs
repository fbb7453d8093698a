using Pellira;
using Platform.Assets;
using Platform.Engine;
using Platform.Timelines;
using R3;
using Tolvane.Kirunes.Timelines.PlayableAssets;
using Tolvane.Kirunes.Utilities;

namespace Tolvane.Kirunes.Timelines;

/// <summary>A time range of a timeline that scenes play by a user-defined id.</summary>
public readonly record struct KiruneControllableClip(int Id, double StartSecond, double EndSecond)
{
    public double Length => Math.Max(0d, EndSecond - StartSecond);
}

/// <summary>
/// Plays the stretches of one timeline that its Kirune clips mark, one at a time: it sets the timeline to the stretch's
/// start and lets it run, then pauses it at the stretch's end, or keeps sending it back to the start until it is told
/// to stop. With a Pellira timeline controller assigned, every time request goes through it (once it has initialised);
/// otherwise through the director. A new play first stops the one playing and waits for its end.
/// </summary>
public sealed partial class KiruneTimelineController : Behaviour, IKiruneTimelineController, IPrefabComponent<KiruneTimelineController>
{
    private const int TableCapacity = 4;
    private const float TableLoadFactor = 0.75f;

    private readonly ReactiveProperty<bool> _isPlayingClip = new(false);
    private readonly Lock _initializeLock = new();
    private readonly Lock _playEndLock = new();
    private readonly SemaphoreSlim _preWarmSemaphore = new(1, 1);
    private PlayableDirector? _controlTargetDirector;
    private PelliraTimelineController? _controlTarget;
    private GuidKeyThreadSafeHashtable<KiruneTimelineClipInfo>? _clipsByGuid;
    private IntKeyThreadSafeHashtable<KiruneTimelineClipInfoWithGuid>? _clipsById;
    private CancellationTokenSource? _onCallStopCts;
    private CancellationToken _onDestroyCt;
    private bool _isInitialized;
    private bool _isPreWarmed;

    /// <summary>The director whose timeline holds the clips; by default the one on this object.</summary>
    public PlayableDirector? ControlTargetDirector
    {
        get => _controlTargetDirector ??= IsDestroyed ? null : GetComponent<PlayableDirector>();
        set => _controlTargetDirector = value;
    }

    /// <summary>The Pellira controller that takes the time requests, or none.</summary>
    public PelliraTimelineController? ControlTarget => _controlTarget;

    public bool IsInitialized => _isInitialized;

    /// <summary>True from the moment a clip starts until its play loop ends.</summary>
    public ReadOnlyReactiveProperty<bool> IsPlayingClip => _isPlayingClip;

    /// <summary>The GUID of the clip started last; kept when its play ends.</summary>
    public Guid? PlayingClipGuid { get; private set; }

    /// <summary>The id of the controllable clip playing now, or none.</summary>
    public int? PlayingClipId { get; private set; }

    /// <summary>Every Kirune clip of the timeline by GUID; none before initialisation.</summary>
    public GuidKeyThreadSafeHashtable<KiruneTimelineClipInfo>? CachedClipInfoGuidKeyHashtable => _clipsByGuid;

    /// <summary>The controllable clips by id; none before initialisation.</summary>
    public IntKeyThreadSafeHashtable<KiruneTimelineClipInfoWithGuid>? CachedControllableClipInfoIntKeyHashtable => _clipsById;

    /// <summary>The controllable clips of the timeline, in walk order; the first of several with one id is the one played.</summary>
    public IReadOnlyList<KiruneControllableClip> Clips => [.. KiruneClipsOf(ControlTargetDirector?.PlayableAsset).Where(static c => c.Clip.CanControlByUser).Select(static c => new KiruneControllableClip(c.Clip.UserDefinedId, c.Timeline.Start, c.Timeline.End))];

    public static void DescribePrefabFields(PrefabFields<KiruneTimelineController> fields) => fields
        .Reference<PlayableDirector>("controlTargetDirector", static (c, v) => c.ControlTargetDirector = v)
        .Reference<PelliraTimelineController>("controlTarget", static (c, v) => c.SetControlTarget(v));

    /// <summary>Replaces the controller that takes the time requests; none drives the director.</summary>
    public void SetControlTarget(PelliraTimelineController? target) => _controlTarget = target;

    /// <summary>Once: reads the timeline's clips into the tables and makes the stop source, which ends with the component.</summary>
    public void Initialize()
    {
        lock (_initializeLock)
        {
            if (_isInitialized)
            {
                return;
            }

            _onDestroyCt = DestroyCancellationToken;
            _clipsByGuid = GetClipInfoGuidKeyHashtable();
            _clipsById = GetControllableClipInfoIntKeyHashtable();
            _onCallStopCts = CancellationTokenSource.CreateLinkedTokenSource(_onDestroyCt);
            _isInitialized = true;
        }
    }

    /// <summary>Every Kirune clip by GUID; the first of two with one GUID wins.</summary>
    public GuidKeyThreadSafeHashtable<KiruneTimelineClipInfo> GetClipInfoGuidKeyHashtable()
    {
        var table = new GuidKeyThreadSafeHashtable<KiruneTimelineClipInfo>(TableCapacity, TableLoadFactor);
        foreach (var (clip, timeline, _) in KiruneClipsOf(ControlTargetDirector?.PlayableAsset))
        {
            table.TryAdd(clip.Guid, new KiruneTimelineClipInfo(timeline.Start, timeline.End));
        }

        return table;
    }

    /// <summary>The clips that may be played by id, by id; the first of two with one id wins.</summary>
    public IntKeyThreadSafeHashtable<KiruneTimelineClipInfoWithGuid> GetControllableClipInfoIntKeyHashtable()
    {
        var table = new IntKeyThreadSafeHashtable<KiruneTimelineClipInfoWithGuid>(TableCapacity, TableLoadFactor);
        foreach (var (clip, timeline, _) in KiruneClipsOf(ControlTargetDirector?.PlayableAsset))
        {
            if (clip.CanControlByUser)
            {
                table.TryAdd(clip.UserDefinedId, new KiruneTimelineClipInfoWithGuid(clip.Guid, timeline.Start, timeline.End));
            }
        }

        return table;
    }

    /// <summary>Every Kirune clip by GUID with its track and name, for authoring tools.</summary>
    public GuidKeyThreadSafeHashtable<KiruneTimelineDetailedClipInfo> GetDetailedClipInfoGuidKeyHashtable()
    {
        var table = new GuidKeyThreadSafeHashtable<KiruneTimelineDetailedClipInfo>(TableCapacity, TableLoadFactor);
        foreach (var info in GetDetailedClipInfoList())
        {
            table.TryAdd(info.ClipGuid, info);
        }

        return table;
    }

    /// <summary>Every Kirune clip in walk order, duplicates included, for authoring tools.</summary>
    public KiruneTimelineDetailedClipInfo[] GetDetailedClipInfoList()
        => [.. KiruneClipsOf(ControlTargetDirector?.PlayableAsset).Select(static c => new KiruneTimelineDetailedClipInfo(c.Track.Name, c.Timeline.DisplayName, c.Clip.Guid, c.Timeline.Start, c.Timeline.End))];

    protected override void Awake() => Initialize();

    protected override void OnDestroy()
    {
        _isPlayingClip.Value = false;
        lock (_playEndLock)
        {
            _onCallStopCts?.Cancel();
            _onCallStopCts?.Dispose();
            _onCallStopCts = null;
        }

        if (_controlTargetDirector is { IsDestroyed: false } director)
        {
            director.Stop();
            TimelineDisposer.Execute(director);
        }

        _isPlayingClip.Dispose();
    }

    // The Kirune clips of the timeline's output tracks, in track then clip order.
    private static IEnumerable<(KiruneTimelineClip Clip, TimelineClip Timeline, TrackAsset Track)> KiruneClipsOf(TimelineAsset? timeline)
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
                    yield return (kirune, clip, track);
                }
            }
        }
    }
}

/// <summary>Lets go of what one director's play of a timeline holds, leaving the timeline itself, shared by every director that plays it, alone.</summary>
public static class TimelineDisposer
{
    /// <summary>Drops the director's graph, and with it every node and clip state its play made.</summary>
    public static void Execute(PlayableDirector director)
    {
        ArgumentNullException.ThrowIfNull(director);
        if (director.PlayableAsset is not null && !director.IsDestroyed)
        {
            director.Stop();
        }
    }
}
