/*
 * Declares how the engine's components are written in prefab and level files: which JSON keys each
 * one has and how a key's value reaches the component. Register adds the entries to a PrefabTypes
 * table, with RegisterUI adding those for UI; no component is made at that point. The setters run
 * later, when PrefabBuilder applies a plan's assignments, after the objects and components of the
 * copy exist and while waking is suspended. A setter refuses a value by throwing an
 * ArgumentException, which the trial build in Prefab.Check turns into a PrefabFormatException that
 * carries the place in the file.
 */
using Platform.Animation;
using Platform.Audio;
using Platform.BehaviourTrees;
using Platform.Engine;
using Platform.Navigation;
using Platform.Particles;
using Platform.Physics;
using Platform.Rendering;
using Platform.UI;

namespace Platform.Assets;

/// <summary>The engine's own component types, as prefab files name them. One registration per type.</summary>
internal static class PlatformPrefabTypes
{
    // A mesh of several parts draws each with its own slot: one material would leave the others undrawn.
    private static Material MaterialForWholeMesh(MeshRenderer renderer, Material material)
        => renderer.Mesh is { SubMeshCount: > 1 } mesh
            ? throw new ArgumentException($"The mesh '{mesh.Name}' has {mesh.SubMeshCount} parts; give \"materials\", one per part, in place of \"material\".")
            : material;

    /// <summary>
    /// Lets through a list that covers the mesh's parts. A mesh of 3 parts refuses 2 materials and
    /// takes 3 or 4, as a surplus is not an error. The count comes from the mesh the renderer has
    /// at this moment, so the mesh must be assigned before the materials.
    /// </summary>
    private static Material[] MaterialsForParts(MeshRenderer renderer, Material[] materials)
    {
        // A material already on the renderer is taken as a sign that the file gave "material" as
        // well, so this test depends on "material" being applied ahead of "materials".
        if (renderer.SharedMaterial is not null)
        {
            throw new ArgumentException("Give \"material\" or \"materials\", not both.");
        }

        // Without a mesh one part is assumed, so a single material is enough, but an empty list is
        // still refused.
        var parts = renderer.Mesh?.SubMeshCount ?? 1;
        return materials.Length >= parts
            ? materials
            : throw new ArgumentException($"The mesh '{renderer.Mesh?.Name}' has {parts} parts and {materials.Length} materials are given; each part needs one.");
    }

    /// <summary>
    /// The quoted keys are the file format: changing one breaks the files that use it, while a C#
    /// property can be renamed freely. The two need not match, as with "spatial" and
    /// Use3DPositioning or "worldSpace" and UseWorldSpace. The lambdas are static and get the
    /// component as an argument, so one registration serves all copies.
    /// </summary>
    public static void Register(PrefabTypes types)
    {
        // "mesh" is listed ahead of the two material keys because both of their checks read
        // renderer.Mesh; with no mesh set yet, a single material would pass for a mesh of several
        // parts.
        types.Add<MeshRenderer>("MeshRenderer", static f => f
            .Mesh("mesh", static (c, v) => c.Mesh = v)
            .Material("material", static (c, v) => c.SharedMaterial = MaterialForWholeMesh(c, v))
            .Field("materials", PrefabValue.ArrayOf(PrefabValue.Material), static (c, v) => c.SharedMaterials = MaterialsForParts(c, v))
            .Bool("castShadows", static (c, v) => c.CastShadows = v)
            .Bool("receiveShadows", static (c, v) => c.ReceiveShadows = v));
        // Entries that resolve to null are dropped, so Occludees can be shorter than the list in
        // the file and its indexes need not match.
        types.Add<OcclusionPortal>("OcclusionPortal", static f => f
            .Bool("open", static (c, v) => c.Open = v)
            .References<MeshRenderer>("occludees", static (c, v) => c.Occludees = [.. v.Where(static r => r is not null).Select(static r => r!)]));
        // "targetTextureSize" is read as two floats and calls a method instead of setting a
        // property. Both sides go through TargetSide before CreateOwnTarget runs, so a bad height
        // creates no target even when the width is good.
        types.Add<Camera>("Camera", static f => f
            .Float("fieldOfView", static (c, v) => c.FieldOfView = v)
            .Float("nearClipPlane", static (c, v) => c.NearClipPlane = v)
            .Float("farClipPlane", static (c, v) => c.FarClipPlane = v)
            .Color("backgroundColor", static (c, v) => c.BackgroundColor = v)
            .Enum<CameraClearFlags>("clearFlags", static (c, v) => c.ClearFlags = v)
            .Int("cullingMask", static (c, v) => c.CullingMask = v)
            .Float("depth", static (c, v) => c.Depth = v)
            .Vector2("targetTextureSize", static (c, v) => c.CreateOwnTarget(TargetSide(v.X), TargetSide(v.Y)))
            .Bool("drawsOncePerEnable", static (c, v) => c.DrawsOncePerEnable = v));
        // A reference can name a component that stands later in the file, because PrefabBuilder
        // creates all components before it applies the first field.
        types.Add<CameraTextureScreen>("CameraTextureScreen", static f => f
            .Reference<Camera>("camera", static (c, v) => c.SourceCamera = v)
            .Reference<MeshRenderer>("screen", static (c, v) => c.Screen = v));
        types.Add<Light>("Light", static f => f
            .Color("color", static (c, v) => c.Color = v)
            .Float("intensity", static (c, v) => c.Intensity = v));
        types.Add<TextMesh>("TextMesh", static f => f
            .String("text", static (c, v) => c.Text = v)
            .Float("fontSize", static (c, v) => c.FontSize = v)
            .Float("pixelsPerUnit", static (c, v) => c.PixelsPerUnit = v)
            .Color("color", static (c, v) => c.Color = v)
            .Enum<TextAlignment>("alignment", static (c, v) => c.Alignment = v));
        // "points" replaces the whole line: its length becomes the position count, and an empty
        // list leaves a line of no points.
        types.Add<LineRenderer>("LineRenderer", static f => f
            .Field("points", PrefabValue.ArrayOf(PrefabValue.Vector3), static (c, v) =>
            {
                // The count goes first, so that each index written below lies within it.
                c.PositionCount = v.Length;
                for (var i = 0; i < v.Length; i++)
                {
                    c.SetPosition(i, v[i]);
                }
            })
            .Float("width", static (c, v) => c.Width = v)
            .Color("color", static (c, v) => c.Color = v)
            .Bool("worldSpace", static (c, v) => c.UseWorldSpace = v));
        types.Add<BoxCollider>("BoxCollider", static f => f
            .Vector3("center", static (c, v) => c.Center = v)
            .Vector3("size", static (c, v) => c.Size = v)
            .Bool("isTrigger", static (c, v) => c.IsTrigger = v));
        types.Add<SphereCollider>("SphereCollider", static f => f
            .Vector3("center", static (c, v) => c.Center = v)
            .Float("radius", static (c, v) => c.Radius = v)
            .Bool("isTrigger", static (c, v) => c.IsTrigger = v));
        types.Add<CapsuleCollider>("CapsuleCollider", static f => f
            .Vector3("center", static (c, v) => c.Center = v)
            .Float("radius", static (c, v) => c.Radius = v)
            .Float("height", static (c, v) => c.Height = v)
            .Enum<CapsuleDirection>("direction", static (c, v) => c.Direction = v)
            .Bool("isTrigger", static (c, v) => c.IsTrigger = v));
        types.Add<Rigidbody>("Rigidbody", static f => f
            .Float("mass", static (c, v) => c.Mass = v)
            .Float("drag", static (c, v) => c.Drag = v)
            .Float("angularDrag", static (c, v) => c.AngularDrag = v)
            .Bool("useGravity", static (c, v) => c.UseGravity = v)
            .Bool("isKinematic", static (c, v) => c.IsKinematic = v));

        // The far distance first, bringing the near one within it, so that the two can be given in any order.
        types.Add<AudioSource>("AudioSource", static f => f
            .AudioClip("clip", static (c, v) => c.Player.SetClip(v))
            .Float("volume", static (c, v) => c.Volume = v)
            .Float("pitch", static (c, v) => c.Player.Pitch = v)
            .Bool("loop", static (c, v) => c.Player.SetLoop(v))
            .Bool("spatial", static (c, v) => c.Use3DPositioning = v)
            .Float("maxDistance", static (c, v) =>
            {
                // Lowers the near distance when it would exceed the new far one: with a near
                // distance of 1, a "maxDistance" of 0.5 first brings it to 0.5, while 20 leaves it
                // at 1. A negative far distance lowers the near one only to 0, and is itself
                // passed on unchanged to the MaxDistance setter.
                c.MinDistance = Math.Min(c.MinDistance, Math.Max(v, 0f));
                c.MaxDistance = v;
            })
            .Float("minDistance", static (c, v) => c.MinDistance = v));
        // Settings are shared by every copy of a prefab; each system gets its own, as slow motion changes its speed.
        types.Add<ParticleSystem>("ParticleSystem", static f => f
            .Data("settings", EffectPrefabJsonContext.Default.ParticleSystemSettings, static (c, v) => c.Settings = v.Clone())
            .References<ParticleSystem>("deathSubEmitters", static (c, v) => AddSubEmitters(c, v, ParticleSubEmitterTrigger.Death))
            .References<ParticleSystem>("birthSubEmitters", static (c, v) => AddSubEmitters(c, v, ParticleSubEmitterTrigger.Birth)));
        // The curve and the gradient are cloned for the same reason as the particle settings: the
        // decoded value belongs to the plan, and a change made to one trail must not show up in
        // other copies. A new key read with Data for a mutable type needs the same.
        types.Add<TrailRenderer>("TrailRenderer", static f => f
            .Float("lifetime", static (c, v) => c.Lifetime = v)
            .Float("width", static (c, v) => c.Width = v)
            .Float("minVertexDistance", static (c, v) => c.MinVertexDistance = v)
            .Int("maxPoints", static (c, v) => c.MaxPoints = v)
            .Data("widthCurve", EffectPrefabJsonContext.Default.FloatCurve, static (c, v) => c.WidthCurve = v.Clone())
            .Data("colorGradient", EffectPrefabJsonContext.Default.ColorGradient, static (c, v) => c.ColorGradient = v.Clone())
            .Enum<EffectBlend>("blend", static (c, v) => c.Blend = v)
            .Bool("emitting", static (c, v) => c.Emitting = v));
        // These settings belong to the component and are cloned for each copy; the "navigation"
        // block of a level file is a separate record, and nothing here reads it.
        types.Add<NavMeshSurface>("NavMeshSurface", static f => f
            .Data("settings", EffectPrefabJsonContext.Default.NavMeshBuildSettings, static (c, v) => c.Settings = v.Clone())
            .Bool("buildOnStart", static (c, v) => c.BuildOnStart = v)
            .Bool("centerOnObject", static (c, v) => c.CenterOnObject = v)
            .Int("bakeColumnsPerFrame", static (c, v) => c.BakeColumnsPerFrame = v));
        types.Add<NavMeshAgent>("NavMeshAgent", static f => f
            .Float("speed", static (c, v) => c.Speed = v)
            .Float("acceleration", static (c, v) => c.Acceleration = v)
            .Float("angularSpeed", static (c, v) => c.AngularSpeed = v)
            .Float("stoppingDistance", static (c, v) => c.StoppingDistance = v)
            .Bool("autoBraking", static (c, v) => c.AutoBraking = v)
            .Float("radius", static (c, v) => c.Radius = v)
            .Float("height", static (c, v) => c.Height = v)
            .Float("baseOffset", static (c, v) => c.BaseOffset = v)
            .Bool("obstacleAvoidance", static (c, v) => c.ObstacleAvoidance = v)
            .Bool("updatePosition", static (c, v) => c.UpdatePosition = v)
            .Bool("updateRotation", static (c, v) => c.UpdateRotation = v));
        // The controller is assigned as it is given, without the Clone that the settings, curves
        // and gradients get.
        types.Add<Animator>("Animator", static f => f
            .Field("controller", PrefabValue.AnimatorController, static (c, v) => c.Controller = v)
            .Float("speed", static (c, v) => c.Speed = v)
            .Enum<AnimatorUpdateMode>("updateMode", static (c, v) => c.UpdateMode = v)
            .Enum<AnimatorCullingMode>("cullingMode", static (c, v) => c.CullingMode = v)
            .Bool("logWarnings", static (c, v) => c.LogWarnings = v));
        // The joints are given as references to Transforms in the tree. They are assigned one at a
        // time, so a setter here can run while the other joints are still unset.
        types.Add<TwoBoneIK>("TwoBoneIK", static f => f
            .Reference<Transform>("upperArm", static (c, v) => c.UpperArm = v)
            .Reference<Transform>("forearm", static (c, v) => c.Forearm = v)
            .Reference<Transform>("hand", static (c, v) => c.Hand = v)
            .Reference<Transform>("target", static (c, v) => c.Target = v)
            .Reference<Transform>("hint", static (c, v) => c.Hint = v)
            .Float("weight", static (c, v) => c.Weight = v)
            .Float("rotationWeight", static (c, v) => c.RotationWeight = v));
        // OfType leaves out null entries, so Eyes holds only Transforms that were found.
        types.Add<LookAtIK>("LookAtIK", static f => f
            .Reference<Transform>("body", static (c, v) => c.Body = v)
            .Reference<Transform>("head", static (c, v) => c.Head = v)
            .References<Transform>("eyes", static (c, v) => c.Eyes = [.. v.OfType<Transform>()]));
        // The arms are TwoBoneIK components of their own. They exist by now, but fields are
        // applied component by component in plan order, so an arm that stands later has not
        // received its joints yet; the LeftArm and RightArm setters cannot count on them.
        types.Add<VRIK>("VRIK", static f => f
            .Reference<Transform>("root", static (c, v) => c.Root = v)
            .Reference<Transform>("neck", static (c, v) => c.Neck = v)
            .Reference<Transform>("headTarget", static (c, v) => c.HeadTarget = v)
            .Reference<TwoBoneIK>("leftArm", static (c, v) => c.LeftArm = v)
            .Reference<TwoBoneIK>("rightArm", static (c, v) => c.RightArm = v)
            .Vector3("neckOffset", static (c, v) => c.NeckOffset = v));
        // The bones are passed on whole, null entries included, so each keeps the index it has in
        // the file. Filtering them as LookAtIK does with its eyes would shift every bone after a
        // gap.
        types.Add<SkinnedMeshRenderer>("SkinnedMeshRenderer", static f => f
            .References<Transform>("bones", static (c, v) => c.Bones = v)
            .Reference<Transform>("rootBone", static (c, v) => c.RootBone = v));
        types.Add<ScreenOverlay>("ScreenOverlay", static f => f
            .Enum<ScreenOverlayShape>("shape", static (c, v) => c.Shape = v)
            .Int("sortingOrder", static (c, v) => c.SortingOrder = v));
        types.Add<CharacterController>("CharacterController", static f => f
            .Float("height", static (c, v) => c.Height = v)
            .Float("radius", static (c, v) => c.Radius = v)
            .Vector3("center", static (c, v) => c.Center = v)
            .Float("stepOffset", static (c, v) => c.StepOffset = v)
            .Float("slopeLimit", static (c, v) => c.SlopeLimit = v)
            .Float("skinWidth", static (c, v) => c.SkinWidth = v));
        // These two are added with neither a name nor setters, so what a file can write for them
        // is not decided by a list in this method.
        types.Add<BehaviourTree>();
        types.Add<Timelines.PlayableDirector>();
        RegisterUI(types);
    }

    // World-space UI: a canvas sized by its rect, laid out by anchors, with images, texts and groups.
    private static void RegisterUI(PrefabTypes types)
    {
        // PrefabBuilder sets the object's local position, rotation and scale before components are
        // added, so the anchors, pivot and size given here are applied after those.
        types.Add<RectTransform>("RectTransform", static f => f
            .Vector2("anchorMin", static (c, v) => c.AnchorMin = v)
            .Vector2("anchorMax", static (c, v) => c.AnchorMax = v)
            .Vector2("pivot", static (c, v) => c.Pivot = v)
            .Vector2("anchoredPosition", static (c, v) => c.AnchoredPosition = v)
            .Vector2("sizeDelta", static (c, v) => c.SizeDelta = v));
        types.Add<Canvas>("Canvas", static f => f
            .Int("sortingOrder", static (c, v) => c.SortingOrder = v)
            .Bool("overlay", static (c, v) => c.Overlay = v));
        types.Add<CanvasGroup>("CanvasGroup", static f => f
            .Float("alpha", static (c, v) => c.Alpha = v)
            .Bool("interactable", static (c, v) => c.Interactable = v)
            .Bool("blocksRaycasts", static (c, v) => c.BlocksRaycasts = v)
            .Bool("ignoreParentGroups", static (c, v) => c.IgnoreParentGroups = v));
        // "texture" is handed over as a plain string: unlike a mesh or a material, it is not
        // turned into an asset by the type of its field.
        types.Add<Image>("Image", static f => f
            .Color("color", static (c, v) => c.Color = v)
            .String("texture", static (c, v) => c.Texture = v)
            .Float("fillAmount", static (c, v) => c.FillAmount = v)
            .Enum<FillMethod>("fillMethod", static (c, v) => c.FillMethod = v)
            .Enum<FillOrigin>("fillOrigin", static (c, v) => c.FillOrigin = v)
            .Bool("fillClockwise", static (c, v) => c.FillClockwise = v)
            .Bool("raycastTarget", static (c, v) => c.RaycastTarget = v));
        // The key "text" fills Content, the one key here whose name differs from its property by
        // more than its first letter.
        types.Add<Text>("Text", static f => f
            .String("text", static (c, v) => c.Content = v)
            .Float("fontSize", static (c, v) => c.FontSize = v)
            .Color("color", static (c, v) => c.Color = v)
            .Enum<TextAlignment>("alignment", static (c, v) => c.Alignment = v)
            .Bool("richText", static (c, v) => c.RichText = v)
            .Bool("wordWrap", static (c, v) => c.WordWrap = v)
            .Bool("raycastTarget", static (c, v) => c.RaycastTarget = v));
        // Has a name but no setters, so this registration gives it no keys of its own.
        types.Add<RectMask>("RectMask");
        // The target is typed as Graphic and not as Image or Text, so the button is not tied to
        // one of them.
        types.Add<Button>("Button", static f => f
            .Bool("interactable", static (c, v) => c.Interactable = v)
            .Reference<Graphic>("targetGraphic", static (c, v) => c.TargetGraphic = v));
    }

    /// <summary>
    /// Adds to the emitters the system already has and replaces none, which lets "deathSubEmitters"
    /// and "birthSubEmitters" both be given, each with its own trigger. Null entries are skipped. A
    /// sub-emitter that stands later in the plan is already created here, but its own settings are
    /// not applied yet.
    /// </summary>
    private static void AddSubEmitters(ParticleSystem system, ParticleSystem?[] subEmitters, ParticleSubEmitterTrigger type)
    {
        foreach (var sub in subEmitters)
        {
            if (sub is not null)
            {
                system.AddSubEmitter(sub, type);
            }
        }
    }

    /// <summary>
    /// Turns one side of a camera target into an int without rounding: 512 passes, while 0, 512.5,
    /// 5000 and NaN are refused. The cast loses nothing, because by then the value is known to be
    /// whole and within range.
    /// </summary>
    private static int TargetSide(float pixels) => pixels is >= 1f and <= 4096f && pixels == MathF.Floor(pixels)
        ? (int)pixels
        : throw new ArgumentOutOfRangeException(nameof(pixels), pixels, "A camera's target is 1 to 4096 whole pixels a side.");
}
