// AudioGen: synthesises the game's sound banks, as nobody has recorded them yet.
//
//   dotnet run --project tools/AudioGen            (from anywhere inside the repository)
//
// It rewrites content/audio/ as a whole (the project file kexo.acf, one bank "<Sheet>.acb" per cue sheet, BGM.awb and
// the sounds, 22,050 Hz mono 4-bit IMA ADPCM WAV files) and the cue-id classes app/audio/cues/*.g.cs. The output is the
// same on every run, so a rebuild shows no change unless the table or the recipes change. The bank format is described
// in platform/audio/AudioBankFiles.cs.
//
// What it makes of each sheet of app/audio/catalogue/CueSheet.cs:
//   - BGM: a short melodic loop per music cue (one-shot jingles for clears and defeats), streamed through BGM.awb.
//   - the sheets of CueTable.Effects: one synthesised effect per cue (tones, noise bursts, envelopes, looping ambiences).
//   - story-effect sheets (EpN_SE and the like): one shared soft placeholder for every cue id, until they are designed.
//   - voice sheets (CV_*, EpN_M_JP, DLC_*): silent, every cue id lasting 1.5 s, until the recordings exist.
//   - banks the expansion file lists (app/startup/contents/obb/StreamingAssetsNames.cs) that no sheet registers: a copy
//     of the enemy sheet of that name, or a silent or placeholder bank, so that the listed copy is complete.
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.RegularExpressions;
using AudioGen;

var root = FindRepositoryRoot();
var audio = Path.Combine(root, "content", "audio");
var cues = Path.Combine(root, "app", "audio", "cues");
var sheets = ReadCueSheetNames(Path.Combine(root, "app", "audio", "catalogue", "CueSheet.cs"));

if (Directory.Exists(audio))
{
    Directory.Delete(audio, recursive: true);
}

Directory.CreateDirectory(audio);
foreach (var old in Directory.Exists(cues) ? Directory.GetFiles(cues, "*.cs") : [])
{
    File.Delete(old);
}

Directory.CreateDirectory(cues);
var output = new Output(audio);
WriteProject(output);
WriteMusic(output, cues);

var effects = CueTable.Effects.ToDictionary(s => s.Sheet);
var placeholder = output.Sound("Shared/story_effect.wav", SoundRecipes.Render(Fx.Soft, "Shared/story_effect"));
var (authored, story, voices) = (0, 0, 0);
foreach (var sheet in sheets)
{
    if (sheet == "BGM")
    {
        continue;
    }

    if (effects.TryGetValue(sheet, out var sheetRecipe))
    {
        WriteEffects(output, cues, sheetRecipe);
        authored++;
    }
    else if (IsVoice(sheet))
    {
        output.Text(sheet + ".acb", Acb(CueTable.VoiceCategory, [], $"{{ \"name\": \"unrecorded\", \"length\": {CueTable.SilentVoiceSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)} }}"));
        voices++;
    }
    else if (IsStoryEffect(sheet))
    {
        output.Text(sheet + ".acb", Acb(CueTable.EffectCategory, [], $"{{ \"name\": \"placeholder\", \"file\": {Json(placeholder)} }}"));
        story++;
    }
    else
    {
        throw new InvalidOperationException($"No sounds are authored for the cue sheet '{sheet}': add it to CueTable.Effects.");
    }
}

// The expansion file lists a few banks of the authoring project that no sheet registers (the enemies' own names,
// retired and test sheets); they are written too, so that the listed copy is complete.
var extras = 0;
foreach (var listed in ReadListedBanks(Path.Combine(root, "app", "startup", "contents", "obb", "StreamingAssetsNames.cs")))
{
    if (File.Exists(Path.Combine(audio, listed + ".acb")))
    {
        continue;
    }

    var alias = Path.Combine(audio, "SE_" + listed + ".acb");
    output.Text(listed + ".acb", File.Exists(alias) ? File.ReadAllText(alias)
        : IsVoice(listed) ? Acb(CueTable.VoiceCategory, [], $"{{ \"name\": \"unrecorded\", \"length\": {CueTable.SilentVoiceSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)} }}")
        : Acb(CueTable.EffectCategory, [], $"{{ \"name\": \"placeholder\", \"file\": {Json(placeholder)} }}"));
    extras++;
}

foreach (var sheetRecipe in CueTable.Effects.Where(s => !sheets.Contains(s.Sheet)))
{
    throw new InvalidOperationException($"CueTable.Effects names '{sheetRecipe.Sheet}', which is not a cue sheet of the game.");
}

Console.WriteLine($"content/audio: {output.Files} files, {output.Bytes / 1024.0 / 1024.0:0.00} MB; music, {authored} effect sheets, {story} story-effect placeholders, {voices} silent voice sheets, {extras} listed banks of no sheet.");
return 0;

static void WriteProject(Output output) => output.Text("kexo.acf", $$"""
    {
      "categories": [
        { "id": {{CueTable.MusicCategory}}, "name": "BGM" },
        { "id": {{CueTable.EffectCategory}}, "name": "SE" },
        { "id": {{CueTable.VoiceCategory}}, "name": "Voice" }
      ],
      "buses": [ "MasterOut" ]
    }

    """);

static void WriteMusic(Output output, string cues)
{
    var acb = new List<string>();
    var awb = new List<string>();
    foreach (var music in CueTable.Music)
    {
        var rendered = MusicComposer.Compose(music.Name, music.Mood);
        var file = output.Sound($"BGM/{FileName(music.Id, music.Name)}", rendered);
        awb.Add($"{{ \"id\": {music.Id}, \"file\": {Json(file)} }}");
        acb.Add($"{{ \"id\": {music.Id}, \"name\": {Json(music.Name)}, \"wave\": {music.Id}{(rendered.Loop ? ", \"loop\": true" : "")} }}");
    }

    output.Text("BGM.acb", Acb(CueTable.MusicCategory, acb, other: null));
    output.Text("BGM.awb", $"{{\n  \"waves\": [\n    {string.Join(",\n    ", awb)}\n  ]\n}}\n");
    File.WriteAllText(Path.Combine(cues, "BGM.g.cs"), CueClass("BGM", "BGM", CueTable.Music.Select(m => (m.Id, m.Name))));
}

static void WriteEffects(Output output, string cues, SheetRecipe sheetRecipe)
{
    var entries = new List<string>();
    foreach (var cue in sheetRecipe.Cues)
    {
        var rendered = SoundRecipes.Render(cue.Fx, $"{sheetRecipe.Sheet}/{cue.Name}");
        var file = output.Sound($"{sheetRecipe.Sheet}/{FileName(cue.Id, cue.Name)}", rendered);
        entries.Add($"{{ \"id\": {cue.Id}, \"name\": {Json(cue.Name)}, \"file\": {Json(file)}{(rendered.Loop ? ", \"loop\": true" : "")} }}");
    }

    string? other = null;
    if (sheetRecipe.Fallback is { } fallback)
    {
        var rendered = SoundRecipes.Render(fallback, $"{sheetRecipe.Sheet}/other");
        var file = output.Sound($"{sheetRecipe.Sheet}/other.wav", rendered);
        other = $"{{ \"name\": \"other\", \"file\": {Json(file)} }}";
    }

    output.Text(sheetRecipe.Sheet + ".acb", Acb(CueTable.EffectCategory, entries, other));
    if (sheetRecipe.ClassName is { } className)
    {
        File.WriteAllText(Path.Combine(cues, className + ".g.cs"), CueClass(className, sheetRecipe.Sheet, sheetRecipe.Cues.Select(c => (c.Id, c.Name))));
    }
}

static string Acb(int category, IReadOnlyList<string> cues, string? other)
{
    var text = new StringBuilder();
    text.Append("{\n  \"category\": ").Append(category).Append(",\n  \"cues\": [");
    text.Append(cues.Count == 0 ? "]" : "\n    " + string.Join(",\n    ", cues) + "\n  ]");
    if (other is not null)
    {
        text.Append(",\n  \"otherCues\": ").Append(other);
    }

    return text.Append("\n}\n").ToString();
}

static string CueClass(string className, string sheet, IEnumerable<(int Id, string Name)> cues)
{
    var list = cues.ToList();
    var text = new StringBuilder();
    text.Append("// <auto-generated>\n// Made by tools/AudioGen from its cue table; change the table and run it again rather than editing this file.\n// </auto-generated>\n");
    text.Append("namespace kexo.").Append(className).Append(";\n\n");
    text.Append("/// <summary>The cue ids of the ").Append(sheet).Append(" cue sheet.</summary>\n");
    text.Append("public sealed class ").Append(className).Append("\n{\n");
    foreach (var (id, name) in list)
    {
        text.Append("    public const int ").Append(name).Append(" = ").Append(id).Append(";\n");
    }

    text.Append("\n    public ").Append(className).Append("()\n    {\n    }\n}\n\n");
    text.Append("/// <summary>The cue ids of the ").Append(sheet).Append(" cue sheet, as an enumeration for authored fields.</summary>\n");
    text.Append("public enum Cue\n{\n");
    foreach (var (id, name) in list)
    {
        text.Append("    ").Append(name).Append(" = ").Append(id).Append(",\n");
    }

    return text.Append("}\n").ToString();
}

static bool IsVoice(string sheet) => sheet.StartsWith("CV_", StringComparison.Ordinal) || sheet.EndsWith("_JP", StringComparison.Ordinal)
    || sheet.StartsWith("DLC_", StringComparison.Ordinal) || sheet == "EpVonnel";

static bool IsStoryEffect(string sheet) => sheet.EndsWith("_SE", StringComparison.Ordinal) || sheet.StartsWith("SE_Ep", StringComparison.Ordinal)
    || sheet.StartsWith("SE_Cinema", StringComparison.Ordinal) || sheet == "OrfeoDungeon";

// The file name of a cue's sound: its id and, when it is plain ASCII, its name.
static string FileName(int id, string name)
    => Regex.IsMatch(name, "^[A-Za-z0-9_]+$") ? $"{id:00}_{name}.wav" : $"{id:00}.wav";

static string Json(string text) => JsonSerializer.Serialize(text, new JsonSerializerOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });

// The registration names of the game's sheets, read from the enumeration: its name, with the two spelled otherwise,
// and without the two that have no bank.
static List<string> ReadCueSheetNames(string path)
{
    var names = new List<string>();
    foreach (Match m in Regex.Matches(File.ReadAllText(path), @"^\s*(\w+) = \d+,", RegexOptions.Multiline))
    {
        var name = m.Groups[1].Value;
        switch (name)
        {
            case "CV_Battle_Noble" or "None":
                continue;
            case "CV_Common_GuildMas":
                names.Add("CV_Common_Guildmas");
                break;
            case "CV_Battle_Noriva":
                names.Add("CV_Battle_noriva");
                break;
            default:
                names.Add(name);
                break;
        }
    }

    if (names.Count < 200)
    {
        throw new InvalidOperationException($"Read only {names.Count} cue sheets from {path}; has its layout changed?");
    }

    return names;
}

// The bank names (without ".acb") the expansion file lists.
static IEnumerable<string> ReadListedBanks(string path)
    => Regex.Matches(File.ReadAllText(path), "\"([A-Za-z0-9_]+)\\.acb\"").Select(m => m.Groups[1].Value);

static string FindRepositoryRoot()
{
    for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Vorlen.slnx")))
        {
            return dir.FullName;
        }
    }

    throw new InvalidOperationException("Run AudioGen from inside the repository (no Vorlen.slnx found above the current folder).");
}

/// <summary>Writes under the audio folder and counts what it wrote.</summary>
internal sealed class Output
{
    private readonly string _folder;

    public Output(string folder) => _folder = folder;

    public int Files { get; private set; }

    public long Bytes { get; private set; }

    /// <summary>Writes a sound; returns its path relative to the audio folder, as the banks name it.</summary>
    public string Sound(string relative, Rendered rendered)
    {
        Write(relative, WavWriter.Encode(rendered.Samples));
        return relative;
    }

    public void Text(string relative, string text) => Write(relative, Encoding.UTF8.GetBytes(text));

    private void Write(string relative, byte[] bytes)
    {
        var path = Path.Combine(_folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        Files++;
        Bytes += bytes.Length;
    }
}
