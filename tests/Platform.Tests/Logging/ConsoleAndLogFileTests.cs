/*
 * Covers where log messages end up: the short lines of EngineConsole, the detailed log file, and
 * the files RunLogFile keeps for each run. The first tests write to in-memory writers, the others
 * to a temporary folder that Dispose removes. RunLogFile reports its own trouble through a warning
 * callback, and the tests collect those warnings to show that a failing log neither throws nor
 * repeats itself. FillingStream imitates a full disk and StoppedClock fixes the time that goes
 * into a file name.
 */
using Microsoft.Extensions.Logging;
using Platform.Engine;
using Platform.Hosting;
using Platform.Logging;
using Platform.Tests.Storage;

namespace Platform.Tests.Logging;

public sealed class ConsoleAndLogFileTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly StringWriter _output = new();
    private readonly StringWriter _file = new();
    private readonly EngineConsole _console;

    /// <summary>
    /// The function supplies the frame number, so file lines carry "#7".
    /// </summary>
    public ConsoleAndLogFileTests() => _console = new EngineConsole(() => 7, _output) { LogFile = _file };

    public void Dispose()
    {
        _folder.Dispose();
        _output.Dispose();
        _file.Dispose();
    }

    [Fact]
    public void The_console_gets_one_line_a_message_and_the_log_file_gets_the_detail_and_the_stack_traces()
    {
        // Debug messages go to the file only, which is why four calls give three console lines.
        _console.LogDebug("copy 1 of 259 is started");
        _console.Log("Graphics: OtherVr");
        // The console keeps the first line and points to the file for the rest.
        _console.LogWarning("first line\nsecond line");
        _console.LogException(Thrown(), "boot");

        Assert.Equal(
            ["Graphics: OtherVr", "[Warning] first line (more in the log file)", "[Exception] boot: InvalidOperationException: broken"],
            Lines(_output));
        var file = _file.ToString();
        Assert.Contains("#7 [Debug] copy 1 of 259 is started", file, StringComparison.Ordinal);
        Assert.Contains("second line", file, StringComparison.Ordinal);
        Assert.Contains("   at Platform.Tests.Logging.ConsoleAndLogFileTests.Thrown", file, StringComparison.Ordinal);
    }

    /// <summary>
    /// Six levels fold into four types: Trace joins Debug, and Critical joins Error.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Trace, LogType.Debug)]
    [InlineData(LogLevel.Debug, LogType.Debug)]
    [InlineData(LogLevel.Information, LogType.Log)]
    [InlineData(LogLevel.Warning, LogType.Warning)]
    [InlineData(LogLevel.Error, LogType.Error)]
    [InlineData(LogLevel.Critical, LogType.Error)]
    public void Structured_log_entries_keep_their_level_and_category(LogLevel level, LogType expected)
    {
        var seen = new List<LogEntry>();
        _console.MessageLogged += seen.Add;
        using (var factory = LoggingSetup.CreateFactory(_console))
        {
            factory.CreateLogger("Options").Log(level, "stored");
        }

        var entry = Assert.Single(seen);
        // The category stands in brackets right before the message, with no space between them.
        Assert.Equal((expected, "[Options]stored"), (entry.Type, entry.Message));
    }

    [Fact]
    public void Each_run_gets_its_own_log_file_and_only_the_newest_runs_are_kept()
    {
        var logs = Path.Combine(_folder.Path, RunLogFile.FolderName);
        Directory.CreateDirectory(logs);
        for (var i = 0; i < RunLogFile.KeptRuns + 3; i++)
        {
            // The two-digit counter makes ordinal order equal to age, which the check on the
            // oldest kept file needs.
            File.WriteAllText(Path.Combine(logs, $"20240101-0000{i:D2}-1.log"), "old");
        }

        // Clearing out old runs must leave files that are not logs alone.
        File.WriteAllText(Path.Combine(logs, "notes.txt"), "mine");
        var warnings = new List<string>();

        using var run = RunLogFile.Open(_folder.Path, warnings.Add)!;
        run.Writer.WriteLine("this run");
        run.Writer.Flush();

        var kept = Directory.GetFiles(logs, "*.log").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(RunLogFile.KeptRuns, kept.Length);
        Assert.Equal(Path.GetFileName(run.Path), kept[^1]);
        // There are KeptRuns + 3 old files and one new one, so the four oldest, 00 to 03, have to
        // go and 04 is the first one left.
        Assert.Equal("20240101-000004-1.log", kept[0]);
        Assert.True(File.Exists(Path.Combine(logs, "notes.txt")));
        Assert.Empty(warnings);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_run_with_or_without_a_window_logs_what_it_was_and_how_it_ended(bool headless)
    {
        var scenes = new SceneRegistry();
        scenes.Register("Quiet", _ => { });
        using var output = new StringWriter();
        // The backend is headless in both cases, so no window opens; only the option decides which
        // word the log uses. One writer takes both outputs, so the final check covers the two
        // together.
        var runner = new GameRunner(new GameSetup("Quiet game", scenes, "Quiet"), _ => new HeadlessBackend(), output, output);

        var code = runner.Run(new CommandLineOptions { Headless = headless, Frames = 3, FixedDelta = 0.02, DataDir = _folder.Path });

        Assert.Equal(0, code);
        var log = File.ReadAllLines(Assert.Single(Directory.GetFiles(Path.Combine(_folder.Path, RunLogFile.FolderName))));
        var mode = headless ? "headless" : "windowed";
        // Only the end of the line is compared, because a prefix comes before the level.
        Assert.EndsWith($"[Debug] Quiet game: a {mode} run from the scene Quiet; content {GameRunner.DefaultContentRoot}; data folder {_folder.Path}; 3 frames, a fixed step of 0.02 s.", log[0], StringComparison.Ordinal);
        Assert.EndsWith("[Debug] The run ends with exit code 0 after 3 frames.", log[^1], StringComparison.Ordinal);
        // Both lines are Debug, so an ordinary run prints nothing.
        Assert.Equal(string.Empty, output.ToString());
    }

    [Fact]
    public void A_data_folder_that_takes_no_log_gives_one_warning_and_no_file()
    {
        // A file under the folder's name makes it impossible to create the folder, and Open must
        // answer with null and not an exception.
        File.WriteAllText(Path.Combine(_folder.Path, RunLogFile.FolderName), "a file where the folder belongs");
        var warnings = new List<string>();

        Assert.Null(RunLogFile.Open(_folder.Path, warnings.Add));
        Assert.StartsWith("No log file is written: ", Assert.Single(warnings), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_log_file_whose_disk_fills_is_dropped_once_with_one_warning_and_never_throws(bool flushedAsWritten)
    {
        var path = Path.Combine(_folder.Path, "run.log");
        var warnings = new List<string>();
        // With no buffer in the FileStream, the length that FillingStream reads is what has really
        // been written.
        var log = RunLogFile.Over(path, new FillingStream(new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read, bufferSize: 0), room: 300), warnings.Add);
        _console.LogFile = log.Writer;

        // Forty flushed messages overrun the 300 bytes while the run is going. Eight unflushed
        // ones are 8 × 44 = 352 bytes, so they overrun it too, but only once the buffer is
        // emptied.
        var messages = flushedAsWritten ? 40 : 8;
        for (var i = 0; i < messages; i++)
        {
            if (flushedAsWritten)
            {
                _console.Log($"message {i} of a run whose disk is filling up");
            }
            else
            {
                // Less than the writer's buffer holds, more than the disk: the flush at the close is the one that fails.
                log.Writer.Write($"message {i} of a run whose disk is filling up\n");
            }
        }

        // The runner writes a last failure, then closes the log as the run ends; neither may throw.
        log.Writer.WriteLine("the last failure");
        log.Dispose();
        // A second close must neither throw nor add a second warning.
        log.Dispose();

        Assert.True(log.IsDropped);
        Assert.Equal($"The log file {path} cannot be written (the disk is full); the rest of this run is not logged.", Assert.Single(warnings));
        // What fitted before the failure may stay, but never more than the room. In the unflushed
        // case even an empty file is accepted.
        Assert.InRange(new FileInfo(path).Length, flushedAsWritten ? 1 : 0, 300);
        // Losing the file must not cost console lines: all 40 are there. The other case wrote past
        // the console, so it has none.
        Assert.Equal(flushedAsWritten ? 40 : 0, Lines(_output).Length);
    }

    [Fact]
    public void A_link_planted_under_the_name_of_this_runs_log_is_not_written_through()
    {
        // The fixed time makes the file name predictable, so the test can occupy it beforehand.
        var clock = new StoppedClock(new DateTimeOffset(2025, 3, 4, 5, 6, 7, TimeSpan.Zero));
        var logs = Directory.CreateDirectory(Path.Combine(_folder.Path, RunLogFile.FolderName)).FullName;
        var outside = Path.Combine(Path.GetTempPath(), "vorlen-not-a-log-" + Guid.NewGuid().ToString("N"));
        // The link's target does not exist, so a file appearing there would show that the log was
        // written through the link.
        File.CreateSymbolicLink(Path.Combine(logs, $"20250304-050607-{Environment.ProcessId}.log"), outside);
        var warnings = new List<string>();

        using (var run = RunLogFile.Open(_folder.Path, warnings.Add, clock)!)
        {
            run.Writer.WriteLine("this run");
            run.Writer.Flush();
            // The name is taken, so the run moves on to the same name with "-2".
            Assert.Equal(Path.Combine(logs, $"20250304-050607-{Environment.ProcessId}-2.log"), run.Path);
        }

        Assert.False(File.Exists(outside));
        Assert.Empty(warnings);
    }

    private static InvalidOperationException Thrown()
    {
        // An exception gets its stack trace when it is thrown; one merely created would have none
        // to log.
        try
        {
            throw new InvalidOperationException("broken");
        }
        catch (InvalidOperationException e)
        {
            return e;
        }
    }

    private static string[] Lines(StringWriter writer) => writer.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);

    /// <summary>A file on a disk with room for <c>room</c> bytes: what fits is written, then every write fails as a full disk does.</summary>
    private sealed class FillingStream(Stream inner, long room) : Stream
    {
        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => inner.Length;

        public override long Position
        {
            get => inner.Position;
            set => throw new NotSupportedException();
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // Writes the part that still fits and then fails. With 264 bytes in the file and 44 to
            // write, 36 go in and the call throws. Once the file is full, Max keeps the count at
            // zero.
            var fits = (int)Math.Min(buffer.Length, Math.Max(0, room - inner.Length));
            inner.Write(buffer[..fits]);
            if (fits < buffer.Length)
            {
                throw new IOException("No space left on device", 28);
            }
        }

        public override void Flush() => inner.Flush();

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                inner.Dispose();
            }

            base.Dispose(disposing);
        }
    }

    private sealed class StoppedClock(DateTimeOffset now) : TimeProvider
    {
        /// <summary>
        /// UTC as the local zone keeps the name the same on machines in different time zones.
        /// </summary>
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

        public override DateTimeOffset GetUtcNow() => now;
    }
}
