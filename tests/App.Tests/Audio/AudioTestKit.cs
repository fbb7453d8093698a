using Platform.Audio;

namespace App.Tests.Audio;

/// <summary>Keeps time as the silent backend does and notes every clip it was asked to start, by file name.</summary>
internal sealed class CountingAudioBackend : IAudioBackend
{
    private readonly SilentAudioBackend _silent = new();

    public List<string> Started { get; } = new();

    public List<AudioVoiceSettings> Settings { get; } = new();

    /// <summary>Where in its clip each started voice began, in seconds.</summary>
    public List<double> StartSeconds { get; } = new();

    public string Name => "counting";

    public bool IsDeviceReady => false;

    public IAudioVoice Start(AudioClip clip, double startSeconds, in AudioVoiceSettings settings)
    {
        Started.Add(clip.Path is null ? "(silence)" : Path.GetFileName(clip.Path));
        Settings.Add(settings);
        StartSeconds.Add(startSeconds);
        return _silent.Start(clip, startSeconds, settings);
    }

    public void Update(float unscaledDeltaTime) => _silent.Update(unscaledDeltaTime);

    public void Dispose() => _silent.Dispose();
}

/// <summary>Notes what the store asks of the audio system; sheets named in <see cref="Failing"/> cannot be read.</summary>
internal sealed class RecordingCueSheets : IAudioCueSheets
{
    public List<string> Calls { get; } = new();

    public HashSet<string> Failing { get; } = new();

    public AudioCueSheet AddCueSheet(string name, string acbFileName, string? awbFileName)
    {
        Calls.Add($"add {name} {acbFileName} {awbFileName}");
        if (Failing.Contains(name))
        {
            throw new FileNotFoundException($"There is no sound file '{acbFileName}'.");
        }

        return Sheets.Value.ReadCueSheet(name, "Battle.acb", null);
    }

    public bool RemoveCueSheet(string name)
    {
        Calls.Add($"remove {name}");
        return true;
    }

    // Any real bank will do: the store only hands it on.
    private static readonly Lazy<AudioCueSheetRegistry> Sheets = new(() =>
        new AudioSystem(new Platform.Engine.EngineTime(), Path.Combine(AppContext.BaseDirectory, "content")).CueSheets);
}
