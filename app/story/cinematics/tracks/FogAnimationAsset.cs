using System.Text.Json.Serialization;
using Platform.Assets;
using Platform.Engine;
using Platform.Playables;
using Platform.Rendering;
using Platform.Timelines;

namespace Tolvane.FogAnimationBehaviour;

/// <summary>A stretch of a timeline that blends the scene's distance fog (colour, start and end) from one setting to another.</summary>
public sealed class FogAnimationAsset : IPlayableAsset, ITimelineClipAsset
{
    [JsonPropertyName("fromFogColor")]
    [JsonConverter(typeof(ColorJsonConverter))]
    public Color FromFogColor { get; set; } = Color.Black;

    [JsonPropertyName("toFogColor")]
    [JsonConverter(typeof(ColorJsonConverter))]
    public Color ToFogColor { get; set; } = Color.Black;

    [JsonPropertyName("fromFogStartDistance")]
    public float FromFogStartDistance { get; set; }

    [JsonPropertyName("toFogStartDistance")]
    public float ToFogStartDistance { get; set; }

    [JsonPropertyName("fromFogEndDistance")]
    public float FromFogEndDistance { get; set; }

    [JsonPropertyName("toFogEndDistance")]
    public float ToFogEndDistance { get; set; }

    [JsonIgnore]
    public ClipCaps ClipCaps => ClipCaps.None;

    [JsonIgnore]
    public double Duration => 0d;

    public Playable CreatePlayable(PlayableGraph graph, GameObject owner)
        => ScriptPlayable<FogPlayableBehaviour>.Create(graph, new FogPlayableBehaviour(this));
}

/// <summary>
/// One play's fog blend. The clock is the scaled game clock from the clip's start, not the timeline's time, so a paused
/// timeline does not hold the fog back; the fog keeps the last values written after the clip, and is never restored.
/// </summary>
public sealed class FogPlayableBehaviour : PlayableBehaviour
{
    private readonly Color _fromFogColor;
    private readonly Color _toFogColor;
    private readonly float _fromFogStartDistance;
    private readonly float _toFogStartDistance;
    private readonly float _fromFogEndDistance;
    private readonly float _toFogEndDistance;
    private float _startTime;
    private float _duration;

    public FogPlayableBehaviour(FogAnimationAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        _fromFogColor = asset.FromFogColor;
        _toFogColor = asset.ToFogColor;
        _fromFogStartDistance = asset.FromFogStartDistance;
        _toFogStartDistance = asset.ToFogStartDistance;
        _fromFogEndDistance = asset.FromFogEndDistance;
        _toFogEndDistance = asset.ToFogEndDistance;
    }

    /// <summary>The clip's length in seconds, which its track's mixer sets.</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = value;
    }

    public override void OnGraphStart(Playable playable) => Begin(_duration, _startTime, Settings());

    public override void OnBehaviourPlay(Playable playable, in FrameData info) => _startTime = (float)EngineContext.Current.Time.Time;

    /// <summary>Takes the clip's length and the game time it began at, and turns the fog on in linear mode.</summary>
    public void Begin(float duration, float startTime, RenderSettings fog)
    {
        ArgumentNullException.ThrowIfNull(fog);
        _duration = duration;
        _startTime = startTime;
        fog.FogMode = FogMode.Linear;
        fog.Fog = true;
    }

    public override void PrepareFrame(Playable playable, in FrameData info) => Apply((float)EngineContext.Current.Time.Time, Settings());

    /// <summary>Writes the fog for game time <paramref name="gameTime"/>; a clip of no length gives its end values.</summary>
    public void Apply(float gameTime, RenderSettings fog)
    {
        ArgumentNullException.ThrowIfNull(fog);
        var t = _duration > 0f ? Math.Clamp((gameTime - _startTime) / _duration, 0f, 1f) : 1f;
        fog.FogColor = Color.Lerp(_fromFogColor, _toFogColor, t);
        fog.FogStartDistance = float.Lerp(_fromFogStartDistance, _toFogStartDistance, t);
        fog.FogEndDistance = float.Lerp(_fromFogEndDistance, _toFogEndDistance, t);
    }

    private static RenderSettings Settings() => EngineContext.Current.Rendering.ActiveSettings;
}
