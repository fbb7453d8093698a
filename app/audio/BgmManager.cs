using App.Utilities.Extensions;
using kexo.BGM;
using Platform.Audio;
using Platform.Engine;

namespace App.Systems.Audio;

/// <summary>
/// The music of the whole game: cues of the BGM sheet on one source whose player has a voice pool of its own with a
/// single streaming voice, so a new track takes the voice of the one before. It lives in the application base.
/// </summary>
/// <remarks>
/// A play of the cue already asked for is skipped only while its playback really sounds: a track that has ended, or one
/// asked for before the BGM sheet was loaded, starts again.
/// </remarks>
public sealed class BgmManager : Behaviour, IBgmManager
{
    public const uint MusicVoicePoolId = 100;

    /// <summary>One voice of at most two channels at 96 kHz, streamed.</summary>
    public static readonly AudioVoicePoolSettings VoicePoolSettings = new(
        VoiceCount: 1, MaxChannels: 2, MaxSamplingRate: 96000, Streaming: true, Identifier: MusicVoicePoolId);

    private AudioSource? _criAtomSource;
    private AudioBank? _acb;
    private AudioVoicePool? _voicePool;
    private Cue _playingCue;
    private bool _isPlaying;
    private AudioPlayback? _playback;

    /// <summary>The source whose player plays the music; by default a flat (not 3D) source on this object.</summary>
    public AudioSource CriAtomSource
    {
        get => _criAtomSource ??= OwnSource();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _criAtomSource = value;
        }
    }

    public bool IsInitialized => _voicePool is not null;

    /// <summary>True from a play until <see cref="Stop"/>.</summary>
    public bool IsPlaying => _isPlaying;

    /// <summary>The cue asked for last.</summary>
    public Cue CurrentCue => _playingCue;

    /// <summary>Makes the music voice pool and restricts the source's player to it; once, at start-up, before any music.</summary>
    public void Initialize()
    {
        if (_voicePool is not null)
        {
            throw new InvalidOperationException("The music manager is initialised already: its voice pool exists.");
        }

        _voicePool = Engine.Audio.CreateStandardVoicePool(VoicePoolSettings);
        CriAtomSource.Player.SetVoicePoolIdentifier(MusicVoicePoolId);
    }

    public void Play(Cue cue)
    {
        if (_isPlaying && cue == _playingCue && IsSounding())
        {
            return;
        }

        _acb ??= CueSheetLoader.For(Engine).GetAcbFor(CueSheet.BGM);
        _playingCue = cue;
        _isPlaying = true;
        _playback = CriAtomSource.PlayBy(_acb, (int)cue);
    }

    public void Play(int bgmId) => Play((Cue)bgmId);

    public void Stop()
    {
        _isPlaying = false;
        _playback = null;
        CriAtomSource.Stop();
    }

    protected override void OnDestroy()
    {
        _voicePool?.Dispose();
        _voicePool = null;
    }

    private bool IsSounding() => _playback is { } playback && playback.GetStatus() != AudioPlaybackStatus.Removed;

    private AudioSource OwnSource()
    {
        var source = GameObject.GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        source.Use3DPositioning = false;
        return source;
    }
}
