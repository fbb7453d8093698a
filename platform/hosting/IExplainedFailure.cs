namespace Platform.Hosting;

/// <summary>
/// A failure a player can act on: the exception's message says what failed, <see cref="Advice"/> what to do about it.
/// When one reaches the engine unhandled, the game stops on the error screen instead of going on half-started.
/// </summary>
public interface IExplainedFailure
{
    /// <summary>One short sentence: "Check that the file can be read, then try again."</summary>
    string Advice { get; }

    /// <summary>Whether starting again can help once the player has done what <see cref="Advice"/> says.</summary>
    bool CanRetry { get; }
}
