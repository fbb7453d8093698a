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
}
