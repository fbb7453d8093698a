using Platform.Tasks;
using R3;

namespace Platform.Rendering;

/// <summary>
/// Compiles a list of programs one step at a time, so the frames in between can draw a progress display.
/// A program that is already compiled still counts as its step; progress goes from 0 to 1 over the list.
/// </summary>
public sealed class ShaderWarmupSequence
{
    private readonly IShaderWarmup _warmup;
    private readonly ShaderWarmupSetup _setup;
    private readonly string[] _programs;
    private readonly ReactiveProperty<float> _progress;
    private int _completed;

    public ShaderWarmupSequence(IShaderWarmup warmup, IEnumerable<string> programs, ShaderWarmupSetup setup)
    {
        ArgumentNullException.ThrowIfNull(warmup);
        ArgumentNullException.ThrowIfNull(programs);
        ArgumentNullException.ThrowIfNull(setup);
        _warmup = warmup;
        _setup = setup;
        _programs = [.. programs];
        foreach (var program in _programs)
        {
            if (!warmup.Programs.Contains(program))
            {
                throw new ArgumentException($"The renderer has no shader program '{program}' to warm up.", nameof(programs));
            }
        }

        _progress = new ReactiveProperty<float>(_programs.Length == 0 ? 1f : 0f);
    }

    public IReadOnlyList<string> Programs => _programs;

    public int CompletedCount => _completed;

    public bool IsDone => _completed == _programs.Length;

    /// <summary>The share of the list done, 0 to 1; its current value on subscription, then each step's.</summary>
    public ReadOnlyReactiveProperty<float> Progress => _progress;

    /// <summary>Compiles the next program; false when none was left.</summary>
    public bool Step()
    {
        if (IsDone)
        {
            return false;
        }

        _warmup.Compile(_programs[_completed], _setup);
        _completed++;
        _progress.Value = (float)_completed / _programs.Length;
        return true;
    }

    /// <summary>One step per frame at <paramref name="phase"/>, the first at once, until the list is done.</summary>
    public async ValueTask RunAsync(FramePhase phase, CancellationToken cancellationToken)
    {
        while (Step())
        {
            if (!IsDone)
            {
                await Frame.Next(phase, cancellationToken);
            }
        }
    }
}
