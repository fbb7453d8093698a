/*
 * Writes small JSON sheet, wave and project files into a temporary "audio" folder and has the
 * host's cue sheet registry read them. AddCueSheet turns a cue file, with an optional
 * streamed-wave file, into a bank registered under a name; the tests then look at its cues or at
 * the exception. RegisterProject reads the categories and buses, and the categories it names limit
 * the sheets added after it. Each test has its own host and folder, so the registry starts empty.
 */
using Platform.Audio;
using Platform.Hosting;
using Platform.Tests.Storage;

namespace Platform.Tests.Audio;

/// <summary>Bank files under a temporary content folder's "audio" folder; each frame is 0.25 s.</summary>
public sealed class CueSheetRegistryTests : IDisposable
{
    private readonly TempFolder _content = new();
    private readonly GameHost _host;

    public CueSheetRegistryTests()
    {
        TestWav.Write(_content.File("audio/Battle"), "blink.wav", 0.5);
        TestWav.Write(_content.File("audio/BGM"), "Title.wav", 2.0);
        _host = GameHost.Create(o =>
        {
            o.FrameDelta = 0.25;
            o.ContentRoot = _content.Path;
        });
        _host.Engine.Scenes.CreateScene("Audio");
    }

    private AudioCueSheetRegistry Sheets => _host.Engine.Audio.CueSheets;

    public void Dispose()
    {
        _host.Dispose();
        _content.Dispose();
    }

    [Fact]
    public void A_sheet_holds_whole_streamed_and_silent_cues_and_a_fallback_for_ids_it_does_not_list()
    {
        // The three cues show the three sources of sound: 5 finds wave 3 in the .awb file, 6 names
        // its own file, and 9 has only a length and is silent. Cue 5 gives no category and takes
        // the sheet's 0, while cue 6 overrides it with 1. File paths are relative to the "audio"
        // folder.
        _content.Write("audio/BGM.acb", """
            { "category": 0,
              "cues": [ { "id": 5, "name": "Title", "wave": 3, "loop": true },
                        { "id": 6, "name": "GameOver", "file": "Battle/blink.wav", "category": 1, "volume": 0.5 },
                        { "id": 9, "name": "hush", "length": 1.25 } ],
              "otherCues": { "name": "unrecorded", "length": 2 } }
            """);
        _content.Write("audio/BGM.awb", """{ "waves": [ { "id": 3, "file": "BGM/Title.wav" } ] }""");

        var sheet = Sheets.AddCueSheet("BGM", "BGM.acb", "BGM.awb");

        var title = sheet.Bank.GetCue(5);
        Assert.True(title.Streaming);
        Assert.True(title.Loop);
        Assert.Equal(0, title.Category);
        Assert.Equal(2.0, title.Clip.Length, 6);
        var over = sheet.Bank.GetCue(6);
        Assert.Equal((false, 1, 0.5f, 0.5), (over.Streaming, over.Category, over.Volume, over.Clip.Length));
        Assert.Null(sheet.Bank.GetCue(9).Clip.Path);
        Assert.Equal(1.25, sheet.Bank.GetCue(9).Clip.Length);
        // Id 42 is not listed, so "otherCues" supplies name and length, and the cue carries the id
        // that was asked for.
        Assert.Equal((42, "unrecorded", 2.0), (sheet.Bank.GetCue(42).Id, sheet.Bank.GetCue(42).Name, sheet.Bank.GetCue(42).Clip.Length));
        // Asking for 42 did not add it to the listed cues.
        Assert.Equal(3, sheet.Bank.Cues.Count);
        Assert.True(Sheets.TryGetCueSheet("BGM", out _));
    }

    [Fact]
    public void A_sheet_is_registered_once_under_its_name_and_removed_by_it()
    {
        _content.Write("audio/Battle.acb", """{ "cues": [ { "id": 0, "name": "blink", "file": "Battle/blink.wav" } ] }""");

        Sheets.AddCueSheet("Battle", "Battle.acb", null);

        // A name in use is refused rather than replaced; it has to be removed first.
        Assert.Throws<InvalidOperationException>(() => Sheets.AddCueSheet("Battle", "Battle.acb", ""));
        Assert.True(Sheets.RemoveCueSheet("Battle"));
        Assert.False(Sheets.RemoveCueSheet("Battle"));
        Assert.Empty(Sheets.Registered);
    }

    /// <summary>
    /// Each row gives a file name, its text and a fragment the message must contain. The misspelt
    /// "flie" shows that unknown keys are refused, not skipped. "../../secret.wav" climbs from
    /// "audio" to the content folder and then out of it. The "wave" row fails because the test
    /// passes no .awb file, and the ogg row because its length is not read from the file.
    /// </summary>
    public static TheoryData<string, string, string> BadSheets() => new()
    {
        { "Battle.acb", "", "'Battle.acb'" },
        { "Battle.acb", "{ \"cues\": [ { \"id\": 0, \"name\": \"blink\", \"file\": \"Battle/none.wav\" } ] }", "none.wav" },
        { "Battle.acb", "{ \"cues\": [ { \"id\": 0, \"name\": \"blink\", \"flie\": \"Battle/blink.wav\" } ] }", "flie" },
        { "Battle.acb", "{ \"cues\": [ { \"id\": 0, \"name\": \"blink\", \"wave\": 0 } ] }", "no streamed-wave file" },
        { "Battle.acb", "{ \"cues\": [ { \"id\": 0, \"name\": \"blink\" } ] }", "no length of silence" },
        { "Battle.acb", "{ \"cues\": [ { \"id\": 0, \"name\": \"a\", \"length\": 1 }, { \"id\": 0, \"name\": \"b\", \"length\": 1 } ] }", "two cues with id 0" },
        { "Battle.acb", "{ \"cues\": [ { \"id\": 0, \"name\": \"blink\", \"file\": \"../../secret.wav\" } ] }", "outside the content folder" },
        { "Battle.acb", "{ \"cues\": [ { \"id\": 0, \"name\": \"theme\", \"file\": \"Battle/theme.ogg\" } ] }", "give its \"length\"" },
        { "Missing.acb", "", "Missing.acb" },
    };

    [Theory]
    [MemberData(nameof(BadSheets))]
    public void A_sheet_that_cannot_be_read_is_refused_naming_the_file_and_the_reason_and_nothing_is_registered(string fileName, string text, string expected)
    {
        // This one row needs the file to be absent, so nothing is written for it.
        if (fileName != "Missing.acb")
        {
            _content.Write("audio/" + fileName, text);
        }

        var e = Assert.ThrowsAny<Exception>(() => Sheets.AddCueSheet("Battle", fileName, null));
        // ThrowsAny accepts every exception type; this line narrows it to two and prints the whole
        // exception if another came.
        Assert.True(e is InvalidDataException or FileNotFoundException, e.ToString());

        Assert.Contains(expected, e.Message);
        // A failed read leaves no partly registered sheet behind.
        Assert.Empty(Sheets.Registered);
    }

    [Fact]
    public void The_project_names_the_categories_a_bank_may_use_and_the_master_bus()
    {
        _content.Write("audio/kexo.acf", """{ "categories": [ { "id": 0, "name": "BGM" }, { "id": 1, "name": "SE" } ], "buses": [ "MasterOut" ] }""");
        _content.Write("audio/Voice.acb", """{ "category": 2, "cues": [ { "id": 0, "name": "line", "length": 1 } ] }""");
        _content.Write("audio/bad.acf", """{ "categories": [], "buses": [ "Music" ] }""");

        // The project must come before the Voice sheet: its categories 0 and 1 are what make the
        // sheet's category 2 an error. In the first test no project is registered, and categories
        // are accepted without one.
        var project = Sheets.RegisterProject("kexo.acf");

        Assert.Equal("SE", project.Categories[1]);
        Assert.Contains("category 2", Assert.Throws<InvalidDataException>(() => Sheets.AddCueSheet("Voice", "Voice.acb", null)).Message);
        Assert.Contains("\"Music\"", Assert.Throws<InvalidDataException>(() => Sheets.RegisterProject("bad.acf")).Message);
    }
}
