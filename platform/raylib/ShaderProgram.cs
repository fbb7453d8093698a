using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>One compiled GL program of the renderer, with the look-up of its uniforms.</summary>
internal class ShaderProgram : IDisposable
{
    /// <param name="vertexSource">Null for Raylib's own vertex stage (screen quads and textures).</param>
    /// <param name="defines">Lines put after the version line, each a #define.</param>
    public ShaderProgram(string name, string? vertexSource, string fragmentSource, params string[] defines)
    {
        Shader = RL.LoadShaderFromMemory(WithDefines(vertexSource, defines), WithDefines(fragmentSource, defines));
        if (!RL.IsShaderValid(Shader))
        {
            throw new InvalidOperationException($"The {name} shader did not compile (OpenGL 3.3 is needed).");
        }
    }

    public Shader Shader { get; }

    public int Location(string uniform) => RL.GetShaderLocation(Shader, uniform);

    public void Dispose() => RL.UnloadShader(Shader);

    private static string? WithDefines(string? source, string[] defines)
    {
        if (source is null || defines.Length == 0)
        {
            return source;
        }

        var end = source.IndexOf('\n', StringComparison.Ordinal) + 1;
        var lines = string.Concat(defines.Select(static d => $"#define {d}\n"));
        return source[..end] + lines + source[end..];
    }
}

/// <summary>The same surface program twice: for single draws (a model matrix) and for instanced draws (a matrix per instance).</summary>
/// <typeparam name="T">The program's kind.</typeparam>
internal sealed class ProgramPair<T> : IDisposable
    where T : ShaderProgram
{
    public ProgramPair(Func<bool, T> compile)
    {
        Single = compile(false);
        Instanced = compile(true);
    }

    public T Single { get; }

    public T Instanced { get; }

    public T For(bool instanced) => instanced ? Instanced : Single;

    public void Dispose()
    {
        Single.Dispose();
        Instanced.Dispose();
    }
}
