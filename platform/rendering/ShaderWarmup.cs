namespace Platform.Rendering;

/// <summary>The renderer's own programs, by the names that warm-up lists and variant collections use.</summary>
public static class ShaderPrograms
{
    /// <summary>Surfaces with their colour and texture, lit by the lights and the ambient colour.</summary>
    public const string Lit = "Lit";

    /// <summary>Surfaces with their colour and texture only: what draws under a low detail ceiling.</summary>
    public const string Unlit = "Unlit";

    /// <summary>The colour laid over a camera's whole picture.</summary>
    public const string ScreenFilter = "ScreenFilter";

    /// <summary>The sky dome behind everything.</summary>
    public const string Sky = "Sky";

    /// <summary>The shadow casters' depth, seen from the shadowing light.</summary>
    public const string Shadow = "Shadow";

    /// <summary>The glow of emissive surfaces and lines, blurred and laid over the picture.</summary>
    public const string Bloom = "Bloom";

    /// <summary>The level of detail of the lit program; a ceiling below it draws surfaces unlit.</summary>
    public const int LitLod = 200;

    public const int UnlitLod = 100;

    /// <summary>Every program, in the order the renderer first needs them.</summary>
    public static IReadOnlyList<string> All { get; } = [Lit, Unlit, ScreenFilter, Sky, Shadow, Bloom];

    public static bool Exists(string? program) => program is Lit or Unlit or ScreenFilter or Sky or Shadow or Bloom;

    /// <summary>
    /// The program that draws surfaces under <paramref name="maximumShaderLod"/>: lit when its detail is allowed,
    /// otherwise unlit, which is the lowest and always draws.
    /// </summary>
    public static string SurfaceProgramFor(int maximumShaderLod) => maximumShaderLod >= LitLod ? Lit : Unlit;
}

/// <summary>
/// Prepares the renderer's programs before they are first drawn with, so the first frames that need them do not stall.
/// Main thread only: the desktop backend compiles on the graphics context.
/// </summary>
public interface IShaderWarmup
{
    /// <summary>The backend's programs (<see cref="ShaderPrograms.All"/>).</summary>
    IReadOnlyList<string> Programs { get; }

    /// <summary>GPU program creation during the last drawn frame; zero for a frame that created none.</summary>
    TimeSpan LastFrameCompileTime { get; }

    bool IsCompiled(string program);

    /// <summary>
    /// Compiles <paramref name="program"/> now for the vertex inputs of <paramref name="setup"/>. True when this call
    /// compiled it, false when it already was. A name the backend does not have is an <see cref="ArgumentException"/>.
    /// </summary>
    bool Compile(string program, ShaderWarmupSetup setup);
}

/// <summary>The engine's warm-up calls, as game code makes them with names from designer data.</summary>
public static class ShaderWarmup
{
    /// <summary>Compiles the program named <paramref name="shader"/>; false when the backend has none of that name.</summary>
    public static bool WarmupShader(this IShaderWarmup warmup, string shader, ShaderWarmupSetup setup)
    {
        ArgumentNullException.ThrowIfNull(warmup);
        ArgumentNullException.ThrowIfNull(setup);
        if (!warmup.Programs.Contains(shader))
        {
            return false;
        }

        warmup.Compile(shader, setup);
        return true;
    }

    /// <summary>Compiles <paramref name="shader"/> when the collection holds variants of it; false when it holds none or there is no such program.</summary>
    public static bool WarmupShaderFromCollection(this IShaderWarmup warmup, ShaderVariantCollection collection, string shader, ShaderWarmupSetup setup)
    {
        ArgumentNullException.ThrowIfNull(collection);
        return collection.Contains(shader) && warmup.WarmupShader(shader, setup);
    }
}
