using System.Diagnostics;
using Platform.Rendering;

namespace Platform.Raylib;

/// <summary>
/// The renderer's programs, each compiled on first need or when warmed up, whichever comes first. Compiling takes the
/// graphics context, so it runs on the main thread; the time it takes is summed per drawn frame.
/// </summary>
internal sealed class RaylibShaderPrograms : IShaderWarmup, IDisposable
{
    private ProgramPair<SurfaceProgram>? _lit;
    private ProgramPair<SurfaceProgram>? _unlit;
    private ScreenFilterShader? _filter;
    private SkyShader? _sky;
    private ProgramPair<SurfaceProgram>? _shadow;
    private BloomPrograms? _bloom;
    private ProgramPair<SurfaceProgram>? _shards;
    private long _frameCompileTicks;

    public IReadOnlyList<string> Programs => ShaderPrograms.All;

    public TimeSpan LastFrameCompileTime { get; private set; }

    public ProgramPair<SurfaceProgram> Lit => _lit ?? Compiled(ref _lit, static () => Surfaces("lit", SurfaceSources.LitFragment));

    public ProgramPair<SurfaceProgram> Unlit => _unlit ?? Compiled(ref _unlit, static () => Surfaces("unlit", SurfaceSources.UnlitFragment));

    public ScreenFilterShader ScreenFilter => _filter ?? Compiled(ref _filter, static () => new ScreenFilterShader());

    public SkyShader Sky => _sky ?? Compiled(ref _sky, static () => new SkyShader());

    public ProgramPair<SurfaceProgram> Shadow => _shadow ?? Compiled(ref _shadow, static () => Surfaces("shadow", SurfaceSources.DepthFragment));

    public BloomPrograms Bloom => _bloom ?? Compiled(ref _bloom, static () => new BloomPrograms());

    /// <summary>Surfaces of the shard look; few draw it, so it compiles the first time one does.</summary>
    public ProgramPair<SurfaceProgram> Shards => _shards ?? Compiled(ref _shards, static () => Surfaces("shards", SurfaceSources.ShardFragment));

    public bool IsCompiled(string program) => program switch
    {
        ShaderPrograms.Lit => _lit is not null,
        ShaderPrograms.Unlit => _unlit is not null,
        ShaderPrograms.ScreenFilter => _filter is not null,
        ShaderPrograms.Sky => _sky is not null,
        ShaderPrograms.Shadow => _shadow is not null,
        ShaderPrograms.Bloom => _bloom is not null,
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

        _ = program switch
        {
            ShaderPrograms.Lit => Lit,
            ShaderPrograms.Unlit => Unlit,
            ShaderPrograms.ScreenFilter => ScreenFilter,
            ShaderPrograms.Sky => Sky,
            ShaderPrograms.Shadow => Shadow,
            _ => (object)Bloom,
        };
        return true;
    }

    /// <summary>The surface programs allowed under the ceiling.</summary>
    public ProgramPair<SurfaceProgram> SurfacesFor(int maximumShaderLod)
        => ShaderPrograms.SurfaceProgramFor(maximumShaderLod) == ShaderPrograms.Lit ? Lit : Unlit;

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
        _sky?.Dispose();
        _shadow?.Dispose();
        _bloom?.Dispose();
        _shards?.Dispose();
    }

    private static ProgramPair<SurfaceProgram> Surfaces(string name, string fragment)
        => new(instanced => new SurfaceProgram(name, SurfaceSources.Vertex, fragment, instanced));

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

/// <summary>The bloom pass's programs: what glows, drawn per surface, and the blur.</summary>
internal sealed class BloomPrograms : IDisposable
{
    public ProgramPair<SurfaceProgram> Glow { get; } = new(instanced => new SurfaceProgram("glow", SurfaceSources.Vertex, SurfaceSources.GlowFragment, instanced));

    public BlurShader Blur { get; } = new();

    public void Dispose()
    {
        Glow.Dispose();
        Blur.Dispose();
    }
}
