/*
 * Registers the overdraw track and its two clip kinds by name, pairing each with JSON metadata
 * generated at build time by the context below.
 */
using System.Text.Json.Serialization;
using Platform.Timelines;

namespace App.Graphics.OverDraws;

/// <summary>The overdraw track timelines may name: "K2StaticOverDraw", with "K2StaticOverDrawFade" and "K2StaticOverDrawClear" clips.</summary>
public sealed class K2StaticOverDrawTimelineKinds : ITimelineKindSource
{
    public void Register(TimelineKinds kinds)
    {
        ArgumentNullException.ThrowIfNull(kinds);
        // These names are what timelines refer to, so renaming one breaks those that use it. A new
        // clip kind needs both a Clip call here and a JsonSerializable attribute on the context,
        // which generates the Default property passed in.
        kinds.Track("K2StaticOverDraw", K2StaticOverDrawJsonContext.Default.K2StaticOverDrawTrack)
            .Clip("K2StaticOverDrawFade", K2StaticOverDrawJsonContext.Default.K2StaticOverDrawFadeClip)
            .Clip("K2StaticOverDrawClear", K2StaticOverDrawJsonContext.Default.K2StaticOverDrawClearClip);
    }
}

[JsonSerializable(typeof(K2StaticOverDrawTrack))]
[JsonSerializable(typeof(K2StaticOverDrawFadeClip))]
[JsonSerializable(typeof(K2StaticOverDrawClearClip))]
internal sealed partial class K2StaticOverDrawJsonContext : JsonSerializerContext;
