using System.Text.Json.Serialization;
using Platform.Engine;
using Platform.Playables;
using Platform.Timelines;

namespace Tolvane.Kirunes.MaterialEffectors.PlayableAssets;

/// <summary>A material-effector clip's settings: the values at its start and at its end, element by element for the same properties.</summary>
public sealed class KiruneMaterialEffectorTimelineBehaviour : PlayableBehaviour
{
    [JsonPropertyName("startMaterialKeyValues")]
    public MaterialPropertyKeyValuePair[]? StartMaterialKeyValues { get; set; }

    [JsonPropertyName("endMaterialKeyValues")]
    public MaterialPropertyKeyValuePair[]? EndMaterialKeyValues { get; set; }

    /// <summary>Both sets are there and not empty.</summary>
    public bool IsValid() => StartMaterialKeyValues is { Length: > 0 } && EndMaterialKeyValues is { Length: > 0 };
}

/// <summary>A stretch over which the bound effector's materials go from the start values to the end values.</summary>
public sealed class KiruneMaterialEffectorTimelineClip : IPlayableAsset, ITimelineLoadable
{
    [JsonPropertyName("behaviour")]
    public KiruneMaterialEffectorTimelineBehaviour Behaviour { get; set; } = new();

    [JsonIgnore]
    public double Duration => 0d;

    public Playable CreatePlayable(PlayableGraph graph, GameObject owner)
        => ScriptPlayable<KiruneMaterialEffectorTimelineBehaviour>.Create(graph, new KiruneMaterialEffectorTimelineBehaviour());

    // Names are checked with the file: a pair without one, or an end set shorter than the start, would fail mid-play.
    public void OnLoaded(TimelineLoadContext context)
    {
        var start = Behaviour.StartMaterialKeyValues ?? [];
        var end = Behaviour.EndMaterialKeyValues ?? [];
        Check(start, "behaviour.startMaterialKeyValues");
        Check(end, "behaviour.endMaterialKeyValues");
        if (end.Length > 0 && end.Length < start.Length)
        {
            throw new TimelineDataException("behaviour.endMaterialKeyValues", $"it has {end.Length} values for the {start.Length} start values");
        }
    }

    private static void Check(MaterialPropertyKeyValuePair[] pairs, string field)
    {
        for (var i = 0; i < pairs.Length; i++)
        {
            if (string.IsNullOrWhiteSpace(pairs[i].PropertyName))
            {
                throw new TimelineDataException($"{field}[{i}].propertyName", "a material value names its shader property");
            }

            if (!Enum.IsDefined(pairs[i].KeyType))
            {
                throw new TimelineDataException($"{field}[{i}].keyType", $"{pairs[i].KeyType} is not Float, Color or Vector");
            }
        }
    }
}

/// <summary>Tweens any material properties of the bound effector from its clips' start values to their end values.</summary>
public sealed class KiruneMaterialEffectorTimelineTrack : TrackAsset
{
    [JsonIgnore]
    public override Type? BindingType => typeof(KiruneMaterialEffector);

    public override Playable CreateTrackMixer(PlayableGraph graph, GameObject owner, int inputCount)
    {
        var behaviour = new KiruneMaterialEffectorTimelineMixerBehaviour();
        var director = owner.GetComponent<PlayableDirector>();
        behaviour.Initialize([.. Clips], director, director?.GetGenericBinding(this) as KiruneMaterialEffector);
        return ScriptPlayable<KiruneMaterialEffectorTimelineMixerBehaviour>.Create(graph, behaviour, inputCount);
    }
}

/// <summary>
/// Writes the interpolation of the deciding clip's start and end values to every renderer of the effector. Its first
/// evaluation of a clip resolves the property ids from their names; a clip with an empty set never applies.
/// </summary>
public sealed class KiruneMaterialEffectorTimelineMixerBehaviour : KiruneMaterialTimelineMixerBehaviour<KiruneMaterialEffector, KiruneMaterialEffectorTimelineClip>
{
    protected override bool Prepare(KiruneMaterialEffectorTimelineClip clip, KiruneMaterialEffector component)
    {
        var settings = clip.Behaviour;
        if (!settings.IsValid())
        {
            return false;
        }

        settings.StartMaterialKeyValues!.UpdatePropertyIdByPropertyNameAll();
        settings.EndMaterialKeyValues!.UpdatePropertyIdByPropertyNameAll();
        return true;
    }

    protected override void Apply(KiruneMaterialEffectorTimelineClip clip, KiruneMaterialEffector component, float progress)
        => component.OverwriteMaterialPropertiesBy(clip.Behaviour.StartMaterialKeyValues!, clip.Behaviour.EndMaterialKeyValues!, progress);
}
