using Platform.Storage;

namespace Platform.Hosting;

/// <summary>How an engine runs: where content and user data are, and how time steps.</summary>
public sealed class EngineOptions
{
    public required string ContentRoot { get; init; }

    public required DataPaths Paths { get; init; }

    public float FixedDeltaTime { get; init; } = Engine.EngineTime.DefaultFixedDeltaTime;

    /// <summary>The seed of the engine's random source (<c>--seed N</c>); null seeds it from the system.</summary>
    public int? Seed { get; init; }

    /// <summary>
    /// Set for a run stepped frame by frame (a test host, or a fixed delta): what runs on other threads comes back only at
    /// the end of the frame that started it (or, started between frames, at the next one's start), which waits for it at
    /// most this long. Null in real-time play, which never waits for it and takes each result as soon as it is there.
    /// </summary>
    public TimeSpan? StepWaitLimit { get; init; }
}
