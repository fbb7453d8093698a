using System.Numerics;
using Platform.Video;

namespace Platform.Rendering;

/// <summary>A camera as the frame draws it.</summary>
public readonly struct CameraView
{
    public Camera Camera { get; init; }

    /// <summary>The render texture it draws into, before the window's cameras; none for the window.</summary>
    public Video.RenderTexture? Target { get; init; }

    public Vector3 Position { get; init; }

    public Quaternion Rotation { get; init; }

    public Vector3 Forward { get; init; }

    public Vector3 Up { get; init; }

    /// <summary>Vertical, in degrees.</summary>
    public float FieldOfView { get; init; }

    public float NearClipPlane { get; init; }

    public float FarClipPlane { get; init; }

    /// <summary>Width over height of its target texture, or of the window the frame was collected for.</summary>
    public float Aspect { get; init; }

    /// <summary>World to camera space (row vectors, as System.Numerics composes).</summary>
    public Matrix4x4 View { get; init; }

    public Matrix4x4 Projection { get; init; }

    public Color BackgroundColor { get; init; }

    public CameraClearFlags ClearFlags { get; init; }

    public int CullingMask { get; init; }

    public float Depth { get; init; }

    /// <summary>What the camera shows, as it draws: from its position along its forward and up, without its object's scale.</summary>
    public Frustum Frustum { get; init; }

    public bool Sees(int layer) => (CullingMask & (1 << layer)) != 0;
}

/// <summary>The values a mesh is drawn with: its material's, with the renderer's overrides applied.</summary>
public readonly struct MaterialSnapshot
{
    // Setting any value the batching key reads (these, the emission, the rim and the variant) drops the look's hash, so
    // a copy made with other values (a video's frame shown in place of a texture) is hashed afresh.
    public Material Material { get; init => (field, LookHashed) = (value, false); }

    public Color Color { get; init => (field, LookHashed) = (value, false); }

    /// <summary>The main texture's address, or null for none.</summary>
    public string? Texture { get; init => (field, LookHashed) = (value, false); }

    /// <summary>A main texture made at run time, drawn in place of <see cref="Texture"/>; null for none.</summary>
    public Texture? RuntimeTexture { get; init => (field, LookHashed) = (value, false); }

    public int RenderQueue { get; init; }

    public bool IsTransparent { get; init; }

    /// <summary>The light the surface gives off: its emission colour scaled by its emission intensity (black for none).</summary>
    public Color Emission { get; init => (field, LookHashed) = (value, false); }

    public bool FlatShading { get; init; }

    /// <summary>The opacity over <see cref="Color"/>'s alpha ("_MasterAlpha"); below 1 the surface draws transparent.</summary>
    public float MasterAlpha { get; init; }

    /// <summary>The rim light's colour ("_RimColor"); its alpha scales it, clear for none.</summary>
    public Color RimColor { get; init => (field, LookHashed) = (value, false); }

    /// <summary>How far in from the outline the rim reaches ("rimSize") and how softly it fades in ("rimSmooth").</summary>
    public float RimSize { get; init => (field, LookHashed) = (value, false); }

    public float RimSmooth { get; init => (field, LookHashed) = (value, false); }

    public bool HasRim => RimColor.A > 0f && (RimColor.R > 0f || RimColor.G > 0f || RimColor.B > 0f);

    /// <summary>
    /// The shader variant drawn: bit i for keyword i of the shader's <see cref="ShaderSchema.VariantKeywords"/>, on in the
    /// material or globally.
    /// </summary>
    public uint Variant { get; init => (field, LookHashed) = (value, false); }

    public bool IsEmissive => Emission.R > 0f || Emission.G > 0f || Emission.B > 0f;

    /// <summary>The renderer's override values, or null when it has none.</summary>
    public MaterialPropertyBlock? Overrides { get; init; }

    // The batching key's hash of the values above, made once with the look by the render system; false: none made.
    internal int LookHash { get; init; }

    internal bool LookHashed { get; init; }

    public string ShaderName => Material.ShaderName;

    public float GetFloat(string name) => Overrides is { } o && o.HasProperty(name) ? o.GetFloat(name) : Material.GetFloat(name);

    public Vector4 GetVector(string name) => Overrides is { } o && o.HasProperty(name) ? o.GetVector(name) : Material.GetVector(name);

    public bool IsKeywordEnabled(string keyword) => Material.IsKeywordEnabled(keyword);

    /// <summary>Whether the variant drawn has <paramref name="keyword"/> on, from the material or globally.</summary>
    public bool IsVariantKeywordOn(string keyword) => Material.Schema.IsOn(Variant, keyword);
}

/// <summary>One mesh to draw.</summary>
public readonly struct MeshDraw
{
    public MeshRenderer Renderer { get; init; }

    public Mesh Mesh { get; init; }

    /// <summary>Local to world (row vectors).</summary>
    public Matrix4x4 World { get; init; }

    public MaterialSnapshot Material { get; init; }

    /// <summary>The renderer's material slot this draw is of; it draws part min(slot, parts − 1) of the mesh.</summary>
    public int Slot { get; init; }

    /// <summary>The renderer's <see cref="MeshRenderer.SortingOrder"/>.</summary>
    public int SortingOrder { get; init; }

    public int Layer { get; init; }

    /// <summary>The world-space box around the mesh.</summary>
    public BoundingBox Bounds { get; init; }

    /// <summary>
    /// Which of the frame's cameras show it: bit i for camera i (by <see cref="RenderFrame.Cameras"/> order); the
    /// last bit stands for every camera from the 64th on, which cull by layer only.
    /// </summary>
    public ulong CameraMask { get; init; }

    /// <summary>Whether it throws a shadow into the frame's shadow map.</summary>
    public bool CastsShadow { get; init; }

    public bool ReceivesShadows { get; init; }

    /// <summary>A mirroring transform turns its triangles' winding around.</summary>
    public bool IsMirrored => World.GetDeterminant() < 0f;

    /// <summary>Drawn after every opaque mesh, back to front, without writing depth.</summary>
    public bool IsTransparent => Material.IsTransparent;

    /// <summary>In a queue from <see cref="Rendering.Material.OverlayQueue"/> on: drawn after everything else, without the depth test.</summary>
    public bool IsOverlay => Material.RenderQueue >= Rendering.Material.OverlayQueue;

    public bool SeenBy(int cameraIndex) => (CameraMask & RenderFrame.CameraBit(cameraIndex)) != 0;
}

/// <summary>
/// Opaque meshes drawn in one call: the same mesh, material and drawn values, each at its own world matrix. Its meshes
/// are <see cref="RenderFrame.BatchItems"/> from <see cref="First"/> on, as indices into <see cref="RenderFrame.Meshes"/>.
/// </summary>
public readonly struct DrawBatch
{
    public Mesh Mesh { get; init; }

    /// <summary>The values all its meshes draw with.</summary>
    public MaterialSnapshot Material { get; init; }

    public bool IsMirrored { get; init; }

    public bool ReceivesShadows { get; init; }

    public int First { get; init; }

    public int Count { get; init; }
}

/// <summary>
/// What one camera draws of the frame's meshes: the opaque batches, then the transparent meshes by sorting order, queue
/// and back to front, then the overlay-queue meshes in the same order, without depth.
/// </summary>
public sealed class CameraPasses
{
    public List<DrawBatch> Opaque { get; } = new();

    /// <summary>Indices into <see cref="RenderFrame.Meshes"/>: by sorting order, then render queue, then farthest first.</summary>
    public List<int> Transparent { get; } = new();

    /// <summary>Meshes in a queue from 4000 on (opaque or not), in the order of <see cref="Transparent"/>: drawn last, without the depth test.</summary>
    public List<int> Overlay { get; } = new();

    /// <summary>Whether something it shows glows (an emissive mesh, a glowing line, an additive effect), so the bloom pass has work.</summary>
    public bool HasGlow { get; internal set; }

    internal void Clear()
    {
        Opaque.Clear();
        Transparent.Clear();
        Overlay.Clear();
        HasGlow = false;
    }
}

/// <summary>The distance fog of the frame.</summary>
public readonly record struct FogLook(bool Enabled, FogMode Mode, Color Color, float Density, float StartDistance, float EndDistance);

/// <summary>
/// The frame's shadow map: an orthographic view along the shadowing light, wrapped round the part of the focus camera's
/// view within the shadow distance.
/// </summary>
public readonly struct ShadowView
{
    /// <summary>The index of the shadowing light in <see cref="RenderFrame.Lights"/>.</summary>
    public int Light { get; init; }

    /// <summary>Where the light's view starts, behind everything it may shadow.</summary>
    public Vector3 Eye { get; init; }

    /// <summary>The way the light travels (unit length).</summary>
    public Vector3 Direction { get; init; }

    /// <summary>The light view's up (unit length, square to <see cref="Direction"/>).</summary>
    public Vector3 Up { get; init; }

    /// <summary>Half the side of the square the map covers, in world units.</summary>
    public float HalfSize { get; init; }

    /// <summary>The depth range the map covers along <see cref="Direction"/> from <see cref="Eye"/>.</summary>
    public float Near { get; init; }

    public float Far { get; init; }

    /// <summary>Texels along each side of the map.</summary>
    public int MapSize { get; init; }

    public bool Soft { get; init; }

    public ShadowQuality Quality { get; init; }

    public float Strength { get; init; }

    /// <summary>The layers whose meshes throw shadows: those the focus camera draws.</summary>
    public int CullingMask { get; init; }

    public Matrix4x4 ViewProjection { get; init; }

    public Frustum Frustum { get; init; }
}

/// <summary>A directional light.</summary>
public readonly struct LightDraw
{
    public Light Light { get; init; }

    /// <summary>The way the light travels (unit length).</summary>
    public Vector3 Direction { get; init; }

    public Color Color { get; init; }

    public float Intensity { get; init; }

    public LightShadows Shadows { get; init; }

    /// <summary>How dark its shadows are, from 0 to 1 (<see cref="Rendering.Light.ShadowStrength"/>).</summary>
    public float ShadowStrength { get; init; }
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

    /// <summary>When set, drawn character by character at these places, as <see cref="CharacterLook"/> shows them.</summary>
    public TextCharacters? Characters { get; init; }

    public TextCharacterLook? CharacterLook { get; init; }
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

    public Color? Backing { get; init; }

    public float BackingPadding { get; init; }
}
