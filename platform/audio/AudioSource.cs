using Platform.Engine;

namespace Platform.Audio;

/// <summary>
/// A sound source on an object: its own player, placed in 3D by the object's transform (or heard flat when 3D
/// positioning is off). Destroying the source stops its sounds.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioPlayer? _player;
    private float _minDistance = 1f;
    private float _maxDistance = 50f;

    public AudioPlayer Player => _player ??= new AudioPlayer(Engine.Audio) { Source = this };

    /// <summary>Whether distance and direction to the listener shape the sound.</summary>
    public bool Use3DPositioning { get; set; } = true;

    /// <summary>Within this distance the sound is at full volume.</summary>
    public float MinDistance
    {
        get => _minDistance;
        set
        {
            if (!(value >= 0f) || value > _maxDistance)
            {
                throw new ArgumentOutOfRangeException(nameof(MinDistance), value, "The near distance must be zero or more and not beyond the far distance.");
            }

            _minDistance = value;
        }
    }

    /// <summary>At this distance and beyond the sound is silent.</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set
        {
            if (!(value >= _minDistance) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(MaxDistance), value, "The far distance must be a finite number not below the near distance.");
            }

            _maxDistance = value;
        }
    }

    public float Volume
    {
        get => Player.Volume;
        set => Player.Volume = value;
    }

    public void Stop() => _player?.Stop();

    /// <summary>Plays a cue once from this source, leaving what its player is set to play, its loop and its running sounds alone.</summary>
    public AudioPlayback PlayOneShot(AudioBank bank, int cueId) => Player.PlayOneShot(bank, cueId);

    /// <summary>Plays a clip once from this source at its volume times <paramref name="volumeScale"/>, leaving its clip, loop, volume and running sounds alone.</summary>
    public AudioPlayback PlayOneShot(AudioClip clip, float volumeScale = 1f) => Player.PlayOneShot(clip, volumeScale);

    public void Pause(bool paused) => Player.Pause(paused);

    // The copy keeps the template's settings, which live on its player, but never shares the player or its playbacks.
    protected internal override void OnCloned(Component original) => _player = ((AudioSource)original)._player?.CopyFor(this);

    protected internal override void OnDestroy() => _player?.Dispose();
}

/// <summary>The ears of the scene: 3D sources are heard from the listener enabled last.</summary>
public sealed class AudioListener : Behaviour
{
    protected internal override void OnEnable() => Engine.Audio.AddListener(this);

    protected internal override void OnDisable() => Engine.Audio.RemoveListener(this);

    protected internal override void OnDestroy() => Engine.Audio.RemoveListener(this);
}
