namespace Platform.Rendering;

/// <summary>The warm-up of a backend that draws nothing: every compile is instant and remembered in order.</summary>
public sealed class RecordingShaderWarmup : IShaderWarmup
{
    private readonly List<(string Program, ShaderWarmupSetup Setup)> _compiled = new();

    public IReadOnlyList<string> Programs => ShaderPrograms.All;

    /// <summary>Nothing is compiled on a GPU here.</summary>
    public TimeSpan LastFrameCompileTime => TimeSpan.Zero;

    /// <summary>The programs compiled so far, in order, with the set-up each was compiled for.</summary>
    public IReadOnlyList<(string Program, ShaderWarmupSetup Setup)> Compiled => _compiled;

    public bool IsCompiled(string program) => _compiled.Exists(c => c.Program == program);

    public bool Compile(string program, ShaderWarmupSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        if (!ShaderPrograms.Exists(program))
        {
            throw new ArgumentException($"There is no shader program '{program}'.", nameof(program));
        }

        if (IsCompiled(program))
        {
            return false;
        }

        _compiled.Add((program, setup));
        return true;
    }
}
