using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Engine;

namespace Platform.Rendering;

/// <summary>How a screen overlay lays its colour over the picture.</summary>
public enum ScreenOverlayShape
{
    /// <summary>The whole picture, evenly.</summary>
    Full = 0,

    /// <summary>
    /// Clear in the middle, the colour toward the edges: from <see cref="ScreenOverlay.InnerProperty"/> to
    /// <see cref="ScreenOverlay.OuterProperty"/> of the distance from the centre, measured in the picture's own
    /// proportions (1 at a corner, 0.71 at the middle of each edge).
    /// </summary>
    Vignette = 1,

    /// <summary>A band along the top and one along the bottom, each <see cref="ScreenOverlay.OuterProperty"/> of the
    /// picture's height, softened over <see cref="ScreenOverlay.InnerProperty"/> of it.</summary>
    Bars = 2,
}

/// <summary>
/// A layer laid over one camera's picture after the world is drawn, in window space and without depth, so nothing
/// in front of the camera can hide it. Its look comes from the <see cref="MeshRenderer"/> on the same object (the
/// renderer draws no mesh itself): the material's or property block's "_Color", "_Inner", "_Outer" and
/// "_VignetteOffset", so animators and material tweens drive it as they drive any renderer. It shows while it and the
/// renderer are both enabled. Two shaders of the material add to that: <see cref="ShaderLibrary.ScreenTextureShader"/>
/// fills it with "_MainTex" tinted by "_Color", and <see cref="ShaderLibrary.ScreenColorFilterShader"/> takes its
/// opacity from "_Alpha" (not the colour's) and adds "_Brightness" to its colour.
/// </summary>
public sealed class ScreenOverlay : Behaviour
{
    public const string InnerProperty = "_Inner";
    public const string OuterProperty = "_Outer";

    /// <summary>Moves the vignette's centre up (positive) or down, in fractions of the picture's height.</summary>
    public const string VignetteOffsetProperty = "_VignetteOffset";

    private MeshRenderer? _renderer;

    public ScreenOverlayShape Shape { get; set; } = ScreenOverlayShape.Full;

    /// <summary>Higher orders are laid later, over lower ones; equal orders in the order they were enabled.</summary>
    public int SortingOrder { get; set; }

    /// <summary>The camera it covers; none covers the nearest camera among its parents.</summary>
    public Camera? TargetCamera { get; set; }

    public MeshRenderer? Renderer => _renderer.IsAlive() ? _renderer : _renderer = GetComponent<MeshRenderer>();

    /// <summary>The camera this overlay is laid over now, or none.</summary>
    public Camera? CoveredCamera => TargetCamera.IsAlive() ? TargetCamera : GetComponentInParent<Camera>();

    protected internal override void OnEnable() => ScreenOverlaySystem.For(Engine).Add(this);

    protected internal override void OnDisable() => ScreenOverlaySystem.For(Engine).Remove(this);

    internal bool TryCollect(Camera camera, out ScreenOverlayDraw draw)
    {
        draw = default;
        if (Renderer is not { IsActiveAndEnabled: true } renderer || !ReferenceEquals(CoveredCamera, camera))
        {
            return false;
        }

        var material = renderer.SharedMaterial;
        var block = renderer.PropertyBlock;
        var color = Read(block, material, Material.ColorProperty, out var c) ? MaterialValues.ToColor(c) : Color.Clear;
        var inner = Read(block, material, InnerProperty, out var i) ? i.X : 0.5f;
        var outer = Read(block, material, OuterProperty, out var o) ? o.X : 1f;
        var offset = Read(block, material, VignetteOffsetProperty, out var v) ? v.X : 0f;
        var brightness = 0f;
        if (material?.ShaderName == ShaderLibrary.ScreenColorFilterShader)
        {
            color = color with { A = Read(block, material, ShaderLibrary.AlphaProperty, out var a) ? a.X : 0f };
            brightness = Read(block, material, ShaderLibrary.BrightnessProperty, out var b) ? b.X : 0f;
        }

        if (color.A <= 0f)
        {
            return false;
        }

        string? texture = null;
        Video.Texture? runtimeTexture = null;
        if (material is not null && material.ShaderName == ShaderLibrary.ScreenTextureShader)
        {
            if (block is not null && block.TryGetTexture(Material.MainTextureProperty, out var address))
            {
                texture = address;
            }
            else
            {
                texture = material.Texture;
                runtimeTexture = material.RuntimeTexture is { IsDestroyed: false } made ? made : null;
            }
        }

        draw = new ScreenOverlayDraw
        {
            Source = this,
            Camera = camera,
            Shape = Shape,
            Color = color,
            Inner = inner,
            Outer = outer,
            Offset = offset,
            Brightness = brightness,
            Texture = texture,
            RuntimeTexture = runtimeTexture,
            SortingOrder = SortingOrder,
        };
        return true;
    }

    private static bool Read(MaterialPropertyBlock? block, Material? material, string name, out Vector4 value)
    {
        if (block is not null && block.HasProperty(name))
        {
            value = block.GetVector(name);
            return true;
        }

        if (material is not null && material.HasProperty(name))
        {
            value = material.GetVector(name);
            return true;
        }

        value = default;
        return false;
    }
}

/// <summary>One overlay as drawn over <see cref="Camera"/>'s picture.</summary>
public readonly struct ScreenOverlayDraw
{
    public ScreenOverlay Source { get; init; }

    public Camera Camera { get; init; }

    public ScreenOverlayShape Shape { get; init; }

    public Color Color { get; init; }

    public float Inner { get; init; }

    public float Outer { get; init; }

    public float Offset { get; init; }

    /// <summary>Light added to <see cref="Color"/>'s red, green and blue (the colour filter's "_Brightness").</summary>
    public float Brightness { get; init; }

    /// <summary>The texture that fills the overlay, tinted by <see cref="Color"/>: by address, or made at run time; none draws the colour alone.</summary>
    public string? Texture { get; init; }

    public Video.Texture? RuntimeTexture { get; init; }

    public int SortingOrder { get; init; }
}

/// <summary>Keeps an engine's enabled overlays and puts those of each frame's cameras into the frame, by order.</summary>
internal sealed class ScreenOverlaySystem
{
    private static readonly ConditionalWeakTable<Engine.Engine, ScreenOverlaySystem> Systems = new();

    // Stable for equal orders: the list is kept in enable order and sorted by insertion.
    private readonly List<ScreenOverlay> _overlays = new();

    private ScreenOverlaySystem(Engine.Engine engine) => engine.Rendering.AddContributor(Collect);

    public static ScreenOverlaySystem For(Engine.Engine engine) => Systems.GetValue(engine, static e => new ScreenOverlaySystem(e));

    public void Add(ScreenOverlay overlay)
    {
        if (!_overlays.Contains(overlay))
        {
            _overlays.Add(overlay);
        }
    }

    public void Remove(ScreenOverlay overlay) => _overlays.Remove(overlay);

    private void Collect(RenderFrame frame)
    {
        var list = frame.ScreenOverlays;
        list.Clear();
        foreach (var view in frame.Cameras)
        {
            foreach (var overlay in _overlays)
            {
                if (!overlay.TryCollect(view.Camera, out var draw))
                {
                    continue;
                }

                var i = list.Count;
                list.Add(draw);
                while (i > 0 && ReferenceEquals(list[i - 1].Camera, draw.Camera) && list[i - 1].SortingOrder > draw.SortingOrder)
                {
                    list[i] = list[i - 1];
                    i--;
                }

                list[i] = draw;
            }
        }
    }
}
