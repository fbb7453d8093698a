using Microsoft.Extensions.Logging;
using Platform.Logging;
using Platform.Tests.Storage;

namespace Platform.Tests.Logging;

public sealed class ConsoleAndLogFileTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly StringWriter _output = new();
    private readonly StringWriter _file = new();
    private readonly EngineConsole _console;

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
        _console.LogDebug("copy 1 of 259 is started");
        _console.Log("Graphics: OtherVr");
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
        Assert.Equal((expected, "[Options]stored"), (entry.Type, entry.Message));
    }

    [Fact]
    public void Each_run_gets_its_own_log_file_and_only_the_newest_runs_are_kept()
    {
        var logs = Path.Combine(_folder.Path, RunLogFile.FolderName);
        Directory.CreateDirectory(logs);
        for (var i = 0; i < RunLogFile.KeptRuns + 3; i++)
        {
            File.WriteAllText(Path.Combine(logs, $"20240101-0000{i:D2}-1.log"), "old");
        }

        File.WriteAllText(Path.Combine(logs, "notes.txt"), "mine");
        var warnings = new List<string>();

        using var run = RunLogFile.Open(_folder.Path, warnings.Add)!;
        run.Writer.WriteLine("this run");
        run.Writer.Flush();

        var kept = Directory.GetFiles(logs, "*.log").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(RunLogFile.KeptRuns, kept.Length);
        Assert.Equal(Path.GetFileName(run.Path), kept[^1]);
        Assert.Equal("20240101-000004-1.log", kept[0]);
        Assert.True(File.Exists(Path.Combine(logs, "notes.txt")));
        Assert.Empty(warnings);
    }

    [Fact]
    public void A_data_folder_that_takes_no_log_gives_one_warning_and_no_file()
    {
        File.WriteAllText(Path.Combine(_folder.Path, RunLogFile.FolderName), "a file where the folder belongs");
        var warnings = new List<string>();

        Assert.Null(RunLogFile.Open(_folder.Path, warnings.Add));
        Assert.StartsWith("No log file is written: ", Assert.Single(warnings), StringComparison.Ordinal);
    }

    private static InvalidOperationException Thrown()
    {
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
}
