using Platform.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>What of the graphics settings the renderer honours each frame: the shader detail ceiling and the screen filter.</summary>
internal sealed partial class RaylibRenderer : IGraphicsSettingsBackend, IShaderWarmup
{
    public GraphicsSettings Graphics { get; }

    public IReadOnlyList<string> Programs => _programs.Programs;

    public TimeSpan LastFrameCompileTime => _programs.LastFrameCompileTime;

    public bool IsCompiled(string program) => _programs.IsCompiled(program);

    public bool Compile(string program, ShaderWarmupSetup setup) => _programs.Compile(program, setup);

    // The programs compile when first needed, so a missing OpenGL 3.3 shows when the window opens, not in the first frame.
    private static void RequireShaders()
    {
        if (Rlgl.GetVersion() is not (GlVersion.OpenGl33 or GlVersion.OpenGl43))
        {
            throw new InvalidOperationException("the renderer's shaders need OpenGL 3.3");
        }
    }

    private void DrawScreenFilter(RenderFrame frame, in CameraView camera)
    {
        var color = Graphics.ScreenFilterColor;
        if (color.A <= 0f || camera.Camera.GetComponent<CameraGraphicsSettings>() is not { RenderPostProcessing: true })
        {
            return;
        }

        _programs.ScreenFilter.Draw(color, frame.Width, frame.Height);
    }
}
