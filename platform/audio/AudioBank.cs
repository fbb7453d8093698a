namespace Platform.Audio;

/// <summary>One playable cue of a bank: its clip and how it plays.</summary>
public sealed class AudioCue
{
    public AudioCue(int id, string name, AudioClip clip, bool loop = false, int category = AudioCue.NoCategory, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(clip);
        if (!(volume >= 0f) || float.IsInfinity(volume))
        {
            throw new ArgumentOutOfRangeException(nameof(volume), volume, $"The volume of cue '{name}' must be zero or more.");
        }

        Id = id;
        Name = name;
        Clip = clip;
        Loop = loop;
        Category = category;
        Volume = volume;
    }

    public const int NoCategory = -1;

    public int Id { get; }

    public string Name { get; }

    public AudioClip Clip { get; }

    public bool Loop { get; }

    /// <summary>The volume category the cue belongs to, or <see cref="NoCategory"/>.</summary>
    public int Category { get; }

    public float Volume { get; }
}

/// <summary>The loaded bank of a cue sheet: its cues by id. Players address a sound by bank and cue id.</summary>
public sealed class AudioBank
{
    private readonly Dictionary<int, AudioCue> _cues;

    public AudioBank(string name, IEnumerable<AudioCue> cues)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(cues);
        Name = name;
        _cues = new Dictionary<int, AudioCue>();
        foreach (var cue in cues)
        {
            if (!_cues.TryAdd(cue.Id, cue))
            {
                throw new ArgumentException($"Bank '{name}' has two cues with id {cue.Id}.", nameof(cues));
            }
        }
    }

    public string Name { get; }

    public IReadOnlyCollection<AudioCue> Cues => _cues.Values;

    public bool TryGetCue(int cueId, out AudioCue cue) => _cues.TryGetValue(cueId, out cue!);

    /// <summary>The cue of that id; an id the bank does not hold throws, naming bank and id.</summary>
    public AudioCue GetCue(int cueId)
        => _cues.TryGetValue(cueId, out var cue)
            ? cue
            : throw new KeyNotFoundException($"Bank '{Name}' has no cue {cueId}.");

    public override string ToString() => $"AudioBank '{Name}' ({_cues.Count} cues)";
}
