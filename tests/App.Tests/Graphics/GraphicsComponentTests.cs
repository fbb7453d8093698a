/*
 * Exercises the scene components that write to shader state, renderers and transforms: the K2 tier
 * and stage changers, the static batching breaker, the light switcher and the drop shadow. All
 * tests share one pattern: objects are built inside _host.Run, _host.Step lets the components
 * start and update, and the result is read from the global graphics settings or from a renderer's
 * property block. The constructor gives each test a fresh host with a scene and a shader ceiling
 * of 300, the baseline the tier tests return to.
 */
using System.Numerics;
using App.Graphics.K2;
using App.Graphics.Lights;
using App.Localizations;
using Platform.Engine;
using Platform.Hosting;
using Platform.Physics;
using Platform.Rendering;
using Platform.UI;

namespace App.Tests.Graphics;

/// <summary>The K2 shader tier and stage components, the static batching breaker, the light switcher and the drop shadow.</summary>
public sealed class GraphicsComponentTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create(o => o.FrameDelta = 1.0 / 60.0);

    public GraphicsComponentTests() => _host.Run(() =>
    {
        _host.Engine.Scenes.CreateScene("Graphics");
        // 300 differs from what each tier sets (150, 350 and 450), so an untouched ceiling can be
        // told from a written one.
        _host.Engine.Rendering.Graphics.MaximumShaderLod = 300;
    });

    public void Dispose() => _host.Dispose();

    private GraphicsSettings Graphics => _host.Engine.Rendering.Graphics;

    /// <summary>
    /// A tier equal to the maximum is allowed, as Middle under Middle gives 350. A tier above it is
    /// not lowered to the maximum but ignored: UnLock under Middle leaves the 300 found at the
    /// start.
    /// </summary>
    [Theory]
    [InlineData(K2ShaderLodLevel.Low, K2ShaderLodLevel.UnLock, 150)]
    [InlineData(K2ShaderLodLevel.Middle, K2ShaderLodLevel.UnLock, 350)]
    [InlineData(K2ShaderLodLevel.UnLock, K2ShaderLodLevel.UnLock, 450)]
    [InlineData(K2ShaderLodLevel.UnLock, K2ShaderLodLevel.Middle, 300)]
    [InlineData(K2ShaderLodLevel.Middle, K2ShaderLodLevel.Middle, 350)]
    public void A_changer_holds_its_tier_under_the_highest_allowed_and_gives_back_the_ceiling_it_found(K2ShaderLodLevel tier, K2ShaderLodLevel max, int held)
    {
        var changer = _host.Run(() =>
        {
            // The maximum is static and outlives the component, so each case sets it, and does so
            // before the changer can start.
            K2ShaderChanger.SetMaxK2ShaderLodTier(max);
            var c = new GameObject("K2").AddComponent<K2ShaderChanger>();
            c.SetK2ShaderLodLevel = tier;
            return c;
        });
        _host.Step();
        Assert.Equal(held, Graphics.MaximumShaderLod);

        // Another writer in between: the changer still gives back what it found.
        _host.Run(() => Graphics.MaximumShaderLod = 400);
        _host.Run(() => EngineObject.Destroy(changer.GameObject));
        _host.Step();
        // 300 and not 400: the ceiling is remembered when the changer takes hold, and a later
        // write by someone else is overwritten on its end.
        Assert.Equal(300, Graphics.MaximumShaderLod);
    }

    [Fact]
    public void A_changer_gone_before_it_started_leaves_the_ceiling_alone()
    {
        _host.Run(() =>
        {
            var changer = new GameObject("K2").AddComponent<K2ShaderChanger>();
            // Destroyed in the same run that created it, before a step could start it. It has
            // remembered no ceiling by then, so writing one back would put a meaningless value in
            // place of 300.
            EngineObject.Destroy(changer.GameObject);
        });
        _host.Step(2);

        Assert.Equal(300, Graphics.MaximumShaderLod);
    }

    [Theory]
    [InlineData(K2ShaderStageType.Stage0, "")]
    [InlineData(K2ShaderStageType.Stage1, "Stage1")]
    [InlineData(K2ShaderStageType.Stage11, "Stage11")]
    public void Each_stage_has_its_keyword_and_the_default_none(K2ShaderStageType stage, string keyword)
        => Assert.Equal(keyword, stage.GetString());

    /// <summary>
    /// Stage values run from 0 to 11, so 12 is the first one outside. It must throw, as an empty
    /// string would be mistaken for the default stage.
    /// </summary>
    [Fact]
    public void A_stage_that_is_none_of_the_twelve_is_refused()
        => Assert.Equal("type", Assert.Throws<ArgumentOutOfRangeException>(() => ((K2ShaderStageType)12).GetString()).ParamName);

    [Fact]
    public void The_stage_pager_wraps_keeps_one_keyword_on_and_shows_the_keyword_and_the_stage_s_name()
    {
        var (pager, next, prev, keyword, name) = _host.Run(() =>
        {
            // A keyword left on from before, which the changer has to switch off when it starts,
            // or two stages would be active together.
            Graphics.EnableKeyword("Stage4");
            var go = new GameObject("Stages");
            var n = new GameObject("Next", go.Transform).AddComponent<Button>();
            var p = new GameObject("Prev", go.Transform).AddComponent<Button>();
            var k = new GameObject("Keyword", go.Transform).AddComponent<Text>();
            var s = new GameObject("Name", go.Transform).AddComponent<Text>();
            var changer = go.AddComponent<K2ShaderStageChanger>();
            // One name for each of the twelve stages, in stage order, because the page index picks
            // both the keyword and the name.
            changer.Configure(n, p, [.. Enumerable.Range(0, 12).Select(i => new LocalizeLargeStringTable($"段{i}", $"Stage name {i}", null, null, null, null, null, null))], k, s);
            return (changer, n, p, k, s);
        });
        _host.Step();

        // The default stage has no keyword, so the list is empty and Stage4 is gone.
        Assert.Empty(StageKeywords());
        Assert.Equal(("Default", "段0", true, false), (keyword.Content, name.Content, next.Interactable, prev.Interactable));

        // Calls the pager directly, past the button that is not interactable on the first page.
        // Going back from page 0 wraps to page 11, where the buttons' states are reversed.
        _host.Run(pager.Pager!.ToPrevPage);
        Assert.Equal(["Stage11"], StageKeywords());
        Assert.Equal(("Stage11", "段11", false, true), (keyword.Content, name.Content, next.Interactable, prev.Interactable));

        // From page 11 the first call wraps to 0 and the second reaches 1. A page in the middle
        // has both buttons on.
        _host.Run(pager.Pager.ToNextPage);
        _host.Run(pager.Pager.ToNextPage);
        Assert.Equal(["Stage1"], StageKeywords());
        Assert.Equal(K2ShaderStageType.Stage1, pager.CurrentStageType);
        Assert.Equal(("Stage1", true, true), (keyword.Content, next.Interactable, prev.Interactable));
    }

    /// <summary>
    /// The order is the bitwise complement: ~0 is -1 and ~5 is -6. Larger numbers therefore sort
    /// earlier, and none from zero up reaches order 0.
    /// </summary>
    [Theory]
    [InlineData(0, -1)]
    [InlineData(5, -6)]
    public void A_broken_renderer_sorts_at_the_complement_of_its_number_and_carries_break_srp(int n, int order)
    {
        var renderer = _host.Run(() =>
        {
            var r = new GameObject("Static").AddComponent<MeshRenderer>();
            var block = new MaterialPropertyBlock();
            // A value already in the block, to show that the breaker adds its property to what the
            // renderer has and does not replace the block.
            block.SetFloat("_Keep", 2f);
            r.SetPropertyBlock(block);
            new GameObject("Breaker").AddComponent<StaticSrpBreaker>().Configure([(r, n)]);
            return r;
        });

        var read = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(read);
        Assert.Equal(order, renderer.SortingOrder);
        Assert.Equal((100f, 2f), (read.GetFloat(StaticSrpBreaker.SrpBatchingBreakPropertyName), read.GetFloat("_Keep")));
    }

    [Fact]
    public void The_light_switcher_hands_over_the_light_s_colour_and_back_direction_and_writes_again_only_when_the_fade_changes()
    {
        var (switcher, renderers) = _host.Run(() =>
        {
            var lightObject = new GameObject("Sun");
            // Turns the light away from its default direction, so a switcher that ignored the
            // rotation would fail the direction check.
            lightObject.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0f, -MathF.PI / 2f, 0f);
            var light = lightObject.AddComponent<Light>();
            light.Color = new Color(1f, 0.5f, 0.25f, 1f);
            light.Intensity = 2f;
            MeshRenderer[] rs = [new GameObject("A").AddComponent<MeshRenderer>(), new GameObject("B").AddComponent<MeshRenderer>()];
            var s = new GameObject("Switcher").AddComponent<LightSwitcher>();
            s.Configure(light, 0.2f, rs);
            return (s, rs);
        });
        _host.Step(5);
        // Five steps but one write: an unchanged fade costs no further property block updates.
        Assert.Equal(1, switcher.ApplyCount);

        _host.Run(() => switcher.Fade = 0.8f);
        _host.Step(5);
        Assert.Equal(2, switcher.ApplyCount);
        foreach (var renderer in renderers)
        {
            var block = new MaterialPropertyBlock();
            renderer.GetPropertyBlock(block);
            // Colour times intensity, with the fade in w: (1, 0.5, 0.25) times 2 gives (2, 1,
            // 0.5), and w is the new 0.8.
            AssertNear(new Vector4(2f, 1f, 0.5f, 0.8f), block.GetVector(LightSwitcher.ModLightColorName));
            var down = _host.Run(() => _host.Engine.Scenes.LoadedScenes.SelectMany(s => s.FindAll<Light>()).Single().Transform.Forward);
            // The direction points back towards the light, hence the minus sign, and w is 0.
            AssertNear(new Vector4(-down, 0f), block.GetVector(LightSwitcher.ModLightPosName));
        }
    }

    [Fact]
    public void Without_a_light_the_renderers_get_black_at_the_fade_and_no_direction_after_one_warning()
    {
        var logged = new List<string>();
        _host.Engine.Console.MessageLogged += e => logged.Add(e.Message);
        var renderer = _host.Run(() =>
        {
            var r = new GameObject("A").AddComponent<MeshRenderer>();
            // A null light is accepted by Configure; the lack of one is reported while the
            // component runs.
            new GameObject("Switcher").AddComponent<LightSwitcher>().Configure(null, 0.4f, [r]);
            return r;
        });
        _host.Step();

        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        // The fade still arrives in w, so the renderers can go on fading while the light's colour
        // is black.
        Assert.Equal(new Vector4(0f, 0f, 0f, 0.4f), block.GetVector(LightSwitcher.ModLightColorName));
        Assert.Equal(Vector4.Zero, block.GetVector(LightSwitcher.ModLightPosName));
        // Single fails if the warning is missing and also if it is logged more than once.
        Assert.Single(logged, m => m.StartsWith("DoNotFind TargetLight", StringComparison.Ordinal));
    }

    /// <summary>
    /// The scale is one minus distance over reach, with a reach of 10: a height of 5 gives 0.5 and
    /// 2.5 gives 0.75. At 12 the ground is too far, so the renderer goes off and that row's scale
    /// is not used.
    /// </summary>
    [Theory]
    [InlineData(5f, true, 0.5f)]
    [InlineData(2.5f, true, 0.75f)]
    [InlineData(12f, false, 1f)]
    public void The_drop_shadow_lies_on_the_ground_below_shrinking_with_the_distance_and_is_off_out_of_reach(float height, bool shown, float scale)
    {
        var (shadow, renderer) = _host.Run(() =>
        {
            var ground = new GameObject("Ground");
            // Centred half a unit down with a height of one, the box has its top at y = 0, which
            // makes the figure's height equal to its distance from the ground.
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>();
            ground.Transform.LocalScale = new Vector3(40f, 1f, 40f);
            var figure = new GameObject("Figure");
            figure.Transform.Position = new Vector3(1f, height, 2f);
            var blob = new GameObject("Shadow");
            // Unequal x and z, and a turned rotation below, so the test can see which of them the
            // shadow keeps.
            blob.Transform.LocalScale = new Vector3(0.8f, 0.02f, 0.5f);
            blob.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f);
            var r = blob.AddComponent<MeshRenderer>();
            figure.AddComponent<DropShadowUpdateInvoker>().Configure(blob.Transform, r, -Vector3.UnitY, distance: 10f, glOffset: 0.01f);
            return (blob.Transform, r);
        });
        _host.Step(3);

        Assert.Equal(shown, renderer.Enabled);
        if (shown)
        {
            // The starting x of 0.8 is scaled and used for z as well, replacing 0.5, while the
            // thickness of 0.02 stays as it was.
            AssertNear(new Vector4(0.8f * scale, 0.02f, 0.8f * scale, 0f), new Vector4(shadow.LocalScale, 0f));
            // Straight below the figure, lifted by the 0.01 offset off the ground's surface.
            AssertNear(new Vector4(1f, 0.01f, 2f, 0f), new Vector4(shadow.Position, 0f));
            Assert.Equal(Quaternion.Identity, shadow.Rotation);
        }
    }

    /// <summary>
    /// Other keywords are filtered out, and the ordinal sort makes the comparison independent of
    /// the order in which the set lists them.
    /// </summary>
    private string[] StageKeywords() => [.. Graphics.GlobalKeywords.Where(static k => k.StartsWith("Stage", StringComparison.Ordinal)).Order(StringComparer.Ordinal)];

    /// <summary>
    /// Allows for float rounding in rotations and products. Three-part vectors are passed with w
    /// set to 0 on both sides.
    /// </summary>
    private static void AssertNear(Vector4 expected, Vector4 actual)
        => Assert.True(Vector4.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
