using App.Dungeons.StageParts.Flags.Tutorials;
using App.Scenes.TutorialOne.GameManagers;
using App.Scenes.TutorialOne.Stages;
using App.UI.Modals;
using Platform.Animation;
using Platform.Assets;
using Platform.Engine;
using Platform.Video;

namespace App.Tutorials;

/// <summary>The tutorials' component types, as their level files name them.</summary>
public sealed class TutorialPrefabTypes : IPrefabTypeSource
{
    public void Register(PrefabTypes types)
    {
        ArgumentNullException.ThrowIfNull(types);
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
        types.Add<TutorialSlidePanel>(nameof(TutorialSlidePanel), static f => f
            .String("textsAddress", static (c, v) => c.TextsAddress = v ?? "")
            .Int("pageCount", static (c, v) => c.PageCount = v));
        types.Add<SlideShow>(nameof(SlideShow));

        // A demonstration clip: its name, length and the still it shows until its frames are decoded.
        types.Add<VideoPlayer>(nameof(VideoPlayer), static f => f
            .String("clip", static (c, v) => c.Clip = new VideoClip(v ?? "clip", c.Clip?.Length ?? 1.0) { StillColor = c.Clip?.StillColor ?? default, StillImage = c.Clip?.StillImage })
            .Float("length", static (c, v) => c.Clip = new VideoClip(c.Clip?.Name ?? "clip", v) { StillColor = c.Clip?.StillColor ?? default, StillImage = c.Clip?.StillImage })
            .Color("stillColor", static (c, v) => c.Clip = new VideoClip(c.Clip?.Name ?? "clip", c.Clip?.Length ?? 1.0) { StillColor = v, StillImage = c.Clip?.StillImage })
            .Bool("isLooping", static (c, v) => c.IsLooping = v));

        types.Add<TriggerByHitMagic>(nameof(TriggerByHitMagic), static f => f
            .Reference<Animator>("triggerAnimator", static (c, v) => c.TriggerAnimator = v));
        types.Add<TriggerMessageBroker>(nameof(TriggerMessageBroker), static f => f
            .Reference<TriggerByHitMagic>("triggerByHitMagic", static (c, v) => c.TriggerByHitMagic = v)
            .Int("publishIndex", static (c, v) => c.PublishIndex = v));
    }
}
