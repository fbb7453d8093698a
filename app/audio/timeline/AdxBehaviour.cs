using Platform.Audio;
using Platform.Playables;

namespace App.Systems.Audio.Timelines;

/// <summary>
/// One sound-effect clip's playable in one graph: the bank it plays from, its playback, and every sheet load it made,
/// released when it is destroyed. Nothing of a play is kept on the clip asset, which every graph shares.
/// </summary>
public sealed class AdxBehaviour : PlayableBehaviour
{
    private readonly CueSheetLoader _loader;
    private readonly List<CueSheet> _usedCueSheets = new();
    private AudioBank? _acb;
    private CueSheet _lastCueSheet = CueSheet.None;
    private AudioPlayback _playback;

    public AdxBehaviour(CueSheetLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        _loader = loader;
    }

    /// <summary>The clip's volume, times its blend weight.</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>The pitch in cents.</summary>
    public float Pitch { get; set; }

    /// <summary>The value of the track's control parameter.</summary>
    public float AisacValue { get; set; }

    /// <summary>Whether the clip's cue is sounding: a playback was started and not yet stopped.</summary>
    public bool IsClipPlaying { get; private set; }

    /// <summary>Seconds of the cue played last; 0 before a play and for a cue without a length.</summary>
    public double CueLength { get; private set; }

    public bool IsInitialized { get; private set; }

    /// <summary>The clip's current sound; removed when none.</summary>
    public AudioPlayback Playback => _playback;

    /// <summary>One entry per sheet load this behaviour made.</summary>
    public IReadOnlyList<CueSheet> UsedCueSheets => _usedCueSheets;

    /// <summary>Seconds of a cue from its waveform: 0 without a bank or for a cue the bank has no sound for.</summary>
    public static double GetCueLengthSec(AudioBank? acb, int cueId)
    {
        if (acb is null || !acb.TryGetCue(cueId, out var cue) || cue.Clip.SampleRate <= 0)
        {
            return 0d;
        }

        return (double)cue.Clip.SampleFrames / cue.Clip.SampleRate;
    }

    /// <summary>Loads the clip's sheet ahead of its first play (the bank is fetched again then).</summary>
    public void Initialize(AdxSeClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        IsInitialized = true;
        GetAcbBy(new AdxClipPlayConfig(clip.CueSheet, clip.CueId, 0, 1d, clip.LoopWithinClip));
    }

    /// <summary>One more load of the config's sheet, released when this playable is destroyed, and its bank (none when it has none).</summary>
    public AudioBank? GetAcbBy(AdxClipPlayConfig config)
    {
        _usedCueSheets.Add(config.CueSheet);
        _loader.LoadCueSheetBy(config.CueSheet);
        return _loader.GetAcbFor(config.CueSheet);
    }

    /// <summary>
    /// Plays the config's cue on <paramref name="source"/>'s player from its start time, stopping the clip's earlier
    /// sound (with its release). The clip counts as playing only once a sound started: a play that found no bank or a
    /// cue without a length is tried again at the next frame inside the clip, without loading the sheet again.
    /// </summary>
    public void Play(AudioSource? source, AdxClipPlayConfig config)
    {
        if (source is null)
        {
            return;
        }

        if (config.CueSheet != _lastCueSheet)
        {
            _acb = GetAcbBy(config);
            _lastCueSheet = config.CueSheet;
        }
        else
        {
            _acb ??= _loader.GetAcbFor(config.CueSheet);
        }

        if (_acb is null)
        {
            return;
        }

        CueLength = GetCueLengthSec(_acb, config.CueId);
        if (CueLength <= 0d)
        {
            return;
        }

        var player = source.Player;
        player.SetCue(_acb, config.CueId);
        if (_playback.GetStatus() != AudioPlaybackStatus.Removed)
        {
            _playback.Stop();
        }

        player.SetStartTime(config.StartTimeMs);
        player.SetLoop(config.Loop);
        _playback = player.Start();
        IsClipPlaying = true;
    }

    public void Stop(bool noReleaseTime)
    {
        _playback.Stop(noReleaseTime);
        IsClipPlaying = false;
    }

    public override void OnGraphStop(Playable playable) => Stop(noReleaseTime: true);

    public override void OnPlayableDestroy(Playable playable)
    {
        foreach (var sheet in _usedCueSheets)
        {
            _loader.UnloadCueSheetBy(sheet);
        }

        _usedCueSheets.Clear();
    }
}
