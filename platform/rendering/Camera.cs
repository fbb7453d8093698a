using System.Numerics;
using Platform.Engine;

namespace Platform.Rendering;

public enum CameraClearFlags
{
    SolidColor,
    /// <summary>Draws over what earlier cameras drew.</summary>
    DepthOnly,
    /// <summary>Clears to the sky of the render settings in force, or to the background colour when they have none.</summary>
    Skybox,
}

/// <summary>A perspective camera. It looks along its transform's forward (−Z). Cameras draw in order of <see cref="Depth"/>.</summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private float _fieldOfView = 60f;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Math.Clamp(value, 1f, 179f);
    }

    private float _nearClipPlane = 0.05f;
    private float _farClipPlane = 1000f;

    /// <summary>In world units in front of the camera; a positive number.</summary>
    public float NearClipPlane
    {
        get => _nearClipPlane;
        set => _nearClipPlane = ClipDistance(value, nameof(NearClipPlane));
    }

    /// <summary>In world units; a far plane at or before the near one is drawn just beyond it.</summary>
    public float FarClipPlane
    {
        get => _farClipPlane;
        set => _farClipPlane = ClipDistance(value, nameof(FarClipPlane));
    }

    /// <summary>The far plane the camera draws with: never at or before the near one, which no projection allows.</summary>
    internal float DrawnFarClipPlane => MathF.Max(_farClipPlane, MathF.BitIncrement(_nearClipPlane * 1.001f));

    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    /// <summary>To the sky by default, which is the background colour where the render settings have no sky.</summary>
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;

    /// <summary>Layers this camera draws, one bit per layer.</summary>
    public int CullingMask { get; set; } = -1;

    public float Depth { get; set; }

    /// <summary>
    /// Draws into this texture instead of onto the window, before the window's cameras, at the texture's size and
    /// aspect; none draws on the window. A material shows it with <see cref="Material.RuntimeTexture"/>.
    /// </summary>
    public Video.RenderTexture? TargetTexture { get; set; }

    /// <summary>
    /// Gives the camera a render texture of its own of this size to draw into, a new one for every copy of it (the
    /// prefab field "targetTextureSize").
    /// </summary>
    public void CreateOwnTarget(int width, int height)
    {
        _ownTargetSize = (width, height);
        TargetTexture = new Video.RenderTexture(width, height, $"{GameObject?.Name ?? "Camera"} target");
    }

    private (int Width, int Height)? _ownTargetSize;

    /// <summary>With a target: draws only on the first frame after it is enabled, and keeps that picture (a still camera).</summary>
    public bool DrawsOncePerEnable { get; set; }

    /// <summary>Whether it has drawn into its target since it was last enabled.</summary>
    internal bool DrawnSinceEnabled { get; set; }

    /// <summary>The first enabled camera tagged "MainCamera" in the engine on this thread.</summary>
    public static Camera? Main => EngineContext.TryGetCurrent(out var engine) ? engine.Rendering.MainCamera : null;

    public Matrix4x4 ViewMatrix => Transform.WorldToLocalMatrix;

    public Matrix4x4 GetProjectionMatrix(float aspect)
        => Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathUtil.Deg2Rad, aspect <= 0 ? 1f : aspect, _nearClipPlane, DrawnFarClipPlane);

    // The view and projection last asked for by a culling test and what they were made from: many objects test
    // against the same camera in a frame, and the same inputs give the same matrices.
    private Matrix4x4 _viewFrom;
    private Matrix4x4 _keptView;
    private bool _viewKept;
    private Vector4 _projectionFrom;
    private Matrix4x4 _keptProjection;
    private bool _projectionKept;

    /// <summary><see cref="ViewMatrix"/> and <see cref="GetProjectionMatrix"/>, made again only when the camera's placement or lens changed.</summary>
    internal void GetCullingMatrices(float aspect, out Matrix4x4 view, out Matrix4x4 projection)
    {
        var world = Transform.LocalToWorldMatrix;
        if (!_viewKept || world != _viewFrom)
        {
            _keptView = Matrix4x4.Invert(world, out var inverse) ? inverse : Matrix4x4.Identity;
            _viewFrom = world;
            _viewKept = true;
        }

        var lens = new Vector4(FieldOfView, aspect, _nearClipPlane, DrawnFarClipPlane);
        if (!_projectionKept || lens != _projectionFrom)
        {
            _keptProjection = GetProjectionMatrix(aspect);
            _projectionFrom = lens;
            _projectionKept = true;
        }

        view = _keptView;
        projection = _keptProjection;
    }

    /// <summary>The ray from the camera through a point of the window, in pixels with the origin at the top-left.</summary>
    public Ray ScreenPointToRay(Vector2 screenPixel)
    {
        var window = Engine.Backend.Window;
        return ScreenPointToRay(screenPixel, window.Width, window.Height);
    }

    public Ray ScreenPointToRay(Vector2 screenPixel, int width, int height)
    {
        var w = Math.Max(1, width);
        var h = Math.Max(1, height);
        var ndcX = ((screenPixel.X / w) * 2f) - 1f;
        var ndcY = 1f - ((screenPixel.Y / h) * 2f);
        var tanHalf = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2f);
        var aspect = (float)w / h;
        var local = new Vector3(ndcX * tanHalf * aspect, ndcY * tanHalf, -1f);
        return new Ray(Transform.Position, Transform.TransformDirection(local));
    }

    /// <summary>A world point in window pixels (top-left origin); Z is the distance in front of the camera (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var window = Engine.Backend.Window;
        var w = Math.Max(1, window.Width);
        var h = Math.Max(1, window.Height);
        var local = Transform.InverseTransformPoint(world);
        var depth = -local.Z;
        if (MathF.Abs(depth) < 1e-6f)
        {
            return new Vector3(float.NaN, float.NaN, 0f);
        }

        var tanHalf = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2f);
        var aspect = (float)w / h;
        var ndcX = local.X / (depth * tanHalf * aspect);
        var ndcY = local.Y / (depth * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * w, (1f - ndcY) * 0.5f * h, depth);
    }

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        if (_ownTargetSize is { } size)
        {
            TargetTexture = new Video.RenderTexture(size.Width, size.Height, $"{GameObject?.Name ?? "Camera"} target");
        }
    }

    protected internal override void OnEnable()
    {
        DrawnSinceEnabled = false;
        Engine.Rendering.AddCamera(this);
    }

    protected internal override void OnDisable() => Engine.Rendering.RemoveCamera(this);

    // A bad plane would fail every frame's projection and leave the whole window undrawn.
    private static float ClipDistance(float value, string name)
    {
        if (!(value > 0f) || float.IsInfinity(value))
        {
            throw new ArgumentOutOfRangeException(name, value, $"Camera.{name} is a positive number of world units.");
        }

        return value;
    }
}
