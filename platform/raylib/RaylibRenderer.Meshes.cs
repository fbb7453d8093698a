using System.Runtime.InteropServices;
using Platform.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>Meshes: a batch of one goes as a single draw, a larger one as one instanced draw of all its world matrices.</summary>
internal sealed unsafe partial class RaylibRenderer
{
    private const int ShadowMapSlot = (int)MaterialMapIndex.Metalness;

    private Matrix4x4Buffer _instances = new(256);
    private ProgramPair<SurfaceProgram>? _surfaces;

    /// <summary>Chooses the frame's surface programs, draws the shadow map and gives every surface program the frame's values.</summary>
    private void PrepareSurfaces(RenderFrame frame)
    {
        _surfaces = _programs.SurfacesFor(Graphics.MaximumShaderLod);
        _uniforms.Take(frame);
        DrawShadowMap(frame);
        _surfaces.Single.SetFrame(_uniforms);
        _surfaces.Instanced.SetFrame(_uniforms);
        if (frame.Bloom)
        {
            var glow = _programs.Bloom.Glow;
            glow.Single.SetFrame(_uniforms);
            glow.Instanced.SetFrame(_uniforms);
        }
    }

    private void DrawBatch(RenderFrame frame, in DrawBatch batch, ProgramPair<SurfaceProgram> programs)
    {
        var items = frame.ItemsOf(batch);
        if (items.Length == 1)
        {
            DrawSingle(frame, items[0], programs.Single);
            return;
        }

        var program = ProgramFor(batch.Material, programs.Instanced, instanced: true);
        SetLook(batch.Material, batch.ReceivesShadows, program);
        var meshes = CollectionsMarshal.AsSpan(frame.Meshes);
        var matrices = _instances.Take(items.Length);
        for (var i = 0; i < items.Length; i++)
        {
            matrices[i] = meshes[items[i]].World.ToRaylib();
        }

        var mesh = _meshes.Get(batch.Mesh);
        WindingFor(batch.IsMirrored, batch.Material.Material.CullMode);
        fixed (System.Numerics.Matrix4x4* first = matrices)
        {
            RL.DrawMeshInstanced(mesh, _material, first, items.Length);
        }

        WindingFor(false, CullMode.Back);
    }

    private void DrawSingle(RenderFrame frame, int index, SurfaceProgram program)
    {
        ref readonly var draw = ref CollectionsMarshal.AsSpan(frame.Meshes)[index];
        program = ProgramFor(draw.Material, program, instanced: false);
        SetLook(draw.Material, draw.ReceivesShadows, program);
        var mirrored = draw.IsMirrored;
        WindingFor(mirrored, draw.Material.Material.CullMode);
        RL.DrawMesh(_meshes.Get(draw.Mesh), _material, draw.World.ToRaylib());
        WindingFor(false, CullMode.Back);
    }

    // A surface of its own look draws with that look's program in the picture; the shadow and glow passes keep theirs.
    private SurfaceProgram ProgramFor(in MaterialSnapshot look, SurfaceProgram program, bool instanced)
    {
        if (look.Material.Schema.Look != SurfaceLook.Shards || _surfaces is not { } surfaces || !ReferenceEquals(program, surfaces.For(instanced)))
        {
            return program;
        }

        return _programs.Shards.For(instanced);
    }

    private void SetLook(in MaterialSnapshot look, bool receivesShadows, SurfaceProgram program)
    {
        var map = &_material.Maps[(int)MaterialMapIndex.Albedo];
        map->Color = (look.MasterAlpha < 1f ? look.Color with { A = look.Color.A * look.MasterAlpha } : look.Color).ToRaylib();
        map->Texture = look.RuntimeTexture is { IsDestroyed: false } made
            ? made is Video.RenderTexture target && _cameraTargets.TryGetShown(target, out var drawn) ? drawn : _runtimeTextures.Get(made)
            : _textures.Get(look.Texture) ?? _white;
        program.SetSurface(look, receivesShadows);
        _material.Shader = program.Shader;
    }

    // A mirroring transform turns the triangles' winding around; an inside-out material culls the other side, a
    // two-sided one neither.
    private static void WindingFor(bool mirrored, CullMode cull)
    {
        if (cull == CullMode.Off)
        {
            Rlgl.DisableBackfaceCulling();
            return;
        }

        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(mirrored != (cull == CullMode.Front) ? CullFront : CullBack);
    }

    /// <summary>A reused array of matrices that grows to the largest batch.</summary>
    private struct Matrix4x4Buffer(int capacity)
    {
        private System.Numerics.Matrix4x4[] _items = new System.Numerics.Matrix4x4[capacity];

        public Span<System.Numerics.Matrix4x4> Take(int count)
        {
            if (_items.Length < count)
            {
                _items = new System.Numerics.Matrix4x4[Math.Max(count, _items.Length * 2)];
            }

            return _items.AsSpan(0, count);
        }
    }
}
