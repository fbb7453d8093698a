/*
 * Evaluates Kirune effect tracks at chosen times and reads the result from the materials or the
 * blinder's renderer. Character builds a body and head under an effector, a fader and a rim
 * changer, while Screen builds a camera's filters and its blinder. Both bind what they built to a
 * director by track name, so the names in the JSON and in SetGenericBinding must agree. Evaluate
 * then sets the director's time and evaluates without playing. A frame is stepped before character
 * materials are read, while the blinder is read straight after the evaluation.
 */
using App.Players.Cameras;
using Platform.Engine;
using Platform.Rendering;
using Platform.Timelines;
using Tolvane.Kirunes.Cameras;
using Tolvane.Kirunes.Cameras.Filters;
using Tolvane.Kirunes.Cameras.PlayableAssets;
using Tolvane.Kirunes.MaterialEffectors;
using Tolvane.Kirunes.MaterialEffectors.PlayableAssets.CharacterFader;
using Tolvane.Kirunes.MaterialEffectors.PlayableAssets.RimChanger;

namespace App.Tests.Timelines;

/// <summary>
/// The camera-effector track on a camera's blinder, and the material-effector, character-fader and rim-changer tracks on
/// a character, evaluated at chosen times (as a scrub, a skip or a sparse frame rate would) rather than played.
/// </summary>
public sealed class KiruneEffectTrackTests : IDisposable
{
    /// <summary>
    /// Each track has clips from 1 to 2 and from 4 to 5, which leaves time before, between and
    /// after them. The second clip starts from the values the first ends on, for example glow 0.1
    /// to 0.5 and then 0.5 to 0.9. A fader clip with atLastClear false takes alpha from 1 to 0, and
    /// one with true takes it from 0 back to 1.
    /// </summary>
    private const string MaterialTracks = """
        { "name": "Effector", "kind": "KiruneMaterialEffector", "clips": [
            { "start": 1, "duration": 1, "asset": { "behaviour": {
                "startMaterialKeyValues": [ { "propertyName": "_EmissionIntensity", "keyType": "Float", "valueX": 0.1 } ],
                "endMaterialKeyValues": [ { "propertyName": "_EmissionIntensity", "keyType": "Float", "valueX": 0.5 } ] } } },
            { "start": 4, "duration": 1, "asset": { "behaviour": {
                "startMaterialKeyValues": [ { "propertyName": "_EmissionIntensity", "keyType": "Float", "valueX": 0.5 } ],
                "endMaterialKeyValues": [ { "propertyName": "_EmissionIntensity", "keyType": "Float", "valueX": 0.9 } ] } } } ] },
        { "name": "Fader", "kind": "KiruneCharacterFader", "clips": [
            { "start": 1, "duration": 1, "asset": { "behaviour": { "atLastClear": false } } },
            { "start": 4, "duration": 1, "asset": { "behaviour": { "atLastClear": true } } } ] },
        { "name": "Rim", "kind": "KiruneRimChanger", "clips": [
            { "start": 1, "duration": 1, "asset": { "behaviour": { "sets": [
                { "color": [1, 0, 0, 0], "size": 0, "smooth": 0 }, { "color": [1, 0, 0, 1], "size": 0.6, "smooth": 0 } ] } } },
            { "start": 4, "duration": 1, "asset": { "behaviour": { "sets": [
                { "color": [1, 0, 0, 1], "size": 0.6, "smooth": 0 }, { "color": [0, 0, 1, 1], "size": 0.2, "smooth": 0 } ] } } } ] }
        """;

    /// <summary>
    /// The shader property ids are looked up once by name and shared by the tests for reading
    /// materials.
    /// </summary>
    private static readonly int MasterAlpha = ShaderPropertyIds.PropertyToId(ShaderLibrary.MasterAlphaProperty);
    private static readonly int RimSize = ShaderPropertyIds.PropertyToId(ShaderLibrary.RimSizeProperty);
    private static readonly int Glow = ShaderPropertyIds.PropertyToId(Material.EmissionIntensityProperty);
    private static readonly int RimColor = ShaderPropertyIds.PropertyToId(ShaderLibrary.RimColorProperty);

    /// <summary>
    /// The test runner makes a new instance of this class for each test, so the host, its console
    /// text and its objects are not carried from one test to the next.
    /// </summary>
    private readonly TimelineRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Before the first clip its start values show. At 1.5 the first clip is half done: glow is 0.1
    /// + 0.5 × 0.4 = 0.3, alpha is 1 - 0.5 = 0.5 and the rim size is 0.5 × 0.6 = 0.3. At 4.5 the
    /// second is half done: glow is 0.5 + 0.5 × 0.4 = 0.7 and the rim size is 0.6 - 0.5 × 0.4 =
    /// 0.4. The rows at 3.0 and 6.0 show the held end values.
    /// </summary>
    [Theory]
    [InlineData(0.5, 0.1f, 1f, 0f)]
    [InlineData(1.5, 0.3f, 0.5f, 0.3f)]
    [InlineData(3.0, 0.5f, 0f, 0.6f)]
    [InlineData(4.5, 0.7f, 0.5f, 0.4f)]
    [InlineData(6.0, 0.9f, 1f, 0.2f)]
    public void Each_track_shows_its_clip_at_a_single_evaluation_and_holds_the_end_between_and_after_its_clips(double time, float glow, float alpha, float rimSize)
    {
        // The timeline runs one second past the last clip's end at 5, so the row at 6.0 tests the
        // hold after the clips.
        var timeline = _rig.Timeline("material", MaterialTracks, duration: 6);
        var (director, renderers) = Character(timeline, "Alva");

        // One evaluation, as a skip to that time makes it.
        Evaluate(director, time);
        _rig.Host.Step();

        Assert.All(renderers, r =>
        {
            var m = r.SharedMaterial!;
            Assert.Equal(glow, m.GetFloat(Glow), 3);
            Assert.Equal(alpha, m.GetFloat(MasterAlpha), 3);
            Assert.Equal(rimSize, m.GetFloat(RimSize), 3);
        });
    }

    [Fact]
    public void Sparse_evaluations_that_jump_over_clips_and_gaps_land_on_each_state_at_once()
    {
        var timeline = _rig.Timeline("sparse", MaterialTracks, duration: 6);
        var (director, renderers) = Character(timeline, "Dorren");
        var seen = new List<(float Alpha, Color Rim)>();
        // The times run backwards and forwards, so no state can lean on the clip before it having
        // been played. The alphas are 1 after both clips, 0 in the gap, 1 - 0.75 = 0.25 at 1.75,
        // 0.25 on the way back up at 4.25, and 1 before the first clip.
        foreach (var time in new[] { 5.5, 3.0, 1.75, 4.25, 0.2 })
        {
            Evaluate(director, time);
            _rig.Host.Step();
            var m = renderers[0].SharedMaterial!;
            seen.Add((m.GetFloat(MasterAlpha), m.GetColor(RimColor)));
        }

        Assert.Equal([1f, 0f, 0.25f, 0.25f, 1f], seen.Select(static s => MathF.Round(s.Alpha, 3)));
        // At 5.5 the rim holds the second clip's blue end, at 3.0 the first clip's opaque red end,
        // and at 0.2 the first clip's transparent red start.
        Assert.Equal(new Color(0f, 0f, 1f, 1f), seen[0].Rim);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), seen[1].Rim);
        Assert.Equal(new Color(1f, 0f, 0f, 0f), seen[4].Rim);
    }

    [Fact]
    public void Two_directors_of_one_timeline_keep_their_own_preparation_and_their_own_character()
    {
        var timeline = _rig.Timeline("shared", MaterialTracks, duration: 6);
        var (first, alva) = Character(timeline, "Alva");
        var (second, dorren) = Character(timeline, "Dorren");

        // Both graphs are evaluated inside different clips first, so each has prepared its own
        // character before one of them is rebuilt.
        Evaluate(first, 1.5);
        Evaluate(second, 4.5);

        // The second graph's build must not have made the first forget it had prepared, nor the other way round.
        _rig.Host.Run(() => first.RebuildGraph());
        Evaluate(first, 3.0);
        Evaluate(second, 6.0);
        _rig.Host.Step();

        // The first director stands in the gap at 3.0, where glow is 0.5 and alpha 0. The second
        // stands past its clips at 6.0, where glow is 0.9 and alpha 1. Mixed-up state would show
        // as one character carrying the other's pair.
        Assert.All(alva, static r => Assert.Equal(0.5f, r.SharedMaterial!.GetFloat(Glow), 3));
        Assert.All(dorren, static r => Assert.Equal(0.9f, r.SharedMaterial!.GetFloat(Glow), 3));
        Assert.Equal(0f, alva[0].SharedMaterial!.GetFloat(MasterAlpha), 3);
        Assert.Equal(1f, dorren[0].SharedMaterial!.GetFloat(MasterAlpha), 3);
    }

    /// <summary>
    /// The clip runs from 2 to 4, so alpha is 1 - (time - 2) / 2: 0.5 at 3.0 and 0.005 at 3.99. The
    /// blinder must still be on at that last faint value, and off both before the clip and after
    /// it.
    /// </summary>
    [Theory]
    [InlineData(1.0, false, 0f)]
    [InlineData(3.0, true, 0.5f)]
    [InlineData(3.99, true, 0.005f)]
    [InlineData(4.5, false, 0f)]
    public void A_black_to_clear_clip_sends_nothing_before_it_fades_through_it_and_ends_with_the_blinder_off(double time, bool on, float alpha)
    {
        var timeline = _rig.Timeline("fade", """{ "name": "Blinder", "kind": "KiruneCameraEffector", "clips": [ { "kind": "BlackToClear", "start": 2, "duration": 2, "asset": {} } ] }""", duration: 5);
        var (director, blinder) = Screen(timeline);

        Evaluate(director, time);

        var renderer = blinder.ColorBlindChanger!.TargetRenderer!;
        Assert.Equal(on, renderer.Enabled);
        Assert.Equal(alpha, renderer.SharedMaterial!.Color.A, 3);
    }

    [Fact]
    public void The_clip_started_last_decides_the_colour_whatever_came_before()
    {
        var timeline = _rig.Timeline("through", """
            { "name": "Blinder", "kind": "KiruneCameraEffector", "clips": [
                { "kind": "ClearToBlack", "start": 0, "duration": 1, "asset": {} },
                { "kind": "BlackToWhite", "start": 1.5, "duration": 1, "asset": {} },
                { "kind": "WhiteToClear", "start": 3, "duration": 1, "asset": {} } ] }
            """, duration: 4.5);
        var (director, blinder) = Screen(timeline);
        var renderer = blinder.ColorBlindChanger!.TargetRenderer!;
        var colours = new List<Color>();
        // The times alternate between the middle of a clip and the gap after it. 0.5 is halfway to
        // black, 1.2 holds black, 2.0 is halfway from black to white and so grey 0.5, 2.8 holds
        // white, and 3.5 is white at half alpha.
        foreach (var time in new[] { 0.5, 1.2, 2.0, 2.8, 3.5 })
        {
            Evaluate(director, time);
            colours.Add(renderer.SharedMaterial!.Color);
        }

        Assert.Equal(
            [new Color(0f, 0f, 0f, 0.5f), Color.Black, new Color(0.5f, 0.5f, 0.5f, 1f), Color.White, new Color(1f, 1f, 1f, 0.5f)],
            colours.Select(static c => new Color(MathF.Round(c.R, 3), MathF.Round(c.G, 3), MathF.Round(c.B, 3), MathF.Round(c.A, 3))));
        // The last clip ended clear at 4 and the timeline lasts until 4.5, so this reads the state
        // held after the clip: a clear blinder has its renderer switched off.
        Evaluate(director, 4.2);
        Assert.False(renderer.Enabled);
    }

    [Fact]
    public void A_track_bound_to_no_filter_manager_says_so_once_and_changes_nothing()
    {
        var timeline = _rig.Timeline("unbound", """{ "name": "Blinder", "kind": "KiruneCameraEffector", "clips": [ { "kind": "ClearToBlack", "start": 0, "duration": 1, "asset": {} } ] }""", duration: 1);
        // No binding is given to the director, so the mixer finds no filter manager for the track.
        var director = _rig.Director(timeline);
        for (var i = 0; i < 5; i++)
        {
            // The times 0 to 0.8 all fall inside the clip, so each of the five evaluations meets
            // the missing manager, yet only one console line may report it.
            Evaluate(director, i * 0.2);
        }

        var said = _rig.Console.ToString().Split('\n').Count(static l => l.Contains("filterProviderが見つかりません", StringComparison.Ordinal));
        Assert.Equal(1, said);
    }

    /// <summary>
    /// The expected values are compared exactly. 0.9999995 must come back as 1, while 1e-9 must not
    /// be rounded down to 0.
    /// </summary>
    [Theory]
    [InlineData(0.9999995f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1e-9f, 1e-9f)]
    public void An_alpha_all_but_one_is_sent_as_one_and_a_tiny_one_as_it_is(float sent, float shown)
    {
        var (_, blinder) = Screen(_rig.Timeline("snap", """{ "name": "Blinder", "kind": "KiruneCameraEffector", "clips": [] }"""));
        var mixer = _rig.Host.Run(() =>
        {
            var manager = new GameObject("Manager").AddComponent<KiruneCameraFilterManager>();
            // The manager is given the provider found above the blinder, so the mixer made here
            // drives the same blinder that Screen built.
            manager.SetCameraFilterProvider(blinder.GetComponentInParent<CameraFilterProvider>());
            var mixer = new KiruneCameraEffectorTimelineMixerBehaviour();
            mixer.Initialize([], null, manager);
            // A half-clear white goes first, so the second colour is a real change in every row.
            // In the 0.5 row the alphas are equal and only the red, green and blue differ.
            mixer.ChangeCameraBlinderColorTo(new Color(1f, 1f, 1f, 0.5f));
            mixer.ChangeCameraBlinderColorTo(new Color(0f, 0f, 0f, sent));
            return mixer;
        });

        Assert.Equal(shown, mixer.LastChangeColor.A);
        // The renderer stays on even for the alpha of 1e-9, which counts as a colour to show and
        // not as clear.
        Assert.True(blinder.ColorBlindChanger!.TargetRenderer!.Enabled);
        Assert.Throws<ArgumentOutOfRangeException>("type", static () => ((CameraEffectorTimelineClipType)6).ToDisplayName());
    }

    /// <summary>
    /// Time and evaluation are set in one Run, so no frame can come between them and move the
    /// director on.
    /// </summary>
    private void Evaluate(PlayableDirector director, double time) => _rig.Host.Run(() =>
    {
        director.Time = time;
        director.Evaluate();
    });

    // A character of a two-slot body and a head under its effector, fader and rim changer, bound to a director of the timeline.
    private (PlayableDirector, MeshRenderer[]) Character(TimelineAsset timeline, string name)
    {
        var renderers = _rig.Host.Run(() =>
        {
            var root = new GameObject(name);
            // The root is inactive while it is put together, so its components wake only when the
            // changers and effector they refer to are in place.
            root.SetActive(false);
            var body = Part(root, "Body", 2);
            var head = Part(root, "Head", 1);
            var effector = root.AddComponent<KiruneMaterialEffector>();
            effector.TargetMaterialPropertyChangers = [body.GameObject.GetComponent<KiruneMaterialPropertyChanger>(), head.GameObject.GetComponent<KiruneMaterialPropertyChanger>()];
            root.AddComponent<KiruneCharacterFader>().MaterialEffector = effector;
            root.AddComponent<KiruneRimChanger>().MaterialEffector = effector;
            root.SetActive(true);
            return new[] { body, head };
        });
        _rig.Host.Step();
        // The root is found again as the parent of the body, the first renderer returned.
        var root = renderers[0].Transform.Parent!.GameObject;
        var director = _rig.Director(timeline, (d, _) =>
        {
            // The keys are the track names in MaterialTracks. A renamed track would be left
            // unbound.
            d.SetGenericBinding("Effector", root.GetComponent<KiruneMaterialEffector>());
            d.SetGenericBinding("Fader", root.GetComponent<KiruneCharacterFader>());
            d.SetGenericBinding("Rim", root.GetComponent<KiruneRimChanger>());
        });
        return (director, renderers);
    }

    /// <summary>
    /// Each call makes new materials, named for example Body0 and Body1 for two slots. Characters
    /// therefore share none, and a change to one cannot show on another.
    /// </summary>
    private static MeshRenderer Part(GameObject root, string name, int slots)
    {
        var go = new GameObject(name, root.Transform);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Box;
        renderer.SharedMaterials = [.. Enumerable.Range(0, slots).Select(i => new Material { Name = $"{name}{i}" })];
        // The changer is added last, when the renderer already has its mesh and materials.
        go.AddComponent<KiruneMaterialPropertyChanger>();
        return renderer;
    }

    // A camera's filters, its blinder bound to a director of the timeline through a filter manager.
    private (PlayableDirector, KiruneCameraBlinder) Screen(TimelineAsset timeline)
    {
        var (manager, blinder) = _rig.Host.Run(() =>
        {
            var camera = new GameObject("Camera").AddComponent<Camera>();
            var filters = CameraFilters.Create(camera, withWallWarning: false);
            var manager = new GameObject("ScreenFilters").AddComponent<KiruneCameraFilterManager>();
            manager.SetCameraFilterProvider(filters);
            return (manager, (KiruneCameraBlinder)filters.CameraBlinder);
        });
        _rig.Host.Step();
        // The binding goes to the filter manager and not to the blinder itself, and the key must
        // be the track's name, Blinder.
        return (_rig.Director(timeline, (d, _) => d.SetGenericBinding("Blinder", manager)), blinder);
    }
}
