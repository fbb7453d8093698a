/*
 * Boots an environment scene with the audio initialiser against a temporary content folder, then
 * inspects the registered project, the cue sheets and the log. A test writes its project file
 * first and calls StartEnvironment afterwards, because the project is read while the scene starts.
 * The constructor makes the folder and Dispose removes it; each test's host is a local, so it is
 * already disposed by then.
 */
using App.Systems.Boot;
using Platform.Audio;
using Platform.Hosting;
using Platform.Logging;

namespace App.Tests.Startup.Boot;

/// <summary>The environment scene's start initialises the audio middleware, which registers the game's audio project.</summary>
public sealed class AudioMiddlewareStartupTests : IDisposable
{
    /// <summary>
    /// Category 7 is missing from the shipped project, which has 0, 1 and 2, while the other bank
    /// uses 1. The two banks are otherwise alike in shape, so the category decides which is
    /// refused.
    /// </summary>
    private const string OddBank = """{ "category": 7, "cues": [ { "id": 0, "name": "odd", "length": 1 } ] }""";
    private const string SoundEffectBank = """{ "category": 1, "cues": [ { "id": 0, "name": "blink", "length": 1 } ] }""";

    private readonly string _content = Path.Combine(Path.GetTempPath(), "vorlen-audio-start-" + Guid.NewGuid().ToString("N"));

    public AudioMiddlewareStartupTests() => Directory.CreateDirectory(Path.Combine(_content, AudioCueSheetRegistry.FolderName));

    public void Dispose() => Directory.Delete(_content, recursive: true);

    [Fact]
    public void The_shipped_project_is_registered_at_start_and_a_bank_of_an_unknown_category_is_then_refused()
    {
        // Copies the project from the build output, so the assertions below test the game's own
        // content and must change along with it.
        File.Copy(Path.Combine(AppContext.BaseDirectory, "content", AudioCueSheetRegistry.FolderName, CriWareInitializer.ProjectFileName), AudioFile(CriWareInitializer.ProjectFileName));
        File.WriteAllText(AudioFile("Odd.acb"), OddBank);
        File.WriteAllText(AudioFile("SE.acb"), SoundEffectBank);
        using var host = StartEnvironment(out var log);
        var sheets = host.Engine.Audio.CueSheets;

        Assert.Equal(new Dictionary<int, string> { [0] = "BGM", [1] = "SE", [2] = "Voice" }, sheets.Project?.Categories);
        Assert.Equal([AudioSystem.MasterBusName], sheets.Project?.Buses);
        Assert.Contains("category 7", Assert.Throws<InvalidDataException>(() => sheets.AddCueSheet("Odd", "Odd.acb", null)).Message);
        // Also shows that the refused bank leaves the registry able to take a good one.
        Assert.Equal("SE", sheets.AddCueSheet("SE", "SE.acb", null).Name);
        Assert.DoesNotContain(log, e => e.Type == LogType.Error);
    }

    /// <summary>
    /// Null means no file is written. The second case is well-formed JSON, yet it ends the same way
    /// as a missing file: an error naming the file and no project.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("""{ "categories": [ { "id": 0, "name": "BGM" } ], "buses": [ "Music" ] }""")]
    public void A_missing_or_damaged_project_is_reported_by_name_and_start_up_goes_on(string? project)
    {
        if (project is not null)
        {
            File.WriteAllText(AudioFile(CriWareInitializer.ProjectFileName), project);
        }

        using var host = StartEnvironment(out var log);
        var initializer = host.Engine.Scenes.GetSceneByName("Environment")!.FindAll<CriWareInitializer>().Single();

        Assert.Null(host.Engine.Audio.CueSheets.Project);
        Assert.Contains(log, e => e.Type == LogType.Error && e.Message.Contains(CriWareInitializer.ProjectFileName, StringComparison.Ordinal));
        Assert.True(initializer.IsInitialized);
        Assert.NotNull(initializer.PlaceholderListener);
    }

    /// <summary>
    /// Subscribes before loading the scene so that messages from the load are caught, then steps
    /// one frame for start-up to run. The returned list is the live one and goes on filling while
    /// the host runs.
    /// </summary>
    private GameHost StartEnvironment(out List<LogEntry> log)
    {
        var host = GameHost.Create(o =>
        {
            o.ContentRoot = _content;
            o.Scenes.Register("Environment", static context =>
            {
                var go = context.CreateObject(nameof(EnvironmentApplicationBaseSceneManager));
                // The manager is added before the initialiser, and the link between them is set
                // while the scene is still being built.
                go.AddComponent<EnvironmentApplicationBaseSceneManager>().CriWareInitializer = go.AddComponent<CriWareInitializer>();
            });
        });
        var entries = new List<LogEntry>();
        host.Engine.Console.MessageLogged += entries.Add;
        host.LoadScene("Environment");
        host.Step(1);
        log = entries;
        return host;
    }

    private string AudioFile(string name) => Path.Combine(_content, AudioCueSheetRegistry.FolderName, name);
}
