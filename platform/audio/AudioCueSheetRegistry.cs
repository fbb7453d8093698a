using System.Text.Json;

namespace Platform.Audio;

/// <summary>A cue sheet registered under its name: the bank read from its files.</summary>
public sealed class AudioCueSheet
{
    internal AudioCueSheet(string name, string acbPath, string? awbPath, AudioBank bank)
    {
        Name = name;
        AcbPath = acbPath;
        AwbPath = awbPath;
        Bank = bank;
    }

    public string Name { get; }

    /// <summary>The full path of the bank file.</summary>
    public string AcbPath { get; }

    /// <summary>The full path of the streamed-wave file; none for a sheet without one.</summary>
    public string? AwbPath { get; }

    public AudioBank Bank { get; }

    public override string ToString() => $"cue sheet '{Name}'";
}

/// <summary>The project file's volume categories and buses.</summary>
public sealed class AudioProject
{
    internal AudioProject(string path, IReadOnlyDictionary<int, string> categories, IReadOnlyList<string> buses)
    {
        Path = path;
        Categories = categories;
        Buses = buses;
    }

    public string Path { get; }

    /// <summary>Category names by id.</summary>
    public IReadOnlyDictionary<int, string> Categories { get; }

    public IReadOnlyList<string> Buses { get; }
}

/// <summary>Adds and removes cue sheets by name: what the loaders of the game need of the audio system.</summary>
public interface IAudioCueSheets
{
    /// <summary>
    /// Reads the sheet's bank (and its streamed waves, when it has them) and registers it under <paramref name="name"/>.
    /// Missing or unreadable files throw, naming the file, and nothing is registered.
    /// </summary>
    AudioCueSheet AddCueSheet(string name, string acbFileName, string? awbFileName);

    /// <summary>Unregisters the sheet of that name, stopping nothing that already plays; false when none was registered.</summary>
    bool RemoveCueSheet(string name);
}

/// <summary>
/// The registered cue sheets of one audio system. Bank files are read from the "audio" folder of the content folder, in
/// our own JSON format (see AudioBankFiles.cs); the sounds they name are loaded by the backend when they play.
/// </summary>
public sealed class AudioCueSheetRegistry : IAudioCueSheets
{
    /// <summary>The folder under the content folder that bank files and their sounds are read from.</summary>
    public const string FolderName = "audio";

    private readonly AudioSystem _system;
    private readonly Dictionary<string, AudioCueSheet> _sheets = new(StringComparer.Ordinal);

    internal AudioCueSheetRegistry(AudioSystem system) => _system = system;

    /// <summary>The registered project; none until <see cref="RegisterProject"/>.</summary>
    public AudioProject? Project { get; private set; }

    public IReadOnlyCollection<AudioCueSheet> Registered => _sheets.Values;

    public bool TryGetCueSheet(string name, out AudioCueSheet sheet) => _sheets.TryGetValue(name, out sheet!);

    /// <summary>
    /// Reads the project file. From then on a bank that names a category the project does not know is refused. The project
    /// must have the "MasterOut" bus, our mixer's only one.
    /// </summary>
    public AudioProject RegisterProject(string acfFileName)
    {
        var path = PathOf(acfFileName, acfFileName);
        var document = Read(path, acfFileName, AudioBankJsonContext.Default.AcfDocument);
        var categories = new Dictionary<int, string>();
        foreach (var c in document.Categories ?? [])
        {
            if (string.IsNullOrEmpty(c.Name) || c.Id < 0 || !categories.TryAdd(c.Id, c.Name))
            {
                throw Bad(acfFileName, $"category {c.Id} needs a name, a number of zero or more and no twin");
            }
        }

        var buses = document.Buses ?? [];
        foreach (var bus in buses)
        {
            if (!string.Equals(bus, AudioSystem.MasterBusName, StringComparison.Ordinal))
            {
                throw Bad(acfFileName, $"it names the bus \"{bus}\"; the only bus is \"{AudioSystem.MasterBusName}\"");
            }
        }

        if (buses.Count == 0)
        {
            throw Bad(acfFileName, $"it has no \"{AudioSystem.MasterBusName}\" bus");
        }

        Project = new AudioProject(path, categories, buses);
        return Project;
    }

    public AudioCueSheet AddCueSheet(string name, string acbFileName, string? awbFileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentException.ThrowIfNullOrEmpty(acbFileName);
        if (_sheets.ContainsKey(name))
        {
            throw new InvalidOperationException($"A cue sheet '{name}' is registered already; remove it before adding it again.");
        }

        var sheet = ReadCueSheet(name, acbFileName, awbFileName);
        _sheets.Add(name, sheet);
        return sheet;
    }

    public bool RemoveCueSheet(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _sheets.Remove(name);
    }

    /// <summary>Reads a sheet's files as <see cref="AddCueSheet"/> does, without registering it.</summary>
    public AudioCueSheet ReadCueSheet(string name, string acbFileName, string? awbFileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentException.ThrowIfNullOrEmpty(acbFileName);
        var acbPath = PathOf(acbFileName, acbFileName);
        var acb = Read(acbPath, acbFileName, AudioBankJsonContext.Default.AcbDocument);
        string? awbPath = null;
        Dictionary<int, AudioClip>? waves = null;
        if (!string.IsNullOrEmpty(awbFileName))
        {
            awbPath = PathOf(awbFileName, awbFileName);
            waves = ReadWaves(awbPath, awbFileName);
        }

        var cues = new List<AudioCue>();
        foreach (var entry in acb.Cues ?? [])
        {
            cues.Add(ReadCue(entry, acb.Category, acbFileName, awbFileName, waves));
        }

        var other = acb.OtherCues is { } o ? ReadCue(o, acb.Category, acbFileName, awbFileName, waves) : null;
        try
        {
            return new AudioCueSheet(name, acbPath, awbPath, new AudioBank(name, cues, other));
        }
        catch (ArgumentException e)
        {
            throw Bad(acbFileName, e.Message);
        }
    }

    private AudioCue ReadCue(AcbCueDocument entry, int? sheetCategory, string acbFileName, string? awbFileName, Dictionary<int, AudioClip>? waves)
    {
        var label = $"cue {entry.Id}";
        if (string.IsNullOrEmpty(entry.Name))
        {
            throw Bad(acbFileName, $"{label} has no name");
        }

        label = $"cue {entry.Id} ('{entry.Name}')";
        if (entry.File is not null && entry.Wave is not null)
        {
            throw Bad(acbFileName, $"{label} names both a file and a streamed wave");
        }

        AudioClip clip;
        var streaming = false;
        if (entry.Wave is { } waveId)
        {
            if (waves is null)
            {
                throw Bad(acbFileName, $"{label} streams wave {waveId}, but the sheet was given no streamed-wave file");
            }

            if (!waves.TryGetValue(waveId, out clip!))
            {
                throw Bad(acbFileName, $"{label} streams wave {waveId}, which '{awbFileName}' does not hold");
            }

            streaming = true;
        }
        else if (entry.File is { } file)
        {
            clip = LoadClip(file, entry.Length, acbFileName, label);
        }
        else if (entry.Length is { } length && length >= 0 && !double.IsInfinity(length))
        {
            clip = AudioClip.WithLength(null, length);
        }
        else
        {
            throw Bad(acbFileName, $"{label} names no file, no streamed wave and no length of silence");
        }

        var category = entry.Category ?? sheetCategory ?? AudioCue.NoCategory;
        if (category != AudioCue.NoCategory && Project is { } project && !project.Categories.ContainsKey(category))
        {
            throw Bad(acbFileName, $"{label} is in category {category}, which the project does not have");
        }

        try
        {
            return new AudioCue(entry.Id, entry.Name, clip, entry.Loop, category, entry.Volume, streaming);
        }
        catch (ArgumentException e)
        {
            throw Bad(acbFileName, $"{label}: {e.Message}");
        }
    }

    private Dictionary<int, AudioClip> ReadWaves(string awbPath, string awbFileName)
    {
        var document = Read(awbPath, awbFileName, AudioBankJsonContext.Default.AwbDocument);
        var waves = new Dictionary<int, AudioClip>();
        foreach (var wave in document.Waves ?? [])
        {
            if (string.IsNullOrEmpty(wave.File))
            {
                throw Bad(awbFileName, $"wave {wave.Id} names no file");
            }

            if (!waves.TryAdd(wave.Id, LoadClip(wave.File, wave.Length, awbFileName, $"wave {wave.Id}")))
            {
                throw Bad(awbFileName, $"it has two waves with id {wave.Id}");
            }
        }

        return waves;
    }

    private AudioClip LoadClip(string file, double? length, string bankFileName, string label)
    {
        if (Path.IsPathRooted(file))
        {
            throw Bad(bankFileName, $"{label} names the file '{file}' by a full path; paths are relative to the audio folder");
        }

        var relative = Path.Combine(FolderName, file);
        try
        {
            if (length is { } seconds)
            {
                return _system.LoadClip(relative, seconds);
            }

            if (!string.Equals(Path.GetExtension(file), ".wav", StringComparison.OrdinalIgnoreCase))
            {
                throw Bad(bankFileName, $"{label} names '{file}', whose length we cannot read: give its \"length\"");
            }

            return _system.LoadClip(relative);
        }
        catch (ArgumentException e)
        {
            throw Bad(bankFileName, $"{label}: {e.Message}");
        }
    }

    private string PathOf(string fileName, string label)
    {
        try
        {
            var full = _system.Resolve(Path.Combine(FolderName, fileName));
            AudioSystem.RequireFile(fileName, full);
            return full;
        }
        catch (ArgumentException e)
        {
            throw Bad(label, e.Message);
        }
    }

    private static T Read<T>(string path, string label, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> type)
    {
        try
        {
            using var stream = File.OpenRead(path);
            return JsonSerializer.Deserialize(stream, type) ?? throw Bad(label, "it is empty");
        }
        catch (JsonException e)
        {
            throw Bad(label, e.Message);
        }
    }

    private static InvalidDataException Bad(string file, string why) => new($"The audio file '{file}' cannot be used: {why}.");
}
