/*
 * Describes to the level loader how a tutorial component is named in level data and which setter
 * takes each of its authored fields. Register fills the table it is given, first with the shared
 * and first-tutorial types, then through RegisterSequenceTasks and RegisterInDungeonAreas; the
 * class keeps no state of its own. Component keys come from nameof, so renaming a class also
 * changes the name a level must use. Field keys are literals and may differ from the property they
 * set, so a property can be renamed freely while its key has to stay as levels write it.
 */
using App.Dungeons.StageParts.Flags.Tutorials;
using App.Scenes.TutorialOne.GameManagers;
using App.Scenes.TutorialOne.Stages;
using App.Enemies.Magics;
using App.Scenes.TutorialInDungeon.Effector;
using App.Scenes.TutorialInDungeon.GameManagers;
using App.Scenes.TutorialInDungeon.GameManagers.Three;
using App.Scenes.TutorialInDungeon.GameManagers.Two;
using App.Sequences.Tutorials;
using App.Stages;
using App.Sequences.Tutorials.Tasks.CameraTutorials;
using App.Sequences.Tutorials.Tasks.CameraTutorials.Modals;
using App.Sequences.Tutorials.Tasks.EnhanceTutorials;
using App.Sequences.Tutorials.Tasks.EnhanceTutorials.Modals;
using App.UI.Modals;
using Platform.Animation;
using Platform.Assets;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Tolvane.Kirunes.MaterialEffectors;
using Platform.Video;

namespace App.Tutorials;

/// <summary>The tutorials' component types, as their level files name them.</summary>
public sealed class TutorialPrefabTypes : IPrefabTypeSource
{
    /// <summary>
    /// Clip fields need no fixed order: VideoPlayer's clip, length and stillColor setters each
    /// build a new VideoClip and carry over the parts already set. Length 3 followed by clip "a"
    /// goes from ("clip", 3) to ("a", 3), and the reverse order goes from ("a", 1) to the same
    /// result. A new part of VideoClip has to be carried over in all three setters, or a later
    /// field would drop it.
    /// </summary>
    public void Register(PrefabTypes types)
    {
        ArgumentNullException.ThrowIfNull(types);
        // The keys firstItem, secondItem, primaryMagic and skillMagics hold integer ids, not
        // references to objects, and land in properties whose names end in Id or Ids.
        types.Add<TutorialOneSequenceManager>(nameof(TutorialOneSequenceManager), static f => f
            .Vector3("initialPosition", static (c, v) => c.InitialPosition = v)
            .Vector3("initialRotation", static (c, v) => c.InitialRotation = v)
            .Reference<SlideShow>("slideShow", static (c, v) => c.SlideShow = v)
            .Int("firstItem", static (c, v) => c.FirstItemId = v)
            .Int("secondItem", static (c, v) => c.SecondItemId = v)
            .Int("primaryMagic", static (c, v) => c.PrimaryMagicId = v)
            .Field("skillMagics", PrefabValue.ArrayOf(PrefabValue.Int), static (c, v) => c.SkillMagicIds = v)
            .Reference<VideoPlayer>("guardVideoPlayer", static (c, v) => c.GuardVideoPlayer = v)
            .Reference<VideoPlayer>("parryVideoPlayer", static (c, v) => c.ParryVideoPlayer = v));
        types.Add<ObjectSwitcherByMoveStyle>(nameof(ObjectSwitcherByMoveStyle), static f => f
            .Reference<GameObject>("stickObject", static (c, v) => c.StickObject = v)
            .Reference<GameObject>("teleportObject", static (c, v) => c.TeleportObject = v));
        // A null address is stored as an empty string, so TextsAddress is not set to null from
        // here.
        types.Add<TutorialSlidePanel>(nameof(TutorialSlidePanel), static f => f
            .String("textsAddress", static (c, v) => c.TextsAddress = v ?? "")
            .Int("pageCount", static (c, v) => c.PageCount = v)
            .Field("actionPages", PrefabValue.ArrayOf(PrefabValue.Int), static (c, v) => c.ActionPages = v));
        // SlideShow takes no authored fields, so its name alone is added; the slideShow references
        // of the sequence managers and the follower point to such a component.
        types.Add<SlideShow>(nameof(SlideShow));
        types.Add<SlideStandFollower>(nameof(SlideStandFollower), static f => f
            .Float("distance", static (c, v) => c.Distance = v)
            .Float("side", static (c, v) => c.Side = v)
            .Reference<SlideShow>("slideShow", static (c, v) => c.SlideShow = v));

        // A demonstration clip: its frames (a Motion-JPEG file under content/), or a name, length and a still colour.
        types.Add<VideoPlayer>(nameof(VideoPlayer), static f => f
            .String("url", static (c, v) => c.Url = v)
            .String("clip", static (c, v) => c.Clip = new VideoClip(v ?? "clip", c.Clip?.Length ?? 1.0) { StillColor = c.Clip?.StillColor ?? default, StillImage = c.Clip?.StillImage })
            .Float("length", static (c, v) => c.Clip = new VideoClip(c.Clip?.Name ?? "clip", v) { StillColor = c.Clip?.StillColor ?? default, StillImage = c.Clip?.StillImage })
            .Color("stillColor", static (c, v) => c.Clip = new VideoClip(c.Clip?.Name ?? "clip", c.Clip?.Length ?? 1.0) { StillColor = v, StillImage = c.Clip?.StillImage })
            .Bool("isLooping", static (c, v) => c.IsLooping = v));

        types.Add<TriggerByHitMagic>(nameof(TriggerByHitMagic), static f => f
            .Reference<Animator>("triggerAnimator", static (c, v) => c.TriggerAnimator = v));
        types.Add<TriggerMessageBroker>(nameof(TriggerMessageBroker), static f => f
            .Reference<TriggerByHitMagic>("triggerByHitMagic", static (c, v) => c.TriggerByHitMagic = v)
            .Int("publishIndex", static (c, v) => c.PublishIndex = v));
        RegisterSequenceTasks(types);
        RegisterInDungeonAreas(types);
    }

    // The areas of a tutorial dungeon and the fader of their characters.
    private static void RegisterInDungeonAreas(PrefabTypes types)
    {
        // The authored alpha is where the first fade starts, since the fader builds its material
        // value from it in Start; left out, it stays 1. Null entries in the collider and renderer
        // lists are tolerated, because the fader skips them when switching.
        types.Add<CharacterFaderHelper>(nameof(CharacterFaderHelper), static f => f
            .Float("currentAlphaValue", static (c, v) => c.CurrentAlphaValue = v)
            .Reference<KiruneMaterialEffector>("materialEffector", static (c, v) => c.MaterialEffector = v)
            .References<Collider>("targetColliders", static (c, v) => c.TargetColliders = v)
            .References<MeshRenderer>("targetRenderers", static (c, v) => c.TargetRenderers = v));
        // Area and Caster hand back the same typed builder, so the calls chain and the area's own
        // fields follow: 3 shared, 2 for the caster and 4 of its own make 9.
        types.Add<TutorialTwoAreaOneSequenceManager>(nameof(TutorialTwoAreaOneSequenceManager), static f => Caster(Area(f))
            .Reference<SlideShow>("slideShow", static (c, v) => c.SlideShow = v)
            .Reference<GameObject>("healArea", static (c, v) => c.HealArea = v)
            .Reference<PlayerIsInAreaDetector>("healAreaIsInArea", static (c, v) => c.HealAreaIsInArea = v)
            .Reference<GameObject>("healAreaBlocker", static (c, v) => c.HealAreaBlocker = v));
        types.Add<TutorialTwoAreaTwoSequenceManager>(nameof(TutorialTwoAreaTwoSequenceManager), static f => Caster(Area(f))
            .Reference<SlideShow>("slideShow", static (c, v) => c.SlideShow = v)
            .Reference<GameObject>("slideShowStopCollider", static (c, v) => c.SlideShowStopCollider = v));
        // Caster is not applied here, so enemyForceMagicEmitter and characterFaderHelper are not
        // fields of this type; it has 3 shared fields and 2 of its own.
        types.Add<TutorialTwoAreaThreeSequenceManager>(nameof(TutorialTwoAreaThreeSequenceManager), static f => Area(f)
            .Reference<SlideShow>("slideShow", static (c, v) => c.SlideShow = v)
            .Reference<VideoPlayer>("videoPlayer", static (c, v) => c.VideoPlayer = v));
        types.Add<TutorialThreeAreaSequenceManager>(nameof(TutorialThreeAreaSequenceManager), static f => Area(f)
            .Reference<SlideShow>("slideShow", static (c, v) => c.SlideShow = v)
            .Reference<VideoPlayer>("videoPlayer", static (c, v) => c.VideoPlayer = v));
    }

    /// <summary>
    /// Adds the fields shared by the areas; T stays the concrete type so the caller can go on with
    /// that type's setters. startArea is required, as the area's Initialize throws without it,
    /// while the fence and its collider may be absent. The fence is moved to local (0, 0, 0) when
    /// raised and (0, -1.6, 0) when lowered, so its place in the level must come from its parent.
    /// </summary>
    private static PrefabFields<T> Area<T>(PrefabFields<T> fields)
        where T : BaseTutorialInDungeonAreaSequenceManager
        => fields
            .Reference<PlayerIsInAreaDetector>("startArea", static (c, v) => c.StartArea = v)
            .Reference<GameObject>("areaFence", static (c, v) => c.AreaFence = v)
            .Reference<GameObject>("areaFenceCollider", static (c, v) => c.AreaFenceCollider = v);

    /// <summary>
    /// The constraint limits these two fields to areas deriving from TutorialAreaWithCaster, which
    /// lets the compiler reject a wrong pairing.
    /// </summary>
    private static PrefabFields<T> Caster<T>(PrefabFields<T> fields)
        where T : TutorialAreaWithCaster
        => fields
            .Reference<EnemyForceMagicEmitter>("enemyForceMagicEmitter", static (c, v) => c.EnemyForceMagicEmitter = v)
            .Reference<CharacterFaderHelper>("characterFaderHelper", static (c, v) => c.CharacterFaderHelper = v);

    // The tutorials a story sequence stops for, listed by event index on the scene's task manager.
    private static void RegisterSequenceTasks(PrefabTypes types)
    {
        // The record describes one array element, made fresh by its factory and then filled. Its
        // task is typed by the base class, so one list can mix different kinds of task.
        var taskLine = PrefabValue.Record<SequenceTutorialTaskInfo>("a tutorial task line", static () => new SequenceTutorialTaskInfo(), static f => f
            .Reference<BaseSequenceTutorialTask>("task", static (c, v) => c.Task = v)
            .Int("eventIndex", static (c, v) => c.EventIndex = v));
        // This lambda captures taskLine, so it cannot be static like its neighbours.
        types.Add<SequenceTutorialTaskManager>(nameof(SequenceTutorialTaskManager), f => f
            .Field("taskInfo", PrefabValue.ArrayOf(taskLine), static (c, v) => c.TaskInfo = v));
        // Despite its key, snapShotMasterData is a plain integer, stored as the item's id.
        types.Add<EnterCameraTutorialTask>(nameof(EnterCameraTutorialTask), static f => f
            .Int("snapShotMasterData", static (c, v) => c.SnapShotItemId = v)
            .Vector3("initPosition", static (c, v) => c.InitPosition = v)
            .Vector3("initRotation", static (c, v) => c.InitRotation = v)
            .Reference<GameObject>("attention", static (c, v) => c.Attention = v));
        types.Add<WaitCameraModalTask>(nameof(WaitCameraModalTask), static f => f
            .Reference<CameraTutorialModalView>("modalView", static (c, v) => c.ModalView = v));
        // OfType drops null entries, so later images move up: [a, null, b] becomes [a, b], and an
        // index into TutorialImages may then differ from the authored one.
        types.Add<CameraTutorialModalView>(nameof(CameraTutorialModalView), static f => f
            .References<GameObject>("tutorialImages", static (c, v) => c.TutorialImages = [.. v.OfType<GameObject>()]));
        // targetPosition refers to a Transform, unlike initPosition above, which is a written
        // vector.
        types.Add<TakeTargetTutorialTask>(nameof(TakeTargetTutorialTask), static f => f
            .Reference<Transform>("targetPosition", static (c, v) => c.TargetPosition = v));
        // Null text or button text becomes an empty string, and the expected action is read as an
        // ActionTypeForPaging value.
        var page = PrefabValue.Record<TutorialEnhancePage>("an enhance tutorial page", static () => new TutorialEnhancePage(), static f => f
            .String("text", static (c, v) => c.Text = v ?? "")
            .Enum<ActionTypeForPaging>("expectActionType", static (c, v) => c.ExpectActionType = v)
            .String("buttonText", static (c, v) => c.ButtonText = v ?? ""));
        types.Add<WaitEquipmentEnhanceModalTask>(nameof(WaitEquipmentEnhanceModalTask), f => f
            .Reference<Transform>("modalParent", static (c, v) => c.ModalParent = v)
            .String("textsAddress", static (c, v) => c.TextsAddress = v ?? "")
            .Field("pages", PrefabValue.ArrayOf(page), static (c, v) => c.Pages = v));
        types.Add<CameraTutorialPanel>(nameof(CameraTutorialPanel), static f => f
            .String("textsAddress", static (c, v) => c.TextsAddress = v ?? "")
            .Int("pageCount", static (c, v) => c.PageCount = v));
        types.Add<TutorialPromptLabel>(nameof(TutorialPromptLabel), static f => f
            .String("textsAddress", static (c, v) => c.TextsAddress = v ?? "")
            .String("textKey", static (c, v) => c.TextKey = v ?? ""));
    }
}
