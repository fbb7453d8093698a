/*
 * Assembles, for one camera, a tree of overlay objects with their fading, animation and particle
 * parts, and hands the finished filters to a CameraFilterProvider. Create switches the tree's root
 * off, builds each filter, fills the provider and only then switches the root on, so that order
 * has to be kept. The builders get their surfaces from Overlay, directly or through Filter, which
 * also adds the filter component and connects its changer. The global and photo camera blinders
 * use Overlay too, so a change there reaches them. The streak's root and the marker camera hang
 * from the camera itself, outside the root's switch.
 */
using System.Numerics;
using App.Localizations;
using App.Systems.TextData;
using Platform.Animation;
using Platform.Engine;
using Platform.Particles;
using Platform.Rendering;
using Tolvane.Kirunes.Cameras.Filters;
using Tolvane.Kirunes.MaterialEffectors;
using Tolvane.Kirunes;

namespace App.Players.Cameras;

/// <summary>
/// Builds a camera's screen filters under it: each an overlay laid over the camera's picture in a fixed order, from
/// the movement vignette at the bottom to the scenario blinder at the top. They sort below every menu, so a dialog
/// reads clearly through a damage flash; the global blinder goes above them and the menus.
/// </summary>
public static class CameraFilters
{
    /// <summary>
    /// A lower order lies underneath. Two filters stack a second overlay at their own order plus
    /// one, the damage flash at -799 and the shutter's flash at -399, so a new filter has to stay
    /// clear of those values as well.
    /// </summary>
    public const int MovementOrder = -900;
    public const int DamageOrder = -800;
    public const int BlinkOrder = -700;
    public const int WallOrder = -500;
    public const int EliminateOrder = -400;
    public const int ColorFilterOrder = -300;
    public const int TextureFilterOrder = -290;
    public const int ScenarioBlinderOrder = -200;

    /// <summary>The layer of the inside-wall marker, which only its own camera draws, over the darkened view.</summary>
    public const int CenterMarkerLayer = 31;

    public const string DamageController = "animation/Camera/DamageFilter";
    public const string MoveVignetteController = "animation/Camera/MoveVignette";
    public const string EliminateShutterController = "animation/Camera/EliminateShutter";

    /// <summary>The inside-wall warning's texts: the Japanese one, and the English one for every other language.</summary>
    public const string WallWarningAddress = "localization/camera/WallInsideWarning";

    private static readonly Color DamageTint = new(0.6f, 0.02f, 0.03f, 0.55f);
    /// <summary>
    /// Alpha 0 keeps the flash invisible as built, while the tint beneath it is built with alpha
    /// 0.55.
    /// </summary>
    private static readonly Color DamageFlash = new(0.85f, 0.05f, 0.05f, 0f);
    private static readonly Color MarkerColor = new(0.35f, 0.95f, 1f);

    /// <summary>Makes the filters under <paramref name="camera"/> and returns their provider.</summary>
    public static CameraFilterProvider Create(Camera camera, bool withWallWarning)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var engine = camera.Engine;

        // Built switched off, so that each filter wakes with its parts set.
        var root = new GameObject("CameraFilters", camera.Transform);
        root.SetActive(false);
        var provider = root.AddComponent<CameraFilterProvider>();
        var scenarioBlinder = Blinder(root.Transform);
        var color = Filter<KiruneCameraColorFilter>(root.Transform, "ColorCameraFilter", ScreenOverlayShape.Full, ColorFilterOrder, Color.Clear, shader: ShaderLibrary.ScreenColorFilterShader);
        var texture = Filter<KiruneCameraTextureFilter>(root.Transform, "TextureCameraFilter", ScreenOverlayShape.Full, TextureFilterOrder, Color.Clear, shader: ShaderLibrary.ScreenTextureShader);
        var damage = Damage(root.Transform, engine);
        var blink = Blink(root.Transform);
        var movement = Movement(root.Transform, engine);
        // The flag decides only whether the centre marker and its camera are made; the warning
        // texts are loaded and built either way.
        var wall = Wall(root.Transform, camera, withWallWarning);
        var eliminate = Eliminate(root.Transform, engine);
        // The provider's properties throw until this call, so it comes before the root is switched
        // on and the filters wake.
        provider.Initialize(scenarioBlinder, color, texture, damage, blink, movement, wall, eliminate);
        root.SetActive(true);
        if (withWallWarning)
        {
            // Clears bit 31 alone and leaves the camera's other layers as they were. Without this
            // the main camera would draw the marker too, as part of the world. It is skipped when
            // no marker was made.
            camera.CullingMask &= ~(1 << CenterMarkerLayer);
        }

        return provider;
    }

    /// <summary>An overlay object: a material holder laid over the camera, with the changer that fades it.</summary>
    public static (GameObject Object, MeshRenderer Renderer, KiruneMaterialPropertyChanger Changer) Overlay(
        Transform parent, string name, ScreenOverlayShape shape, int order, Color color, float inner = 0.5f, float outer = 1f, string shader = ShaderLibrary.ScreenOverlayShader)
    {
        var go = new GameObject(name, parent);
        var renderer = go.AddComponent<MeshRenderer>();
        // Each overlay gets a material of its own, because the colour and the inner and outer
        // values are stored on it: with a shared one, fading one overlay would fade the others.
        var material = new Material(shader) { Name = name, Color = color };
        material.SetFloat(ScreenOverlay.InnerProperty, inner);
        material.SetFloat(ScreenOverlay.OuterProperty, outer);
        renderer.SharedMaterial = material;
        var overlay = go.AddComponent<ScreenOverlay>();
        overlay.Shape = shape;
        overlay.SortingOrder = order;
        var changer = go.AddComponent<KiruneMaterialPropertyChanger>();
        changer.TargetRenderer = renderer;
        return (go, renderer, changer);
    }

    private static T Filter<T>(Transform parent, string name, ScreenOverlayShape shape, int order, Color color, float inner = 0.5f, float outer = 1f, string shader = ShaderLibrary.ScreenOverlayShader)
        where T : KiruneCameraOverlayFilter, new()
    {
        // The renderer is dropped here, so a builder that has to switch it off or pass it on, as
        // Blinder and Movement do, calls Overlay itself.
        var (go, _, changer) = Overlay(parent, name, shape, order, color, inner, outer, shader);
        var filter = go.AddComponent<T>();
        filter.ColorBlindChanger = changer;
        return filter;
    }

    private static KiruneCameraBlinder Blinder(Transform parent)
    {
        var (go, renderer, changer) = Overlay(parent, "CameraBlinder", ScreenOverlayShape.Full, ScenarioBlinderOrder, Color.Clear);
        // The blinder starts clear and with its renderer off, so it covers nothing until it is
        // asked to show.
        renderer.Enabled = false;
        var blinder = go.AddComponent<KiruneCameraBlinder>();
        blinder.ColorBlindChanger = changer;
        return blinder;
    }

    private static DamageCameraFilter Damage(Transform parent, Engine engine)
    {
        var filter = Filter<DamageCameraFilter>(parent, nameof(DamageCameraFilter), ScreenOverlayShape.Vignette, DamageOrder, DamageTint, 0.38f, 0.95f);
        // The flash is a child of the filter's object, so it goes on and off with it, and one
        // order higher, so it draws over the tint.
        Overlay(filter.Transform, "Effect", ScreenOverlayShape.Vignette, DamageOrder + 1, DamageFlash, 0.35f, 1f);
        var animator = filter.GameObject.AddComponent<Animator>();
        animator.Controller = engine.GetAnimationAssets().LoadController(DamageController);
        filter.Controller = animator;
        return filter;
    }

    private static BlinkCameraFilter Blink(Transform parent)
    {
        var filter = Filter<BlinkCameraFilter>(parent, nameof(BlinkCameraFilter), ScreenOverlayShape.Vignette, BlinkOrder, Color.Clear, 0.15f, 0.95f);

        // The streak's root stays at the head but keeps its own world yaw.
        var root = new GameObject("BlinkEffectRoot", parent.Parent ?? parent);
        // The parent passed in is the CameraFilters object, so this root hangs from the camera
        // beside it. It takes its position from the head, while its rotation is overwritten by
        // BlinkCameraFilter's loop.
        filter.RootTransform = root.Transform;
        filter.BlinkEffect = Streak(root.Transform, "BlinkEffect", new Color(0.85f, 0.92f, 1f, 0.9f));
        filter.JustBlinkEffect = Streak(root.Transform, "JustBlinkEffect", new Color(0.3f, 1f, 1f, 1f));
        return filter;
    }

    // Lines that rush past the eye from ahead of the dash.
    private static ParticleSystem Streak(Transform root, string name, Color color)
    {
        var go = new GameObject(name, root);
        // The half turn about Y negates x and z, so the emitter box centred at z = 3.2 below lands
        // at z = -3.2 in the root's space. Negative z is the side where the rig and the global
        // blinder put what stands in front of the camera.
        go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var system = go.AddComponent<ParticleSystem>();
        // With a rate of zero the particles come only from the two bursts, 36 and then 24, so one
        // play makes 60 and stays under the limit of 120. At 12 to 18 a second for 0.18 to 0.3
        // seconds, a line travels between 2.16 and 5.4 units.
        system.Settings = new ParticleSystemSettings
        {
            Main = new ParticleMainSettings
            {
                Duration = 0.3f,
                Looping = false,
                PlayOnAwake = false,
                StartLifetime = new FloatRange(0.18f, 0.3f),
                StartSpeed = new FloatRange(12f, 18f),
                StartSize = new FloatRange(0.012f, 0.025f),
                StartColor = color,
                SimulationSpace = ParticleSimulationSpace.Local,
                MaxParticles = 120,
            },
            Emission = new ParticleEmissionSettings { RateOverTime = 0f, Bursts = [new ParticleBurst(0f, 36), new ParticleBurst(0.1f, 24)] },
            Shape = new ParticleShapeSettings { Type = ParticleShapeType.Box, BoxSize = new Vector3(3.2f, 2.2f, 1.5f), Position = new Vector3(0f, 0f, 3.2f) },
            ColorOverLifetime = ColorGradient.Linear(Color.White, Color.White.WithAlpha(0f)),
            Renderer = new ParticleRendererSettings { Mode = ParticleRenderMode.StretchedBillboard, Blend = EffectBlend.Additive, LengthScale = 1f, VelocityScale = 0.05f },
        };
        // The streak stays off until PlayBlinkEffectBy switches it on and plays it, as it does not
        // play on waking.
        go.SetActive(false);
        return system;
    }

    private static MovementCameraFilter Movement(Transform parent, Engine engine)
    {
        var (go, renderer, changer) = Overlay(parent, nameof(MovementCameraFilter), ScreenOverlayShape.Vignette, MovementOrder, Color.Black, 1.2f, 1.4f);
        var animator = go.AddComponent<Animator>();
        animator.Controller = engine.GetAnimationAssets().LoadController(MoveVignetteController);
        var filter = go.AddComponent<MovementCameraFilter>();
        filter.ColorBlindChanger = changer;
        filter.TargetRenderer = renderer;
        filter.TargetAnimator = animator;
        // This component and the filter are given the same changer, so both act on the one
        // vignette material.
        go.AddComponent<VignetteScreenPositionChanger>().Changer = changer;
        return filter;
    }

    private static EnterWallInsideWaningFilter Wall(Transform parent, Camera camera, bool withMarker)
    {
        var filter = Filter<EnterWallInsideWaningFilter>(parent, nameof(EnterWallInsideWaningFilter), ScreenOverlayShape.Full, WallOrder, Color.Clear);
        var attention = new GameObject("AttentionText", filter.Transform);
        var assets = camera.Engine.Assets;
        // The resolver has to be registered before the load below, which reads the table as JSON
        // through it.
        assets.AddJsonTypeInfoResolver(LocalizationJsonContext.Default);
        // Only the strings are kept, so the asset can be released at the end of the block. A
        // missing text becomes an empty one, and the filter still gets both objects.
        using (var warning = assets.Load<TextTable>(WallWarningAddress))
        {
            var texts = warning.Asset.StringTable;
            filter.JapaneseText = Warning(attention.Transform, "JapaneseText", texts.Japanese ?? string.Empty);
            filter.EnglishText = Warning(attention.Transform, "EnglishText", texts.English ?? string.Empty);
        }

        // Each text was already switched off by Warning, so a text shows only when both this
        // parent and the text itself are switched on.
        attention.SetActive(false);
        filter.AttentionTextObject = attention;
        // Without the marker, the filter's anchor, image and camera are left unset, so code that
        // uses them has to allow for null.
        if (!withMarker)
        {
            return filter;
        }

        var anchor = new GameObject("CenterPositionAnchor", filter.Transform);
        var ring = new GameObject("CenterPositionImage", anchor.Transform) { Layer = CenterMarkerLayer };
        ring.Transform.LocalScale = new Vector3(0.7f, 0.005f, 0.7f);
        var image = ring.AddComponent<MeshRenderer>();
        image.Mesh = Mesh.Cylinder;
        var material = new Material { Name = "CenterPositionImage", Color = MarkerColor };
        material.SetColor("_EmissionColor", MarkerColor);
        material.EnableKeyword("_EMISSION");
        image.SharedMaterial = material;
        // The image and its camera both start disabled, so the marker appears only once both are
        // enabled.
        image.Enabled = false;
        filter.CenterPositionAnchor = anchor.Transform;
        filter.CenterPositionImage = image;

        var markerObject = new GameObject("CenterPositionCamera", camera.Transform);
        var marker = markerObject.AddComponent<Camera>();
        // Clearing only the depth keeps the picture already drawn, and nothing in it can hide the
        // marker. That relies on this camera drawing after the main one, hence the depth one
        // higher below.
        marker.ClearFlags = CameraClearFlags.DepthOnly;
        marker.CullingMask = 1 << CenterMarkerLayer;
        marker.Depth = camera.Depth + 1f;
        // The field of view and near plane are taken once, here. If the main camera's change
        // later, this camera's have to be set as well, or the marker no longer lines up with the
        // view.
        marker.FieldOfView = camera.FieldOfView;
        marker.NearClipPlane = camera.NearClipPlane;
        marker.Enabled = false;
        filter.CenterPositionCamera = marker;
        return filter;
    }

    private static GameObject Warning(Transform parent, string name, string text)
    {
        var go = new GameObject(name, parent);
        var screenText = go.AddComponent<ScreenText>();
        screenText.Text = text;
        screenText.FontSize = 34f;
        screenText.Color = new Color(1f, 0.85f, 0.35f);
        screenText.Alignment = TextAlignment.MiddleCenter;
        // The filters' orders are all negative, so 100 puts the text above the darkened view and
        // still below the global blinder's 1000.
        screenText.SortingOrder = 100;
        go.SetActive(false);
        return go;
    }

    private static EnemyEliminateFilter Eliminate(Transform parent, Engine engine)
    {
        var (go, _, _) = Overlay(parent, nameof(EnemyEliminateFilter), ScreenOverlayShape.Bars, EliminateOrder, Color.Black, 0.012f, 0f);
        // The flash starts with alpha 0 and lies one order above the bars, so it covers them when
        // its alpha is raised.
        Overlay(go.Transform, "Flash", ScreenOverlayShape.Full, EliminateOrder + 1, new Color(1f, 1f, 1f, 0f));
        var animator = go.AddComponent<Animator>();
        animator.Controller = engine.GetAnimationAssets().LoadController(EliminateShutterController);
        var filter = go.AddComponent<EnemyEliminateFilter>();
        filter.TargetAnimator = animator;
        return filter;
    }
}
