/*
 * Sets up a grid of figures in one of two material variants and advances it one host step per
 * Frame call. Camera, figure count, positions and turning are the same in both variants, so a
 * difference in frame cost comes from the meshes and materials chosen in the constructor.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Hosting;
using Platform.Rendering;

namespace Bench.Story;

/// <summary>
/// 300 figures in view: each either three material slots faded by "_MasterAlpha" (drawn transparent, sorted, per slot)
/// or one opaque slot, turning a little each frame so that sorting has work.
/// </summary>
public sealed class SlotRenderersScenario : IFrameScenario
{
    private const int Count = 300;

    private readonly GameHost _host;
    private readonly Transform[] _figures = new Transform[Count];
    private int _frame;

    public SlotRenderersScenario(bool threeFadedSlots)
    {
        _host = GameHost.Create(o => o.FrameDelta = 1.0 / 72.0);
        _host.Engine.Scenes.CreateScene("bench");
        var eye = new GameObject("eye");
        eye.Transform.Position = new Vector3(0f, 12f, 30f);
        eye.Transform.LookAt(Vector3.Zero);
        eye.AddComponent<Camera>();
        var box = Mesh.Box;
        // The last slot takes whatever the first two leave, so the three always cover the whole
        // index list; with 36 indices that is 12 again.
        var parts = Mesh.Create("figure", box.Vertices, box.Indices, box.Normals, box.Uvs).WithSubMeshes(12, 12, box.Indices.Length - 24);
        for (var i = 0; i < Count; i++)
        {
            var renderer = new GameObject("figure" + i).AddComponent<MeshRenderer>();
            // Rows of twenty: x runs from -10 to 9 and z from -7 to 7, so figure 45 stands at x =
            // -5, z = -5.
            renderer.Transform.Position = new Vector3((i % 20) - 10f, 0f, (i / 20) - 7f);
            if (threeFadedSlots)
            {
                renderer.Mesh = parts;
                renderer.SharedMaterials = [Faded(Color.Red), Faded(Color.Green), Faded(Color.Blue)];
            }
            else
            {
                renderer.Mesh = box;
                renderer.SharedMaterial = new Material { Color = Color.Red };
            }

            _figures[i] = renderer.Transform;
        }

        // These two steps keep the first frames after set-up out of the Frame calls.
        _host.Step(2);
    }

    public void Frame()
    {
        _frame++;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _frame * 0.01f);
        for (var i = 0; i < _figures.Length; i++)
        {
            _figures[i].Rotation = turn;
        }

        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each call makes a new material, so the faded variant holds 900 of them, none shared between
    /// figures or slots.
    /// </summary>
    private static Material Faded(Color color)
    {
        var material = new Material { Color = color };
        material.SetFloat(ShaderLibrary.MasterAlphaProperty, 0.5f);
        return material;
    }
}
