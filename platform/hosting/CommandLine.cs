using System.Globalization;

namespace Platform.Hosting;

/// <summary>What the player (or CI) asked for on the command line.</summary>
public sealed record CommandLineOptions
{
    /// <summary>Run without a window, on the headless backend.</summary>
    public bool Headless { get; init; }

    /// <summary>Quit after this many frames; null to run until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Save the last frame as PNG here (as given; the runner makes it absolute).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>With <see cref="ScreenshotPath"/>, also save every this many frames, the frame's number in the file's name.</summary>
    public int? ScreenshotEvery { get; init; }

    /// <summary>Step time by this many seconds each frame; null to measure real time.</summary>
    public double? FixedDelta { get; init; }

    /// <summary>Keep saves, preferences and logs here instead of the user data folder.</summary>
    public string? DataDir { get; init; }

    /// <summary>The debug build flavour.</summary>
    public bool Debug { get; init; }

    /// <summary>Draw frames as fast as they come, without vsync or the frame cap (benches and screenshots).</summary>
    public bool Uncapped { get; init; }

    /// <summary>With <see cref="ScreenshotEvery"/>, draw only the frames saved: the run between them steps as a headless one.</summary>
    public bool ShotsOnly { get; init; }

    /// <summary>Seed the game's random source with this, so a run's draws repeat; null for a fresh seed.</summary>
    public int? Seed { get; init; }

    public bool Help { get; init; }
}

/// <summary>Either the options or the one-line reason they could not be read.</summary>
public sealed record CommandLineResult(CommandLineOptions? Options, string? Error)
{
    public bool IsError => Error is not null;
}

/// <summary>Reads the game's options: <c>--name value</c> or <c>--name=value</c>, each at most once.</summary>
public static class CommandLine
{
    /// <summary>The runner's own options, for <see cref="HelpTable"/>.</summary>
    public static IReadOnlyList<(string Option, string Meaning)> HelpRows { get; } =
    [
        ("--headless", "run without a window"),
        ("--frames N", "quit after N frames"),
        ("--screenshot PATH", "save the last frame as PNG (PATH ends in .png)"),
        ("--screenshot-every N", "also save every Nth frame beside the screenshot, numbered (shot.png: shot-000600.png ...)"),
        ("--fixed-delta S", "step time by S seconds per frame (deterministic runs)"),
        ("--data-dir DIR", "keep saves, preferences and logs in DIR instead of the user data folder"),
        ("--debug", "the debug build flavour"),
        ("--uncapped", "no vsync and no 60 fps cap: frames as fast as they come (benches, screenshots)"),
        ("--shots-only", "with --screenshot-every N, draw only the frames saved: a long scripted run plays at a headless run's pace between them"),
        ("--seed N", "seed the game's random draws with the whole number N, so a run repeats"),
        ("--help", "list the options"),
    ];

    /// <summary>The runner's own options as <c>--help</c> shows them.</summary>
    public static string HelpText => "Options:" + Environment.NewLine + HelpTable.Render(HelpRows);

    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new CommandLineOptions();
        var given = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i] ?? string.Empty;
            if (arg == "-h")
            {
                arg = "--help";
            }

            if (!arg.StartsWith("--", StringComparison.Ordinal))
            {
                return Fail($"unexpected argument '{arg}' (options start with --)");
            }

            var equals = arg.IndexOf('=', StringComparison.Ordinal);
            var name = equals < 0 ? arg : arg[..equals];
            string? inlineValue = equals < 0 ? null : arg[(equals + 1)..];
            if (!given.Add(name))
            {
                return Fail($"{name} is given twice");
            }

            switch (name)
            {
                case "--headless":
                case "--debug":
                case "--uncapped":
                case "--shots-only":
                case "--help":
                    if (inlineValue is not null)
                    {
                        return Fail($"{name} takes no value, got '{inlineValue}'");
                    }

                    options = name switch
                    {
                        "--headless" => options with { Headless = true },
                        "--debug" => options with { Debug = true },
                        "--uncapped" => options with { Uncapped = true },
                        "--shots-only" => options with { ShotsOnly = true },
                        _ => options with { Help = true },
                    };
                    break;

                case "--frames":
                case "--screenshot":
                case "--screenshot-every":
                case "--fixed-delta":
                case "--data-dir":
                case "--seed":
                    var value = inlineValue;
                    if (value is null && i + 1 < args.Count && IsValue(args[i + 1]))
                    {
                        value = args[++i];
                    }

                    var error = Apply(name, value, ref options);
                    if (error is not null)
                    {
                        return Fail(error);
                    }

                    break;

                default:
                    return Fail($"unknown option '{name}'");
            }
        }

        if (options.Headless && options.ScreenshotPath is not null)
        {
            return Fail("--screenshot needs a window; it cannot be used with --headless");
        }

        if (options.ScreenshotEvery is not null && options.ScreenshotPath is null)
        {
            return Fail("--screenshot-every needs --screenshot PATH, which names the files");
        }

        if (options.ShotsOnly && options.ScreenshotEvery is null)
        {
            return Fail("--shots-only needs --screenshot-every N, which says the frames drawn");
        }

        return new CommandLineResult(options, null);
    }

    private static string? Apply(string name, string? value, ref CommandLineOptions options)
    {
        switch (name)
        {
            case "--frames":
                if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var frames))
                {
                    return $"--frames needs a whole number of frames, got {Shown(value)}";
                }

                if (frames < 1)
                {
                    return $"--frames needs a positive number of frames, got '{value}'";
                }

                options = options with { Frames = frames };
                return null;

            case "--fixed-delta":
                if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var delta) || !double.IsFinite(delta) || delta <= 0)
                {
                    return $"--fixed-delta needs a positive number of seconds, got {Shown(value)}";
                }

                // Frame time is kept in single precision: a step that rounds to 0 or to infinity would stop or break time.
                if ((float)delta is <= 0f or float.PositiveInfinity)
                {
                    return $"--fixed-delta is too small or too large a step of seconds, got '{value}'";
                }

                options = options with { FixedDelta = delta };
                return null;

            case "--screenshot-every":
                if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var every) || every < 1)
                {
                    return $"--screenshot-every needs a positive whole number of frames, got {Shown(value)}";
                }

                options = options with { ScreenshotEvery = every };
                return null;

            case "--seed":
                if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                {
                    return $"--seed needs a whole number from {int.MinValue} to {int.MaxValue}, got {Shown(value)}";
                }

                options = options with { Seed = seed };
                return null;

            case "--screenshot":
                if (string.IsNullOrWhiteSpace(value))
                {
                    return $"--screenshot needs the path of a .png file, got {Shown(value)}";
                }

                if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || value.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
                {
                    return $"--screenshot needs the path of a .png file, got '{value}'";
                }

                options = options with { ScreenshotPath = value };
                return null;

            default:
                if (string.IsNullOrWhiteSpace(value) || value.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
                {
                    return $"--data-dir needs a folder, got {Shown(value)}";
                }

                options = options with { DataDir = value };
                return null;
        }
    }

    // The next argument is the option's value unless it is another option; "-5" is a value (a wrong one, said so).
    private static bool IsValue(string? next) => next is not null && !next.StartsWith("--", StringComparison.Ordinal);

    private static string Shown(string? value) => value is null ? "nothing" : $"'{value}'";

    private static CommandLineResult Fail(string error) => new(null, error);
}
