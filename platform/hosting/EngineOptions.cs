using Platform.Storage;

namespace Platform.Hosting;

/// <summary>How an engine runs: where content and user data are, and how time steps.</summary>
public sealed class EngineOptions
{
    public required string ContentRoot { get; init; }

    public required DataPaths Paths { get; init; }

    public float FixedDeltaTime { get; init; } = Engine.EngineTime.DefaultFixedDeltaTime;
}
