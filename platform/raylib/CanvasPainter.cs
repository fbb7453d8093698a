using System.Numerics;
using Platform.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// Paints each world-space canvas into a texture of its own, then draws that texture as a quad on the canvas's plane.
/// A canvas is painted again only when its draw list changed (or its texture had to be made anew), so a steady menu
/// costs one textured quad a frame. Textures hold premultiplied colour so that half-clear panels keep their look when
/// laid over the scene.
/// </summary>
internal sealed class CanvasPainter : IDisposable
{
    // A world canvas's texture aims at this many pixels on its longer side, at 1/4 to 4 pixels per canvas unit.
    private const float TargetPixels = 1024f;
    private const int MaxPixels = 2048;
    private const long KeepFrames = 120;

    // Overlay canvases are painted at about the pixels they cover on screen, in these steps so that small moves keep the texture.
    private const float PixelStep = 0.125f;

    private readonly TextureCache _textures;
    private readonly TextPainter _text;
    private readonly Dictionary<CanvasDrawList, Target> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly List<CanvasDrawList> _stale = new();
    private long _frame;
    private Vector4? _scissor;
    private Vector2 _pixelsPerUnit;

    public CanvasPainter(TextureCache textures, TextPainter text)
    {
        _textures = textures;
        _text = text;
    }

    /// <summary>Paints every canvas of the frame that changed into its texture; call before drawing to the window.</summary>
    public void Paint(RenderFrame frame)
    {
        _frame++;
        foreach (var canvas in frame.Canvases)
        {
            if (canvas.Width <= 0f || canvas.Height <= 0f)
            {
                continue;
            }

            var target = TargetFor(canvas, frame);
            if (target.PaintedVersion == canvas.Version && !target.IsNew)
            {
                continue;
            }

            target.PaintedVersion = canvas.Version;
            target.IsNew = false;
            PaintInto(target, canvas);
        }

        if (_frame % 60 == 0)
        {
            ReleaseUnused();
        }
    }

    /// <summary>Draws the painted canvas on its plane; call inside the camera's 3D mode, with blending and depth set.</summary>
    public void DrawInWorld(CanvasDrawList canvas)
    {
        if (!_targets.TryGetValue(canvas, out var target) || target.LastSeen != _frame)
        {
            return;
        }

        var halfW = canvas.Width / 2f;
        var halfH = canvas.Height / 2f;
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(canvas.World.ToRaylib());
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(target.Texture.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Normal3f(0f, 0f, 1f);

        // A painted texture is stored bottom row first, so its top edge is v = 1.
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex3f(-halfW, halfH, 0f);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex3f(-halfW, -halfH, 0f);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex3f(halfW, -halfH, 0f);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex3f(halfW, halfH, 0f);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.PopMatrix();
    }

    public void Dispose()
    {
        foreach (var target in _targets.Values)
        {
            RL.UnloadRenderTexture(target.Texture);
        }

        _targets.Clear();
    }

    private void PaintInto(Target target, CanvasDrawList canvas)
    {
        var texture = target.Texture.Texture;
        _pixelsPerUnit = new Vector2(texture.Width / canvas.Width, texture.Height / canvas.Height);
        RL.BeginTextureMode(target.Texture);
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        RL.BeginBlendMode(BlendMode.CustomSeparate);
        Rlgl.DisableBackfaceCulling();
        Rlgl.PushMatrix();
        Rlgl.Scalef(_pixelsPerUnit.X, _pixelsPerUnit.Y, 1f);
        foreach (var command in canvas.Commands)
        {
            Clip(command);
            PaintCommand(command);
        }

        Clip(default);
        Rlgl.PopMatrix();
        RL.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        RL.EndTextureMode();
    }

    // The scissor works in the texture's pixels, top-left origin; it changes only where the mask does.
    private void Clip(in UiDrawCommand command)
    {
        Vector4? wanted = command.HasClip ? command.Clip : null;
        if (wanted == _scissor)
        {
            return;
        }

        _scissor = wanted;
        if (wanted is not { } c)
        {
            RL.EndScissorMode();
            return;
        }

        var x0 = (int)MathF.Floor(c.X * _pixelsPerUnit.X);
        var y0 = (int)MathF.Floor(c.Y * _pixelsPerUnit.Y);
        var x1 = (int)MathF.Ceiling((c.X + c.Z) * _pixelsPerUnit.X);
        var y1 = (int)MathF.Ceiling((c.Y + c.W) * _pixelsPerUnit.Y);
        RL.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private void PaintCommand(in UiDrawCommand command)
    {
        var r = command.Rect;
        if (command.Kind == UiDrawKind.Text)
        {
            if (command.Characters is { } characters)
            {
                _text.Draw(characters, command.CharacterLook, r, command.Color, command.Alignment, command.FirstLine, command.LineCount, flat: true);
            }
            else if (command.Runs is { Count: > 0 } runs)
            {
                _text.Draw(runs, r, command.Color, command.Alignment, flat: true);
            }
            else if (command.Text is { Length: > 0 } text)
            {
                _text.Draw(text, r, command.FontSize, command.Color, command.Alignment, flat: true);
            }

            return;
        }

        var fill = Math.Clamp(command.FillAmount, 0f, 1f);
        if (fill <= 0f || r.Z <= 0f || r.W <= 0f)
        {
            return;
        }

        var texture = _textures.Get(command.Texture);
        var color = command.Color.ToRaylib();
        if (command.FillMethod == FillMethod.Radial360 && fill < 1f)
        {
            QuadFills.Radial(r, fill, command.FillOrigin, command.FillClockwise, texture, color);
            return;
        }

        // The filled part of the rect and of the texture, both as fractions from the top-left.
        var (fx, fy, fw, fh) = command.FillMethod switch
        {
            FillMethod.Vertical when command.FillOrigin == FillOrigin.Top => (0f, 0f, 1f, fill),
            FillMethod.Vertical => (0f, 1f - fill, 1f, fill),
            FillMethod.Horizontal when command.FillOrigin == FillOrigin.Right => (1f - fill, 0f, fill, 1f),
            _ => (0f, 0f, fill, 1f),
        };
        if (command.Fade is { } fade)
        {
            QuadFills.Faded(r, (fx, fy, fw, fh), fade, texture, color);
            return;
        }

        var dest = new Rectangle(r.X + (r.Z * fx), r.Y + (r.W * fy), r.Z * fw, r.W * fh);
        if (texture is { } t)
        {
            var source = new Rectangle(t.Width * fx, t.Height * fy, t.Width * fw, t.Height * fh);
            RL.DrawTexturePro(t, source, dest, Vector2.Zero, 0f, color);
        }
        else
        {
            RL.DrawRectangleRec(dest, color);
        }
    }

    private Target TargetFor(CanvasDrawList canvas, RenderFrame frame)
    {
        var ppu = canvas.Overlay && ScreenPixelsPerUnit(canvas, frame) is { } onScreen
            ? Math.Clamp(MathF.Round(onScreen / PixelStep) * PixelStep, 0.25f, 4f)
            : Math.Clamp(TargetPixels / MathF.Max(canvas.Width, canvas.Height), 0.25f, 4f);
        ppu = MathF.Min(ppu, MathF.Min(MaxPixels / canvas.Width, MaxPixels / canvas.Height));
        var width = Math.Clamp((int)MathF.Round(canvas.Width * ppu), 1, MaxPixels);
        var height = Math.Clamp((int)MathF.Round(canvas.Height * ppu), 1, MaxPixels);
        if (_targets.TryGetValue(canvas, out var target) && (target.Texture.Texture.Width != width || target.Texture.Texture.Height != height))
        {
            RL.UnloadRenderTexture(target.Texture);
            _targets.Remove(canvas);
            target = null;
        }

        if (target is null)
        {
            var texture = RL.LoadRenderTexture(width, height);
            RL.SetTextureFilter(texture.Texture, TextureFilter.Bilinear);
            target = new Target { Texture = texture, IsNew = true };
            _targets.Add(canvas, target);
        }

        target.LastSeen = _frame;
        return target;
    }

    // The window pixels one canvas unit spans, seen by the first camera that draws it; none when no camera has it in front.
    private static float? ScreenPixelsPerUnit(CanvasDrawList canvas, RenderFrame frame)
    {
        foreach (var camera in frame.Cameras)
        {
            if (!camera.Sees(canvas.Layer))
            {
                continue;
            }

            var depth = Vector3.Dot(canvas.World.Translation - camera.Position, camera.Forward);
            var unit = new Vector3(canvas.World.M11, canvas.World.M12, canvas.World.M13).Length();
            if (!(depth > 0f) || !(unit > 0f) || frame.Height <= 0)
            {
                return null;
            }

            var viewHeight = 2f * depth * MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
            return unit * frame.Height / viewHeight;
        }

        return null;
    }

    private void ReleaseUnused()
    {
        foreach (var (canvas, target) in _targets)
        {
            if (_frame - target.LastSeen > KeepFrames)
            {
                _stale.Add(canvas);
            }
        }

        foreach (var canvas in _stale)
        {
            RL.UnloadRenderTexture(_targets[canvas].Texture);
            _targets.Remove(canvas);
        }

        _stale.Clear();
    }

    private sealed class Target
    {
        public RenderTexture2D Texture;
        public long LastSeen;
        public int PaintedVersion;
        public bool IsNew;
    }
}
