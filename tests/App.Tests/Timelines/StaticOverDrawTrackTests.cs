/*
 * Runs a two-clip overdraw track at hand-picked times and checks the overwrite colour on the
 * scenery's materials and the shader LOD ceiling in the graphics settings. Scenery builds the
 * objects that the track finds, the rig turns the JSON into a timeline with its director, and
 * Evaluate moves the director to a time. The result depends on the path as well as the time,
 * because the colour carries over from one evaluation to the next; the order of the Evaluate calls
 * is therefore part of each test. The last tests cover the labels of the clip kinds.
 */
using App.Graphics.OverDraws;
using Platform.Engine;
using Platform.Rendering;
using Platform.Timelines;
using Tolvane.Kirunes.MaterialEffectors;

namespace App.Tests.Timelines;

/// <summary>The static overdraw track over two pieces of scenery, evaluated at chosen times.</summary>
public sealed class StaticOverDrawTrackTests : IDisposable
{
    /// <summary>
    /// The fade covers 0 to 2 s and the clear 3 to 5 s, which leaves a gap at 2 to 3 s and a tail
    /// after 5 s where no clip is active. The clear clip names no colour of its own.
    /// </summary>
    private const string FadeThenClear = """
        { "name": "OverDraw", "kind": "K2StaticOverDraw", "clips": [
            { "kind": "K2StaticOverDrawFade", "start": 0, "duration": 2, "asset": { "fadeTo": [1, 0, 0, 1] } },
            { "kind": "K2StaticOverDrawClear", "start": 3, "duration": 2, "asset": { "useTransparent": false } } ] }
        """;

    private readonly TimelineRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private GraphicsSettings Graphics => _rig.Host.Engine.Rendering.Graphics;

    /// <summary>
    /// At 1.0 the fade is half done, so alpha is 1/2. At 2.5 the gap holds the finished fade at 1.
    /// At 4.0 the clear is half done, 1 - (4 - 3) / 2 = 0.5, and at 6.0 it has ended at 0. Red
    /// stays 1 throughout, and the ceiling changes from 451 to 400 with the clear clip.
    /// </summary>
    [Theory]
    [InlineData(1.0, 1f, 0.5f, 451)]
    [InlineData(2.5, 1f, 1f, 451)]
    [InlineData(4.0, 1f, 0.5f, 400)]
    [InlineData(6.0, 1f, 0f, 400)]
    public void A_fade_clip_fades_the_overwrite_in_and_a_clear_clip_fades_it_out_keeping_its_colour(double time, float red, float alpha, int ceiling)
    {
        var materials = Scenery();
        var director = _rig.Director(_rig.Timeline("overdraw", FadeThenClear, duration: 6));

        // Through the fade first, as a player watching would see it, then to the time.
        Evaluate(director, 1.0);
        Evaluate(director, time);

        Assert.All(materials, m =>
        {
            var c = m.GetColor(K2StaticOverDrawMixerBehaviour.StaticOverWriteColorName);
            Assert.Equal((red, alpha), (c.R, MathF.Round(c.A, 3)));
        });
        Assert.Equal(ceiling, Graphics.MaximumShaderLod);
    }

    [Fact]
    public void A_fade_jumped_over_whole_keeps_the_colour_of_the_overwrite_before_it_and_destroying_the_graph_sets_400()
    {
        var materials = Scenery();
        // Moves the fade to 1 to 2 s. The replacement matches the JSON text character by
        // character, spaces included; if the constant is reformatted it changes nothing, and 0.5 s
        // would then fall inside the fade.
        var director = _rig.Director(_rig.Timeline("jump", FadeThenClear.Replace("\"start\": 0, \"duration\": 2", "\"start\": 1, \"duration\": 1", StringComparison.Ordinal), duration: 6));

        // Before the first clip: no overwrite, at that clip's ceiling.
        Evaluate(director, 0.5);
        Assert.Equal(451, Graphics.MaximumShaderLod);
        Assert.Equal(0f, materials[0].GetColor(K2StaticOverDrawMixerBehaviour.StaticOverWriteColorName).A);
        Evaluate(director, 2.5);
        var c = materials[0].GetColor(K2StaticOverDrawMixerBehaviour.StaticOverWriteColorName);
        // No evaluation fell between 1 and 2 s, so the fade's red was never taken up: alpha is
        // full, but the colour is still black.
        Assert.Equal(new Color(0f, 0f, 0f, 1f), c);

        // 300 is a value that no clip here sets, so the 400 read below can only come from the
        // graph being destroyed.
        _rig.Host.Run(() => Graphics.MaximumShaderLod = 300);
        _rig.Host.Run(() => EngineObject.Destroy(director.GameObject));
        _rig.Host.Step();
        Assert.Equal(400, Graphics.MaximumShaderLod);
    }

    [Fact]
    public void Without_scenery_no_material_is_written_but_the_ceiling_still_follows_the_clips()
    {
        var director = _rig.Director(_rig.Timeline("empty", FadeThenClear, duration: 6));
        Evaluate(director, 1.0);
        Evaluate(director, 4.0);

        Assert.Equal(400, Graphics.MaximumShaderLod);
        // With no material to read, the colour is taken from the mixer's static LastApplyColor,
        // which is worked out all the same: red from the fade, and half alpha at 4.0 s.
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), K2StaticOverDrawMixerBehaviour.LastApplyColor with { A = MathF.Round(K2StaticOverDrawMixerBehaviour.LastApplyColor.A, 3) });
    }

    [Theory]
    [InlineData(K2StaticOverDrawTimelineClipType.ToClear, "ToClear", "上書きをフェードで消す")]
    [InlineData(K2StaticOverDrawTimelineClipType.ToOverWrite, "ToOverWrite", "フェードで上書き")]
    public void Each_clip_kind_has_its_label(K2StaticOverDrawTimelineClipType type, string name, string tip)
        => Assert.Equal((name, tip), (type.ToDisplayName(), type.ToToolTipText()));

    [Fact]
    public void A_clip_kind_that_is_neither_is_refused()
        => Assert.Equal("type", Assert.Throws<ArgumentOutOfRangeException>(() => ((K2StaticOverDrawTimelineClipType)2).ToDisplayName()).ParamName);

    private void Evaluate(PlayableDirector director, double time) => _rig.Host.Run(() =>
    {
        director.Time = time;
        director.Evaluate();
    });

    // Two pieces of static scenery marked as overdraw targets, each through its own effector and changer.
    private Material[] Scenery() => _rig.Host.Run(() =>
    {
        var materials = new List<Material>();
        foreach (var name in new[] { "Wall", "Floor" })
        {
            var go = new GameObject(name);
            // The object stays inactive until its parts are joined, so that whatever runs on
            // activation finds the changer, effector and target already linked.
            go.SetActive(false);
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.Mesh = Mesh.Box;
            renderer.SharedMaterial = new Material { Name = name };
            var changer = go.AddComponent<KiruneMaterialPropertyChanger>();
            var effector = go.AddComponent<KiruneMaterialEffector>();
            effector.TargetMaterialPropertyChangers = [changer];
            go.AddComponent<StaticOverDrawTarget>().MaterialEffector = effector;
            go.SetActive(true);
            // Taken from the effector after activation, not from the renderer's SharedMaterial, so
            // the tests read the materials that the effector works on.
            materials.AddRange(effector.GetMaterials());
        }

        return materials.ToArray();
    });
}
