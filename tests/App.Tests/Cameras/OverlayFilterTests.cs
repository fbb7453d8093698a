/*
 * Exercises the screen filters built by CameraFilters.Create on a running GameHost, checking
 * renderers, material colours, animator states and the engine's time scale. xUnit makes a new
 * instance for each test case, so each case gets its own host, scene, camera and filters, and
 * Dispose closes that host afterwards. Tests change filters inside _host.Run, move on with Step
 * (frames) or StepSeconds (seconds) and then assert, so the amount stepped between two calls is
 * part of what a test proves. RendererOf and Alpha read what a filter shows, while Frames steps an
 * easing player by hand.
 */
using System.Numerics;
using App.Localizations;
using App.Players.Cameras;
using App.Systems;
using Platform.Engine;
using Platform.Hosting;
using Platform.Rendering;
using Platform.Tasks;

namespace App.Tests.Cameras;

/// <summary>The screen filters of a camera's filter provider, as the game builds them.</summary>
public sealed class OverlayFilterTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create();
    private readonly CameraFilterProvider _filters;

    public OverlayFilterTests()
    {
        // The scene is created before the camera object, and the filters are made for that camera,
        // so these steps keep their order inside one Run.
        _filters = _host.Run(() =>
        {
            _host.Engine.Scenes.CreateScene("Filters");
            var camera = new GameObject("Camera").AddComponent<Platform.Rendering.Camera>();
            return CameraFilters.Create(camera, withWallWarning: true);
        });
        _host.Step(2);
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(PlayerDamageState.OnDamage, false, "Normal")]
    [InlineData(PlayerDamageState.LowHealth, true, "LowHealth")]
    [InlineData(PlayerDamageState.LittleHealth, true, "LittleHealth")]
    [InlineData(PlayerDamageState.Clear, false, "Clear")]
    public void The_damage_overlay_follows_the_damage_state(PlayerDamageState state, bool tinted, string effect)
    {
        var filter = _filters.DamageCameraFilter;
        // Every case starts from LowHealth, which has the tint on, so the cases that expect no
        // tint prove that SetDamageState switches it off, not that it was off from the start.
        _host.Run(() => filter.SetDamageState(PlayerDamageState.LowHealth));
        _host.Step(2);

        _host.Run(() => filter.SetDamageState(state));
        // A full second gives the animator time to leave LowHealth, since IsName below asks for
        // the state layer 0 is in, and a transition still under way could report the earlier one.
        _host.StepSeconds(1.0);

        Assert.Equal(tinted, RendererOf(filter).Enabled);
        Assert.True(_host.Run(() => filter.Controller!.GetCurrentStateInfo(0).IsName(effect)));
    }

    [Fact]
    public void Clear_leaves_no_health_trigger_pending_and_an_unknown_state_is_refused_with_the_tint_on()
    {
        var filter = _filters.DamageCameraFilter;
        _host.Run(() => filter.SetDamageState(PlayerDamageState.Clear));

        var animator = filter.Controller!;
        Assert.All(new[] { "Normal", "LowHealth", "LittleHealth" }, t => Assert.False(animator.GetBool(t)));

        // The cast makes a state the filter does not know. The exception has to name the
        // damageState parameter, and the assert after it pins that the overlay is on by the time
        // the exception leaves SetDamageState.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => _host.Run(() => filter.SetDamageState((PlayerDamageState)9)));
        Assert.Equal("damageState", error.ParamName);
        Assert.True(RendererOf(filter).Enabled);
    }

    [Fact]
    public void A_new_fade_stops_the_one_before_where_it_stands_and_a_fade_out_ends_with_the_overlay_off()
    {
        var filter = _filters.DamageCameraFilter;
        _host.Run(() => filter.OverwriteColorBy(Color.Clear));
        // AsTask gives a Task whose status can be read later without awaiting it, so the test can
        // go on stepping frames while the fade runs.
        var show = _host.Run(() => filter.ShowBy(Color.Black, 1f, CancellationToken.None).AsTask());
        _host.StepSeconds(0.5);
        var hide = _host.Run(() => filter.HideBy(1f, CancellationToken.None).AsTask());
        _host.Step();
        var half = Alpha(filter);

        // The replaced fade ends as completed and not as cancelled, so a caller awaiting ShowBy
        // carries on without an exception.
        Assert.True(show.IsCompletedSuccessfully);
        // Half of a one-second fade from alpha 0 to 1 gives about 0.5, and the fade out has had
        // one frame since, hence the band around it. A fade out that began again from full black
        // would read close to 1.
        Assert.InRange(half, 0.4f, 0.6f);
        Assert.True(RendererOf(filter).Enabled);
        _host.StepSeconds(1.1);
        Assert.True(hide.IsCompletedSuccessfully);
        Assert.Equal(0f, Alpha(filter));
        Assert.False(RendererOf(filter).Enabled);
    }

    [Fact]
    public void Overwriting_the_colour_stops_a_fade_and_shows_the_colour_at_once()
    {
        var filter = _filters.BlinkCameraFilter;
        var show = _host.Run(() => filter.ShowBy(new Color(0f, 1f, 1f, 1f), 1f, CancellationToken.None).AsTask());
        _host.StepSeconds(0.3);

        _host.Run(() => filter.OverwriteColorBy(new Color(1f, 0f, 0f, 0.25f)));
        // The stopped fade had 0.7 seconds to go, so if it were still running it would move the
        // colour during this half second and break the exact comparison below.
        _host.StepSeconds(0.5);

        Assert.True(show.IsCompletedSuccessfully);
        Assert.Equal(new Color(1f, 0f, 0f, 0.25f), RendererOf(filter).SharedMaterial!.Color);
    }

    [Fact]
    public void Rising_and_falling_vignette_strength_closes_a_tenth_of_the_gap_each_frame()
    {
        var renderer = _host.Run(() => new GameObject("Vignette").AddComponent<MeshRenderer>());

        // Stepped by hand: the host runs no frame, so its own loop does not step it meanwhile.
        var easing = _host.Run(() => new MoveVignetteEasingPlayer(null, renderer, 0.1f, 0.1f, CancellationToken.None));

        easing.UpdateGoalLevel(1f);
        var rising = Frames(easing, 3);
        // Each step adds a tenth of the gap to the goal of 1: 0 + 0.1 × 1 = 0.1, then 0.1 + 0.1 ×
        // 0.9 = 0.19, then 0.19 + 0.1 × 0.81 = 0.271. Rounding to four places hides float error.
        Assert.Equal([0.1f, 0.19f, 0.271f], rising.Select(l => MathF.Round(l, 4)));
        Assert.True(renderer.Enabled);

        easing.UpdateGoalLevel(0f);
        var falling = Frames(easing, 2);
        // With the goal at 0 the gap is the level itself, so one step leaves nine tenths of it:
        // 0.271 × 0.9 = 0.2439.
        Assert.Equal(0.271f * 0.9f, falling[0], 4);
        // Losing a tenth per step brings the level near 0 without reaching it, so the loop waits
        // for RendererOnLevel instead. The cap of 80 steps makes an easing that stalls fail the
        // asserts below rather than hang the run.
        for (var i = 0; i < 80 && easing.CurrentApplyLevel > MoveVignetteEasingPlayer.RendererOnLevel; i++)
        {
            easing.Step();
        }

        // The renderer goes off at the threshold while the level is still above 0 and IsEasing is
        // still true, so IsEasing does not tell whether the vignette can be seen.
        Assert.False(renderer.Enabled);
        Assert.True(easing.CurrentApplyLevel > 0f);
        Assert.True(easing.IsEasing.CurrentValue);
    }

    [Fact]
    public void The_movement_vignette_is_on_only_while_it_eases()
    {
        var filter = _filters.MovementCameraBlinder;
        _host.Run(() => filter.ShowBy(Color.Black, 0f, CancellationToken.None).Forget());
        _host.Step();
        _host.Run(() => filter.MoveVignetteBy(0.8f));
        _host.Step(20);

        Assert.True(filter.TargetRenderer!.Enabled);
        // After twenty frames the level has come most of the way to 0.8 and has not overshot it.
        // The next assert checks that the same renderer also reached the drawn frame, with an
        // inner value below 1.
        Assert.InRange(filter.EasingPlayer!.CurrentApplyLevel, 0.6f, 0.8f);
        Assert.Contains(_host.LastFrame.ScreenOverlays, o => o.Source.Renderer == filter.TargetRenderer && o.Inner < 1f);
    }

    /// <summary>
    /// With t = (strength - 0.2) / (0.8 - 0.2) held between 0 and 1, a smooth step is t × t × (3 -
    /// 2t): strength 0.5 gives t = 0.5 and 0.25 × 2 = 0.5. Strengths 0.1 and 0.95 lie outside the
    /// range and give exactly 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.2f, 0f)]
    [InlineData(0.1f, 0f)]
    [InlineData(0.8f, 1f)]
    [InlineData(0.95f, 1f)]
    public void The_inside_wall_darkening_is_a_smooth_step_between_its_fade_range(float strength, float opacity)
        => Assert.Equal(opacity, EnterWallInsideWaningFilter.OpacityOf(strength, 0.2f, 0.8f), 4);

    [Fact]
    public void A_strength_within_a_ten_thousandth_is_skipped_but_a_fade_out_forgets_it()
    {
        var filter = _filters.EnterWallInsideWaningFilter;
        _host.Run(() =>
        {
            filter.ShowFadeStart = 0.2f;
            filter.ShowFadeEnd = 0.8f;
            filter.ShowWithStrength(0.5f, CancellationToken.None);
            // This differs from the strength before it by 0.00005, under the limit of 0.0001, so
            // the call is dropped and LastApplyStrength stays at exactly 0.5.
            filter.ShowWithStrength(0.50005f, CancellationToken.None);
        });
        Assert.Equal(0.5f, filter.LastApplyStrength);
        Assert.Equal(0.5f, Alpha(filter), 3);

        _host.Run(() => filter.HideBy(0f, CancellationToken.None).Forget());
        _host.Step();
        Assert.False(RendererOf(filter).Enabled);

        // The strength is the one shown before the fade out. If HideBy left it remembered, this
        // call would count as no change and the overlay would stay off.
        _host.Run(() => filter.ShowWithStrength(0.5f, CancellationToken.None));
        Assert.True(RendererOf(filter).Enabled);
        Assert.Equal(0.5f, Alpha(filter), 3);
    }

    [Theory]
    [InlineData(LocaleType.Japanese, true)]
    [InlineData(LocaleType.English, false)]
    [InlineData(LocaleType.French, false)]
    [InlineData(LocaleType.Italian, false)]
    public void The_warning_is_in_japanese_for_japanese_and_in_english_for_every_other_language(LocaleType locale, bool japanese)
    {
        var filter = _filters.EnterWallInsideWaningFilter;
        _host.Run(() =>
        {
            GameMaster.Instance.CurrentLocale = locale;
            filter.ShowTextures();
        });

        Assert.Equal((japanese, !japanese), (filter.JapaneseText!.ActiveSelf, filter.EnglishText!.ActiveSelf));
        Assert.True(filter.AttentionTextObject!.ActiveSelf);
        Assert.True(filter.IsDisplayCenterPositionImage);
    }

    [Fact]
    public void The_centre_marker_stays_at_the_tracked_space_s_origin_and_keeps_its_turn()
    {
        var filter = _filters.EnterWallInsideWaningFilter;
        var centre = _host.Run(() => new GameObject("TrackingSpace").Transform);
        _host.Run(() =>
        {
            centre.Position = new Vector3(1f, 0f, -2f);
            filter.CenterPositionAnchor!.Parent!.Rotation = MathUtil.FromEulerDegrees(0f, 70f, 0f);
            filter.InvokeDisplayPlayerCenterPositionLoop(centre, CancellationToken.None).Forget();
        });
        _host.Step();
        // The world angles are sampled after the loop has run a frame and before the parent turns
        // from 70 to 130 degrees. A marker that merely followed its parent would be 60 degrees off
        // in the later comparison.
        var euler = _host.Run(() => filter.CenterPositionAnchor!.EulerAngles);

        _host.Run(filter.ShowTextures);
        _host.Run(() => filter.CenterPositionAnchor!.Parent!.Rotation = MathUtil.FromEulerDegrees(0f, 130f, 0f));
        _host.Step(2);

        Assert.True(filter.CenterPositionImage!.Enabled);
        Assert.True(filter.CenterPositionCamera!.Enabled);
        Assert.True(Vector3.Distance(centre.Position, _host.Run(() => filter.CenterPositionAnchor!.Position)) < 1e-4f);
        Assert.True(Vector3.Distance(euler, _host.Run(() => filter.CenterPositionAnchor!.EulerAngles)) < 0.01f);

        _host.Run(filter.HideTextures);
        _host.Step();
        Assert.False(filter.CenterPositionImage.Enabled);
    }

    [Fact]
    public void The_blink_streak_points_along_the_dash_in_world_yaw_while_the_head_turns()
    {
        var filter = _filters.BlinkCameraFilter;
        _host.Run(() =>
        {
            // Activated twice but deactivated once at the end, where IsRotationLockRunning must be
            // false, so a repeated Activate may not need a second Deactivate.
            filter.Activate();
            filter.Activate();
            // The height of 5 must not tilt the streak: (1, 5, 0) loses its y part and,
            // normalised, gives the forward (1, 0, 0) expected below.
            filter.PlayBlinkEffectBy(false, new Vector3(1f, 5f, 0f));
        });
        var root = filter.RootTransform!;
        Assert.True(Vector3.Distance(Vector3.UnitX, _host.Run(() => root.Forward)) < 1e-4f);
        Assert.True(filter.BlinkEffect!.GameObject.ActiveSelf);

        // Turning the parent stands for the head turning during a dash. Without the rotation lock
        // the streak would swing 45 degrees with it.
        _host.Run(() => root.Parent!.Rotation = MathUtil.FromEulerDegrees(0f, 45f, 0f));
        _host.Step(2);
        Assert.True(Vector3.Distance(Vector3.UnitX, _host.Run(() => root.Forward)) < 1e-4f);

        _host.Run(filter.Deactivate);
        Assert.False(filter.IsRotationLockRunning);
        Assert.False(filter.BlinkEffect.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_finishing_blow_freezes_time_then_runs_slow_until_the_wait_ends()
    {
        var filter = _filters.EnemyEliminateFilter;
        var release = new TaskCompletionSource();
        _host.Run(() =>
        {
            filter.WaitSecond = 0.5f;
            filter.Initialize(null);
        });
        var shutter = _host.Run(() => EnemyEliminateFilter.ShowEliminateShutter(new ValueTask(release.Task), null, null, ValueTask.CompletedTask).AsTask());

        _host.StepSeconds(0.3);
        Assert.Equal(0f, _host.Engine.Time.TimeScale);
        // At 0.3 + 0.4 = 0.7 seconds the freeze of 0.5 is over although the time scale was 0
        // during it, so that wait cannot be counted in scaled time. Slow motion then holds until
        // release completes.
        _host.StepSeconds(0.4);
        Assert.Equal(EnemyEliminateFilter.SlowTimeScale, _host.Engine.Time.TimeScale);

        release.SetResult();
        _host.Step(2);
        Assert.True(shutter.IsCompletedSuccessfully);
        Assert.Equal(1f, _host.Engine.Time.TimeScale);
    }

    [Fact]
    public void A_finishing_blow_whose_wait_fails_still_gives_time_back()
    {
        var filter = _filters.EnemyEliminateFilter;
        _host.Run(() =>
        {
            filter.WaitSecond = 0.1f;
            filter.Initialize(null);
        });
        // The awaited task is cancelled from the start. The shutter has to pass the cancellation
        // on to its caller and still put the time scale back to 1 on the way out.
        var shutter = _host.Run(() => EnemyEliminateFilter.ShowEliminateShutter(new ValueTask(Task.FromCanceled(new CancellationToken(true))), null, null, ValueTask.CompletedTask).AsTask());

        _host.StepSeconds(0.3);

        Assert.True(shutter.IsCanceled);
        Assert.Equal(1f, _host.Engine.Time.TimeScale);
    }

    [Fact]
    public void The_enemies_shutter_makes_its_tasks_only_when_it_awaits_them_so_slow_motion_lasts_its_whole_wait()
    {
        var filter = _filters.EnemyEliminateFilter;
        var started = new List<string>();
        _host.Run(() =>
        {
            filter.WaitSecond = 0.5f;
            filter.Initialize(null);
        });
        // The tasks are passed as factories because a delay starts counting when it is made. Made
        // at this call, the 0.5 second wait would run out together with the 0.5 second freeze and
        // leave no slow motion.
        var shutter = _host.Run(() => EnemyEliminateFilterShutter.Instance.ShowEliminateShutter(
            () =>
            {
                started.Add("wait");
                // Counted in unscaled time, as the slow time scale would otherwise stretch the
                // wait far past 0.5 seconds.
                return Frame.Delay(0.5, ignoreTimeScale: true).AsValueTask();
            },
            null,
            null,
            () =>
            {
                started.Add("slow-motion start");
                return default;
            }).AsTask());

        _host.StepSeconds(0.3);
        Assert.Empty(started);
        _host.StepSeconds(0.5);
        // At 0.8 seconds the freeze is over and both factories have run, the slow-motion start
        // before the wait, although the arguments come the other way round.
        Assert.Equal(["slow-motion start", "wait"], started);
        Assert.Equal(EnemyEliminateFilter.SlowTimeScale, _host.Engine.Time.TimeScale);

        // The wait began at about 0.5 seconds and ends at about 1.0, so at 1.2 seconds the shutter
        // is done and time is back to normal.
        _host.StepSeconds(0.4);
        Assert.True(shutter.IsCompletedSuccessfully);
        Assert.Equal(1f, _host.Engine.Time.TimeScale);
    }

    [Fact]
    public void The_colour_filter_shows_its_own_alpha_and_brightness_and_the_texture_filter_its_tinted_texture()
    {
        var color = _filters.ColorCameraFilter;
        var texture = _filters.TextureCameraFilter;
        _host.Run(() => color.ShowBy(new Color(0.2f, 0.1f, 0f, 0.5f), 0f, CancellationToken.None).Forget());
        var colorRenderer = RendererOf((Tolvane.Kirunes.Cameras.Filters.KiruneCameraOverlayFilter)color);
        // Written straight to the material, so the brightness found in the drawn overlay further
        // down shows that the frame reads it from there.
        _host.Run(() => colorRenderer.SharedMaterial!.SetFloat(ShaderLibrary.BrightnessProperty, 0.25f));
        var textureRenderer = RendererOf((Tolvane.Kirunes.Cameras.Filters.KiruneCameraOverlayFilter)texture);
        var black = _host.Engine.Textures.Black;
        _host.Run(() =>
        {
            textureRenderer.SharedMaterial!.SetTexture(Material.MainTextureProperty, black);
            texture.ShowBy(new Color(1f, 1f, 1f, 0.5f), 0f, CancellationToken.None).Forget();
        });
        _host.Step();

        var overlays = _host.LastFrame.ScreenOverlays;
        var shownColor = overlays.Single(o => o.Source.GameObject == colorRenderer.GameObject);
        Assert.Equal((0.5f, 0.25f), (shownColor.Color.A, shownColor.Brightness));
        var shownTexture = overlays.Single(o => o.Source.GameObject == textureRenderer.GameObject);
        Assert.Same(black, shownTexture.RuntimeTexture);
        Assert.Equal(0.5f, shownTexture.Color.A);

        // The order against the other filters stays: the colour filter, then the texture filter above it.
        Assert.True(overlays.IndexOf(shownColor) < overlays.IndexOf(shownTexture));
    }

    private static MeshRenderer RendererOf(Tolvane.Kirunes.Cameras.Filters.KiruneCameraOverlayFilter filter) => filter.ColorBlindChanger!.TargetRenderer!;

    private float Alpha(Tolvane.Kirunes.Cameras.Filters.KiruneCameraOverlayFilter filter) => _host.Run(() => RendererOf(filter).SharedMaterial!.Color.A);

    /// <summary>
    /// The level is stored after each step, so the first entry is the result of one step and not
    /// the starting level.
    /// </summary>
    private static float[] Frames(MoveVignetteEasingPlayer easing, int count)
    {
        var levels = new float[count];
        for (var i = 0; i < count; i++)
        {
            easing.Step();
            levels[i] = easing.CurrentApplyLevel;
        }

        return levels;
    }
}
