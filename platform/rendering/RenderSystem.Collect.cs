/*
 * Fills a RenderFrame with the frame's settings, cameras, lights, meshes and texts, read from the
 * components the render system holds. Collect runs the steps in a fixed order: cameras give the
 * layers that the mesh and world text steps filter by, and lights must be listed before the
 * meshes, because the shadow light is chosen among them. With a shadow to draw, meshes take two
 * passes, first culling against the cameras and then testing casters against the fitted shadow
 * map. Each material slot's look is resolved into a snapshot kept on the renderer and rebuilt when
 * its inputs change. The scratch arrays and the shadow step live on from frame to frame.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace Platform.Rendering;

public sealed partial class RenderSystem
{
    // Drawn in place of a missing material, so the fault shows.
    private readonly Material _missingMaterial = new("Missing") { Name = "Missing material", Color = new Color(1f, 0f, 1f) };

    /// <summary>
    /// Grows and is never shrunk; only the entries for this frame's cameras are current, which is
    /// why CullViews returns a slice.
    /// </summary>
    private (Frustum Frustum, int CullingMask)[] _cullViews = new (Frustum, int)[4];

    // The renderers on a seen layer, with the cameras that see them, between the two steps of collecting meshes.
    private CulledRenderer[] _culled = new CulledRenderer[64];

    // The shadow map's side kept from the frame before (ShadowFit's steps).
    private int _shadowStep = ShadowFit.NoStep;

    /// <summary>
    /// Appends to the frame's lists without emptying them, so the frame has to arrive cleared.
    /// </summary>
    private void Collect(RenderFrame frame)
    {
        var window = _engine.Backend.Window;
        // At least one pixel each way, so a window of size zero does not break the aspect division
        // in CollectCameras.
        frame.Width = Math.Max(1, window.Width);
        frame.Height = Math.Max(1, window.Height);
        var settings = ActiveSettings;
        var graphics = Graphics;
        frame.AmbientColor = settings.AmbientColor;
        frame.Sky = settings.Sky;
        frame.Fog = new FogLook(settings.Fog, settings.FogMode, settings.FogColor, settings.FogDensity, settings.FogStartDistance, settings.FogEndDistance);
        frame.Bloom = graphics.Bloom;
        frame.RenderScale = graphics.RenderScale;
        frame.BloomOverlayCanvases = graphics.BloomAppliesToOverlayCanvases;
        // Falls back to none both without a main camera and when that camera has no graphics
        // settings component.
        frame.Antialiasing = MainCamera?.GetComponent<CameraGraphicsSettings>()?.Antialiasing ?? AntialiasingMode.None;
        var seen = CollectCameras(frame);
        CollectLights(frame);
        CollectMeshes(frame, seen, graphics);
        CollectWorldTexts(frame, seen);
        CollectLines(frame, seen);
        CollectEffects(frame, seen);
        CollectScreenTexts(frame);
    }

    /// <summary>Adds the cameras by depth and returns the layers that any of them draws.</summary>
    private int CollectCameras(RenderFrame frame)
    {
        // The cast comes before the division; two integers would cut 1920 / 1080 down to 1.
        var windowAspect = (float)frame.Width / frame.Height;
        var seen = 0;
        frame.TargetCameraCount = 0;
        foreach (var camera in _cameras)
        {
            // A destroyed texture counts as no target: the camera then draws to the window, with
            // the window's aspect.
            var target = camera.TargetTexture is { IsDestroyed: false } texture ? texture : null;
            // A camera that draws once per enable is skipped after its first collected frame, and
            // its layers are not added to the seen ones either. The rule applies only while it has
            // a target.
            if (target is not null && camera.DrawsOncePerEnable && camera.DrawnSinceEnabled)
            {
                continue;
            }

            var aspect = target is null ? windowAspect : (float)target.Width / target.Height;
            if (target is not null)
            {
                // Set on collecting, not on drawing: from the next frame on a once-only camera is
                // left out.
                camera.DrawnSinceEnabled = true;
                frame.TargetCameraCount++;
            }

            var t = camera.Transform;
            var rotation = t.Rotation;
            var position = t.Position;
            // An unrotated camera looks down −Z with +Y up.
            var forward = Vector3.Transform(-Vector3.UnitZ, rotation);
            var up = Vector3.Transform(Vector3.UnitY, rotation);
            var projection = camera.GetProjectionMatrix(aspect);

            // Culled as drawn: the backend looks from the position along forward and up, whatever the object's scale.
            var drawnView = Matrix4x4.CreateLookAt(position, position + forward, up);
            var view = new CameraView
            {
                Camera = camera,
                Target = target,
                Position = position,
                Rotation = rotation,
                Forward = forward,
                Up = up,
                FieldOfView = camera.FieldOfView,
                NearClipPlane = camera.NearClipPlane,
                FarClipPlane = camera.DrawnFarClipPlane,
                Aspect = aspect,
                View = camera.ViewMatrix,
                Projection = projection,
                BackgroundColor = camera.BackgroundColor,
                ClearFlags = camera.ClearFlags,
                CullingMask = camera.CullingMask,
                Depth = camera.Depth,
                Frustum = new Frustum(drawnView * projection),
            };
            // A union over all collected cameras, so a set bit says that some camera draws the
            // layer, not which one.
            seen |= camera.CullingMask;

            // Insertion keeps equal depths in enable order and allocates nothing.
            var list = frame.Cameras;
            var i = list.Count;
            list.Add(view);
            // Strictly greater, so equal depths stop the shift: adding depth 0 to [0, 5] moves
            // only the 5 and puts the new view second. The first shift overwrites the copy just
            // appended.
            while (i > 0 && list[i - 1].Depth > view.Depth)
            {
                list[i] = list[i - 1];
                i--;
            }

            list[i] = view;
        }

        return seen;
    }

    /// <summary>
    /// Finds the cameras that see each renderer and adds its draws. Without a shadow light this is
    /// one pass. With one, the first pass stores candidates in _culled and gathers the receivers'
    /// box, and the second decides who casts once ShadowFit has placed the map.
    /// </summary>
    private void CollectMeshes(RenderFrame frame, int seenLayers, GraphicsSettings graphics)
    {
        var views = CullViews(frame);
        var focus = FocusCamera(frame);
        var focusBit = RenderFrame.CameraBit(focus);
        var shadowLight = ShadowLight(frame, graphics);
        var shadowing = shadowLight >= 0;
        // ShadowLight gives −1 when there are no cameras, so indexing by focus happens only when a
        // camera exists. Casters are limited to the focus camera's layers.
        var shadowLayers = shadowing ? frame.Cameras[focus].CullingMask : 0;
        // An inside-out box: the first receiver's bounds replace both corners, and if none comes
        // the minimum stays above the maximum, which is tested after the loop.
        var receiversMin = new Vector3(float.PositiveInfinity);
        var receiversMax = new Vector3(float.NegativeInfinity);
        var culled = 0;
        // Each renderer is stored at most once, so room for all of them is enough and the loop
        // needs no bounds check. Nothing is copied over because the entries last only one frame:
        // 100 renderers turn 64 places into 128.
        if (shadowing && _culled.Length < _renderers.Count)
        {
            _culled = new CulledRenderer[Math.Max(_renderers.Count, _culled.Length * 2)];
        }

        // Every renderer against the cameras. With a shadow to draw, the box round the receivers the focus camera
        // sees is noted and the renderers kept, for the map is fitted to that box before the casters out of view are
        // sought; without one, what a camera sees is drawn at once.
        foreach (var renderer in _renderers)
        {
            var mesh = renderer.DrawnMesh;
            var layerBit = 1 << renderer.GameObject.Layer;
            // This early exit loses no caster: shadowLayers is the mask of one collected camera
            // and so is contained in seenLayers.
            if (mesh is null || (seenLayers & layerBit) == 0)
            {
                continue;
            }

            // Taken by reference, so the refreshed bounds stay on the renderer and the second pass
            // can read them without refreshing again.
            ref var culling = ref renderer.Culling;
            culling.Refresh(mesh, renderer.Transform);
            var centre = culling.Center;
            var extents = culling.Extents;
            var cameraMask = 0UL;
            for (var i = 0; i < views.Length; i++)
            {
                ref readonly var view = ref views[i];
                // Cameras from index 63 on share bit 63 of the mask, so it cannot tell which of
                // them sees the renderer. For these a matching layer is enough and the frustum is
                // not tested.
                if ((view.CullingMask & layerBit) != 0 && (i >= 63 || view.Frustum.Intersects(centre, extents)))
                {
                    cameraMask |= RenderFrame.CameraBit(i);
                }
            }

            if (!shadowing)
            {
                if (cameraMask != 0)
                {
                    AddDraws(frame, renderer, mesh, cameraMask, mayCast: false, graphics);
                }

                continue;
            }

            // Only what the focus camera sees receiving shadows widens the box; receivers seen by
            // other cameras alone do not affect the fit.
            if ((cameraMask & focusBit) != 0 && renderer.ReceiveShadows)
            {
                receiversMin = Vector3.Min(receiversMin, culling.World.Min);
                receiversMax = Vector3.Max(receiversMax, culling.World.Max);
            }

            // A renderer no camera sees is kept when it may still throw a shadow into view; its
            // mask is then 0.
            if (cameraMask != 0 || (renderer.CastShadows && (shadowLayers & layerBit) != 0))
            {
                _culled[culled++] = new CulledRenderer(renderer, mesh, cameraMask);
            }
        }

        if (!shadowing)
        {
            frame.Shadow = null;
            return;
        }

        // Without receivers the fit is given null instead of the infinite box.
        BoundingBox? receivers = receiversMin.X <= receiversMax.X ? new BoundingBox(receiversMin, receiversMax) : null;
        var shadow = ShadowFit.Fit(frame.Cameras[focus], frame.Lights[shadowLight], shadowLight, graphics, receivers, ref _shadowStep);
        frame.Shadow = shadow;
        for (var c = 0; c < culled; c++)
        {
            var (renderer, mesh, cameraMask) = _culled[c];
            ref var culling = ref renderer.Culling;

            // Out of every view, only a shadow can bring it in: decide that before reading its look.
            var mayCast = renderer.CastShadows && (shadowLayers & (1 << renderer.GameObject.Layer)) != 0 && shadow.Frustum.Intersects(culling.Center, culling.Extents);
            // A visible renderer outside the map is still drawn, only without casting; an unseen
            // one is added for its shadow alone.
            if (cameraMask != 0 || mayCast)
            {
                AddDraws(frame, renderer, mesh, cameraMask, mayCast, graphics);
            }
        }

        // Holds no renderer past the frame: a destroyed one is let go.
        Array.Clear(_culled, 0, culled);
    }

    // One draw per material slot, each of its part of the mesh; slots past the last part draw that part again.
    private void AddDraws(RenderFrame frame, MeshRenderer renderer, Mesh mesh, ulong cameraMask, bool mayCast, GraphicsSettings graphics)
    {
        // These values are the same for all slots, so they are read once before the loop.
        var world = renderer.Transform.LocalToWorldMatrix;
        var bounds = renderer.Culling.World;
        var layer = renderer.GameObject.Layer;
        var slots = renderer.Slots;
        // A renderer without materials still gets one draw, and that is the only case in which the
        // missing material is used.
        var slotCount = Math.Max(1, slots.Length);
        var lastPart = mesh.SubMeshCount - 1;
        var looks = renderer.KeptLooks;
        // Looks from the smaller array are not carried over. A longer array is kept when the slots
        // become fewer.
        if (looks.Length < slotCount)
        {
            renderer.KeptLooks = looks = new KeptLook[slotCount];
        }

        for (var slot = 0; slot < slotCount; slot++)
        {
            var material = slot < slots.Length ? slots[slot] : _missingMaterial;
            // The reference points into the renderer's kept looks, so an unchanged slot costs a
            // comparison instead of a new snapshot.
            ref readonly var snapshot = ref LookOf(ref looks[slot], renderer, material, graphics);
            // Transparency is judged per slot, so one renderer can cast from its opaque slots
            // only. A transparent slot of a renderer out of every view gets no draw at all.
            var castsShadow = mayCast && !snapshot.IsTransparent;
            if (cameraMask == 0 && !castsShadow)
            {
                continue;
            }

            // The part is capped at the last one: three slots on a two-part mesh draw parts 0, 1
            // and 1. Parts beyond the last slot get no draw.
            frame.Meshes.Add(new MeshDraw
            {
                Renderer = renderer,
                Mesh = mesh.Part(Math.Min(slot, lastPart)),
                World = world,
                Layer = layer,
                Material = snapshot,
                Slot = slot,
                SortingOrder = renderer.SortingOrder,
                Bounds = bounds,
                CameraMask = cameraMask,
                CastsShadow = castsShadow,
                ReceivesShadows = renderer.ReceiveShadows,
            });
        }
    }

    // The cameras' frustums and masks side by side, read for every renderer without the rest of each view.
    private ReadOnlySpan<(Frustum Frustum, int CullingMask)> CullViews(RenderFrame frame)
    {
        var cameras = CollectionsMarshal.AsSpan(frame.Cameras);
        // The old entries need no copying, as the loop below writes each camera's anew. Five
        // cameras turn four places into eight.
        if (_cullViews.Length < cameras.Length)
        {
            _cullViews = new (Frustum, int)[Math.Max(cameras.Length, _cullViews.Length * 2)];
        }

        for (var i = 0; i < cameras.Length; i++)
        {
            _cullViews[i] = (cameras[i].Frustum, cameras[i].CullingMask);
        }

        return _cullViews.AsSpan(0, cameras.Length);
    }

    /// <summary>
    /// Returns the slot's kept snapshot, rebuilt first when Holds no longer accepts it for this
    /// material, block and settings. Whatever Snapshot reads must therefore show in one of the
    /// recorded references or versions; a new input that changes none of them would leave old looks
    /// on screen.
    /// </summary>
    private static ref readonly MaterialSnapshot LookOf(ref KeptLook kept, MeshRenderer renderer, Material material, GraphicsSettings globals)
    {
        var block = renderer.PropertyBlock;
        // A renderer without a block is recorded as a null block with version 0.
        var blockVersion = block?.Values.Version ?? 0;
        if (!kept.Holds(material, block, blockVersion, globals))
        {
            kept.Material = material;
            kept.MaterialVersion = material.LookVersion;
            kept.Block = block;
            kept.BlockVersion = blockVersion;
            kept.Globals = globals;
            kept.GlobalsVersion = globals.GlobalsVersion;
            kept.Snapshot = Snapshot(block, material, globals);
        }

        return ref kept.Snapshot;
    }

    /// <summary>
    /// Resolves a slot's look in layers: the material's values, the block's overrides, the schema's
    /// own surface colour, and last the overdraw and light tint. The order matters, since each
    /// later step works on or replaces the result of the one before.
    /// </summary>
    private static MaterialSnapshot Snapshot(MaterialPropertyBlock? block, Material material, GraphicsSettings globals)
    {
        var color = material.Color;
        var emission = material.EmissionColor;
        var intensity = material.EmissionIntensity;
        var masterAlpha = Read(block, material, globals, MasterAlphaId, ShaderLibrary.MasterAlphaProperty, Vector4.One).X;
        var rimColor = MaterialValues.ToColor(Read(block, material, globals, RimColorId, ShaderLibrary.RimColorProperty, Vector4.Zero));
        var rimSize = Read(block, material, globals, RimSizeId, ShaderLibrary.RimSizeProperty, Vector4.Zero).X;
        var rimSmooth = Read(block, material, globals, RimSmoothId, ShaderLibrary.RimSmoothProperty, Vector4.Zero).X;
        var variant = material.Schema.VariantOf(material.KeywordSet, globals.GlobalKeywords);
        var texture = material.Texture;
        // A destroyed runtime texture is treated as absent.
        var runtimeTexture = material.RuntimeTexture is { IsDestroyed: false } made ? made : null;
        if (block is not null)
        {
            if (block.TryGetColor(Material.ColorProperty, out var c))
            {
                color = c;
            }

            if (block.TryGetColor(Material.EmissionColorProperty, out var e))
            {
                // Only the block's red, green and blue count; alpha is fixed at 1.
                emission = e with { A = 1f };
            }

            if (block.HasProperty(Material.EmissionIntensityProperty))
            {
                intensity = block.GetFloat(Material.EmissionIntensityProperty);
            }

            if (block.TryGetTexture(Material.MainTextureProperty, out var tex))
            {
                texture = tex;
                // Dropped so that the material's runtime texture does not stand beside the one the
                // block chose.
                runtimeTexture = null;
            }
        }

        if (material.Schema.SurfaceColor is { } look)
        {
            // Replaces the colour worked out so far, the block's included; the function gets both
            // material and block to read from.
            color = look(new SurfaceProperties(material, block));
        }

        color = LayOver(color, block, material, globals);
        var queue = material.RenderQueue;
        // Transparency is judged on the finished colour, so this must follow LayOver. A master
        // alpha of 0.4 makes the look transparent, 1.5 is clamped to 1 and stays opaque, and NaN
        // fails the comparison and is stored as 1.
        var snapshot = new MaterialSnapshot
        {
            Material = material,
            Color = color,
            Texture = texture,
            RuntimeTexture = runtimeTexture,
            RenderQueue = queue,
            IsTransparent = Material.IsTransparentLook(color, queue) || masterAlpha < 1f,
            Emission = ScaleEmission(emission, intensity),
            FlatShading = material.Schema.IsOn(variant, Material.FlatShadingKeyword) || material.FlatShading,
            MasterAlpha = Math.Clamp(float.IsNaN(masterAlpha) ? 1f : masterAlpha, 0f, 1f),
            RimColor = rimColor,
            RimSize = rimSize,
            RimSmooth = rimSmooth,
            Variant = variant,
            Overrides = block,
        };
        // Hashed in a second step because the hash is taken from the completed snapshot; a field
        // changed afterwards would no longer match it.
        return snapshot with { LookHash = DrawBatcher.LookHashOf(snapshot), LookHashed = true };
    }

    /// <summary>
    /// Resolved once when the type is initialized. Read looks up the schema and the globals by id,
    /// the block and the material by name, so id and name must belong to the same property.
    /// </summary>
    private static readonly int OverDrawId = ShaderPropertyIds.PropertyToId(ShaderLibrary.StaticOverDrawColorProperty);
    private static readonly int ModLightColorId = ShaderPropertyIds.PropertyToId(ShaderLibrary.ModLightColorProperty);

    // The overdraw colour replaces the surface's by its alpha; a switched light tints it by its own alpha.
    private static Color LayOver(Color color, MaterialPropertyBlock? block, Material material, GraphicsSettings globals)
    {
        // An undeclared property reads as zero and leaves the colour alone. With alpha 0.25, a red
        // of 0.2 under an overdraw red of 1 becomes 0.2 + 0.8 × 0.25 = 0.4. The surface keeps its
        // own alpha.
        var over = Read(block, material, globals, OverDrawId, ShaderLibrary.StaticOverDrawColorProperty, Vector4.Zero);
        var a = Math.Clamp(over.W, 0f, 1f);
        if (a > 0f)
        {
            color = new Color(color.R + ((over.X - color.R) * a), color.G + ((over.Y - color.G) * a), color.B + ((over.Z - color.B) * a), color.A);
        }

        // Tints the colour after the overdraw. Strength blends the factor away from 1: a light red
        // of 0.5 at strength 0.5 multiplies red by 0.75.
        var light = Read(block, material, globals, ModLightColorId, ShaderLibrary.ModLightColorProperty, Vector4.Zero);
        var k = Math.Clamp(light.W, 0f, 1f);
        if (k > 0f)
        {
            color = new Color(color.R * (1f + ((light.X - 1f) * k)), color.G * (1f + ((light.Y - 1f) * k)), color.B * (1f + ((light.Z - 1f) * k)), color.A);
        }

        return color;
    }

    private static readonly int MasterAlphaId = ShaderPropertyIds.PropertyToId(ShaderLibrary.MasterAlphaProperty);
    private static readonly int RimColorId = ShaderPropertyIds.PropertyToId(ShaderLibrary.RimColorProperty);
    private static readonly int RimSizeId = ShaderPropertyIds.PropertyToId(ShaderLibrary.RimSizeProperty);
    private static readonly int RimSmoothId = ShaderPropertyIds.PropertyToId(ShaderLibrary.RimSmoothProperty);

    // What a draw reads of a property: the renderer's block, the material's own value, a global value, the shader's
    // default; a property the shader does not declare draws as the fallback whatever was set.
    private static Vector4 Read(MaterialPropertyBlock? block, Material material, GraphicsSettings globals, int id, string name, Vector4 fallback)
    {
        if (!material.Schema.TryGetProperty(id, out var declared))
        {
            return fallback;
        }

        if (block is not null && block.Values.TryGetVector(name, out var overridden))
        {
            return overridden;
        }

        // A value set on the material wins over a global one, so a global reaches only properties
        // that neither block nor material sets.
        if (material.IsSet(name))
        {
            return material.VectorOr(name, declared.Default);
        }

        return globals.HasGlobalVector(id) ? globals.GetGlobalVector(id) : declared.Default;
    }

    // Below zero (or not a number) gives off nothing, rather than darkening the lit colour.
    private static Color ScaleEmission(Color emission, float intensity)
    {
        var k = intensity > 0f ? intensity : 0f;
        return new Color(emission.R * k, emission.G * k, emission.B * k);
    }

    private void CollectLights(RenderFrame frame)
    {
        // Lights keep their order here, and ShadowLight's result is an index into this list.
        foreach (var light in _lights)
        {
            frame.Lights.Add(new LightDraw
            {
                Light = light,
                Direction = Vector3.Normalize(Vector3.Transform(-Vector3.UnitZ, light.Transform.Rotation)),
                Color = light.Color,
                Intensity = light.Intensity,
                Shadows = light.Shadows,
                ShadowStrength = light.ShadowStrength,
            });
        }
    }

    // The main camera's place among the frame's cameras, else the first drawn one's.
    private static int FocusCamera(RenderFrame frame)
    {
        // The list is sorted by depth, so among several tagged cameras the one with the lowest
        // depth is taken. An empty list also gives 0, so the caller has to know that a camera
        // exists before using the index.
        var cameras = CollectionsMarshal.AsSpan(frame.Cameras);
        for (var i = 0; i < cameras.Length; i++)
        {
            if (cameras[i].Camera.GameObject.CompareTag(Camera.MainCameraTag))
            {
                return i;
            }
        }

        return 0;
    }

    // The brightest light that throws shadows, as an index into the frame's lights; -1 when none is drawn.
    private static int ShadowLight(RenderFrame frame, GraphicsSettings graphics)
    {
        if (graphics.ShadowQuality == ShadowQuality.Off || frame.Cameras.Count == 0)
        {
            return -1;
        }

        var lights = CollectionsMarshal.AsSpan(frame.Lights);
        var chosen = -1;
        // Starts below zero so that a light of brightness 0 can still be chosen.
        var brightest = -1f;
        for (var i = 0; i < lights.Length; i++)
        {
            ref readonly var light = ref lights[i];
            // The plain channel sum times intensity: white at 1 gives 3, while (1, 0.5, 0.5) at 2
            // gives 4 and wins. On a tie the earlier light stays.
            var brightness = (light.Color.R + light.Color.G + light.Color.B) * light.Intensity;
            if (light.Shadows != LightShadows.None && brightness > brightest)
            {
                chosen = i;
                brightest = brightness;
            }
        }

        return chosen;
    }

    private void CollectWorldTexts(RenderFrame frame, int seenLayers)
    {
        foreach (var text in _worldTexts)
        {
            var layer = text.GameObject.Layer;
            // Tested by layer only, not against any frustum, so a text behind the camera is
            // collected too.
            if (string.IsNullOrEmpty(text.Text) || (seenLayers & (1 << layer)) == 0)
            {
                continue;
            }

            // The character look is passed only together with drawn characters; otherwise both are
            // null.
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
                Characters = text.DrawnCharacters,
                CharacterLook = text.DrawnCharacters is null ? null : text.Look,
            });
        }
    }

    /// <summary>
    /// Overlay texts belong to no camera, so no layer is tested; only empty ones are skipped.
    /// </summary>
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
                Backing = text.Backing,
                BackingPadding = text.BackingPadding,
            };
            var i = list.Count;
            list.Add(draw);
            // Inserted like the cameras: order 1 added to [0, 2] shifts the 2 and lands between
            // them, while an equal order goes after those already there and so is drawn over them.
            while (i > 0 && list[i - 1].SortingOrder > draw.SortingOrder)
            {
                list[i] = list[i - 1];
                i--;
            }

            list[i] = draw;
        }
    }
}

/// <summary>
/// What the first mesh pass hands to the second; a mask of 0 marks a renderer kept only as a
/// possible shadow caster.
/// </summary>
internal readonly record struct CulledRenderer(MeshRenderer Renderer, Mesh Mesh, ulong CameraMask);
