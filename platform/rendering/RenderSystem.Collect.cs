using System.Numerics;

namespace Platform.Rendering;

public sealed partial class RenderSystem
{
    // Drawn in place of a missing material, so the fault shows.
    private readonly Material _missingMaterial = new("Missing") { Name = "Missing material", Color = new Color(1f, 0f, 1f) };

    private void Collect(RenderFrame frame)
    {
        var window = _engine.Backend.Window;
        frame.Width = Math.Max(1, window.Width);
        frame.Height = Math.Max(1, window.Height);
        frame.AmbientColor = Settings.AmbientColor;
        var seen = CollectCameras(frame);
        CollectMeshes(frame, seen);
        CollectLights(frame);
        CollectWorldTexts(frame, seen);
        CollectLines(frame, seen);
        CollectEffects(frame, seen);
        CollectScreenTexts(frame);
    }

    /// <summary>Adds the cameras by depth and returns the layers that any of them draws.</summary>
    private int CollectCameras(RenderFrame frame)
    {
        var aspect = (float)frame.Width / frame.Height;
        var seen = 0;
        foreach (var camera in _cameras)
        {
            var t = camera.Transform;
            var rotation = t.Rotation;
            var view = new CameraView
            {
                Camera = camera,
                Position = t.Position,
                Rotation = rotation,
                Forward = Vector3.Transform(-Vector3.UnitZ, rotation),
                Up = Vector3.Transform(Vector3.UnitY, rotation),
                FieldOfView = camera.FieldOfView,
                NearClipPlane = camera.NearClipPlane,
                FarClipPlane = camera.DrawnFarClipPlane,
                Aspect = aspect,
                View = camera.ViewMatrix,
                Projection = camera.GetProjectionMatrix(aspect),
                BackgroundColor = camera.BackgroundColor,
                ClearFlags = camera.ClearFlags,
                CullingMask = camera.CullingMask,
                Depth = camera.Depth,
            };
            seen |= camera.CullingMask;

            // Insertion keeps equal depths in enable order and allocates nothing.
            var list = frame.Cameras;
            var i = list.Count;
            list.Add(view);
            while (i > 0 && list[i - 1].Depth > view.Depth)
            {
                list[i] = list[i - 1];
                i--;
            }

            list[i] = view;
        }

        return seen;
    }

    private void CollectMeshes(RenderFrame frame, int seenLayers)
    {
        foreach (var renderer in _renderers)
        {
            var mesh = renderer.DrawnMesh;
            var layer = renderer.GameObject.Layer;
            if (mesh is null || (seenLayers & (1 << layer)) == 0)
            {
                continue;
            }

            var material = renderer.SharedMaterial ?? _missingMaterial;
            var block = renderer.PropertyBlock;
            var color = material.Color;
            var texture = material.Texture;
            var runtimeTexture = material.RuntimeTexture is { IsDestroyed: false } made ? made : null;
            if (block is not null)
            {
                if (block.TryGetColor(Material.ColorProperty, out var c))
                {
                    color = c;
                }

                if (block.TryGetTexture(Material.MainTextureProperty, out var tex))
                {
                    texture = tex;
                    runtimeTexture = null;
                }
            }

            frame.Meshes.Add(new MeshDraw
            {
                Renderer = renderer,
                Mesh = mesh,
                World = renderer.Transform.LocalToWorldMatrix,
                Layer = layer,
                Material = new MaterialSnapshot
                {
                    Material = material,
                    Color = color,
                    Texture = texture,
                    RuntimeTexture = runtimeTexture,
                    RenderQueue = material.RenderQueue,
                    IsTransparent = Material.IsTransparentLook(color, material.RenderQueue),
                    Overrides = block,
                },
            });
        }
    }

    private void CollectLights(RenderFrame frame)
    {
        foreach (var light in _lights)
        {
            frame.Lights.Add(new LightDraw
            {
                Light = light,
                Direction = Vector3.Normalize(Vector3.Transform(-Vector3.UnitZ, light.Transform.Rotation)),
                Color = light.Color,
                Intensity = light.Intensity,
            });
        }
    }

    private void CollectWorldTexts(RenderFrame frame, int seenLayers)
    {
        foreach (var text in _worldTexts)
        {
            var layer = text.GameObject.Layer;
            if (string.IsNullOrEmpty(text.Text) || (seenLayers & (1 << layer)) == 0)
            {
                continue;
            }

            frame.WorldTexts.Add(new WorldTextDraw
            {
                Source = text,
                Text = text.Text,
                World = text.Transform.LocalToWorldMatrix,
                FontSize = text.FontSize,
                PixelsPerUnit = text.PixelsPerUnit,
                Color = text.Color,
                Alignment = text.Alignment,
                Layer = layer,
            });
        }
    }

    private void CollectScreenTexts(RenderFrame frame)
    {
        var list = frame.ScreenTexts;
        foreach (var text in _screenTexts)
        {
            if (string.IsNullOrEmpty(text.Text))
            {
                continue;
            }

            var draw = new ScreenTextDraw
            {
                Source = text,
                Text = text.Text,
                Position = text.Position,
                FontSize = text.FontSize,
                Color = text.Color,
                Alignment = text.Alignment,
                SortingOrder = text.SortingOrder,
            };
            var i = list.Count;
            list.Add(draw);
            while (i > 0 && list[i - 1].SortingOrder > draw.SortingOrder)
            {
                list[i] = list[i - 1];
                i--;
            }

            list[i] = draw;
        }
    }
}
