/*
 * Writes timeline and prefab files into the test's content folder and loads them through the
 * engine's assets, as a game would. One half gives broken files and checks that the error leads a
 * designer to the spot; the other gives good files and checks the tracks, lengths and bindings
 * read from them. Files that refer to others need those written first: a timeline its animation
 * clip, a prefab its timeline.
 */
using Platform.Animation;
using Platform.Assets;
using Platform.Engine;
using Platform.Timelines;

namespace Platform.Tests.Timelines;

/// <summary>Timeline files as designers write them: what a bad entry says, and bindings written in a prefab.</summary>
public sealed class TimelineFileTests : TimelineScene
{
    /// <summary>
    /// Each row breaks one rule and gives a part of the message it must cause; the hint is the
    /// suggested spelling, or null where none is checked. Some rows lean on defaults: in the ease
    /// row the clip takes its length of 1 s from ProbeClip, which 0.8 + 0.8 exceeds. The rows on
    /// start order, overlap, time scale and nesting show that files are refused for what they mean
    /// as well as for unknown keys.
    /// </summary>
    [Theory]
    [InlineData("""{ "tracks": [ { "name": "X", "kind": "Probee" } ] }""", "track 'X', field 'kind': there is no track kind 'Probee'", "did you mean \"Probe\"")]
    [InlineData("""{ "tracks": [ { "name": "P", "kind": "Probe", "clips": [ { "duration": 1 } ] } ] }""", "track 'P', field 'clips[0].start': \"start\" is missing", null)]
    [InlineData("""{ "tracks": [ { "name": "P", "kind": "Probe", "clips": [ { "start": 0, "asset": { "tga": "x" } } ] } ] }""", "track 'P', field 'clips[0].asset': ProbeClip has no key \"tga\"", "did you mean \"tag\"")]
    [InlineData("""{ "tracks": [ { "name": "P", "kind": "Probe", "clips": [ { "start": 0, "asset": { "length": "long" } } ] } ] }""", "track 'P', field 'clips[0].asset'", null)]
    [InlineData("""{ "tracks": [ { "name": "P", "kind": "Probe" }, { "name": "P", "kind": "Marker" } ] }""", "field 'tracks[1].name': another track is named 'P'", null)]
    [InlineData("""{ "tracks": [ { "name": "P", "kind": "Probe", "clips": [ { "start": 2 }, { "start": 1 } ] } ] }""", "track 'P', field 'clips[1].start': the clip starts at 1 s, before the clip above it (2 s)", null)]
    [InlineData("""{ "tracks": [ { "name": "M", "kind": "Marker", "children": [] } ] }""", "track 'M', field 'children': a Marker track holds no tracks", null)]
    [InlineData("""{ "tracks": [ { "name": "M", "kind": "Marker", "markers": [ { "kind": "Nott", "time": 1 } ] } ] }""", "track 'M', field 'markers[0].kind': there is no marker kind 'Nott'", "did you mean \"Note\"")]
    [InlineData("""{ "tracks": [ { "name": "A", "kind": "Activation", "clips": [ { "start": 0, "duration": 1, "timeScale": 2 } ] } ] }""", "track 'A', field 'clips[0].timeScale': this kind of clip does not allow a timeScale other than 1", null)]
    [InlineData("""{ "tracks": [ { "name": "A", "kind": "Activation", "clips": [ { "start": 0 } ] } ] }""", "track 'A', field 'clips[0]': a Activation clip has no length of its own", null)]
    [InlineData("""{ "tracks": [ { "name": "A", "kind": "Activation", "clips": [ { "start": 0, "duration": 2 }, { "start": 1, "duration": 2 } ] } ] }""", "field 'clips[1].start': the clip overlaps its neighbour, and Activation clips do not blend", null)]
    [InlineData("""{ "tracks": [ { "name": "F", "kind": "Animation", "clips": [ { "start": 0, "asset": { "clip": "animation/Gone" } } ] } ] }""", "track 'F', field 'clips[0].asset.clip': the clip \"animation/Gone\" cannot be loaded", null)]
    [InlineData("""{ "tracks": [ { "name": "F", "kind": "Animation", "children": [ { "name": "O", "kind": "Probe" } ] } ] }""", "track 'O', field 'kind': a track inside the Animation track 'F' overrides it and must be a Animation track too", null)]
    [InlineData("""{ "tracks": [ { "name": "P", "kind": "Probe", "clips": [ { "start": 0, "easeIn": 0.8, "easeOut": 0.8 } ] } ] }""", "the ease-in (0.8 s) and ease-out (0.8 s) are longer than the clip (1 s)", null)]
    [InlineData("""{ "tracks": [ { "name": "P", "kind": "Probe" } ], "tempo": 3 }""", "field 'tempo': there is no key \"tempo\" here", null)]
    public void A_bad_entry_names_the_file_the_line_the_track_and_the_field(string json, string expected, string? hint)
    {
        Write("timelines/bad", json);

        // The load runs inside Host.Run, and the exception has to come out of it with its type
        // unchanged, as Assert.Throws accepts no derived type.
        var error = Assert.Throws<AssetFormatException>(() => Host.Run(() => Host.Engine.Assets.Load<TimelineAsset>("timelines/bad")));

        Assert.Equal("timelines/bad", error.Address);
        Assert.EndsWith("timelines/bad.json", error.File, StringComparison.Ordinal);
        // The whole message is passed as the failure text, so a failing row shows what was said
        // instead.
        Assert.True(error.Message.Contains(expected, StringComparison.Ordinal), error.Message);
        Assert.True(hint is null || error.Message.Contains(hint, StringComparison.Ordinal), error.Message);
    }

    [Fact]
    public void A_file_reads_into_tracks_in_groups_with_override_tracks_clips_by_start_and_a_length_from_its_last_clip()
    {
        // The clip must exist before the timeline is loaded: loading resolves it, and a missing
        // one fails the load.
        WriteClip();
        var timeline = Load("timelines/good", """
            // Comments and trailing commas are allowed, as in the prefab files.
            { "tracks": [
                { "name": "Cast", "kind": "Group", "children": [
                    { "name": "Figure", "kind": "Animation", "clips": [ { "start": 1, "asset": { "clip": "animation/Rise" } } ],
                      "children": [ { "name": "FigureOverride", "kind": "Animation" } ] },
                    { "name": "Show", "kind": "Activation", "settings": { "postPlaybackState": "Revert" }, "clips": [ { "start": 0.5, "duration": 3 } ] },
                ] },
                { "name": "Muted", "kind": "Probe", "muted": true, "clips": [ { "start": 0, "duration": 9 } ] },
            ] }
            """);

        // Tracks lists parents before their children, in the order of the file, at any depth shown
        // here.
        Assert.Equal(["Cast", "Figure", "FigureOverride", "Show", "Muted"], timeline.Tracks.Select(t => t.Name));
        // The group and the override track are left out, the latter because it modifies the output
        // of the track around it; a muted track stays in.
        Assert.Equal(["Figure", "Show", "Muted"], timeline.OutputTracks.Select(t => t.Name));
        // The clips end at 1 + 2 = 3, 0.5 + 3 = 3.5 and 0 + 9 = 9 s. The last one wins although
        // its track is muted.
        Assert.Equal(9d, timeline.Duration);
        var figure = timeline.FindTrack("Figure")!;
        // The entry gives no duration, so the clip takes the length of 2 s from the animation it
        // plays.
        Assert.Equal(2d, figure.Clips[0].Duration);
        Assert.True(timeline.FindTrack("FigureOverride")!.IsOverrideTrack);
        Assert.Equal(ActivationPostPlayback.Revert, ((ActivationTrack)timeline.FindTrack("Show")!).PostPlaybackState);
    }

    [Fact]
    public void Bindings_written_in_a_prefab_feed_each_copy_its_own_objects()
    {
        WriteBound();
        // The bindings come in both written forms: a bare path, and a path with a component.
        Write("prefabs/stage", Stage("""{ "P": "Target", "Figure": "Figure", "Show": { "path": "Figure", "component": "AudioSource" } }"""));

        var (director, target, figure) = Host.Run(() =>
        {
            using var prefab = Host.Engine.Assets.Load<Prefab>("prefabs/stage");
            var copy = EngineObject.Instantiate(prefab.Asset);
            // The objects are looked up under the copy, so the checks below fail if a binding
            // still points into the prefab.
            return (copy.GetComponent<PlayableDirector>()!, copy.Transform.Find("Target")!.GameObject, copy.Transform.Find("Figure")!.GameObject);
        });
        // Bindings are asked for by track, so the tracks are taken from the asset the copied
        // director itself holds.
        var timeline = director.PlayableAsset!;

        Assert.Same(target, director.GetGenericBinding(timeline.FindTrack("P")!));
        // What a path turns into depends on the track: an Animation track takes the object's
        // Animator, a Probe track the object itself.
        Assert.Same(figure.GetComponent<Animator>(), director.GetGenericBinding(timeline.FindTrack("Figure")!));
        // An Activation track switches a whole object, so naming the AudioSource still binds the
        // object that carries it.
        Assert.Same(figure, director.GetGenericBinding(timeline.FindTrack("Show")!));
    }

    /// <summary>
    /// The rows cover a track the timeline lacks, an object without an Animator, a component of the
    /// wrong type, a group, which takes no binding, and a path that leads nowhere. Loading the
    /// prefab is enough to fail; no copy is made.
    /// </summary>
    [Theory]
    [InlineData("""{ "Q": "Target" }""", "field 'bindings': the timeline 'timelines/bound' has no track 'Q'")]
    [InlineData("""{ "Figure": "Target" }""", "the Animation track 'Figure' is bound to 'Target', which has no Animator")]
    [InlineData("""{ "Figure": { "path": "Figure", "component": "AudioSource" } }""", "the Animation track 'Figure' is bound to the AudioSource of 'Figure', where it takes the object's Animator")]
    [InlineData("""{ "Cast": "Target" }""", "the Group track 'Cast' takes no binding")]
    [InlineData("""{ "P": "Nowhere" }""", "field 'bindings.P'")]
    public void A_binding_to_an_unknown_track_or_to_an_object_without_what_the_track_binds_fails_the_load(string bindings, string expected)
    {
        WriteBound();
        Write("prefabs/stage", Stage(bindings));

        // ThrowsAny accepts any exception type, so the test rests on the message, which must name
        // the file, the component and the cause.
        var error = Assert.ThrowsAny<Exception>(() => Host.Run(() => Host.Engine.Assets.Load<Prefab>("prefabs/stage")));

        Assert.Contains("prefabs/stage.json", error.Message, StringComparison.Ordinal);
        Assert.Contains("component 'PlayableDirector'", error.Message, StringComparison.Ordinal);
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The bindings are pasted in as a JSON object. Target has no components and Figure has both an
    /// Animator and an AudioSource; the failing rows depend on that difference. With playOnAwake
    /// off, a copy does not start its timeline.
    /// </summary>
    private static string Stage(string bindings) => $$"""
        { "name": "Stage",
          "components": [ { "type": "PlayableDirector", "playableAsset": "timelines/bound", "playOnAwake": false, "bindings": {{bindings}} } ],
          "children": [ { "name": "Target" }, { "name": "Figure", "components": [ { "type": "Animator" }, { "type": "AudioSource" } ] } ] }
        """;

    /// <summary>
    /// Holds a track for each way of binding: a group takes nothing, an Animation track an
    /// Animator, and the Probe and Activation tracks an object. The names are the keys used in the
    /// bindings.
    /// </summary>
    private void WriteBound() => Write("timelines/bound", """
        { "tracks": [
            { "name": "Cast", "kind": "Group", "children": [ { "name": "Figure", "kind": "Animation" } ] },
            { "name": "P", "kind": "Probe" },
            { "name": "Show", "kind": "Activation" } ] }
        """);

    /// <summary>
    /// Its length of 2 s is the clip duration expected from the timeline that plays it.
    /// </summary>
    private void WriteClip() => Write("animation/Rise", """{ "length": 2, "curves": [ { "property": "position.y", "keys": [ { "time": 0, "value": 0 }, { "time": 2, "value": 4 } ] } ] }""");
}
