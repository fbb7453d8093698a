using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Bench.Boot;

/// <summary>
/// A Release publish of this bench, made as the README makes the game's (ready-to-run code for this machine), so the
/// boot bench can time the precompiled game beside the plain build in the same run.
/// </summary>
internal static class PublishedBench
{
    /// <returns>The published bench's executable, or null when the publish failed (the reason is written out).</returns>
    public static string? Publish(TextWriter output)
    {
        if (FindProject() is not { } project)
        {
            output.WriteLine($"error: --published needs the bench's sources (Bench.csproj) above {AppContext.BaseDirectory}");
            return null;
        }

        var folder = Path.Combine(Path.GetDirectoryName(project)!, "bin", "boot-published");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in (string[])["publish", project, "-c", "Release", "-r", RuntimeInformation.RuntimeIdentifier, "--self-contained", "false", "-p:PublishReadyToRun=true", "-o", folder])
        {
            start.ArgumentList.Add(arg);
        }

        output.WriteLine($"publishing the bench ready-to-run into {folder}");
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var log = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var exe = Path.Combine(folder, OperatingSystem.IsWindows() ? "Bench.exe" : "Bench");
        if (process.ExitCode != 0 || !File.Exists(exe))
        {
            output.WriteLine($"error: the publish failed (exit code {process.ExitCode}):");
            output.WriteLine(string.Join('\n', log.Split('\n').TakeLast(20)));
            output.WriteLine(errors.Result);
            return null;
        }

        return exe;
    }

    private static string? FindProject()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "Bench.csproj");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
