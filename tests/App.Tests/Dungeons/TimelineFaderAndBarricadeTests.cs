/*
 * Exercises three scene components that react to a flag or an area detector, each built in code on
 * a rig and watched by stepping the rig's host. A test builds the signal first, hands it to the
 * component in the build callback, changes it and steps before asserting; only the barricade's
 * enter and exit are asserted straight after the trigger call. xUnit creates a new instance of the
 * class for each case, so each one gets its own rig.
 */
using App.Dungeons.StageParts.Flags;
using App.Scenes.CameraBarricade;
using App.Stages.Flags;
using App.Tests.Timelines;
using Platform.Engine;
using Platform.Rendering;
using Platform.Timelines;
using Tolvane.Kirunes.MaterialEffectors.PlayableAssets.CharacterFader;
using Tolvane.Kirunes.MaterialEffectors;
using Tolvane.Kirunes.Timelines;
using Tolvane.Kirunes;

namespace App.Tests.Dungeons;

/// <summary>The timeline activator, the character fader and the render barricade, each following its flag or detector.</summary>
public sealed class TimelineFaderAndBarricadeTests : IDisposable
{
    private readonly StageRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// In "on off on" the first "on" is found playing one step later, counted and cut short. After
    /// "off" and the second "on" the last step must find nothing playing, so the count stays at 1.
    /// </summary>
    [Theory]
    [InlineData(true, "")]
    [InlineData(false, "on")]
    [InlineData(false, "on off on")]
    [InlineData(false, "")]
    public void A_timeline_plays_once_on_the_first_active_flag_after_the_area_is_ready(bool activeBeforeReady, string changes)
    {
        var flag = StageRig.Build<Flag>("Flag");
        if (activeBeforeReady)
        {
            flag.Activate();
        }

        var gate = GameTimelines.Load(_rig.Host, "timelines/dungeons/Tower_1_Gate");
        var timeline = StageRig.Build<KiruneTimelineController>("Timeline", t =>
        {
            var director = t.GameObject.AddComponent<PlayableDirector>();
            director.PlayOnAwake = false;
            director.PlayableAsset = gate;
        });
        var plays = 0;
        var activator = StageRig.Build<TimelineActivatorByFlag>("Activator", a =>
        {
            a.AreaManager = _rig.Area;
            a.Flag = flag;
            a.TimelineController = timeline;
            a.ClipId = 1;
        });
        // With the flag already active in the first case, this step shows that the play is held
        // back until the area is marked initialized.
        _rig.Host.Step();
        Assert.Null(timeline.PlayingClipId);

        _rig.Area.MarkInitialized();
        foreach (var change in changes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Stepping before the change means each pass sees the effect of the change made in the
            // pass before; the last change is checked after the loop.
            _rig.Host.Step();
            if (timeline.PlayingClipId is not null)
            {
                plays++;
                // The clip is ended so that a second play would show as a new one and not pass for
                // the first still running.
                timeline.ForceEndClipPlay();
                _rig.Host.StepUntil(() => timeline.PlayingClipId is null);
            }

            flag.SetActive(change == "on");
        }

        _rig.Host.Step();
        plays += timeline.PlayingClipId is null ? 0 : 1;
        var expected = activeBeforeReady || changes.Length > 0 ? 1 : 0;
        Assert.Equal(expected, plays);
        Assert.Equal(expected == 1, activator.HasPlayed);
    }

    /// <summary>
    /// The end alpha is 1 when exactly one of the two switches is true. The flag is set before the
    /// fader component exists and never changes afterwards, so the fade has to come from the value
    /// found at creation.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0f)]
    [InlineData(false, true, 1f)]
    [InlineData(true, false, 1f)]
    [InlineData(true, true, 0f)]
    public void A_character_fades_at_creation_by_its_flag_and_inversion(bool active, bool invert, float endAlpha)
    {
        var flag = StageRig.Build<Flag>("Flag");
        flag.SetActive(active);
        var (fader, material) = Character();
        StageRig.Build<CharacterFaderByFlag>("Fade", f =>
        {
            f.Flag = flag;
            f.InvertValue = invert;
            f.CharacterFader = fader;
            f.FadeDuration = 0.5f;
        });

        _rig.Host.StepSeconds(1);

        Assert.Equal(endAlpha, fader.CurrentAlphaValue);
        Assert.Equal(endAlpha, material().MasterAlpha);
    }

    [Fact]
    public void A_new_flag_value_mid_fade_starts_from_the_far_end_not_from_where_the_cancelled_fade_stood()
    {
        var flag = StageRig.Build<Flag>("Flag");
        var (fader, _) = Character();
        StageRig.Build<CharacterFaderByFlag>("Fade", f =>
        {
            f.Flag = flag;
            f.CharacterFader = fader;
            f.FadeDuration = 2f;
        });
        _rig.Host.StepSeconds(3);
        flag.Activate();
        _rig.Host.StepSeconds(1);
        Assert.InRange(fader.CurrentAlphaValue, 0.3f, 0.7f);

        flag.DeActivate();
        _rig.Host.Step();
        // One second into a two-second fade the alpha is near 0.5, so carrying on from there could
        // not exceed 0.8 one frame later; only a restart from 1 can.
        Assert.True(fader.CurrentAlphaValue > 0.8f, $"the fade out starts at 1, not at {fader.CurrentAlphaValue}");
        _rig.Host.StepSeconds(3);
        Assert.Equal(0f, fader.CurrentAlphaValue);
    }

    [Fact]
    public void A_barricade_closes_and_shows_its_portals_while_the_player_is_inside_and_opens_and_hides_them_outside()
    {
        var detector = _rig.Detector();
        var behind = new GameObject("FarRoom").AddComponent<MeshRenderer>();
        var alreadyOff = new GameObject("Broken").AddComponent<MeshRenderer>();
        alreadyOff.Enabled = false;
        // Both portals share one renderer, and the north one also holds a renderer that is off
        // from the start.
        var portals = new[] { Portal("North", behind, alreadyOff), Portal("South", behind) };
        var barricade = StageRig.Build<RenderBarricade>("Barricade", b =>
        {
            b.AreaDetector = detector;
            b.Portals = portals;
        });
        _rig.Host.Step();
        Assert.All(portals, p => Assert.True(p.Open && !p.GameObject.ActiveSelf));
        Assert.True(behind.Enabled);

        var body = StageRig.Body("Body");
        detector.OnTriggerEnter(body);
        Assert.All(portals, p => Assert.True(!p.Open && p.GameObject.ActiveSelf && p.IsOccluding));
        Assert.False(behind.Enabled);

        detector.OnTriggerExit(body);
        Assert.All(portals, p => Assert.True(p.Open && !p.GameObject.ActiveSelf));
        Assert.True(behind.Enabled);
        // Opening may turn back on only what closing turned off, so the renderer that was off
        // beforehand stays off.
        Assert.False(alreadyOff.Enabled);
        Assert.False(barricade.IsDestroyed);
    }

    private static OcclusionPortal Portal(string name, params MeshRenderer[] occludees)
    {
        var portal = StageRig.Build<OcclusionPortal>(name, p => p.Occludees = occludees);
        return portal;
    }

    // A character of one renderer, faded through its effector's "_MasterAlpha"; the material is its renderer's own copy.
    private static (KiruneCharacterFader, Func<Material>) Character()
    {
        // The body is inactive while its parts are added and linked, so activating it at the end
        // finds the references set.
        var body = new GameObject("Character");
        body.SetActive(false);
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material { Name = "Skin" };
        var changer = body.AddComponent<KiruneMaterialPropertyChanger>();
        var effector = body.AddComponent<KiruneMaterialEffector>();
        effector.TargetMaterialPropertyChangers = [changer];
        var fader = body.AddComponent<KiruneCharacterFader>();
        fader.MaterialEffector = effector;
        body.SetActive(true);
        // A function is returned so that the caller reads the material the renderer holds at
        // assertion time, which need not be the one assigned above.
        return (fader, () => renderer.SharedMaterial!);
    }
}
