using System.Text.Json.Serialization;
using Platform.Engine;
using Platform.Playables;
using Platform.Timelines;
using Tolvane.FogAnimationBehaviour;

namespace App.Scenes.Cinema.Timelines;

/// <summary>
/// The cinematics' track kinds timelines may name: "CinemaTick" (a renderer over everything), "ComponentEnable" (a
/// renderer shown inside its clips), "FogAnimation" (the scene's fog blended by its clips) and "EndRoll" (the credits
/// rolled through their window).
/// </summary>
public sealed class CinematicTimelineKinds : ITimelineKindSource
{
    public void Register(TimelineKinds kinds)
    {
        ArgumentNullException.ThrowIfNull(kinds);
        kinds.Track("CinemaTick", CinematicTimelineJsonContext.Default.CinemaTickTrack)
            .Clip("CinemaTick", CinematicTimelineJsonContext.Default.CinemaTickClip);
        kinds.Track("ComponentEnable", CinematicTimelineJsonContext.Default.ComponentEnableTrack)
            .Clip("ComponentEnable", CinematicTimelineJsonContext.Default.ComponentEnableClip);
        kinds.Track("FogAnimation", CinematicTimelineJsonContext.Default.FogAnimationTrack)
            .Clip("FogAnimation", CinematicTimelineJsonContext.Default.FogAnimationAsset);
        kinds.Track("EndRoll", App.Scenes.EndRoll.EndRollTimelineJsonContext.Default.EndRollTimelineTrack)
            .Clip("EndRoll", App.Scenes.EndRoll.EndRollTimelineJsonContext.Default.EndRollTimelineClip);
    }
}

/// <summary>Holds fog clips; it binds nothing, as the fog is the scene's. Its mixer tells each clip's behaviour its length.</summary>
public sealed class FogAnimationTrack : TrackAsset
{
    public override Playable CreateTrackMixer(PlayableGraph graph, GameObject owner, int inputCount)
        => ScriptPlayable<FogAnimationMixer>.Create(graph, new FogAnimationMixer([.. Clips]), inputCount);
}

/// <summary>Before its clips' frames (parents prepare first), gives each fog behaviour the length of its clip.</summary>
public sealed class FogAnimationMixer(TimelineClip[] clips) : PlayableBehaviour
{
    public override void PrepareFrame(Playable playable, in FrameData info)
    {
        for (var i = 0; i < playable.InputCount && i < clips.Length; i++)
        {
            var input = playable.GetInput(i);
            if (!input.IsNull && input.GetBehaviour() is FogPlayableBehaviour fog)
            {
                fog.Duration = (float)clips[i].Duration;
            }
        }
    }
}

[JsonSerializable(typeof(CinemaTickTrack))]
[JsonSerializable(typeof(CinemaTickClip))]
[JsonSerializable(typeof(ComponentEnableTrack))]
[JsonSerializable(typeof(ComponentEnableClip))]
[JsonSerializable(typeof(FogAnimationTrack))]
[JsonSerializable(typeof(FogAnimationAsset))]
internal sealed partial class CinematicTimelineJsonContext : JsonSerializerContext;
