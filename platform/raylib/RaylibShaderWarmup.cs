using System.Diagnostics;
using Platform.Rendering;
using Raylib_cs;

namespace Platform.Raylib;

/// <summary>
/// The renderer's programs, each compiled on first need or when warmed up, whichever comes first. Compiling takes the
/// graphics context, so it runs on the main thread; the time it takes is summed per drawn frame.
/// </summary>
internal sealed class RaylibShaderPrograms : IShaderWarmup, IDisposable
{
    private LitShader? _lit;
    private UnlitShader? _unlit;
    private ScreenFilterShader? _filter;
    private long _frameCompileTicks;

    public IReadOnlyList<string> Programs => ShaderPrograms.All;

    public TimeSpan LastFrameCompileTime { get; private set; }

    public LitShader Lit => _lit ?? Compiled(ref _lit, static () => new LitShader());

    public UnlitShader Unlit => _unlit ?? Compiled(ref _unlit, static () => new UnlitShader());

    public ScreenFilterShader ScreenFilter => _filter ?? Compiled(ref _filter, static () => new ScreenFilterShader());

    public bool IsCompiled(string program) => program switch
    {
        ShaderPrograms.Lit => _lit is not null,
        ShaderPrograms.Unlit => _unlit is not null,
        ShaderPrograms.ScreenFilter => _filter is not null,
        _ => throw Unknown(program),
    };

    // The layout does not change what GL compiles: attributes are bound by name when a program links.
    public bool Compile(string program, ShaderWarmupSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        if (IsCompiled(program))
        {
            return false;
        }

        switch (program)
        {
            case ShaderPrograms.Lit:
                _ = Lit;
                break;
            case ShaderPrograms.Unlit:
                _ = Unlit;
                break;
            default:
                _ = ScreenFilter;
                break;
        }

        return true;
    }

    /// <summary>The surface shader allowed under the ceiling.</summary>
    public Shader SurfaceShaderFor(int maximumShaderLod, out bool lit)
    {
        lit = ShaderPrograms.SurfaceProgramFor(maximumShaderLod) == ShaderPrograms.Lit;
        return lit ? Lit.Shader : Unlit.Shader;
    }

    /// <summary>Closes the frame's compile time.</summary>
    public void EndFrame()
    {
        LastFrameCompileTime = Stopwatch.GetElapsedTime(0, _frameCompileTicks);
        _frameCompileTicks = 0;
    }

    public void Dispose()
    {
        _lit?.Dispose();
        _unlit?.Dispose();
        _filter?.Dispose();
    }

    private static ArgumentException Unknown(string program) => new($"The renderer has no shader program '{program}'.", nameof(program));

    private T Compiled<T>(ref T? slot, Func<T> compile)
        where T : class
    {
        var start = Stopwatch.GetTimestamp();
        slot = compile();
        _frameCompileTicks += Stopwatch.GetTimestamp() - start;
        return slot;
    }
}
