using System.Text.Json.Serialization;
using Platform.Engine;
using Platform.Playables;
using Platform.Rendering;
using Platform.Timelines;

namespace Tolvane.Kirunes.MaterialEffectors.PlayableAssets.RimChanger;

/// <summary>A rim clip's settings: the rim at its start (<c>sets[0]</c>) and at its end (<c>sets[1]</c>).</summary>
public sealed class KiruneRimChangerTimelineBehaviour : PlayableBehaviour
{
    [JsonPropertyName("sets")]
    public RimChangerSet[] Sets { get; set; } = [new RimChangerSet(), new RimChangerSet()];

    /// <summary>For authoring: swaps the start and the end.</summary>
    public void InverseList() => Sets = [Sets[1], Sets[0]];
}

/// <summary>A stretch over which the bound rim changer goes from one rim setting to another.</summary>
public sealed class KiruneRimChangerTimelineClip : IPlayableAsset, ITimelineLoadable
{
    [JsonPropertyName("behaviour")]
    public KiruneRimChangerTimelineBehaviour Behaviour { get; set; } = new();

    [JsonIgnore]
    public double Duration => 0d;

    public Playable CreatePlayable(PlayableGraph graph, GameObject owner)
        => ScriptPlayable<KiruneRimChangerTimelineBehaviour>.Create(graph, new KiruneRimChangerTimelineBehaviour());

    // Both ends are needed: a clip with one would fail when it applies.
    public void OnLoaded(TimelineLoadContext context)
    {
        if (Behaviour.Sets is not { Length: 2 } sets || sets[0] is null || sets[1] is null)
        {
            throw new TimelineDataException("behaviour.sets", "a rim clip has two settings, its start and its end");
        }
    }
}

/// <summary>Blends the bound rim changer between its clips' settings.</summary>
public sealed class KiruneRimChangerTimelineTrack : TrackAsset
{
    [JsonIgnore]
    public override Type? BindingType => typeof(KiruneRimChanger);

    public override Playable CreateTrackMixer(PlayableGraph graph, GameObject owner, int inputCount)
    {
        var behaviour = new KiruneRimChangerTimelineMixerBehaviour();
        var director = owner.GetComponent<PlayableDirector>();
        behaviour.Initialize([.. Clips], director, director?.GetGenericBinding(this) as KiruneRimChanger);
        return ScriptPlayable<KiruneRimChangerTimelineMixerBehaviour>.Create(graph, behaviour, inputCount);
    }
}

/// <summary>Writes the deciding clip's rim, its colour, size and smoothness each interpolated at the clip's progress.</summary>
public sealed class KiruneRimChangerTimelineMixerBehaviour : KiruneMaterialTimelineMixerBehaviour<KiruneRimChanger, KiruneRimChangerTimelineClip>
{
    public override void OnPlayableDestroy(Playable playable)
    {
        if (Component.IsAlive())
        {
            Component.ResetMaterialProperties();
        }
    }

    protected override bool Prepare(KiruneRimChangerTimelineClip clip, KiruneRimChanger component)
    {
        component.Initialize();
        return true;
    }

    protected override void Apply(KiruneRimChangerTimelineClip clip, KiruneRimChanger component, float progress)
    {
        var (from, to) = (clip.Behaviour.Sets[0], clip.Behaviour.Sets[1]);
        var t = Math.Clamp(progress, 0f, 1f);
        component.SetRimColorTo(Color.Lerp(from.Color, to.Color, t), float.Lerp(from.Size, to.Size, t), float.Lerp(from.Smooth, to.Smooth, t));
    }
}
