/*
 * Starts the game on temporary data folders that are read-only, damaged, blocked or good, and
 * checks what the player sees, what is logged and what stays on disk. Title tests go through
 * TitleFlowHost and click the storage notice, the boot failure test steps a GameHost to the error
 * screen, and the remaining tests call GameRunner for a whole run with its exit code and console
 * text. DrivenBackend lets a test act at the start of each frame of such a run. ReadOnlyFolder
 * locks a folder and must unlock it again before it can be deleted.
 */
using System.Diagnostics;
using App.Scenes.Title.UI;
using App.Systems;
using App.Systems.Boot;
using Platform.Engine;
using Platform.Hosting;
using Platform.UI;

namespace Flows;

/// <summary>The whole game started on data folders as players have them: read-only, or with a thing in place of the save file.</summary>
public sealed class BadDataFolderFlowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so no two cases share
    /// a folder. The path is absolute because tests look for it inside messages.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("vorlen-bad-data-").FullName;

    /// <summary>
    /// Runs after the test body has disposed its game. The folder must be unlocked first, since a
    /// read-only folder refuses to give up its entries.
    /// </summary>
    public void Dispose()
    {
        ReadOnlyFolder.Undo(_folder);
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void On_a_read_only_data_folder_the_game_reaches_the_title_says_once_that_nothing_can_be_saved_and_plays_on()
    {
        // A device that has done its set-up, as a folder the system will not let the game write in.
        var setUp = TitleFlowHost.DeviceAfterSetUp();
        // The copy has to be finished before the folder is locked, as it takes no new files
        // afterwards.
        foreach (var file in Directory.GetFiles(setUp))
        {
            File.Copy(file, Path.Combine(_folder, Path.GetFileName(file)));
        }

        Directory.Delete(setUp, recursive: true);
        ReadOnlyFolder.Make(_folder);

        using var flow = TitleFlowHost.Boot(_folder);
        var notice = flow.Title.StorageNoticeModal!;
        flow.StepUntil(() => TitleFlowHost.Shown(notice.Root));
        // The message may be spread over several text rows, so the active ones are joined into one
        // string and unused rows are left out.
        var body = string.Join(' ', notice.BodyTexts.Where(t => t.GameObject.ActiveSelf).Select(t => t.Content));
        Assert.StartsWith("Nothing can be saved: the data folder ", body, StringComparison.Ordinal);
        // A long path can be broken across rows, and the join then puts a space inside it.
        // Removing the spaces restores it, which needs a _folder path that has none itself.
        Assert.Contains(_folder, body.Replace(" ", string.Empty, StringComparison.Ordinal), StringComparison.Ordinal);

        flow.Click(notice.AcceptButton!);
        flow.StepUntil(() => TitleFlowHost.Shown(flow.Title.RootUIContainer));
        Assert.False(TitleFlowHost.Shown(notice.Root));
        Assert.Null(flow.Engine.Failures.Current);
        Assert.Empty(flow.Failures);
        // Taking the pending notices yields nothing, so no second message is waiting behind the
        // accepted one.
        Assert.Empty(flow.Engine.Storage.TakeNotices());
        // Counts folders as well as files: no log folder, temporary file or probe may have
        // appeared beside the save.
        Assert.Equal(["SaveFile.es3"], Directory.GetFileSystemEntries(_folder).Select(Path.GetFileName));
    }

    [Fact]
    public void Leftovers_of_killed_saves_that_a_read_only_folder_keeps_are_left_quietly_and_nothing_is_lost()
    {
        var setUp = TitleFlowHost.DeviceAfterSetUp();
        foreach (var file in Directory.GetFiles(setUp))
        {
            File.Copy(file, Path.Combine(_folder, Path.GetFileName(file)));
        }

        Directory.Delete(setUp, recursive: true);
        // Two stages of an interrupted write: the first leftover holds JSON cut off inside a
        // string, the second has no bytes at all.
        var leftovers = new[] { $".SaveFile.es3.{Guid.NewGuid():N}.tmp", $".prefs.json.{Guid.NewGuid():N}.tmp" };
        File.WriteAllText(Path.Combine(_folder, leftovers[0]), "{ \"SaveData_0\": { \"playerNa");
        File.WriteAllText(Path.Combine(_folder, leftovers[1]), string.Empty);
        // Name and bytes of each file before the boot, compared with the same map at the end. A
        // file that was removed, added or rewritten makes the two differ.
        var before = Directory.GetFiles(_folder).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);
        ReadOnlyFolder.Make(_folder);

        // The device's set-up mark is read from the save file beside the leftovers: the title opens on its menu.
        using var flow = TitleFlowHost.Boot(_folder);
        var notice = flow.Title.StorageNoticeModal!;
        flow.StepUntil(() => TitleFlowHost.Shown(notice.Root));
        var body = string.Join(' ', notice.BodyTexts.Where(t => t.GameObject.ActiveSelf).Select(t => t.Content));
        flow.Click(notice.AcceptButton!);
        flow.StepUntil(() => TitleFlowHost.Shown(flow.Title.RootUIContainer));

        Assert.StartsWith("Nothing can be saved: the data folder ", body, StringComparison.Ordinal);
        Assert.DoesNotContain(".tmp", body, StringComparison.Ordinal);
        // The leftovers may be mentioned in the log only at levels that compare below Warning.
        Assert.DoesNotContain(flow.Log, e => e.Type >= Platform.Logging.LogType.Warning && e.Message.Contains(".tmp", StringComparison.Ordinal));
        Assert.DoesNotContain(flow.Log, e => e.Type is Platform.Logging.LogType.Error or Platform.Logging.LogType.Exception);
        Assert.Empty(flow.Failures);
        Assert.Equal(before, Directory.GetFiles(_folder).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes));
    }

    /// <summary>
    /// The first row breaks off after a key and cannot be parsed. The second is well-formed JSON
    /// and must still be set aside, so passing the parser is not enough for prefs.json.
    /// </summary>
    [Theory]
    [InlineData("SaveFile.es3", "{ \"SaveData_0\": ")]
    [InlineData("prefs.json", "{ \"ints\": { \"a\": 1 }, \"colours\": {} }")]
    public void A_damaged_file_is_set_aside_at_start_and_the_title_says_once_where_the_copy_is(string file, string damaged)
    {
        File.WriteAllText(Path.Combine(_folder, file), damaged);

        using var flow = TitleFlowHost.Boot(_folder);
        var notice = flow.Title.StorageNoticeModal!;
        flow.StepUntil(() => TitleFlowHost.Shown(notice.Root));
        var body = string.Concat(notice.BodyTexts.Where(t => t.GameObject.ActiveSelf).Select(t => t.Content + " "));
        flow.Click(notice.AcceptButton!);
        // Waits only for the notice to go, not for the root menu, because this folder holds no
        // finished set-up.
        flow.StepUntil(() => !TitleFlowHost.Shown(notice.Root));

        // The folder is new, so the first copy gets number 1, for example SaveFile.es3.damaged-1.
        // It must hold the damaged text unchanged.
        var aside = Path.Combine(_folder, file + ".damaged-1");
        Assert.Equal(damaged, File.ReadAllText(aside));
        Assert.StartsWith($"{file} was damaged and has been set aside as ", body, StringComparison.Ordinal);
        Assert.Contains(aside, body.Replace(" ", string.Empty, StringComparison.Ordinal), StringComparison.Ordinal);
        Assert.Null(flow.Engine.Failures.Current);
        Assert.Empty(flow.Engine.Storage.TakeNotices());
    }

    [Theory]
    [InlineData("folder", "it is a folder, not a file")]
    [InlineData("pipe", "it is a named pipe, not a file")]
    [InlineData("link loop", "it is a link that leads round in a loop")]
    public void A_save_file_that_cannot_be_read_stops_the_boot_on_the_error_screen_with_its_crash_report(string kind, string reason)
    {
        Vorlen.TestSupport.NotAFile.Make(kind, Path.Combine(_folder, "SaveFile.es3"));
        using var host = Boot();

        host.StepUntil(() => host.Engine.Failures.Current is not null, 3000);
        // The failure can be recorded before its screen is up; two more frames let the error scene
        // appear.
        host.Step(2);

        var failure = host.Engine.Failures.Current!;
        Assert.Equal($"Save file 'SaveFile.es3' cannot be read: {reason}.", failure.What);
        Assert.True(failure.CanRetry);
        Assert.True(File.Exists(failure.CrashReportPath), "The crash report was not written.");
        // The error screen stands alone: the half-booted scenes are unloaded and the persistent
        // scene has no roots left.
        Assert.Equal([ErrorScreen.SceneName], host.Engine.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Equal(0, host.Engine.Scenes.PersistentScene.RootCount);
        var texts = Shown<Text>(host).Select(t => t.Content).ToArray();
        Assert.Contains(ErrorScreen.Heading, texts);
        Assert.Contains(texts, t => t!.StartsWith("Save file 'SaveFile.es3' cannot be read", StringComparison.Ordinal));
        Assert.Contains(texts, t => t!.StartsWith("Crash report: ", StringComparison.Ordinal));
        Assert.Equal([ErrorScreen.QuitLabel, ErrorScreen.RetryLabel], Shown<Button>(host).Select(b => b.GameObject.Name));
        // Directory.Exists is true only for the folder row, where it shows that the boot left the
        // obstacle in place. A pipe or a looping link gives false.
        Assert.Equal(kind == "folder", Directory.Exists(Path.Combine(_folder, "SaveFile.es3")));

        // Retry sets both flags: the current engine is asked to quit, and the retry flag tells
        // that quit from a final one.
        host.Input.Press(Platform.Input.Key.R);
        host.Step(2);
        Assert.True(host.Engine.Failures.RetryRequested);
        Assert.True(host.Engine.Lifetime.QuitRequested);
    }

    [Fact]
    public void A_headless_run_on_an_unreadable_save_file_ends_with_the_failure_code_and_one_line_on_standard_error()
    {
        Directory.CreateDirectory(Path.Combine(_folder, "SaveFile.es3"));
        var (code, output, error) = RunHeadless(_folder, frames: 3000);

        Assert.Equal(ExitCodes.Failure, code);
        // Dropping empty entries removes the piece after the last line break, so Single fails as
        // soon as a second line is printed.
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("error: Save file 'SaveFile.es3' cannot be read: it is a folder, not a file. Check that SaveFile.es3 in ", line, StringComparison.Ordinal);
        // Stack trace lines in .NET begin with this text. The trace belongs in the log file and
        // must stay off the console.
        Assert.DoesNotContain("   at ", output, StringComparison.Ordinal);
        var log = Assert.Single(Directory.GetFiles(Path.Combine(_folder, Platform.Logging.RunLogFile.FolderName)));
        Assert.Contains("   at ", File.ReadAllText(log), StringComparison.Ordinal);
    }

    [Fact]
    public void A_headless_run_on_a_good_data_folder_ends_well_with_a_quiet_console_and_a_log_file()
    {
        // At 72 frames a second, 600 frames are about 8.3 seconds of game time, starting from an
        // empty folder.
        var (code, output, error) = RunHeadless(_folder, frames: 600);

        Assert.Equal(ExitCodes.Ok, code);
        Assert.Equal(string.Empty, error);
        Assert.DoesNotContain("is started.", output, StringComparison.Ordinal);
        Assert.DoesNotContain("is installed ?", output, StringComparison.Ordinal);
        var log = File.ReadAllText(Assert.Single(Directory.GetFiles(Path.Combine(_folder, Platform.Logging.RunLogFile.FolderName))));
        Assert.Contains("is started.", log, StringComparison.Ordinal);
    }

    [Fact]
    public void Try_again_on_the_error_screen_starts_the_game_afresh_in_the_same_window_once_the_file_is_mended()
    {
        var saveFile = Path.Combine(_folder, "SaveFile.es3");
        Directory.CreateDirectory(saveFile);
        var failures = new List<string>();
        var engines = new HashSet<Engine>();
        // Frame in which R was pressed, or -1 before that. It outlives the restart, so the key is
        // pressed once at most.
        var pressed = -1;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The factory below hands out this one backend for both starts, so the window and the
        // frame count carry over from the first engine to the second.
        var backend = new DrivenBackend((window, input, frame) =>
        {
            var engine = EngineContext.Current;
            engines.Add(engine);
            if (engine.Failures.Current is { } failure && pressed < 0 && engine.Scenes.GetSceneByName(ErrorScreen.SceneName) is not null)
            {
                failures.Add(failure.What);
                // The obstacle goes before the key is pressed, so the second start finds the path
                // free.
                Directory.Delete(saveFile);
                input.Press(Platform.Input.Key.R);
                pressed = frame;
            }
            else if (pressed >= 0 && frame > pressed + 2)
            {
                // With R pressed in frame 100, it stays down through frame 102 and is released
                // from 103 on.
                input.Release(Platform.Input.Key.R);
            }

            // Closes at the title. Otherwise it gives up only when both limits are passed, so many
            // quick frames or a few slow ones do not end the run by themselves. The |= keeps a
            // close request that was already made.
            window.CloseRequested |= engine.Scenes.GetSceneByName(App.Scenes.Title.TitleScene.Name) is not null || (frame > 20_000 && clock.Elapsed > TimeSpan.FromSeconds(60));
        });
        using var output = new StringWriter();
        using var error = new StringWriter();

        var code = new GameRunner(GameBoot.Setup(), _ => backend, output, error).Run(new CommandLineOptions { FixedDelta = 1.0 / 72.0, DataDir = _folder });

        Assert.Equal(["Save file 'SaveFile.es3' cannot be read: it is a folder, not a file."], failures);
        // One engine failed and a second one reached the title. A retry inside the first engine
        // would leave the count at 1.
        Assert.Equal(2, engines.Count);
        Assert.Equal(ExitCodes.Ok, code);
        Assert.Equal(string.Empty, error.ToString());
        Assert.True(File.Exists(saveFile));
    }

    private GameHost Boot() => GameBoot.Start(_folder);

    private static (int Code, string Output, string Error) RunHeadless(string folder, int frames)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        // The backend factory throws, so a headless run that asked for a window would fail here.
        var runner = new GameRunner(GameBoot.Setup(), _ => throw new InvalidOperationException("no window in tests"), output, error);
        var code = runner.Run(new CommandLineOptions { Headless = true, Frames = frames, FixedDelta = 1.0 / 72.0, DataDir = folder });
        return (code, output.ToString(), error.ToString());
    }

    private static IEnumerable<T> Shown<T>(GameHost host)
        where T : Component
        => host.Engine.Scenes.LoadedScenes.SelectMany(s => s.FindAll<T>()).Where(c => c.GameObject.ActiveInHierarchy);
}

/// <summary>A window without a screen whose every frame a test looks at first.</summary>
internal sealed class DrivenBackend(Action<HeadlessWindow, Platform.Input.ScriptedInput, int> onFrame) : IPlatformBackend
{
    private readonly HeadlessBackend _inner = new();
    private int _frame;

    public IWindow Window => _inner.Window;

    public Platform.Input.IInputBackend Input => _inner.Input;

    public Platform.Rendering.IRenderBackend Renderer => _inner.Renderer;

    /// <summary>
    /// The first call passes 0. Keys set in the callback reach the engine because Input exposes the
    /// same inner backend.
    /// </summary>
    public void BeginFrame() => onFrame(_inner.Window, _inner.Input, _frame++);

    public void Dispose() => _inner.Dispose();
}

/// <summary>
/// Makes a folder that really refuses new files: its write bits off, or, for root (whom permissions do not stop), the
/// file system's immutable flag.
/// </summary>
internal static class ReadOnlyFolder
{
    /// <summary>
    /// Tries the mode bits, probes, and falls back to the immutable flag only if a write still
    /// succeeds. Both ways block creating and removing entries, but not writing into files already
    /// there.
    /// </summary>
    public static void Make(string folder)
    {
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute);
        if (!Takes(folder))
        {
            return;
        }

        Run("chattr", "+i", folder);
        // Fails the test instead of letting it go on with a folder that can still be written.
        Assert.False(Takes(folder), $"The folder {folder} could not be made read-only here (neither its mode nor chattr stops writes).");
    }

    public static void Undo(string folder)
    {
        if (!Directory.Exists(folder))
        {
            return;
        }

        // The flag has to go first, because an immutable folder also refuses the mode change
        // below. Clearing a flag that was not set changes nothing.
        if (Environment.UserName == "root" || Environment.GetEnvironmentVariable("USER") == "root")
        {
            Run("chattr", "-i", folder);
        }

        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>
    /// Finds out by really writing, since mode bits say nothing about root. The random name avoids
    /// existing files, and exceptions of other kinds pass through to the test.
    /// </summary>
    private static bool Takes(string folder)
    {
        var probe = Path.Combine(folder, "probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            File.WriteAllText(probe, "x");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// The exit code is ignored, so a refused chattr shows only in the probe that follows.
    /// </summary>
    private static void Run(string program, params string[] arguments)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo(program, arguments) { RedirectStandardError = true });
            process!.WaitForExit();
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // No such tool here; the probe says whether the folder is read-only.
        }
    }
}
