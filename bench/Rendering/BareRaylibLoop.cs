/*
 * Draws a fixed set of props straight through Raylib, as the yardstick for the engine's renderer.
 * The constructor sorts the props into draw groups and copies lights, shadow view and bloom choice
 * from one collected frame; Frame then repeats the same picture: shadow map, lit pass, and, if
 * something glows, glow pass, blurs and composite. All draws share one material, whose shader,
 * colour and shadow texture are changed just before use. The window must be open from construction
 * until after Dispose, since the programs, meshes and targets live on the GPU.
 */
using System.Numerics;
using Platform.Raylib;
using Platform.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;

namespace Bench.Rendering;

/// <summary>
/// The baseline: the same props drawn by a plain Raylib loop with the renderer's own GPU programs, each group of one
/// mesh and look in one instanced call, matrices ready made, no engine, no culling, no collection. With shadows, the
/// same shadow map; with bloom, the same glow, blur and composite.
/// </summary>
internal sealed unsafe class BareRaylibLoop : IDisposable
{
    private readonly MeshCache _meshes = new();
    private readonly List<(Raylib_cs.Mesh Mesh, MaterialSnapshot Look, Matrix4x4[] Matrices)> _groups = new();
    /// <summary>
    /// Grouped by mesh alone, because depth needs no look. The yard has 22 groups for the lit pass
    /// (floor, 4 shapes times 5 stones, glowing boxes) but only 5 here.
    /// </summary>
    private readonly List<(Raylib_cs.Mesh Mesh, Matrix4x4[] Matrices)> _casters = new();
    private readonly ProgramPair<SurfaceProgram> _lit = new(i => new SurfaceProgram("lit", SurfaceSources.Vertex, SurfaceSources.LitFragment, i));
    private readonly ProgramPair<SurfaceProgram> _depth = new(i => new SurfaceProgram("shadow", SurfaceSources.Vertex, SurfaceSources.DepthFragment, i));
    private readonly ProgramPair<SurfaceProgram> _glow = new(i => new SurfaceProgram("glow", SurfaceSources.Vertex, SurfaceSources.GlowFragment, i));
    private readonly BlurShader _blur = new();
    private readonly ShadowMap _shadowMap = new();
    private readonly BloomTargets _bloom = new();
    private readonly FrameUniforms _uniforms = new();
    private readonly ShadowView? _shadow;
    private readonly bool _glowing;
    private readonly float _shadowDistance;
    private RlMaterial _material = RL.LoadMaterialDefault();

    /// <param name="frame">A frame the engine collected of the same scene: its lights, shadow view and bloom are taken.</param>
    public BareRaylibLoop(Prop[] props, RenderFrame frame, float shadowDistance)
    {
        var looks = BenchScenes.Looks();
        foreach (var group in props.GroupBy(p => (p.Mesh, p.Look)))
        {
            var look = looks[group.Key.Look];
            var snapshot = new MaterialSnapshot { Material = look, Color = look.Color, Emission = look.EmissionColor };
            _groups.Add((_meshes.Get(group.Key.Mesh), snapshot, group.Select(p => p.World.ToRaylib()).ToArray()));
            // One emissive group is enough to switch the glow passes on for the whole loop,
            // provided the engine's frame had bloom.
            _glowing |= snapshot.IsEmissive && frame.Bloom;
        }

        foreach (var group in props.GroupBy(p => p.Mesh))
        {
            _casters.Add((_meshes.Get(group.Key), group.Select(p => p.World.ToRaylib()).ToArray()));
        }

        _shadow = frame.Shadow;
        _shadowDistance = shadowDistance;
        // Taken once: later engine frames do not reach this loop, and Frame itself only rewrites
        // the shadow values.
        _uniforms.Take(frame);
    }

    public void Frame()
    {
        RL.BeginDrawing();
        // The shadow map travels in the material's metalness slot. It is emptied first because it
        // still holds last frame's depth texture, which must not be bound while it is being drawn
        // into.
        var shadowMap = &_material.Maps[(int)MaterialMapIndex.Metalness].Texture;
        *shadowMap = default;
        if (_shadow is { } shadow)
        {
            var target = _shadowMap.Ensure(shadow.MapSize);
            RL.BeginTextureMode(target);
            RL.ClearBackground(Raylib_cs.Color.White);
            // Must precede BeginMode3D, which builds its projection from the clip planes in force
            // at that moment.
            Rlgl.SetClipPlanes(shadow.Near, shadow.Far);
            // In an orthographic camera FovY is the full height in world units, hence twice the
            // half size: 20 gives a view 40 high.
            RL.BeginMode3D(new Camera3D { Position = shadow.Eye, Target = shadow.Eye + shadow.Direction, Up = shadow.Up, FovY = 2f * shadow.HalfSize, Projection = CameraProjection.Orthographic });
            // Read between BeginMode3D and EndMode3D, while the light's matrices are the current
            // ones.
            _uniforms.LightViewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
            _material.Shader = _depth.Instanced.Shader;
            foreach (var (mesh, matrices) in _casters)
            {
                Draw(mesh, matrices, _depth);
            }

            RL.EndMode3D();
            RL.EndTextureMode();
            *shadowMap = target.Depth;
            // The first value is one texel in texture coordinates, the second one and a half
            // texels in world units: a map of 2048 over a half size of 20 gives about 0.029.
            _uniforms.ShadowParams = new Vector4(1f / shadow.MapSize, 3f * shadow.HalfSize / shadow.MapSize, shadow.Strength, _shadowDistance);
            _uniforms.ShadowTaps = RaylibRenderer.TapsFor(shadow);
        }

        // Comes after the shadow pass, which has just written the light matrix and shadow values;
        // set earlier, the programs would get those of the frame before.
        _lit.Single.SetFrame(_uniforms);
        _lit.Instanced.SetFrame(_uniforms);
        RL.ClearBackground(new Raylib_cs.Color(51, 64, 77, 255));
        Pass(_lit);
        if (_glowing)
        {
            var width = RL.GetRenderWidth();
            var height = RL.GetRenderHeight();
            _bloom.Ensure(width, height);
            _glow.Single.SetFrame(_uniforms);
            _glow.Instanced.SetFrame(_uniforms);
            RL.BeginTextureMode(_bloom.Glow);
            RL.ClearBackground(Raylib_cs.Color.Black);
            Pass(_glow, hiders: _depth);
            RL.EndTextureMode();
            var step = new Vector2(1f / _bloom.A.Texture.Width, 1f / _bloom.A.Texture.Height);
            // The targets alternate because a texture cannot be read while it is drawn into. Each
            // pair blurs across and then down, the second at double step, and the intensity is
            // applied only in the last pass so that it counts once. The result ends in B.
            Blur(_bloom.Glow, _bloom.A, new Vector2(step.X, 0f), 1f);
            Blur(_bloom.A, _bloom.B, new Vector2(0f, step.Y), 1f);
            Blur(_bloom.B, _bloom.A, new Vector2(2f * step.X, 0f), 1f);
            Blur(_bloom.A, _bloom.B, new Vector2(0f, 2f * step.Y), RaylibRenderer.BloomIntensity);
            RL.BeginBlendMode(BlendMode.Additive);
            // The negative source height flips the image, as render textures are stored bottom row
            // first.
            RL.DrawTexturePro(_bloom.B.Texture, new Rectangle(0, 0, _bloom.B.Texture.Width, -_bloom.B.Texture.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);
            RL.EndBlendMode();
        }

        RL.EndDrawing();
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _lit.Dispose();
        _depth.Dispose();
        _glow.Dispose();
        _blur.Dispose();
        _shadowMap.Dispose();
        _bloom.Dispose();
        // Frees only the map array. Raylib's UnloadMaterial would also unload the shader and
        // textures still set in the material, which belong to the objects disposed above.
        RL.MemFree(_material.Maps);
    }

    /// <param name="hiders">The programs for looks that do not glow, when they only hide what lies behind them.</param>
    private void Pass(ProgramPair<SurfaceProgram> programs, ProgramPair<SurfaceProgram>? hiders = null)
    {
        // Set again in every pass, because the shadow pass leaves the light's clip planes behind.
        Rlgl.SetClipPlanes(0.05, 1000.0);
        RL.BeginMode3D(new Camera3D { Position = BenchScenes.CameraPosition, Target = BenchScenes.CameraTarget, Up = Vector3.UnitY, FovY = 60f, Projection = CameraProjection.Perspective });
        programs.Single.SetView(BenchScenes.CameraPosition);
        programs.Instanced.SetView(BenchScenes.CameraPosition);
        foreach (var (mesh, look, matrices) in _groups)
        {
            var drawing = hiders is not null && !look.IsEmissive ? hiders : programs;
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = look.Color.ToRaylib();
            // The test for more than one matrix must match the one in Draw, or the look would be
            // set on one program and the mesh drawn with the other.
            drawing.For(matrices.Length > 1).SetSurface(look, receivesShadows: true);
            Draw(mesh, matrices, drawing);
        }

        RL.EndMode3D();
    }

    private void Draw(Raylib_cs.Mesh mesh, Matrix4x4[] matrices, ProgramPair<SurfaceProgram> programs)
    {
        // A lone prop, such as the yard's floor, is drawn without instancing, with the program
        // made for a single matrix.
        if (matrices.Length == 1)
        {
            _material.Shader = programs.Single.Shader;
            RL.DrawMesh(mesh, _material, matrices[0]);
            return;
        }

        _material.Shader = programs.Instanced.Shader;
        RL.DrawMeshInstanced(mesh, _material, matrices, matrices.Length);
    }

    private void Blur(RenderTexture2D source, RenderTexture2D target, Vector2 step, float intensity)
    {
        RL.BeginTextureMode(target);
        _blur.Draw(source.Texture, step, intensity, target.Texture.Width, target.Texture.Height);
        RL.EndTextureMode();
    }
}
