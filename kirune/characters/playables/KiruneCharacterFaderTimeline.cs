using System.Text.Json.Serialization;
using Platform.Engine;
using Platform.Playables;
using Platform.Timelines;

namespace Tolvane.Kirunes.MaterialEffectors.PlayableAssets.CharacterFader;

/// <summary>A fader clip's settings: whether the character ends clear of the fade (rising from 0 to 1) or faded out.</summary>
public sealed class KiruneCharacterFaderTimelineBehaviour : PlayableBehaviour
{
    [JsonPropertyName("atLastClear")]
    public bool AtLastClear { get; set; }
}

/// <summary>A stretch over which the bound character fades in (<c>atLastClear</c>) or out.</summary>
public sealed class KiruneCharacterFaderTimelineClip : IPlayableAsset
{
    [JsonPropertyName("behaviour")]
    public KiruneCharacterFaderTimelineBehaviour Behaviour { get; set; } = new();

    [JsonIgnore]
    public double Duration => 0d;

    public Playable CreatePlayable(PlayableGraph graph, GameObject owner)
        => ScriptPlayable<KiruneCharacterFaderTimelineBehaviour>.Create(graph, new KiruneCharacterFaderTimelineBehaviour());
}

/// <summary>Fades the bound character fader by its clips.</summary>
public sealed class KiruneCharacterFaderTimelineTrack : TrackAsset
{
    [JsonIgnore]
    public override Type? BindingType => typeof(KiruneCharacterFader);

    public override Playable CreateTrackMixer(PlayableGraph graph, GameObject owner, int inputCount)
    {
        var behaviour = new KiruneCharacterFaderTimelineMixerBehaviour();
        var director = owner.GetComponent<PlayableDirector>();
        behaviour.Initialize([.. Clips], director, director?.GetGenericBinding(this) as KiruneCharacterFader);
        return ScriptPlayable<KiruneCharacterFaderTimelineMixerBehaviour>.Create(graph, behaviour, inputCount);
    }
}

/// <summary>Gives the fader the deciding clip's alpha; the fader writes it once the frame's updates are done.</summary>
public sealed class KiruneCharacterFaderTimelineMixerBehaviour : KiruneMaterialTimelineMixerBehaviour<KiruneCharacterFader, KiruneCharacterFaderTimelineClip>
{
    public override void OnPlayableDestroy(Playable playable)
    {
        if (Component.IsAlive())
        {
            Component.ResetMaterialProperties();
        }
    }

    protected override bool Prepare(KiruneCharacterFaderTimelineClip clip, KiruneCharacterFader component)
    {
        component.Initialize();
        return true;
    }

    protected override void Apply(KiruneCharacterFaderTimelineClip clip, KiruneCharacterFader component, float progress)
        => component.SetCharacterAlphaTo(clip.Behaviour.AtLastClear ? progress : 1f - progress);
}
