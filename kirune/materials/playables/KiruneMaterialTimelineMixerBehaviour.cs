using Platform.Engine;
using Platform.Playables;
using Platform.Timelines;

namespace Tolvane.Kirunes.MaterialEffectors.PlayableAssets;

/// <summary>
/// What the three material track mixers share. Each evaluation reads the director's time and lets the clip started
/// last decide, by its own progress, whatever the clips' weights: before the first clip its start state, after a clip
/// and until the next one starts its end state, after the last its end state. A clip is prepared at its first
/// evaluation in a graph and applied in the same one. Preparation is kept per graph, so two directors of one timeline
/// never undo each other's. Writes go through the changers' last-value records, so a held state costs comparisons.
/// </summary>
public abstract class KiruneMaterialTimelineMixerBehaviour<TComponent, TClip> : PlayableBehaviour
    where TComponent : Behaviour
    where TClip : class, IPlayableAsset
{
    private TimelineClip[] _clips = [];
    private bool[] _prepared = [];
    private PlayableDirector? _director;
    private TComponent? _component;

    /// <summary>The component the track drives, once it has one.</summary>
    public TComponent? Component => _component;

    public void Initialize(TimelineClip[] clips, PlayableDirector? director, TComponent? component)
    {
        ArgumentNullException.ThrowIfNull(clips);
        _clips = clips;
        _director = director;
        _component = component;
        ResetPreparation();
    }

    /// <summary>Forgets every clip's preparation in this graph.</summary>
    public void ResetPreparation() => _prepared = new bool[_clips.Length];

    /// <summary>True when it holds a live component, or adopts <paramref name="playerData"/> as one.</summary>
    public bool TryFetchMaterialEffectorBy(object? playerData)
    {
        if (_component.IsAlive())
        {
            return true;
        }

        if (playerData is TComponent component && component.IsAlive())
        {
            _component = component;
            return true;
        }

        return false;
    }

    public override void ProcessFrame(Playable playable, in FrameData info, object? playerData)
    {
        if (_clips.Length == 0 || !TryFetchMaterialEffectorBy(playerData))
        {
            return;
        }

        var time = _director?.Time ?? 0d;
        for (var i = 0; i < _clips.Length; i++)
        {
            var clip = _clips[i];
            if (clip.Asset is not TClip asset)
            {
                return;
            }

            if (i + 1 < _clips.Length && time > _clips[i + 1].Start)
            {
                continue;
            }

            var progress = (float)((time - clip.Start) / clip.Duration);
            if (progress > 0f)
            {
                EffectBy(i, asset, Math.Min(progress, 1f));
            }
            else if (i == 0)
            {
                EffectBy(i, asset, 0f);
            }
        }
    }

    /// <summary>
    /// Applies clip <paramref name="index"/> at <paramref name="progress"/>, preparing it first at its first call in this
    /// graph. It applies in that same call: a timeline set to a clip's end and evaluated once (a skipped stretch) shows it.
    /// </summary>
    public void EffectBy(int index, TClip clip, float progress)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!_prepared[index] && !(_prepared[index] = Prepare(clip, _component!)))
        {
            return;
        }

        Apply(clip, _component!, progress);
    }

    /// <summary>Prepares a clip for the component; false to try again at the next evaluation.</summary>
    protected abstract bool Prepare(TClip clip, TComponent component);

    protected abstract void Apply(TClip clip, TComponent component, float progress);
}
