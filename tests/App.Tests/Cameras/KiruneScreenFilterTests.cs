/*
 * Builds a camera with its filters in the constructor, then judges them from outside by the
 * renderer and material that each one draws with. FilterOf, RendererOf and Shown turn a FilterKind
 * into the filter, its renderer and the colour now on its material, so one theory can run the same
 * script on several filters. The command tests wrap a single command in a KiruneSequence and play
 * it on a runner whose manager hands out those same filters. Fades move only as the host is
 * stepped, so the step counts decide how far a fade has come when it is checked.
 */
using App.Players.Cameras;
using Platform.Engine;
using Platform.Hosting;
using Platform.Rendering;
using Platform.Tasks;
using Platform.UI;
using Tolvane.Kirunes;
using Tolvane.Kirunes.Cameras.Filters;
using Tolvane.Kirunes.Commands;
using Tolvane.Kirunes.MaterialEffectors;
using Tolvane.Kirunes.Sequences;

namespace App.Tests.Cameras;

/// <summary>
/// The scenario filters of a camera as the game builds them (the blinder, the colour filter and the texture screen),
/// driven directly and through the screen commands of a scenario. Frames and fixed steps are both 0.02 s.
/// </summary>
public sealed class KiruneScreenFilterTests : IDisposable
{
    /// <summary>
    /// Used for the frame and the fixed step alike, so a count of steps turns into seconds the same
    /// way for both: Step(12) is 0.24 s.
    /// </summary>
    private const float Step = 0.02f;
    private const string Letter = "graphics/story/letter";

    private readonly GameHost _host;
    private readonly CameraFilterProvider _filters;

    public KiruneScreenFilterTests()
    {
        _host = GameHost.Create(o =>
        {
            o.FrameDelta = Step;
            o.FixedDeltaTime = Step;
        });
        _filters = _host.Run(() =>
        {
            _host.Engine.Scenes.CreateScene("Filters");
            var camera = new GameObject("Camera").AddComponent<Camera>();
            return CameraFilters.Create(camera, withWallWarning: false);
        });
        _host.Step();
    }

    /// <summary>
    /// Attribute arguments must be constants, so the theories pass a kind and look the filter up
    /// once the constructor has built it.
    /// </summary>
    public enum FilterKind
    {
        Blinder,
        Colour,
        Texture,
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_black_of_no_duration_covers_inside_the_call_and_a_hide_after_white_keeps_the_white_and_ends_off()
    {
        var blinder = Blinder;
        var renderer = RendererOf(FilterKind.Blinder);

        var show = _host.Run(() => blinder.ShowBy(Color.Black, 0f, CancellationToken.None).AsTask());
        // No step lies between the call and this check, so the cover is complete in the frame that
        // asked for it.
        Assert.True(show.IsCompletedSuccessfully);
        Assert.Equal((true, Color.Black), (renderer.Enabled, Shown(FilterKind.Blinder)));

        _host.Run(() => blinder.ShowBy(Color.White, 0f, CancellationToken.None).Forget());
        var hide = _host.Run(() => blinder.HideBy(0.5f, CancellationToken.None).AsTask());
        // 12 steps are 0.24 s of the 0.5 s hide, which leaves alpha near 0.5. The next 20 bring
        // the total to 0.64 s, past its end.
        _host.Step(12);
        var half = Shown(FilterKind.Blinder);
        _host.Step(20);

        Assert.Equal((1f, 1f, 1f), (half.R, half.G, half.B));
        Assert.InRange(half.A, 0.4f, 0.6f);
        Assert.True(hide.IsCompletedSuccessfully);
        Assert.False(renderer.Enabled);
        // The target keeps the white and drops only its alpha, so the screen does not darken on
        // its way out.
        Assert.Equal(new Color(1f, 1f, 1f, 0f), blinder.CurrentTargetColor);
    }

    [Theory]
    [InlineData(FilterKind.Blinder)]
    [InlineData(FilterKind.Colour)]
    [InlineData(FilterKind.Texture)]
    public void A_show_during_a_hide_ends_shown_and_a_hide_during_a_show_ends_hidden(FilterKind kind)
    {
        var filter = FilterOf(kind);
        var renderer = RendererOf(kind);
        _host.Run(() => filter.ShowBy(Color.Black, 0f, CancellationToken.None).Forget());
        _host.Step();

        // The hide has 0.2 s of its 1 s behind it when the show comes, and only 0.6 s have passed
        // at the check. That it has completed by then proves that the show cut it short, and that
        // a fade cut short ends normally instead of as cancelled.
        var hide = _host.Run(() => filter.HideBy(1f, CancellationToken.None).AsTask());
        _host.Step(10);
        var show = _host.Run(() => filter.ShowBy(Color.Black, 0.2f, CancellationToken.None).AsTask());
        _host.Step(20);
        Assert.True(hide.IsCompletedSuccessfully && show.IsCompletedSuccessfully);
        Assert.True(renderer.Enabled);
        Assert.Equal(1f, Shown(kind).A);

        // The same timing the other way round: the 1 s show is overtaken after 0.2 s by a 0.2 s
        // hide.
        var showAgain = _host.Run(() => filter.ShowBy(Color.White, 1f, CancellationToken.None).AsTask());
        _host.Step(10);
        var hideAgain = _host.Run(() => filter.HideBy(0.2f, CancellationToken.None).AsTask());
        _host.Step(20);
        Assert.True(showAgain.IsCompletedSuccessfully && hideAgain.IsCompletedSuccessfully);
        Assert.False(renderer.Enabled);
        // Hidden means both a disabled renderer and a clear material, so the alpha is read
        // although nothing is drawn.
        Assert.Equal(0f, _host.Run(() => renderer.SharedMaterial!.Color.A));
    }

    [Fact]
    public void The_blinder_keeps_only_the_newest_waiting_request()
    {
        var blinder = Blinder;
        var running = _host.Run(() => blinder.ShowBy(Color.Black, 1f, CancellationToken.None).AsTask());
        _host.Step(5);

        // B waits for the gate; C comes before A has let go, so B ends without touching the screen.
        var waiting = _host.Run(() => blinder.ShowBy(Color.White, 0f, CancellationToken.None).AsTask());
        var newest = _host.Run(() => blinder.ChangeColorTo(new Color(0.5f, 0f, 0f, 1f), 0f, CancellationToken.None).AsTask());
        _host.Step(3);

        // Only 8 steps, 0.16 s, have passed, so the 1 s fade was ended early by the newer
        // requests. The overtaken requests complete without an error too, so a caller can't tell
        // from its task that its colour was never shown.
        Assert.True(running.IsCompletedSuccessfully && waiting.IsCompletedSuccessfully && newest.IsCompletedSuccessfully);
        Assert.Equal(new Color(0.5f, 0f, 0f, 1f), Shown(FilterKind.Blinder));
        Assert.False(blinder.IsProcessing);
    }

    [Fact]
    public void Overwriting_the_blinder_s_colour_while_a_fade_holds_it_never_blocks_and_lands_after_the_fade()
    {
        var blinder = Blinder;
        var fade = _host.Run(() => blinder.ShowBy(Color.Black, 1f, CancellationToken.None).AsTask());
        _host.Step(3);

        _host.Run(() => blinder.OverwriteColorBy(new Color(0f, 0f, 1f, 1f)));
        // The fade is still open right after the call, so the blue is waiting for it to let go.
        // One step later, at 0.08 s of its 1 s, the fade has ended and the blue is written.
        Assert.False(fade.IsCompleted);
        _host.Step();

        Assert.True(fade.IsCompletedSuccessfully);
        Assert.Equal(new Color(0f, 0f, 1f, 1f), blinder.CurrentTargetColor);
        Assert.Equal(new Color(0f, 0f, 1f, 1f), Shown(FilterKind.Blinder));
        Assert.False(blinder.IsProcessing);
    }

    [Fact]
    public void A_blinder_request_that_fails_lets_the_next_one_run()
    {
        var blinder = Blinder;
        var changer = blinder.ColorBlindChanger;
        // Without its changer the blinder has nothing to write the colour with, so the show fails
        // inside the call. The changer must be back before Shown is used, since RendererOf reaches
        // the renderer through the same property.
        _host.Run(() => blinder.ColorBlindChanger = null);

        var broken = _host.Run(() => blinder.ShowBy(Color.Black, 0.5f, CancellationToken.None).AsTask());
        Assert.True(broken.IsFaulted);

        _host.Run(() => blinder.ColorBlindChanger = changer);
        // This completes only if the failed request gave up its turn; otherwise it would wait for
        // good.
        var next = _host.Run(() => blinder.ShowBy(Color.White, 0f, CancellationToken.None).AsTask());
        _host.Step();
        Assert.True(next.IsCompletedSuccessfully);
        Assert.Equal(Color.White, Shown(FilterKind.Blinder));
    }

    [Theory]
    [InlineData(FilterKind.Colour)]
    [InlineData(FilterKind.Texture)]
    public void Overwriting_a_filter_s_colour_stops_its_fade_and_writes_the_colour_at_once(FilterKind kind)
    {
        var filter = FilterOf(kind);
        var fade = _host.Run(() => filter.ShowBy(Color.Black, 1f, CancellationToken.None).AsTask());
        _host.Step(5);

        _host.Run(() => filter.OverwriteColorBy(new Color(0f, 1f, 0f, 0.25f)));
        // Read before any step, which shows that these filters write at once, where the blinder
        // waits for its fade to let go. The same reading 5 steps later proves that the stopped
        // fade writes nothing more.
        var written = Shown(kind);
        _host.Step(5);

        Assert.True(fade.IsCompletedSuccessfully);
        Assert.Equal((0f, 1f, 0f), (written.R, written.G, written.B));
        Assert.Equal(written, Shown(kind));
    }

    [Fact]
    public void The_colour_filter_fades_its_brightness_with_its_colour_and_a_hide_takes_both_to_nothing()
    {
        var filter = _filters.ColorCameraFilter;
        var renderer = RendererOf(FilterKind.Colour);

        _host.Run(() => filter.CloseWithBrightnessBy(new Color(1f, 0.8f, 0.6f, 0.5f), 0f, 1.5f, CancellationToken.None).Forget());
        // The alpha of the colour goes to the shader's alpha property, apart from the brightness,
        // so the two are checked side by side.
        Assert.Equal((0.5f, 1.5f), (_host.Run(() => renderer.SharedMaterial!.GetFloat(ShaderLibrary.AlphaProperty)), Brightness()));

        // A show without brightness keeps the brightness last written.
        _host.Run(() => filter.ShowBy(new Color(0f, 0f, 0f, 0.3f), 0f, CancellationToken.None).Forget());
        Assert.Equal(1.5f, Brightness());

        _host.Run(() => filter.HideBy(0f, CancellationToken.None).Forget());
        Assert.Equal((false, 0f, 0f), (renderer.Enabled, _host.Run(() => renderer.SharedMaterial!.GetFloat(ShaderLibrary.AlphaProperty)), Brightness()));

        float Brightness() => _host.Run(() => renderer.SharedMaterial!.GetFloat(ShaderLibrary.BrightnessProperty));
    }

    [Fact]
    public void The_filters_sort_colour_then_texture_then_blinder_all_full_screen_and_below_a_foreground_canvas()
    {
        // All the filters are shown together with an overlay canvas, because the check needs them
        // in one and the same frame.
        _host.Run(() =>
        {
            var canvas = new GameObject("Modal").AddComponent<Canvas>();
            canvas.Overlay = true;
            _filters.ColorCameraFilter.ShowBy(new Color(1f, 0f, 0f, 0.5f), 0f, CancellationToken.None).Forget();
            _filters.TextureCameraFilter.ShowBy(Color.White, 0f, CancellationToken.None).Forget();
            _filters.CameraBlinder.ShowBy(new Color(0f, 0f, 0f, 0.5f), 0f, CancellationToken.None).Forget();
        });
        _host.Step();

        var frame = _host.LastFrame;
        // Overlays are matched to filters by the game object they come from. Single throws if a
        // filter drew no overlay or more than one, so this also proves that each is drawn exactly
        // once.
        var order = new[] { FilterKind.Colour, FilterKind.Texture, FilterKind.Blinder }
            .Select(k => frame.ScreenOverlays.Single(o => o.Source.GameObject == RendererOf(k).GameObject))
            .ToArray();
        Assert.Equal([CameraFilters.ColorFilterOrder, CameraFilters.TextureFilterOrder, CameraFilters.ScenarioBlinderOrder], order.Select(static o => o.SortingOrder));
        Assert.All(order, static o => Assert.Equal(ScreenOverlayShape.Full, o.Shape));
        Assert.All(order, o => Assert.True(o.SortingOrder < frame.Canvases.Single(static c => c.Overlay).SortingOrder));
    }

    [Fact]
    public void The_screen_commands_cover_and_uncover_through_the_runner_s_filters()
    {
        var blinder = Blinder;
        var texture = (KiruneCameraTextureFilter)_filters.TextureCameraFilter;
        var runner = Runner();

        // Black at once, then white: the black goes at once and the white fades in from clear.
        Play(runner, new ShowBlackScreen());
        Assert.Equal(Color.Black, Shown(FilterKind.Blinder));
        var white = Start(runner, new ShowWhiteScreen { DurationSecond = 0.5f });
        // 2 steps are 0.04 s of 0.5 s, so alpha is near 0.08. A white that took over the alpha of
        // the opaque black would already read close to 1.
        _host.Step(2);
        var early = Shown(FilterKind.Blinder);
        Assert.Equal((1f, 1f, 1f), (early.R, early.G, early.B));
        Assert.InRange(early.A, 0f, 0.2f);
        _host.Await(white);

        // A half white is hidden from opaque white.
        Play(runner, new HideWhiteScreen { DurationSecond = 0.5f, IsExecuteAndForget = true });
        // The forgotten hide lets Play return while it is still fading. One step takes 0.02 s of
        // 0.5 s, leaving about 0.96, and the 40 steps after that outlast it.
        _host.Step();
        Assert.InRange(Shown(FilterKind.Blinder).A, 0.9f, 1f);
        _host.Step(40);
        Assert.False(RendererOf(FilterKind.Blinder).Enabled);

        // A forgotten black hands on in the same frame while it fades.
        var forgotten = Start(runner, new ShowBlackScreen { DurationSecond = 1f, IsExecuteAndForget = true });
        Assert.True(forgotten.IsCompletedSuccessfully);
        Assert.True(blinder.IsProcessing);
        // 60 steps are 1.2 s, so the forgotten 1 s fade is over before the hide without a duration
        // is played.
        _host.Step(60);
        Play(runner, new HideBlackScreen());
        Assert.False(RendererOf(FilterKind.Blinder).Enabled);

        // The texture screen: its texture drawn as it is, forgotten when a forgotten hide starts.
        Play(runner, new ShowTextureScreen { Texture = Letter });
        Assert.Equal((true, Letter, Color.White), (RendererOf(FilterKind.Texture).Enabled, _host.Run(() => RendererOf(FilterKind.Texture).SharedMaterial!.Texture), Shown(FilterKind.Texture)));
        Play(runner, new HideTextureScreen { DurationSecond = 0.3f, IsExecuteAndForget = true });
        Assert.Null(texture.CurrentTexture);
        // The texture is already dropped while the 0.3 s fade still runs; the renderer goes off
        // only at its end, within these 0.4 s.
        _host.Step(20);
        Assert.False(RendererOf(FilterKind.Texture).Enabled);
    }

    [Fact]
    public void A_black_screen_with_a_texture_shows_the_texture_on_black_at_its_alpha_until_the_texture_screen_hides()
    {
        var runner = Runner();

        Play(runner, new ShowBlackScreenWithTexture { Texture = Letter, TextureAlpha = 0.6f, DurationSecond = 0.4f });

        var renderer = RendererOf(FilterKind.Texture);
        Assert.True(renderer.Enabled);
        Assert.Equal(Letter, _host.Run(() => renderer.SharedMaterial!.Texture));
        // The texture's alpha of 0.6 arrives as a grey tint at full opacity: the picture is
        // darkened towards black and the scene behind stays covered.
        Assert.Equal(new Color(0.6f, 0.6f, 0.6f, 1f), Shown(FilterKind.Texture));

        Play(runner, new HideTextureScreen { DurationSecond = 0.2f });
        Assert.False(renderer.Enabled);
        Assert.Null(((KiruneCameraTextureFilter)_filters.TextureCameraFilter).CurrentTexture);
    }

    [Theory]
    [InlineData(true, 1.5f)]
    [InlineData(false, 0f)]
    public void The_colour_overlay_takes_its_brightness_only_when_told(bool withBrightness, float brightness)
    {
        var runner = Runner();

        // Both rows pass a brightness of 1.5, so only the flag decides whether it is written. The
        // alpha of 0.55 is written either way.
        Play(runner, new ShowColorOverlay { FadeToColor = new Color(1f, 0.86f, 0.62f, 0.55f), IsFadeWithBrightness = withBrightness, Brightness = 1.5f, DurationSecond = 0.2f });

        var material = _host.Run(() => RendererOf(FilterKind.Colour).SharedMaterial!);
        Assert.Equal((0.55f, brightness), (material.GetFloat(ShaderLibrary.AlphaProperty), material.GetFloat(ShaderLibrary.BrightnessProperty)));
        Play(runner, new HideColorOverlay { DurationSecond = 0.2f });
        Assert.False(RendererOf(FilterKind.Colour).Enabled);
    }

    [Fact]
    public void A_screen_command_without_filters_fails_the_play_naming_what_is_missing()
    {
        // The first runner has no filter manager at all. The second has one, but its command asks
        // for a specified camera and names no manager for it.
        var play = Start(new Tolvane.Kirunes.Kirune(), new ShowBlackScreen());
        var own = Start(Runner(), new ShowBlackScreen { IsEffectToSpecifiedCamera = true });

        // Reading Result wraps the error in an AggregateException, whose message includes the
        // inner one, hence ThrowsAny and Contains. No step is taken, so both plays must already
        // have failed when they were started.
        Assert.Contains("the camera-filter manager has no filters", Assert.ThrowsAny<Exception>(() => play.Result).Message, StringComparison.Ordinal);
        Assert.Contains("names no cameraFilterManager", Assert.ThrowsAny<Exception>(() => own.Result).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_material_fade_resolves_its_names_and_waits_for_the_effector_even_with_nothing_to_fade()
    {
        var (effector, renderer) = _host.Run(() =>
        {
            var go = new GameObject("Receptionist");
            // Kept inactive while it is put together, so that the effector finds its material and
            // its property changers in place when the object becomes active.
            go.SetActive(false);
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = new Material { Name = "Dress" };
            var effector = go.AddComponent<KiruneMaterialEffector>();
            effector.TargetMaterialPropertyChangers = [go.AddComponent<KiruneMaterialPropertyChanger>()];
            go.SetActive(true);
            return (effector, renderer);
        });
        var runner = Runner();

        var fade = Start(runner, new FadeOnMaterialEffector(effector, 0.4f, new MaterialPropertyKeyValuePair { PropertyName = ShaderLibrary.MasterAlphaProperty, KeyType = MaterialPropertyKeyValuePair.ShaderKeyType.Float, ValueX = 0.5f }));
        // 5 steps are 0.1 s of the 0.4 s fade, so the play must still be waiting for the effector.
        _host.Step(5);
        Assert.False(fade.IsCompleted);
        _host.Await(fade);
        Assert.Equal(0.5f, _host.Run(() => renderer.SharedMaterial!.GetFloat(ShaderLibrary.MasterAlphaProperty)));

        // With no property to fade, the play must still run to its end and report true.
        Assert.True(_host.Await(Start(runner, new FadeOnMaterialEffector(effector, 0.4f))));
    }

    private KiruneCameraBlinder Blinder => (KiruneCameraBlinder)_filters.CameraBlinder;

    private IKiruneCameraFilter FilterOf(FilterKind kind) => kind switch
    {
        FilterKind.Blinder => _filters.CameraBlinder,
        FilterKind.Colour => _filters.ColorCameraFilter,
        _ => _filters.TextureCameraFilter,
    };

    /// <summary>
    /// The colour and texture filters share the overlay base class and the blinder has a type of
    /// its own, so they need different casts. The changer and its renderer must be present, or this
    /// throws.
    /// </summary>
    private MeshRenderer RendererOf(FilterKind kind) => kind switch
    {
        FilterKind.Blinder => Blinder.ColorBlindChanger!.TargetRenderer!,
        _ => ((KiruneCameraOverlayFilter)FilterOf(kind)).ColorBlindChanger!.TargetRenderer!,
    };

    /// <summary>
    /// Reads the material that the renderer really draws with, not the colour the filter says it
    /// aims for.
    /// </summary>
    private Color Shown(FilterKind kind) => _host.Run(() => RendererOf(kind).SharedMaterial!.Color);

    private Tolvane.Kirunes.Kirune Runner() => new() { CameraFilterManager = new Manager(_filters) };

    /// <summary>
    /// Returns as soon as the play has begun. A command without a duration, or a forgotten one, can
    /// already be complete by then, while the others need the host to be stepped.
    /// </summary>
    private Task<bool> Start(Tolvane.Kirunes.Kirune runner, IKiruneSequenceCommand command) => _host.Run(() =>
    {
        var sequence = new GameObject("Sequence").AddComponent<KiruneSequence>();
        sequence.CommandList = [command];
        return runner.PlaySequence(sequence, CancellationToken.None, 0).AsTask();
    });

    /// <summary>
    /// Await moves the host's time on until the play ends, so a command with a duration has
    /// finished its fade when this returns.
    /// </summary>
    private void Play(Tolvane.Kirunes.Kirune runner, IKiruneSequenceCommand command) => Assert.True(_host.Await(Start(runner, command)));

    private sealed class Manager(IKiruneCameraFilterProvider provider) : IKiruneCameraFilterManager
    {
        private IKiruneCameraFilterProvider? _provider = provider;

        public IKiruneCameraFilterProvider? GetCameraFilterProvider() => _provider;

        public void SetCameraFilterProvider(IKiruneCameraFilterProvider? provider) => _provider = provider;
    }
}
