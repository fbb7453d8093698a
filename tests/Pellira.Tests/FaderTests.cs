/*
 * Checks how the fader turns a timeline's clips into sections and a time into weights, without
 * stepping the host: the tests pass times straight to Update. Timelines are written as JSON, by
 * Scene or inline, loaded through the base class and handed to Build, which binds tracks to
 * characters on a director and runs the builder. The tests then read Sections, or call Update and
 * read the two weights. The fader keeps its place between updates, so times have to rise within a
 * test unless Rewind comes first.
 */
using Pellira.Fader;
using Platform.Animation;
using Platform.Timelines;

namespace Pellira.Tests;

/// <summary>The fader cuts one character's Pellira clips into sections and weighs the timeline against the idle animations.</summary>
public sealed class FaderTests : PelliraScene
{
    /// <summary>
    /// A JSON fragment without braces, spliced into clip objects. Straight lines keep expected
    /// weights easy to work out: a quarter of the way through an ease-out gives 0.75.
    /// </summary>
    private const string Linear = """ "mixInCurve": [[0, 0], [1, 1]], "mixOutCurve": [[0, 1], [1, 0]] """;

    private readonly Character _hero;
    private readonly Character _other;

    public FaderTests()
    {
        // The clip file is written first because the timelines name it as animation/Talk. Its pose
        // does not matter here, as the tests look at weights and sections.
        Still("Talk", 10f);
        _hero = Figure("Hero");
        _other = Figure("Other");
    }

    [Theory]
    [InlineData(1.0, 0.0)] // a gap before the clip
    [InlineData(2.0, 0.0)] // on the boundary: still the gap, until the time passes its end
    [InlineData(2.5, 0.5)] // half way through the ease-in
    [InlineData(4.0, 1.0)] // at full strength
    [InlineData(5.25, 0.75)] // a quarter into the ease-out
    [InlineData(6.5, 0.0)] // the gap after it
    [InlineData(7.5, 0.5)] // the second clip's ease-in, which a cross-fade with the third continues
    [InlineData(8.5, 1.0)] // the cross-fade: the out-going and in-coming mixes sum to 1
    [InlineData(8.75, 1.0)]
    public void The_timeline_weight_follows_the_clips_eases_and_blends_and_is_zero_in_the_gaps(double time, double weight)
    {
        // Each case gets a fresh fader, so its single update starts from the first section and no
        // case depends on another.
        var fader = Build(Scene(twoClipsCrossFading: true));

        fader.Update(time);

        Assert.Equal(weight, fader.TimelineWeight, 6);
        Assert.Equal(0d, fader.OverrideWeight);
    }

    [Fact]
    public void The_sections_are_blank_mixing_and_playing_stretches_in_order_covering_the_whole_length()
    {
        var fader = Build(Scene(twoClipsCrossFading: false));

        // The clip from 2 s to 6 s splits at its eases: 2 + 1 = 3 and 6 - 1 = 5. The last gap runs
        // unbroken to 10 s because the clips of OtherTrack and Loose, starting at 7 s, add no
        // boundaries.
        Assert.Equal(
            ["Blank 0–2 s", "Mixing 2–3 s", "Playing 3–5 s", "Mixing 5–6 s", "Blank 6–10 s"],
            fader.Sections.Select(s => s.ToString()));
        // With no override track there is still one blank section over the full length, so the
        // override walk has a section to stand in.
        Assert.Equal(["Blank 0–10 s"], fader.OverrideSections.Select(s => s.ToString()));
    }

    [Fact]
    public void A_cross_fade_is_one_mixing_section_holding_both_mixes()
    {
        var fader = Build(Scene(twoClipsCrossFading: true));

        // The clips 7–9 s and 8–10 s overlap from 8 s to 9 s. That stretch holds two mixes, one
        // falling and one rising; at 8.75 s they give 0.25 + 0.75 = 1.
        var fade = fader.Sections.Single(s => s.StartTime == 8.0);
        Assert.Equal((SectionKind.Mixing, 9.0, 2), (fade.Kind, fade.EndTime, fade.MixingInfos.Count));
    }

    [Theory]
    [InlineData(2.9, 0.0)]
    [InlineData(3.25, 0.5)]
    [InlineData(4.5, 1.0)]
    [InlineData(5.5, 0.0)]
    public void Override_clips_give_the_override_weight(double time, double weight)
    {
        // HeroFace is a child of the Hero track and has no binding of its own; it counts through
        // its parent's. Its clip runs 3–5 s with a half-second ease, so 3.25 s gives 0.25 / 0.5 =
        // 0.5, and 5.5 s gives 0 although Hero's own clip still plays.
        var timeline = Timeline("override", $$"""
            { "duration": 10, "tracks": [ { "name": "Pellira", "kind": "Group", "children": [
              { "name": "Hero", "kind": "Animation", "clips": [ { "start": 2, "duration": 4, "asset": { "clip": "animation/Talk" } } ],
                "children": [ { "name": "HeroFace", "kind": "Animation",
                  "clips": [ { "start": 3, "duration": 2, "easeIn": 0.5, {{Linear}}, "asset": { "clip": "animation/Talk" } } ] } ] } ] } ] }
            """);
        var fader = Build(timeline);

        fader.Update(time);

        Assert.Equal(weight, fader.OverrideWeight, 6);
    }

    [Fact]
    public void The_walk_goes_forward_only_and_after_a_seek_backwards_needs_a_rewind()
    {
        var fader = Build(Scene(twoClipsCrossFading: false));
        fader.Update(4.0);
        Assert.Equal(1d, fader.TimelineWeight);

        // Back in the ease-in: the playing section stands until the walk is rewound.
        fader.Update(2.5);
        Assert.Equal(1d, fader.TimelineWeight);
        fader.Rewind();
        fader.Update(2.5);
        Assert.Equal(0.5d, fader.TimelineWeight, 6);

        // Past the last section's end the last section stays; the section walked to last, where none holds the time.
        fader.Update(8.0);
        // The update to 8 s has put the walk in the final gap, so 50 s keeps that gap's weight of
        // 0.
        fader.Update(50.0);
        Assert.Equal(0d, fader.TimelineWeight);
        fader.Rewind();
        fader.Update(2.5);
        // The same 50 s now gives 1, because the walk comes from the ease-in at 2–3 s and not from
        // the final gap. Outside all sections the weight depends on where the walk stood before.
        fader.Update(50.0);
        Assert.Equal(1d, fader.TimelineWeight);
    }

    [Fact]
    public void A_mix_split_by_another_clips_boundary_continues_its_curve()
    {
        // Hero's ease runs from 2 s to 4 s, and Hero2's short clip cuts it at 3 s and 3.5 s. At
        // 3.6 s the weight must still be (3.6 - 2) / 2 = 0.8; a curve restarted at the 3.5 s cut
        // would give far less.
        var timeline = Timeline("split", $$"""
            { "duration": 10, "tracks": [ { "name": "Pellira", "kind": "Group", "children": [
              { "name": "Hero", "kind": "Animation", "clips": [ { "start": 2, "duration": 4, "easeIn": 2, {{Linear}}, "asset": { "clip": "animation/Talk" } } ] },
              { "name": "Hero2", "kind": "Animation", "clips": [ { "start": 3, "duration": 0.5, "easeIn": 0.5, {{Linear}}, "asset": { "clip": "animation/Talk" } } ] } ] } ] }
            """);
        // Both tracks are bound to the same animator so that both shape one set of sections; the
        // default binding would leave Hero2 out.
        var fader = Build(timeline, bind: d =>
        {
            d.SetGenericBinding("Hero", _hero.Animator);
            d.SetGenericBinding("Hero2", _hero.Animator);
        });

        fader.Update(3.6);

        Assert.Contains(fader.Sections, s => s.StartTime == 3.5 && s.Kind == SectionKind.Mixing);
        Assert.Equal(0.8d, fader.TimelineWeight, 6);
    }

    [Fact]
    public void Only_tracks_in_the_pellira_group_bound_to_the_character_count()
    {
        var fader = Build(Scene(twoClipsCrossFading: false));

        // At 8 s two clips are running, but one belongs to the other character and one lies
        // outside the group, so neither adds weight.
        fader.Update(8.0);
        Assert.Equal(0d, fader.TimelineWeight);

        // The empty callback matters: leaving bind out would select the default bindings. An empty
        // group still yields one blank section.
        var none = Build(Timeline("empty", """{ "duration": 3, "tracks": [ { "name": "Pellira", "kind": "Group", "children": [ ] } ] }"""), bind: _ => { });
        none.Update(1.5);
        Assert.Equal((0d, 1), (none.TimelineWeight, none.Sections.Count));
    }

    [Fact]
    public void A_builder_missing_an_input_says_which_and_a_mixing_section_needs_its_mixes()
    {
        var timeline = Scene(twoClipsCrossFading: false);

        // Assert.Throws accepts the exact exception type and no subclass, so changing the type
        // thrown breaks this test even if the new one derives from it.
        var e = Assert.Throws<PelliraException>(() => new PelliraAnimationFaderBuilder().SetTimelineAsset(timeline).Build());
        Assert.StartsWith("BUG: ", e.Message);
        Assert.Contains("SetTargetAnimator", e.Message);
        Assert.Throws<ArgumentException>(() => PelliraFaderSection.CreateBlank(0, 1).ChangeKind(SectionKind.Mixing, null));
    }

    [Fact]
    public void A_section_formats_its_frames_at_sixty_a_second_and_its_mixes()
    {
        var fader = Build(Scene(twoClipsCrossFading: false));

        // Section 1 is the ease-in from 2 s to 3 s, so its frames are 2 × 60 = 120 and 3 × 60 =
        // 180. The comparison is ordinal and stops after the curve's first key, so line breaks
        // must stay as \n.
        var text = fader.Sections[1].Format();

        Assert.StartsWith("Kind: Mixing\nStart: 2 s; 120 frame(s) at 60 FPS\nEnd: 3 s; 180 frame(s) at 60 FPS\nMixingInfos:\n[0]:\nDuration: 1\nStart: 0\nMixing Curve:\nLength: 2\nKey:\nTime: 0, Value: 0\n", text, StringComparison.Ordinal);
    }

    // Hero's clips in the Pellira group: one from 2 s to 6 s easing a second each way; with the cross-fade, two more
    // from 7 s to 9 s and 8 s to 10 s. A clip bound to the other character and one of Hero outside the group do not count.
    private TimelineAsset Scene(bool twoClipsCrossFading)
    {
        // The fragment opens with a comma because it follows the first clip in the array. The last
        // clip names no ease: its overlap with the clip before it supplies the mix.
        var more = twoClipsCrossFading
            ? $$""", { "start": 7, "duration": 2, "easeIn": 1, {{Linear}}, "asset": { "clip": "animation/Talk" } }, { "start": 8, "duration": 2, {{Linear}}, "asset": { "clip": "animation/Talk" } }"""
            : string.Empty;
        return Timeline(twoClipsCrossFading ? "fade" : "plain", $$"""
            { "duration": 10, "tracks": [
              { "name": "Pellira", "kind": "Group", "children": [
                { "name": "Hero", "kind": "Animation", "clips": [
                  { "start": 2, "duration": 4, "easeIn": 1, "easeOut": 1, {{Linear}}, "asset": { "clip": "animation/Talk" } }{{more}} ] },
                { "name": "OtherTrack", "kind": "Animation", "clips": [ { "start": 7, "duration": 3, "asset": { "clip": "animation/Talk" } } ] } ] },
              { "name": "Loose", "kind": "Animation", "clips": [ { "start": 7, "duration": 3, "asset": { "clip": "animation/Talk" } } ] } ] }
            """);
    }

    /// <summary>
    /// Director and fader are made inside Host.Run. The director is there to hold the timeline and
    /// its bindings and is not set playing.
    /// </summary>
    private PelliraAnimationFader Build(TimelineAsset timeline, Action<PlayableDirector>? bind = null) => Host.Run(() =>
    {
        var director = new Platform.Engine.GameObject("Director").AddComponent<PlayableDirector>();
        director.PlayOnAwake = false;
        director.PlayableAsset = timeline;
        (bind ?? (d =>
        {
            d.SetGenericBinding("Hero", _hero.Animator);
            // The same default also serves timelines that have just a Hero track, so the two extra
            // bindings are made when OtherTrack exists.
            if (timeline.FindTrack("OtherTrack") is not null)
            {
                d.SetGenericBinding("OtherTrack", _other.Animator);
                d.SetGenericBinding("Loose", _hero.Animator);
            }
        }))(director);
        return new PelliraAnimationFaderBuilder().SetTimelineAsset(timeline).SetTargetAnimator(_hero.Animator).SetPlayableDirector(director).Build();
    });
}
