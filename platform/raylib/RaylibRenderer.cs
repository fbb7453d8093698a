using System.Numerics;
using Platform.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;

namespace Platform.Raylib;

/// <summary>
/// Draws a collected frame: the shadow map first, then per camera, by depth, its sky, opaque batches and lines, then
/// transparent meshes, lines and world texts back to front, effects, then world-space canvases by sorting order, then
/// its bloom, then its overlay canvases; screen texts over it all.
/// </summary>
internal sealed unsafe partial class RaylibRenderer : IRenderBackend, Video.IImageDecoder, Video.IRenderTargetReader, IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    // Farther first.
    private static readonly Comparison<Blended> BackToFront = static (x, y) => y.Distance.CompareTo(x.Distance);

    // Lower sorting orders first; within one order, the farther canvas first.
    private static readonly Comparison<(CanvasDrawList Canvas, float Distance)> CanvasesInOrder = static (x, y) =>
    {
        var order = x.Canvas.SortingOrder.CompareTo(y.Canvas.SortingOrder);
        return order != 0 ? order : y.Distance.CompareTo(x.Distance);
    };

    private readonly MeshCache _meshes = new();
    private readonly TextureCache _textures;
    private readonly RuntimeTextures _runtimeTextures = new();
    private readonly CameraTargets _cameraTargets = new();
    private readonly RaylibImageDecoder _images;
    private readonly RaylibShaderPrograms _programs = new();
    private readonly TextPainter _text;
    private readonly CanvasPainter _canvases;
    private readonly OverlayCanvasPass _overlays = new();
    private readonly Texture2D _white;
    private readonly List<Blended> _blended = new();
    private readonly List<(CanvasDrawList Canvas, float Distance)> _canvasOrder = new();
    private readonly FrameUniforms _uniforms = new();
    private readonly ShadowMap _shadowMap = new();
    private readonly BloomTargets _bloom = new();
    private RlMaterial _material;
    private RenderFrame? _last;

    public RaylibRenderer(string contentRoot, GraphicsSettings graphics)
    {
        RequireShaders();
        Graphics = graphics;
        _textures = new TextureCache(contentRoot);
        _images = new RaylibImageDecoder(_textures);
        _text = new TextPainter(contentRoot);
        _canvases = new CanvasPainter(_textures, _text);
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _material = RL.LoadMaterialDefault();
    }

    public void Render(RenderFrame frame)
    {
        _last = frame;
        RL.BeginDrawing();
        try
        {
            Draw(frame);
        }
        finally
        {
            RL.EndDrawing();
            _meshes.EndFrame();
            _runtimeTextures.EndFrame();
            _cameraTargets.EndFrame();
            _programs.EndFrame();
        }
    }

    // Raylib takes in the window's events at the end of drawing; a frame not drawn must ask for them.
    public void SkipFrame() => RL.PollInputEvents();

    public void Dispose()
    {
        _canvases.Dispose();
        _text.Dispose();
        _textures.Dispose();
        _runtimeTextures.Dispose();
        _cameraTargets.Dispose();
        _meshes.Dispose();
        _shadowMap.Dispose();
        _bloom.Dispose();
        DisposeScaledWorld();
        DisposeEffects();

        // The maps belong to the material; the shader and textures to their owners.
        RL.MemFree(_material.Maps);
        _programs.Dispose();
    }

    public bool TryDecode(string address, int width, int height, Span<Rendering.Color> into, out string? error)
        => _images.TryDecode(address, width, height, into, out error);

    public void ReadBack(Video.RenderTexture target) => _cameraTargets.ReadBack(target);

    private void Draw(RenderFrame frame)
    {
        _canvases.Paint(frame);
        PrepareSurfaces(frame);

        // Cameras that draw into textures first, so that what shows their pictures shows this frame's.
        var firstOnScreen = -1;
        for (var i = 0; i < frame.Cameras.Count; i++)
        {
            var camera = frame.Cameras[i];
            if (camera.Target is { } target)
            {
                RL.BeginTextureMode(_cameraTargets.Drawn(target));
                DrawCamera(frame, i, camera, 0);
                Rlgl.DrawRenderBatchActive();
                RL.EndTextureMode();
                _cameraTargets.Finish(target);
            }
            else if (firstOnScreen < 0)
            {
                firstOnScreen = i;
            }
        }

        if (firstOnScreen < 0 || frame.Cameras[firstOnScreen].ClearFlags == CameraClearFlags.DepthOnly)
        {
            RL.ClearBackground(Raylib_cs.Color.Black);
        }

        var onScreen = 0;
        foreach (var camera in frame.Cameras)
        {
            onScreen += camera.Target is null ? 1 : 0;
        }

        for (var i = 0; i < frame.Cameras.Count; i++)
        {
            if (frame.Cameras[i].Target is null)
            {
                DrawCamera(frame, i, frame.Cameras[i], onScreen);
            }
        }

        Rlgl.SetClipPlanes(Rlgl.CULL_DISTANCE_NEAR, Rlgl.CULL_DISTANCE_FAR);
        foreach (var text in frame.ScreenTexts)
        {
            var box = new Vector4(text.Position, 0f, 0f);
            if (text.Backing is { } backing && _text.Bounds(text.Text, box, text.FontSize, text.Alignment) is { } bounds)
            {
                var pad = text.BackingPadding;
                RL.DrawRectangleRec(new Rectangle(bounds.X - pad, bounds.Y - pad, bounds.Z + (2f * pad), bounds.W + (2f * pad)), backing.ToRaylib());
            }

            _text.Draw(text.Text, box, text.FontSize, text.Color, text.Alignment, flat: true);
        }
    }

    private void DrawCamera(RenderFrame frame, int index, in CameraView camera, int camerasOnScreen)
    {
        var passes = frame.Passes[index];
        if (!TryDrawScaledWorld(frame, index, camera, camerasOnScreen))
        {
            DrawWorld(frame, index, camera);
        }

        // A picture in a texture (a finder, a photo) is the world as seen: no glow pass, no overlays, no screen filter.
        if (camera.Target is not null)
        {
            return;
        }

        DrawPost(frame, passes, camera);
    }

    private void DrawWorld(RenderFrame frame, int index, in CameraView camera)
    {
        var passes = frame.Passes[index];
        Clear(frame, camera);
        BeginCamera(camera);
        var surfaces = _surfaces!;
        surfaces.Single.SetView(camera.Position);
        surfaces.Instanced.SetView(camera.Position);
        foreach (var batch in passes.Opaque)
        {
            DrawBatch(frame, batch, surfaces);
        }

        _blended.Clear();
        DrawOpaqueLines(frame, camera);
        foreach (var item in passes.Transparent)
        {
            _blended.Add(new Blended(Vector3.DistanceSquared(camera.Position, frame.Meshes[item].World.Translation), item, null));
        }

        foreach (var text in frame.WorldTexts)
        {
            if (camera.Sees(text.Layer))
            {
                _blended.Add(new Blended(Vector3.DistanceSquared(camera.Position, text.World.Translation), -1, text));
            }
        }

        // Blended surfaces test depth against the opaque ones but do not hide each other.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        _blended.Sort(BackToFront);
        foreach (var item in _blended)
        {
            if (item.Line >= 0)
            {
                DrawLine(frame, frame.Lines[item.Line], camera);
            }
            else if (item.Text is { } text)
            {
                DrawWorldText(text);
            }
            else
            {
                Rlgl.DrawRenderBatchActive();
                DrawSingle(frame, item.Mesh, surfaces.Single);
            }
        }

        DrawEffects(frame, camera);
        DrawCanvases(frame, camera);
        DrawOverlayMeshes(frame, passes, surfaces.Single);
        Rlgl.EnableDepthMask();
        RL.EndMode3D();
    }

    private void DrawPost(RenderFrame frame, CameraPasses passes, in CameraView camera)
    {
        // The overlays take the glow only when asked to, as a UI the main camera drew itself would.
        if (frame.BloomOverlayCanvases)
        {
            DrawOverlays(frame, camera);
        }

        if (frame.Bloom && passes.HasGlow)
        {
            DrawBloom(frame, passes, camera);
        }

        // Over the glow: a dialog or the HUD is never washed out by what shines behind it.
        if (!frame.BloomOverlayCanvases)
        {
            DrawOverlays(frame, camera);
        }

        DrawScreenFilter(frame, camera);
    }

    private void DrawOverlays(RenderFrame frame, in CameraView camera)
    {
        BeginCamera(camera);
        Rlgl.DisableDepthMask();
        ScreenOverlays.Take(frame, camera.Camera);
        _overlays.Draw(frame, camera, _canvases, ScreenOverlays, DrawLine);
        Rlgl.EnableDepthMask();
        RL.EndMode3D();
    }

    // Over everything the world drew, walls included: no depth test, and none written for what follows.
    private void DrawOverlayMeshes(RenderFrame frame, CameraPasses passes, SurfaceProgram program)
    {
        if (passes.Overlay.Count == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        foreach (var item in passes.Overlay)
        {
            DrawSingle(frame, item, program);
            Rlgl.DrawRenderBatchActive();
        }

        Rlgl.EnableDepthTest();
    }

    private static void BeginCamera(in CameraView camera)
    {
        Rlgl.SetClipPlanes(camera.NearClipPlane, camera.FarClipPlane);
        RL.BeginMode3D(new Camera3D
        {
            Position = camera.Position,
            Target = camera.Position + camera.Forward,
            Up = camera.Up,
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        });
    }

    private void Clear(RenderFrame frame, in CameraView camera)
    {
        if (camera.ClearFlags == CameraClearFlags.DepthOnly)
        {
            // Depth only: a clear with colour writes masked leaves what earlier cameras drew.
            Rlgl.DrawRenderBatchActive();
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
            return;
        }

        RL.ClearBackground(camera.BackgroundColor.WithAlpha(1f).ToRaylib());
        if (camera.ClearFlags == CameraClearFlags.Skybox && frame.Sky is { } sky)
        {
            _programs.Sky.Draw(frame, sky, camera, camera.Target?.Width ?? RL.GetRenderWidth(), camera.Target?.Height ?? RL.GetRenderHeight());
        }
    }

    private void DrawWorldText(in WorldTextDraw text)
    {
        // Lay out in font pixels with y down, then onto the text's plane: x right, y up, PixelsPerUnit pixels a unit.
        var k = 1f / text.PixelsPerUnit;
        var layoutToWorld = Matrix4x4.CreateScale(k, -k, 1f) * text.World;
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(layoutToWorld.ToRaylib());
        if (text.Characters is { } characters)
        {
            _text.Draw(characters, text.CharacterLook, Vector4.Zero, text.Color, text.Alignment, 0, characters.Lines.Count, flat: false);
        }
        else
        {
            _text.Draw(text.Text, Vector4.Zero, text.FontSize, text.Color, text.Alignment, flat: false);
        }
        Rlgl.PopMatrix();
    }

    private void DrawCanvases(RenderFrame frame, in CameraView camera)
    {
        _canvasOrder.Clear();
        foreach (var canvas in frame.Canvases)
        {
            if (camera.Sees(canvas.Layer) && !canvas.Overlay)
            {
                _canvasOrder.Add((canvas, Vector3.DistanceSquared(camera.Position, canvas.World.Translation)));
            }
        }

        if (_canvasOrder.Count == 0)
        {
            return;
        }

        _canvasOrder.Sort(CanvasesInOrder);
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        foreach (var (canvas, _) in _canvasOrder)
        {
            _canvases.DrawInWorld(canvas);
        }

        RL.EndBlendMode();
    }

    // Mesh: an index into the frame's meshes, or -1; Line: an index into the frame's lines, or -1.
    private readonly record struct Blended(float Distance, int Mesh, WorldTextDraw? Text, int Line = -1);
}
