/*
 * Turns the frame's particle systems and trails into blended draws for one camera. DrawEffects
 * gathers what the camera sees into the shared _effects list, sorts it and hands each entry to
 * DrawParticles or DrawTrail; the bloom pass calls DrawParticles directly, without the sort.
 * DrawParticles shapes each particle into two half-axes, across and along, from its rotation or,
 * through Stretch, its velocity, and Quad emits the corners. Both callers turn backface culling
 * off first and back on after.
 */
using System.Numerics;
using Platform.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// Particles: each system's particles as camera-facing quads in one batch, additive or alpha blended, after the
/// blended surfaces and ordered with the trails back to front; depth is tested, not written.
/// </summary>
internal sealed partial class RaylibRenderer
{
    private const int SpotSize = 64;

    // Farther first.
    private static readonly Comparison<EffectItem> EffectsBackToFront = static (x, y) => y.Distance.CompareTo(x.Distance);

    private readonly List<EffectItem> _effects = new();
    private Texture2D? _spot;

    /// <summary>Draws the particle systems and trails the camera sees.</summary>
    private void DrawEffects(RenderFrame frame, in CameraView camera)
    {
        _effects.Clear();
        for (var i = 0; i < frame.Particles.Count; i++)
        {
            var draw = frame.Particles[i];
            if (camera.Sees(draw.Layer))
            {
                _effects.Add(new EffectItem(Vector3.DistanceSquared(camera.Position, draw.Center), i, IsTrail: false));
            }
        }

        for (var i = 0; i < frame.Trails.Count; i++)
        {
            var trail = frame.Trails[i];
            if (camera.Sees(trail.Layer))
            {
                // A trail is placed by its first point alone, so it must have at least one.
                _effects.Add(new EffectItem(Vector3.DistanceSquared(camera.Position, frame.PointsOf(trail)[0].Position), i, IsTrail: true));
            }
        }

        if (_effects.Count == 0)
        {
            return;
        }

        _effects.Sort(EffectsBackToFront);
        // Batched geometry is drawn with the state in force when the batch is flushed, so flush
        // before culling changes, here and again below.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        foreach (var item in _effects)
        {
            if (item.IsTrail)
            {
                DrawTrail(frame, frame.Trails[item.Index], camera);
            }
            else
            {
                DrawParticles(frame, frame.Particles[item.Index], camera);
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawParticles(RenderFrame frame, in ParticleDraw draw, in CameraView camera)
    {
        var texture = _textures.Get(draw.Texture) ?? Spot();
        var right = Vector3.Normalize(Vector3.Cross(camera.Forward, camera.Up));
        var up = camera.Up;
        RL.BeginBlendMode(ToBlendMode(draw.Blend));
        Rlgl.SetTexture(texture.Id);
        foreach (ref readonly var p in frame.VerticesOf(draw))
        {
            var half = p.Size * 0.5f;
            // Written as a negation so that a NaN size is skipped along with zero and negative
            // ones.
            if (!(half > 0f))
            {
                continue;
            }

            Vector3 across;
            Vector3 along;
            if (draw.Mode == ParticleRenderMode.StretchedBillboard && Stretch(p, camera, draw, out across, out along))
            {
                // Stretch gives across at unit length but along already at half the quad's length,
                // so only across is scaled.
                across *= half;
            }
            else
            {
                // Turns the camera's axes by the rotation in degrees: at 90, across becomes up *
                // half and along becomes -right * half.
                var (sin, cos) = MathF.SinCos(p.Rotation * (MathF.PI / 180f));
                across = ((right * cos) + (up * sin)) * half;
                along = ((up * cos) - (right * sin)) * half;
            }

            Quad(p.Position, across, along, p.Color.ToRaylib());
        }

        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        RL.EndBlendMode();
    }

    // The quad drawn out along the velocity as the camera sees it; false when the particle moves along the line of sight.
    private static bool Stretch(in ParticleVertex p, in CameraView camera, in ParticleDraw draw, out Vector3 across, out Vector3 along)
    {
        var toCamera = Vector3.Normalize(camera.Position - p.Position);
        var flat = p.Velocity - (Vector3.Dot(p.Velocity, toCamera) * toCamera);
        var length = flat.Length();
        // Also catches NaN, which a particle exactly at the camera's position yields; the caller
        // then falls back to the rotated quad.
        if (!(length > 1e-4f))
        {
            across = along = default;
            return false;
        }

        var direction = flat / length;
        across = Vector3.Normalize(Vector3.Cross(direction, toCamera));
        // Half the length, taken from the full speed rather than the flattened one: size 0.5,
        // length scale 2, speed 4 and velocity scale 0.1 give (1 + 0.4) * 0.5 = 0.7.
        along = direction * (((p.Size * draw.LengthScale) + (p.Velocity.Length() * draw.VelocityScale)) * 0.5f);
        return true;
    }

    private static void Quad(Vector3 center, Vector3 across, Vector3 along, Raylib_cs.Color color)
    {
        // Flushes first if four more vertices would not fit, so a quad is never split between
        // batches.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Corner(center - across + along, 0f, 0f);
        Corner(center - across - along, 0f, 1f);
        Corner(center + across - along, 1f, 1f);
        Corner(center + across + along, 1f, 0f);
        Rlgl.End();
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        // The coordinate must come before the vertex, which takes whatever is current.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    // A soft round spot, white in the middle and clear at the edge, made once.
    private Texture2D Spot()
    {
        if (_spot is { } made)
        {
            return made;
        }

        // Only alpha falls off; the edge stays white, so filtering does not darken the rim.
        var image = RL.GenImageGradientRadial(SpotSize, SpotSize, 0f, Raylib_cs.Color.White, new Raylib_cs.Color(255, 255, 255, 0));
        var texture = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        _spot = texture;
        return texture;
    }

    private void DisposeEffects()
    {
        _screenOverlayPass?.Dispose();
        if (_spot is { } spot)
        {
            RL.UnloadTexture(spot);
            // Cleared so that a second call does not unload the texture twice.
            _spot = null;
        }
    }

    private static BlendMode ToBlendMode(EffectBlend blend) => blend == EffectBlend.Additive ? BlendMode.Additive : BlendMode.Alpha;

    /// <summary>
    /// Distance is squared, which sorts the same without a root; Index points into Trails or
    /// Particles, as IsTrail says.
    /// </summary>
    private readonly record struct EffectItem(float Distance, int Index, bool IsTrail);
}
