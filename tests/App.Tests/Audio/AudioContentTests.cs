/*
 * Checks the shipped audio content against the code that refers to it, through a real AudioSystem
 * reading the content folder beside the test binaries. The tests come at it from several sides:
 * from the CueSheet values to banks and wave headers, from the expansion's file list to the disk,
 * and from the generated Cue enumerations to the ids and names in the banks. Nothing is played;
 * banks are only read through the registry. Findings are mostly gathered in lists and asserted
 * empty at the end, so one run shows many faults together.
 */
using System.Reflection;
using AndroidObbFileSystem.Distribution;
using App.Systems.Audio;
using Platform.Audio;
using Platform.Engine;

namespace App.Tests.Audio;

/// <summary>
/// Every bank of content/audio, as the generator wrote it: each sheet of the game has one, each reads, each sound it
/// names is there with a readable header, and every cue id the code names is in its bank.
/// </summary>
public sealed class AudioContentTests
{
    private static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees sheets or a project
    /// registered by another.
    /// </summary>
    private readonly AudioSystem _audio = new(new EngineTime(), ContentRoot);

    [Fact]
    public void Every_sheet_of_the_game_has_a_bank_that_reads_and_every_sound_it_names_decodes()
    {
        _audio.CueSheets.RegisterProject("kexo.acf");
        var problems = new List<string>();
        var sounds = 0;
        foreach (var sheet in Enum.GetValues<CueSheet>())
        {
            var info = sheet.ToCueSheetInfo();
            // This check must come before the names are used: the null-forgiving operators below
            // rely on an empty entry having been skipped.
            if (info.IsEmpty())
            {
                continue;
            }

            try
            {
                var bank = _audio.CueSheets.ReadCueSheet(info.Name!, info.AcbFileName!, info.AwbFileName).Bank;
                // FallbackCue may be null; OfType drops it again, so a bank without one is walked
                // through its own cues alone.
                foreach (var cue in bank.Cues.Append(bank.FallbackCue).OfType<AudioCue>())
                {
                    if (cue.Clip.Path is { } path)
                    {
                        sounds++;
                        using var file = File.OpenRead(path);
                        var header = WavHeader.Read(file, path);
                        // A failed assertion is not caught by the filter below and ends the test
                        // at once, whereas a missing or malformed file becomes a line in the list.
                        // The try spans the whole sheet, so its first unreadable file hides any
                        // later ones.
                        Assert.True(header.SampleFrames > 0, path);
                    }
                }

                if (bank.Cues.Count == 0 && bank.FallbackCue is null)
                {
                    problems.Add($"{sheet}: its bank has no cue at all");
                }
            }
            catch (Exception e) when (e is IOException or InvalidDataException)
            {
                problems.Add($"{sheet}: {e.Message}");
            }
        }

        Assert.Empty(problems);
        // Guards against an empty pass: were all sheets skipped, the problem list would be empty
        // too. A file used by two cues counts twice.
        Assert.True(sounds > 300, $"only {sounds} sounds");
    }

    [Fact]
    public void Every_audio_file_the_expansion_lists_is_there_and_its_banks_read()
    {
        var folder = Path.Combine(ContentRoot, AudioCueSheetRegistry.FolderName);

        var missing = new StreamingAssetsNames().DataList.Where(f => !File.Exists(Path.Combine(folder, f))).ToList();
        // The name loses its folder as well as its extension, and Reads puts ".acb" back on. The
        // ordinal comparison leaves out a file ending in ".ACB".
        var unreadable = new StreamingAssetsNames().DataList.Where(f => f.EndsWith(".acb", StringComparison.Ordinal))
            .Where(f => !Reads(Path.GetFileNameWithoutExtension(f))).ToList();

        Assert.Empty(missing);
        Assert.Empty(unreadable);
    }

    [Fact]
    public void The_music_streams_within_the_music_pool_and_each_cue_of_the_enumeration_is_in_the_bank()
    {
        var bgm = CueSheet.BGM.ToCueSheetInfo();
        var bank = _audio.CueSheets.ReadCueSheet(bgm.Name!, bgm.AcbFileName!, bgm.AwbFileName).Bank;

        // Both sides are sorted but not made distinct, so a missing, surplus or doubled id fails.
        Assert.Equal(Enum.GetValues<kexo.BGM.Cue>().Select(c => (int)c).Order(), bank.Cues.Select(c => c.Id).Order());
        Assert.All(bank.Cues, c => Assert.True(
            c.Streaming && c.Category == 0 && c.Clip.Channels <= BgmManager.VoicePoolSettings.MaxChannels
                && c.Clip.SampleRate <= BgmManager.VoicePoolSettings.MaxSamplingRate,
            c.Name));
        Assert.True(bank.GetCue((int)kexo.BGM.Cue.Title).Loop);
        Assert.False(bank.GetCue((int)kexo.BGM.Cue.QuestClear).Loop);
    }

    private bool Reads(string name)
    {
        try
        {
            // Only BGM is given a wave file, as in the sheet catalogue.
            _audio.CueSheets.ReadCueSheet(name, name + ".acb", name == "BGM" ? "BGM.awb" : null);
            return true;
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            return false;
        }
    }

    [Fact]
    public void Every_generated_cue_id_names_a_cue_its_bank_lists()
    {
        var missing = new List<string>();
        var enums = typeof(CueSheet).Assembly.GetTypes().Where(t => t.IsEnum && t.Name == "Cue" && t.Namespace?.StartsWith("kexo.", StringComparison.Ordinal) == true).ToList();
        foreach (var type in enums)
        {
            var className = type.Namespace!["kexo.".Length..];
            // These four classes lack the prefix their sheets carry: kexo.Crab gives "Crab", which
            // is read as SE_Crab from SE_Crab.acb.
            var sheet = className is "Crab" or "Rogue" or "Fly" or "Scorpion" ? "SE_" + className : className;
            var bank = _audio.CueSheets.ReadCueSheet(sheet, sheet + ".acb", sheet == "BGM" ? "BGM.awb" : null).Bank;
            var constants = type.Assembly.GetType($"kexo.{className}.{className}")?.GetFields(BindingFlags.Public | BindingFlags.Static)
                .ToDictionary(f => f.Name, f => (int)f.GetRawConstantValue()!);
            foreach (var value in Enum.GetValues(type))
            {
                var name = value.ToString()!;
                var id = (int)value;
                // Enumeration, bank and constant must agree on both name and id. An absent class
                // gives null and an absent constant gives -1, so either is reported for an id such
                // as 5. SingleOrDefault throws if a bank lists the id twice.
                if (bank.Cues.SingleOrDefault(c => c.Id == id)?.Name != name || constants?.GetValueOrDefault(name, -1) != id)
                {
                    missing.Add($"{type.FullName}.{name} = {id}");
                }
            }
        }

        Assert.Empty(missing);
        Assert.True(enums.Count >= 33, $"only {enums.Count} cue enumerations");
    }
}
