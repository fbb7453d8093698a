using Platform.Engine;
using Platform.Playables;
using Platform.Rendering;
using Platform.Timelines;

namespace App.Scenes.Cinema.Timelines;

/// <summary>
/// The work of a cinematic renderer track, once per evaluated frame from the director's own clock: each clip of the
/// track's kind that still counts applies its progress, so the last applicable one decides; the first clip puts the
/// renderer in its idle state before the timeline reaches it. A track without a renderer says so once and changes nothing.
/// </summary>
public abstract class CinematicRendererMixer<TClip> : PlayableBehaviour
    where TClip : class
{
    public const string NoRendererMessage = "filterProviderが見つかりません";

    private TimelineClip[] _clips = [];
    private PlayableDirector? _director;
    private MeshRenderer? _targetRenderer;
    private bool _reportedNoRenderer;

    protected MeshRenderer? TargetRenderer => _targetRenderer;

    public void Initialize(TimelineClip[] clips, PlayableDirector? director, MeshRenderer? targetRenderer)
    {
        ArgumentNullException.ThrowIfNull(clips);
        _clips = clips;
        _director = director;
        _targetRenderer = targetRenderer;
    }

    public override void ProcessFrame(Playable playable, in FrameData info, object? playerData)
    {
        if (_clips.Length == 0)
        {
            return;
        }

        if (_targetRenderer is null || _targetRenderer.IsDestroyed)
        {
            if (!_reportedNoRenderer)
            {
                _reportedNoRenderer = true;
                EngineContext.Current.Console.LogWarning(NoRendererMessage);
            }

            return;
        }

        var time = _director?.Time ?? 0d;
        for (var i = 0; i < _clips.Length; i++)
        {
            var clip = _clips[i];
            var progress = CinematicClipProgress.ProgressOf(clip, time);
            if (!CinematicClipProgress.CheckIsPlayingClip(_clips, i, progress) || clip.Asset.GetType() != typeof(TClip))
            {
                continue;
            }

            if (progress > 0f)
            {
                EffectBy(progress);
            }
            else if (i == 0)
            {
                EffectBy(0f);
            }
        }
    }

    /// <summary>Inside the clip (0 &lt; progress &lt; 1) the clip's effect, outside it the renderer's idle state.</summary>
    public abstract void EffectBy(float clipProgress);
}

/// <summary>While a tick clip plays its renderer draws over everything (queue 4001); outside, each slot gets its shader's queue back.</summary>
public sealed class CinematicTimelineMixerBehaviour : CinematicRendererMixer<CinemaTickClip>
{
    public const int OverOverlayQueue = Material.OverlayQueue + 1;

    public override void EffectBy(float clipProgress)
    {
        if (TargetRenderer is not { } renderer)
        {
            return;
        }

        var materials = renderer.Materials;
        var inside = clipProgress is > 0f and < 1f;
        for (var k = 0; k < materials.Count; k++)
        {
            materials[k].RenderQueue = inside ? OverOverlayQueue : renderer.SharedMaterials[k].ShaderRenderQueue;
        }
    }
}

/// <summary>Shows its renderer only while one of the track's clips plays.</summary>
public sealed class ComponentEnableMixerBehaviour : CinematicRendererMixer<ComponentEnableClip>
{
    public override void EffectBy(float clipProgress)
    {
        if (TargetRenderer is { } renderer)
        {
            renderer.Enabled = clipProgress is > 0f and < 1f;
        }
    }
}
