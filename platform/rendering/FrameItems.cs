using System.Numerics;
using Platform.Video;

namespace Platform.Rendering;

/// <summary>A camera as the frame draws it.</summary>
public readonly struct CameraView
{
    public Camera Camera { get; init; }

    public Vector3 Position { get; init; }

    public Quaternion Rotation { get; init; }

    public Vector3 Forward { get; init; }

    public Vector3 Up { get; init; }

    /// <summary>Vertical, in degrees.</summary>
    public float FieldOfView { get; init; }

    public float NearClipPlane { get; init; }

    public float FarClipPlane { get; init; }

    /// <summary>Width over height of the window the frame was collected for.</summary>
    public float Aspect { get; init; }

    /// <summary>World to camera space (row vectors, as System.Numerics composes).</summary>
    public Matrix4x4 View { get; init; }

    public Matrix4x4 Projection { get; init; }

    public Color BackgroundColor { get; init; }

    public CameraClearFlags ClearFlags { get; init; }

    public int CullingMask { get; init; }

    public float Depth { get; init; }

    public bool Sees(int layer) => (CullingMask & (1 << layer)) != 0;
}

/// <summary>The values a mesh is drawn with: its material's, with the renderer's overrides applied.</summary>
public readonly struct MaterialSnapshot
{
    public Material Material { get; init; }

    public Color Color { get; init; }

    /// <summary>The main texture's address, or null for none.</summary>
    public string? Texture { get; init; }

    /// <summary>A main texture made at run time, drawn in place of <see cref="Texture"/>; null for none.</summary>
    public Texture? RuntimeTexture { get; init; }

    public int RenderQueue { get; init; }

    public bool IsTransparent { get; init; }

    /// <summary>The renderer's override values, or null when it has none.</summary>
    public MaterialPropertyBlock? Overrides { get; init; }

    public string ShaderName => Material.ShaderName;

    public float GetFloat(string name) => Overrides is { } o && o.HasProperty(name) ? o.GetFloat(name) : Material.GetFloat(name);

    public Vector4 GetVector(string name) => Overrides is { } o && o.HasProperty(name) ? o.GetVector(name) : Material.GetVector(name);

    public bool IsKeywordEnabled(string keyword) => Material.IsKeywordEnabled(keyword);
}

/// <summary>One mesh to draw.</summary>
public readonly struct MeshDraw
{
    public MeshRenderer Renderer { get; init; }

    public Mesh Mesh { get; init; }

    /// <summary>Local to world (row vectors).</summary>
    public Matrix4x4 World { get; init; }

    public MaterialSnapshot Material { get; init; }

    public int Layer { get; init; }

    /// <summary>Drawn after every opaque mesh, back to front, without writing depth.</summary>
    public bool IsTransparent => Material.IsTransparent;
}

/// <summary>A directional light.</summary>
public readonly struct LightDraw
{
    public Light Light { get; init; }

    /// <summary>The way the light travels (unit length).</summary>
    public Vector3 Direction { get; init; }

    public Color Color { get; init; }

    public float Intensity { get; init; }
}

/// <summary>A text in the world.</summary>
public readonly struct WorldTextDraw
{
    public TextMesh Source { get; init; }

    public string Text { get; init; }

    /// <summary>Local to world of the text's plane (row vectors).</summary>
    public Matrix4x4 World { get; init; }

    public float FontSize { get; init; }

    public float PixelsPerUnit { get; init; }

    public Color Color { get; init; }

    public TextAlignment Alignment { get; init; }

    public int Layer { get; init; }
}

/// <summary>A text over the window, in pixels from the top-left.</summary>
public readonly struct ScreenTextDraw
{
    public ScreenText Source { get; init; }

    public string Text { get; init; }

    public Vector2 Position { get; init; }

    public float FontSize { get; init; }

    public Color Color { get; init; }

    public TextAlignment Alignment { get; init; }

    public int SortingOrder { get; init; }
}
