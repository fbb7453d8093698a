using System.Numerics;
using Platform.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// Paints each world-space canvas into a texture of its own, then draws that texture as a quad on the canvas's plane.
/// Textures hold premultiplied colour so that half-clear panels keep their look when laid over the scene.
/// </summary>
internal sealed class CanvasPainter : IDisposable
{
    // The texture's longer side aims at this many pixels, at 1/4 to 4 pixels per canvas unit.
    private const float TargetPixels = 1024f;
    private const int MaxPixels = 2048;
    private const long KeepFrames = 120;

    private readonly TextureCache _textures;
    private readonly TextPainter _text;
    private readonly Dictionary<CanvasDrawList, Target> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly List<CanvasDrawList> _stale = new();
    private long _frame;

    public CanvasPainter(TextureCache textures, TextPainter text)
    {
        _textures = textures;
        _text = text;
    }

    /// <summary>Paints every canvas of the frame into its texture; call before drawing to the window.</summary>
    public void Paint(RenderFrame frame)
    {
        _frame++;
        foreach (var canvas in frame.Canvases)
        {
            if (canvas.Width <= 0f || canvas.Height <= 0f)
            {
                continue;
            }

            var target = TargetFor(canvas);
            RL.BeginTextureMode(target.Texture);
            RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
            RL.BeginBlendMode(BlendMode.CustomSeparate);
            Rlgl.DisableBackfaceCulling();
            Rlgl.PushMatrix();
            Rlgl.Scalef(target.Texture.Texture.Width / canvas.Width, target.Texture.Texture.Height / canvas.Height, 1f);
            foreach (var command in canvas.Commands)
            {
                PaintCommand(command);
            }

            Rlgl.PopMatrix();
            RL.EndBlendMode();
            Rlgl.EnableBackfaceCulling();
            RL.EndTextureMode();
        }

        if (_frame % 60 == 0)
        {
            ReleaseUnused();
        }
    }

    /// <summary>Draws the painted canvas on its plane; call inside the camera's 3D mode, with blending and depth set.</summary>
    public void DrawInWorld(CanvasDrawList canvas)
    {
        if (!_targets.TryGetValue(canvas, out var target) || target.LastPainted != _frame)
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

    private void PaintCommand(in UiDrawCommand command)
    {
        var r = command.Rect;
        if (command.Kind == UiDrawKind.Text)
        {
            if (command.Runs is { Count: > 0 } runs)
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

        var dest = new Rectangle(r.X, r.Y, r.Z * fill, r.W);
        var color = command.Color.ToRaylib();
        if (_textures.Get(command.Texture) is { } texture)
        {
            var source = new Rectangle(0f, 0f, texture.Width * fill, texture.Height);
            RL.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, color);
        }
        else
        {
            RL.DrawRectangleRec(dest, color);
        }
    }

    private Target TargetFor(CanvasDrawList canvas)
    {
        var ppu = Math.Clamp(TargetPixels / MathF.Max(canvas.Width, canvas.Height), 0.25f, 4f);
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
            target = new Target { Texture = texture };
            _targets.Add(canvas, target);
        }

        target.LastPainted = _frame;
        return target;
    }

    private void ReleaseUnused()
    {
        foreach (var (canvas, target) in _targets)
        {
            if (_frame - target.LastPainted > KeepFrames)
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
        public long LastPainted;
    }
}
