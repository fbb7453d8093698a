/*
 * Evaluates small timelines written as JSON and reads the effect on a renderer's materials, its
 * enabled flag or the fog settings. The renderer tests bind a target by track name, then set the
 * director's time and evaluate once without playing. Fog is tested on the behaviour alone, with
 * Begin before Apply, and again through a playing timeline. Clip progress is checked directly on a
 * timeline's clips.
 */
using App.Scenes.Cinema.Timelines;
using App.Tests.Timelines;
using Platform.Engine;
using Platform.Rendering;
using Platform.Timelines;
using Tolvane.FogAnimationBehaviour;

namespace App.Tests.Cinematics;

/// <summary>The cinematic tick and component-enable tracks on a bound renderer, and the fog clip, evaluated at chosen times.</summary>
public sealed class CinematicTrackTests : IDisposable
{
    private readonly TimelineRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The clips cover 2 to 4 and 6 to 8. At exactly 2.0 and 4.0 the materials must still have
    /// their own queue, so neither edge counts as inside.
    /// </summary>
    [Theory]
    [InlineData(0.0, false)]
    [InlineData(2.0, false)]
    [InlineData(3.0, true)]
    [InlineData(4.0, false)]
    [InlineData(5.5, false)]
    [InlineData(7.0, true)]
    [InlineData(9.0, false)]
    public void A_tick_clip_draws_every_material_of_its_renderer_over_the_overlay_and_gives_back_the_shaders_queues_outside(double time, bool over)
    {
        var timeline = _rig.Timeline("tick", """{ "name": "Tick", "kind": "CinemaTick", "clips": [ { "start": 2, "duration": 2 }, { "start": 6, "duration": 2 } ] }""", duration: 10);
        // Two slots, so that changing only the first material would fail.
        var renderer = Renderer(slots: 2);
        var director = _rig.Director(timeline, (d, _) => d.SetGenericBinding("Tick", renderer));

        Evaluate(director, time);

        Assert.All(renderer.Materials, m => Assert.Equal(over ? 4001 : m.ShaderRenderQueue, m.RenderQueue));
    }

    /// <summary>
    /// The clip runs from 1 to 2, and both edges are expected to be hidden; only 1.5 lies inside.
    /// </summary>
    [Theory]
    [InlineData(0.5, false)]
    [InlineData(1.0, false)]
    [InlineData(1.5, true)]
    [InlineData(2.0, false)]
    [InlineData(3.0, false)]
    public void A_component_enable_clip_shows_its_renderer_only_inside_the_clip(double time, bool shown)
    {
        var timeline = _rig.Timeline("enable", """{ "name": "Show", "kind": "ComponentEnable", "clips": [ { "start": 1, "duration": 1 } ] }""", duration: 4);
        var renderer = Renderer(slots: 1);
        var director = _rig.Director(timeline, (d, _) => d.SetGenericBinding("Show", renderer));

        Evaluate(director, time);

        Assert.Equal(shown, renderer.Enabled);
    }

    [Fact]
    public void A_track_without_a_renderer_says_so_once_and_changes_nothing()
    {
        var timeline = _rig.Timeline("unbound", """{ "name": "Show", "kind": "ComponentEnable", "clips": [ { "start": 1, "duration": 1 } ] }""", duration: 4);
        var director = _rig.Director(timeline);
        // Times before, inside and after the clip are evaluated on one director, so a message
        // given per evaluation would be counted three times.
        foreach (var time in new[] { 0.5, 1.5, 2.5 })
        {
            Evaluate(director, time);
        }

        Assert.Equal(1, Count(_rig.Console.ToString(), CinematicRendererMixer<ComponentEnableClip>.NoRendererMessage));
    }

    /// <summary>
    /// The second clip starts at 2, and here the edge does count: 2.0 is already overtaken, 1.9 is
    /// not.
    /// </summary>
    [Theory]
    [InlineData(1.9, false)]
    [InlineData(2.0, true)]
    [InlineData(2.1, true)]
    public void The_next_clip_takes_over_once_the_directors_time_reaches_its_start(double time, bool overtaken)
    {
        var timeline = _rig.Timeline("next", """{ "name": "Tick", "kind": "CinemaTick", "clips": [ { "start": 0, "duration": 2 }, { "start": 2, "duration": 1 } ] }""", duration: 4);
        var clips = timeline.Tracks[0].Clips;
        Assert.Equal(overtaken, CinematicClipProgress.CheckNextClipIsPlayed(clips, 0, CinematicClipProgress.ProgressOf(clips[0], time)));
        // Index 1 is the last clip, with none to take over from it, so it counts even at progress
        // 0.
        Assert.True(CinematicClipProgress.CheckIsPlayingClip(clips, 1, 0f), "The last clip always counts.");
    }

    /// <summary>
    /// The clip lasts 4 s, so 2 s is halfway: start goes from 10 to 5, end from 50 to 35, and red
    /// is half of 0.5. At 9 s the share is held at 1, giving the end values 0 and 20.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.5f, 5f, 35f)]
    [InlineData(0f, 0f, 10f, 50f)]
    [InlineData(9f, 1f, 0f, 20f)]
    public void A_fog_clip_blends_colour_start_and_end_by_game_time_since_it_began_clamped(float elapsed, float colour, float start, float end)
    {
        var fog = new RenderSettings();
        // Beginning at 1 instead of 0 shows that the blend uses the time since the start: Apply
        // gets 3 for an elapsed 2.
        var behaviour = Fog(4f, fog, startTime: 1f);

        behaviour.Apply(1f + elapsed, fog);

        Assert.Equal(FogMode.Linear, fog.FogMode);
        Assert.True(fog.Fog);
        Assert.Equal(0.5f * colour, fog.FogColor.R, 4);
        Assert.Equal(start, fog.FogStartDistance, 4);
        Assert.Equal(end, fog.FogEndDistance, 4);
    }

    [Fact]
    public void A_fog_clip_of_no_length_gives_its_end_values()
    {
        var fog = new RenderSettings();
        var behaviour = Fog(0f, fog, startTime: 3f);

        // Applied at the very moment it began, so elapsed over duration would be 0 over 0; the
        // expected result is the finished blend.
        behaviour.Apply(3f, fog);

        Assert.Equal((0f, 20f), (fog.FogStartDistance, fog.FogEndDistance));
    }

    [Fact]
    public void A_fog_track_in_a_timeline_blends_the_scenes_fog_as_the_clip_plays()
    {
        var timeline = _rig.Timeline("fog", """
            { "name": "Fog", "kind": "FogAnimation", "clips": [ { "start": 0, "duration": 4, "asset": {
                "fromFogColor": "#000000", "toFogColor": "#808080", "fromFogStartDistance": 10, "toFogStartDistance": 0,
                "fromFogEndDistance": 50, "toFogEndDistance": 20 } } ] }
            """, duration: 6);
        var director = _rig.Director(timeline);
        _rig.PlayFrom(director, 0, 2.0);

        var fog = _rig.Host.Engine.Rendering.ActiveSettings;
        Assert.Equal(FogMode.Linear, fog.FogMode);
        // Halfway through the clip the exact values are 5 and 35. The ranges of 1 and 3 either
        // side both allow 0.4 s of drift, as start changes by 2.5 and end by 7.5 a second.
        Assert.InRange(fog.FogStartDistance, 4f, 6f);
        Assert.InRange(fog.FogEndDistance, 32f, 38f);
    }

    private static FogPlayableBehaviour Fog(float duration, RenderSettings fog, float startTime)
    {
        var asset = new FogAnimationAsset
        {
            FromFogColor = Color.Black,
            ToFogColor = new Color(0.5f, 0.5f, 0.5f),
            FromFogStartDistance = 10f,
            ToFogStartDistance = 0f,
            FromFogEndDistance = 50f,
            ToFogEndDistance = 20f,
        };
        var behaviour = new FogPlayableBehaviour(asset);
        // Begin fixes the duration and start time that Apply measures against, so it has to run
        // before the behaviour is handed out.
        behaviour.Begin(duration, startTime, fog);
        return behaviour;
    }

    private MeshRenderer Renderer(int slots) => _rig.Host.Run(() =>
    {
        var renderer = new GameObject("Target").AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Box;
        // Each slot gets a material of its own; one shared by all the slots would hide a slot that
        // was missed.
        renderer.SharedMaterials = [.. Enumerable.Range(0, slots).Select(static i => new Material { Name = "Slot" + i, Color = Color.White })];
        return renderer;
    });

    private void Evaluate(PlayableDirector director, double time) => _rig.Host.Run(() =>
    {
        director.Time = time;
        director.Evaluate();
    });

    private static int Count(string text, string part)
    {
        var count = 0;
        // Each search resumes after the previous match, so overlapping matches are not counted:
        // "aa" is found twice in "aaaa".
        for (var at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + part.Length, StringComparison.Ordinal))
        {
            count++;
        }

        return count;
    }
}
