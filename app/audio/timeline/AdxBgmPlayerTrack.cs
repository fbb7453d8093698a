using System.Text.Json.Serialization;
using Platform.Engine;
using Platform.Playables;
using Platform.Timelines;

namespace App.Systems.Audio.Timelines;

/// <summary>
/// A timeline track that changes the music, bound to a <see cref="BgmManagerProvider"/>: its clips call the game's
/// music manager, so the music outlives the timeline and follows the manager's rules.
/// </summary>
public sealed class AdxBgmPlayerTrack : TrackAsset
{
    [JsonIgnore]
    public override Type? BindingType => typeof(BgmManagerProvider);

    public override Playable CreateTrackMixer(PlayableGraph graph, GameObject owner, int inputCount)
    {
        var director = owner.GetComponent<PlayableDirector>();
        var mixer = new AdxBgmPlayerMixerBehaviour();
        mixer.Initialize(Clips, director, director?.GetGenericBinding(this) as BgmManagerProvider, owner.Engine.Console.LogError, Name);
        return ScriptPlayable<AdxBgmPlayerMixerBehaviour>.Create(graph, mixer, inputCount);
    }
}

/// <summary>A music clip: it acts on the music manager when the timeline enters it or leaves it at its end.</summary>
public abstract class BaseAdxBgmPlayer : IPlayableAsset
{
    /// <summary>Music clips have no length of their own: each gives its duration.</summary>
    [JsonIgnore]
    public double Duration => 0d;

    /// <summary>On the first frame inside the clip.</summary>
    public virtual void Activate(IBgmManager bgmManager)
    {
    }

    /// <summary>On the first frame at or past the clip's end, when it was entered.</summary>
    public virtual void Deactivate(IBgmManager bgmManager)
    {
    }

    public Playable CreatePlayable(PlayableGraph graph, GameObject owner) => ScriptPlayable<AdxBgmPlayerTimelineBehaviour>.Create(graph, new AdxBgmPlayerTimelineBehaviour());
}

/// <summary>Starts its cue when entered; the music plays on after the clip.</summary>
public sealed class PlayAdxBgmPlayerClip : BaseAdxBgmPlayer
{
    [JsonPropertyName("playBgmCue")]
    public kexo.BGM.Cue PlayBgmCue { get; set; }

    public override void Activate(IBgmManager bgmManager) => bgmManager.Play(PlayBgmCue);
}

/// <summary>Stops the music when the timeline leaves it at its end.</summary>
public sealed class StopAdxBgmPlayerClip : BaseAdxBgmPlayer
{
    public override void Deactivate(IBgmManager bgmManager) => bgmManager.Stop();
}

/// <summary>One music clip's playable in one graph: whether it was activated and not yet deactivated.</summary>
/// <remarks>Kept here rather than on the shared clip, so a stopped timeline and a second player of it start clean.</remarks>
public sealed class AdxBgmPlayerTimelineBehaviour : PlayableBehaviour
{
    public bool IsRunning { get; internal set; }

    public void OnPreStartUpdate() => IsRunning = false;

    public void OnRunningUpdate(BaseAdxBgmPlayer clip, IBgmManager bgmManager)
    {
        if (!IsRunning)
        {
            clip.Activate(bgmManager);
        }

        IsRunning = true;
    }

    public void OnFinishedUpdate(BaseAdxBgmPlayer clip, IBgmManager bgmManager)
    {
        if (IsRunning)
        {
            clip.Deactivate(bgmManager);
        }

        IsRunning = false;
    }
}
