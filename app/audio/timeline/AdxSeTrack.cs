using System.Text.Json.Serialization;
using Platform.Audio;
using Platform.Engine;
using Platform.Playables;
using Platform.Timelines;

namespace App.Systems.Audio.Timelines;

/// <summary>A timeline track of sound effects, bound to a sound source: its clips play cues on that source's player.</summary>
public sealed class AdxSeTrack : TrackAsset
{
    /// <summary>The name of the control parameter the clips drive; empty for none.</summary>
    [JsonPropertyName("aisacControls")]
    public string AisacControls { get; set; } = string.Empty;

    /// <summary>Stop the playing clips when the time jumps backwards (a loop's wrap, a seek).</summary>
    [JsonPropertyName("stopOnWrapping")]
    public bool StopOnWrapping { get; set; } = true;

    [JsonIgnore]
    public override Type? BindingType => typeof(AudioSource);

    public override Playable CreateTrackMixer(PlayableGraph graph, GameObject owner, int inputCount)
    {
        var director = owner.GetComponent<PlayableDirector>();
        var mixer = new AdxMixerBehaviour(director, Clips, director?.GetGenericBinding(this) as AudioSource, AisacControls, StopOnWrapping);
        return ScriptPlayable<AdxMixerBehaviour>.Create(graph, mixer, inputCount);
    }

    public override PlayableOutput CreateOutput(PlayableGraph graph, object? binding) => AudioPlayableOutput.Create(graph, Name, binding as AudioSource);
}

/// <summary>
/// A sound-effect clip: a cue by sheet and id, with how it plays. Its playable is an <see cref="AdxBehaviour"/> made from
/// the clip's volume, pitch and control value.
/// </summary>
public sealed class AdxSeClip : IPlayableAsset, ITimelineClipAsset
{
    /// <summary>How long a clip lasts before its cue's length is known.</summary>
    public const double UnknownCueDuration = 2d;

    [JsonPropertyName("cueSheet")]
    public CueSheet CueSheet { get; set; } = CueSheet.None;

    [JsonPropertyName("cueId")]
    public int CueId { get; set; }

    /// <summary>Stop without the cue's release phase.</summary>
    [JsonPropertyName("stopWithoutRelease")]
    public bool StopWithoutRelease { get; set; }

    /// <summary>Never start the cue.</summary>
    [JsonPropertyName("muted")]
    public bool Muted { get; set; }

    /// <summary>Full volume whatever the clip's blend weight.</summary>
    [JsonPropertyName("ignoreBlend")]
    public bool IgnoreBlend { get; set; }

    /// <summary>Play the cue looped.</summary>
    [JsonPropertyName("loopWithinClip")]
    public bool LoopWithinClip { get; set; }

    /// <summary>Ignore the clip while the bound source is disabled.</summary>
    [JsonPropertyName("dontPlayOnDisable")]
    public bool DontPlayOnDisable { get; set; }

    /// <summary>The cue's length in seconds when the author knows it; 0 gives the clip <see cref="UnknownCueDuration"/>.</summary>
    [JsonPropertyName("clipDuration")]
    public double ClipDuration { get; set; }

    /// <summary>The clip's volume, times its blend weight.</summary>
    [JsonPropertyName("volume")]
    public float Volume { get; set; } = 1f;

    /// <summary>The pitch in cents (0 plays the cue as recorded, 1200 an octave up).</summary>
    [JsonPropertyName("pitch")]
    public float Pitch { get; set; }

    /// <summary>The value given to the track's control parameter.</summary>
    [JsonPropertyName("aisacValue")]
    public float AisacValue { get; set; }

    [JsonIgnore]
    public double Duration => ClipDuration > 0d ? ClipDuration : UnknownCueDuration;

    [JsonIgnore]
    public ClipCaps ClipCaps => ClipCaps.Looping | ClipCaps.SpeedMultiplier | ClipCaps.Blending;

    public Playable CreatePlayable(PlayableGraph graph, GameObject owner)
        => ScriptPlayable<AdxBehaviour>.Create(graph, new AdxBehaviour(CueSheetLoader.For(owner.Engine)) { Volume = Volume, Pitch = Pitch, AisacValue = AisacValue });
}

/// <summary>What a clip asks its behaviour to play: immutable, handed to <see cref="AdxBehaviour.Play"/>.</summary>
/// <param name="SpeedRate">The clip's time scale; carried, not applied.</param>
public readonly record struct AdxClipPlayConfig(CueSheet CueSheet, int CueId, long StartTimeMs, double SpeedRate, bool Loop);
