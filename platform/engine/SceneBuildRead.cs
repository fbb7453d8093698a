namespace Platform.Engine;

/// <summary>
/// Pure data (files read and parsed, no engine object touched) prepared on a worker while a stepped scene build goes
/// on, counted in the engine's background work. The build yields <see cref="Wait"/> where it needs the data and takes
/// <see cref="Result"/> on the main thread; a read that failed throws there, failing the load as a read in the build would.
/// </summary>
public sealed class SceneBuildRead<T>
{
    private readonly Task<T> _read;

    private SceneBuildRead(Task<T> read) => _read = read;

    /// <summary>Starts <paramref name="read"/> on a worker.</summary>
    public static SceneBuildRead<T> Start(Engine engine, Func<T> read)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(read);
        return new SceneBuildRead<T>(engine.Background.Track(Task.Run(read)));
    }

    /// <summary>A frame at a time until the data is ready; nothing when it is already.</summary>
    public IEnumerable<SceneBuildYield> Wait()
    {
        while (!_read.IsCompleted)
        {
            yield return SceneBuildYield.NextFrame;
        }
    }

    /// <summary>The data; call it after <see cref="Wait"/>.</summary>
    public T Result => _read.IsCompleted ? _read.GetAwaiter().GetResult() : throw new InvalidOperationException("The read has not finished: wait for it first.");
}
