/*
 * Drives the burst and number effects frame by frame through the host of a CombatRig and compares
 * them with the look in DamageEffectSettings, loaded from the content folder beside the test
 * binaries. Single instances come from Burst and Number, which instantiate the settings'
 * templates; the pool tests pass the same templates to the pools. Playing an effect gives a task,
 * which a test leaves running through AsTask while it steps frames. Where chance would move a
 * result, Fixed replaces the random source. xUnit builds a new instance for each test case, so rig
 * and settings are not shared between cases.
 */
using System.Numerics;
using App.Damages;
using App.Damages.Effects;
using App.Systems.Audio;
using App.Tests.Audio;
using Platform.Assets;
using Platform.Engine;
using Platform.Rendering;

namespace App.Tests.Combat;

/// <summary>The hit burst and the floating number, made from the authored look and pooled. Frames are 0.25 s.</summary>
public sealed class DamageEffectTests : IDisposable
{
    private readonly CombatRig _rig = new();
    private readonly DamageEffectSettings _settings = DamageEffectSettings.Load(new AssetDatabase(Path.Combine(AppContext.BaseDirectory, "content")));

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The cases sit on both sides of each step: 49 still gives 2 and 50 gives 5, 99 still gives 5
    /// and 100 gives 10. The draw of 0.5 is the middle of the random spread, where the variation is
    /// exactly 1, so the plain factor can be compared without a tolerance.
    /// </summary>
    [Theory]
    [InlineData(1, 2f)]
    [InlineData(49, 2f)]
    [InlineData(50, 5f)]
    [InlineData(99, 5f)]
    [InlineData(100, 10f)]
    public void A_burst_is_sized_by_the_health_the_hit_took(int health, float factor)
    {
        var burst = Burst(new Fixed(0.5f));

        Assert.Equal(factor, burst.CalcScaleBy(health));
    }

    /// <summary>
    /// Health 10 has the factor 2, so a draw of 0 gives 2 * 0.8 = 1.6. Random never returns 1,
    /// hence 0.999 for the upper end: 2 * 1.1996 = 2.3992, which equals 2.4 once both are rounded
    /// to two decimals.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.8f)]
    [InlineData(0.999f, 1.2f)]
    public void A_burst_s_size_varies_by_a_fifth_either_way(float draw, float times)
        => Assert.Equal(2f * times, Burst(new Fixed(draw)).CalcScaleBy(10), 2);

    [Fact]
    public void A_burst_plays_the_cues_that_are_not_empty_and_completes_when_its_animation_ends()
    {
        var backend = new CountingAudioBackend();
        _rig.Host.Engine.Audio.SetBackend(backend);
        var loader = CueSheetLoader.For(_rig.Host.Engine);
        loader.LoadCueSheetBy(CueSheet.Battle);
        var burst = Burst(Random.Shared);
        // One empty and one real cue go in, and the backend must count a single start: the empty
        // entry is skipped without stopping the one after it.
        var cues = new CueInfoList(CueInfo.Empty(), new CueInfo(loader.GetAcbFor(CueSheet.Battle), kexo.Battle.Battle.guard, false));

        var play = burst.PlayEffectBy(60, new DamagedInfo(new Vector3(1f, 2f, 3f), DamagedType.Normal, DamageEffectType.Default, cues)).AsTask();
        _rig.Host.Step();
        Assert.False(play.IsCompleted);
        _rig.Host.Await(play, maxFrames: 4);

        Assert.Single(backend.Started);
        Assert.Equal(new Vector3(1f, 2f, 3f), burst.Transform.Position);
        // Killing the effect puts the base scale back, so the enlargement for 60 health does not
        // carry over into the instance's next use.
        burst.KillPlayEffect();
        Assert.Equal(new Vector3(_settings.Burst.BaseScale), burst.Transform.LocalScale);
    }

    [Fact]
    public void A_critical_hit_shows_on_the_large_text_and_a_normal_one_on_the_small()
    {
        var number = Number();

        // The task is not awaited and no frame is stepped, so text and visibility must be set
        // synchronously inside the call. The second call comes while the critical number is still
        // running and must also hide the large text.
        number.PlayEffectBy(12, Info(DamagedType.Critical)).AsTask();
        Assert.Equal((true, false, "12"), (number.HighTextMesh!.Enabled, number.LowTextMesh!.Enabled, number.HighTextMesh.Text));

        number.PlayEffectBy(7, Info(DamagedType.Normal)).AsTask();
        Assert.Equal((false, true, "7"), (number.HighTextMesh.Enabled, number.LowTextMesh.Enabled, number.LowTextMesh.Text));
    }

    [Fact]
    public void A_second_number_during_an_animation_ends_the_first_and_runs_its_full_time_on_the_same_text()
    {
        var number = Number();

        // Both numbers use the small text, so the first one's end must not hide it for the second.
        // After 4 + 1 + 10 frames the first would have been running for 15 frames, the second only
        // for 11, and the text must still show. The second then has four more frames to finish and
        // hide it.
        var first = number.PlayEffectBy(10, Info(DamagedType.Normal)).AsTask();
        _rig.Host.Step(4);
        var second = number.PlayEffectBy(20, Info(DamagedType.Normal)).AsTask();
        _rig.Host.Step();

        Assert.True(first.IsCompletedSuccessfully);
        Assert.True(number.LowTextMesh!.Enabled);
        _rig.Host.Step(10);
        Assert.True(number.LowTextMesh.Enabled);
        _rig.Host.Await(second, maxFrames: 4);
        Assert.False(number.LowTextMesh.Enabled);
    }

    [Fact]
    public void A_number_rises_fades_and_faces_the_camera()
    {
        // The number turns towards the camera and scales with its distance from it, so a camera
        // with the main tag has to exist before the number plays.
        var camera = new GameObject("camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 1.5f, 5f);
        var number = Number();

        // A random start offset moves the measured distance enough to cross the second decimal now and then.
        number.Random = new Fixed(0.5f);

        var play = number.PlayEffectBy(3, Info(DamagedType.Normal)).AsTask();
        _rig.Host.Step(6);
        var text = number.LowTextMesh!;
        // Only X and Z count; the camera's height of 1.5 is left out. Height and scale are both
        // expected as multiples of this distance, so it is measured from the text itself and not
        // assumed to be 5.
        var distance = Vector2.Distance(new Vector2(text.Transform.Position.X, text.Transform.Position.Z), new Vector2(0f, 5f));
        // Six frames are 1.5 s, where the motion curve is expected to stand at 0.5. The values are
        // copied here because the await below runs the number to its end.
        var midway = (Height: text.Transform.LocalPosition.Y, Scale: text.Transform.LocalScale.X, text.Color.A);
        var facing = Vector3.Dot(number.Transform.Forward, camera.Transform.Position - number.Transform.Position);
        _rig.Host.Await(play);

        Assert.Equal(distance * _settings.Number.MotionCurve.Evaluate(0.5f), midway.Height, 2);
        Assert.Equal(distance * _settings.Number.MasterScale, midway.Scale, 2);
        Assert.Equal(1f, midway.A);
        // A positive dot product means that the forward axis points into the camera's half of
        // space; it does not demand an exact aim.
        Assert.True(facing > 0f);
        Assert.False(text.Enabled);
    }

    [Fact]
    public void The_pools_preload_ten_a_frame_and_a_returned_instance_is_inactive_and_reset()
    {
        var installer = DamageEffectPoolInstaller.From(_settings);
        using var bursts = new DamageEffectPool(_settings.CreateBurstTemplate());
        using var numbers = new DamageInformationEffectPool(_settings.CreateNumberTemplate());
        _ = installer;

        // The first ten instances exist as soon as the pool is constructed, and the next ten
        // follow after one frame.
        Assert.Equal((10, 10), (bursts.IdleCount, numbers.IdleCount));
        _rig.Host.Step();
        Assert.Equal((20, 20), (bursts.IdleCount, numbers.IdleCount));

        var rented = numbers.Rent();
        Assert.True(rented.GameObject.ActiveSelf);
        rented.PlayEffectBy(5, Info(DamagedType.Normal)).AsTask();
        // The number is returned in the middle of its animation, so Return itself has to stop it
        // and hide the text.
        numbers.Return(rented);

        Assert.False(rented.GameObject.ActiveSelf);
        Assert.False(rented.LowTextMesh!.Enabled);
        // With 20 idle instances, getting the same one back shows that the latest return is rented
        // first. Any state left on it would therefore show up at once, which makes the reset in
        // Return matter.
        Assert.Same(rented, numbers.Rent());
        Assert.Equal(19, numbers.IdleCount);
    }

    [Fact]
    public void A_burst_and_a_number_played_through_their_pools_come_back_when_they_have_ended()
    {
        using var bursts = new DamageEffectPool(_settings.CreateBurstTemplate());
        using var numbers = new DamageInformationEffectPool(_settings.CreateNumberTemplate());
        // This frame completes the preload to 20. Without it the second batch would arrive during
        // the play and blur the idle counts below.
        _rig.Host.Step();

        bursts.PlayAndReturn(30, Info(DamagedType.Normal));
        numbers.PlayAndReturn(30, Info(DamagedType.Critical));
        Assert.Equal((19, 19), (bursts.IdleCount, numbers.IdleCount));
        // The burst is back within three frames. The number is still out after 3 + 10 = 13 frames
        // and returns on the 14th, so each pool waits for its own effect's end.
        _rig.Host.Step(3);
        Assert.Equal((20, 19), (bursts.IdleCount, numbers.IdleCount));
        _rig.Host.Step(10);
        Assert.Equal(19, numbers.IdleCount);
        _rig.Host.Step();

        Assert.Equal((20, 20), (bursts.IdleCount, numbers.IdleCount));
    }

    /// <summary>
    /// The random source is replaced before the burst is handed out, so even its first size
    /// calculation uses the given draws.
    /// </summary>
    private DamageEffect Burst(Random random)
    {
        var burst = EngineObject.Instantiate(_settings.CreateBurstTemplate()).GetComponent<DamageEffect>()!;
        burst.Random = random;
        return burst;
    }

    private DamageInformationEffect Number() => EngineObject.Instantiate(_settings.CreateNumberTemplate()).GetComponent<DamageInformationEffect>()!;

    private static DamagedInfo Info(DamagedType type) => new(Vector3.Zero, type, DamageEffectType.Default, CueInfoList.Empty);

    /// <summary>
    /// Returns the same draw for float and double requests alike, so a test does not depend on
    /// which of them the effect uses. Keep the value at 0 or above and below 1, the range Random
    /// promises.
    /// </summary>
    private sealed class Fixed(float value) : Random
    {
        public override double NextDouble() => value;

        protected override double Sample() => value;

        public override float NextSingle() => value;
    }
}
