/*
 * Ties the names that timeline data uses for Kirune tracks and clips to the source-generated JSON
 * metadata that reads them. Register is the one entry point: it adds a track by name, then chains
 * the clips that belong to it onto the returned value. The metadata comes from two serializer
 * contexts, one for the KiruneTimeline pair and one, declared below the class, for the camera,
 * material, fader and rim effects. The attributes on that second context make the compiler
 * generate the properties Register reads, so a new effect needs both its attributes and its call
 * here.
 */
using System.Text.Json.Serialization;
using Platform.Timelines;
using Tolvane.Kirunes.Cameras.PlayableAssets;
using Tolvane.Kirunes.MaterialEffectors.PlayableAssets;
using Tolvane.Kirunes.MaterialEffectors.PlayableAssets.CharacterFader;
using Tolvane.Kirunes.MaterialEffectors.PlayableAssets.RimChanger;

namespace Tolvane.Kirunes.Timelines.PlayableAssets;

/// <summary>
/// The Kirune tracks timelines may name: "KiruneTimeline" (stretches a timeline controller plays), "KiruneCameraEffector"
/// (fades of the camera blinder: "BlackToClear", "ClearToBlack", "WhiteToClear", "ClearToWhite", "WhiteToBlack",
/// "BlackToWhite", and the kind-less "KiruneCameraEffector"), "KiruneMaterialEffector", "KiruneCharacterFader" and
/// "KiruneRimChanger", each holding clips of its own name.
/// </summary>
public sealed class KiruneTimelineKinds : ITimelineKindSource
{
    public void Register(TimelineKinds kinds)
    {
        ArgumentNullException.ThrowIfNull(kinds);
        // The same string names both the track and its clip; the two are told apart by the Track
        // and Clip calls, not by the text.
        kinds.Track("KiruneTimeline", KiruneTimelineJsonContext.Default.KiruneTimelineTrack)
            .Clip("KiruneTimeline", KiruneTimelineJsonContext.Default.KiruneTimelineClip);
        var effects = KiruneEffectTimelineJsonContext.Default;
        // One track carries seven clip names, each with its own clip type, so the name alone picks
        // the fade: "BlackToClear" is read as KiruneBlackToClearCameraEffectorTimelineClip. These
        // strings are literals, so renaming a class leaves them alone, while editing one stops
        // timelines that use the old name from matching.
        kinds.Track("KiruneCameraEffector", effects.KiruneCameraEffectorTimelineTrack)
            .Clip("BlackToClear", effects.KiruneBlackToClearCameraEffectorTimelineClip)
            .Clip("ClearToBlack", effects.KiruneClearToBlackCameraEffectorTimelineClip)
            .Clip("WhiteToClear", effects.KiruneWhiteToClearCameraEffectorTimelineClip)
            .Clip("ClearToWhite", effects.KiruneClearToWhiteCameraEffectorTimelineClip)
            .Clip("WhiteToBlack", effects.KiruneWhiteToBlackCameraEffectorTimelineClip)
            .Clip("BlackToWhite", effects.KiruneBlackToWhiteCameraEffectorTimelineClip)
            .Clip("KiruneCameraEffector", effects.KiruneCameraEffectorTimelineClip);
        kinds.Track("KiruneMaterialEffector", effects.KiruneMaterialEffectorTimelineTrack)
            .Clip("KiruneMaterialEffector", effects.KiruneMaterialEffectorTimelineClip);
        kinds.Track("KiruneCharacterFader", effects.KiruneCharacterFaderTimelineTrack)
            .Clip("KiruneCharacterFader", effects.KiruneCharacterFaderTimelineClip);
        kinds.Track("KiruneRimChanger", effects.KiruneRimChangerTimelineTrack)
            .Clip("KiruneRimChanger", effects.KiruneRimChangerTimelineClip);
    }
}

[JsonSerializable(typeof(KiruneCameraEffectorTimelineTrack))]
[JsonSerializable(typeof(KiruneBlackToClearCameraEffectorTimelineClip))]
[JsonSerializable(typeof(KiruneClearToBlackCameraEffectorTimelineClip))]
[JsonSerializable(typeof(KiruneWhiteToClearCameraEffectorTimelineClip))]
[JsonSerializable(typeof(KiruneClearToWhiteCameraEffectorTimelineClip))]
[JsonSerializable(typeof(KiruneWhiteToBlackCameraEffectorTimelineClip))]
[JsonSerializable(typeof(KiruneBlackToWhiteCameraEffectorTimelineClip))]
[JsonSerializable(typeof(KiruneCameraEffectorTimelineClip))]
[JsonSerializable(typeof(KiruneMaterialEffectorTimelineTrack))]
[JsonSerializable(typeof(KiruneMaterialEffectorTimelineClip))]
[JsonSerializable(typeof(KiruneCharacterFaderTimelineTrack))]
[JsonSerializable(typeof(KiruneCharacterFaderTimelineClip))]
[JsonSerializable(typeof(KiruneRimChangerTimelineTrack))]
[JsonSerializable(typeof(KiruneRimChangerTimelineClip))]
internal sealed partial class KiruneEffectTimelineJsonContext : JsonSerializerContext;
