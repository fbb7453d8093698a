/*
 * Ties the names written in district levels to component types and to the properties those names
 * fill. Register hands the registry one entry for each component: a type name and a lambda that
 * lists field names, their kinds and a setter. The setters only store values, so checks and
 * behaviour stay in the components, apart from the poster renderers, which are checked here. Exits
 * go through the Exit helper, because they share one set of fields.
 */
using App.Scenes.Town.Stages;
using App.Stages;
using App.UI.Attentions;
using Platform.Assets;
using Platform.Engine;
using Platform.Rendering;

namespace App.Towns;

/// <summary>The town's component types, as the district levels name them.</summary>
public sealed class TownPrefabTypes : IPrefabTypeSource
{
    /// <summary>
    /// Type names follow the classes, so renaming a class changes the name a level must use. Field
    /// names are plain strings, so renaming a property leaves them as they were, and changing a
    /// string cuts off the levels that use it.
    /// </summary>
    public void Register(PrefabTypes types)
    {
        ArgumentNullException.ThrowIfNull(types);
        // The setter is asked for by its abstract base, so a ShigaiPlayerPositionSetter fits. When
        // one is given, TownPlayerManager places her through it and doesn't read the initial pose.
        types.Add<TownPlayerManager>(nameof(TownPlayerManager), static f => f
            .Vector3("initialPosition", static (c, v) => c.InitialPosition = v)
            .Vector3("initialRotation", static (c, v) => c.InitialRotation = v)
            .Reference<BaseTownPlayerPositionSetter>("overridePlayerPositionSetter", static (c, v) => c.OverridePlayerPositionSetter = v));
        types.Add<ShigaiPlayerPositionSetter>(nameof(ShigaiPlayerPositionSetter), static f => f
            .Vector3("initialPosition", static (c, v) => c.InitialPosition = v)
            .Vector3("initialRotation", static (c, v) => c.InitialRotation = v)
            .Vector3("fromTailorPosition", static (c, v) => c.FromTailorPosition = v)
            .Vector3("fromTailorRotation", static (c, v) => c.FromTailorRotation = v));
        // TailorInterceptActionResister reads both values once, in Contract, and passes them to
        // the interceptor it registers, so they must be filled in before injection; a later change
        // would not reach that interceptor.
        types.Add<TailorInterceptActionResister>(nameof(TailorInterceptActionResister), static f => f
            .Vector3("overridePosition", static (c, v) => c.OverridePosition = v)
            .Vector3("overridesRotation", static (c, v) => c.OverridesRotation = v));
        Exit<MoveToOtherSceneArea>(types);
        Exit<MoveToHirobaSceneArea>(types);
        Exit<MoveToZevivarivSceneArea>(types);
        Exit<MoveToUrarojiSceneArea>(types);
        Exit<MoveToShigaiSceneArea>(types);
        // Only this exit passes the extra delegate, which adds "invert" to the shared fields.
        Exit<MoveToTailorSceneArea>(types, static f => f.Bool("invert", static (c, v) => c.Invert = v));
        types.Add<TownAttentionDisplay>(nameof(TownAttentionDisplay), static f => f
            .Enum<TownAttentionRequestType>("targetType", static (c, v) => c.TargetType = v)
            .Reference<GameObject>("attentionEffectObject", static (c, v) => c.AttentionEffectObject = v));
        types.Add<DungeonGate>(nameof(DungeonGate), static f => f
            .Reference<TownPlayerManager>("townPlayerManager", static (c, v) => c.TownPlayerManager = v)
            .Reference<AttentionViewer>("attentionViewer", static (c, v) => c.AttentionViewer = v)
            .Reference<Transform>("modalAnchor", static (c, v) => c.ModalAnchor = v));
        types.Add<EndlessDungeonCounter>(nameof(EndlessDungeonCounter), static f => f
            .Reference<TownPlayerManager>("townPlayerManager", static (c, v) => c.TownPlayerManager = v)
            .Reference<AttentionViewer>("attentionViewer", static (c, v) => c.AttentionViewer = v)
            .Reference<Transform>("modalAnchor", static (c, v) => c.ModalAnchor = v));
        // The reference is typed by the interface TownPlayerManager implements, so the field keeps
        // the name "townPlayerManager" but accepts another implementer too. The anchor's name is
        // "shoppingModalAnchor" here, not "modalAnchor" as for the gate and the endless counter.
        types.Add<TownCounterStandIn>(nameof(TownCounterStandIn), static f => f
            .Reference<ITownPlayerInitializedSignal>("townPlayerManager", static (c, v) => c.TownPlayerManager = v)
            .Reference<AttentionViewer>("attentionViewer", static (c, v) => c.AttentionViewer = v)
            .Reference<Transform>("shoppingModalAnchor", static (c, v) => c.ShoppingModalAnchor = v)
            .String("counterKey", static (c, v) => c.CounterKey = v));
        types.Add<IsInQuestBlocker>(nameof(IsInQuestBlocker), static f => f
            .Bool("blockIsInQuest", static (c, v) => c.BlockIsInQuest = v));
        // The spread runs through the renderers at once, so a single null among them throws before
        // PosterRenderers is assigned, and no partly filled list is stored.
        types.Add<RandomPosterAssigner>(nameof(RandomPosterAssigner), static f => f
            .Field("posterMaterials", PrefabValue.ArrayOf(PrefabValue.Material), static (c, v) => c.PosterMaterials = v)
            .References<MeshRenderer>("posterRenderers", static (c, v) => c.PosterRenderers = [.. v.Select(static r => r ?? throw new ArgumentException("A poster surface names no renderer."))]));
        types.Add<HirobaUketsukeSanController>(nameof(HirobaUketsukeSanController), static f => f
            .Reference<GameObject>("target", static (c, v) => c.Target = v));
        types.Add<ShigaiNorivaManager>(nameof(ShigaiNorivaManager), static f => f
            .Reference<TownPlayerManager>("townPlayerManager", static (c, v) => c.TownPlayerManager = v)
            .Prefab("norivaContainerTemplate", static (c, v) => c.NorivaContainerTemplate = v)
            .Vector3("defaultNorivaPosition", static (c, v) => c.DefaultNorivaPosition = v)
            .Vector3("defaultNorivaRotation", static (c, v) => c.DefaultNorivaRotation = v)
            .Vector3("fromTailorNorivaPosition", static (c, v) => c.FromTailorNorivaPosition = v)
            .Vector3("fromTailorNorivaRotation", static (c, v) => c.FromTailorNorivaRotation = v)
            .Reference<Transform>("norivaContainerTransform", static (c, v) => c.NorivaContainerTransform = v));
        types.Add<TownSign>(nameof(TownSign), static f => f.String("key", static (c, v) => c.Key = v));
        types.Add<TownLampEmission>(nameof(TownLampEmission), static f => f
            .Material("material", static (c, v) => c.Material = v)
            .Float("emissionIntensity", static (c, v) => c.EmissionIntensity = v));
    }

    /// <summary>
    /// Registers an exit under its class name. It takes typeof(T).Name because nameof(T) would give
    /// "T" for each of them. The constraint to MoveToOtherSceneArea is what lets the shared setters
    /// reach their properties on T.
    /// </summary>
    private static void Exit<T>(PrefabTypes types, Action<PrefabFields<T>>? more = null)
        where T : MoveToOtherSceneArea, new()
        => types.Add<T>(typeof(T).Name, f =>
        {
            // The names differ from their neighbours' in two places: the player manager is
            // "playerManager" here, and "sceneRoute" fills SceneRouteAddress.
            f.Reference<PlayerIsInAreaDetector>("playerIsInAreaDetector", static (c, v) => c.PlayerIsInAreaDetector = v)
                .Reference<TownPlayerManager>("playerManager", static (c, v) => c.PlayerManager = v)
                .String("sceneRoute", static (c, v) => c.SceneRouteAddress = v)
                .Reference<AttentionViewer>("attentionViewer", static (c, v) => c.AttentionViewer = v)
                .Reference<GameObject>("imagePlane", static (c, v) => c.ImagePlane = v)
                .Bool("useGazePoint", static (c, v) => c.UseGazePoint = v);
            // Runs on the same field set after the six shared fields, so it adds to them: the
            // tailor's exit ends with seven, the others, passing null, with six.
            more?.Invoke(f);
        });
}
