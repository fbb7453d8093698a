using Platform.Engine;

namespace Platform.Services;

/// <summary>One pattern played on the vest, with the frame and game time it was played at.</summary>
public readonly record struct HapticVestPlay(string PatternName, long Frame, double Time);

/// <summary>
/// The desktop's vest: no device, so played patterns are kept in order. Only the latest <see cref="Capacity"/> are
/// kept, so a long session does not grow without end.
/// </summary>
public sealed class HapticVestRecorder : IHapticVest
{
    public const int DefaultCapacity = 1024;

    private readonly ITime _time;
    private readonly List<HapticVestPlay> _played = new();
    private readonly List<HapticVestPlay> _stopped = new();
    private readonly HashSet<string> _playing = new(StringComparer.Ordinal);

    public HapticVestRecorder(ITime time, int capacity = DefaultCapacity)
    {
        ArgumentNullException.ThrowIfNull(time);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        _time = time;
        Capacity = capacity;
    }

    public bool IsConnected => false;

    public int Capacity { get; }

    /// <summary>The latest plays, oldest first.</summary>
    public IReadOnlyList<HapticVestPlay> Played => _played;

    /// <summary>The latest stops, oldest first (kept like the plays).</summary>
    public IReadOnlyList<HapticVestPlay> Stopped => _stopped;

    /// <summary>Every play since start-up (or the last <see cref="Clear"/>), including those no longer kept.</summary>
    public long TotalPlayed { get; private set; }

    public void Play(string patternName)
    {
        ArgumentException.ThrowIfNullOrEmpty(patternName);
        if (_played.Count == Capacity)
        {
            _played.RemoveRange(0, Math.Max(1, Capacity / 2));
        }

        // All its room at the first play, not in doublings that reach a long fight's later frames.
        _played.EnsureCapacity(Capacity);

        _played.Add(new HapticVestPlay(patternName, _time.FrameCount, _time.Time));
        _playing.Add(patternName);
        TotalPlayed++;
    }

    /// <summary>Whether the pattern was played and not stopped since.</summary>
    public bool IsPlaying(string patternName) => _playing.Contains(patternName);

    public void Stop(string patternName)
    {
        ArgumentException.ThrowIfNullOrEmpty(patternName);
        if (_stopped.Count == Capacity)
        {
            _stopped.RemoveRange(0, Math.Max(1, Capacity / 2));
        }

        _stopped.EnsureCapacity(Capacity);

        _stopped.Add(new HapticVestPlay(patternName, _time.FrameCount, _time.Time));
        _playing.Remove(patternName);
    }

    public void Clear()
    {
        _played.Clear();
        _stopped.Clear();
        _playing.Clear();
        TotalPlayed = 0;
    }
}
