/*
 * Checks how material property writes travel from changers, effectors, faders and rim changers
 * down to the materials on a renderer. Each test builds renderers in a fresh host, writes at once
 * or starts a tween, steps a known number of frames, and compares the values and version numbers
 * of the materials. The writes land on copies the changer puts on the renderer, so several tests
 * take the shared materials beforehand and compare them afterwards. Scene objects are built and
 * changed through the host's Run, and the tween ranges follow from the fixed step length.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Hosting;
using Platform.Rendering;
using Tolvane.Kirunes.MaterialEffectors;
using Tolvane.Kirunes.MaterialEffectors.PlayableAssets.CharacterFader;
using Tolvane.Kirunes.MaterialEffectors.PlayableAssets.RimChanger;

namespace Kirune.Tests;

/// <summary>
/// The renderer managers' own material copies, the changers' writes and tweens, the effector that drives them together,
/// and the character fader and rim changer on top. Frames and fixed steps are both 0.02 s.
/// </summary>
public sealed class MaterialEffectTests : IDisposable
{
    /// <summary>
    /// Tween expectations are counted in these steps: one second is 50 of them, and 0.2 s is 10.
    /// </summary>
    private const float Step = 0.02f;

    /// <summary>
    /// Ids are looked up once from the property names; the tests pass either the id or the name,
    /// depending on the overload they call.
    /// </summary>
    private static readonly int MasterAlpha = ShaderPropertyIds.PropertyToId(ShaderLibrary.MasterAlphaProperty);
    private static readonly int RimColor = ShaderPropertyIds.PropertyToId(ShaderLibrary.RimColorProperty);
    private static readonly int RimSize = ShaderPropertyIds.PropertyToId(ShaderLibrary.RimSizeProperty);
    private static readonly int Brightness = ShaderPropertyIds.PropertyToId(ShaderLibrary.BrightnessProperty);

    private readonly GameHost _host;

    /// <summary>
    /// xUnit creates a new instance for each test and each theory case, so none of them sees
    /// another's objects or materials. Setting both deltas makes the tween positions predictable.
    /// </summary>
    public MaterialEffectTests()
    {
        _host = GameHost.Create(o =>
        {
            o.FrameDelta = Step;
            o.FixedDeltaTime = Step;
        });
        _host.Engine.Scenes.CreateScene("Materials");
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_copies_keep_every_slot_in_place_and_a_write_reaches_every_copy_that_declares_the_property()
    {
        // The overlay sits between two lit materials so that dropping or reordering a slot would
        // show in the names below. Its shader does not declare the master alpha.
        var (renderer, changer) = _host.Run(() => Renderer("Mixed", Lit("A"), Overlay("B"), Lit("C")));
        // Taken before the first write, because that write replaces the renderer's materials with
        // copies.
        var shared = renderer.SharedMaterials.ToArray();

        _host.Run(() => changer.ForceOverWriteMaterialPropertyBy([MaterialPropertyKeyValuePair.FloatKeyValuePair(MasterAlpha, 0.25f)]));

        var copies = renderer.SharedMaterials;
        // Compares only the first word, so a copy may carry an addition after a space in its name.
        Assert.Equal(["A", "B", "C"], copies.Select(static m => m.Name.Split(' ')[0]));
        Assert.All(copies.Zip(shared), static p => Assert.NotSame(p.Second, p.First));
        Assert.Equal((0.25f, 0.25f), (copies[0].GetFloat(MasterAlpha), copies[2].GetFloat(MasterAlpha)));
        Assert.False(copies[1].IsSet(ShaderLibrary.MasterAlphaProperty));
        // The shared lit materials still read 1 while their copies read 0.25, so the write did not
        // leak. The filter leaves out the overlay, which lacks the property.
        Assert.All(shared.Where(static m => m.HasProperty(MasterAlpha)), static m => Assert.Equal(1f, m.GetFloat(MasterAlpha)));

        // The overlay's own property reaches the overlay only.
        _host.Run(() => changer.RendererManager.SetFloat(Brightness, 2f));
        Assert.Equal(2f, copies[1].GetFloat(Brightness));
        Assert.False(copies[0].IsSet(ShaderLibrary.BrightnessProperty));
    }

    [Fact]
    public void A_renderer_without_materials_prepares_an_empty_set_and_every_write_passes_over_it()
    {
        // No materials are passed, so the renderer gets an empty array.
        var (renderer, changer) = _host.Run(() => Renderer("Bare"));

        var tween = _host.Run(() => changer.ApplyMaterialProperty([MaterialPropertyKeyValuePair.FloatKeyValuePair(MasterAlpha, 0f)], 0d).AsTask());

        Assert.True(tween.IsCompletedSuccessfully);
        // An empty array is expected, not null, so callers can loop over the result without a
        // check.
        Assert.Equal(Array.Empty<Material>(), _host.Run(changer.GetMaterial));
        Assert.Empty(renderer.SharedMaterials);
    }

    [Fact]
    public void Disposing_gives_the_renderer_back_its_own_materials_and_leaves_an_unprepared_one_alone()
    {
        var (prepared, used) = _host.Run(() => Renderer("Used", Lit("Skin"), Lit("Cloth")));
        var (unprepared, idle) = _host.Run(() => Renderer("Idle", Lit("Stone")));
        var before = prepared.SharedMaterials.ToArray();
        var idleMaterial = unprepared.SharedMaterial;
        // Only this changer is prepared; the idle one has never made copies when it is disposed.
        _host.Run(used.Initialize);
        // Proves that the copies were in place; without it the comparison after disposing could
        // pass although nothing had been swapped.
        Assert.NotSame(before[0], prepared.SharedMaterial);

        _host.Run(() =>
        {
            used.Dispose();
            idle.Dispose();
        });

        // Both slots must come back in their old order, not just the first.
        Assert.Equal(before, prepared.SharedMaterials);
        Assert.Same(idleMaterial, unprepared.SharedMaterial);
        Assert.False(used.RendererManager.HasPreparation);
    }

    /// <summary>
    /// Clears the texture through two separate managers and compares references, so a black texture
    /// created per manager would fail even though it looked the same.
    /// </summary>
    [Fact]
    public void A_cleared_texture_is_the_engine_s_one_black_texture_for_every_manager()
    {
        var (first, a) = _host.Run(() => Renderer("First", new Material(ShaderLibrary.ScreenTextureShader)));
        var (second, b) = _host.Run(() => Renderer("Second", new Material(ShaderLibrary.ScreenTextureShader)));
        var texture = ShaderPropertyIds.PropertyToId(Material.MainTextureProperty);

        _host.Run(() =>
        {
            // The cast gives the null a static type, which settles the overload being called.
            a.OverwriteTexture(texture, (Platform.Video.Texture?)null);
            b.OverwriteTexture(texture, (Platform.Video.Texture?)null);
        });

        Assert.Same(_host.Engine.Textures.Black, first.SharedMaterial!.RuntimeTexture);
        Assert.Same(first.SharedMaterial.RuntimeTexture, second.SharedMaterial!.RuntimeTexture);
    }

    [Fact]
    public void An_equal_write_is_skipped_unless_someone_else_wrote_the_materials_since()
    {
        var (renderer, changer) = _host.Run(() => Renderer("Skipped", Lit("Skin")));
        MaterialPropertyKeyValuePair[] half = [MaterialPropertyKeyValuePair.FloatKeyValuePair(MasterAlpha, 0.5f)];
        _host.Run(() => changer.ForceOverWriteMaterialPropertyBy(half));
        var material = renderer.SharedMaterial!;
        // The version rises when the material is written, so an unchanged number shows a skipped
        // write, which the value alone could not.
        var version = material.Version;

        // 0.500001 is only 0.000001 away from the value already written, so it counts as equal.
        _host.Run(() => changer.ForceOverWriteMaterialPropertyBy([MaterialPropertyKeyValuePair.FloatKeyValuePair(MasterAlpha, 0.500001f)]));
        Assert.Equal(version, material.Version);

        // Game code puts the material back; the same write from the changer must show again.
        _host.Run(() => material.SetFloat(MasterAlpha, 1f));
        // This is the value the changer wrote last. If it compared only with its own memory it
        // would skip the write and the material would stay at 1.
        _host.Run(() => changer.ForceOverWriteMaterialPropertyBy(half));
        Assert.Equal(0.5f, material.GetFloat(MasterAlpha));

        // The first use of a property aligns the copies from the first one; the write after it is not skipped either.
        var (two, aligned) = _host.Run(() => Renderer("Aligned", Lit("Skin"), Lit("Cloth")));
        _host.Run(() =>
        {
            // Gives the second slot 0.1 while the first keeps its default, so the two differ
            // before the property is first used.
            two.SharedMaterials[1].SetFloat(MasterAlpha, 0.1f);
            aligned.ForceOverWriteMaterialPropertyBy(half);
            aligned.FetchInitialProperty(half[0]);
            aligned.ForceOverWriteMaterialPropertyBy(half);
        });
        Assert.All(two.SharedMaterials, static m => Assert.Equal(0.5f, m.GetFloat(MasterAlpha)));
    }

    /// <summary>
    /// Runs the same check on both overloads. With no duration the task must already be complete on
    /// return, with no frame stepped.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tween_of_no_duration_writes_inside_the_call_with_either_overload(bool tokened)
    {
        var (renderer, changer) = _host.Run(() => Renderer("Now", Lit("Skin")));
        MaterialPropertyKeyValuePair[] clear = [MaterialPropertyKeyValuePair.FloatKeyValuePair(MasterAlpha, 0f)];

        var tween = _host.Run(() => (tokened ? changer.ApplyMaterialProperty(clear, CancellationToken.None, 0d) : changer.ApplyMaterialProperty(clear, 0d)).AsTask());

        Assert.True(tween.IsCompletedSuccessfully);
        Assert.Equal(0f, renderer.SharedMaterial!.GetFloat(MasterAlpha));
    }

    [Fact]
    public void The_untokened_tween_steps_from_inside_the_call_and_a_newer_one_stops_it_where_it_stands()
    {
        var (renderer, changer) = _host.Run(() => Renderer("Tweened", Lit("Skin")));
        // Asking for the materials gives the copy the tween will write, so the readings below need
        // no further look at the renderer.
        var material = _host.Run(() => changer.GetMaterial()![0]);

        var first = _host.Run(() => changer.ApplyMaterialProperty([MaterialPropertyKeyValuePair.FloatKeyValuePair(MasterAlpha, 0f)], 1d).AsTask());
        var inCall = material.GetFloat(MasterAlpha);
        // Ten steps are 0.2 s of a one-second fade from 1 to 0, so the alpha should be near 0.8;
        // the range below leaves room for a few more steps.
        _host.Step(10);
        var reached = material.GetFloat(MasterAlpha);
        // The new tween lasts 0.2 s, or ten steps, so after the two steps below it must still be
        // running.
        var second = _host.Run(() => changer.ApplyMaterialProperty([MaterialPropertyKeyValuePair.FloatKeyValuePair(MasterAlpha, 1f)], 0.2d).AsTask());
        _host.Step(2);

        // Its first step is written inside the call, with the delta of the caller's frame (none outside a frame).
        Assert.InRange(inCall, 1f - Step, 1f);
        Assert.InRange(reached, 0.7f, 0.8f);
        // The replaced tween ends as a success, so code awaiting it continues normally and gets no
        // cancellation.
        Assert.True(first.IsCompletedSuccessfully);
        Assert.False(second.IsCompleted);
        // The lower bound is the value the first tween had reached: the second one rises from
        // there and does not restart from 0 or jump to its goal.
        Assert.InRange(material.GetFloat(MasterAlpha), reached, 0.99f);

        // With the two steps before, this makes 14, past the ten the tween needs, so it must have
        // landed exactly on 1.
        _host.Step(12);
        Assert.True(second.IsCompletedSuccessfully);
        Assert.Equal(1f, material.GetFloat(MasterAlpha));
    }

    /// <summary>
    /// Unlike the overload without a token, the value is still exactly 1 when the call returns.
    /// </summary>
    [Fact]
    public void The_tokened_tween_writes_from_the_next_step_and_a_cancel_stops_it_quietly()
    {
        var (renderer, changer) = _host.Run(() => Renderer("Tokened", Lit("Skin")));
        var material = _host.Run(() => changer.GetMaterial()![0]);
        using var cancel = new CancellationTokenSource();

        var tween = _host.Run(() => changer.ApplyMaterialProperty([MaterialPropertyKeyValuePair.FloatKeyValuePair(MasterAlpha, 0f)], cancel.Token, 1d).AsTask());
        var inCall = material.GetFloat(MasterAlpha);
        // 25 steps are 0.5 s, half of the fade, so about 0.5 is expected.
        _host.Step(25);
        var reached = material.GetFloat(MasterAlpha);
        cancel.Cancel();
        // Gives the tween frames in which to notice the cancel. The value must not move in them,
        // and the task ends as completed, not cancelled.
        _host.Step(2);

        Assert.Equal(1f, inCall);
        Assert.InRange(reached, 0.45f, 0.55f);
        Assert.True(tween.IsCompletedSuccessfully);
        Assert.Equal(reached, material.GetFloat(MasterAlpha));
    }

    [Fact]
    public void The_effector_drops_changers_without_a_renderer_writes_every_other_at_once_and_a_new_fade_supersedes_the_last()
    {
        var (effector, renderers) = _host.Run(() => Character("Noriva", withLoneChanger: true));

        Assert.Equal(renderers, _host.Run(effector.GetRenderer));
        // Three changers were assigned, so the one without a renderer has been removed from the
        // array itself.
        Assert.Equal(2, effector.TargetMaterialPropertyChangers!.Length);

        var half = _host.Run(() => effector.ChangePropertyValueTo(MaterialPropertyKeyValuePair.FloatKeyValuePair(MasterAlpha, 0.5f), 0d).AsTask());
        Assert.True(half.IsCompletedSuccessfully);
        Assert.All(renderers, static r => Assert.Equal(0.5f, r.SharedMaterial!.GetFloat(MasterAlpha)));
        // Two slots of the body and one of the head make three.
        Assert.Equal(3, _host.Run(effector.GetMaterials).Length);

        // Five steps into this one-second fade the alpha is near 0.9, so the next tween starts
        // with it well short of its end.
        var out1 = _host.Run(() => effector.ChangePropertiesValueTo([MaterialPropertyKeyValuePair.FloatKeyValuePair(MasterAlpha, 0f)], 1d).AsTask());
        _host.Step(5);
        // 0.1 s is five steps; the two and then eight steps below go past that.
        var back = _host.Run(() => effector.ChangePropertiesValueTo([MaterialPropertyKeyValuePair.FloatKeyValuePair(MasterAlpha, 1f)], 0.1d).AsTask());
        _host.Step(2);
        Assert.True(out1.IsCompletedSuccessfully);
        _host.Step(8);
        Assert.True(back.IsCompletedSuccessfully);
        Assert.All(_host.Run(effector.GetMaterials), static m => Assert.Equal(1f, m.GetFloat(MasterAlpha)));

        // Its end gives every renderer its shared materials back.
        var shared = _host.Run(() => effector.TargetMaterialPropertyChangers!.Select(static c => c!.RendererManager.ReferenceMaterials[0]).ToArray());
        _host.Run(() => EngineObject.Destroy(effector));
        // The check waits one frame after the destroy request, so the teardown has had its turn.
        _host.Step();
        Assert.Equal(shared, renderers.Select(static r => r.SharedMaterial));
    }

    [Fact]
    public void The_fader_writes_once_a_frame_after_every_update_and_the_rim_changer_at_once()
    {
        var (effector, renderers) = _host.Run(() => Character("Alva", withLoneChanger: false));
        var (fader, rim, late) = _host.Run(() =>
        {
            var fader = effector.GameObject.AddComponent<KiruneCharacterFader>();
            fader.MaterialEffector = effector;
            var rim = effector.GameObject.AddComponent<KiruneRimChanger>();
            rim.MaterialEffector = effector;

            // Added after the fader, so it updates after it: its alpha must still land this frame.
            var late = effector.GameObject.AddComponent<AlphaSetter>();
            late.Fader = fader;
            return (fader, rim, late);
        });
        // Lets the components have a first frame, so any start-up write is over before the
        // versions are taken.
        _host.Step();
        // ToArray fixes the numbers now; a lazy query would read the later versions and compare
        // them with themselves.
        var versions = renderers.Select(static r => r.SharedMaterial!.Version).ToArray();

        // Three different alphas arrive in one frame. Only the last, 0.3, may be written, so each
        // version rises by one and not by three.
        late.Alphas = [0.9f, 0.6f, 0.3f];
        _host.Step();

        Assert.Equal(0.3f, fader.AppliedAlpha);
        Assert.All(renderers, static r => Assert.Equal(0.3f, r.SharedMaterial!.GetFloat(MasterAlpha)));
        Assert.Equal(versions.Select(static v => v + 1), renderers.Select(static r => r.SharedMaterial!.Version));

        // An unchanged alpha writes nothing.
        late.Alphas = [0.3f];
        // The setter sends 0.3 again in this frame, so the versions must stay where they were.
        _host.Step();
        Assert.Equal(versions.Select(static v => v + 1), renderers.Select(static r => r.SharedMaterial!.Version));

        // No frame is stepped before the check, because the rim changer writes inside the call.
        // The second argument lands in the rim size, the third in the smooth property.
        _host.Run(() => rim.SetRimColorTo(new Color(1f, 0f, 0f, 1f), 0.3f, 0.8f));
        Assert.All(renderers, static r =>
        {
            var m = r.SharedMaterial!;
            Assert.Equal((new Color(1f, 0f, 0f, 1f), 0.3f, 0.8f), (m.GetColor(RimColor), m.GetFloat(RimSize), m.GetFloat(ShaderLibrary.RimSmoothProperty)));
        });

        // After the fader has gone, its alpha reaches nothing.
        _host.Run(() => EngineObject.Destroy(fader));
        _host.Step();
        // The call on the destroyed component must be harmless, and the frame after it must not
        // carry the zero to the renderers.
        _host.Run(() => fader.SetCharacterAlphaTo(0f));
        _host.Step();
        Assert.All(renderers, static r => Assert.Equal(0.3f, r.SharedMaterial!.GetFloat(MasterAlpha)));
    }

    private static Material Lit(string name) => new() { Name = name };

    /// <summary>
    /// Uses a shader with the brightness property but without the master alpha, the opposite of
    /// what the mixed test expects of a lit material.
    /// </summary>
    private static Material Overlay(string name) => new(ShaderLibrary.ScreenColorFilterShader) { Name = name };

    /// <summary>
    /// Call it inside the host's Run. The changer is added last, after the renderer exists and has
    /// its materials, so it finds both in place.
    /// </summary>
    private static (MeshRenderer, KiruneMaterialPropertyChanger) Renderer(string name, params Material[] materials)
    {
        var go = new GameObject(name);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Box;
        renderer.SharedMaterials = materials;
        return (renderer, go.AddComponent<KiruneMaterialPropertyChanger>());
    }

    // A character of a two-slot body and a one-slot head, and, when asked, a changer on an object without a renderer.
    private static (KiruneMaterialEffector, MeshRenderer[]) Character(string name, bool withLoneChanger)
    {
        var root = new GameObject(name);
        // Kept inactive while it is put together, so the effector becomes active only once its
        // changers are assigned.
        root.SetActive(false);
        var (body, bodyChanger) = Renderer("Body", Lit("Coat"), Lit("Belt"));
        var (head, headChanger) = Renderer("Head", Lit("Skin"));
        body.Transform.SetParent(root.Transform);
        head.Transform.SetParent(root.Transform);
        KiruneMaterialPropertyChanger?[] changers = [bodyChanger, headChanger];
        if (withLoneChanger)
        {
            // Placed between the other two, so removing it has to close a gap in the middle and
            // keep body before head.
            var lone = new GameObject("Lone", root.Transform).AddComponent<KiruneMaterialPropertyChanger>();
            changers = [bodyChanger, lone, headChanger];
        }

        var effector = root.AddComponent<KiruneMaterialEffector>();
        effector.TargetMaterialPropertyChangers = changers;
        root.SetActive(true);
        return (effector, [body, head]);
    }

    /// <summary>
    /// Sends its alphas to the fader on every update until the array is replaced, not just once; an
    /// empty array sends nothing.
    /// </summary>
    private sealed class AlphaSetter : Behaviour
    {
        public KiruneCharacterFader? Fader { get; set; }

        public float[] Alphas { get; set; } = [];

        protected override void Update()
        {
            foreach (var alpha in Alphas)
            {
                // The fader has to be assigned before Alphas is filled, as there is no null check.
                Fader!.SetCharacterAlphaTo(alpha);
            }
        }
    }
}
